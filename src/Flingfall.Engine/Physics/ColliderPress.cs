using System.Numerics;

namespace Flingfall.Engine;

/// <summary>What a press handler learns. One per pointer, reused from press to press: copy what you keep.</summary>
public sealed class ColliderPress
{
    /// <summary>The finger id of the touch (the mouse is 0).</summary>
    public int PointerId { get; internal set; }
    /// <summary>Screen position in pixels (origin bottom-left): where it pressed, then where it let go (or was last seen).</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>The collider the press landed on.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>Where the press ray met the collider.</summary>
    public RayHit Hit { get; internal set; }
    /// <summary>On release: let go over the collider it pressed, not over UI (a finished tap). False on press.</summary>
    public bool ReleasedOver { get; internal set; }
}
