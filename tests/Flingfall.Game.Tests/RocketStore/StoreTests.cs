/*
 * Plays the upgrade store: a test sets up coins, best height and owned items, opens the scene
 * through RocketStoreScene, then clicks controls or calls their handlers. Results are read from
 * Economy, Inventory and PlayerEquip, and from the two layouts that show the same catalogue, the
 * fixed buttons (ShopButton) and the list entries (ShopTabFiller). What is planted has to be
 * stored before the scene loads, which is why the constructor takes the coins, the best height and
 * a callback. Where a test sits right on a limit, Price and Height read that limit from the
 * catalogue itself.
 */
using Flingfall.Engine;

namespace Flingfall.Game.Tests.RocketStore;

public sealed class StoreTests
{
    [Fact]
    public void Buying_pays_adds_fits_and_takes_the_other_levels_of_its_group_off()
    {
        // The callback runs before the scene loads, so the store opens with GAS_1 owned and
        // fitted. The best height has to be above what GAS_2 needs, or its buy button could not be
        // pressed.
        using var store = new RocketStoreScene(coins: 1000, best: 500, before: () =>
        {
            Inventory.Instance.AddItem("GAS_1", 1);
            PlayerEquip.Instance.Equip("GAS_1");
            PlayerEquip.Instance.Equip("MAGNET_1");
        });
        var card = store.Button("GAS_2");
        store.Click(RocketStoreScene.Part<Button>(card, "BuyButton"));

        Assert.Equal(1000f - card.item!.price, store.Coins);
        Assert.True(store.Owns("GAS_2"));
        // MAGNET_1 belongs to another group and stays, and the new item goes to the end of the
        // list.
        Assert.Equal(["MAGNET_1", "GAS_2"], PlayerEquip.Instance.data);            // GAS_1 came off
        // stored at once
        Assert.Contains("<string>GAS_2</string>", Settings.GetString(RecordKeys.Equip));
        Assert.Contains("<name>GAS_2</name>", Settings.GetString(RecordKeys.Inventory));
        store.Engine.Frames(1);
        Assert.Equal(ShopButton.InUse, RocketStoreScene.Part<Label>(card, "Price").Text);
    }

    [Theory]
    [InlineData(-1f, false)]
    [InlineData(0f, true)]          // exactly the price is enough
    public void Too_few_coins_show_the_no_coins_screen_and_change_nothing(float overPrice, bool bought)
    {
        // Price opens and closes a store of its own, so it runs before this test's store is opened
        // and the two engines don't overlap.
        float coins = Price("GAS_1") + overPrice;
        using var store = new RocketStoreScene(coins: coins, best: 10);
        store.Click(RocketStoreScene.Part<Button>(store.Button("GAS_1"), "BuyButton"));
        Assert.Equal(bought, store.Owns("GAS_1"));
        Assert.Equal(bought, store.Fitted("GAS_1"));
        Assert.Equal(bought ? 0f : coins, store.Coins);
        // Looks at the target and not at the alpha itself: the target changes at once, while the
        // alpha takes many frames to follow.
        Assert.Equal(bought ? 0f : 1f, store.NoCoins.targetAlpha);
    }

    [Fact]
    public void An_owned_upgrade_is_fitted_without_paying_and_a_fitted_one_is_left_alone()
    {
        using var store = new RocketStoreScene(coins: 1000, best: 500, before: () =>
        {
            Inventory.Instance.AddItem("THRUST_2", 1);
            Inventory.Instance.AddItem("THRUST_1", 1);
            PlayerEquip.Instance.Equip("THRUST_1");
        });
        store.Click(RocketStoreScene.Part<Button>(store.Button("THRUST_2"), "BuyButton"));
        Assert.Equal(1000f, store.Coins);
        Assert.Equal(["THRUST_2"], PlayerEquip.Instance.data);
        // Fitting does not use the item up, so it can be taken off and fitted again later.
        Assert.Equal(1, Inventory.Instance.GetItemCount("THRUST_2"));
        Assert.Equal(ShipUpdater.Changing, store.Preview.stateMachine.CurrentState!.name);

        store.Engine.Seconds(1f);
        store.Click(RocketStoreScene.Part<Button>(store.Button("THRUST_2"), "BuyButton"));  // fitted already: nothing at all
        Assert.Equal(["THRUST_2"], PlayerEquip.Instance.data);
        // Another fitting would have put the preview into Changing, as the first click did.
        Assert.Equal(ShipUpdater.Waiting, store.Preview.stateMachine.CurrentState!.name);
    }

