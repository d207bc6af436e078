using System.Numerics;
using Flingfall.Engine.PhysicsCore;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfall.Engine;

/// <summary>
/// Ties this object's Rigidbody to <see cref="ConnectedBody"/> (or to the world when none). Anchor and axis
/// are in this object's frame, the connected anchor in the connected body's frame. The pose the joint is
/// first built in is its rest pose: rebuilding (a body switching kinematic, a body re-enabled) keeps it.
/// </summary>
public abstract class Joint : Behaviour
{
    [DataField] Rigidbody? connectedBody;
    [DataField] Vector3 anchor;
    [DataField] Vector3 axis = Vector3.UnitX;
    [DataField] bool autoConfigureConnectedAnchor = true;
    [DataField] Vector3 connectedAnchor;
    [DataField] float breakForce = float.PositiveInfinity;
    [DataField] float breakTorque = float.PositiveInfinity;
    [DataField] bool enableCollision;

    internal PhysicsSystem? system;
    internal Rigidbody? ownBody;
    internal Rigidbody? builtConnected;
    internal bool built;
    internal bool dirty;
    internal bool ignoringPair;
    internal bool removing;
    bool hasRest;
    bool anchorConfigured;
    Quaternion restRelative;     // own body's rotation in the connected body's frame at rest

