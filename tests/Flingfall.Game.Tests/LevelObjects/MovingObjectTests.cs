/*
 * Checks how MovingObject travels between its way points: their order in both loop modes, the time
 * each leg takes, the forecast from PredictPosition, and what happens with too few points. Movers
 * come from ObstacleStage.Mover, which stands them on their first point, and the stage's Run steps
 * the frames. Watch turns changes of CurrentPoint into an order and a list of leg times.
 * ContentFaultsOf is also used by other test classes to read what a component's content check
 * reports.
 */
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Tests.LevelObjects;

public class MovingObjectTests
{
    /// <summary>
    /// The leg times in the tests follow from these distances: A to B is 2, B to C is 4, C to A is
    /// 6, B to D is 3.
    /// </summary>
    static readonly Vector3 A = new(0, 0, 0), B = new(2, 0, 0), C = new(6, 0, 0), D = new(2, 3, 0);

    /// <summary>The way points it heads for, in order, and how long each leg took.</summary>
    static (List<int> Order, List<float> Legs) Watch(ObstacleStage stage, MovingObject m, float seconds)
    {
        var order = new List<int>();
        var legs = new List<float>();
        float legStart = stage.Now;
        // Marks that nothing has been seen yet: the first reading starts the clock and the order
        // but adds no leg time. The leg still under way at the end is left out too, so Legs has
        // one entry fewer than Order.
        int current = -2;
        stage.Run(seconds, () =>
        {
            if (m.CurrentPoint == current) return;
            if (current != -2) legs.Add(stage.Now - legStart);
            legStart = stage.Now;
            current = m.CurrentPoint;
            order.Add(current);
        });
        return (order, legs);
    }

    /// <summary>
    /// The mover stands on point 0, so it heads for 1 first. With three points, ping-pong gives 1,
    /// 2 and then back through 1 to 0, while wrapping goes from 2 straight to 0. With two points
    /// both modes give 1, 0, 1, 0.
    /// </summary>
    public static TheoryData<string, bool, Vector3[], int[]> Orders => new()
    {
        { "two points go back and forth", true, new[] { A, B }, new[] { 1, 0, 1, 0, 1 } },
        { "two points wrap the same way", false, new[] { A, B }, new[] { 1, 0, 1, 0, 1 } },
        { "three points ping-pong walk back down", true, new[] { A, B, D }, new[] { 1, 2, 1, 0, 1, 2 } },
        { "three points wrap from the last straight to the first", false, new[] { A, B, D }, new[] { 1, 2, 0, 1, 2 } },
    };

    [Theory, MemberData(nameof(Orders))]
    public void Way_points_come_in_the_order_of_the_loop_mode(string rule, bool pingPong, Vector3[] points, int[] expected)
    {
        var stage = new ObstacleStage();
        var m = stage.Mover(0.5f, pingPong, points);
        var (order, _) = Watch(stage, m, 4f);
        // The run may pass more points than the case lists, so only the start of the order is
        // compared.
        Assert.True(order.Take(expected.Length).SequenceEqual(expected), $"{rule}: {string.Join(",", order)}");
    }

    [Fact]
    public void A_leg_as_long_as_the_first_takes_the_move_time_and_a_longer_one_takes_less()
    {
        var stage = new ObstacleStage();
        // legs: A->B 2 long (the first), B->C 4 long, C->A 6 long (wrap)
        var m = stage.Mover(1f, false, A, B, C);
        // A leg takes the move time multiplied by the first leg's length and divided by its own: 1
        // * 2 / 2 = 1 s, 1 * 2 / 4 = 0.5 s, 1 * 2 / 6 = 0.33 s. These add up to 1.83 s, so 3.2 s
        // shows all three legs and the start of the next round.
        var (order, legs) = Watch(stage, m, 3.2f);
        Assert.Equal(new[] { 1, 2, 0, 1 }, order.Take(4));
        float frame = GameTestKit.Frame;
        // A leg can only end on a whole frame, so it may run over; hence the margin of 1.5 frames
        // above and just half a frame below.
        Assert.InRange(legs[0], 1f - frame / 2, 1f + frame * 1.5f);          // 2 long: the move time
        Assert.InRange(legs[1], 0.5f - frame / 2, 0.5f + frame * 1.5f);      // twice as long: half the time
        Assert.InRange(legs[2], 1f / 3 - frame / 2, 1f / 3 + frame * 1.5f);  // three times: a third
        Assert.Equal(A, m.movePositions[0]);
        Assert.Equal(2f, m.defaultDistance, 4);
    }

