/*
 * Wraps a Jitter2 body so that its settings outlive it: each setter stores the value in a field
 * and, when a simulated body exists, passes it on as well. Enabling the behaviour hands it to the
 * PhysicsSystem; CreateBody then loads the stored settings and velocities into a Jitter body, and
 * ReleaseBody saves the velocities and lets go of it. Continuous forces and torques gather in
 * fields until the next step, while impulses and velocity changes alter the body's velocity at
 * once. Shape and centre of mass changes are only reported to the system, so code that reads the
 * centre of mass or the inertia calls Flush first.
 */
using System.Numerics;
using Flingfall.Engine.PhysicsCore;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfall.Engine;

/// <summary>
/// A simulated body. It follows its transform when game code moves it and writes its pose back to the
/// transform after each physics step. Velocities are world space (angular in radians per second);
/// drags are per second and do not depend on the step length.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [DataField] float mass = 1f;
    [DataField] float drag;
    [DataField] float angularDrag = 0.05f;
    [DataField] bool useGravity = true;
    [DataField] bool isKinematic;
    [DataField] BodyFreeze constraints;
    [DataField] bool detectCollisions = true;
    [DataField] CollisionChecks collisionChecks;

    internal int id;
    internal JBody? body;
    internal PhysicsSystem? system;
    internal readonly List<Collider> colliders = new();
    internal readonly List<Joint> joints = new();   // joints on this body or connected to it
    internal bool shapesDirty;
    internal Vector3 com;                 // centre of mass in the transform's (unscaled) frame
    Vector3? comOverride;
    Vector3? inertiaOverride;
    Quaternion inertiaRotationOverride = Quaternion.Identity;
    internal Vector3 force, torque;       // world, accumulated until the next step
    /// <summary>
    /// targetPosition and targetRotation mean something only while this is true; MovePosition and
    /// MoveRotation set all three together.
    /// </summary>
    internal bool hasTarget;
    internal Vector3 targetPosition;
    internal Quaternion targetRotation;
    internal Vector3 lastPosition;
    internal Quaternion lastRotation;
    internal int depth;
    internal Vector3 stepVelocity, stepAngularVelocity;   // as they were when the last step began
    /// <summary>
    /// Not kept in step with a live body: impulses and the simulation change only the body's own
    /// values, which the getters then read. ReleaseBody refreshes these copies.
    /// </summary>
    Vector3 velocity, angularVelocity;    // kept while there is no simulated body yet

    // ---- data ----

    public float Mass
    {
        get => mass;
        // The floor keeps mass above zero because the impulse mode of AddForce divides by it;
        // setting 0 stores 1e-7.
        set { mass = MathF.Max(value, 1e-7f); if (body is not null) ApplyMass(); }
    }

    /// <summary>
    /// Negative values become 0; a negative drag would turn into negative damping in ApplyDamping
    /// and speed the body up.
    /// </summary>
    public float Drag { get => drag; set { drag = MathF.Max(0, value); ApplyDamping(); } }
    public float AngularDrag { get => angularDrag; set { angularDrag = MathF.Max(0, value); ApplyDamping(); } }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body is not null) body.AffectedByGravity = value; }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            // Setting the same value again must do nothing, since the code below drops a pending
            // move target and wakes the body.
            if (isKinematic == value) return;
            isKinematic = value;
            hasTarget = false;
            if (body is null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            // A body turned kinematic stops dead instead of coasting on its old velocity. Going
            // back to dynamic leaves the velocity as it is.
            if (value) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
            body.SetActivationState(true);
            system!.JointsNeedRebuild(this);
        }
    }

    public BodyFreeze Constraints
    {
        get => constraints;
        set { constraints = value; if (body is not null) body.AllowedMotion = ToMotionAxes(value); }
    }

    public bool FreezeRotation
    {
        // True only when all three rotation axes are frozen: X and Y alone give 16 + 32 = 48, not
        // 112, so the answer is false. Setting false clears all three bits, also ones set singly
        // through Constraints, and leaves the position bits alone.
        get => (constraints & BodyFreeze.FreezeRotation) == BodyFreeze.FreezeRotation;
        set => Constraints = value ? constraints | BodyFreeze.FreezeRotation : constraints & ~BodyFreeze.FreezeRotation;
    }

    public bool DetectCollisions
    {
        get => detectCollisions;
        set
        {
            if (detectCollisions == value) return;
            detectCollisions = value;
            // Contacts already cached were found under the old setting, so they are dropped, and
            // the body is woken so that a resting one is simulated again.
            if (body is not null) { body.ClearContactCache(); body.SetActivationState(true); }
        }
    }

    public CollisionChecks CollisionChecks
    {
        get => collisionChecks;
        set { collisionChecks = value; if (body is not null) body.EnableCcd = value == CollisionChecks.Continuous; }
    }

    // ---- state ----

    public Vector3 Velocity
    {
        get => body is null ? velocity : body.Velocity.N();
        set
        {
            // Frozen axes are zeroed before storing: with FreezePositionX, (3, 2, 0) becomes (0,
            // 2, 0).
            velocity = MaskLinear(value);
            if (body is null) return;
            body.Velocity = velocity.J();
            // Assigning zero does not wake a sleeping body, so code may write zero repeatedly
            // without keeping it awake.
            if (value != Vector3.Zero) body.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get => body is null ? angularVelocity : body.AngularVelocity.N();
        set
        {
            angularVelocity = MaskAngular(value);
            if (body is null) return;
            body.AngularVelocity = angularVelocity.J();
            if (value != Vector3.Zero) body.SetActivationState(true);
        }
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>The pose of the transform the body drives (its pivot, not its centre of mass).</summary>
    public Vector3 Position
    {
        get
        {
            if (body is null) return Transform.Position;
            system!.Flush();
            // The Jitter body sits at the centre of mass, so the rotated offset is taken off to
            // get the pivot. With com (0, 1, 0) and the body at (0, 5, 0), the pivot is (0, 4, 0)
            // when upright and (0, 6, 0) after a half turn about Z. Flush comes first because com
            // and the body's position must belong to the same state.
            return body.Position.N() - Vector3.Transform(com, body.Orientation.N());
        }
        set
        {
            // The transform is written first because it holds the pose asked for; Teleport then
            // deals with the simulated body.
            Transform.Position = value;
            if (body is null) return;
            system!.Teleport(this);
        }
    }

    public Quaternion Rotation
    {
        get => body is null ? Transform.Rotation : body.Orientation.N();
        set
        {
            Transform.Rotation = value;
            if (body is null) return;
            system!.Teleport(this);
        }
    }

    /// <summary>Centre of mass in the object's frame; computed from the colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get { system?.Flush(); return com; }
        // Stores only the override and reports the change. com is not written here, which is why
        // the getter flushes before reading it.
        set { comOverride = value; MarkShapesDirty(); }
    }

    public void ResetCenterOfMass() { comOverride = null; MarkShapesDirty(); }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (body is null) return Transform.TransformPoint(com);
            system!.Flush();
            return body.Position.N();
        }
    }

    /// <summary>Principal moments of inertia (diagonal in the frame of <see cref="InertiaTensorRotation"/>).</summary>
    public Vector3 InertiaTensor
    {
        get { PrincipalInertia(out var d, out _); return d; }
        set { inertiaOverride = value; if (body is not null) ApplyMass(); }
    }

    public Quaternion InertiaTensorRotation
    {
        get { PrincipalInertia(out _, out var r); return r; }
        // The rotation has no effect on the body until InertiaTensor is set too; until then it is
        // only remembered.
        set { inertiaRotationOverride = Quaternion.Normalize(value); if (body is not null && inertiaOverride is not null) ApplyMass(); }
    }

    public void ResetInertiaTensor() { inertiaOverride = null; inertiaRotationOverride = Quaternion.Identity; if (body is not null) ApplyMass(); }

    public bool IsSleeping => body is not null && !body.IsActive;
    /// <summary>
    /// The velocities are cleared for good, so WakeUp does not bring the earlier motion back.
    /// </summary>
    public void Sleep() { if (body is not null) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; body.SetActivationState(false); } }
    public void WakeUp() => body?.SetActivationState(true);

    // ---- forces ----

    public void AddForce(Vector3 f, ForceKind mode = ForceKind.Force)
    {
        // Does nothing without a simulated body, on a kinematic one, or for NaN or infinite input,
        // which would otherwise stay in the accumulated force or the velocity.
        if (body is null || isKinematic || !JitterMath.IsFinite(f)) return;
        // For mass 2 and f = 10 along an axis, Force adds 10 to the accumulated force and
        // Acceleration adds 20, while Impulse changes the velocity by 5 and VelocityChange by 10
        // right away.
        switch (mode)
        {
            case ForceKind.Force: force += f; break;
            case ForceKind.Acceleration: force += f * mass; break;
            case ForceKind.Impulse: AddVelocity(f / mass); break;
            case ForceKind.VelocityChange: AddVelocity(f); break;
        }
        body.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceKind mode = ForceKind.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 f, ForceKind mode = ForceKind.Force) => AddForce(Vector3.Transform(f, Rotation), mode);

    public void AddTorque(Vector3 t, ForceKind mode = ForceKind.Force)
    {
        if (body is null || isKinematic || !JitterMath.IsFinite(t)) return;
        // The acceleration and impulse cases read the body's inertia, which may have a shape
        // change waiting.
        system!.Flush();
        switch (mode)
        {
            case ForceKind.Force: torque += t; break;
            case ForceKind.Acceleration: torque += WorldInertia(t); break;
            case ForceKind.Impulse: AddAngularVelocity(WorldInverseInertia(t)); break;
            case ForceKind.VelocityChange: AddAngularVelocity(t); break;
        }
        body.SetActivationState(true);
    }

    public void AddTorque(float x, float y, float z, ForceKind mode = ForceKind.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 t, ForceKind mode = ForceKind.Force) => AddTorque(Vector3.Transform(t, Rotation), mode);

    public void AddForceAtPosition(Vector3 f, Vector3 worldPoint, ForceKind mode = ForceKind.Force)
    {
        if (body is null || isKinematic) return;
        AddForce(f, mode);
        // The lever arm runs from the centre of mass: a force (0, 10, 0) applied 1 unit along X
        // from it gives a torque of (0, 0, 10). A force through the centre of mass gives none.
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, f), mode);
    }

    /// <summary>Kinematic bodies travel to the pose over the next step (pushing what is in the way); others jump there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (body is null) { Transform.Position = position; return; }
        // The first move since the last target fills the other half with the current pose, so
        // moving alone does not turn the body. Calling MovePosition and MoveRotation in either
        // order keeps both requests; repeating one replaces its earlier value.
        if (!hasTarget) targetRotation = Rotation;
        targetPosition = position;
        hasTarget = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (body is null) { Transform.Rotation = rotation; return; }
        if (!hasTarget) targetPosition = Position;
        targetRotation = Quaternion.Normalize(rotation);
        hasTarget = true;
    }

    // ---- hooks ----

    protected override void OnEnable() => PhysicsSystem.Of(Engine).AddBody(this);
    protected override void OnDisable() => system?.RemoveBody(this);

    // ---- internals used by the system ----

    internal void CreateBody(JBody b)
    {
        // The setters skip a missing body, so settings changed before now reach Jitter only here.
        // Mass and inertia are not among them; they go through ApplyMass.
        body = b;
        b.Tag = this;
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.AllowedMotion = ToMotionAxes(constraints);
        b.EnableCcd = collisionChecks == CollisionChecks.Continuous;
        b.Velocity = velocity.J();
        b.AngularVelocity = angularVelocity.J();
        ApplyDamping();
    }

    internal void ReleaseBody()
    {
        // Must run before body is cleared, so that CreateBody can give the same motion to the next
        // body. Pending forces and the move target are discarded instead.
        if (body is not null) { velocity = body.Velocity.N(); angularVelocity = body.AngularVelocity.N(); }
        body = null;
        hasTarget = false;
        force = torque = Vector3.Zero;
    }

    internal void MarkShapesDirty() { if (body is not null) system!.BodyChanged(this); }

    internal Vector3? ComOverride => comOverride;

    /// <summary>
    /// Needs a live body. Without an inertia override Jitter works the inertia out from the shapes,
    /// scaled to the mass; with one, the given values are used and the shapes do not count.
    /// </summary>
    internal void ApplyMass()
    {
        var b = body!;
        if (inertiaOverride is { } d)
        {
            var r = Matrix4x4.CreateFromQuaternion(inertiaRotationOverride);
            // Turns the principal moments into the body's frame. The rows of r are the principal
            // axes, so each entry sums products of two columns weighted by the moments. Moments
            // (1, 2, 3) turned a quarter about Z give a diagonal of (2, 1, 3) and zeros elsewhere.
            var m = new JSymmetricMatrix(
                r.M11 * r.M11 * d.X + r.M21 * r.M21 * d.Y + r.M31 * r.M31 * d.Z,
                r.M11 * r.M12 * d.X + r.M21 * r.M22 * d.Y + r.M31 * r.M32 * d.Z,
                r.M11 * r.M13 * d.X + r.M21 * r.M23 * d.Y + r.M31 * r.M33 * d.Z,
                r.M12 * r.M12 * d.X + r.M22 * r.M22 * d.Y + r.M32 * r.M32 * d.Z,
                r.M12 * r.M13 * d.X + r.M22 * r.M23 * d.Y + r.M32 * r.M33 * d.Z,
                r.M13 * r.M13 * d.X + r.M23 * r.M23 * d.Y + r.M33 * r.M33 * d.Z);
            b.SetMassInertia(m, mass);
        }
        else b.SetMassInertia(mass);
    }

    internal void ApplyDamping() => ApplyDamping(Engine.Time.FixedDeltaTime);

    internal void ApplyDamping(float dt)
    {
        // Written as a negated test so that a NaN step length is rejected along with zero and
        // negative ones.
        if (body is null || !(dt > 0)) return;
        // Jitter takes the fraction of velocity lost per step, so a per-second drag must be
        // converted for the step length and again whenever that changes. Drag 1 at a step of 0.02
        // loses about 0.0198 each step, leaving e^-1, about 37 %, after 50 steps or one second.
        body.Damping = (1f - MathF.Exp(-drag * dt), 1f - MathF.Exp(-angularDrag * dt));
    }

    /// <summary>
    /// Only the added part is masked, and the body is not woken here; AddForce and AddTorque do
    /// that afterwards.
    /// </summary>
    void AddVelocity(Vector3 dv) => body!.Velocity = (body.Velocity.N() + MaskLinear(dv)).J();
    void AddAngularVelocity(Vector3 dw) => body!.AngularVelocity = (body.AngularVelocity.N() + MaskAngular(dw)).J();

    internal Vector3 MaskLinear(Vector3 v)
    {
        if ((constraints & BodyFreeze.FreezePositionX) != 0) v.X = 0;
        if ((constraints & BodyFreeze.FreezePositionY) != 0) v.Y = 0;
        if ((constraints & BodyFreeze.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    internal Vector3 MaskAngular(Vector3 v)
    {
        if ((constraints & BodyFreeze.FreezeRotationX) != 0) v.X = 0;
        if ((constraints & BodyFreeze.FreezeRotationY) != 0) v.Y = 0;
        if ((constraints & BodyFreeze.FreezeRotationZ) != 0) v.Z = 0;
        return v;
    }

    /// <summary>
    /// Angular velocity change caused by a world-space angular impulse. The inverse inertia is held
    /// in the body's frame, so the vector is turned into that frame, multiplied and turned back.
    /// Needs a live body, and does not flush: the caller must.
    /// </summary>
    internal Vector3 WorldInverseInertia(Vector3 v)
    {
        var q = body!.Orientation.N();
        var local = Vector3.Transform(v, Quaternion.Inverse(q));
        var ii = body.InverseInertia;
        var r = new Vector3(ii.M11 * local.X + ii.M12 * local.Y + ii.M13 * local.Z,
                            ii.M12 * local.X + ii.M22 * local.Y + ii.M23 * local.Z,
                            ii.M13 * local.X + ii.M23 * local.Y + ii.M33 * local.Z);
        return Vector3.Transform(r, q);
    }

    /// <summary>
    /// The reverse of WorldInverseInertia: the torque needed for a wanted angular acceleration.
    /// With a diagonal inertia of (2, 4, 5), an acceleration of 1 about the body's X axis takes a
    /// torque of 2.
    /// </summary>
    Vector3 WorldInertia(Vector3 v)
    {
        var q = body!.Orientation.N();
        var local = Vector3.Transform(v, Quaternion.Inverse(q));
        var ii = body.InverseInertia;
        JSymmetricMatrix.Inverse(ii, out var m);
        var r = new Vector3(m.M11 * local.X + m.M12 * local.Y + m.M13 * local.Z,
                            m.M12 * local.X + m.M22 * local.Y + m.M23 * local.Z,
                            m.M13 * local.X + m.M23 * local.Y + m.M33 * local.Z);
        return Vector3.Transform(r, q);
    }

    void PrincipalInertia(out Vector3 diagonal, out Quaternion rotation)
    {
        // An override is returned exactly as set, with no decomposition, so what was written reads
        // back unchanged.
        if (inertiaOverride is { } d) { diagonal = d; rotation = inertiaRotationOverride; return; }
        // With no body there are no computed moments, so a placeholder equal to the mass on each
        // axis is given: mass 3 yields (3, 3, 3).
        if (body is null) { diagonal = Vector3.One * mass; rotation = Quaternion.Identity; return; }
        system!.Flush();
        var ii = body.InverseInertia;
        JSymmetricMatrix.Inverse(ii, out var m);
        SymmetricEigen.Decompose(m, out diagonal, out rotation);
    }

    static MotionAxes ToMotionAxes(BodyFreeze c)
    {
        // The two flag sets have opposite senses: BodyFreeze names blocked axes and MotionAxes
        // allowed ones. So this starts from all and removes each frozen axis; FreezePositionY with
        // FreezeRotationX removes LinearY and AngularX.
        var m = MotionAxes.All;
        if ((c & BodyFreeze.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & BodyFreeze.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & BodyFreeze.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & BodyFreeze.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & BodyFreeze.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & BodyFreeze.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
