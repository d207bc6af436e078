using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// A fixed store button showing one catalogue item: its title, text and picture, the price or "Equip" /
/// "In Use", and a lock until the best height is above the item's height. Its parts are found by name
/// below it ("ItemName", "Description", "ItemImage", "Price", "CoinIcon", "BuyButton", "Lock", "LockText").
/// </summary>
public sealed class ShopButton : Behaviour
{
    public const string InUse = "In Use", EquipText = "Equip";

    public int productID;
    public string productName = "";
    [NotDataField] public ProductItem? item;

    Label? itemName, description, price, lockText;
    Image? itemImage, coinIcon;
    Button? buyButton;
    GameObject? lockMark;

    public bool IsLocked { get; private set; }

    protected override void Awake()
    {
        itemName = Part<Label>("ItemName");
        description = Part<Label>("Description");
        itemImage = Part<Image>("ItemImage");
        price = Part<Label>("Price");
        coinIcon = Part<Image>("CoinIcon");
        buyButton = Part<Button>("BuyButton");
        lockMark = Find(Transform, "Lock")?.GameObject;
        lockText = Part<Label>("LockText");
    }

    protected override void Start()
    {
        var best = GameSerializer.Instance.GetElement<Score>(RecordKeys.LastScore);
        item = Catalogue()?.GetItem(productID);
        SetCurrentProduct(productID);
        if (item is null || !item.isEquippable) return;
        // a tie is locked here, while the list's entries open at a tie; before the first flight there is no
        // height to tie with, and the upgrades that need none are open (not "Reach0" on every first card)
        IsLocked = best is null ? item.heightNeeded > 0 : best.amount <= item.heightNeeded;
        lockMark?.SetActive(IsLocked);
        if (lockText is not null) lockText.Text = IsLocked ? "Reach" + Purchase.Number(item.heightNeeded) : "";
        if (buyButton is not null) buyButton.Interactable = !IsLocked;
    }

    protected override void Update()
    {
        if (item is null || !item.isEquippable || price is null) return;
        bool owned = Inventory.Instance.GetItemCount(item.nameID) > 0;
        if (PlayerEquip.Instance.IsEquipped(productName)) price.Text = InUse;
        else if (owned) price.Text = EquipText;
        // bought while the store is open: no coin beside "Equip"
        if (owned && coinIcon is not null) coinIcon.Alpha = 0;
    }

    /// <summary>Bound to the button: buy or fit through the <see cref="PurchaseItem"/> beside it.</summary>
    public void OnButtonClick() => GetComponent<PurchaseItem>()?.OnPurchase(productID);

    public void SetCurrentProduct(int id)
    {
        var product = Catalogue()?.GetItem(id);
        if (product is null) { Log.Warn($"store button '{Name}' names item {id}, which the catalogue does not have"); return; }
        if (itemName is not null) itemName.Text = Purchase.WithAmount(product.name, product.amount);
        if (description is not null) description.Text = Purchase.WithAmount(product.description, product.amount);
        if (itemImage is not null) itemImage.Sprite = product.sprite;
        if (product.isRealPrice)
        {
            buyButton?.GameObject.SetActive(true);
            if (buyButton is not null) buyButton.Interactable = true;
            if (price is not null) price.Text = "$" + Purchase.Number(product.realPrice);
            if (coinIcon is not null) coinIcon.Alpha = 0;
            lockMark?.SetActive(false);
            if (lockText is not null) lockText.Text = "";
            return;
        }
        if (Inventory.Instance.GetItemCount(product.nameID) <= 0)
        {
            if (buyButton is not null) buyButton.Interactable = true;
            if (price is not null) price.SetNumberDigits(product.price);
            return;
        }
        if (price is not null) price.Text = EquipText;
        // the button stays usable: it is how an owned upgrade is fitted again (a disabled "Equip" could not be pressed)
        if (buyButton is not null) buyButton.Interactable = true;
        if (coinIcon is not null) coinIcon.Alpha = 0;
    }

    static ProductDatabase? Catalogue() => GameObject.Find("Database")?.GetComponent<ProductDatabase>();

    T? Part<T>(string name) where T : class => Find(Transform, name)?.GameObject.GetComponent<T>();

    static Transform? Find(Transform under, string name)
    {
        foreach (var child in under.Children)
        {
            if (child.GameObject.Name == name) return child;
            if (Find(child, name) is { } deeper) return deeper;
        }
        return null;
    }
}