    [Fact]
    public void Way_points_are_read_once_and_the_object_ends_each_leg_on_its_point()
    {
        var stage = new ObstacleStage();
        var m = stage.Mover(0.5f, true, A, B);
        // After 0.1 s the mover has read its points and is still on its first leg of 0.5 s, so the
        // way point below is moved in mid-leg.
        stage.Run(0.1f);
        // moving a way point after the start changes nothing
        m.movePointsList[1]!.Transform.Position = new Vector3(50, 50, 0);
        var atTurn = Vector3.Zero;
        // Takes the position on the first frame that heads for point 0 again, which is the turn at
        // B. Zero means not recorded yet, which works because B is not at the origin.
        stage.Run(0.6f, () => { if (m.CurrentPoint == 0 && atTurn == Vector3.Zero) atTurn = m.Transform.Position; });
        Assert.Equal(B, atTurn);
    }

    [Fact]
    public void The_forecast_matches_where_it_really_goes_over_several_legs()
    {
        var stage = new ObstacleStage();
        var m = stage.Mover(0.8f, true, A, B, D);
        stage.Run(0.3f);
        // The forecasts are all made at one moment, 0.3 s into a first leg of 0.8 s, and kept with
        // the game time they are for. The one for 0.25 s stays on that leg; those for 0.9, 1.7 and
        // 2.6 s fall on about the second, fourth and fifth, so turns are covered in both
        // directions.
        var forecasts = new[] { 0.25f, 0.9f, 1.7f, 2.6f }.Select(t => (T: stage.Now + t, P: m.PredictPosition(t))).ToList();
        float start = stage.Now;
        var seen = new List<(float T, Vector3 P)>();
        stage.Run(2.7f, () => seen.Add((stage.Now, m.Transform.Position)));
        foreach (var (t, p) in forecasts)
        {
            // A forecast's time need not fall on a frame, so it is compared with the frame nearest
            // to it.
            var actual = seen.MinBy(s => MathF.Abs(s.T - t)).P;
            // each leg's end waits for a whole frame: a few frames of drift at most, at up to 4.5 units a second
            Assert.True(Vector3.Distance(actual, p) < 0.35f, $"at +{t - start:0.00}s forecast {p}, was {actual}");
        }
        Assert.Equal(Vector3.Zero, new ObstacleStage().Mover(1, true, A, B).PredictPosition(1) - A);   // not started: where it stands
    }

    [Fact]
    public void Motion_allocates_nothing_per_frame()
    {
        var stage = new ObstacleStage();
        // One mover for each loop mode, with short legs, so that the two measured seconds hold
        // many turns and not only plain motion.
        stage.Mover(0.3f, true, A, B, C, D);
        stage.Mover(0.2f, false, A, D);
        stage.Run(1f);   // pools and caches warm
        long bytes = Allocations.Fewest(() => stage.Run(2f));
        Assert.True(bytes == 0, $"{bytes} bytes over 2 s of legs");
    }

    [Fact]
    public void Too_few_points_leave_it_standing_and_the_loader_names_the_field()
    {
        var stage = new ObstacleStage();
        // Covers both short lists, one point and none at all. Neither mover may start, and the
        // lone one must still stand on A.
        var lone = stage.Mover(1f, true, A);
        var none = new GameObject("Bare").AddComponent<MovingObject>();
        stage.Run(0.5f);
        Assert.False(lone.IsMoving);
        Assert.False(none.IsMoving);
        Assert.Equal(A, lone.Transform.Position);

        var faults = ContentFaultsOf(lone);
        Assert.Contains(faults, f => f.Field == "movePointsList" && f.Message.Contains("at least two"));
    }

    /// <summary>
    /// Runs a component's own content check without a loader: the callback adds each reported field
    /// and message to the list, which stays empty when nothing is wrong.
    /// </summary>
    internal static List<(string Field, string Message)> ContentFaultsOf(IContentRules rules)
    {
        var list = new List<(string, string)>();
        rules.CheckContent(new ContentFaults((f, m) => list.Add((f, m))));
        return list;
    }
}
