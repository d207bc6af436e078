/*
 * Checks the main menu and its settings panel by clicking and typing in a MenuScene. MainMenuTests
 * follows the path from the menu to its panels and back, the keyboard focus, and the buttons that
 * appear only when an address or a game scene exists. SettingsTests switches in-memory settings
 * off and reads the settings file itself, so it shows that a switch is stored on disk and not just
 * remembered.
 */
using System.Text.Json;
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Menus;

public class MainMenuTests
{
    [Theory]
    [InlineData(null, "PORTALS DISCOVERED: 0 / 5")]
    [InlineData(2, "PORTALS DISCOVERED: 2 / 5")]
    [InlineData(12345, "PORTALS DISCOVERED: 12345 / 5")]
    public void Opening_the_menu_clears_the_hand_over_keys_and_counts_the_portals(int? portals, string line)
    {
        // Every hand-over key starts at a non-zero value, so a key the menu left alone would be
        // noticed.
        var keys = new Dictionary<string, int> { ["checkpoint"] = 1, ["fever"] = 1, ["targets"] = 4, ["portal"] = 1, ["gems"] = 1234567 };
        // A null row leaves the key out altogether, which must read as 0 portals.
        if (portals is { } p) keys["portals"] = p;
        using var menu = new MenuScene(keys);
        var main = menu.Panel<MainMenu>();
        Assert.True(main.IsShown);
        // The default of -1 separates a key stored as 0 from one that was removed: the menu has to
        // write the zeros.
        Assert.Equal((0, 0, 0), (Settings.GetInt("checkpoint", -1), Settings.GetInt("fever", -1), Settings.GetInt("targets", -1)));
        // the portal return is not a hand-over the menu clears
        Assert.Equal(1, Settings.GetInt("portal"));
        // The portal count is printed as it is, neither grouped nor capped at 5, while the gems
        // get thousands separators.
        Assert.Equal(line, main.portalsText!.Text);
        Assert.Equal("1,234,567", main.gemsText!.Text);
    }

    [Fact]
    public void Each_button_opens_its_panel_and_back_returns()
    {
        using var menu = new MenuScene();
        var main = menu.Panel<MainMenu>();
        // Each round has to end on the main menu, because the next one starts by clicking there.
        // Exit comes after the loop since it asks the engine to quit.
        foreach (var (button, panel, back) in new (string, BaseMenu, string)[]
                 {
                     ("PlayButton", menu.Panel<LevelsMenu>(), "LevelsMenu/BackButton"),
                     ("ShopButton", menu.Panel<ShopMenu>(), "ShopMenu/BackButton"),
                     ("SettingsButton", menu.Panel<SettingsMenu>(), "SettingsMenu/Window/BackButton"),
                 })
        {
            menu.Click("MainMenu/" + button);
            Assert.True(panel.IsShown, button);
            Assert.Equal(0f, main.menuCG.Alpha);
            menu.Click(back);
            Assert.True(main.IsShown, back);
            Assert.Equal(0f, panel.menuCG.Alpha);
        }
        menu.Click("MainMenu/ExitButton");
        Assert.True(menu.Engine.QuitRequested);
    }