    [Theory]
    // best height vs the item's: the fixed button opens only above it, the list entry at it
    [InlineData(-0.1f, true, true)]
    [InlineData(0f, true, false)]
    [InlineData(0.1f, false, false)]
    public void The_lock_by_best_height_differs_between_the_layouts_at_the_tie(float overHeight, bool buttonLocked, bool entryLocked)
    {
        // Both layouts show whole metres in their texts, so the height is cut to an int here and
        // the limit cases are built around that number.
        int needed = (int)Height("GAS_2");
        using var store = new RocketStoreScene(coins: 1000, best: needed + overHeight);
        var card = store.Button("GAS_2");
        Assert.Equal(buttonLocked, card.IsLocked);
        // Part searches inactive objects as well, so the lock is found even when it is hidden.
        Assert.Equal(buttonLocked, RocketStoreScene.Part<Transform>(card, "Lock").GameObject.ActiveSelf);
        Assert.Equal(buttonLocked ? $"Reach{needed}" : "", RocketStoreScene.Part<Label>(card, "LockText").Text);
        Assert.Equal(!buttonLocked, RocketStoreScene.Part<Button>(card, "BuyButton").Interactable);

        var entry = store.Entry("GAS_2");
        Assert.Equal(entryLocked, entry.IsLocked);
        Assert.Equal(entryLocked ? ShopTabFiller.Blocked : entry.product!.price.ToString(System.Globalization.CultureInfo.InvariantCulture), entry.price!.Text);
        // The layouts word it differently: for a height of 120 the button says "Reach120" and the
        // entry "Reach: 120m".
        Assert.Equal(entryLocked ? $"Reach: {needed}m" : "", entry.reachText!.Text);
        // The entry's lock sprite fades in or out, so its alpha is final only after a short wait.
        store.Engine.Seconds(0.3f);
        Assert.Equal(entryLocked ? 1f : 0f, entry.lockSprite!.Alpha);

        entry.OnItemPurchase();                        // a locked entry does nothing
        // With the best height exactly at the limit, the entry sells what the fixed button still
        // keeps locked.
        Assert.Equal(!entryLocked, store.Owns("GAS_2"));
    }

    [Fact]
    public void Before_any_flight_what_needs_no_height_is_open_in_both_layouts_and_the_rest_locked()
    {
        // No best height is given, so there is no stored score at all, which the buttons treat
        // differently from a stored 0. The block closes this store before the next one opens.
        using (var store = new RocketStoreScene(coins: 1000))
        {
            Assert.False(store.Button("GAS_1").IsLocked);      // 0 m needed: no flight yet is no tie
            Assert.False(store.Entry("GAS_1").IsLocked);
            Assert.True(store.Button("GAS_2").IsLocked);
            Assert.True(store.Entry("GAS_2").IsLocked);
        }
        // a flight that stored 0 m is a tie again for the fixed buttons
        using var flown = new RocketStoreScene(coins: 1000, best: 0);
        // GAS_1 needs 0 m and the fixed button wants more than that, so a best height of 0 locks
        // what was open before the first flight.
        Assert.True(flown.Button("GAS_1").IsLocked);
    }

