using Flingfall.Engine;

namespace Flingfall.Game.Scenery;

/// <summary>
/// A column of repeating pieces under a view that climbs for ever (the runner's course and its backdrop):
/// a child that falls more than <see cref="behind"/> below the followed object moves up by whole
/// <see cref="period"/>s, so a handful of pieces laid out one period long never run out.
/// </summary>
public sealed class EndlessStrip : Behaviour
{
    public GameObject? follow;
    /// <summary>Length of the whole column, the distance a piece jumps.</summary>
    public float period = 40f;
    /// <summary>How far below the followed object a piece's origin may fall before it jumps.</summary>
    public float behind = 20f;

    protected override void LateUpdate()
    {
        if (follow is null || period <= 0f) return;
        float limit = follow.Transform.Position.Y - behind;
        var pieces = Transform.Children;
        for (int i = 0; i < pieces.Count; i++)
        {
            var t = pieces[i];
            var p = t.Position;
            if (p.Y >= limit) continue;
            p.Y += period * MathF.Ceiling((limit - p.Y) / period);
            t.Position = p;
        }
    }
}
