using Flingfall.Engine;

namespace Flingfall.Game.Tests.Menus;

/// <summary>The menu scene makes no garbage while the player looks at a panel, keyboard focus and the 3D preview included.</summary>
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
}
