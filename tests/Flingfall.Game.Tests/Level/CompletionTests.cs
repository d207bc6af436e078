/*
 * Checks what finishing a level stores and shows: opened levels, owned characters, gems and
 * pickups, the win panel and the unlock notice. Each test builds a LevelFixture, which loads a
 * small level in an engine of its own, and then calls GameController methods such as
 * OnLevelComplete directly instead of playing up to the finish. Results are read back from the
 * stored Settings keys and from the level's UI. Values a case starts from go in through the
 * fixture's beforeLoad hook, so they are stored before the level loads. Several tests run frames
 * with Seconds before they read the UI, because fades need frame time.
 */
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Level;

public class CompletionTests
{
    /// <summary>
    /// OpenBefore and OpenAfter hold level names, stored as "level_" + name; OwnedBefore holds
    /// character ids, stored as "skin_" + id. A null Notice means the label must stay empty.
    /// </summary>
    public sealed record UnlockCase(
        string Name, LevelSetup Setup, string[] OpenBefore, int[] OwnedBefore,
        string? Notice, string[] OpenAfter, bool CharacterPopup);

    /// <summary>
    /// The notice depends on the next level being closed before: with "1-2" already open, S-1 still
    /// opens but nothing is announced. A newly won character shows its popup in place of the level
    /// notice, except on the bonus level, which shows both.
    /// </summary>
    public static TheoryData<UnlockCase> UnlockCases => new()
    {
        new("next level closed", new LevelSetup(), [], [], "LEVEL 1-2 UNLOCKED!", ["1-2"], false),
        new("extra level named in the notice", new LevelSetup { UnlockLevelName = "S-1" }, [], [], "LEVEL S-1 UNLOCKED!", ["1-2", "S-1"], false),
        new("next level already open", new LevelSetup { UnlockLevelName = "S-1" }, ["1-2"], [], null, ["1-2", "S-1"], false),
        new("reward character: no level notice", new LevelSetup { Reward = CompletionReward.Character, RewardID = 3 }, [], [], null, ["1-2"], true),
        new("reward character already owned", new LevelSetup { Reward = CompletionReward.Character, RewardID = 3 }, [], [3], null, ["1-2"], false),
        new("B-5 opens quietly", new LevelSetup { Name = "1-5", NextLevelName = "B-5" }, [], [], null, ["B-5"], false),
        new("b-5 in any case", new LevelSetup { Name = "1-5", NextLevelName = "b-5" }, [], [], null, ["b-5"], false),
        new("bonus level", new LevelSetup { Name = "B-1", IsBonusLevel = true, NextLevelName = "S-1", Reward = CompletionReward.Character, RewardID = 2 }, [], [], "SECRET LEVEL UNLOCKED!", ["S-1"], true),
    };

    [Theory]
    [MemberData(nameof(UnlockCases))]
    public void Completing_opens_the_next_levels_with_the_right_notice_and_reward(UnlockCase c)
    {
        var level = new LevelFixture(c.Setup, _ =>
        {
            foreach (var open in c.OpenBefore) Settings.SetInt("level_" + open, 1);
            foreach (var owned in c.OwnedBefore) Settings.SetInt("skin_" + owned, 1);
        });
        var ui = level.Ui;
        // Cleared so that text from the template can't pass for a notice; a null Notice is
        // compared as "".
        ui.levelUnlockedLabel.Text = "";

        level.Controller.OnLevelComplete();

        foreach (var open in c.OpenAfter) Assert.True(Settings.GetInt("level_" + open) == 1, $"{c.Name}: level_{open}");
        Assert.Equal(c.Notice ?? "", ui.levelUnlockedLabel.Text);
        Assert.Equal(c.CharacterPopup ? 1f : 0f, ui.characterUnlockedMenu.menuCG.Alpha);
        // In the already owned row the key was 1 from the start, so there this only shows that it
        // is kept.
        if (c.Setup.Reward == CompletionReward.Character) Assert.Equal(1, Settings.GetInt("skin_" + c.Setup.RewardID));
        // Rows without a reward leave RewardID at 0, so they expect the first sprite.
        Assert.Same(ui.characterSprites[c.Setup.RewardID], level.Controller.getCharacterRewardIcon());
    }

    [Fact]
    public void A_level_whose_next_level_is_not_in_the_game_yet_goes_on_to_the_menu()
    {
        var level = new LevelFixture(new LevelSetup { Name = "1-2", NextLevelName = "1-3", NextInBuild = false });
        var win = (EndMenu)level.Ui.winMenu;
        Assert.Equal("NEXT", win.nextLabel!.Text);
        var errors = new List<string>();
        // Collects error messages only; the lock keeps the list intact if messages arrive from
        // several threads.
        void Take(string lvl, string message) { if (lvl == "error") lock (errors) errors.Add(message); }
        Log.Written += Take;
        try
        {
            level.Controller.OnLevelComplete();
            level.Seconds(1f);
            Assert.Equal("MENU", win.nextLabel.Text);                 // the button says where it goes
            Assert.Equal("home", win.nextIcon!.Sprite!.Name);
            Assert.Equal("", level.Ui.levelUnlockedLabel.Text);       // no notice for a level nobody can play
            Assert.Equal(1, Settings.GetInt("level_1-3"));            // but it is open once it comes

            win.NextLevel();
            level.Seconds(1f);
            Assert.Equal("Menu", level.ActiveScene);
        }
        finally { Log.Written -= Take; }
        // Only errors that name the missing level count, so an unrelated message does not fail the
        // test.
        Assert.DoesNotContain(errors, e => e.Contains("1-3"));   // an expected way, not a fault
    }

