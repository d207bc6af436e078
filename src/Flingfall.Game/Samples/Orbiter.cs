/*
 * Places the object each frame from absolute game time around the point stored in Start, so no
 * drift builds up.
 */
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Samples;

/// <summary>Flies a figure-of-eight around where it started (shows trails off).</summary>
public sealed class Orbiter : Behaviour
{
    public Vector2 radius = new(5f, 1.5f);
    public float speed = 1.2f;
    Vector3 centre;

    protected override void Start() => centre = Transform.Position;

    protected override void Update()
    {
        float t = Time.GameTime * speed;
        // Y swings twice per x swing, which crosses the path into an eight.
        Transform.Position = centre + new Vector3(MathF.Sin(t) * radius.X, MathF.Sin(t * 2) * radius.Y, MathF.Cos(t) * radius.X * 0.3f);
    }
}
