/*
 * Checks the holders Economy, Inventory and PlayerEquip, which keep the stored records in memory
 * while the game runs. The first use of a holder's Instance creates it and makes it read its
 * record through GameSerializer, or start empty and store that; later changes are written back at
 * once. A test that plants stored data must therefore do so before it first touches that Instance.
 * Build gives each test an engine with two small scenes of its own.
 */
using Flingfall.Engine;
using GameEngine = Flingfall.Engine.Engine;

namespace Flingfall.Game.Tests.RocketStore;

public sealed class RecordHolderTests
{
    /// <summary>
    /// Loads the empty scene and only registers the second, whose single object carries an
    /// Inventory of its own, for the test of a later copy.
    /// </summary>
    static GameEngine Build()
    {
        var e = GameTestKit.CreateWithoutBuild();
        e.AddScene("First", _ => { });
        e.AddJsonScene("Second", """{"objects": [{"name": "Placed", "components": [{"type": "Inventory"}]}]}""");
        e.Scenes.LoadNow(0);
        return e;
    }

    [Fact]
    public void On_first_use_each_holder_stores_an_empty_record_at_once()
    {
        using var e = Build();
        // These three uses create the holders and so store the records; read before them,
        // GetElement would give null for each key.
        Assert.Equal(0f, Economy.Instance.GetFM());
        Assert.Empty(Inventory.Instance.data);
        Assert.Empty(PlayerEquip.Instance.data);
        Assert.Equal(0f, GameSerializer.Instance.GetElement<EconomyData>(RecordKeys.Economy)!.FM);
        Assert.NotNull(GameSerializer.Instance.GetElement<List<InventoryEntry>>(RecordKeys.Inventory));
        Assert.NotNull(GameSerializer.Instance.GetElement<List<string>>(RecordKeys.Equip));
        Assert.Equal("Inventory", Inventory.Instance.GameObject.Name);
        Assert.Equal("PlayerEquip", PlayerEquip.Instance.GameObject.Name);
    }

    [Fact]
    public void Holders_read_what_an_earlier_run_stored_and_write_back_every_change()
    {
        using var e = Build();
        // Planted before any Instance is used, as the holders read their records on first use.
        GameSerializer.Instance.SaveElement(new EconomyData { FM = 40.5f }, RecordKeys.Economy);
        GameSerializer.Instance.SaveElement(new List<InventoryEntry> { new("GAS_1", 1) }, RecordKeys.Inventory);
        GameSerializer.Instance.SaveElement(new List<string> { "GAS_1" }, RecordKeys.Equip);

        Economy.Instance.AddFM(-50f);                              // no bound: a balance may go below 0
        Inventory.Instance.AddItem("MAGNET_2", 1);
        PlayerEquip.Instance.Equip("MAGNET_2");

        Assert.Equal(-9.5f, GameSerializer.Instance.GetElement<EconomyData>(RecordKeys.Economy)!.FM);
        // A new item goes into a row at the end; the rows read from the store keep their place.
        Assert.Equal([("GAS_1", 1f), ("MAGNET_2", 1f)], GameSerializer.Instance.GetElement<List<InventoryEntry>>(RecordKeys.Inventory)!.Select(r => (r.name, r.amount)));
        Assert.Equal(["GAS_1", "MAGNET_2"], GameSerializer.Instance.GetElement<List<string>>(RecordKeys.Equip)!);
    }

    [Fact]
    public void Inventory_rows_add_up_count_whole_items_and_are_used_up_one_at_a_time()
    {
        using var e = Build();
        var inventory = Inventory.Instance;
        inventory.AddItem("GAS_1", 1.4f);
        inventory.AddItem("THRUST_2", 0.5f);
        inventory.AddItem("GAS_1", 1.5f);

        Assert.Equal([("GAS_1", 2.9f), ("THRUST_2", 0.5f)], inventory.data.Select(r => (r.name, r.amount)));
        // Counts drop the fraction, so 2.9 is 2 (rounding would give 3) and 0.5 is 0. Names are
        // case-sensitive, and a name without a row counts 0.
        Assert.Equal((2, 0, 0), (inventory.GetItemCount("GAS_1"), inventory.GetItemCount("THRUST_2"), inventory.GetItemCount("gas_1")));

        // ConsumeItem looks at the raw amount and not at the whole count, so it succeeds here
        // although GetItemCount has just given 0.
        Assert.True(inventory.ConsumeItem("THRUST_2"));             // 0.5 is above 0: it goes to -0.5
        Assert.False(inventory.ConsumeItem("THRUST_2"));
        Assert.False(inventory.ConsumeItem("NOTHING"));
        // A used-up row stays in the list, and its amount below 0 is stored too.
        Assert.Equal(-0.5f, GameSerializer.Instance.GetElement<List<InventoryEntry>>(RecordKeys.Inventory)![1].amount);
    }

    [Fact]
    public void Equipping_twice_needs_two_unequips()
    {
        using var e = Build();
        var equip = PlayerEquip.Instance;
        equip.Equip("THRUST_1");
        equip.Equip("THRUST_1");
        // Takes off one of the two entries, so the item still counts as equipped.
        equip.UnEquip("THRUST_1");
        Assert.True(equip.IsEquipped("THRUST_1"));
        equip.UnEquip("THRUST_1");
        equip.UnEquip("THRUST_1");                                   // nothing left to take off
        Assert.False(equip.IsEquipped("THRUST_1"));
        Assert.False(equip.IsEquipped("thrust_1"));
    }

    [Fact]
    public void The_first_holder_outlives_scene_loads_and_a_later_copy_removes_only_its_component()
    {
        using var e = Build();
        var inventory = Inventory.Instance;
        inventory.AddItem("GAS_2", 1);

        // Brings in a second Inventory while the first is alive; the frames after it let the copy
        // remove itself.
        e.Scenes.LoadNow("Second");
        e.Frames(2);

        Assert.True(EngineObject.IsAlive(inventory));
        Assert.Same(inventory, Inventory.Instance);
        var placed = GameObject.Find("Placed")!;
        Assert.Null(placed.GetComponent<Inventory>());               // its copy is gone, the object stays
        Assert.Equal(1, Inventory.Instance.GetItemCount("GAS_2"));
    }

    [Fact]
    public void A_damaged_stored_record_starts_the_holder_empty_and_is_kept_aside()
    {
        using var e = Build();
        Settings.SetString(RecordKeys.Inventory, "<ArrayOfInventoryEntry><InventoryEntry><name>GAS");
        Assert.Empty(Inventory.Instance.data);
        Assert.Contains(e.Settings.Keys, k => k.StartsWith(RecordKeys.Inventory + ".damaged-", StringComparison.Ordinal));
        // Not null, because the holder has stored a fresh empty list under the key the damaged
        // text was moved from.
        Assert.NotNull(GameSerializer.Instance.GetElement<List<InventoryEntry>>(RecordKeys.Inventory));
    }
}
