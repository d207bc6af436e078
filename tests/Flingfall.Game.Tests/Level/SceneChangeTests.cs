/*
 * Follows the ways out of a level: a plain scene change, restart, exit, going on to the next level
 * and coming back from a portal level. The controller starts a fade and the new scene loads at its
 * end, so the tests step time and then compare the active scene. What must outlive the load
 * travels in settings such as "checkpoint", "portal" and "return", which the tests read before or
 * after it. One more test covers the invincibility key.
 */
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Level;

public class SceneChangeTests
{
    [Fact]
    public void A_scene_change_cancels_tweens_resets_time_blocks_the_ui_and_loads_after_the_fade()
    {
        var level = new LevelFixture();
        level.Seconds(1.1f);   // the opening fade is over
        var gc = level.Controller;
        var black = level.Ui.blackScreen.GetComponent<Image>()!;
        var caster = level.Ui.GetComponent<CanvasPointerInput>()!;
        // Due after 0.1 s, while the 0.2 s step below runs: if LoadScene left it alive, its
        // exception would fail the test.
        var pending = Tween.DelayedCall(gc, 0.1f, () => throw new InvalidOperationException("a cancelled call ran"));
        Time.TimeScale = 0.25f;

        gc.LoadScene("1-2");

        Assert.False(pending.IsActive);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(BlockingObjects.All, caster.BlockingObjects);
        // The load happens between 0.2 s and 0.35 s after the call, so the old scene must still be
        // active here with the screen partly black.
        level.Seconds(0.2f);
        Assert.Equal("1-1", level.ActiveScene);
        Assert.True(black.Alpha is > 0.4f and < 1f, $"alpha {black.Alpha}");
        level.Seconds(0.15f);
        Assert.Equal("1-2", level.ActiveScene);
    }

    [Fact]
    public void Restart_resumes_at_a_saved_checkpoint_and_exit_clears_it()
    {
        var level = new LevelFixture();
        level.Controller.SaveCheckpoint();
        level.Controller.AddScore(3, false);

        level.Controller.RestartGame();
        level.Seconds(0.4f);
        Assert.Equal("1-1", level.ActiveScene);
        // The restart must leave the checkpoint stored, since the reloaded level resumes from it.
        Assert.Equal(1, Settings.GetInt("checkpoint"));
        Assert.Same(level.Get("C"), level.Camera.getCurrentObject());   // resumed after the checkpoint
        Assert.Equal(0, level.Controller.totalGems);                    // gems of the lost run are dropped

        level.Controller.ExitGame();
        // Read before any time passes: the exit clears the checkpoint at once, not when the next
        // scene loads.
        Assert.Equal(0, Settings.GetInt("checkpoint"));
        level.Seconds(0.4f);
        Assert.Equal("Boot", level.ActiveScene);
    }

    [Fact]
    public void Going_on_loads_the_next_level_and_from_a_portal_level_the_stored_return_scene()
    {
        var level = new LevelFixture();
        level.Controller.OnLevelComplete();
        level.Seconds(0.5f);
        level.Controller.LoadNextLevel();
        Assert.Equal(0f, level.Ui.winMenu.menuCG.Alpha);   // the shown end panel vanishes under the fade
        level.Seconds(0.4f);
        Assert.Equal("1-2", level.ActiveScene);
        // Leaving an ordinary level keeps the flag at 0. Leaving a portal level sets it to 1,
        // which tells the level returned to that the player comes from a portal.
        Assert.Equal(0, Settings.GetInt("portal"));

        var portal = new LevelFixture(new LevelSetup { Name = "P-1", IsPortalLevel = true });
        portal.Controller.OnLevelComplete();
        portal.Controller.LoadNextLevel();
        portal.Seconds(0.4f);
        Assert.Equal("1-1", portal.ActiveScene);   // no stored "return"
        Assert.Equal(1, Settings.GetInt("portal"));
    }

    [Fact]
    public void Back_from_a_portal_level_the_player_stands_at_the_portal_which_is_gone()
    {
        var level = new LevelFixture(new LevelSetup { Name = "P-1", IsPortalLevel = true }, _ => Settings.SetString("return", "1-1"),
            extraScenes: ("1-1", LevelFixture.SceneJson(new LevelSetup())));
        level.Controller.OnLevelComplete();
        level.Controller.LoadNextLevel();
        level.Seconds(0.4f);

        Assert.Equal("1-1", level.ActiveScene);
        // The flag is used up by the return; left at 1, it would make a later load look like
        // another return.
        Assert.Equal(0, Settings.GetInt("portal"));
        Assert.False(level.Top("Portal").ActiveSelf);
        // Zero decimals compares X rounded to whole units, which leaves room for small movement
        // after the load.
        Assert.Equal(LevelFixture.PortalReturn.X, level.Root.Transform.Position.X, 0);
    }

    [Fact]
    public void The_I_key_makes_the_player_invincible()
    {
        var level = new LevelFixture();
        Assert.False(level.Controller.player!.isInvicible);
        level.Host.Input.PressKey(Key.I);
        level.Frames(2);
        level.Host.Input.ReleaseKey(Key.I);
        level.Frames(1);
        Assert.True(level.Controller.player.isInvicible);
    }
}