    public Rigidbody? ConnectedBody { get => connectedBody; set { if (connectedBody == value) return; connectedBody = value; Rebuild(forgetRest: true); } }
    public Vector3 Anchor { get => anchor; set { anchor = value; Rebuild(); } }
    public Vector3 Axis { get => axis; set { axis = value; Rebuild(); } }
    public bool AutoConfigureConnectedAnchor { get => autoConfigureConnectedAnchor; set { autoConfigureConnectedAnchor = value; Rebuild(); } }
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set { connectedAnchor = value; if (!autoConfigureConnectedAnchor) Rebuild(); }
    }
    /// <summary>
    /// This body's rotation in the connected body's frame (the world's when there is none) about which the
    /// limits are measured: the pose the joint is first built in unless set. A joint taken apart and made
    /// again keeps its limits where they were by carrying this over; setting the connected body forgets it.
    /// </summary>
    public Quaternion RestRotation
    {
        get => hasRest ? restRelative : CurrentRelative();
        set { restRelative = Quaternion.Normalize(value); hasRest = true; Rebuild(); }
    }

    Quaternion CurrentRelative()
    {
        var other = Connected;
        var q1 = other is not null && other != GetComponent<Rigidbody>() ? other.Transform.Rotation : Quaternion.Identity;
        return Quaternion.Normalize(Quaternion.Inverse(q1) * Transform.Rotation);
    }

    public float BreakForce { get => breakForce; set => breakForce = value; }
    public float BreakTorque { get => breakTorque; set => breakTorque = value; }
    public bool EnableCollision { get => enableCollision; set { enableCollision = value; Rebuild(); } }

    /// <summary>The world position of the anchor on this body.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(anchor);

    /// <summary>The world position of the anchor on the connected body (or in the world).</summary>
    public Vector3 WorldConnectedAnchor =>
        connectedBody is { } cb && EngineObject.IsAlive(cb) ? cb.Transform.TransformPoint(connectedAnchor) : connectedAnchor;

    protected override void OnEnable() => PhysicsSystem.Of(Engine).AddJoint(this);
    protected override void OnDisable() => system?.RemoveJoint(this);

    void Rebuild(bool forgetRest = false)
    {
        if (forgetRest) hasRest = anchorConfigured = false;
        if (system is not null) system.MarkJointDirty(this);
    }

    internal Rigidbody? Connected => connectedBody is { } cb && EngineObject.IsAlive(cb) ? cb : null;

    /// <summary>Creates the constraints; false while a body is missing.</summary>
    internal bool Build(World world)
    {
        var own = GetComponent<Rigidbody>();
        if (own?.body is null) return false;
        var other = Connected;
        if (other == own) other = null;   // joined to itself: hold it in the world instead
        if (other is not null && other.body is null) return false;
        JBody b2 = own.body;
        JBody b1 = other?.body ?? world.NullBody;

        var p1 = b1.Position.N();
        var q1 = b1.Orientation.N();
        var p2 = b2.Position.N();
        var q2 = b2.Orientation.N();
        var anchorWorld = Transform.TransformPoint(anchor);
        var local2 = Vector3.Transform(anchorWorld - p2, Quaternion.Inverse(q2));
        if (!hasRest)
        {
            restRelative = Quaternion.Normalize(Quaternion.Inverse(q1) * q2);
            hasRest = true;
        }
        if (!anchorConfigured)
        {
            anchorConfigured = true;
            if (autoConfigureConnectedAnchor)
                connectedAnchor = other is not null ? other.Transform.InverseTransformPoint(anchorWorld) : anchorWorld;
        }
        var anchorOn1 = other is not null ? other.Transform.TransformPoint(connectedAnchor) : connectedAnchor;
        var local1 = Vector3.Transform(anchorOn1 - p1, Quaternion.Inverse(q1));

        // build in the rest pose (own body put where the joint holds it), then put the body back
        var restQ = Quaternion.Normalize(q1 * restRelative);
        var pivot = p1 + Vector3.Transform(local1, q1);
        var restP = pivot - Vector3.Transform(local2, restQ);
        var axisWorld = Vector3.Transform(SafeAxis(axis), restQ);
        bool moved = Vector3.DistanceSquared(restP, p2) > 1e-12f || MathUtil.Angle(restQ, q2) > 1e-4f;
        if (moved) { b2.Position = restP.J(); b2.Orientation = restQ.J(); }
        CreateConstraints(world, b1, b2, pivot, axisWorld, restQ);
        if (moved) { b2.Position = p2.J(); b2.Orientation = q2.J(); }

        ownBody = own;
        builtConnected = other;
        built = true;
        return true;
    }

    internal static Vector3 SafeAxis(Vector3 a) => a.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(a);

    private protected abstract void CreateConstraints(World world, JBody b1, JBody b2, Vector3 pivot, Vector3 axisWorld, Quaternion ownRotation);
    internal abstract void RemoveConstraints(World world);
    /// <summary>Force and torque the joint held during the last step.</summary>
    internal abstract void Load(float dt, out float force, out float torque);
    /// <summary>The constraint that holds the two anchors together, while built.</summary>
    internal abstract BallSocket? Socket { get; }

    /// <summary>
    /// Closes what is left of the anchor gap after the solver, moving the bodies in inverse-mass
    /// proportion. Hard hits (a limb against a wall with the whole body behind it) otherwise stretch
    /// joints by several centimetres for a few steps. Writes the raw pose so contact caches survive.
    /// </summary>
    internal float Project(float tolerance)
    {
        if (Socket is not { IsValid: true } s) return 0;
        var gap = s.Anchor1.N() - s.Anchor2.N();
        float len = gap.Length();
        if (len <= tolerance) return len;
        var b1 = s.Body1;
        var b2 = s.Body2;
        float w1 = b1.MotionType == Jitter2.Dynamics.MotionType.Dynamic ? 1f / b1.Mass : 0f;
        float w2 = b2.MotionType == Jitter2.Dynamics.MotionType.Dynamic ? 1f / b2.Mass : 0f;
        if (w1 + w2 <= 0) return len;
        var move = gap * ((len - tolerance) / len / (w1 + w2));
        if (w1 > 0) b1.Data.Position = (b1.Data.Position.N() - move * w1).J();
        if (w2 > 0) b2.Data.Position = (b2.Data.Position.N() + move * w2).J();
        return len;
    }

    private protected void Tagged(Constraint c) => c.Tag = this;

    internal static void RemoveIfValid(World world, Constraint? c)
    {
        if (c is not null && c.IsValid) world.Remove(c);
    }

    internal static float Length(JVector v) => v.N().Length();
}
