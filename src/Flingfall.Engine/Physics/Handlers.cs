namespace Flingfall.Engine;

/// <summary>
/// Collision hooks, delivered after the physics step to behaviours on the collider's object and on its
/// body's object (once if they are the same). A disabled behaviour still hears
/// them, so it can enable itself in response; inactive or destroyed objects do not. The
/// <see cref="Collision"/> is reused between calls: copy what you need to keep.
/// A collider that is disabled or destroyed ends its contacts: the other side gets an exit (with no
/// contact points) with the next batch of hooks (in the same batch when a hook did it), and so does the
/// collider's own object while it stays active.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision) { }
    /// <summary>Every physics step while the colliders touch and are awake.</summary>
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

/// <summary>
/// Trigger hooks, delivered after the physics step to both sides of an overlap: the trigger's object and
/// its body's object hear about the other collider, the other's objects hear about the trigger. A trigger
/// or visitor that is disabled or destroyed gives the other side an exit. Bodies asleep inside a trigger
/// stay inside without stay calls until they move.
/// </summary>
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

/// <summary>
/// A pointer pressed on a collider: a ray from the main camera through the touch meets it first (a pointer
/// caught by UI reaches no collider). Called on the collider's object; the release goes to the same
/// object wherever the pointer is then, saying whether it let go over the collider it pressed.
/// </summary>
public interface IColliderPressHandler
{
    void OnColliderPressed(ColliderPress press) { }
    void OnColliderReleased(ColliderPress press) { }
}
