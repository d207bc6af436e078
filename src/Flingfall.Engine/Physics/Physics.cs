using Flingfall.Engine.PhysicsCore;
using System.Numerics;

namespace Flingfall.Engine;

/// <summary>Facade over the running engine's physics world: gravity, queries and pair filtering.</summary>
public static class Physics
{
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~0;

    static PhysicsSystem S => PhysicsSystem.Of(Engine.Require());

    public static Vector3 Gravity { get => S.Gravity; set => S.Gravity = value; }

    /// <summary>Whether queries with <see cref="TriggerHits.Default"/> hit triggers (default true).</summary>
    public static bool QueriesHitTriggers { get => S.Queries.HitTriggersByDefault; set => S.Queries.HitTriggersByDefault = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerHits triggerHits = TriggerHits.Default) =>
        S.Queries.Raycast(origin, direction, maxDistance, layerMask, triggerHits, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerHits triggerHits = TriggerHits.Default) =>
        S.Queries.Raycast(origin, direction, maxDistance, layerMask, triggerHits, out _);

    /// <summary>Every hit along the ray into the caller's buffer, nearest first; returns how many.</summary>
    public static int RaycastInto(Vector3 origin, Vector3 direction, Span<RayHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerHits triggerHits = TriggerHits.Default) =>
        S.Queries.RaycastAll(origin, direction, maxDistance, layerMask, triggerHits, results);

    /// <summary>Every hit along the ray, nearest first (allocates; prefer <see cref="RaycastInto"/> in a loop).</summary>
    public static RayHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerHits triggerHits = TriggerHits.Default)
    {
        var buffer = new RayHit[Math.Max(16, S.ColliderCount)];
        int n = S.Queries.RaycastAll(origin, direction, maxDistance, layerMask, triggerHits, buffer);
        return buffer.AsSpan(0, n).ToArray();
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerHits triggerHits = TriggerHits.Default) =>
        S.Queries.SphereCast(origin, radius, direction, maxDistance, layerMask, triggerHits, out hit);

    /// <summary>Colliders overlapping the sphere into the caller's buffer; returns how many.</summary>
    public static int OverlapSphereInto(Vector3 position, float radius, Span<Collider> results, int layerMask = AllLayers,
        TriggerHits triggerHits = TriggerHits.Default) =>
        S.Queries.OverlapSphere(position, radius, layerMask, triggerHits, results);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        TriggerHits triggerHits = TriggerHits.Default)
    {
        var buffer = new Collider[Math.Max(16, S.ColliderCount)];
        int n = S.Queries.OverlapSphere(position, radius, layerMask, triggerHits, buffer);
        return buffer.AsSpan(0, n).ToArray();
    }

    /// <summary>Whether anything on the mask overlaps the sphere (what particle collisions test against).</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        TriggerHits triggerHits = TriggerHits.Default) =>
        S.Queries.OverlapSphere(position, radius, layerMask, triggerHits, Span<Collider>.Empty, firstOnly: true) > 0;

    /// <summary>
    /// For particle systems: tells the hit object's behaviours (with the particle system's object) and the
    /// particle system's behaviours (with the hit object) through <see cref="IParticleCollisionHandler"/>.
    /// </summary>
    public static void SendParticleCollision(GameObject particleSystem, GameObject hit)
    {
        ParticleHit(hit, particleSystem);
        if (hit != particleSystem) ParticleHit(particleSystem, hit);
    }

    static void ParticleHit(GameObject receiver, GameObject other)
    {
        if (!EngineObject.IsAlive(receiver) || !receiver.ActiveInHierarchy) return;
        var comps = receiver.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IParticleCollisionHandler h || comps[i] is not Behaviour b || b.IsDestroyed) continue;
            try { h.OnParticleCollision(other); }
            catch (Exception e) { receiver.Engine.ReportHookError(b, "OnParticleCollision", e); }
        }
    }

    /// <summary>Stops (or restarts) contacts between two colliders, e.g. ragdoll bones and the character's own capsule.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => S.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => S.GetIgnoreCollision(a, b);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !Engine.Require().Project.LayersCollide(layer1, layer2);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        Engine.Require().Project.SetLayersCollide(layer1, layer2, !ignore);
}
