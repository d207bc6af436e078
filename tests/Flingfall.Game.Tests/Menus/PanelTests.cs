using Flingfall.Engine;

namespace Flingfall.Game.Tests.Menus;

public class PanelTests
{
    static bool Catches(LevelUi ui, string panel, string control)
    {
        var hit = ui.HitAtCentreOf(panel + "/" + control);
        return hit is not null && hit.Transform.IsChildOf(ui.Find(panel).Transform);
    }

    [Fact]
    public void A_panel_goes_through_its_four_states_and_catches_input_only_when_fully_shown()
    {
        using var ui = new LevelUi();
        var win = ui.Panel<EndMenu>("WinMenu");
        const string next = "Window/NextButton";

        // hidden: invisible and input passes through
        Assert.Equal(0f, win.menuCG.Alpha);
        Assert.False(Catches(ui, "WinMenu", next));

        // fading in: alpha rises but the panel does not take input yet
        win.Show();
        ui.Seconds(win.fadeSpeed * 0.5f);
        Assert.InRange(win.menuCG.Alpha, 0.2f, 0.8f);
        Assert.False(Catches(ui, "WinMenu", next));

        // shown once the fade has completed
        ui.Seconds(win.fadeSpeed * 0.5f + 0.05f);
        Assert.Equal(1f, win.menuCG.Alpha);
        Assert.True(Catches(ui, "WinMenu", next));

        // fading out: stops catching at once, then fades
        win.Hide();
        Assert.False(Catches(ui, "WinMenu", next));
        ui.Seconds(win.fadeSpeed * 0.5f);
        Assert.InRange(win.menuCG.Alpha, 0.2f, 0.8f);
        ui.Seconds(win.fadeSpeed * 0.5f + 0.05f);
        Assert.Equal(0f, win.menuCG.Alpha);
        Assert.False(Catches(ui, "WinMenu", next));
    }

