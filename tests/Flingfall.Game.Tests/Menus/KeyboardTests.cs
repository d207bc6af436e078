using Flingfall.Engine;

namespace Flingfall.Game.Tests.Menus;

public class KeyboardTests
{
    [Fact]
    public void Escape_pauses_over_the_hud_and_resumes()
    {
        using var ui = new LevelUi();
        var pause = ui.Panel<PauseMenu>("PauseMenu");
        ui.TapKey(Key.Escape);
        Assert.Equal(0f, Time.TimeScale);
        ui.Seconds(pause.fadeSpeed + 0.05f);   // fades on unscaled time although the game stands still
        Assert.True(pause.IsShown);

        ui.TapKey(Key.Escape);
        Assert.Equal(1f, Time.TimeScale);
        ui.Seconds(pause.fadeSpeed + 0.05f);
        Assert.Equal(0f, pause.menuCG.Alpha);

        // Enter does not pause
        ui.TapKey(Key.Enter);
        ui.Seconds(pause.fadeSpeed + 0.05f);
        Assert.Equal(0f, pause.menuCG.Alpha);
    }

    [Fact]
    public void The_pause_panel_cannot_restart_where_the_hud_cannot()
    {
        using var ui = new LevelUi();
        ui.Ui.restartButton.Interactable = false;   // as on a bonus level
        ui.Panel<PauseMenu>("PauseMenu").Show();
        Assert.False(ui.Panel<PauseMenu>("PauseMenu").restartButton!.Interactable);
    }

    [Fact]
    public void Keys_press_the_buttons_of_the_booster_picker()
    {
        using var ui = new LevelUi();
        Settings.SetInt("invincibility", 2);
        var menu = ui.Hud.boostersMenu;
        ui.Hud.BoostersButtonEvent();

        ui.TapKey(Key.Enter);                 // nothing selected: the use button is off
        Assert.True(menu.IsShown);
        menu.SelectItem(1);
        ui.TapKey(Key.Enter);
        Assert.Equal(1, Settings.GetInt("invincibility"));
        Assert.Equal(0f, menu.menuCG.Alpha);

        ui.Hud.BoostersButtonEvent();
        Time.TimeScale = 0.5f;
        ui.TapKey(Key.Escape);                // cancel, not pause
        Assert.Equal(0f, menu.menuCG.Alpha);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0f, ui.Panel<PauseMenu>("PauseMenu").menuCG.Alpha);
    }

    [Fact]
    public void Keys_act_on_the_topmost_fully_shown_panel()
    {
        using var ui = new LevelUi();
        var notice = ui.Panel<StartNotificationMenu>("BonusLevelMenu");
        var popup = ui.Panel<CharacterUnlockedPopup>("CharacterUnlockedMenu");
        notice.ShowImmediate();
        popup.ShowImmediate();
        ui.TapKey(Key.Enter);                 // the popup, drawn over the notice, goes first
        Assert.False(popup.menuCG.CatchesInput);
        Assert.True(notice.IsShown);
        ui.TapKey(Key.Escape);
        Assert.Equal(0f, notice.menuCG.Alpha);
        Assert.Equal(0f, ui.Panel<PauseMenu>("PauseMenu").menuCG.Alpha);
    }

    [Fact]
    public void Escape_does_not_pause_while_a_panel_fades_or_the_hud_is_gone()
    {
        using var ui = new LevelUi();
        var pause = ui.Panel<PauseMenu>("PauseMenu");
        var lose = ui.Panel<EndMenu>("LoseMenu");
        ui.Hud.Hide();
        lose.SetScoreAndShow(0);
        ui.TapKey(Key.Escape);
        ui.Seconds(0.5f);
        Assert.Equal(0f, pause.menuCG.Alpha);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(lose.IsShown);
    }
}