    [Fact]
    public void The_keyboard_walks_the_menus_with_a_visible_focus()
    {
        // With 1-1 as the only key, Level 1 is the one numbered level that can take the focus.
        using var menu = new MenuScene(new() { ["level_1-1"] = 1 });
        var focus = menu.Engine.GetSystem<UISystem>().Focus;
        Assert.Equal("PlayButton", focus.Current!.GameObject.Name);
        Assert.False(focus.Visible);
        // the first arrow shows where the focus is, the next moves it
        menu.TapKey(Key.Left, 0.05f);
        Assert.True(focus.Visible);
        Assert.Equal("PlayButton", focus.Current.GameObject.Name);
        menu.TapKey(Key.Left, 0.05f);
        Assert.Equal("ShopButton", focus.Current.GameObject.Name);
        // Returns from the shop button to PLAY, so that Enter opens level selection.
        menu.TapKey(Key.Right, 0.05f);
        menu.TapKey(Key.Enter);
        var levels = menu.Panel<LevelsMenu>();
        Assert.True(levels.IsShown);
        // The opened panel brings its own starting focus, the tutorial, rather than keeping the
        // main menu's.
        Assert.Equal("TutorialButton", focus.Current.GameObject.Name);
        menu.TapKey(Key.Down, 0.05f);
        Assert.Equal("Level 1", focus.Current.GameObject.Name);
        // locked levels and the locked next-world button are passed over: the nearest usable control rightwards is the tutorial
        menu.TapKey(Key.Right, 0.05f);
        Assert.Equal("TutorialButton", focus.Current.GameObject.Name);
        menu.TapKey(Key.Escape);
        Assert.True(menu.Panel<MainMenu>().IsShown);
        // coming back, the main menu's focus is where it was left
        Assert.Equal("PlayButton", focus.Current.GameObject.Name);
    }

    [Fact]
    public void The_shipped_social_links_are_empty_or_web_addresses_and_an_empty_one_shows_no_button()
    {
        using var menu = new MenuScene();
        var main = menu.Panel<MainMenu>();
        foreach (var (url, button) in new[] { (main.facebookUrl, main.facebookButton), (main.instagramUrl, main.instagramButton), (main.twitterUrl, main.twitterButton) })
        {
            Assert.NotNull(button);
            // A rejected address gives null, and the null scheme then fails the comparison instead
            // of throwing.
            if (url.Length > 0) Assert.Equal("https", Application.ValidateUrl(url)?.Scheme);
            Assert.Equal(url.Length > 0, button!.ActiveSelf);
        }
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("https://example.org/flingfall", true)]
    public void A_social_button_is_shown_only_once_its_address_is_set(string url, bool shown)
    {
        // The replacement depends on the exact spelling and spacing of this entry in Menu.json. If
        // it stopped matching, the row with a real address would fail at the check of instagramUrl
        // below.
        string json = File.ReadAllText(Path.Combine(GameTestKit.ContentRoot, "scenes", "Menu.json"))
            .Replace("\"instagramUrl\": \"\"", $"\"instagramUrl\": \"{url}\"");
        // Menu is left out of the build list because the patched text is registered under that
        // name instead.
        using var menu = new MenuScene(build: ["Startup"], configure: e => e.AddJsonScene("Menu", json));
        Assert.Equal(url, menu.Panel<MainMenu>().instagramUrl);
        // The row of three blanks has a length above zero and must still count as unset.
        Assert.Equal(shown, menu.Panel<MainMenu>().instagramButton!.ActiveSelf);
        Assert.False(menu.Panel<MainMenu>().facebookButton!.ActiveSelf);
    }

    [Fact]
    public void The_door_to_the_other_games_opens_only_onto_games_in_the_build()
    {
        // The levels of this game do not open the door: 1-0 is in the build and it stays hidden.
        // The block disposes this menu before the next is created.
        using (var menu = new MenuScene(build: ["Startup", "Menu", "1-0"]))
            Assert.False(menu.Panel<MoreGamesMenu>().doorButton!.ActiveSelf);
        using (var menu = new MenuScene(build: ["Startup", "Menu", "Blocks"]))
        {
            var more = menu.Panel<MoreGamesMenu>();
            Assert.True(more.doorButton!.ActiveSelf);
            // One game is enough to show the door, and only that game's own button appears behind
            // it.
            Assert.Equal(new[] { false, false, true }, more.games.Select(g => g.button!.ActiveSelf));
        }
        // Rocket is registered as an empty scene, which is enough for its button to show and for
        // the scene to load.
        using var both = new MenuScene(build: ["Startup", "Menu", "Blocks"], configure: e => e.AddScene("Rocket", _ => { }));
        var door = both.Panel<MoreGamesMenu>();
        Assert.Equal(new[] { true, false, true }, door.games.Select(g => g.button!.ActiveSelf));   // Rocket, its store (not in this build), Blocks
        both.Click("MainMenu/MoreGamesButton");
        Assert.True(door.IsShown);
        both.Click("MoreGamesMenu/Window/Games/RocketButton", 1f);
        Assert.Equal("Rocket", MenuScene.SceneName);
    }
}

