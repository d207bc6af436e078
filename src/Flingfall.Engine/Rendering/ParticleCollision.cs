using System.Numerics;

namespace Flingfall.Engine;

/// <summary>What a particle ran into.</summary>
public readonly record struct ParticleHit(Vector3 Point, Vector3 Normal, GameObject Object);

/// <summary>
/// The world's colliders as particles see them: by default the physics world's
/// (<see cref="RenderWorld.CollisionQuery"/>); tests and tools may put their own in.
/// </summary>
public interface IParticleCollisionQuery
{
    /// <summary>First collider on the layers of <paramref name="layerMask"/> met by the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    bool Cast(Vector3 from, Vector3 to, int layerMask, out ParticleHit hit);

    /// <summary>A particle of <paramref name="system"/> hit <paramref name="hit"/>.Object: tell that object's behaviours.</summary>
    void Report(ParticleSystem system, in ParticleHit hit);
}
