/*
 * Owns the Jitter world and keeps it in line with the scene's bodies, colliders and joints. Shape
 * and joint changes go onto dirty lists, and Flush works those off before a step, a query or a
 * scene unload. A registered collider is either a shape on its owner Rigidbody or has a static
 * body of its own, which is parked for reuse when the collider is switched off. FixedStep depends
 * on its order: transform changes are read before the world moves, and poses are written back
 * before the hooks run.
 */
using System.Diagnostics;
using System.Numerics;
using Flingfall.Engine.PhysicsCore;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfall.Engine;

/// <summary>
/// The physics world of one engine. Each physics step: game-side moves go into the bodies, the world is
/// stepped (deterministic solver, one thread), the bodies' poses go back to the transforms, then the
/// collision and trigger hooks run. Shape and joint changes are applied lazily before a step or query.
/// </summary>
public sealed class PhysicsSystem : EngineSystem, IBroadPhaseFilter, INarrowPhaseFilter
{
    internal World World { get; private set; } = null!;
    internal readonly ContactTracker Contacts;
    internal readonly PhysicsQueries Queries;

    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> colliders = new();
    readonly List<Joint> joints = new();
    /// <summary>
    /// Follows the shapes as they are attached and taken off, so a shape id from Jitter leads back
    /// to its collider.
    /// </summary>
    readonly Dictionary<ulong, Collider> byShape = new();
    readonly List<Collider> dirtyStatics = new();
    readonly List<Rigidbody> dirtyBodies = new();
    readonly List<Joint> dirtyJoints = new();
    readonly List<Joint> breaking = new();
    readonly List<Collider> scratchColliders = new();
    /// <summary>
    /// Keyed by collider ids, while jointPairs is keyed by Rigidbody ids.
    /// </summary>
    readonly HashSet<long> ignoredPairs = new();
    /// <summary>
    /// Counts the built joints that switch off contacts between two bodies: with two such joints,
    /// contacts return only when both are gone.
    /// </summary>
    readonly Dictionary<long, int> jointPairs = new();
    /// <summary>
    /// Lets Flush return at once when nothing is pending, which matters because queries call it
    /// too.
    /// </summary>
    bool anyDirty;
    /// <summary>
    /// Bodies and colliders draw from the same counter, and 0 means no id has been given yet.
    /// </summary>
    int nextId;
    Vector3 gravity = new(0, -9.81f, 0);

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    public PhysicsSystem()
    {
        Contacts = new ContactTracker(this);
        Queries = new PhysicsQueries(this);
    }

    public override int Order => -100;

    internal static PhysicsSystem Of(Engine engine) => engine.GetSystem<PhysicsSystem>();

