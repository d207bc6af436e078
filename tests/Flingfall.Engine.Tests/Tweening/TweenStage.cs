using System.Numerics;

namespace Flingfall.Engine.Tests.Tweening;

/// <summary>Runs game code inside a frame's Update, as the game does, and counts frames from that frame.</summary>
internal sealed class TweenStage : IDisposable
{
    sealed class Hook : Behaviour
    {
        public Action? next;
        protected override void Update()
        {
            var a = next;
            next = null;
            a?.Invoke();
        }
    }

    public Engine Engine { get; }
    readonly Hook hook;
    int origin;

    public TweenStage(int seed = 1)
    {
        Engine = TestEngine.Create(seed);
        hook = new GameObject("stage").AddComponent<Hook>();
    }

    /// <summary>Runs <paramref name="action"/> in the Update of the next frame; that frame becomes frame 0.</summary>
    public void Begin(Action action)
    {
        origin = Engine.Time.FrameCount;
        At(action);
    }

    /// <summary>Runs <paramref name="action"/> in the Update of the next frame.</summary>
    public void At(Action action)
    {
        hook.next = action;
        Engine.RunFrame(TestEngine.Frame);
    }

    /// <summary>Index of the frame running now (inside a frame) counted from frame 0.</summary>
    public int Now => Engine.Time.FrameCount - origin;

    /// <summary>Index of the last frame that has run.</summary>
    public int Frame => Engine.Time.FrameCount - origin - 1;

    public void StepTo(int frame)
    {
        while (Frame < frame) Engine.RunFrame(TestEngine.Frame);
    }

    public void Step(int frames = 1) => Engine.Frames(frames);

    public TweenSystem Tweens => Engine.GetSystem<TweenSystem>();

    public void Dispose() => Engine.Dispose();
}

/// <summary>A UI group stand-in: an opacity and whether it catches pointer input.</summary>
internal sealed class FakeGroup : Behaviour, IAlphaTarget
{
    public float Alpha { get; set; }
    public bool BlocksInput { get; set; }
}

/// <summary>A tinted thing that is not a component (like a shared material).</summary>
internal sealed class FakeMaterial : IColorTarget
{
    public Color Color { get; set; } = Color.White;
}

internal static class Approx
{
    public static void Equal(float expected, float actual, float tol = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    public static void Equal(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
}
