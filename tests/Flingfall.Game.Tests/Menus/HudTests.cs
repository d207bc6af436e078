/*
 * Checks the in-level HUD: its layout at several window sizes, its timed animations and its place
 * beneath the menu panels. Most tests create a LevelUi, call the HUD's methods and advance time
 * with Seconds, then read scales, alphas and angles at chosen moments. Those readings use ranges
 * while something is moving and exact values once it has come to rest. The character face test
 * loads a real level instead, since the sprite depends on the saved skin.
 */
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Menus;

public class HudTests
{
    /// <summary>
    /// Turns the X axis by the local rotation and reads its direction in the screen plane, in
    /// degrees from -180 to 180. A 30° turn about Z gives (0.866, 0.5), and so 30. It is meaningful
    /// only for rotations about Z.
    /// </summary>
    static float Angle(UIRect r)
    {
        var x = Vector3.Transform(Vector3.UnitX, r.Transform.LocalRotation);
        return MathF.Atan2(x.Y, x.X) * 180f / MathF.PI;
    }

    [Fact]
    public void The_newest_hud_is_the_instance_and_starts_shown_with_its_widgets_shrunk()
    {
        using var first = new LevelUi();
        // Both HUDs are alive at once, so Instance must have moved on to the second rather than
        // stayed with the first.
        using var ui = new LevelUi();
        Assert.Same(ui.Hud, IngameMenu.Instance);
        Assert.True(ui.Hud.IsShown);
        Assert.Equal(Vector3.Zero, LevelUi.Scale(ui.Hud.angleRoot));
        Assert.Equal(Vector3.Zero, LevelUi.Scale(ui.Hud.scoreNotificationText));
        Assert.False(ui.Hud.distanceSlider.Interactable);
        foreach (var name in new[] { "WinMenu", "LoseMenu", "BonusLevelMenu", "CharacterUnlockedMenu", "BonusRetryMenu", "BonusNoGemsMenu", "BoostersMenu", "PauseMenu" })
        {
            var menu = ui.Panel<BaseMenu>(name);
            // Alpha alone is not enough: an invisible panel that still caught input would block
            // the HUD below it.
            Assert.False(menu.menuCG.CatchesInput, name);
            Assert.Equal(0f, menu.menuCG.Alpha);
        }
    }

