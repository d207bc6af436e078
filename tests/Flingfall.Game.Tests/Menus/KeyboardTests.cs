using Flingfall.Engine;

namespace Flingfall.Game.Tests.Menus;

public class KeyboardTests
{
    /// <summary>The level UI with one panel opened as the game opens it, and every press of its buttons written down.</summary>
    sealed class Opened : IDisposable
    {
        public readonly LevelUi Ui = new();
        public readonly List<string> Pressed = new();

        public Opened(string panel)
        {
            Settings.SetInt("superjump", 1);
            Settings.SetInt("invincibility", 1);
            var ui = Ui.Ui;
            switch (panel)
            {
                case "WinMenu": ((EndMenu)ui.winMenu).SetScoreAndShow(3); break;
                case "LoseMenu": ui.ingameMenu.Hide(); ((EndMenu)ui.loseMenu).SetScoreAndShow(0); break;
                case "BonusRetryMenu": ui.ingameMenu.Hide(); ((BonusRetryMenu)ui.bonusRetryMenu).Show(15); break;
                case "BonusNoGemsMenu": ui.ingameMenu.Hide(); ui.bonusNoGemsMenu.Show(); break;
                case "CharacterUnlockedMenu": ui.characterUnlockedMenu.ShowImmediate(); break;
                case "BonusLevelMenu": ui.bonusLevelMenu.ShowImmediate(); break;
                // these two open from the HUD's buttons
                case "PauseMenu": Ui.Click("HUD/PauseButton"); break;
                case "BoostersMenu": Ui.Click("HUD/BoostersButton"); break;
            }
            Ui.Seconds(0.4f);
            Assert.True(Ui.Panel<BaseMenu>(panel).IsShown, panel);
            foreach (var b in Ui.Find(panel).GetComponentsInChildren<Button>())
                b.OnClick.AddListener(() => Pressed.Add(b.GameObject.Name));
        }

        public KeyboardFocus Focus => Ui.Engine.GetSystem<UISystem>().Focus;
        public string? Focused => Focus.Current?.GameObject.Name;

        public void Dispose() => Ui.Dispose();
    }

    // panel, its main button (focused as it opens, pressed by Enter), what Esc presses, every control the keys reach
    public static TheoryData<string, string, string, string> Panels => new()
    {
        { "WinMenu", "NextButton", "ExitButton", "ExitButton NextButton RestartButton" },
        { "LoseMenu", "RestartButton", "ExitButton", "ExitButton RestartButton" },
        { "BonusRetryMenu", "RetryButton", "CancelButton", "CancelButton RetryButton" },
        { "BonusNoGemsMenu", "NextButton", "NextButton", "NextButton" },
        { "CharacterUnlockedMenu", "OkButton", "OkButton", "OkButton" },
        { "BonusLevelMenu", "GoButton", "GoButton", "GoButton" },
        { "PauseMenu", "ResumeButton", "ResumeButton", "ExitButton RestartButton ResumeButton" },
        // USE stays off until a booster is chosen
        { "BoostersMenu", "Tile0", "CloseButton", "CloseButton Tile0 Tile1" },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void Every_panel_opens_on_its_main_button_and_the_keys_reach_all_of_it(string panel, string main, string back, string reached)
    {
        using (var p = new Opened(panel))
        {
            Assert.Equal(main, p.Focused);
            p.Ui.TapKey(Key.Tab);                     // the first key shows the focus where it is
            Assert.True(p.Focus.Current!.HasVisibleFocus);
            var seen = new SortedSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < 6; i++)
            {
                seen.Add(p.Focused!);
                p.Ui.TapKey(Key.Tab);
            }
            Assert.Equal(reached.Split(' ').Order(StringComparer.Ordinal), seen);
            Assert.Empty(p.Pressed);
            while (p.Focused != main) p.Ui.TapKey(Key.Tab);
            p.Ui.TapKey(Key.Enter);
            Assert.Equal([main], p.Pressed);
        }
        using (var p = new Opened(panel))
        {
            p.Ui.TapKey(Key.Escape);
            Assert.Equal([back], p.Pressed);
        }
    }

