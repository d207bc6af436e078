/*
 * Answers ray, sphere-sweep and overlap queries from Jitter's dynamic tree of shapes. A query that
 * goes ahead passes through Begin, which applies pending shape changes and stores the mask and
 * trigger choice in fields. The Accept filters read those fields while shapes are being tested, so
 * one query has to finish before the next starts on the same instance. RaycastAll and
 * OverlapSphere also share one candidate list, filled by bounds and then tested shape by shape.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Flingfall.Engine.PhysicsCore;

/// <summary>Ray, sphere-sweep and overlap queries against the world's colliders, without garbage.</summary>
internal sealed class PhysicsQueries
{
    readonly PhysicsSystem system;
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly List<IDynamicTreeProxy> candidates = new(64);
    int mask;
    bool triggers;

    public bool HitTriggersByDefault = true;

    public PhysicsQueries(PhysicsSystem system)
    {
        this.system = system;
        // The delegates are made once here, because passing Accept directly would allocate one for
        // each cast.
        rayPre = Accept;
        sweepPre = Accept;
    }

    void Begin(int layerMask, TriggerHits q)
    {
        system.Flush();
        mask = layerMask;
        triggers = q switch { TriggerHits.Include => true, TriggerHits.Ignore => false, _ => HitTriggersByDefault };
    }

    /// <summary>Shared start of every cast: false for no direction or no reach; else the unit direction and the reach.</summary>
    bool StartCast(Vector3 direction, float maxDistance, int layerMask, TriggerHits q, out Vector3 unit, out float reach)
    {
        unit = default;
        reach = 0;
        float len = direction.Length();
        // The negated comparison also refuses a NaN reach, along with zero and negative ones.
        if (len < 1e-12f || !(maxDistance > 0)) return false;
        Begin(layerMask, q);
        unit = direction / len;
        // The tree gets a large finite number in place of infinity; RaycastAll compares with
        // maxDistance itself, where infinity works.
        reach = float.IsFinite(maxDistance) ? maxDistance : 1e30f;
        return true;
    }

    bool Accept(IDynamicTreeProxy proxy) => proxy is ColliderShape s && Accept(s.Collider);

    /// <summary>
    /// RemoveCollider sets the collider's system to null, which fails the first test. Layer 3 is
    /// tested as bit value 8, so a mask of 8 accepts layer 3 alone.
    /// </summary>
    bool Accept(Collider c) => c.system == system && (mask & (1 << c.GameObject.Layer)) != 0 && (triggers || !c.IsTrigger);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, TriggerHits q, out RayHit hit)
    {
        hit = default;
        if (!StartCast(direction, maxDistance, layerMask, q, out var d, out float max)) return false;
        if (!system.World.DynamicTree.RayCast(origin.J(), d.J(), max, rayPre, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not ColliderShape s) return false;
        hit = new RayHit { Point = origin + d * lambda, Normal = normal.N(), Distance = lambda, Collider = s.Collider };
        return true;
    }

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/>; returns how many.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, TriggerHits q, Span<RayHit> results)
    {
        if (results.Length == 0 || !StartCast(direction, maxDistance, layerMask, q, out var d, out _)) return 0;
        var jo = origin.J();
        var jd = d.J();
        candidates.Clear();
        system.World.DynamicTree.Query(candidates, jo, jd);
        int n = 0;
        foreach (var proxy in candidates)
        {
            if (proxy is not ColliderShape s || !Accept(s.Collider)) continue;
            // The direction has unit length, so lambda is a distance and can be compared with
            // maxDistance.
            if (!s.RayCast(jo, jd, out var normal, out var lambda) || lambda > maxDistance) continue;
            var h = new RayHit { Point = origin + d * lambda, Normal = normal.N(), Distance = lambda, Collider = s.Collider };
            // Once the buffer is full its last entry is the farthest one kept: a nearer hit takes
            // its place and a farther one is dropped.
            if (n < results.Length) results[n++] = h;
            else if (lambda < results[n - 1].Distance) results[n - 1] = h;
            else continue;
            // The entries before the new one are already sorted, so it only has to sink to its
            // place: 2, 5, 9 with 4 added becomes 2, 4, 5, 9.
            for (int i = n - 1; i > 0 && results[i].Distance < results[i - 1].Distance; i--)
                (results[i], results[i - 1]) = (results[i - 1], results[i]);
        }
        // Emptied so the list does not keep removed shapes alive until the next query.
        candidates.Clear();
        return n;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, TriggerHits q, out RayHit hit)
    {
        hit = default;
        if (!StartCast(direction, maxDistance, layerMask, q, out var d, out float max)) return false;
        if (!system.World.DynamicTree.SweepCastSphere(radius, origin.J(), d.J(), max, sweepPre, null,
                out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
        if (proxy is not ColliderShape s) return false;
        // the sweep's normal points from the sphere into what it met; ours points back out of it
        hit = new RayHit { Point = pointB.N(), Normal = -normal.N(), Distance = lambda, Collider = s.Collider };
        return true;
    }

    /// <summary>Colliders overlapping the sphere into <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, TriggerHits q, Span<Collider> results, bool firstOnly = false)
    {
        Begin(layerMask, q);
        var box = new JBoundingBox((center - new Vector3(radius)).J(), (center + new Vector3(radius)).J());
        candidates.Clear();
        system.World.DynamicTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        int n = 0;
        foreach (var proxy in candidates)
        {
            if (proxy is not ColliderShape s || !Accept(s.Collider) || s.RigidBody is not { } body) continue;
            var orientation = body.Orientation;
            // The sphere stands at the origin in this test, so the body's position is given
            // relative to its centre.
            var position = (body.Position.N() - center).J();
            RigidBodyShape shape = s;
            if (!NarrowPhase.Overlap(sphere, shape, orientation, position)) continue;
            // Counts without writing, so it works with an empty buffer; otherwise the count stops
            // at the buffer's length.
            if (firstOnly) { n = 1; break; }
            if (n < results.Length) results[n++] = s.Collider;
        }
        candidates.Clear();
        return n;
    }
}
