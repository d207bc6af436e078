using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>The shop's hub: characters, dance moves and the item store.</summary>
public sealed class ShopMenu : BaseMenu
{
    public BaseMenu? skinsMenu;
    public BaseMenu? danceMovesMenu;
    public BaseMenu? itemsMenu;
    public BaseMenu? mainMenu;
    /// <summary>The player's gems, so the hub says what there is to spend; optional.</summary>
    public Label? gemsText;

    public override void Show()
    {
        base.Show();
        gemsText?.SetNumberGrouped(GemBalance.Read());
    }

    public void SkinsButtonEvent() => GoTo(skinsMenu);
    public void DanceMovesButtonEvent() => GoTo(danceMovesMenu);
    public void ItemsButtonEvent() => GoTo(itemsMenu);
    public void BackButtonEvent() => GoTo(mainMenu);
}