    [Fact]
    public void In_play_the_keys_press_nothing_on_the_hud_but_Esc_pauses_and_the_pause_panel_resumes()
    {
        using var ui = new LevelUi();
        var pressed = new List<string>();
        foreach (var b in ui.Find("HUD").GetComponentsInChildren<Button>()) b.OnClick.AddListener(() => pressed.Add(b.GameObject.Name));
        var pause = ui.Panel<PauseMenu>("PauseMenu");
        var focus = ui.Engine.GetSystem<UISystem>().Focus;
        // the arrows steer the flip character and Enter is nothing in play: no focus, no glow, no button
        foreach (var key in new[] { Key.Enter, Key.Space, Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down }) ui.TapKey(key);
        Assert.Empty(pressed);
        Assert.Null(focus.Current);
        Assert.Equal(0f, pause.menuCG.Alpha);

        ui.TapKey(Key.Escape);
        Assert.Equal(["PauseButton"], pressed);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        ui.Seconds(pause.fadeSpeed + 0.05f);      // fades on unscaled time although the game stands still
        Assert.True(pause.IsShown);
        Assert.Equal("ResumeButton", focus.Current!.GameObject.Name);
        Assert.True(focus.Visible);               // opened from the keyboard: the focus shows at once

        ui.TapKey(Key.Down);
        Assert.Equal("RestartButton", focus.Current!.GameObject.Name);
        ui.TapKey(Key.Escape);                    // Esc resumes wherever the focus is
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(pause.IsPaused);
        ui.Seconds(pause.fadeSpeed + 0.05f);
        Assert.Equal(0f, pause.menuCG.Alpha);

        // opened again it starts on RESUME, and Enter resumes
        ui.Click("HUD/PauseButton");
        ui.Seconds(pause.fadeSpeed + 0.05f);
        Assert.False(focus.Visible);              // opened by the pointer: no glow until a key
        Assert.Equal("ResumeButton", focus.Current!.GameObject.Name);
        ui.TapKey(Key.Enter);
        Assert.Equal(1f, Time.TimeScale);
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
    public void The_booster_picker_works_by_keys_alone()
    {
        using var ui = new LevelUi();
        Settings.SetInt("invincibility", 2);
        var menu = ui.Hud.boostersMenu;
        var focus = ui.Engine.GetSystem<UISystem>().Focus;
        ui.Click("HUD/BoostersButton");
        ui.Frames(1);

        // none of the super jump: the focus opens on the booster there is; Enter chooses it and goes on to USE
        Assert.Equal("Tile1", focus.Current!.GameObject.Name);
        ui.TapKey(Key.Enter);
        Assert.Equal(1, menu.currentID);
        Assert.Equal("UseButton", focus.Current!.GameObject.Name);
        ui.TapKey(Key.Enter);
        Assert.Equal(1, Settings.GetInt("invincibility"));
        Assert.Equal(0f, menu.menuCG.Alpha);

        // opened afresh: nothing chosen, the arrows go between the tiles, a tile of none says so and leaves USE off
        ui.Click("HUD/BoostersButton");
        ui.Frames(1);
        Assert.Equal(-1, menu.currentID);
        Assert.Equal("Tile1", focus.Current!.GameObject.Name);
        ui.TapKey(Key.Left);
        ui.TapKey(Key.Left);
        Assert.Equal("Tile0", focus.Current!.GameObject.Name);
        ui.TapKey(Key.Enter);
        Assert.Equal(menu.noneText, menu.descriptionText.Text);
        Assert.False(menu.useButton.Interactable);
        Assert.Equal("Tile0", focus.Current!.GameObject.Name);

        Time.TimeScale = 0.5f;
        ui.TapKey(Key.Escape);                      // cancel, not pause
        Assert.Equal(0f, menu.menuCG.Alpha);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, Settings.GetInt("invincibility"));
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
        ui.TapKey(Key.Escape);                // the popup is still fading out: the notice below has the keys
        Assert.Equal(0f, notice.menuCG.Alpha);
        Assert.Equal(0f, ui.Panel<PauseMenu>("PauseMenu").menuCG.Alpha);
    }

    [Fact]
    public void Escape_does_not_pause_while_a_panel_fades_in_or_the_hud_is_gone()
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

        // the win panel fades in over the HUD, which stays: Esc waits for the panel instead of pausing
        using var won = new LevelUi();
        var win = won.Panel<EndMenu>("WinMenu");
        win.SetScoreAndShow(1);
        won.Frames(1);
        won.TapKey(Key.Escape);
        Assert.Equal(0f, won.Panel<PauseMenu>("PauseMenu").menuCG.Alpha);
        Assert.Equal(1f, Time.TimeScale);
    }
}
