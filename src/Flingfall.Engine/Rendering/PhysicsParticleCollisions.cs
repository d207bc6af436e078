namespace Flingfall.Engine;

/// <summary>
/// Particles against the physics world's colliders (triggers excluded): a ray along each particle's
/// step, and hits told to both sides through <see cref="IParticleCollisionHandler"/>.
/// </summary>
internal sealed class PhysicsParticleCollisions(Engine engine) : IParticleCollisionQuery
{
    public bool Cast(System.Numerics.Vector3 from, System.Numerics.Vector3 to, int layerMask, out ParticleHit hit)
    {
        hit = default;
        var d = to - from;
        float len = d.Length();
        if (len < 1e-7f) return false;
        var physics = PhysicsSystem.Of(engine);
        if (!physics.Queries.Raycast(from, d / len, len, layerMask, TriggerHits.Ignore, out var rh) || rh.Collider is null) return false;
        hit = new ParticleHit(rh.Point, rh.Normal, rh.Collider.GameObject);
        return true;
    }

    public void Report(ParticleSystem system, in ParticleHit hit)
    {
        engine.MakeCurrent();
        Physics.SendParticleCollision(system.GameObject, hit.Object);
    }
}
