/*
 * Opens level selection in a MenuScene seeded with unlock keys and checks what the page shows,
 * which levels it lets through and how a chosen level is loaded. A test usually parses its keys
 * with Keys, enters through the main menu's play button and then reads the LevelsMenu panel.
 * Describe flattens that panel into one line, so a theory row can state a whole page. Settings and
 * the active scene name are reached statically, so the checks run while the test's menu is still
 * alive.
 */
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Menus;

public class LevelSelectionTests
{
    /// <summary>
    /// Turns "level_1-2=1,level_5-1=1" into two entries. An empty list gives an empty dictionary,
    /// because empty pieces are dropped before they are split at the equals sign. A piece without a
    /// value or with a non-number throws, which fails the test at its setup.
    /// </summary>
    static Dictionary<string, int> Keys(string list)
    {
        var keys = new Dictionary<string, int>();
        foreach (var pair in list.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            // Assigned through the indexer, so a key listed twice keeps its last value instead of
            // throwing.
            keys[kv[0].Trim()] = int.Parse(kv[1]);
        }
        return keys;
    }

    // the bonus and secret levels of world 1 are in this build (the secret one, the flip level, ships); its portal level is not
    static void WithWorldOneExtras(Engine.Engine e)
    {
        // Only the catalog entry matters to the page, so the added scenes build nothing. The
        // lookup first keeps a name that is already there from being added a second time.
        foreach (var name in new[] { "B-1", "S-1" })
            if (e.Scenes.Catalog.IndexOf(name) < 0) e.AddScene(name, _ => { });
    }

    /// <summary>
    /// With no keys stored the result starts "tutorial=pulse levels=00000 bonus=0". The five digits
    /// are the level buttons in order, so 01000 means that only the second one can be used.
    /// </summary>
    static string Describe(LevelsMenu m)
    {
        // A missing button reads as 0, the same as a locked one, so a lost reference shows up as a
        // wrong line rather than as an exception.
        string On(Button? b) => b is { Interactable: true } ? "1" : "0";
        // Being inactive is tested first, so "pulse" and "still" are told apart only for a button
        // that is on the page.
        var tutorial = m.tutorialButton!.ActiveSelf ? (Tween.IsTweening(m.tutorialButton) ? "pulse" : "still") : "hidden";
        var levels = string.Concat(m.levelButtons.Select(On));
        // Three outcomes, because this button can be absent, present but locked (0) or usable (1).
        // The other level buttons only report the last two.
        var portal = m.portalLevelButton!.GameObject.ActiveSelf ? On(m.portalLevelButton) : "hidden";
        var prev = m.prevLevelButton!.ActiveSelf ? "shown" : "hidden";
        return $"tutorial={tutorial} levels={levels} bonus={On(m.bonusLevelButton)} secret={On(m.secretLevelButton)} portal={portal} " +
               $"prev={prev} next={On(m.nextLevelButton!.GetComponent<Button>())}";
    }

    [Theory]
    [InlineData("", "tutorial=pulse levels=00000 bonus=0 secret=0 portal=hidden prev=hidden next=0")]
    [InlineData("level_1-1=1", "tutorial=still levels=10000 bonus=0 secret=0 portal=hidden prev=hidden next=0")]
    // only exactly 1 opens; for the pulse any non-zero key counts as done
    [InlineData("level_1-1=2", "tutorial=still levels=00000 bonus=0 secret=0 portal=hidden prev=hidden next=0")]
    [InlineData("level_1-2=1,level_5-1=1", "tutorial=pulse levels=01000 bonus=0 secret=0 portal=hidden prev=shown next=0")]
    [InlineData("level_2-1=1", "tutorial=pulse levels=00000 bonus=0 secret=0 portal=hidden prev=hidden next=1")]
    // 1-3 is open but not in this build: locked
    [InlineData("level_1-3=1", "tutorial=pulse levels=00000 bonus=0 secret=0 portal=hidden prev=hidden next=0")]
    // the portal button shows once its key is 1, but its level is not in this build
    [InlineData("level_B-1=1,level_S-1=1,level_P-1=1", "tutorial=pulse levels=00000 bonus=1 secret=1 portal=0 prev=hidden next=0")]
    public void World_one_follows_the_stored_unlock_keys(string keys, string expected)
    {
        // In the row with 1-2 and 5-1 open, the second digit is 1 and the previous arrow shows,
        // since paging back from world 1 wraps to world 5. The tutorial still pulses, because 1-1
        // itself has no key.
        using var menu = new MenuScene(Keys(keys), WithWorldOneExtras);
        menu.Click("MainMenu/PlayButton");
        var levels = menu.Panel<LevelsMenu>();
        Assert.True(levels.IsShown);
        Assert.Equal(expected, Describe(levels));
        // a button that cannot be used shows its padlock
        foreach (var b in levels.levelButtons) Assert.Equal(!b.Interactable, b.Transform.Find("Lock")!.GameObject.ActiveSelf);
    }

    // a locked level's button, clicked, says what opens it (and the level stays where it is)
    [Theory]
    [InlineData("", "Levels/Level 1", "FINISH THE TUTORIAL TO OPEN 1-1")]
    [InlineData("level_1-1=1", "Levels/Level 2", "FINISH 1-1 TO OPEN 1-2")]
    [InlineData("level_1-1=1", "Levels/Level 4", "1-4 IS COMING SOON")]
    [InlineData("", "BonusButton", "B-1 OPENS AS YOU PLAY WORLD 1")]
    public void A_click_on_a_locked_level_says_what_opens_it(string keys, string button, string said)
    {
        // Absence from the build outranks the lock: with only 1-1 open, level 4 is announced as
        // coming soon instead of naming 1-3 as the level to finish.
        using var menu = new MenuScene(Keys(keys), WithWorldOneExtras);
        menu.Click("MainMenu/PlayButton");
        var levels = menu.Panel<LevelsMenu>();
        menu.Click("LevelsMenu/" + button, 0.3f);
        Assert.Equal(said, levels.notice!.GetComponent<Label>()!.Text);
        Assert.True(levels.notice.GetComponent<Label>()!.Alpha > 0.5f);
        Assert.True(levels.IsShown);
        Assert.Equal("Menu", MenuScene.SceneName);
    }