    // window size, and the bar keeps its full width where there is room
    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(600, 700, false)]
    [InlineData(480, 800, false)]
    public void The_distance_bar_stays_clear_of_the_gem_counter_and_the_buttons_at_any_size(int width, int height, bool full)
    {
        using var ui = new LevelUi(width, height);
        // Lets the layout settle before any screen rectangles are read.
        ui.Engine.Frames(3);
        var bar = ui.Hud.distanceSlider.GetComponent<UIRect>()!;
        var gems = ui.Ui.scoreLabel.Transform.Parent!.GetComponent<UIRect>()!.ScreenRect;
        var buttons = ui.Find("HUD/PauseButton").GetComponent<UIRect>()!.ScreenRect;   // the leftmost of the top right's
        // Guards the measurement itself: if the pause button were no longer left of the restart
        // button, the gap below would be taken from the wrong one.
        Assert.True(buttons.XMax <= ui.Ui.restartButton.GetComponent<UIRect>()!.ScreenRect.X);
        var r = bar.ScreenRect;
        Assert.True(r.X >= gems.XMax + 20, $"bar {r.X}..{r.XMax} against the gems up to {gems.XMax}");
        Assert.True(r.XMax <= buttons.X - 20, $"bar {r.X}..{r.XMax} against the buttons from {buttons.X}");
        // 460 is the bar's full width. The two wide windows must keep exactly that, and the 600
        // and 480 wide ones must give some of it up to hold the 20 unit gaps on both sides.
        Assert.Equal(full, bar.SizeDelta.X == 460f);
        // and it is drawn solid, not in the faded colours of a switched-off control
        Assert.Equal(1f, ui.Hud.distanceSlider.Colors.disabledColor.A);
    }

    [Fact]
    public void The_distance_bar_shows_the_face_of_the_character_being_played()
    {
        using var engine = GameTestKit.Create();
        engine.MakeCurrent();
        // Saved before the level loads, because the HUD picks the face while the level starts. The
        // same index, 4, then selects the expected entry of characterSprites.
        Settings.SetInt(ProgressKeys.Skin, 4);
        engine.LoadAndStart("1-1");
        var gc = GameController.Instance;
        var face = ((IngameMenu)gc.uiHolder!.ingameMenu).distanceSlider.HandleRect!.GetComponent<Image>()!;
        Assert.Same(gc.uiHolder.characterSprites[4], face.Sprite);
    }

    [Fact]
    public void The_checkpoint_notice_fades_in_holds_and_fades_out_on_game_time()
    {
        using var ui = new LevelUi();
        var label = ui.Hud.checkPointText.GetComponent<Label>()!;
        Assert.Equal(0f, label.Alpha);

        Time.TimeScale = 0f;   // paused: the notice waits
        ui.Hud.ShowCheckpointNotification();
        // If the notice ran on real time, half a second would be enough to show it fully.
        ui.Seconds(0.5f);
        Assert.Equal(0f, label.Alpha);

        Time.TimeScale = 1f;
        // Running total of game time from here: 0.2 s is midway through the fade in, 0.45 s is
        // fully shown, 2.35 s is still held, 2.65 s is fading and 2.95 s is gone.
        ui.Seconds(0.2f);
        Assert.InRange(label.Alpha, 0.3f, 0.7f);
        ui.Seconds(0.25f);
        Assert.Equal(1f, label.Alpha);
        ui.Seconds(1.9f);
        Assert.Equal(1f, label.Alpha);        // held for 2 s
        ui.Seconds(0.3f);
        Assert.InRange(label.Alpha, 0.2f, 0.95f);
        ui.Seconds(0.3f);
        Assert.Equal(0f, label.Alpha);
    }

    [Fact]
    public void The_aim_widget_grows_pulses_swings_and_stops_where_it_is()
    {
        using var ui = new LevelUi();
        var hud = ui.Hud;
        hud.SetAngleControlsActive(true);
        Assert.Equal(Vector3.One, LevelUi.Scale(hud.angleIndicator));
        ui.Seconds(0.15f);
        float pulse = LevelUi.Scale(hud.angleIndicator).X;
        Assert.InRange(pulse, 0.2f, 0.8f);
        // At 0.35 s the widget has finished growing. The indicator shrinks during a pulse, so a
        // scale larger than the one read at 0.15 s means the next pulse has begun.
        ui.Seconds(0.2f);
        Assert.Equal(1f, LevelUi.Scale(hud.angleRoot).X, 3);
        Assert.True(LevelUi.Scale(hud.angleIndicator).X > pulse);   // a new pulse started from full size

        // The swing takes 1 s from zero to maxArrowAngle: about half at 0.5 s, the full angle at 1
        // s (compared to the whole degree), and about three quarters at 1.25 s on the way back.
        hud.StartAngleAnimation();
        ui.Seconds(0.5f);
        Assert.InRange(Angle(hud.angleArrow), hud.maxArrowAngle * 0.35f, hud.maxArrowAngle * 0.65f);
        ui.Seconds(0.5f);
        Assert.Equal(hud.maxArrowAngle, Angle(hud.angleArrow), 0);
        ui.Seconds(0.25f);
        float back = Angle(hud.angleArrow);
        Assert.InRange(back, hud.maxArrowAngle * 0.6f, hud.maxArrowAngle * 0.9f);   // ping-pong: on its way back

        hud.StopAngleAnimation();
        // Time keeps running after the stop, so an arrow that was still swinging, or that snapped
        // back to zero, would miss the angle saved just before.
        ui.Seconds(0.3f);
        Assert.Equal(back, Angle(hud.angleArrow), 3);

        // showing the widget again starts the swing from zero
        hud.SetAngleControlsActive(true);
        Assert.Equal(0f, Angle(hud.angleArrow), 3);

        // The indicator is switched off separately from the widget, and both have to shrink to
        // exactly zero within 0.35 s.
        hud.SetAngleIndicatorEnabled(false);
        hud.SetAngleControlsActive(false);
        ui.Seconds(0.35f);
        Assert.Equal(Vector3.Zero, LevelUi.Scale(hud.angleIndicator));
        Assert.Equal(Vector3.Zero, LevelUi.Scale(hud.angleRoot));
    }

    [Fact]
    public void Flip_controls_switch_together()
    {
        using var ui = new LevelUi();
        ui.Hud.SetFlipControlsEnabled(true);
        // Both must be on here and both off below, so one button left behind fails either check.
        Assert.True(ui.Hud.leftFlipButton.Interactable && ui.Hud.rightFlipButton.Interactable);
        ui.Hud.SetFlipControlsEnabled(false);
        Assert.False(ui.Hud.leftFlipButton.Interactable || ui.Hud.rightFlipButton.Interactable);
    }

    [Fact]
    public void While_a_panel_is_shown_the_hud_underneath_takes_no_clicks()
    {
        using var ui = new LevelUi();
        // Shows first that the button can be reached, so the changed hit below is due to the
        // panel.
        Assert.Equal("RestartButton", ui.HitAtCentreOf("HUD/RestartButton")?.Name);
        ui.Panel<EndMenu>("LoseMenu").ShowImmediate();
        // The click must land on something inside the panel. A null hit would not do, since the
        // panel is meant to take the click itself.
        var hit = ui.HitAtCentreOf("HUD/RestartButton");
        Assert.True(hit is not null && hit.Transform.IsChildOf(ui.Find("LoseMenu").Transform));
    }
}
