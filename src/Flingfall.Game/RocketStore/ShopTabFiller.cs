using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// One entry of the store's scrolling list: title, text, picture and price, "Blocked" with the height to
/// reach until the best height gets there (a tie opens it), "Equip" or "In Use" once owned.
/// </summary>
public sealed class ShopTabFiller : Behaviour
{
    public const string Blocked = "Blocked";

    [NotDataField] public ProductItem? product;
    public Label? title;
    public Label? description;
    public Label? price;
    public Label? reachText;
    public Image? lockSprite;
    public Image? sprite;
    [NotDataField] public Score? score;

    float Best => score?.amount ?? 0f;
    public bool IsLocked => product is not null && product.heightNeeded > Best;

    protected override void Start()
    {
        score = GameSerializer.Instance.GetElement<Score>(RecordKeys.LastScore);
        if (product is null) return;
        if (title is not null) title.Text = product.name;
        if (description is not null) description.Text = product.description;
        if (IsLocked)
        {
            if (lockSprite is not null) Tween.Alpha(lockSprite, 1f, 0.1f).SetIgnoreTimeScale();
            if (price is not null) price.Text = Blocked;
            if (reachText is not null) reachText.Text = "Reach: " + Purchase.Number(product.heightNeeded) + "m";
        }
        else
        {
            if (lockSprite is not null) Tween.Alpha(lockSprite, 0f, 0.1f).SetIgnoreTimeScale();
            price?.SetNumberDigits(product.price);
            if (reachText is not null) reachText.Text = "";
        }
        if (sprite is not null) sprite.Sprite = product.sprite;
        if (product.isRealPrice && price is not null) price.Text = Purchase.Number(product.realPrice) + " $";
        ShowOwned();
    }

    protected override void Update() => ShowOwned();

    void ShowOwned()
    {
        if (product is null || price is null || Inventory.Instance.GetItemCount(product.nameID) <= 0) return;
        price.Text = PlayerEquip.Instance.IsEquipped(product.nameID) ? ShopButton.InUse : ShopButton.EquipText;
    }

    /// <summary>Bound to the entry's button: an open entry buys or fits through the scene's purchase manager.</summary>
    public void OnItemPurchase()
    {
        if (product is null || IsLocked) return;
        FindSceneComponent<PurchaseManager>()?.PurchaseItem(product);
    }
}
