using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Scenery;

/// <summary>Turns its object about an axis and bobs it up and down (logos, gems).</summary>
public sealed class Spinner : Behaviour
{
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 90f;
    public float bobHeight = 0.25f;
    public float bobSpeed = 2f;

    Vector3 origin;

    protected override void Start() => origin = Transform.LocalPosition;

    protected override void Update()
    {
        Transform.Rotate(axis, degreesPerSecond * Time.DeltaTime);
        Transform.LocalPosition = origin + new Vector3(0, MathF.Sin(Time.GameTime * bobSpeed) * bobHeight, 0);
    }
}
