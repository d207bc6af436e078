/*
 * Compares the motion of AnimatedObstacle with known positions and angles, and with its own
 * forecasts. Make builds an obstacle and sets its fields before the first frame, because the
 * motion starts there from what the fields hold. ObstacleStage then runs the frames, and the tests
 * read the transform or compare it with a Predict call made earlier. The last test feeds in
 * unusable data and expects named faults while the scene keeps running.
 */
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Tests.LevelObjects;

public class AnimatedObstacleTests
{
    /// <summary>Signed turn about local z, in degrees.</summary>
    static float ZAngle(Quaternion q)
    {
        // A quaternion and its negative are the same turn. Making W positive picks the short way
        // round: Z 0.5 with W -0.866 would read as 300 degrees, but flipped it gives -60.
        if (q.W < 0) q = -q;
        return 2f * MathF.Atan2(q.Z, q.W) * MathUtil.Rad2Deg;
    }

    static AnimatedObstacle Make(AnimationType type, float time, Action<AnimatedObstacle>? set = null)
    {
        var go = new GameObject("Obstacle");
        go.Transform.LocalRotation = MathUtil.Euler(0, 40, 0);   // the swing replaces what the scene set
        var a = go.AddComponent<AnimatedObstacle>();
        a.animationType = type;
        a.animationTime = time;
        // Runs last, so a test can place the object, add points or override the type and time
        // before the first frame.
        set?.Invoke(a);
        return a;
    }

    // (seconds in, swing angle then): out at +A, through the bottom half-way, at -A after one swing, back after two
    public static TheoryData<float, float, float> SwingTimes => new()
    {
        { 60f, 0f, 60f }, { 60f, 0.5f, 0f }, { 60f, 1f, -60f }, { 60f, 2f, 60f }, { 60f, 0.25f, 30f },
        // a wide swing goes through the bottom, never over the top
        { 120f, 0.5f, 0f }, { 120f, 1f, -120f },
    };

    [Theory, MemberData(nameof(SwingTimes))]
    public void A_swing_runs_between_its_extremes_in_and_out_eased(float amplitude, float seconds, float expected)
    {
        var stage = new ObstacleStage();
        var a = Make(AnimationType.Swing, 1f, o => o.swingAngle = amplitude);
        stage.Engine.RunFrame(GameTestKit.Frame);   // start
        stage.Run(seconds);
        // in-out quad: a quarter of the way in time is an eighth of the way in angle
        float want = seconds == 0.25f ? amplitude - 2 * amplitude * 0.125f : expected;
        // At 0.25 s the eased progress is 2 × 0.25² = 0.125, so a 60 degree swing stands at 60 -
        // 120 × 0.125 = 45. The 3 degrees either way allow for a frame or so of offset.
        Assert.InRange(ZAngle(a.Transform.LocalRotation), want - 3f, want + 3f);
        // A forecast of zero seconds must give the present pose, which ties the prediction to the
        // motion itself.
        Assert.InRange(ZAngle(a.PredictLocalRotation(0)), want - 3f, want + 3f);
    }

    [Fact]
    public void A_slide_runs_between_where_it_stood_and_the_second_point()
    {
        var stage = new ObstacleStage();
        var start = new Vector3(1, 2, 0);
        var a = Make(AnimationType.Linear, 1f, o =>
        {
            o.Transform.Position = start;
            o.points = new[] { ObstacleStage.Point("Unused", new Vector3(-30, 0, 0)), ObstacleStage.Point("To", new Vector3(5, 2, 0)) };
        });
        stage.Engine.RunFrame(GameTestKit.Frame);
        var path = new List<Vector3>();
        stage.Run(2f, () => path.Add(a.Transform.Position));
        // Index 59 is the sixtieth sample, the end of the first one-second slide; the last sample
        // ends the way back.
        Assert.True(Vector3.Distance(path[59], new Vector3(5, 2, 0)) < 0.08f, $"after one slide at {path[59]}");
        Assert.True(Vector3.Distance(path[^1], start) < 0.08f, $"after two at {path[^1]}");
        Assert.All(path, p => Assert.InRange(p.X, start.X - 1e-3f, 5f + 1e-3f));   // the first point is never visited
    }

    [Fact]
    public void A_spinning_part_turns_steadily_by_its_direction_and_its_forecast_agrees()
    {
        var stage = new ObstacleStage();
        var blade = new GameObject("Blade");
        var a = Make(AnimationType.RotateAround, 3f, o =>
        {
            blade.Transform.SetParent(o.Transform, false);
            o.rotateSelfObject = blade;
            o.selfRotationTime = 2f;
            o.selfRotationDirection = -1;
        });
        stage.Engine.RunFrame(GameTestKit.Frame);
        // Asked for before the time passes, so it cannot simply echo the rotation the blade has
        // later.
        var ahead = a.PredictSpinRotation(0.5f);
        stage.Run(0.5f);
        // Half a second of a two-second turn is a quarter turn, 90 degrees, and direction -1 makes
        // it -90.
        Assert.InRange(ZAngle(blade.Transform.LocalRotation), -92f, -88f);
        // The absolute value accepts either sign of the same rotation; 0.999 allows about 5
        // degrees between the two.
        Assert.True(MathF.Abs(Quaternion.Dot(ahead, blade.Transform.LocalRotation)) > 0.999f);
        Assert.InRange(ZAngle(a.Transform.LocalRotation), -0.01f, 0.01f);   // RotateAround moves nothing else
    }

    [Fact]
    public void Swing_and_slide_forecasts_meet_the_real_motion()
    {
        var stage = new ObstacleStage();
        var swing = Make(AnimationType.Swing, 0.7f, o => o.swingAngle = 75);
        var slide = Make(AnimationType.Linear, 0.9f, o => o.points = new[] { ObstacleStage.Point("A", Vector3.Zero), ObstacleStage.Point("B", new Vector3(0, 4, 0)) });
        // Starts the forecasts in mid-motion. Looking 1.3 s ahead from 0.37 s reaches 1.67 s, past
        // the swing's turning points at 0.7 s and 1.4 s and the slide's at 0.9 s, so they have to
        // handle reversals.
        stage.Run(0.37f);
        var rot = swing.PredictLocalRotation(1.3f);
        var pos = slide.PredictPosition(1.3f);
        stage.Run(1.3f);
        Assert.InRange(MathF.Abs(ZAngle(rot) - ZAngle(swing.Transform.LocalRotation)), 0, 4f);
        Assert.True(Vector3.Distance(pos, slide.Transform.Position) < 0.15f);
    }

    [Fact]
    public void Bad_data_is_named_and_does_not_stop_the_scene()
    {
        var stage = new ObstacleStage();
        var slide = Make(AnimationType.Linear, 1f, o => o.points = new GameObject?[] { null });
        var spin = Make(AnimationType.Swing, 0f, o => { o.rotateSelfObject = new GameObject("Part"); o.selfRotationTime = 0; });
        stage.Run(0.5f);
        // With no usable second point the slide stays where it was created, at the origin.
        Assert.Equal(Vector3.Zero, slide.Transform.Position);
        var slideFaults = MovingObjectTests.ContentFaultsOf(slide);
        var spinFaults = MovingObjectTests.ContentFaultsOf(spin);
        Assert.Contains(slideFaults, f => f.Field == "points");
        Assert.Contains(spinFaults, f => f.Field == "animationTime");
        // Both zero times are on the same component, so the first fault found must not keep the
        // second from being reported.
        Assert.Contains(spinFaults, f => f.Field == "selfRotationTime");
    }
}
