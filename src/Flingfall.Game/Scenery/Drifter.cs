using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Scenery;

/// <summary>Sways a backdrop piece slowly along x around where the scene put it (clouds).</summary>
public sealed class Drifter : Behaviour
{
    /// <summary>Units per second at the middle of the sway.</summary>
    public float speed = 0.3f;
    /// <summary>Half the sway's length.</summary>
    public float range = 5f;

    Vector3 home;
    float phase;

    protected override void Start()
    {
        home = Transform.LocalPosition;
        // each cloud starts somewhere else in its sway so a row of them never moves in step
        phase = (home.X * 0.37f + home.Z * 0.11f) % MathF.Tau;
    }

    protected override void Update()
    {
        if (range <= 0f) return;
        float w = speed / range;
        float t = Time.GameTime * w + phase;
        Transform.LocalPosition = home + new Vector3(MathF.Sin(t) * range, 0f, 0f);
    }
}
