namespace Flingfall.Engine;

/// <summary>
/// Collision hooks, delivered after the physics step to behaviours on the collider's object and on its
/// body's object. The <see cref="Collision"/> is reused between calls: copy what you need to keep.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision) { }
    /// <summary>Every physics step while the colliders touch and are awake.</summary>
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

/// <summary>Trigger hooks, delivered after the physics step to both sides of a trigger overlap.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>Called by a particle system whose particles hit this object (the renderer's particles use the physics queries).</summary>
public interface IParticleCollisionHandler
{
    void OnParticleCollision(GameObject other);
}

/// <summary>Called on a joint's object when the joint breaks, just before the joint is destroyed.</summary>
public interface IJointBreakHandler
{
    void OnJointBreak(float breakForce);
}