    [Fact]
    public void Two_purchases_inside_one_refit_make_one_effect_and_the_rebuilt_rocket_shows_both()
    {
        using var store = new RocketStoreScene(coins: 1000, best: 50);
        // Kept to tell by identity whether the preview still shows the same rocket or a rebuilt
        // one.
        var before = store.Preview.currentShip!;
        store.Click(RocketStoreScene.Part<Button>(store.Button("GAS_1"), "BuyButton"));
        store.Engine.Seconds(0.5f);
        store.Entry("MAGNET_1").OnItemPurchase();          // during the effect: ignored by the preview
        Assert.Single(EngineObject.FindSceneComponents<ParticleSystem>(), p => p.Name.StartsWith("RocketChangeFX", StringComparison.Ordinal));
        Assert.True(store.Fitted("MAGNET_1"));                 // the purchase itself went through
        // Brings the time since the first purchase to about 1.8 s, short of the 2 s; the 0.4 s
        // below takes it to about 2.2 s.
        store.Engine.Seconds(1.3f);
        Assert.Same(before, store.Preview.currentShip);     // still the old rocket inside the 2 s
        store.Engine.Seconds(0.4f);

        var rebuilt = store.Preview.currentShip!;
        Assert.NotSame(before, rebuilt);
        Assert.True(before.IsDestroyed);
        Assert.Equal(ShipUpdater.Waiting, store.Preview.stateMachine.CurrentState!.name);
        // Gives the parts of the rebuilt rocket time to show or hide themselves.
        store.Engine.Frames(2);
        // Hidden parts are inactive, so the search has to include those or First would throw for
        // THRUST_1.
        bool Shown(string part) => rebuilt.GetComponentsInChildren<ShowFromInventory>(true).First(s => s.itemName == part).GameObject.ActiveSelf;
        // The preview took no notice of the second purchase, but the rocket is rebuilt from what
        // is fitted at the end of the effect, so both parts show.
        Assert.True(Shown("GAS_1") && Shown("MAGNET_1"));
        Assert.False(Shown("THRUST_1"));
    }

    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(1234.4f, "1234")]
    [InlineData(0f, "0")]
    public void The_balance_shows_whole_coins_halves_going_to_the_even_neighbour(float coins, string shown)
    {
        using var store = new RocketStoreScene(coins: coins);
        var label = EngineObject.FindSceneComponent<MoneyUpdater>()!.theLabel!;
        // 2.5 gives 2 and 3.5 gives 4: cutting the fraction off would make the second one 3, and
        // rounding halves up would make the first one 3.
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void The_list_holds_every_item_in_catalogue_order_and_is_sized_by_half_widths_plus_two()
    {
        using var store = new RocketStoreScene();
        var catalogue = EngineObject.FindSceneComponent<ProductDatabase>()!.items;
        var entries = EngineObject.FindSceneComponents<ShopTabFiller>();
        Assert.Equal(catalogue.Select(i => i.nameID), entries.Select(e => e.product!.nameID));
        var filler = EngineObject.FindSceneComponent<ShopScrollFiller>()!;
        float w = filler.shopTabTemplate!.Transform.Find("Background")!.GameObject.GetComponent<UIRect>()!.Size.X;
        float width = filler.container!.GetComponent<UIRect>()!.Size.X;
        // Half a width for each item plus two whole ones: 8 items of width 100 would need 8 * 50 +
        // 200 = 600.
        Assert.Equal(catalogue.Count * w / 2 + 2 * w, width, 2);
    }

    [Fact]
    public void Items_sold_for_money_are_never_sold_here_and_only_the_fixed_buttons_say_the_coins_are_short()
    {
        using var store = new RocketStoreScene(coins: 0, best: 50);
        // Has a price in coins too, so a check of the coins alone would sell it. It is added to
        // the catalogue because OnPurchase finds items there by their ID.
        var money = new ProductItem { itemID = 99, nameID = "NOADS", name = "NO ADS", isRealPrice = true, realPrice = 1.99f, price = 500, isEquippable = false };
        EngineObject.FindSceneComponent<ProductDatabase>()!.items.Add(money);

        // Asked directly, the manager refuses without a word; the no-coins screen comes from the
        // button's PurchaseItem below.
        EngineObject.FindSceneComponent<PurchaseManager>()!.PurchaseItem(money);
        Assert.Equal(0f, store.NoCoins.targetAlpha);
        store.Button("GAS_1").GetComponent<PurchaseItem>()!.OnPurchase(99);
        Assert.Equal(1f, store.NoCoins.targetAlpha);
        // Now 1000 coins would cover the 500, so a second refusal can only be due to isRealPrice.
        Economy.Instance.AddFM(1000);
        store.Button("GAS_1").GetComponent<PurchaseItem>()!.OnPurchase(99);
        Assert.False(store.Owns("NOADS"));
        Assert.Equal(1000f, store.Coins);
        store.Button("GAS_1").GetComponent<PurchaseItem>()!.OnPurchase(12345);  // no such item: nothing, and no crash
    }

    [Fact]
    public void The_keyboard_works_the_store_and_its_no_coins_screen()
    {
        using var store = new RocketStoreScene(coins: 10, best: 50);
        // Two frames let the key press be handled. Inside this method the function's name hides
        // the enum of the same name, hence the full Flingfall.Engine.Key below.
        void Key(Key k) { store.Input.TapKey(k); store.Engine.Frames(2); }
        var focus = store.Engine.GetSystem<UISystem>().Focus;
        Key(Flingfall.Engine.Key.Right);                     // the first key shows the focus
        Assert.Same(RocketStoreScene.Part<Button>(store.Button("THRUST_1"), "BuyButton"), focus.Current);
        Key(Flingfall.Engine.Key.Down);
        Assert.Same(RocketStoreScene.Part<Button>(store.Button("GAS_1"), "BuyButton"), focus.Current);
        Key(Flingfall.Engine.Key.Enter);                     // 10 coins: not enough
        store.Engine.Seconds(0.6f);
        Assert.Equal(1f, store.NoCoins.targetAlpha);
        // While the no-coins screen is up, Escape only closes that; the next Escape leaves the
        // store.
        Key(Flingfall.Engine.Key.Escape);
        Assert.Equal(0f, store.NoCoins.targetAlpha);
        store.Engine.Seconds(0.6f);
        Key(Flingfall.Engine.Key.Escape);                    // back to the menu
        store.Engine.Frames(2);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
    }

    // as in the catalogue the store scene holds
    static float Price(string nameID) => Item(nameID).price;
    static float Height(string nameID) => Item(nameID).heightNeeded;

    /// <summary>
    /// Opens a store just to look one item up and closes it on return; the item's values can still
    /// be read after that. Single throws if the name is missing or there twice.
    /// </summary>
    static ProductItem Item(string nameID)
    {
        using var store = new RocketStoreScene();
        return EngineObject.FindSceneComponent<ProductDatabase>()!.items.Single(i => i.nameID == nameID);
    }
}
