namespace Flingfall.Engine;

/// <summary>What a looping tween does at the end of each play.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again (a "clamp" loop).</summary>
    Restart,
    /// <summary>Play backwards to the start value, then forwards again; each way is one play.</summary>
    PingPong,
}
