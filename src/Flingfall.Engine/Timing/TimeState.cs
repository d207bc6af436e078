namespace Flingfall.Engine;

/// <summary>The clocks of one engine.</summary>
public sealed class TimeState
{
    public const float MaxDeltaTime = 1f / 3f;

    float timeScale = 1f;
    internal bool inFixedStep;
    internal bool inFrame;

    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Most physics steps one frame may run; further backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Scaled duration of the last frame (the fixed step while in FixedUpdate).</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled game time since start; advances in fixed steps inside FixedUpdate.</summary>
    public float GameTime => inFixedStep ? FixedTime : frameTime;
    public float FixedTime { get; internal set; }
    public float UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep => inFixedStep;
    /// <summary>The frame a routine yielding now resumes in at the earliest: the next one, whether asked inside a frame or between frames.</summary>
    internal int NextFrame => inFrame ? FrameCount + 1 : FrameCount;

    float frameTime;
    internal float fixedAccumulator;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal void BeginFrame(float rawDelta)
    {
        inFrame = true;
        if (float.IsNaN(rawDelta) || rawDelta < 0) rawDelta = 0;
        UnscaledDeltaTime = rawDelta;
        UnscaledTime += rawDelta;
        FrameDeltaTime = MathF.Min(rawDelta, MaxDeltaTime) * timeScale;
        frameTime += FrameDeltaTime;
        fixedAccumulator += FrameDeltaTime;
    }

    internal void EndFrame() { FrameCount++; inFrame = false; }
}

/// <summary>Facade over the running engine's clocks.</summary>
public static class Time
{
    static TimeState S => Engine.Require().Time;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime => S.FixedDeltaTime;
    public static float GameTime => S.GameTime;
    public static float UnscaledTime => S.UnscaledTime;
    public static int FrameCount => S.FrameCount;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
}
