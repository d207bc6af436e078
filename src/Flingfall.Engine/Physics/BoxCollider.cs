/*
 * Describes a box to the physics engine: both setters call Changed, and CreateShape turns centre,
 * size and scale into a BoxShape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Flingfall.Engine;

/// <summary>An axis-aligned box in the object's frame: centre and full size, both scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    [DataField] Vector3 center;
    [DataField] Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public Vector3 Size { get => size; set { size = value; Changed(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale, RigidBodyShape? reuse, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        rotation = Quaternion.Identity;
        var s = size * scale;
        // Abs floors each side at 1e-6, so zero or mirrored scales still give positive sides: size
        // 2 at scale -3 becomes 6.
        if (reuse is BoxShape box) { box.Size = new JVector(Abs(s.X), Abs(s.Y), Abs(s.Z)); return box; }
        return new BoxShape(Abs(s.X), Abs(s.Y), Abs(s.Z));
    }
}
