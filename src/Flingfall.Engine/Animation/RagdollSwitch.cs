using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// Hands a character's bones between its animator and physics. Switching to ragdoll lets every bone body
/// fall on from the pose and velocity it has; ending it blends back into animation (standing at once, or
/// after the body has come to rest through a get-up chosen by how the hips lie), or gives the bones back
/// at once. While ragdolled the hips leave the "Ragdoll" container, which instead follows the body at
/// ground level, so whoever stands the character up can use its position as the footing.
/// </summary>
public sealed class RagdollSwitch : Behaviour, IPoseStage
{
    [DataField] Transform? ragdollRoot;
    [DataField] Rigidbody? mainBody;
    [DataField] float standBlendTime = 0.25f;
    [DataField] float getUpBlendTime = 0.45f;
    /// <summary>Every bone slower than this (units per second, and radians per second for turning) counts as at rest.</summary>
    [DataField] float restSpeed = 0.08f;
    [DataField] float restAngularSpeed = 0.6f;
    [DataField] float restTime = 0.3f;
    /// <summary>After this long waiting, a still main body is enough: a limb wedged against the ground may tremble on for good.</summary>
    [DataField] float longestRestWait = 2f;
    /// <summary>Height of the ankles over the soles: the lowest bone less this is taken as the ground.</summary>
    [DataField] float soleHeight = 0.07f;
    [DataField] string standState = "Stand";
    [DataField] string getUpBackState = "GetUpBack";
    [DataField] string getUpBellyState = "GetUpBelly";
    /// <summary>Seconds after a get-up begins over which the character turns back to face the root's way.</summary>
    [DataField] float turnBackStart = 0.9f;
    [DataField] float turnBackTime = 0.9f;

    const float TeleportSpeed = 12f;

    public enum Phase { Animated, Ragdoll, WaitingForRest, BlendingBack }

    Animator? animator;
    Rigidbody[] bodies = Array.Empty<Rigidbody>();
    Collider[] boneColliders = Array.Empty<Collider>();
    Vector3[] lastPos = Array.Empty<Vector3>(), prevPos = Array.Empty<Vector3>();
    Quaternion[] lastRot = Array.Empty<Quaternion>(), prevRot = Array.Empty<Quaternion>();
    float lastDt, prevDt;
    int posesRecorded;

    Transform[] blendBones = Array.Empty<Transform>();
    Quaternion[] fromLocal = Array.Empty<Quaternion>();
    Vector3 fromHipsLocal;
    Transform? hips;
    Transform? hipsHome;           // the hips' parent while animated
    Quaternion containerYawFrom = Quaternion.Identity;
    bool turningBack;

    int groundMask;
    Phase phase = Phase.Animated;
    bool pendingGetUp;
    float restFor, waitedFor, blendElapsed, blendDuration, sinceBlendStart;

    // after IK: a blend back starts from the ragdoll and ends on the animated, IK-solved pose
    int IPoseStage.StageOrder => 30;