/// <summary>
/// xUnit makes a new instance for each test, so every test gets its own folder and starts without a
/// settings file left by another.
/// </summary>
public class SettingsTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "flingfall-settings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method, when its menu has already been disposed. The check covers a test
    /// that failed before the folder was made.
    /// </summary>
    public void Dispose() { if (Directory.Exists(dir)) Directory.Delete(dir, true); }

    /// <summary>
    /// Returns with the settings panel already opened by a click. The caller disposes the menu;
    /// without keys the switches start at their defaults.
    /// </summary>
    MenuScene Open(Dictionary<string, int>? keys = null)
    {
        var menu = new MenuScene(keys, options: o => { o.InMemorySettings = false; o.DataDir = dir; });
        menu.Click("MainMenu/SettingsButton");
        return menu;
    }

    /// <summary>
    /// Reads the file afresh on each call while the menu is still running, so a value that waits
    /// for shutdown to be saved would be missed. A missing file or key throws and fails the test.
    /// </summary>
    int OnDisk(string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        return doc.RootElement.GetProperty("ints").GetProperty(key).GetInt32();
    }

    const string Row = "SettingsMenu/Window/";

    [Fact]
    public void Each_switch_is_written_to_the_settings_file_at_once()
    {
        using var menu = Open();
        var settings = menu.Panel<SettingsMenu>();
        // Nothing is stored yet, so these are the defaults: sound and music on, fullscreen off.
        Assert.True(settings.soundToggle!.IsOn && settings.musicToggle!.IsOn && !settings.fullscreenToggle!.IsOn);
        var music = MenuSoundManager.Instance!.music!;
        Assert.True(music.IsPlaying);

        menu.Click(Row + "SoundRow/Toggle", 0.05f);
        Assert.Equal(0, OnDisk("sound"));
        menu.Click(Row + "MusicRow/Toggle", 0.05f);
        Assert.Equal(0, OnDisk("music"));
        // Music is paused, not merely silent, and the next click on the switch must set it playing
        // again.
        Assert.True(music.IsPaused);
        menu.Click(Row + "MusicRow/Toggle", 0.05f);
        Assert.Equal(1, OnDisk("music"));
        Assert.True(music.IsPlaying);
        menu.Click(Row + "FullscreenRow/Toggle", 0.05f);
        Assert.Equal(1, OnDisk("fullscreen"));
        Assert.True(Screen.FullScreen);
        // F11 switches anywhere, the switch on the panel follows
        menu.TapKey(Key.F11, 0.05f);
        Assert.Equal(0, OnDisk("fullscreen"));
        Assert.False(settings.fullscreenToggle.IsOn);
    }

    [Fact]
    public void Stored_switches_set_the_panel_and_music_off_keeps_the_menu_silent()
    {
        // Each value is the opposite of its default, so a panel that ignored the stored keys would
        // fail on every switch.
        using var menu = Open(new() { ["sound"] = 0, ["music"] = 0, ["fullscreen"] = 1 });
        var settings = menu.Panel<SettingsMenu>();
        Assert.False(settings.soundToggle!.IsOn);
        Assert.False(settings.musicToggle!.IsOn);
        Assert.True(settings.fullscreenToggle!.IsOn);
        Assert.False(MenuSoundManager.Instance!.music!.IsPlaying);
        // with sound off no click plays; switching it on plays the click
        var click = MenuSoundManager.Instance.clickSound!;
        // Opening the panel was itself a click, so a click sound that ignored the switch could
        // have been started by now.
        Assert.False(click.IsPlaying);
        // No time is added after this click, so the sound is checked as soon as the switch has
        // turned it on.
        menu.Click(Row + "SoundRow/Toggle", 0f);
        Assert.True(click.IsPlaying);
        Assert.Equal(1, OnDisk("sound"));
    }
}
