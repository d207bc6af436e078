/*
 * Checks the rules of the Blocks scene: when the clock runs, what right and wrong taps do, how
 * rows move, and that steady play allocates nothing. Each test builds its own BlocksFixture, acts
 * through clicks or keys, and reads the state back from the manager, the HUD and the blocks. Some
 * tests write manager fields directly to reach a late score or time without playing up to it.
 * Level 0 is the row to tap, Level -1 the row just passed, and new rows enter at Level 5. A tap
 * changes levels at once while the drawn blocks glide after them, so tests that depend on
 * positions call Settle first.
 */
using Flingfall.Engine;
using Xunit;

namespace Flingfall.Game.Tests.Blocks;

/// <summary>The block game's rules, played on the real scene through the pointer and the keys.</summary>
public class BlockRulesTests
{
    [Fact]
    public void The_clock_waits_for_the_first_right_tap_then_runs_down_and_ends_the_game_at_zero()
    {
        using var g = new BlocksFixture();
        g.Engine.Seconds(3);
        Assert.Equal(BlockManager.StartSeconds, g.Manager.currentTime);
        Assert.Equal("01:01", g.Hud.timeLabel!.Text);
        Assert.False(g.Manager.started);

        g.Click(g.BottomRight);
        Assert.True(g.Manager.started);
        g.Engine.Seconds(2);
        Assert.InRange(g.Manager.currentTime, 58.9f, 59.1f);
        // The label drops the fraction, so 00:58 needs a time just under 59, at the lower side of
        // the range above: the click's own frames have also run off the clock.
        Assert.Equal("00:58", g.Hud.timeLabel.Text);

        // Skips most of the minute; 0.6 seconds of play then carries the clock past zero.
        g.Manager.currentTime = 0.5f;
        g.Engine.Seconds(0.6f);
        Assert.True(g.Manager.isGameOver);
        Assert.False(g.Manager.started);
        Assert.Equal("TIME'S UP!", g.Hud.resultTitle!.Text);
        float left = g.Manager.currentTime;
        g.Engine.Seconds(1);
        Assert.Equal(left, g.Manager.currentTime);   // over means over: the clock stops
    }

