/*
 * Brings the flip character down on the stones of a FlipCourse and checks what each landing does
 * to the score, the hints, the saved progress, the gems and the level's end. A landing shows as
 * the body turning kinematic, so most tests launch or drop the character and then run frames until
 * that holds. Some go on for a few tenths of a second before they measure the pose or throw again,
 * since the character is squared up on the stone only after the touch, and ThrowTo aims from where
 * the body is.
 */
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Tests.Player;

/// <summary>The flip character's landings: the count of stones, checkpoints, riding stones, the finish and the flips paid.</summary>
public class FlipLandingTests
{
    [Fact]
    public void The_first_stone_only_starts_the_game_and_each_stone_after_counts_once()
    {
        using var c = new FlipCourse();
        Assert.True(c.Flip.gameStarted);
        Assert.Equal(0, c.Flip.score);

        // ThrowTo gives a launch velocity, SwipeFor turns it into screen fractions and SwipeBy
        // plays it through the pointer. The arc is aimed 0.3 over the stone's top, at y 1.3,
        // inside a landing volume that spans 1 to 1.55.
        c.SwipeBy(c.SwipeFor(c.ThrowTo(FlipCourse.Next)));
        Assert.True(c.RunUntil(() => c.Body.IsKinematic, 3f), "lands on the next stone");
        Assert.Equal(1, c.Flip.score);
        Assert.False(c.Flip.anim!.GetBool("fly"));
        Assert.False(c.Hud.leftFlipButton.Interactable);
        c.Seconds(0.3f);
        Assert.True(MathF.Abs(c.Body.Transform.Position.Y - FlipCourse.Next.Y) < 0.01f, "it stands on the stone's top");
        Assert.True(MathUtil.Angle(c.Body.Transform.Up, Vector3.UnitY) < 0.5f, "upright");

        // back to the start and on to the next stone again: nothing new reached
        c.SwipeBy(c.SwipeFor(c.ThrowTo(FlipCourse.Start)));
        Assert.True(c.RunUntil(() => c.Body.IsKinematic, 3f), "lands back on the start");
        c.Seconds(0.3f);
        c.SwipeBy(c.SwipeFor(c.ThrowTo(FlipCourse.Next)));
        Assert.True(c.RunUntil(() => c.Body.IsKinematic, 3f), "lands on the next stone again");
        Assert.Equal(1, c.Flip.score);
        Assert.False(c.Level.isGameOver());
    }

    [Fact]
    public void A_newcomer_reads_how_to_swipe_spin_and_land_and_then_nothing()
    {
        using var c = new FlipCourse();
        var line = c.Level.uiHolder!.tutorialLabel;
        // A disabled label counts as empty, so the line may vanish either way.
        string Shown() => line.Enabled ? line.Text : "";
        var hints = c.Flip.hints;
        Assert.Equal(3, hints.Length);
        Assert.Equal(hints[0], Shown());
        c.SwipeBy(c.SwipeFor(c.ThrowTo(FlipCourse.Next)));
        Assert.Equal(hints[1], Shown());
        Assert.True(c.RunUntil(() => c.Body.IsKinematic, 3f));
        Assert.Equal(hints[2], Shown());
        c.Seconds(0.3f);
        c.SwipeBy(c.SwipeFor(c.ThrowTo(FlipCourse.Lift)));
        Assert.Equal("", Shown());
    }

    [Fact]
    public void A_hop_that_never_leaves_its_landing_volume_comes_down_in_it()
    {
        using var c = new FlipCourse();
        c.Flip.startSwipe = new Vector2(0.5f, 0.3f);
        // A launch at 1.2 rises only about 0.07 under a gravity of 9.81, far less than the
        // volume's height of 0.55. The body therefore never leaves the volume, and no new entry
        // into it can announce the landing.
        c.Flip.endSwipe = new Vector2(0.5f, 0.3f + c.SwipeFor(new Vector2(0, 1.2f)).Y);
        c.Flip.Swipe();
        // The swipe must have released the body first, or the wait below would pass at once on a
        // character that never hopped.
        Assert.False(c.Body.IsKinematic);
        Assert.True(c.RunUntil(() => c.Body.IsKinematic, 1f), "it lands in the volume it hopped in");
        c.Seconds(0.5f);
        Assert.False(c.Level.isGameOver());
        Assert.Equal(0, c.Flip.score);
    }