    [Fact]
    public void Pages_wrap_both_ways_and_each_shows_its_own_background_and_level_names()
    {
        // The first level of a world opens the way to its page. World 1 gets no key here, yet the
        // step from world 5 must still arrive there.
        using var menu = new MenuScene(Keys("level_2-1=1,level_3-1=1,level_4-1=1,level_5-1=1"));
        menu.Click("MainMenu/PlayButton");
        var levels = menu.Panel<LevelsMenu>();
        var seen = new List<int>();
        // Six pages are read but only five clicks made, so the loop ends on world 1 and the next
        // click on the previous arrow has to wrap to 5.
        for (int step = 0; step < 6; step++)
        {
            int w = levels.currentLevel;
            seen.Add(w);
            // FindIndex counts from 0 and worlds from 1. With no background active it would give
            // -1 + 1 = 0, which matches no world; the Single check below rules out a second active
            // one.
            Assert.Equal(w, Array.FindIndex(levels.backgrounds, b => b.ActiveSelf) + 1);
            Assert.Single(levels.backgrounds, b => b.ActiveSelf);
            Assert.Equal($"{w}-4", levels.levelButtons[3].GetComponentInChildren<Label>()!.Text);
            Assert.Equal(w == 1, levels.tutorialButton!.ActiveSelf);
            if (step < 5) menu.Click("LevelsMenu/NextButton", 0.1f);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 1 }, seen);
        menu.Click("LevelsMenu/PrevButton", 0.1f);
        Assert.Equal(5, levels.currentLevel);

        // going back to the main menu and playing again starts at world 1 with its background
        menu.Click("LevelsMenu/PrevButton", 0.1f);
        menu.Click("LevelsMenu/PrevButton", 0.1f);
        // Two steps back from 5. Leaving from a page other than 1 is what makes the reset after
        // the main menu visible.
        Assert.Equal(3, levels.currentLevel);
        menu.Click("LevelsMenu/BackButton");
        Assert.True(menu.Panel<MainMenu>().IsShown);
        menu.Click("MainMenu/PlayButton");
        Assert.Equal(1, levels.currentLevel);
        Assert.True(levels.backgrounds[0].ActiveSelf);
        Assert.Single(levels.backgrounds, b => b.ActiveSelf);
    }

    [Fact]
    public void A_chosen_level_loads_only_once_the_loading_panel_is_fully_shown()
    {
        using var menu = new MenuScene(Keys("level_1-1=1"));
        menu.Click("MainMenu/PlayButton");
        var loading = menu.Panel<LoadingMenu>();
        // The frames after this click are run one by one below, so that the alpha and the loading
        // state are compared before each of them.
        UITest.Click(menu.Engine, "MenuUI/LevelsMenu/Levels/Level 1");
        Assert.Equal("1-1", loading.sceneName);
        while (loading.menuCG.Alpha < 1f)
        {
            Assert.False(menu.Engine.Scenes.IsLoading, $"loading began at alpha {loading.menuCG.Alpha}");
            menu.Engine.RunFrame(MenuScene.Frame);
        }
        menu.Seconds(1f);
        Assert.Equal("1-1", MenuScene.SceneName);
    }

    [Fact]
    public void No_choice_ends_in_front_of_a_loading_panel_that_never_goes()
    {
        // an open level whose scene is not in the build: its button does nothing
        using var menu = new MenuScene(Keys("level_1-1=1,level_1-4=1"));
        menu.Click("MainMenu/PlayButton");
        var levels = menu.Panel<LevelsMenu>();
        // Calls the handler directly with the level's number, so 4 stands for 1-4 on the page of
        // world 1.
        levels.LevelButtonEvent(4);
        menu.Seconds(0.5f);
        Assert.Equal("Menu", MenuScene.SceneName);
        Assert.True(levels.IsShown);

        // a scene the loading panel cannot load sends the player back to level selection
        var loading = menu.Panel<LoadingMenu>();
        // The level panel is hidden first, so that finding it shown at the end proves the loading
        // panel brought it back.
        levels.HideImmediate();
        loading.LoadLevel("Nowhere");
        menu.Seconds(1f);
        Assert.Equal("Menu", MenuScene.SceneName);
        Assert.Equal(0f, loading.menuCG.Alpha);
        Assert.True(levels.IsShown);
    }

    [Fact]
    public void Unlock_all_opens_every_level_of_the_five_worlds_but_gives_the_tutorial_no_key()
    {
        using var menu = new MenuScene();
        LevelsMenu.UnlockAll();
        var expected = new List<string>();
        for (int w = 1; w <= 5; w++)
        {
            for (int n = 1; n <= 5; n++) expected.Add($"level_{w}-{n}");
            // Each world adds five numbered keys and three lettered ones, so 5 x 8 = 40 keys are
            // checked.
            expected.AddRange(new[] { $"level_B-{w}", $"level_S-{w}", $"level_P-{w}" });
        }
        foreach (var key in expected) Assert.Equal(1, Settings.GetInt(key));
        // HasKey is needed here: reading the value could not tell a missing key from a stored 0.
        Assert.False(Settings.HasKey("level_1-0"));
    }
}
