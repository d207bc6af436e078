using System.Numerics;
using Flingfall.Engine.PhysicsCore;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Flingfall.Engine;

/// <summary>The convex hull of a point list in the object's frame (scaled with the object).</summary>
public sealed class ConvexMeshCollider : Collider
{
    [DataField] Vector3[] points = Array.Empty<Vector3>();

    public Vector3[] Points { get => points; set { points = value ?? Array.Empty<Vector3>(); Changed(); } }

    internal override RigidBodyShape CreateShape(Vector3 scale, RigidBodyShape? reuse, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        if (points.Length < 4) return new SphereShape(0.01f);   // not a volume: keep a speck so the body stays valid
        var verts = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++) verts[i] = (points[i] * scale).J();
        return new PointCloudShape(verts);
    }
}
