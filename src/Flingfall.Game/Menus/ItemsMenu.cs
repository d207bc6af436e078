using System.Globalization;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The item store: a tab per store item, cloned from the template tab, and the player's gems and boosters.
/// A desktop build has no store service: a buy button only reports which item it is, and the panel tells
/// the player that nothing was bought or charged.
/// </summary>
public sealed class ItemsMenu : BaseMenu
{
    [Serializable]
    public sealed class StoreItem
    {
        public string itemName = "";
        /// <summary>Price in dollars, shown on the tab.</summary>
        public float price = 0.99f;
        public int count = 1;
        public Sprite? icon;
    }

    /// <summary>What a buy button says here: the item was not bought, and nothing was charged.</summary>
    public static string NoStoreNotice(string itemName) => "NO STORE ON THIS COMPUTER: " + itemName + " NOT BOUGHT, NOTHING CHARGED";

    public StoreItem[] items = [];
    public PurchaseTab? purchaseTab;
    public BaseMenu? shopMenu;
    public Label? gemsText;
    public Label? superJumpText;
    public Label? invincibilityText;
    public InputDispatcher? eventSystem;
    public int referenceDPI = 100;
    public float referencePixelDrag = 8f;
    public NoticeLabel? notice;

    readonly List<PurchaseTab> tabs = new();
    /// <summary>The tabs in item order (the template first).</summary>
    public IReadOnlyList<PurchaseTab> Tabs => tabs;

    protected override void Awake()
    {
        base.Awake();
        Init();
    }

    /// <summary>Pixels a press must move to count as a drag, for a screen of the given density, halves to even.</summary>
    public static int DragThreshold(float referencePixelDrag, float dpi, int referenceDPI) =>
        (int)Math.Round(referencePixelDrag * (dpi / referenceDPI), MidpointRounding.ToEven);

    void Init()
    {
        if (eventSystem is not null) eventSystem.PixelDragThreshold = DragThreshold(referencePixelDrag, Screen.Dpi, referenceDPI);
        if (purchaseTab is null) return;
        var parent = purchaseTab.Transform.Parent;
        // every clone is made from the untouched template, before any tab gets its listener
        tabs.Add(purchaseTab);
        for (int i = 1; i < items.Length; i++)
        {
            var clone = Instantiate(purchaseTab.GameObject, parent);
            clone.Name = purchaseTab.GameObject.Name + " " + NumberText.Digits(i);
            tabs.Add(clone.GetComponent<PurchaseTab>()!);
        }
        for (int i = 0; i < items.Length; i++) Fill(tabs[i], items[i], i);
        // no items: no tab, rather than the template's placeholder
        if (items.Length == 0) { purchaseTab.GameObject.SetActive(false); tabs.Clear(); }
    }

    void Fill(PurchaseTab tab, StoreItem item, int index)
    {
        tab.nameText?.Text = item.itemName;
        tab.priceText?.Text = "BUY FOR\n$" + item.price.ToString(CultureInfo.InvariantCulture);
        tab.countText?.SetNumberGrouped(item.count);
        if (tab.icon is not null) tab.icon.Sprite = item.icon;
        tab.PurchaseButton?.OnClick.AddListener(() => PurchaseItem(index));
    }

    public override void Show()
    {
        base.Show();
        gemsText?.SetNumberGrouped(GemBalance.Read());
        superJumpText?.SetNumberGrouped(Settings.GetInt(ProgressKeys.SuperJump, 0));
        invincibilityText?.SetNumberGrouped(Settings.GetInt(ProgressKeys.Invincibility, 0));
    }

    /// <summary>What a tab's buy button does: with no store service there is nothing to buy, and the player is told so.</summary>
    public void PurchaseItem(int index)
    {
        MenuSoundManager.PlayClick();
        if (!IAPManager.StoreAvailable)
        {
            Log.Info("Purchased: " + NumberText.Digits(index) + " (not really: this build has no store service; nothing charged, nothing credited)");
            notice?.Show(NoStoreNotice(index < items.Length ? items[index].itemName : ""));
        }
    }

    public void RestorePurchasesButtonEvent()
    {
        MenuSoundManager.PlayClick();
        if (!IAPManager.StoreAvailable) notice?.Show("NO STORE ON THIS COMPUTER - NOTHING TO RESTORE");
    }

    public void BackButtonEvent() => GoTo(shopMenu);
}
