/*
 * Drives the boosters menu by clicks, from opening it with the HUD button through picking a tile
 * to using or cancelling. Owned counts live in Settings under "superjump" (tile 0) and
 * "invincibility" (tile 1), and the tests compare the menu's texts and buttons with those stored
 * values. Selecting spends nothing; the use button takes one booster, closes the menu and puts the
 * time scale back to 1. Open prepares the counts and the menu for every test, and the caller
 * disposes the returned UI.
 */
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Menus;

public class BoostersMenuTests
{
    const string Tiles = "BoostersMenu/Window/Tiles/";

    /// <summary>
    /// Counts are stored before the click, so the menu opens with them already in place. A count of
    /// 0 writes no key at all, which lets a test use HasKey to prove that nothing was saved.
    /// </summary>
    static (LevelUi Ui, BoostersMenu Menu) Open(int superJumps, int invincibilities)
    {
        var ui = new LevelUi();
        if (superJumps > 0) Settings.SetInt("superjump", superJumps);
        if (invincibilities > 0) Settings.SetInt("invincibility", invincibilities);
        // opened through the HUD's button, as a player does
        Assert.Equal("BoostersButton", ui.Click("HUD/BoostersButton")?.Name);
        var menu = ui.Hud.boostersMenu;
        Assert.True(menu.IsShown);
        return (ui, menu);
    }

    /// <summary>
    /// The outline on the tile's root is what marks it as selected. currentID cannot stand in for
    /// it, because a tile the player has none of is remembered there too.
    /// </summary>
    static bool Outlined(BoostersMenu menu, int tile) => menu.boosters[tile].itemRoot!.GetComponent<Outline>()!.Enabled;

    /// <summary>
    /// Describes a freshly opened menu. It does not hold after a tap on an empty tile, when the
    /// description shows noneText instead of being blank.
    /// </summary>
    static void AssertNothingSelected(BoostersMenu menu)
    {
        Assert.False(Outlined(menu, 0));
        Assert.False(Outlined(menu, 1));
        Assert.Equal("", menu.descriptionText.Text);
        Assert.False(menu.useButton.Interactable);
    }

    [Fact]
    public void With_no_boosters_owned_a_tile_is_remembered_but_nothing_is_selected_or_spent()
    {
        var (ui, menu) = Open(0, 0);
        using var _ = ui;
        Assert.Equal("x0", menu.boosters[0].countText!.Text);
        Assert.Equal("x0", menu.boosters[1].countText!.Text);
        AssertNothingSelected(menu);

        // both tiles are drawn faint
        Assert.All(menu.boosters, b => Assert.True(b.itemRoot!.GetComponent<Image>()!.Alpha < 1f));

        ui.Click(Tiles + "Tile1");
        Assert.Equal(1, menu.currentID);
        Assert.False(Outlined(menu, 1));
        Assert.False(menu.useButton.Interactable);
        // the tap is answered: where boosters come from
        Assert.Equal(menu.noneText, menu.descriptionText.Text);

        // The button is not interactable here, so the click must neither close the menu nor write
        // a count, not even a zero.
        ui.Click("BoostersMenu/Window/UseButton");
        Assert.True(menu.IsShown);
        Assert.False(Settings.HasKey("invincibility"));
    }

    [Fact]
    public void Selecting_one_tile_then_the_other_leaves_only_the_second_selected()
    {
        var (ui, menu) = Open(3, 2);
        using var _ = ui;
        Assert.Equal("x3", menu.boosters[0].countText!.Text);
        Assert.Equal("x2", menu.boosters[1].countText!.Text);

        ui.Click(Tiles + "Tile0");
        Assert.True(Outlined(menu, 0));
        Assert.Equal(menu.boosters[0].description, menu.descriptionText.Text);
        Assert.True(menu.useButton.Interactable);

        // No deselecting step comes between the taps: choosing tile 1 has to clear tile 0's
        // outline and replace its description. The descriptions are also compared with each other,
        // as identical texts would hide a missed update.
        ui.Click(Tiles + "Tile1");
        Assert.False(Outlined(menu, 0));
        Assert.True(Outlined(menu, 1));
        Assert.Equal(1, menu.currentID);
        Assert.Equal(menu.boosters[1].description, menu.descriptionText.Text);
        Assert.NotEqual(menu.boosters[0].description, menu.boosters[1].description);
        Assert.True(menu.useButton.Interactable);
    }

    /// <summary>
    /// Each row spends from one key and checks that the other is untouched: tile 0 takes superjump
    /// from 3 to 2, tile 1 takes invincibility from 2 to 1.
    /// </summary>
    [Theory]
    [InlineData(0, "superjump")]
    [InlineData(1, "invincibility")]
    public void Using_a_booster_spends_exactly_one_closes_at_once_and_restores_time(int tile, string key)
    {
        var (ui, menu) = Open(3, 2);
        using var _ = ui;
        int otherBefore = Settings.GetInt(tile == 0 ? "invincibility" : "superjump");
        int before = Settings.GetInt(key);
        // Set after opening, so the 1 expected below can only come from closing the menu.
        Time.TimeScale = 0.3f;
        ui.Click(Tiles + "Tile" + tile);
        ui.Click("BoostersMenu/Window/UseButton");

        Assert.Equal(before - 1, Settings.GetInt(key));
        Assert.Equal(otherBefore, Settings.GetInt(tile == 0 ? "invincibility" : "superjump"));
        Assert.Equal(0f, menu.menuCG.Alpha);          // no fade
        Assert.False(menu.menuCG.CatchesInput);
        Assert.Equal(1f, Time.TimeScale);

        // reopening shows the new count and no selection
        ui.Click("HUD/BoostersButton");
        // The tile must read the stored count again on opening: "x2" for tile 0, "x1" for tile 1.
        // The selection made before is dropped, with currentID back at -1.
        Assert.Equal("x" + (before - 1), menu.boosters[tile].countText!.Text);
        Assert.Equal(-1, menu.currentID);
        AssertNothingSelected(menu);
    }

    [Fact]
    public void Cancelling_spends_nothing_closes_at_once_and_restores_time()
    {
        var (ui, menu) = Open(1, 1);
        using var _ = ui;
        ui.Click(Tiles + "Tile0");
        // Cancelling has to work with game time fully stopped, and must start it again.
        Time.TimeScale = 0f;
        ui.Click("BoostersMenu/Window/Header/CloseButton");
        Assert.Equal(0f, menu.menuCG.Alpha);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, Settings.GetInt("superjump"));
        Assert.Equal(1, Settings.GetInt("invincibility"));
    }

    [Fact]
    public void The_last_booster_can_be_used_once_and_then_no_more()
    {
        var (ui, menu) = Open(1, 0);
        using var _ = ui;
        ui.Click(Tiles + "Tile0");
        ui.Click("BoostersMenu/Window/UseButton");
        Assert.Equal(0, Settings.GetInt("superjump"));
        // The second round begins with a stored count of 0. The tile can still be tapped, but the
        // use button stays off, so the count cannot fall to -1 and the menu remains open.
        ui.Click("HUD/BoostersButton");
        ui.Click(Tiles + "Tile0");
        Assert.False(menu.useButton.Interactable);
        ui.Click("BoostersMenu/Window/UseButton");
        Assert.Equal(0, Settings.GetInt("superjump"));
        Assert.True(menu.IsShown);
    }
}
