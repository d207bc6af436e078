/*
 * Runs the PlayerTest scene and presses level UI buttons at their place on the screen, then checks
 * the effect on the player, the stored boosters and the loaded scene. Level starts the engine and
 * hands it over with the current controller's UI holder, and each test disposes that engine. A
 * restart replaces GameController.Instance, so the restart tests keep the earlier controller to
 * compare with.
 */
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Menus;

/// <summary>The level UI inside a real level: the controller clones it and the panels reach the controller and the player.</summary>
public class LevelWiringTests
{
    static (Flingfall.Engine.Engine Engine, UiHolder Ui) Level()
    {
        var engine = GameTestKit.Create();
        UITest.InputOf(engine);
        engine.LoadAndStart("PlayerTest");
        engine.Seconds(1.2f);   // the level fades in from black
        return (engine, GameController.Instance.uiHolder!);
    }

    /// <summary>
    /// The path is relative to the given panel. Layout is brought up to date first, because the
    /// click is aimed at the centre of the button's rectangle and a stale one would send it
    /// elsewhere.
    /// </summary>
    static void Click(Flingfall.Engine.Engine engine, BaseMenu menu, string path)
    {
        engine.GetSystem<UISystem>().LayoutNow();
        var go = menu.Transform.Find(path)!.GameObject;
        UITest.ClickAt(engine, go.GetComponent<UIRect>()!.ScreenCenter);
    }

    [Fact]
    public void A_used_booster_reaches_the_player()
    {
        var (engine, ui) = Level();
        using var _ = engine;
        // The counts differ so that each use can be followed: super jump goes from 2 to 1,
        // invincibility from 1 to 0.
        Settings.SetInt("superjump", 2);
        Settings.SetInt("invincibility", 1);
        var hud = (IngameMenu)ui.ingameMenu;
        Assert.Same(hud, IngameMenu.Instance);
        Click(engine, hud, "BoostersButton");
        var picker = hud.boostersMenu;
        Assert.True(picker.IsShown);
        Click(engine, picker, "Window/Tiles/Tile0");
        Click(engine, picker, "Window/UseButton");
        Assert.True(PlayerController.Instance!.isSuperJumpEnabled());
        Assert.Equal(1, Settings.GetInt("superjump"));

        // Using a booster closes the picker, so it has to be opened again for the second one.
        Click(engine, hud, "BoostersButton");
        Click(engine, picker, "Window/Tiles/Tile1");
        Click(engine, picker, "Window/UseButton");
        Assert.True(PlayerController.Instance!.isInvicible);
        Assert.Equal(0, Settings.GetInt("invincibility"));
    }

    [Fact]
    public void The_hud_restart_button_reloads_the_level_behind_the_black_cover()
    {
        var (engine, ui) = Level();
        using var _ = engine;
        var before = GameController.Instance;
        Click(engine, ui.ingameMenu, "RestartButton");
        engine.Seconds(0.15f);
        // A value strictly between clear and black shows the cover is still fading at 0.15
        // seconds.
        Assert.InRange(ui.blackScreen.GetComponent<Image>()!.Alpha, 0.2f, 0.9f);
        engine.Seconds(0.3f);
        // The scene has the same name before and after, so only a different controller proves that
        // it was loaded again.
        Assert.NotSame(before, GameController.Instance);
        Assert.Equal("PlayerTest", engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void The_lose_panel_opens_after_a_death_and_its_restart_reloads_the_level()
    {
        var (engine, ui) = Level();
        using var _ = engine;
        var before = GameController.Instance;
        // Ends the game through the controller directly, without staging a fall; nothing has been
        // scored by then, hence the 0 below.
        before.OnGameOver();
        engine.Seconds(1.5f);
        var lose = (EndMenu)ui.loseMenu;
        Assert.True(lose.IsShown);
        Assert.Equal("0", lose.endScoreText.Text);
        Click(engine, lose, "Window/RestartButton");
        Assert.Equal(0f, lose.menuCG.Alpha);     // vanished at once while the cover fades in
        engine.Seconds(0.5f);
        Assert.NotSame(before, GameController.Instance);
    }
}
