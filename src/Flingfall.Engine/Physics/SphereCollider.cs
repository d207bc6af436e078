/*
 * Turns a centre and radius into a Jitter sphere shape, resizing the shape passed in when that is
 * already a sphere.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Flingfall.Engine;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [DataField] Vector3 center;
    [DataField] float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale, RigidBodyShape? reuse, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        rotation = Quaternion.Identity;
        // A sphere cannot stretch per axis, so the largest absolute scale wins: scale (1, -3, 2)
        // with radius 0.5 gives radius 1.5.
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        if (reuse is SphereShape sphere) { sphere.Radius = Abs(radius * s); return sphere; }
        return new SphereShape(Abs(radius * s));
    }
}