    /// <summary>
    /// Fractions are cut, not rounded: 59.7 gives 0 minutes and 59 seconds, and only a full 60
    /// turns into 01:00.
    /// </summary>
    [Theory]
    [InlineData(61f, "01:01")]
    [InlineData(59.7f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(9.99f, "00:09")]
    [InlineData(0.4f, "00:00")]
    public void The_time_label_shows_whole_minutes_and_seconds_left(float seconds, string shown) =>
        Assert.Equal(shown, BlockManager.FormatTime(seconds));

    [Fact]
    public void A_wrong_tap_ends_the_game_and_the_block_turns_the_wrong_colour()
    {
        using var g = new BlocksFixture();
        g.Click(g.BottomRight);
        // Looked up after the right tap, because that tap brought another row down to Level 0.
        var wrong = g.BottomWrong;
        g.Settle();
        g.Click(wrong);
        Assert.True(g.Manager.isGameOver);
        Assert.Equal(1, g.Manager.currentPoints);
        Assert.Equal(wrong.wrongMaterial!.color, wrong.Transform.Find("Graphics/BlockBase_00")!.GameObject.GetComponent<Renderer>()!.Color);
        Assert.Equal("WRONG BLOCK!", g.Hud.resultTitle!.Text);
    }

    [Fact]
    public void A_wrong_tap_on_the_starting_tower_ends_a_game_that_never_started()
    {
        using var g = new BlocksFixture();
        g.Click(g.BottomWrong);
        Assert.True(g.Manager.isGameOver);
        Assert.Equal(0, g.Manager.currentPoints);
        // The clock still holds its full start value, so the game ended without ever running it.
        Assert.Equal(BlockManager.StartSeconds, g.Manager.currentTime);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_right_tap_steps_the_tower_down_one_row_and_a_new_row_has_exactly_one_right_block(int seed)
    {
        using var g = new BlocksFixture(seed);
        for (int tap = 1; tap <= 4; tap++)
        {
            // Remembers each block's level before the tap, both to check the step down and to tell
            // the new blocks from the old.
            var before = g.Blocks.ToDictionary(b => b, b => b.Level);
            var tapped = g.BottomRight;
            g.Click(tapped);
            Assert.Equal(tap, g.Manager.currentPoints);

            // A block at Level 0 moves to -1 and stays; one already at -1 would reach -2, so it
            // has to be destroyed.
            foreach (var (b, level) in before)
                if (level - 1 < -1) Assert.True(b.IsDestroyed, "a block two rows below the bottom is gone");
                else Assert.Equal(level - 1, b.Level);
            var fresh = g.Blocks.Except(before.Keys).ToList();
            Assert.Equal(3, fresh.Count);
            Assert.All(fresh, b => Assert.Equal(5, b.Level));
            Assert.Single(fresh, b => b.canBeBroken);
            Assert.Equal(new[] { 0, 1, 2 }, fresh.Select(b => b.Column).OrderBy(c => c));
            // every row of the tower still has exactly one right block
            foreach (var row in g.Blocks.Where(b => b.Level >= 0).GroupBy(b => b.Level))
                Assert.Single(row, b => b.canBeBroken);
            g.Settle();
            // One level is one unit of height, so once the glide is over Y matches Level to one
            // decimal.
            Assert.All(g.Blocks, b => Assert.Equal(b.Level, b.Transform.Position.Y, 1));
        }
    }

    [Fact]
    public void The_right_block_of_new_rows_lands_in_every_column_over_a_game()
    {
        using var g = new BlocksFixture(seed: 7);
        var columns = new HashSet<int>();
        for (int tap = 0; tap < 30; tap++)
        {
            // Adding the column to Key.One relies on the three number keys being consecutive;
            // column 2 gives Key.Three.
            g.Key(Key.One + g.BottomRight.Column);
            // Level 5 holds the row this tap has just added, so each pass records one new right
            // column.
            columns.Add(g.Blocks.Single(b => b.Level == 5 && b.canBeBroken).Column);
        }
        Assert.Equal(30, g.Manager.currentPoints);
        Assert.Equal(3, columns.Count);
    }

    [Fact]
    public void Taps_below_the_bottom_row_and_on_new_blocks_before_the_start_are_ignored()
    {
        using var g = new BlocksFixture();
        // a block that is not part of the starting tower cannot start the game
        var bottom = g.BottomRight;
        bottom.isInitial = false;
        g.Click(bottom);
        Assert.False(g.Manager.started);
        Assert.Equal(0, g.Manager.currentPoints);
        bottom.isInitial = true;

        g.Click(bottom);
        g.Settle();
        Assert.Equal(1, g.Manager.currentPoints);
        // the row just passed is still shown and its colliders are on, but its blocks do nothing, right or wrong
        var passedWrong = g.Blocks.First(b => b.Level == -1 && !b.canBeBroken);
        Assert.True(passedWrong.GetComponent<BoxCollider>()!.Enabled);
        // Both kinds are tried: a wrong block must not end the game, and the old right block, now
        // at Level -1 itself, must not score again.
        g.Click(passedWrong);
        g.Click(bottom);
        Assert.False(g.Manager.isGameOver);
        Assert.Equal(1, g.Manager.currentPoints);
        // rows above the bottom have no collider to press
        Assert.All(g.Blocks.Where(b => b.Level > 0), b => Assert.False(b.GetComponent<BoxCollider>()!.Enabled));
    }

    [Theory]
    [InlineData(Key.One, Key.Two, Key.Three)]
    [InlineData(Key.Left, Key.Down, Key.Right)]
    public void Keys_tap_the_bottom_rows_left_middle_and_right_block(Key left, Key middle, Key right)
    {
        using var g = new BlocksFixture();
        // Indexed by Column, so the order must stay left, middle, right for columns 0, 1 and 2.
        var keys = new[] { left, middle, right };
        for (int tap = 1; tap <= 5; tap++)
        {
            g.Key(keys[g.BottomRight.Column]);
            Assert.Equal(tap, g.Manager.currentPoints);
        }
        g.Key(keys[g.BottomWrong.Column]);
        Assert.True(g.Manager.isGameOver);
        Assert.Equal(5, g.Manager.currentPoints);
    }

    [Theory]
    // score before the tap → does the background colour step on?
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(50, false)]
    [InlineData(51, true)]
    [InlineData(101, true)]
    public void The_background_colour_steps_on_when_the_score_before_a_tap_is_one_past_a_fifty(int before, bool steps)
    {
        using var g = new BlocksFixture();
        var m = g.Manager;
        m.currentPoints = before;
        int color = m.currentColor;
        // Called directly, so the preset score is the one the rule sees; a score of 51 steps the
        // colour, 50 does not.
        m.OnBlockBreak();
        // The modulo wraps the last colour round to the first.
        Assert.Equal(steps ? (color + 1) % m.colors.Count : color, m.currentColor);
    }

    [Fact]
    public void The_background_glides_towards_the_current_colour()
    {
        using var g = new BlocksFixture();
        var m = g.Manager;
        m.currentColor = 2;
        g.Engine.Frames(400);
        var bg = Camera.Main!.BackgroundColor;
        var want = m.colors[2];
        // Sums the three channel differences, since a glide need only come close to its goal.
        Assert.True(MathF.Abs(bg.R - want.R) + MathF.Abs(bg.G - want.G) + MathF.Abs(bg.B - want.B) < 0.05f, $"background {bg}, wanted {want}");
    }

    [Fact]
    public void A_second_wrong_tap_after_the_end_does_not_end_the_game_again()
    {
        using var g = new BlocksFixture();
        g.Click(g.BottomRight);
        g.Settle();
        var wrongs = g.Blocks.Where(b => b.Level == 0 && !b.canBeBroken).ToList();
        g.Click(wrongs[0]);
        var saved = Settings.GetString(RecordKeys.LastScore);
        // Calls Tap itself because the results catch the pointer after the end; this way the
        // second tap reaches the block.
        wrongs[1].Tap();
        g.Engine.Frames(2);
        // A game ended twice could leave a second panel or rewrite the record, so both are
        // checked.
        Assert.Single(EngineObject.FindSceneComponents<PlayAgainPanel>());
        Assert.Equal(saved, Settings.GetString(RecordKeys.LastScore));
    }

    [Fact]
    public void From_the_end_on_the_results_catch_the_pointer_so_the_tower_takes_no_more_taps()
    {
        using var g = new BlocksFixture();
        var wrongs = g.Blocks.Where(b => b.Level == 0 && !b.canBeBroken).ToList();
        g.Click(wrongs[0]);
        g.Engine.Frames(6);   // the results are still fading in (and the play-again buttons not yet up)
        g.Click(wrongs[1]);
        var look = wrongs[1].Transform.Find("Graphics/BlockBase_00")!.GameObject.GetComponent<Renderer>()!.Color;
        Assert.NotEqual(wrongs[1].wrongMaterial!.color, look);
        // The block also keeps its place in the bottom row, so the click moved nothing.
        Assert.Same(wrongs[1], g.At(0, wrongs[1].Column));
    }
}

public class BlockFrameTests
{
    [Fact]
    public void Frames_between_taps_make_no_garbage_while_the_clock_runs_and_the_hud_follows_it()
    {
        using var g = new BlocksFixture();
        g.Click(g.BottomRight);
        g.Engine.Seconds(1.5f);   // the new row has landed and the text of a few seconds was made
        // 1.2 seconds is 72 frames at 60 a second, long enough for the shown second to change at
        // least once while allocations are counted.
        long bytes = Flingfall.Tests.Allocations.Fewest(() => g.Engine.Seconds(1.2f));
        Assert.True(bytes == 0, $"{bytes} bytes over 72 frames");

        // the last seconds: the clock turns red, beats and ticks every second
        g.Manager.currentTime = 9.9f;
        // Lets the HUD enter its warning state first, so the measurement below covers only the
        // steady warning.
        g.Engine.Seconds(0.2f);
        Assert.True(g.Hud.warning);
        bytes = Flingfall.Tests.Allocations.Fewest(() => g.Engine.Seconds(1.05f));
        Assert.True(bytes == 0, $"{bytes} bytes over a warning second");
    }
}