    [Fact]
    public void The_finish_landings_gems_are_stored_with_the_level()
    {
        // 10 gems are stored and 1 + 4 are earned, so the total is 15 and the panel shows 5. The 4
        // arrive after OnLevelComplete, so AddScore must still update both the stored total and
        // the panel then.
        var level = new LevelFixture(beforeLoad: _ => Settings.SetInt("gems", 10));
        var gc = level.Controller;
        gc.AddScore(1, false);
        // the player stands up on the finish: the level completes, then its landing is judged
        gc.OnLevelComplete();
        gc.AddScore(4, true);
        Assert.Equal(15, gc.totalGems);
        Assert.Equal(15, Settings.GetInt("gems"));
        Assert.Equal("5", ((EndMenu)level.Ui.winMenu).endScoreText.Text);
    }

    [Fact]
    public void A_completed_portal_level_shows_the_win_panel_but_changes_no_level_key()
    {
        // UnlockLevelName is set on purpose: both the next level and the extra one would have a
        // key to write, and both must stay at 0.
        var level = new LevelFixture(new LevelSetup { Name = "P-1", IsPortalLevel = true, UnlockLevelName = "S-1" });
        level.Controller.OnLevelComplete();
        level.Seconds(0.5f);

        Assert.Equal(1f, level.Ui.winMenu.menuCG.Alpha);
        Assert.Equal(0, Settings.GetInt("level_1-2"));
        Assert.Equal(0, Settings.GetInt("level_S-1"));
        Assert.Equal("", level.Ui.levelUnlockedLabel.Text);
    }

    [Fact]
    public void Completion_saves_the_running_totals_clears_the_checkpoint_and_shows_the_gems_of_this_level()
    {
        // Start values differ from zero to tell totals from gains: gems 100 + 4 + 1 = 105,
        // superjump 2 + 1 = 3, invincibility 1 + 1 + 1 = 3. The panel shows only the 5 gems gained
        // here, the score label all 105.
        var level = new LevelFixture(beforeLoad: _ =>
        {
            Settings.SetInt("gems", 100);
            Settings.SetInt("superjump", 2);
            Settings.SetInt("invincibility", 1);
        });
        var gc = level.Controller;
        gc.AddScore(4, true);
        gc.AddScore(1, false);
        gc.AddItem("superjump", 1);
        gc.AddItem("invincibility", 1);
        gc.AddItem("invincibility", 1);
        gc.AddItem("magnet", 1);   // an unknown pickup only plays its sound
        gc.SaveCheckpoint();
        // Confirms the checkpoint was stored, so the 0 expected after completion shows that it was
        // cleared.
        Assert.Equal(1, Settings.GetInt("checkpoint"));

        gc.OnLevelComplete();
        gc.OnLevelComplete();   // completion runs once
        level.Seconds(0.5f);

        Assert.Equal(GameState.GameOver, gc.gameState);
        Assert.Equal(105, Settings.GetInt("gems"));
        Assert.Equal(3, Settings.GetInt("superjump"));
        Assert.Equal(3, Settings.GetInt("invincibility"));
        Assert.Equal(0, Settings.GetInt("checkpoint"));
        Assert.Equal("5", ((EndMenu)level.Ui.winMenu).endScoreText.Text);
        Assert.Equal(1f, level.Ui.winMenu.menuCG.Alpha);
        Assert.Equal("105", level.Ui.scoreLabel.Text);
    }

    [Fact]
    public void The_unlock_notice_fades_in_holds_two_seconds_and_fades_out()
    {
        var level = new LevelFixture();
        var label = level.Ui.levelUnlockedLabel;
        // Starts from invisible, so the alpha of 1 after 0.45 s (27 frames) must come from the
        // fade-in. The last check falls at 2.85 s, when the fade-out must be over.
        label.Alpha = 0f;
        level.Controller.ShowLevelUnlockedNotification("LEVEL 9-9 UNLOCKED!");
        Assert.Equal("LEVEL 9-9 UNLOCKED!", label.Text);
        level.Seconds(0.45f);
        Assert.Equal(1f, label.Alpha, 3);
        level.Seconds(2f);   // 2.45 s: fading out
        Assert.True(label.Alpha is > 0f and < 1f, $"alpha {label.Alpha}");
        level.Seconds(0.4f);
        Assert.Equal(0f, label.Alpha, 3);
    }

    [Fact]
    public void Saving_a_checkpoint_shows_the_notice_outside_the_tutorial_only()
    {
        var level = new LevelFixture();
        level.Controller.prepareSaveCheckpoint = true;
        level.Controller.SaveCheckpoint();
        Assert.False(level.Controller.prepareSaveCheckpoint);
        Assert.Equal(1, Settings.GetInt("checkpoint"));
        var notice = ((IngameMenu)level.Ui.ingameMenu).checkPointText;
        // The tween may run on the notice itself or on the label inside it; either one counts as
        // shown.
        Assert.True(Tween.IsTweening(notice.GetComponentInChildren<Label>()!) || Tween.IsTweening(notice));

        // From here on level.Controller would return the tutorial's controller too, as both
        // fixtures read GameController.Instance. The checks on the first level therefore have to
        // come before this line.
        var tutorial = new LevelFixture(new LevelSetup { Name = "1-0", IsTutorialLevel = true });
        var tutorialNotice = ((IngameMenu)tutorial.Ui.ingameMenu).checkPointText;
        tutorial.Controller.SaveCheckpoint();
        Assert.False(Tween.IsTweening(tutorialNotice.GetComponentInChildren<Label>()!) || Tween.IsTweening(tutorialNotice));
        Assert.Equal(1, Settings.GetInt("checkpoint"));
    }
}
