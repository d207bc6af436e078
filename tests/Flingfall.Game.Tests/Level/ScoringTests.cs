using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Level;

public class ScoringTests
{
    [Fact]
    public void A_second_gem_notice_replaces_the_first_and_restarts_its_timer()
    {
        var level = new LevelFixture(beforeLoad: _ => Settings.SetInt("gems", 7));
        var gc = level.Controller;
        var notice = ((IngameMenu)level.Ui.ingameMenu).scoreNotificationText;
        Assert.Equal(0f, notice.Transform.LocalScale.X);

        gc.AddScore(4, true);
        Assert.Equal("+4", notice.Text);
        level.Seconds(1f);
        Assert.Equal(1f, notice.Transform.LocalScale.X, 3);

        gc.AddScore(2, true);
        Assert.Equal("+2", notice.Text);
        Assert.Equal("13", level.Ui.scoreLabel.Text);
        level.Seconds(2.2f);   // 3.2 s after the first notice, which alone would have gone by now
        Assert.Equal(1f, notice.Transform.LocalScale.X, 3);
        level.Seconds(0.15f);  // 2.35 s after the second: shrinking
        float shrinking = notice.Transform.LocalScale.X;
        Assert.True(shrinking is > 0f and < 1f, $"scale {shrinking}");
        level.Seconds(0.2f);   // 2.55 s: gone
        Assert.Equal(0f, notice.Transform.LocalScale.X, 3);
        Assert.Equal(6, gc.sessionGems);
        Assert.Equal(13, gc.totalGems);
    }

    [Theory]
    [InlineData(int.MaxValue - 1, 4, int.MaxValue)]   // a sum past the top stays at the top, never wraps negative
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(-50, 2, 2)]                           // a negative stored balance counts as none
    [InlineData(-50, 0, 0)]
    public void Gem_sums_saturate_and_a_negative_stored_balance_reads_as_none(int stored, int gained, int expected)
    {
        var level = new LevelFixture(beforeLoad: _ => Settings.SetInt("gems", stored));
        var gc = level.Controller;
        if (gained > 0) gc.AddScore(gained, false);
        Assert.Equal(expected, gc.totalGems);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), level.Ui.scoreLabel.Text);
        Assert.Equal(stored > 0, gc.enoughGemsForBonusGame(1));   // the stored balance, as a retry reads it
        gc.SaveData();
        Assert.Equal(expected, Settings.GetInt("gems"));
    }

    [Fact]
    public void Gems_without_a_notice_leave_the_notice_alone()
    {
        var level = new LevelFixture();
        var notice = ((IngameMenu)level.Ui.ingameMenu).scoreNotificationText;
        notice.Text = "";
        level.Controller.AddScore(1, false);
        level.Seconds(0.3f);
        Assert.Equal("", notice.Text);
        Assert.Equal(0f, notice.Transform.LocalScale.X);
        Assert.Equal("1", level.Ui.scoreLabel.Text);
    }

    [Fact]
    public void Each_good_landing_counts_up_and_pulses_the_targets_label_and_the_streak_has_a_line_of_its_own()
    {
        var level = new LevelFixture();
        var gc = level.Controller;
        var label = level.Ui.targetLabel;
        level.Ui.feverModeText.Transform.LocalScale = Vector3.One;

        gc.AddGoodLanding();
        Assert.Equal($"TARGETS: 1 / {LevelFixture.RingCount}", label.Text);
        Assert.Equal(Vector3.Zero, level.Ui.feverModeText.Transform.LocalScale);
        level.Seconds(0.3f);
        Assert.Equal(1.2f, label.Transform.LocalScale.X, 2);   // up...
        level.Seconds(0.35f);
        Assert.Equal(1f, label.Transform.LocalScale.X, 2);     // ...and back once
        level.Seconds(0.5f);
        Assert.Equal(1f, label.Transform.LocalScale.X, 2);

        var streak = level.Ui.streakLabel;
        Assert.Equal("RINGS IN A ROW: 1 / 3", streak.Text);
        gc.AddGoodLanding();
        Assert.Equal($"TARGETS: 2 / {LevelFixture.RingCount}", label.Text);
        Assert.Equal("RINGS IN A ROW: 2 / 3", streak.Text);

        // a landing outside a ring starts the streak again, but the rings landed in stay counted
        gc.ResetGoodLandings();
        Assert.Equal(0, gc.targetCollected);
        Assert.Equal("", streak.Text);
        gc.AddGoodLanding();
        Assert.Equal($"TARGETS: 3 / {LevelFixture.RingCount}", label.Text);
        Assert.Equal("RINGS IN A ROW: 1 / 3", streak.Text);
    }

    [Fact]
    public void Three_good_landings_in_a_row_leave_for_the_runner_which_returns_the_player_to_its_target()
    {
        var level = new LevelFixture(beforeLoad: _ => Settings.SetInt("gems", 20));
        var gc = level.Controller;
        gc.AddScore(4, true);
        gc.AddItem("superjump", 1);

        // ring, ring, outside a ring on a new target, ring, ring, ring
        gc.AddGoodLanding();
        gc.AddGoodLanding();
        gc.ResetGoodLandings();
        gc.AddGoodLanding();
        gc.AddGoodLanding();
        level.Seconds(1.5f);
        Assert.Equal("1-1", level.ActiveScene);
        Assert.Equal(0, Settings.GetInt("fever"));

        level.Camera.NextTarget(level.Get("A"));   // the player stands on target A (id 1)
        int standingOn = level.Camera.prevTarget;
        gc.AddGoodLanding();
        level.Seconds(1.2f);   // shrink away, save, fade to black, load

        Assert.Equal("FeverGame", level.ActiveScene);
        Assert.Equal(1, Settings.GetInt("fever"));
        Assert.Equal(level.LevelIndex, Settings.GetInt("current_scene_id"));
        Assert.Equal(standingOn, Settings.GetInt("object_id"));
        Assert.Equal(24, Settings.GetInt("gems"));   // the level's gains are saved before leaving
        Assert.Equal(1, Settings.GetInt("superjump"));

        // the run: the runner appears, collects two gems and meets its end, which pays them and goes back
        level.Seconds(0.6f);
        var runner = FeverPlayerController.Instance!;
        runner.AddScore(2);
        runner.OnGameOver();
        Assert.Equal(26, Settings.GetInt("gems"));
        level.Seconds(1.6f);

        Assert.Equal("1-1", level.ActiveScene);
        Assert.Equal(0, Settings.GetInt("fever"));
        Assert.Equal(0, level.Controller.targetCollected);
        // the rings landed in before the runner are still counted (the level was loaded afresh)
        Assert.Equal($"TARGETS: 5 / {LevelFixture.RingCount}", level.Ui.targetLabel.Text);
        Assert.Equal(26, level.Controller.totalGems);
        var ring = level.Camera.targets[standingOn].GetComponentInChildren<TargetPoint>()!;
        var root = level.Root.Transform.Position;
        Assert.True(MathF.Abs(root.X - ring.Transform.Position.X) < 0.3f, $"player at {root}, ring at {ring.Transform.Position}");
    }
}
