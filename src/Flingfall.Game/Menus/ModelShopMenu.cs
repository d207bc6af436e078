using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// A shop panel that shows one item at a time on a 3D model (characters, dance moves): its labels and
/// buttons, and the menu camera that comes close to the model while the panel is open.
/// </summary>
public abstract class ModelShopMenu : BaseMenu
{
    public BaseMenu? shopMenu;
    public Label? priceText;
    public Label? gemsText;
    public Label? pageText;
    public Label? nameText;
    public GameObject? selectButton;
    public GameObject? purchaseButton;
    public NoticeLabel? notice;
    /// <summary>Brought close to the model while the panel is open.</summary>
    public MenuCamera? menuCamera;

    public override void Show()
    {
        base.Show();
        menuCamera?.MoveClose(true);
        Init();
    }

    public override void Hide()
    {
        base.Hide();
        menuCamera?.MoveClose(false);
        PutModelAway();
    }

    /// <summary>Reads the stored choice and gems and shows the chosen item's model.</summary>
    protected abstract void Init();

    /// <summary>Takes the shown model away as the panel closes.</summary>
    protected abstract void PutModelAway();
}
