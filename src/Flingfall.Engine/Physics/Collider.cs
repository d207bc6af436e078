using System.Numerics;
using Flingfall.Engine.PhysicsCore;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfall.Engine;

/// <summary>
/// A collision volume. It joins the nearest Rigidbody on its object or above it (several colliders make
/// a compound body); without one it is static. Triggers report overlaps instead of colliding.
/// </summary>
public abstract class Collider : Behaviour
{
    [DataField] bool isTrigger;

    internal int id;
    internal Rigidbody? owner;          // null: static
    internal JBody? staticBody;
    internal ColliderShape? shape;
    internal PhysicsSystem? system;
    internal int staticIndex = -1;
    internal int movedStep;
    internal Vector3 lastPosition;
    internal Quaternion lastRotation;
    internal Vector3 builtScale;        // the object's scale when the shape was made
    // a static collider switched off keeps its body and shape out of the world, to come back without garbage
    internal JBody? parkedBody;
    internal ColliderShape? parkedShape;
    internal bool shapeStale;           // its own size or kind changed since the shape was made

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            system?.Contacts.Forget(this);   // a contact turns into an overlap or back: end the old kind first
            isTrigger = value;
            Changed();
        }
    }

    /// <summary>The body this collider moves with; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => system is null ? null : owner;

    public int Layer => GameObject.Layer;

    /// <summary>The collider's own shape and its pose in the object's frame (offsets already scaled).</summary>
    /// <summary>The shape at this scale: <paramref name="reuse"/> made to fit when it is of the right kind, else a new one.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, RigidBodyShape? reuse, out Vector3 offset, out Quaternion rotation);

    /// <summary>Shape data changed: rebuild the body it belongs to before the next step or query.</summary>
    protected void Changed() => system?.ColliderChanged(this);

    protected override void OnEnable() => PhysicsSystem.Of(Engine).AddCollider(this);
    protected override void OnDisable() => system?.RemoveCollider(this);

    // a static collider that starts switched off (a landing ring lit later) has its body and shape made as the
    // scene loads, kept aside, so switching it on in play makes no garbage
    protected override void Awake()
    {
        if (!Enabled) PhysicsSystem.Of(Engine).Prepare(this);
    }

    protected override void OnDestroy() => Engine.FindSystem<PhysicsSystem>()?.Forget(this);

    internal static float Abs(float v) => MathF.Max(MathF.Abs(v), 1e-6f);
}
