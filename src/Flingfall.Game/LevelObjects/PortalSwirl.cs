using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Turns its object steadily about its own axis; with local-space particles this makes the portal's swirl.</summary>
public sealed class PortalSwirl : Behaviour
{
    public Vector3 axis = Vector3.UnitZ;
    public float degreesPerSecond = 120f;

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degreesPerSecond * MathUtil.Deg2Rad * Time.DeltaTime);
}
