/*
 * Drives the title menu as a player would and reads the outcome from the active scene. Settings
 * are written after the engine exists and before the menu scene loads, because the menu takes its
 * open levels and gem count from them. Engine time is then run on after a click or a level
 * request, to give the scene change time to happen.
 */
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Title;

public class TitleMenuTests
{
    [Fact]
    public void Start_up_shows_the_title_then_switches_to_the_menu()
    {
        using var engine = GameTestKit.Create();
        engine.LoadAndStart("Startup");
        engine.Seconds(1f);
        Assert.Equal("Startup", SceneManager.ActiveScene.Name);
        // Together with the second above, this puts the switch somewhere between 1 and 4 seconds
        // after the start.
        engine.Seconds(3f);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// The furthest open level wins even with a gap before it: 1-2 alone is enough, without 1-1.
    /// With nothing opened, play falls back to 1-0.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "1-0")]
    [InlineData(new[] { "1-1" }, "1-1")]
    [InlineData(new[] { "1-1", "1-2" }, "1-2")]
    [InlineData(new[] { "1-2" }, "1-2")]
    public void Play_goes_to_the_furthest_open_level(string[] open, string expected)
    {
        using var engine = GameTestKit.Create();
        foreach (var level in open) Settings.SetInt("level_" + level, 1);
        engine.LoadAndStart("Menu");
        UITest.Click(engine, "TitleUI/PlayButton");
        engine.Seconds(1f);
        Assert.Equal(expected, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Locked_levels_stay_shut_and_the_menu_clears_the_hand_over_keys()
    {
        using var engine = GameTestKit.Create();
        Settings.SetInt("checkpoint", 1);
        Settings.SetInt("fever", 1);
        Settings.SetInt("gems", 1234);
        engine.LoadAndStart("Menu");
        Assert.Equal(0, Settings.GetInt("checkpoint"));
        Assert.Equal(0, Settings.GetInt("fever"));
        var ui = GameObject.Find("TitleUI")!.Transform;
        Assert.Equal("1,234", ui.Find("GemCounter/Value")!.GetComponent<Label>()!.Text);
        Assert.False(ui.Find("Level 1-0/Lock")!.GameObject.ActiveSelf);   // the tutorial is always open
        Assert.True(ui.Find("Level 1-2/Lock")!.GameObject.ActiveSelf);
        var menu = EngineObject.FindSceneComponent<TitleMenu>()!;
        menu.LevelButtonEvent(2);
        // The refused request gets the same second as the accepted one below, so staying on the
        // menu is not just a load still under way.
        engine.Seconds(1f);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        menu.LevelButtonEvent(0);
        engine.Seconds(1f);
        Assert.Equal("1-0", SceneManager.ActiveScene.Name);
    }
}
