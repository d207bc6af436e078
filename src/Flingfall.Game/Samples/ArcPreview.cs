using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Samples;

/// <summary>Lays its line along the path of a body thrown from the object with a launch velocity.</summary>
public sealed class ArcPreview : Behaviour
{
    public Vector3 velocity = new(5f, 8f, 0f);
    public float gravity = -9.81f;
    public int points = 20;
    public float step = 0.07f;
    /// <summary>Degrees the throw swings back and forth (0: still).</summary>
    public float sway = 6f;

    LineRenderer? line;

    protected override void Awake()
    {
        line = GetComponent<LineRenderer>();
        if (line is not null) line.PositionCount = points;
    }

    protected override void Update()
    {
        if (line is null) return;
        var p = Transform.Position;
        float a = MathF.Sin(Time.GameTime * 1.3f) * sway * MathUtil.Deg2Rad;
        var v = new Vector3(velocity.X * MathF.Cos(a) - velocity.Y * MathF.Sin(a), velocity.X * MathF.Sin(a) + velocity.Y * MathF.Cos(a), 0);
        for (int i = 0; i < points; i++)
        {
            float t = step * (i + 1);
            line.SetPosition(i, new Vector3(p.X + v.X * t, p.Y + v.Y * t + 0.5f * gravity * t * t, p.Z));
        }
    }
}
