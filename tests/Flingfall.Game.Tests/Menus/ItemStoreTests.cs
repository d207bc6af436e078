using Flingfall.Engine;

namespace Flingfall.Game.Tests.Menus;

public class ItemStoreTests
{
    [Fact]
    public void Every_store_item_gets_a_tab_in_order_and_its_buy_button_tells_the_truth()
    {
        using var menu = new MenuScene(new() { ["gems"] = 12500, ["superjump"] = 3, ["invincibility"] = 1234 });
        menu.Click("MainMenu/ShopButton");
        menu.Click("ShopMenu/ItemsButton");
        var store = menu.Panel<ItemsMenu>();
        Assert.Equal(("12,500", "3", "1,234"), (store.gemsText!.Text, store.superJumpText!.Text, store.invincibilityText!.Text));

        // the template is the first tab; the clones follow it under the same parent, in item order
        Assert.Same(store.purchaseTab, store.Tabs[0]);
        var parent = store.purchaseTab!.Transform.Parent!;
        Assert.Equal(store.Tabs.Select(t => t.Transform), parent.Children);
        for (int i = 0; i < store.items.Length; i++)
        {
            var item = store.items[i];
            var tab = store.Tabs[i];
            Assert.Equal("BUY FOR\n$" + item.price.ToString(System.Globalization.CultureInfo.InvariantCulture), tab.priceText!.Text);
            Assert.Equal(NumberText.N0(item.count), tab.countText!.Text);
            Assert.Same(item.icon, tab.icon!.Sprite);
            menu.Click($"ItemsMenu/Tabs/{tab.GameObject.Name}/BuyButton", 0.1f);
            // nothing is bought or charged, and the player is told which item could not be bought
            Assert.Equal(ItemsMenu.NoStoreNotice(item.itemName), store.notice!.Text);
            Assert.Equal((12500, 3, 1234), (Settings.GetInt("gems"), Settings.GetInt("superjump"), Settings.GetInt("invincibility")));
        }
    }

    [Theory]
    [InlineData(8f, 100f, 100, 8)]
    [InlineData(8f, 400f, 100, 32)]
    [InlineData(8f, 0f, 100, 0)]
    [InlineData(8f, 96f, 100, 8)]        // 7.68
    [InlineData(8f, 31.25f, 100, 2)]     // 2.5: halves go to the even neighbour
    [InlineData(8f, 43.75f, 100, 4)]     // 3.5
    public void The_drag_threshold_follows_the_screen_density(float referencePixelDrag, float dpi, int referenceDpi, int expected)
    {
        Assert.Equal(expected, ItemsMenu.DragThreshold(referencePixelDrag, dpi, referenceDpi));
    }

    [Fact]
    public void The_store_sets_the_pointer_drag_threshold_when_the_menu_opens()
    {
        using var menu = new MenuScene();
        // a headless screen reports 96 dots per inch
        Assert.Equal(8, menu.Engine.GetSystem<UISystem>().PixelDragThreshold);
    }

    [Fact]
    public void The_purchase_tiers_are_the_base_amount_times_their_multiple_plus_a_truncated_bonus()
    {
        Assert.Equal(new[] { 2000, 5500, 9200, 19200, 56000, 144000 },
            new[] { IAPManager.tier1Amount, IAPManager.tier2Amount, IAPManager.tier3Amount, IAPManager.tier4Amount, IAPManager.tier5Amount, IAPManager.tier6Amount });
        // multiplied in single precision: 1000 x 0.7f is exactly 700 there (699.99998... in double precision)
        Assert.Equal(1700, IAPManager.TierAmount(1, 0.7f));
        // and cut toward zero, not rounded: a bonus of 0.7 gems is none
        Assert.Equal(1000, IAPManager.TierAmount(1, 0.0007f));
        Assert.False(IAPManager.StoreAvailable);
    }
}
