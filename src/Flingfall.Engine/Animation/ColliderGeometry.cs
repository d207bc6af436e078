/*
 * Decides whether two colliders touch or nearly touch without asking the physics engine. Near
 * reduces each collider to a segment and radius through TryCapsule, then compares the gap
 * SegmentDistance finds between the segments with the summed radii plus a slack. Nothing is stored
 * between calls.
 */
using System.Numerics;

namespace Flingfall.Engine;

/// <summary>Colliders as world-space capsules (a segment and a radius), for cheap nearness tests.</summary>
internal static class ColliderGeometry
{
    public static bool Near(Collider a, Collider b, float slack)
    {
        // A collider that is no sphere, capsule or box has no capsule form, so its pair counts as
        // not near.
        if (!TryCapsule(a, out var a0, out var a1, out float ra) || !TryCapsule(b, out var b0, out var b1, out float rb)) return false;
        return SegmentDistance(a0, a1, b0, b1) <= ra + rb + slack;
    }

    static bool TryCapsule(Collider c, out Vector3 p0, out Vector3 p1, out float radius)
    {
        var t = c.Transform;
        // A capsule has one radius, so under uneven scale the largest axis sets it.
        float s = MathF.Max(t.LossyScale.X, MathF.Max(t.LossyScale.Y, t.LossyScale.Z));
        switch (c)
        {
            case SphereCollider sc:
                p0 = p1 = t.TransformPoint(sc.Center);
                radius = sc.Radius * s;
                return true;
            case CapsuleCollider cc:
            {
                var axis = cc.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                // Height includes the round caps: height 2 and radius 0.5 leave a half segment of
                // 0.5. A height under two radii collapses to a sphere.
                float half = MathF.Max(0, cc.Height * 0.5f - cc.Radius);
                p0 = t.TransformPoint(cc.Center - axis * half);
                p1 = t.TransformPoint(cc.Center + axis * half);
                radius = cc.Radius * s;
                return true;
            }
            case BoxCollider bc:
            {
                // the longest side as the segment, the larger of the other two half sides as the radius
                var e = bc.Size * 0.5f;
                Vector3 axis; float half, r;
                if (e.X >= e.Y && e.X >= e.Z) { axis = Vector3.UnitX; half = e.X; r = MathF.Max(e.Y, e.Z); }
                else if (e.Y >= e.Z) { axis = Vector3.UnitY; half = e.Y; r = MathF.Max(e.X, e.Z); }
                else { axis = Vector3.UnitZ; half = e.Z; r = MathF.Max(e.X, e.Y); }
                // The caps add r back at each end: half sides 0.1, 0.3, 0.15 give half 0.15 and
                // radius 0.15, still reaching 0.3.
                half = MathF.Max(0, half - r);
                p0 = t.TransformPoint(bc.Center - axis * half);
                p1 = t.TransformPoint(bc.Center + axis * half);
                radius = r * s;
                return true;
            }
        }
        p0 = p1 = default; radius = 0;
        return false;
    }

    /// <summary>Closest distance between segments p0-p1 and q0-q1.</summary>
    public static float SegmentDistance(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1)
    {
        var d1 = p1 - p0; var d2 = q1 - q0; var r = p0 - q0;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // a and e are squared lengths; these guards keep point-like segments, such as spheres, out
        // of the divisions below.
        if (a <= 1e-9f && e <= 1e-9f) return r.Length();
        if (a <= 1e-9f) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-9f) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float den = a * e - b * b;
                // Parallel segments make den vanish; any s will do, since t follows from it.
                s = den > 1e-9f ? Math.Clamp((b * f - c * e) / den, 0, 1) : 0;
                t = (b * s + f) / e;
                // Clamping t moves the point on q, so s is solved again for that end.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        return Vector3.Distance(p0 + d1 * s, q0 + d2 * t);
    }
}