    protected internal override void Attached()
    {
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = gravity.J(),
            BroadPhaseFilter = this,
            NarrowPhaseFilter = this,
        };
        World.ConstraintRemoved += OnConstraintRemoved;
        JitterRoom.Reserve(World);
    }

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            World.Gravity = value.J();
            // A sleeping body would not feel the new gravity until something else woke it.
            foreach (var rb in bodies) rb.body?.SetActivationState(true);
        }
    }

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    // ---- the step ----

    float dampingStep;

    /// <summary>Time the last physics step took, all of it and inside the Jitter world's own step (diagnostics).</summary>
    public double LastStepMicroseconds { get; private set; }
    public double LastWorldStepMicroseconds { get; private set; }

    protected internal override void FixedStep(float dt)
    {
        long start = Stopwatch.GetTimestamp();
        if (dt != dampingStep)
        {
            // drags are per second: the per-step factors follow the step length
            dampingStep = dt;
            for (int i = 0; i < bodies.Count; i++) bodies[i].ApplyDamping(dt);
        }
        // Has to come before Flush, so the rebuild lands in this step, and before PushToBodies,
        // which clears the HasChanged flags it reads.
        FollowScaleChanges();
        Flush();
        PushToBodies(dt);
        StepCount++;
        Contacts.BeginStep(StepCount);
        long worldStart = Stopwatch.GetTimestamp();
        World.Step(dt, multiThread: false);
        long worldEnd = Stopwatch.GetTimestamp();
        // Done before the poses are pulled, so the transforms receive the corrected positions.
        ProjectJoints();
        PullFromBodies();
        CheckBreaks(dt);
        Contacts.DetectTriggers(bodies, movedStatics);
        Contacts.Collect();
        Contacts.Dispatch();
        LastWorldStepMicroseconds = Stopwatch.GetElapsedTime(worldStart, worldEnd).TotalMicroseconds;
        LastStepMicroseconds = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    /// <summary>
    /// A collider grows and shrinks with its object (an object scaled in from nothing is not left with a
    /// shape of no size): one whose object moved and now has another scale than its shape was built for
    /// is rebuilt with the step's other changes.
    /// </summary>
    void FollowScaleChanges()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            // A body already marked is rebuilt at its present scale anyway.
            if (rb.body is null || rb.shapesDirty) continue;
            var colliders = rb.colliders;
            for (int k = 0; k < colliders.Count; k++)
            {
                var ct = colliders[k].Transform;
                // One collider with a new scale is enough, since BuildShapes refits every collider
                // of the body.
                if (ct.HasChanged && ct.LossyScale != colliders[k].builtScale) { BodyChanged(rb); break; }
            }
        }
        for (int i = 0; i < staticTransforms.Count; i++)
        {
            var t = staticTransforms[i];
            // MarkStatic only queues the collider, so the two lists keep their order during this
            // loop.
            if (t.HasChanged && t.LossyScale != statics[i].builtScale) MarkStatic(statics[i]);
        }
    }

    /// <summary>
    /// Brings what game code did since the last step into the bodies: moved transforms, movement
    /// targets and gathered forces. Static colliders follow in a second loop.
    /// </summary>
    void PushToBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b is null) continue;
            var t = rb.Transform;
            // A target already set wins over a change of the transform.
            if (!rb.hasTarget && t.HasChanged)
            {
                var p = t.Position;
                var q = t.Rotation;
                // HasChanged also rises when only the scale changes, so the pose itself is
                // compared before anything is moved.
                if (p != rb.lastPosition || q != rb.lastRotation)
                {
                    if (rb.IsKinematic) { rb.targetPosition = p; rb.targetRotation = q; rb.hasTarget = true; }
                    else Teleport(rb);
                }
            }
            if (rb.hasTarget)
            {
                if (rb.IsKinematic)
                {
                    // travel there during the step so whatever is in the way gets pushed, not tunnelled
                    var comTarget = rb.targetPosition + Vector3.Transform(rb.com, rb.targetRotation);
                    // A target 0.1 m away in a step of 0.02 s gives 5 m/s, which covers the
                    // distance in this one step. PullFromBodies then sets the exact pose.
                    b.Velocity = ((comTarget - b.Position.N()) / dt).J();
                    b.AngularVelocity = JitterMath.AngularVelocity(b.Orientation.N(), rb.targetRotation, dt).J();
                    b.SetActivationState(true);
                }
                else
                {
                    // A dynamic body jumps to its target at once and keeps its velocity, as
                    // Teleport clears that only for kinematic ones.
                    rb.hasTarget = false;
                    t.SetPositionAndRotation(rb.targetPosition, rb.targetRotation);
                    Teleport(rb);
                }
            }
            // Gathered force becomes a change of velocity: 10 on a mass of 2 over 0.02 s adds 0.1
            // m/s. It is then cleared, so a force acts for one step unless it is applied again.
            if (!rb.IsKinematic && (rb.force != Vector3.Zero || rb.torque != Vector3.Zero))
            {
                b.Velocity = (b.Velocity.N() + rb.MaskLinear(rb.force * (dt / rb.Mass))).J();
                b.AngularVelocity = (b.AngularVelocity.N() + rb.MaskAngular(rb.WorldInverseInertia(rb.torque) * dt)).J();
                rb.force = rb.torque = Vector3.Zero;
            }
            // Recorded before the world is stepped, so it is the velocity the body had before this
            // step's contacts changed it.
            rb.stepVelocity = b.Velocity.N();
            rb.stepAngularVelocity = b.AngularVelocity.N();
            t.HasChanged = false;
        }
        // Holds only this step's moves; trigger detection reads it after the world step.
        movedStatics.Clear();
        for (int i = 0; i < staticTransforms.Count; i++)
        {
            var t = staticTransforms[i];
            if (!t.HasChanged) continue;
            // cleared after the loop: another collider on the same object still has to see the change
            movedTransforms.Add(t);
            var c = statics[i];
            var p = t.Position;
            var q = t.Rotation;
            if (p != c.lastPosition || q != c.lastRotation)
            {
                var sb = c.staticBody!;
                sb.Position = p.J();
                sb.Orientation = q.J();
                c.lastPosition = p;
                c.lastRotation = q;
                // StepCount goes up just after this method, so the number stored is that of the
                // step about to run: 42 when StepCount is 41.
                c.movedStep = StepCount + 1;
                movedStatics.Add(c);
            }
        }
        for (int i = 0; i < movedTransforms.Count; i++) movedTransforms[i].HasChanged = false;
        movedTransforms.Clear();
    }

    // static colliders and their transforms side by side: the per-step change poll touches only the transforms
    readonly List<Collider> statics = new();
    /// <summary>
    /// An entry has the same index in both lists and in the collider's staticIndex, so BuildStatic
    /// and Unlist change all three together.
    /// </summary>
    readonly List<Transform> staticTransforms = new();
    readonly List<Collider> movedStatics = new(16);
    readonly List<Transform> movedTransforms = new(64);

    /// <summary>Joint gaps above this are closed after each step (see <see cref="Joint.Project"/>); 0 turns it off.</summary>
    public float JointProjectionDistance { get; set; } = 0.01f;

    /// <summary>
    /// Closing one joint can open its neighbour in a chain, so up to four passes are made. They
    /// stop once the worst gap met in a pass is within 1.5 times the distance, 0.015 at the default
    /// setting.
    /// </summary>
    void ProjectJoints()
    {
        if (JointProjectionDistance <= 0) return;
        for (int pass = 0; pass < 4; pass++)
        {
            float worst = 0;
            for (int i = 0; i < joints.Count; i++)
                if (joints[i].built) worst = MathF.Max(worst, joints[i].Project(JointProjectionDistance));
            if (worst <= JointProjectionDistance * 1.5f) break;
        }
    }

    void PullFromBodies()
    {
        SortByDepth();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b is null) continue;
            // The target pose is written exactly, so no error of the integration is left over. The
            // velocities go to zero, so the body stands still until it is given another target.
            if (rb.hasTarget && rb.IsKinematic)
            {
                rb.hasTarget = false;
                var comTarget = rb.targetPosition + Vector3.Transform(rb.com, rb.targetRotation);
                b.Position = comTarget.J();
                b.Orientation = rb.targetRotation.J();
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            // asleep and untouched: nothing to write (a parent written above marks it changed, so it is put back)
            else if (!b.IsActive && !rb.Transform.HasChanged) continue;
            var q = b.Orientation.N();
            var t = rb.Transform;
            // Undoes the centre of mass offset that was added when the pose was pushed.
            t.SetPositionAndRotation(b.Position.N() - Vector3.Transform(rb.com, q), q);
            // Read back from the transform and not taken from the body, so rounding inside the
            // transform is not mistaken for a move by game code.
            rb.lastPosition = t.Position;
            rb.lastRotation = t.Rotation;
            // The write above raised the flag; left set, the next push would have to check the
            // pose again.
            t.HasChanged = false;
        }
    }

    /// <summary>Parents before children, so writing a parent's pose does not drag an already written child.</summary>
    void SortByDepth()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            int d = 0;
            for (var t = bodies[i].Transform.Parent; t is not null; t = t.Parent) d++;
            bodies[i].depth = d;
        }
        // An insertion sort needs no extra memory and is close to one pass when the order still
        // holds from the last step. Bodies of equal depth keep their order.
        for (int i = 1; i < bodies.Count; i++)
        {
            var x = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].depth > x.depth) { bodies[j + 1] = bodies[j]; j--; }
            bodies[j + 1] = x;
        }
    }

    void CheckBreaks(float dt)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            // With both limits infinite the joint cannot break, so its load is not worked out.
            if (!j.built || (float.IsPositiveInfinity(j.BreakForce) && float.IsPositiveInfinity(j.BreakTorque))) continue;
            j.Load(dt, out var f, out var tq);
            // Only collected here, because RemoveJoint below takes entries out of the list this
            // loop walks.
            if (f > j.BreakForce || tq > j.BreakTorque) breaking.Add(j);
        }
        if (breaking.Count == 0) return;
        foreach (var j in breaking)
        {
            float f = j.BreakForce;
            // The constraints go before the hook is called, so game code finds the bodies already
            // free of each other.
            RemoveJoint(j);
            var comps = j.GameObject.Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is IJointBreakHandler h && comps[k] is Behaviour hb && !hb.destroyed)
                    Contacts.Call(hb, "OnJointBreak", () => h.OnJointBreak(f));
            EngineObject.Destroy(j);
        }
        breaking.Clear();
    }

    /// <summary>
    /// Puts the body at its transform's pose without travelling there, and stores that pose so the
    /// next push sees no move. A dynamic body keeps its velocity. The body must exist.
    /// </summary>
    internal void Teleport(Rigidbody rb)
    {
        var b = rb.body!;
        var t = rb.Transform;
        var p = t.Position;
        var q = t.Rotation;
        b.Position = (p + Vector3.Transform(rb.com, q)).J();
        b.Orientation = q.J();
        if (rb.IsKinematic) { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; }
        b.SetActivationState(true);
        rb.lastPosition = p;
        rb.lastRotation = q;
    }

    // ---- registration ----

    internal void AddCollider(Collider c)
    {
        // Registering twice does nothing. The shape itself is made at the next Flush, on the
        // owner's body or on a static one.
        if (c.system == this) return;
        c.system = this;
        if (c.id == 0) c.id = ++nextId;
        colliders.Add(c);
        var owner = FindOwner(c);
        c.owner = owner;
        if (owner is not null) { owner.colliders.Add(c); BodyChanged(owner); }
        else MarkStatic(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.system != this) return;
        Contacts.Forget(c);
        if (c.owner is null)
        {
            // switched off before it was ever built (a pool's copy made and put away at once): built now, kept
            if (c.staticBody is null && c.parkedBody is null) BuildStatic(c);
            if (c.staticBody is not null) Park(c);
        }
        else DropShape(c);
        // The owner is rebuilt so that its shapes and centre of mass no longer count this
        // collider.
        if (c.owner is { } rb) { rb.colliders.Remove(c); BodyChanged(rb); }
        colliders.Remove(c);
        c.owner = null;
        // With the system cleared, Flush passes over the collider if it is still on a dirty list,
        // and queries refuse it.
        c.system = null;
    }

    internal void ColliderChanged(Collider c)
    {
        // Makes BuildStatic fit the shape again even when the scale is unchanged.
        c.shapeStale = true;
        if (c.owner is { } rb) BodyChanged(rb);
        else MarkStatic(c);
    }

    /// <summary>
    /// A collider can be listed more than once; a repeated build parks its body and takes the same
    /// one back.
    /// </summary>
    void MarkStatic(Collider c) { dirtyStatics.Add(c); anyDirty = true; }

    internal void BodyChanged(Rigidbody rb)
    {
        // The flag keeps a body from being listed again while it waits for Flush.
        if (rb.shapesDirty) return;
        rb.shapesDirty = true;
        dirtyBodies.Add(rb);
        anyDirty = true;
    }

    /// <summary>The nearest Rigidbody on the collider's object or above it, if it is simulated.</summary>
    static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            // The first Rigidbody met decides. If it has no body the collider becomes static, and
            // the search does not go on to one higher up.
            if (rb is not null) return rb.body is not null ? rb : null;
        }
        return null;
    }

    /// <summary>
    /// Forgets a collider's shape and removes its static or parked body. A shape on an owner's body
    /// stays attached there until BuildShapes strips it, so callers mark that owner as changed.
    /// </summary>
    void DropShape(Collider c)
    {
        if (c.parkedBody is { } parked) { World.Remove(parked); c.parkedBody = null; c.parkedShape = null; }
        if (c.shape is { } s) byShape.Remove(s.ShapeId);
        c.shape = null;
        if (c.staticBody is not { } sb) return;
        World.Remove(sb);
        c.staticBody = null;
        Unlist(c);
    }

    /// <summary>Makes the kept-aside body and shape of a static collider that is switched off (see <see cref="Park"/>).</summary>
    internal void Prepare(Collider c)
    {
        // Applies only to a collider that is not registered, has nothing parked and has no
        // Rigidbody on or above it. BuildStatic lists it for a moment and Park takes it off again.
        if (c.system is not null || c.parkedBody is not null || c.GetComponentInParent<Rigidbody>() is not null) return;
        BuildStatic(c);
        Park(c);
    }

    /// <summary>A collider destroyed: the body kept aside for it goes.</summary>
    internal void Forget(Collider c)
    {
        if (c.parkedBody is not { } b) return;
        World.Remove(b);
        c.parkedBody = null;
        c.parkedShape = null;
    }

    /// <summary>
    /// A static collider switched off keeps its body, without its shape, out of the broad phase: switched on
    /// again (objects of a pool, a ring shown again) it comes back with the same body and shape.
    /// </summary>
    void Park(Collider c)
    {
        // Needs a built static body and its shape; both move to the parked fields, where
        // BuildStatic looks first.
        var sb = c.staticBody!;
        var shape = c.shape!;
        byShape.Remove(shape.ShapeId);
        sb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        c.parkedBody = sb;
        c.parkedShape = shape;
        c.staticBody = null;
        c.shape = null;
        Unlist(c);
    }

    /// <summary>
    /// Fills the gap with the last entry so nothing else shifts: taking index 1 out of five moves
    /// entry 4 to index 1. The removed collider's own index is set to -1 at the end, which also
    /// holds when it was itself the last entry.
    /// </summary>
    void Unlist(Collider c)
    {
        int i = c.staticIndex;
        int last = statics.Count - 1;
        statics[i] = statics[last];
        staticTransforms[i] = staticTransforms[last];
        statics[i].staticIndex = i;
        statics.RemoveAt(last);
        staticTransforms.RemoveAt(last);
        c.staticIndex = -1;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.system == this) return;
        rb.system = this;
        if (rb.id == 0) rb.id = ++nextId;
        var b = World.CreateRigidBody();
        JitterRoom.Reserve(b, contacts: 16, connections: 16);
        rb.CreateBody(b);
        var t = rb.Transform;
        b.Position = t.Position.J();
        b.Orientation = t.Rotation.J();
        rb.lastPosition = t.Position;
        rb.lastRotation = t.Rotation;
        rb.ApplyMass();
        bodies.Add(rb);

        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders)
        {
            // FindOwner hands out a Rigidbody only when it has a body, so this loop has to come
            // after CreateBody. Colliders that belong to a nearer Rigidbody stay with it.
            if (c.system != this || FindOwner(c) != rb) continue;
            // Removes the static body the collider had while no Rigidbody owned it.
            DropShape(c);
            if (c.owner is { } previous) { previous.colliders.Remove(c); BodyChanged(previous); }
            c.owner = rb;
            rb.colliders.Add(c);
        }
        scratchColliders.Clear();
        BodyChanged(rb);
        // A joint that failed to build for want of a body gets another try, since this body may be
        // the one it waited for.
        for (int i = 0; i < joints.Count; i++) if (!joints[i].built) MarkJointDirty(joints[i]);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.system != this) return;
        // Copied first, because Unbuild takes each joint out of the list being walked. The joints
        // stay registered but unbuilt until AddBody marks them again.
        foreach (var j in rb.joints.ToArray()) Unbuild(j);
        rb.joints.Clear();
        var b = rb.body!;
        // Released before the loop below, since FindOwner must not hand the colliders back to a
        // body that is going; b keeps it for the removal.
        rb.ReleaseBody();
        foreach (var c in rb.colliders)
        {
            DropShape(c);
            c.owner = FindOwner(c);
            if (c.owner is { } other) { other.colliders.Add(c); BodyChanged(other); }
            else MarkStatic(c);
        }
        rb.colliders.Clear();
        World.Remove(b);
        bodies.Remove(rb);
        rb.system = null;
        rb.shapesDirty = false;
    }

    internal void AddJoint(Joint j)
    {
        if (j.system == this) return;
        j.system = this;
        joints.Add(j);
        MarkJointDirty(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (j.system != this) return;
        Unbuild(j);
        joints.Remove(j);
        // A joint still on the dirty list is skipped by Flush once its system is null.
        j.system = null;
    }

    internal void MarkJointDirty(Joint j)
    {
        if (j.dirty) return;
        j.dirty = true;
        dirtyJoints.Add(j);
        anyDirty = true;
    }

    internal void JointsNeedRebuild(Rigidbody rb)
    {
        foreach (var j in rb.joints) MarkJointDirty(j);
    }

    /// <summary>
    /// Takes a joint off its bodies and gives back its hold on the ignored pair. With
    /// keepConstraints the Jitter constraints stay in the world, for the build that follows to
    /// renew.
    /// </summary>
    void Unbuild(Joint j, bool keepConstraints = false)
    {
        if (!j.built) return;
        if (!keepConstraints)
        {
            // Tells OnConstraintRemoved that the removal is our own, so the joint is not queued
            // for a rebuild.
            j.removing = true;
            j.RemoveConstraints(World);
            j.removing = false;
        }
        j.built = false;
        j.ownBody?.joints.Remove(j);
        j.builtConnected?.joints.Remove(j);
        if (j.ignoringPair)
        {
            j.ignoringPair = false;
            var key = Key(j.ownBody!.id, j.builtConnected!.id);
            // A count of 2 becomes 1 and the pair stays ignored; at 1 the entry goes and the
            // bodies may touch again.
            if (jointPairs.TryGetValue(key, out var n) && n > 1) jointPairs[key] = n - 1;
            else jointPairs.Remove(key);
        }
        j.ownBody = j.builtConnected = null;
    }

    void OnConstraintRemoved(Constraint c)
    {
        // Catches a constraint that went without RemoveConstraints being asked through Unbuild,
        // and queues the joint to be made again. During a rebuild in Flush built is already false,
        // so a constraint replaced there is ignored.
        if (c.Tag is Joint j && !j.removing && j.system == this && j.built)
        {
            Unbuild(j);
            MarkJointDirty(j);
        }
    }

    // ---- lazy rebuilding ----

    /// <summary>Applies pending shape, body and joint changes (before a step and before any query).</summary>
    internal void Flush()
    {
        while (anyDirty)
        {
            // Cleared before the lists are worked through, so a change marked during the building
            // brings another round.
            anyDirty = false;
            for (int i = 0; i < dirtyStatics.Count; i++)
            {
                var c = dirtyStatics[i];
                if (c.system == this && c.owner is null) BuildStatic(c);
            }
            dirtyStatics.Clear();
            for (int i = 0; i < dirtyBodies.Count; i++)
            {
                var rb = dirtyBodies[i];
                rb.shapesDirty = false;
                if (rb.body is not null) BuildShapes(rb);
            }
            dirtyBodies.Clear();
            // Joints come after the shapes, because BuildShapes can shift a body to a new centre
            // of mass and Build works out its anchors from that position.
            for (int i = 0; i < dirtyJoints.Count; i++)
            {
                var j = dirtyJoints[i];
                j.dirty = false;
                if (j.system != this) continue;
                // its constraints are kept and renewed by the build (no garbage at a ragdoll's switch)
                Unbuild(j, keepConstraints: true);
                // A joint missing a body gives up the constraints it kept and waits until AddBody
                // marks it again.
                if (j.Build(World)) Built(j);
                else j.RemoveConstraints(World);
            }
            dirtyJoints.Clear();
        }
    }

    /// <summary>
    /// Lists the joint on both bodies, so a change to either can find it. A joint held in the world
    /// has no second body and so no pair to ignore.
    /// </summary>
    void Built(Joint j)
    {
        j.ownBody!.joints.Add(j);
        if (j.builtConnected is { } other)
        {
            other.joints.Add(j);
            if (!j.EnableCollision)
            {
                j.ignoringPair = true;
                var key = Key(j.ownBody.id, other.id);
                jointPairs[key] = jointPairs.GetValueOrDefault(key) + 1;
                DropArbiters(j.ownBody, other);
            }
        }
    }

    // a collider switched on again, or changed in size, gets its kept body and shape back, the shape made
    // to fit its scale now; only one that never had them gets new ones
    void BuildStatic(Collider c)
    {
        // A body still in use is parked first, so a rebuild and a return from the pool take the
        // same path below.
        if (c.staticBody is not null) Park(c);
        var t = c.Transform;
        var scale = t.LossyScale;
        JBody b;
        ColliderShape shape;
        if (c.parkedBody is { } kept)
        {
            b = kept;
            shape = c.parkedShape!;
            c.parkedBody = null;
            c.parkedShape = null;
            if (c.shapeStale || scale != c.builtScale)
            {
                var inner = c.CreateShape(scale, shape.OriginalShape, out var offset, out var localRotation);
                // CreateShape may refit the shape it is handed and return that same one; then only
                // the placement is updated and the wrapper is kept.
                if (ReferenceEquals(inner, shape.OriginalShape))
                {
                    shape.Translation = offset.J();
                    shape.Transformation = JitterMath.Matrix(localRotation);
                }
                else shape = new ColliderShape(c, inner, offset.J(), JitterMath.Matrix(localRotation));
            }
        }
        else
        {
            var inner = c.CreateShape(scale, null, out var offset, out var localRotation);
            shape = new ColliderShape(c, inner, offset.J(), JitterMath.Matrix(localRotation));
            b = World.CreateRigidBody();
            JitterRoom.Reserve(b, contacts: 16, connections: 0);
            b.Tag = c;
            b.MotionType = MotionType.Static;
        }
        c.builtScale = scale;
        c.shapeStale = false;
        var p = t.Position;
        var q = t.Rotation;
        b.Position = p.J();
        b.Orientation = q.J();
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.staticBody = b;
        c.staticIndex = statics.Count;
        statics.Add(c);
        staticTransforms.Add(t);
        c.shape = shape;
        c.lastPosition = p;
        c.lastRotation = q;
        byShape[shape.ShapeId] = c;
    }

    /// <summary>
    /// Scratch space for BuildShapes, empty between calls. The centre of mass depends on all the
    /// shapes, so they are gathered here before one is placed.
    /// </summary>
    readonly List<(Collider C, RigidBodyShape Inner, Vector3 Pos, Quaternion Rot)> parts = new();

    // a body's shapes come off one by one (Jitter's clear-all makes a set each time) and each collider's is
    // made to fit again where it is of the right kind: a body a tween scales every step makes no garbage
    void BuildShapes(Rigidbody rb)
    {
        var b = rb.body!;
        var shapes = b.Shapes;
        // Runs backwards because each removal shortens the list.
        for (int i = shapes.Count - 1; i >= 0; i--)
        {
            var s = shapes[i];
            byShape.Remove(s.ShapeId);
            b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        var t = rb.Transform;
        var p = t.Position;
        var q = t.Rotation;
        var inv = Quaternion.Inverse(q);
        parts.Clear();
        bool anySolid = false;
        foreach (var c in rb.colliders)
        {
            var ct = c.Transform;
            c.builtScale = ct.LossyScale;
            var inner = c.CreateShape(c.builtScale, c.shape?.OriginalShape, out var offset, out var localRotation);
            var cr = ct.Rotation;
            var worldCenter = ct.Position + Vector3.Transform(offset, cr);
            // Placement in the body's frame, before the centre of mass is taken off: for an
            // unrotated body at (10, 0, 0), a collider centred at (12, 1, 0) sits at (2, 1, 0).
            parts.Add((c, inner, Vector3.Transform(worldCenter - p, inv), Quaternion.Normalize(inv * cr * localRotation)));
            anySolid |= !c.IsTrigger;
        }
        if (rb.ComOverride is { } fixedCom) rb.com = fixedCom;
        else
        {
            Vector3 sum = Vector3.Zero;
            float total = 0;
            foreach (var (c, inner, pos, rot) in parts)
            {
                // Triggers do not weigh on the centre of mass unless the body has nothing but
                // triggers.
                if (anySolid && c.IsTrigger) continue;
                inner.CalculateMassInertia(out _, out var localCom, out var m);
                sum += (pos + Vector3.Transform(localCom.N(), rot)) * m;
                total += m;
            }
            // The mean of the centres weighted by mass: two equal shapes centred at x = 0 and x =
            // 2 give 1. With no colliders it falls back to the object's origin.
            rb.com = total > 0 ? sum / total : Vector3.Zero;
        }
        foreach (var (c, inner, pos, rot) in parts)
        {
            var shape = c.shape;
            if (shape is not null && ReferenceEquals(shape.OriginalShape, inner))
            {
                // Shapes are placed relative to the centre of mass, and the body is moved by the
                // same com below, so they stay where they were in the world.
                shape.Translation = (pos - rb.com).J();
                shape.Transformation = JitterMath.Matrix(rot);
            }
            else shape = new ColliderShape(c, inner, (pos - rb.com).J(), JitterMath.Matrix(rot));
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.shape = shape;
            byShape[shape.ShapeId] = c;
        }
        parts.Clear();
        b.Position = (p + Vector3.Transform(rb.com, q)).J();
        b.Orientation = q.J();
        rb.lastPosition = p;
        rb.lastRotation = q;
        // The shapes were added with Preserve, which leaves the body's mass alone, so mass is
        // applied once here with all of them in place.
        rb.ApplyMass();
        b.SetActivationState(true);
    }

    internal Collider? ColliderOf(ulong shapeId) => byShape.GetValueOrDefault(shapeId);

    // ---- pair filtering ----

    internal static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// Decides whether two colliders may touch. Layers, each owner's DetectCollisions, pairs
    /// ignored by hand and pairs held by a joint can each refuse. Both filters ask it, so a new
    /// rule belongs here.
    /// </summary>
    internal bool Allowed(Collider a, Collider b)
    {
        if (!Engine.Project.LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return false;
        var ra = a.owner;
        var rb = b.owner;
        if (ra is not null && !ra.DetectCollisions) return false;
        if (rb is not null && !rb.DetectCollisions) return false;
        if (ignoredPairs.Count > 0 && ignoredPairs.Contains(Key(a.id, b.id))) return false;
        if (ra is not null && rb is not null && jointPairs.Count > 0 && jointPairs.ContainsKey(Key(ra.id, rb.id))) return false;
        return true;
    }

    // triggers never reach the solver: the contact tracker finds and tests their overlaps itself after the step
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Shapes that are not our own colliders are let through.
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        var ca = a.Collider;
        var cb = b.Collider;
        return !ca.IsTrigger && !cb.IsTrigger && Allowed(ca, cb);
    }


    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
        var ca = a.Collider;
        var cb = b.Collider;
        if (!Allowed(ca, cb)) return false;
        return !ca.IsTrigger && !cb.IsTrigger;
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        // Colliders not yet registered get their ids here, so a pair can be ignored before it is
        // switched on; AddCollider keeps an id already given.
        if (a.id == 0) a.id = ++nextId;
        if (b.id == 0) b.id = ++nextId;
        var key = Key(a.id, b.id);
        if (!ignore) { ignoredPairs.Remove(key); return; }
        // A pair already ignored needs no further work, and its bodies are left asleep.
        if (!ignoredPairs.Add(key)) return;
        if (a.shape is { } sa && b.shape is { } sb) DropArbiter(sa, sb);
        // asleep, they would keep the contact they no longer have
        a.owner?.body?.SetActivationState(true);
        b.owner?.body?.SetActivationState(true);
    }

    /// <summary>
    /// An id of 0 means the collider was never registered or put in a pair.
    /// </summary>
    public bool GetIgnoreCollision(Collider a, Collider b) => a.id != 0 && b.id != 0 && ignoredPairs.Contains(Key(a.id, b.id));

    /// <summary>
    /// Ends the contacts between all shapes of two bodies, waking both first so they react to
    /// losing a support.
    /// </summary>
    void DropArbiters(Rigidbody a, Rigidbody b)
    {
        a.body?.SetActivationState(true);
        b.body?.SetActivationState(true);
        foreach (var ca in a.colliders)
            foreach (var cb in b.colliders)
                if (ca.shape is { } sa && cb.shape is { } sb) DropArbiter(sa, sb);
    }

    /// <summary>
    /// Contacts are looked up by an ordered pair of ids, and the caller does not know which shape
    /// came first, so both orders are tried.
    /// </summary>
    void DropArbiter(Shape a, Shape b)
    {
        if (World.GetArbiter(a.ShapeId, b.ShapeId, out var arb)) World.Remove(arb);
        if (World.GetArbiter(b.ShapeId, a.ShapeId, out arb)) World.Remove(arb);
    }

    // ---- scene changes ----

    protected internal override void OnSceneUnloading(Scene scene) => Flush();

    public override void Dispose()
    {
        // World is null when the system is disposed before it was attached.
        World?.Dispose();
    }
}
