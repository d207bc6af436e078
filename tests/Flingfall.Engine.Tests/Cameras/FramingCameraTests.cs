/*
 * Runs a camera that frames a set of targets inside a test engine, frame by frame, and projects
 * the targets to the viewport to see where they land. Each test creates the engine first, then the
 * camera through MakeCamera, then the targets, and hands those to SetTargets. The cases cover
 * moving targets, targets at rest, switching the framing off and on, and targets that move late in
 * the frame.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Cameras;

public class FramingCameraTests
{
    /// <summary>
    /// Computes its position afresh from game time instead of adding steps, so no error builds up.
    /// Without Init it would sit at the origin.
    /// </summary>
    sealed class Mover : Behaviour
    {
        public Vector3 centre, amplitude;
        public float speed = 1;
        public void Init(Vector3 c, Vector3 a, float s) { centre = c; amplitude = a; speed = s; }
        protected override void Update()
        {
            float t = Time.GameTime * speed;
            // The axes swing at different rates, so the targets spread along changing directions
            // instead of repeating one simple path.
            Transform.Position = centre + new Vector3(amplitude.X * MathF.Sin(t), amplitude.Y * MathF.Sin(1.7f * t), amplitude.Z * MathF.Cos(0.6f * t));
        }
    }

    /// <summary>
    /// A share of the viewport: targets must stay between 0.12 and 0.88 on both axes.
    /// </summary>
    const float Margin = 0.12f;

    static (Camera cam, FramingCamera framing) MakeCamera(float pitch, float yaw)
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 50;
        var framing = go.AddComponent<FramingCamera>();
        framing.SetOrientation(pitch, yaw, 0);
        framing.SetMargins(Margin, Margin, Margin, Margin);
        framing.SmoothTime = 0.4f;
        framing.MinDistance = 3;
        return (cam, framing);
    }

    static void AssertInside(Camera cam, GameObject target, int frame)
    {
        var v = cam.WorldToViewportPoint(target.Transform.Position);
        const float eps = 1e-3f;
        // Checked first, because a point behind the camera can still project to coordinates inside
        // the margins.
        Assert.True(v.Z > 0, $"frame {frame}: {target.Name} behind the camera");
        Assert.True(v.X >= Margin - eps && v.X <= 1 - Margin + eps && v.Y >= Margin - eps && v.Y <= 1 - Margin + eps,
            $"frame {frame}: {target.Name} at viewport {v} is outside the margins");
    }

    [Theory]
    [InlineData(20f, 0f, 1f)]
    [InlineData(35f, 30f, 2.5f)]   // turned camera, fast targets: only the back-off keeps them in
    public void Two_moving_targets_stay_inside_the_margins_for_300_frames(float pitch, float yaw, float speed)
    {
        using var engine = TestEngine.Create();
        var (cam, framing) = MakeCamera(pitch, yaw);
        var a = new GameObject("a"); a.AddComponent<Mover>().Init(new(-4, 0, 0), new(3, 2, 1), speed);
        var b = new GameObject("b"); b.AddComponent<Mover>().Init(new(5, 2, 1), new(-2, 3, 2), speed * 1.3f);
        framing.SetTargets(new[] { a, b });
        for (int f = 0; f < 300; f++)
        {
            // Checks begin with the very first frame, so the framing has no time to glide into
            // place before the targets must be inside.
            engine.RunFrame(TestEngine.Frame);
            AssertInside(cam, a, f);
            AssertInside(cam, b, f);
            // The camera may keep its targets in view only by moving; its rotation must stay the
            // one that was set.
            Assert.True(MathUtil.Angle(cam.Transform.Rotation, framing.ViewRotation) < 0.01f);
        }
    }

    [Fact]
    public void At_rest_the_framing_is_tight_and_centred()
    {
        using var engine = TestEngine.Create();
        var (cam, framing) = MakeCamera(15, 0);
        var a = new GameObject("a"); a.Transform.Position = new Vector3(-6, 0, 0);
        var b = new GameObject("b"); b.Transform.Position = new Vector3(6, 1, 0);
        framing.SetTargets(new[] { a, b });
        // Gives the smoothing time to settle, so the tight framing is measured and not the
        // approach to it.
        engine.Frames(240);
        // The pair is 12 wide and 1 high, so width decides the distance: a should land at 0.12 and
        // b at 0.88.
        var va = cam.WorldToViewportPoint(a.Transform.Position);
        var vb = cam.WorldToViewportPoint(b.Transform.Position);
        // the wide pair touches the side margins, and sits centred between top and bottom
        Assert.InRange(va.X, Margin - 1e-3f, Margin + 1e-3f);
        Assert.InRange(vb.X, 1 - Margin - 1e-3f, 1 - Margin + 1e-3f);
        Assert.InRange((va.Y + vb.Y) * 0.5f, 0.49f, 0.51f);
    }

    [Fact]
    public void Disabled_it_leaves_the_camera_alone_and_glides_back_when_enabled()
    {
        using var engine = TestEngine.Create();
        var (cam, framing) = MakeCamera(20, 0);
        var a = new GameObject("a"); a.Transform.Position = new Vector3(0, 0, 0);
        framing.SetTargets(new[] { a });
        engine.Frames(5);
        framing.Enabled = false;
        // Moved by hand while the framing is off; thirty frames later the position must be exactly
        // the same.
        cam.Transform.Position = new Vector3(50, 50, 50);
        engine.Frames(30);
        Assert.Equal(new Vector3(50, 50, 50), cam.Transform.Position);
        framing.Enabled = true;
        engine.RunFrame(TestEngine.Frame);
        // The camera has about 87 units to travel back, so a first step under 10 shows that
        // smoothing resumes from where it stands.
        float firstStep = Vector3.Distance(cam.Transform.Position, new Vector3(50, 50, 50));
        Assert.True(firstStep < 10, "the camera should glide, not jump");
        engine.Frames(240);
        AssertInside(cam, a, 240);
        // With a single target the distance should come down near the minimum of 3.
        Assert.True(Vector3.Distance(cam.Transform.Position, a.Transform.Position) < 5);
    }

    sealed class LateJumper : Behaviour
    {
        public int frames;
        protected override void LateUpdate()
        {
            // Jumps on frames 40, 80, 120, 160 and 200, each time by 2.5 sideways and 1 up.
            if (++frames % 40 == 0) Transform.Position += new Vector3(2.5f, 1, 0);
        }
    }

    [Fact]
    public void It_frames_where_targets_are_after_every_LateUpdate()
    {
        using var engine = TestEngine.Create();
        var (cam, framing) = MakeCamera(20, 0);
        var still = new GameObject("still");
        var jumper = new GameObject("jumper");
        jumper.Transform.Position = new Vector3(2, 0, 0);
        jumper.AddComponent<LateJumper>();
        framing.SetTargets(new[] { still, jumper });
        for (int f = 0; f < 200; f++)
        {
            // On a jump frame, framing that ran before the jumper's LateUpdate would use the old
            // position and could leave the target outside.
            engine.RunFrame(TestEngine.Frame);
            // a jump made in LateUpdate is already in frame when the frame is drawn
            AssertInside(cam, jumper, f);
            AssertInside(cam, still, f);
        }
    }
}
