using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>A gentle up-and-down hover for a rocket on display.</summary>
public sealed class ShipWoogle : Behaviour
{
    /// <summary>Radians per second.</summary>
    public float frequency = 2f;
    public float amplitude = 0.1f;
    public Vector3 initialPos;

    protected override void Start() => initialPos = Transform.Position;

    protected override void Update() =>
        Transform.Position = initialPos + new Vector3(0, MathF.Sin(Time.GameTime * frequency) * amplitude, 0);
}