    [Fact]
    public void Immediate_show_and_hide_do_not_cancel_a_running_fade()
    {
        using var ui = new LevelUi();
        var lose = ui.Panel<EndMenu>("LoseMenu");
        lose.ShowImmediate();
        Assert.Equal(1f, lose.menuCG.Alpha);
        Assert.True(Catches(ui, "LoseMenu", "Window/RestartButton"));
        lose.HideImmediate();
        Assert.Equal(0f, lose.menuCG.Alpha);
        Assert.False(Catches(ui, "LoseMenu", "Window/RestartButton"));

        // hidden at once while fading in: gone now, but the fade still completes and shows the panel
        lose.Show();
        ui.Frames(3);
        lose.HideImmediate();
        Assert.Equal(0f, lose.menuCG.Alpha);
        Assert.False(lose.menuCG.CatchesInput);
        ui.Seconds(lose.fadeSpeed + 0.05f);
        Assert.Equal(1f, lose.menuCG.Alpha);
        Assert.True(lose.menuCG.CatchesInput);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void Fades_run_on_unscaled_time(float timeScale)
    {
        using var ui = new LevelUi();
        var retry = ui.Panel<BonusRetryMenu>("BonusRetryMenu");
        Time.TimeScale = timeScale;
        retry.Show(5);
        ui.Seconds(retry.fadeSpeed + 0.05f);
        Assert.True(retry.IsShown);
        retry.Hide();
        ui.Seconds(retry.fadeSpeed + 0.05f);
        Assert.Equal(0f, retry.menuCG.Alpha);
    }

    [Fact]
    public void A_delayed_show_waits_on_unscaled_time_then_fades_in()
    {
        using var ui = new LevelUi();
        var popup = ui.Panel<CharacterUnlockedPopup>("CharacterUnlockedMenu");
        Time.TimeScale = 0f;
        popup.ShowDelayed(0.5f);
        ui.Seconds(0.45f);
        Assert.Equal(0f, popup.menuCG.Alpha);
        ui.Seconds(0.05f + popup.fadeSpeed + 0.05f);
        Assert.True(popup.IsShown);
    }

    public static TheoryData<string[], string?> ActiveMenuCases => new()
    {
        { ["WinMenu", "LoseMenu"], "WinMenu" },
        { ["LoseMenu", "BonusRetryMenu", "BonusNoGemsMenu"], "LoseMenu" },
        { ["BonusNoGemsMenu"], "BonusNoGemsMenu" },
        { ["BonusLevelMenu", "CharacterUnlockedMenu"], null },   // not end panels
        { [], null },
    };

    [Theory]
    [MemberData(nameof(ActiveMenuCases))]
    public void HideActiveMenu_hides_only_the_first_fully_shown_end_panel(string[] shown, string? hidden)
    {
        using var ui = new LevelUi();
        foreach (var name in shown) ui.Panel<BaseMenu>(name).ShowImmediate();
        ui.Ui.HideActiveMenu();
        foreach (var name in shown)
        {
            var menu = ui.Panel<BaseMenu>(name);
            Assert.Equal(name == hidden ? 0f : 1f, menu.menuCG.Alpha);
            Assert.Equal(name != hidden, menu.menuCG.CatchesInput);
        }
    }

    [Fact]
    public void HideActiveMenu_leaves_a_panel_that_is_still_fading_in()
    {
        using var ui = new LevelUi();
        var win = ui.Panel<EndMenu>("WinMenu");
        win.SetScoreAndShow(3);
        ui.Frames(4);
        float alpha = win.menuCG.Alpha;
        Assert.InRange(alpha, 0.01f, 0.99f);
        ui.Ui.HideActiveMenu();
        Assert.Equal(alpha, win.menuCG.Alpha);
        ui.Seconds(win.fadeSpeed);
        Assert.True(win.IsShown);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(12345, "12345")]
    [InlineData(2000000, "2000000")]
    public void SetScoreAndShow_writes_plain_digits_and_fades_in(int score, string shown)
    {
        using var ui = new LevelUi();
        foreach (var name in new[] { "WinMenu", "LoseMenu" })
        {
            var end = ui.Panel<EndMenu>(name);
            end.SetScoreAndShow(score);
            Assert.Equal(shown, end.endScoreText.Text);
            Assert.Equal(0f, end.menuCG.Alpha);
            ui.Seconds(end.fadeSpeed + 0.05f);
            Assert.True(end.IsShown);
        }
    }

    [Theory]
    [InlineData(5, "FOR 5")]
    [InlineData(80, "FOR 80")]
    public void The_retry_panel_shows_its_price(int price, string shown)
    {
        using var ui = new LevelUi();
        var retry = ui.Panel<BonusRetryMenu>("BonusRetryMenu");
        retry.Show(price);
        Assert.Equal(shown, retry.neededGemsText.Text);
        ui.Seconds(retry.fadeSpeed + 0.05f);
        Assert.True(retry.IsShown);
    }

    [Fact]
    public void The_start_notice_and_the_popup_close_from_their_own_buttons()
    {
        using var ui = new LevelUi();
        var notice = ui.Panel<StartNotificationMenu>("BonusLevelMenu");
        notice.ShowImmediate();
        Assert.True(notice.IsShown);
        Assert.Equal("GoButton", ui.Click("BonusLevelMenu/Window/GoButton")?.Name);
        Assert.Equal(0f, notice.menuCG.Alpha);   // closed at once, no fade

        var popup = ui.Panel<CharacterUnlockedPopup>("CharacterUnlockedMenu");
        popup.ShowImmediate();
        ui.Click("CharacterUnlockedMenu/Window/OkButton");
        Assert.False(popup.menuCG.CatchesInput);
        ui.Seconds(popup.fadeSpeed + 0.05f);
        Assert.Equal(0f, popup.menuCG.Alpha);
    }
}
