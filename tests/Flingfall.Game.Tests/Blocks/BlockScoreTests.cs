using Flingfall.Engine;
using Xunit;

namespace Flingfall.Game.Tests.Blocks;

/// <summary>The best score under "lastScore" (the record the rocket game keeps its best height in) and what the HUD shows of it.</summary>
public class BlockScoreTests
{
    [Theory]
    // stored best before (null: none) → points of this game → best stored after, new best shown
    [InlineData(null, 7, 7f, true)]
    [InlineData(null, 0, 0f, false)]
    [InlineData(5f, 7, 7f, true)]
    [InlineData(7f, 7, 7f, false)]      // equal keeps the stored record
    [InlineData(9f, 7, 9f, false)]      // lower never overwrites
    [InlineData(12.75f, 12, 12.75f, false)]   // a rocket height in metres stays as it was
    public void The_stored_best_changes_only_when_this_game_beats_it(float? before, int points, float after, bool newBest)
    {
        using var g = new BlocksFixture(beforeLoad: e =>
        {
            e.MakeCurrent();
            if (before is { } b) GameSerializer.Instance.SaveElement(new Score(b), RecordKeys.LastScore);
        });
        Assert.Equal(((int)(before ?? 0)).ToString(), g.Hud.bestLabel!.Text);
        g.Manager.currentPoints = points;
        g.Click(g.BottomWrong);

        var stored = GameSerializer.Instance.GetElement<Score>(RecordKeys.LastScore);
        Assert.NotNull(stored);
        Assert.Equal(after, stored.amount);
        g.Engine.Seconds(2);
        Assert.Equal(((int)after).ToString(), g.Hud.resultBest!.Text);
        Assert.Equal(((int)after).ToString(), g.Hud.bestLabel.Text);
        Assert.Equal(points.ToString(), g.Hud.resultPoints!.Text);
        Assert.Equal(newBest, g.Hud.newBestBadge!.Transform.LocalScale.X > 0.9f);
        Assert.Equal(points, EngineObject.FindSceneComponent<ShareFacebook>()!.score);
    }

    [Fact]
    public void The_hud_counts_the_points_hides_the_hint_at_the_first_tap_and_warns_in_the_last_ten_seconds()
    {
        using var g = new BlocksFixture();
        var hud = g.Hud;
        Color calm = hud.clockBackground!.Color;
        g.Click(g.BottomRight);
        g.Click(g.BottomRight);
        Assert.Equal("2", hud.pointsLabel!.Text);
        g.Engine.Seconds(0.5f);
        Assert.Equal(0f, hud.hint!.Alpha);

        g.Manager.currentTime = 10.5f;
        g.Engine.Seconds(0.3f);
        Assert.False(hud.warning);          // 00:10 is not a warning yet
        g.Engine.Seconds(0.5f);
        Assert.Equal("00:09", hud.timeLabel!.Text);
        Assert.True(hud.warning);
        Assert.Equal(hud.warnColor, hud.clockBackground.Color);

        g.Manager.currentTime = 0.1f;
        g.Engine.Seconds(0.2f);
        Assert.Equal("00:00", hud.timeLabel.Text);
        Assert.False(hud.warning);
        Assert.Equal(calm, hud.clockBackground.Color);
    }
}