    [Theory]
    [InlineData(-1f)]   // lying with its head out past the near edge
    [InlineData(1f)]    // and past the far edge
    public void A_body_that_comes_down_on_the_edge_of_a_landing_volume_stands_up_on_the_stone_not_beside_it(float side)
    {
        using var c = new FlipCourse();
        // feet just inside the next stone's volume (2.6 wide), the body lying flat with its middle out over the edge
        c.DropOnto(FlipCourse.Next + new Vector3(side * 1.15f, 0, 0), height: 0.95f);
        // The turn comes after DropOnto because that sets an upright rotation itself. The facing
        // is applied first and then a quarter turn about z, so for side 1 the body's up axis ends
        // at +x, out over the far edge.
        c.Flip.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * MathF.PI / 2) * MathUtil.Euler(0, 90, 0);
        Assert.True(Vector3.Distance(c.Flip.Transform.Up, new Vector3(side, 0, 0)) < 0.01f, "lying outwards");
        Assert.True(c.RunUntil(() => c.Body.IsKinematic, 2f), "it lands");
        c.Seconds(0.5f);
        Assert.False(c.Level.isGameOver());
        var feet = c.Body.Transform.Position;
        Assert.True(MathF.Abs(feet.Y - FlipCourse.Next.Y) < 0.01f, $"it stands on the stone's top, not at {feet}");
        // Half the volume's width of 2.6 is 1.3, with 0.01 of tolerance.
        Assert.True(MathF.Abs(feet.X - FlipCourse.Next.X) <= 1.31f, $"inside the stone's landing volume, not at {feet}");
    }

    [Fact]
    public void A_checkpoint_is_saved_the_moment_it_is_reached_and_a_restart_begins_on_it()
    {
        // The block disposes the first course before the second one starts its own engine.
        using (var c = new FlipCourse())
        {
            c.DropOnto(FlipCourse.CheckpointTop);
            var volume = c.Find("Checkpoint").Transform.Find("Landing")!.GameObject;
            Assert.True(c.RunUntil(() => c.Body.IsKinematic, 2f));
            Assert.Equal(ProgressKeys.On, Settings.GetInt(ProgressKeys.Checkpoint, 0));
            // Once reached, the checkpoint's volume takes the tag of an ordinary stone.
            Assert.Equal("TargetObject", volume.Tag);
            c.Frames(5);
            Assert.True(c.Hud.checkPointText.GetComponentInChildren<Label>(true)!.Alpha > 0, "the notice fades in");
        }

        // The constructor writes the checkpoint key itself before the scene loads, so this half
        // does not rest on the save made above.
        using var again = new FlipCourse(checkpointSaved: true);
        var spawn = again.Find("Checkpoint").GetComponent<Checkpoint>()!.playerSpawnPoint!.Transform.Position;
        Assert.True(Vector3.Distance(spawn, again.Flip.Transform.Position) < 0.05f, $"starts at {again.Flip.Transform.Position}");
        Assert.True(again.Flip.gameStarted, "the checkpoint's own volume starts the game");
        Assert.Same(again.Find("Finish"), again.Camera.getCurrentObject());
    }

    [Fact]
    public void A_riding_stone_carries_the_character_and_the_next_swipe_leaves_it()
    {
        using var c = new FlipCourse();
        // The fall starts 2.4 over the lift's place in the scene, because the lift rides up to 2
        // above that and the character must still come from over its top.
        c.DropOnto(FlipCourse.Lift + new Vector3(0, 0.6f, 0), height: 1.8f);
        Assert.True(c.RunUntil(() => c.Body.IsKinematic, 2f));
        var lift = c.Find("Lift");
        Assert.True(c.Flip.Transform.IsChildOf(lift.Transform), "it rides on the lift");
        c.Seconds(0.2f);    // squared up on the spot it came down on
        float gap = c.Flip.Transform.Position.Y - lift.Transform.Position.Y;
        c.Seconds(0.8f);
        Assert.True(MathF.Abs(c.Flip.Transform.Position.Y - lift.Transform.Position.Y - gap) < 0.01f, "it went where the lift went");
        // On a lift that stood still the constant gap above would prove nothing.
        Assert.True(MathF.Abs(lift.Transform.Position.Y - FlipCourse.Lift.Y) > 0.3f, "the lift moved");

        c.SwipeBy(c.SwipeFor(new Vector2(2f, 7f)));
        Assert.Null(c.Flip.Transform.Parent);
        Assert.False(c.Body.IsKinematic);
    }

    [Fact]
    public void The_finish_wins_the_level_fills_the_bar_and_starts_the_dance()
    {
        using var c = new FlipCourse();
        c.DropOnto(FlipCourse.FinishTop);
        Assert.True(c.RunUntil(() => c.Level.isGameOver(), 2f));
        // The level is over after a win as well as after a death, so this tells the two apart.
        Assert.False(c.Flip.IsDead);
        Assert.True(c.Body.IsKinematic);
        Assert.Equal(1f, c.Hud.distanceSlider.Value);
        // The key belongs to the scene's nextLevelName: winning marks the level that follows, not
        // the one just played.
        Assert.Equal(ProgressKeys.On, Settings.GetInt(ProgressKeys.Level("Nowhere"), 0));
        c.Seconds(1f);
        Assert.StartsWith("Dance", c.Flip.anim!.CurrentStateName());
        Assert.True(c.Level.uiHolder!.winMenu.IsShown);
        // nothing counts after the end: a touch of anything is ignored
        c.Flip.SetKinematic(false);
        c.Seconds(1.5f);
        Assert.False(c.Flip.IsDead);
    }

    [Theory]
    [InlineData(-360f, 1)]     // one turn, down on the feet: a gem
    [InlineData(-720f, 2)]
    [InlineData(330f, 1)]      // a backward turn just short, still on the feet
    [InlineData(-180f, 0)]     // down on the head: nothing
    [InlineData(-90f, 0)]
    [InlineData(0f, 0)]        // no turn
    public void Whole_turns_pay_a_gem_each_when_the_character_comes_down_on_its_feet(float degrees, int gems)
    {
        using var c = new FlipCourse();
        // dropped 2.5 over the stone, the body's lowest point falls 2.1 to the landing volume: about 0.65 s
        const float fall = 0.65f;
        // The spin is chosen so that the wanted angle is reached at touch-down: -360 over 0.65 s
        // is about -554 degrees a second, clockwise. The fall time follows from DropOnto's default
        // height, as the square root of 2 * 2.1 / 9.81 is about 0.65, so a change of that height
        // must change the constant too.
        c.DropOnto(FlipCourse.Next, spin: degrees / fall);
        int before = c.Level.sessionGems;
        Assert.True(c.RunUntil(() => c.Body.IsKinematic, 2f));
        Assert.Equal(gems, c.Flip.LastFlips);
        Assert.Equal(gems, c.Level.sessionGems - before);
        // Coming down on the head or the side costs only the gems; the character still survives
        // the landing.
        Assert.False(c.Level.isGameOver());
    }
}