    public Phase CurrentPhase => phase;
    /// <summary>True while physics drives the bones, including the wait for the body to come to rest.</summary>
    public bool IsRagdolled => phase is Phase.Ragdoll or Phase.WaitingForRest;
    public Transform? RagdollRoot => ragdollRoot;
    public Rigidbody? MainBody => mainBody;
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        ragdollRoot ??= Transform.Find("Ragdoll");
        var list = new List<Rigidbody>();
        if (ragdollRoot is not null) ragdollRoot.GameObject.GetComponentsInChildren(list, includeInactive: true);
        bodies = list.ToArray();
        mainBody ??= bodies.Length > 0 ? bodies[0] : null;
        hips = mainBody?.Transform;
        hipsHome = hips?.Parent;
        var cols = new List<Collider>();
        foreach (var b in bodies) { var c = b.GetComponent<Collider>(); if (c is not null) cols.Add(c); }
        boneColliders = cols.ToArray();
        int n = bodies.Length;
        lastPos = new Vector3[n]; prevPos = new Vector3[n];
        lastRot = new Quaternion[n]; prevRot = new Quaternion[n];
        foreach (var b in bodies) b.IsKinematic = true;
        if (animator is not null)
        {
            blendBones = animator.Bones.ToArray();
            fromLocal = new Quaternion[blendBones.Length];
        }
        RagdollCollisions.IgnoreSelf(GameObject, boneColliders);
        int own = 1 << GameObject.Layer;
        foreach (var c in boneColliders) own |= 1 << c.GameObject.Layer;
        groundMask = Physics.DefaultRaycastLayers & ~own;
    }

    protected override void OnEnable() => Engine.GetSystem<AnimationSystem>().Add(this);
    protected override void OnDisable() => Engine.GetSystem<AnimationSystem>().Remove(this);

    // the hips hang loose from the character while ragdolled: they go with it
    protected override void OnDestroy()
    {
        if (hips is not null && !hips.IsDestroyed && !hips.IsChildOf(Transform)) Destroy(hips.GameObject);
    }

    // ---- the three operations ----

    /// <summary>Every bone follows physics from its current pose and velocity; the animation stops.</summary>
    public void SwitchToRagdoll()
    {
        if (IsRagdolled || bodies.Length == 0) return;
        // a velocity given to the main body while it was animated is the whole character's launch
        var launch = mainBody is not null && mainBody.IsKinematic ? mainBody.Velocity : Vector3.Zero;
        if (animator is not null)
        {
            animator.Enabled = false;
            // a stand-up cut short by a fall never finishes (nor raises its event) later
            var current = animator.CurrentStateName();
            if (current == standState || current == getUpBackState || current == getUpBellyState) animator.PlayDefault();
        }
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            AnimatedVelocity(i, out var v, out var w);
            b.IsKinematic = false;
            b.Velocity = v + launch;
            b.AngularVelocity = w;
        }
        // the hips leave the container, which from now on only marks where the body lies
        if (hips is not null && hips.Parent is not null) hips.SetParent(null, true);
        // a get-up still turning to face the root's way is over; the container can square up now the hips are out
        if (turningBack) FinishTurnBack();
        phase = Phase.Ragdoll;
        posesRecorded = 0;
        FollowBody();
    }

    /// <summary>
    /// Ends the ragdoll. Get-up and balanced: blend at once into standing. Get-up only: wait for the body
    /// to come to rest, then blend through the get-up from the back or the belly. No get-up: the
    /// animation takes the bones back at once.
    /// </summary>
    public void EndRagdoll(bool balanced, bool getUp)
    {
        if (!IsRagdolled) return;
        if (getUp && !balanced)
        {
            phase = Phase.WaitingForRest;
            pendingGetUp = true;
            restFor = waitedFor = 0;
            return;
        }
        pendingGetUp = false;
        if (getUp) StartBlendBack(standState, standBlendTime, turnToMatch: false);
        else HandBack();
    }

    // ---- states ----

    void HandBack()
    {
        Rejoin();
        if (animator is not null) animator.Enabled = true;
        phase = Phase.Animated;
        posesRecorded = 0;
    }

    void StartBlendBack(string state, float duration, bool turnToMatch)
    {
        Rejoin();
        if (animator is not null && blendBones.Length != animator.Bones.Count)
        {
            blendBones = animator.Bones.ToArray();
            fromLocal = new Quaternion[blendBones.Length];
        }
        if (hips is null || animator is null) { phase = Phase.Animated; return; }
        if (turnToMatch && ragdollRoot is not null) TurnContainerToBody(state);
        for (int i = 0; i < blendBones.Length; i++) fromLocal[i] = blendBones[i].LocalRotation;
        fromHipsLocal = hips.LocalPosition;
        animator.Enabled = true;
        animator.Play(state);
        blendElapsed = 0;
        sinceBlendStart = 0;
        blendDuration = MathF.Max(1e-3f, duration);
        phase = Phase.BlendingBack;
        posesRecorded = 0;
    }

    /// <summary>Bones become animated again: kinematic, the hips back in the container, the root on the footing.</summary>
    void Rejoin()
    {
        foreach (var b in bodies)
        {
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            b.IsKinematic = true;
        }
        if (hips is null) return;
        var home = ragdollRoot ?? hipsHome;
        if (ragdollRoot is not null && ragdollRoot.Parent == Transform)
        {
            // the root settles onto the footing the container marks; the container keeps its place
            var footing = ragdollRoot.Position;
            Transform.Position += new Vector3(0, footing.Y - Transform.Position.Y, 0);
            ragdollRoot.Position = footing;
        }
        if (home is not null && hips.Parent != home) hips.SetParent(home, true);
    }

    /// <summary>Turns the container about the vertical so the lying body's head points where the get-up's does.</summary>
    void TurnContainerToBody(string state)
    {
        var c = ragdollRoot!;
        var headDir = -hips!.Right;                   // hips' -x runs to the head
        headDir.Y = 0;
        if (headDir.LengthSquared() < 1e-4f) return;
        var clipHead = state == getUpBackState ? -Transform.Forward : Transform.Forward;
        clipHead.Y = 0;
        float yaw = SignedYaw(clipHead, headDir);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var worldHips = (hips.Position, hips.Rotation);
        c.Rotation = turn * c.Rotation;
        hips.SetPositionAndRotation(worldHips.Position, worldHips.Rotation);
        containerYawFrom = c.LocalRotation;
        turningBack = true;
    }

    static float SignedYaw(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from); to = Vector3.Normalize(to);
        // a positive turn about +y takes +z to +x
        float cross = from.Z * to.X - from.X * to.Z;
        return MathF.Atan2(cross, Vector3.Dot(from, to));
    }

    void FinishTurnBack()
    {
        if (ragdollRoot is not null) ragdollRoot.LocalRotation = Quaternion.Identity;
        containerYawFrom = Quaternion.Identity;
        turningBack = false;
    }

    void IPoseStage.AfterAnimation(float dt)
    {
        switch (phase)
        {
            case Phase.Ragdoll:
                FollowBody();
                break;
            case Phase.WaitingForRest:
                FollowBody();
                restFor = AtRest() ? restFor + dt : 0;
                waitedFor += dt;
                if (pendingGetUp && (restFor >= restTime || waitedFor >= longestRestWait && MainBodyAtRest()))
                {
                    pendingGetUp = false;
                    // lying face up when the front of the hips looks up
                    bool onBack = hips is not null && hips.Forward.Y > 0;
                    StartBlendBack(onBack ? getUpBackState : getUpBellyState, getUpBlendTime, turnToMatch: true);
                }
                break;
            case Phase.BlendingBack:
                Blend(dt);
                break;
        }
        if (phase is Phase.Animated or Phase.BlendingBack)
        {
            if (turningBack) TurnBack(dt);
            RecordPoses(dt);
        }
    }

    void Blend(float dt)
    {
        blendElapsed += dt;
        float x = Math.Clamp(blendElapsed / blendDuration, 0, 1);
        float w = x * x * (3 - 2 * x);
        for (int i = 0; i < blendBones.Length; i++)
            blendBones[i].LocalRotation = Quaternion.Slerp(fromLocal[i], blendBones[i].LocalRotation, w);
        if (hips is not null) hips.LocalPosition = Vector3.Lerp(fromHipsLocal, hips.LocalPosition, w);
        if (x >= 1) phase = Phase.Animated;
    }

    void TurnBack(float dt)
    {
        if (ragdollRoot is null) { turningBack = false; return; }
        sinceBlendStart += dt;
        float x = Math.Clamp((sinceBlendStart - turnBackStart) / MathF.Max(1e-3f, turnBackTime), 0, 1);
        float w = x * x * (3 - 2 * x);
        ragdollRoot.LocalRotation = Quaternion.Slerp(containerYawFrom, Quaternion.Identity, w);
        if (x >= 1) FinishTurnBack();
    }

    /// <summary>
    /// Keeps the container under the body at ground level (its rotation is left alone): on what lies
    /// under the hips, or, with nothing within reach below, the lowest bone less the sole height.
    /// </summary>
    void FollowBody()
    {
        if (ragdollRoot is null || hips is null) return;
        float low = float.PositiveInfinity;
        for (int i = 0; i < bodies.Length; i++) low = MathF.Min(low, bodies[i].Transform.Position.Y);
        var h = hips.Position;
        float ground = low - soleHeight;
        if (Physics.Raycast(h + Vector3.UnitY * 0.2f, -Vector3.UnitY, out var hit, 0.2f + h.Y - ground + 0.3f, groundMask, TriggerHits.Ignore))
            ground = hit.Point.Y;
        var p = new Vector3(h.X, MathF.Min(ground, h.Y), h.Z);
        if (Vector3.DistanceSquared(ragdollRoot.Position, p) > 1e-8f) ragdollRoot.Position = p;
    }

    bool MainBodyAtRest() =>
        mainBody is null || mainBody.IsSleeping || mainBody.Velocity.LengthSquared() <= restSpeed * restSpeed;

    bool AtRest()
    {
        float s2 = restSpeed * restSpeed, w2 = restAngularSpeed * restAngularSpeed;
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = bodies[i];
            if (b.IsSleeping) continue;
            if (b.Velocity.LengthSquared() > s2 || b.AngularVelocity.LengthSquared() > w2) return false;
        }
        return true;
    }

    void RecordPoses(float dt)
    {
        for (int i = 0; i < bodies.Length; i++)
        {
            var t = bodies[i].Transform;
            prevPos[i] = lastPos[i]; prevRot[i] = lastRot[i];
            lastPos[i] = t.Position; lastRot[i] = t.Rotation;
        }
        prevDt = lastDt;
        lastDt = dt;
        if (posesRecorded < 2) posesRecorded++;
    }

    /// <summary>The bone's velocity over the last animated frame; a jump faster than any move is a teleport, not motion.</summary>
    void AnimatedVelocity(int i, out Vector3 v, out Vector3 w)
    {
        v = w = Vector3.Zero;
        if (posesRecorded < 2 || lastDt <= 0) return;
        v = (lastPos[i] - prevPos[i]) / lastDt;
        if (v.LengthSquared() > TeleportSpeed * TeleportSpeed) { v = Vector3.Zero; return; }
        var dq = Quaternion.Normalize(lastRot[i] * Quaternion.Inverse(prevRot[i]));
        if (dq.W < 0) dq = -dq;
        float angle = 2 * MathF.Acos(Math.Clamp(dq.W, -1, 1));
        float s = MathF.Sqrt(MathF.Max(0, 1 - dq.W * dq.W));
        if (s > 1e-6f) w = new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / lastDt);
    }
}
