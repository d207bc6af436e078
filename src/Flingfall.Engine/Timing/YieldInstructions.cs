namespace Flingfall.Engine;

/// <summary>What a routine may yield besides null (next frame), another routine or a nested iterator.</summary>
public abstract class RoutineWait { }

/// <summary>Waits for seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for seconds of unscaled time.</summary>
public sealed class WaitUnscaledSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes right after the next physics step.</summary>
public sealed class WaitPhysicsStep : RoutineWait
{
    public static readonly WaitPhysicsStep Instance = new();
}

/// <summary>Resumes after this frame has been drawn.</summary>
public sealed class WaitFrameEnd : RoutineWait
{
    public static readonly WaitFrameEnd Instance = new();
}

/// <summary>Resumes in the first frame the condition holds (checked each frame in the routine slot).</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition;
}
