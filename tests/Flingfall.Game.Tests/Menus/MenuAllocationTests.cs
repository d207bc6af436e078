using Flingfall.Engine;

namespace Flingfall.Game.Tests.Menus;

/// <summary>The menu scene and the level panels make no garbage while the player looks at a panel or walks it with the keys, keyboard focus and the 3D preview included.</summary>
public class MenuAllocationTests
{
    [Fact]
    public void Idle_panels_make_no_garbage()
    {
        using var menu = new MenuScene(new() { ["level_1-1"] = 1 });
        void Look() => menu.Engine.Frames(60);
        menu.TapKey(Key.Tab);   // the focus glow on
        Assert.Equal(0, Allocations.Fewest(Look));
        menu.Click("MainMenu/PlayButton");
        Assert.Equal(0, Allocations.Fewest(Look));
        menu.Click("LevelsMenu/BackButton");
        menu.Click("MainMenu/ShopButton");
        menu.Click("ShopMenu/DanceMovesButton", 1f);
        menu.Click("DanceMovesMenu/NextButton", 0.5f);
        Assert.Equal(0, Allocations.Fewest(Look));
    }

    [Fact]
    public void Walking_a_level_panel_with_the_keys_makes_no_garbage()
    {
        using var ui = new LevelUi();
        ui.TapKey(Key.Escape);                     // the pause panel, its focus shown
        ui.Seconds(0.3f);
        void Walk()
        {
            ui.TapKey(Key.Down);
            ui.TapKey(Key.Down);
            ui.TapKey(Key.Tab);
            ui.TapKey(Key.Up);
            ui.Frames(20);
        }
        Walk();
        Assert.Equal(0, Allocations.Fewest(Walk));
        Assert.True(ui.Panel<PauseMenu>("PauseMenu").IsShown);
    }
}
