/*
 * Runs the character through aiming, flight and getting up, with playerState as the switch that
 * the other halves of the class read and write too. Awake gathers the bones, renderers and timers,
 * and Start finds the camera, before Jump can use them. Jump gives the body its velocity, hands it
 * to the ragdoll and detaches the bones from the character; FixedUpdate then steers the body and
 * Update waits for it to come to rest. A short timer leads to GetUp, which moves the character to
 * the body and joins the two again, and OnStandUp reopens aiming. Boosters, the dance, the fever
 * teleport and the pose helpers stand beside that cycle.
 */
using System.Collections;
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The player character of a level: animated while it stands and aims on a target, a ragdoll from the
/// launch until it lands on its feet or comes to rest, then animated again once it has stood up. Carries
/// the boosters, the win dance and the hand-over to the fever runner. Contacts, landing, standing up,
/// death and portals are in the other half of this class.
/// </summary>
public sealed partial class PlayerController : Behaviour
{
    /// <summary>
    /// PrepareSelectAngle covers the getting up, from a landing or a rest until OnStandUp. Dead is
    /// also set by the portal and the fever teleport, so isAlive is false while those play out.
    /// </summary>
    public enum PlayerState { PrepareMove = 0, PrepareSelectAngle = 1, SelectAngle = 2, FreeJump = 3, SpinJump = 4, Dead = 5 }

    static readonly EngineLocal<PlayerController> instance = new();
    /// <summary>The level's character; the last one created wins.</summary>
    public static PlayerController? Instance { get => instance.Value; private set => instance.Value = value; }

    /// <summary>
    /// Speed at or below which a flying body counts as still; it is not consulted while a moving
    /// target carries the body.
    /// </summary>
    public float minRagdollVelocity = 0.01f;
    /// <summary>
    /// The hips. The bones are gathered from here down, and Jump and OnLanding need it to be set.
    /// </summary>
    public Rigidbody? mainBody;
    /// <summary>
    /// A child of the character while it stands, without a parent in flight, so the body can travel
    /// while the character stays at the launch spot.
    /// </summary>
    public GameObject? ragdollRoot;
    public GameObject? defaultTrail;
    public GameObject? superTrail;
    public PosePoints? standPoints;
    public GameObject? raycastPoint;
    public int raycastMask = 1;
    public AudioClip[] deathClips = Array.Empty<AudioClip>();
    public GameObject? teleportFX;
    public BipedIK? ikController;
    public PlayerState playerState = PlayerState.SelectAngle;
    public CameraFollow? camFollow;
    public int score;
    public Animator? anim;
    /// <summary>
    /// Game time of the launch, or -1 when no flight is running.
    /// </summary>
    public float jumpTime = -1f;
    public RagdollSwitch? ragdoll;
    public bool isInvicible;
    public bool superJumpEnabled;
    public Vector3 ragdollPosShift;
    /// <summary>
    /// True from a stand-up until the ring contact or the timed check clears it, so one stand-up
    /// scores either 4 or 2, not both.
    /// </summary>
    public bool prepareCheckInCircle;
    public GameObject? feverEffect;
    public bool canLandOnFeet = true;
    /// <summary>
    /// The character's depth at Start; OnLanding puts it back on this plane.
    /// </summary>
    public float zPos;

    // read by nothing: kept so character templates can carry their tuning
    public float sitAnimationTime = 0.3f;
    public float minJumpForce = 10f;
    public float maxCOMOffset = 0.1f;
    public float minJumpAngle = 15f;
    public float maxJumpAngle = 80f;
    public float jumpForce = 100f;
    public PosePoints? sitPoints;
    public PosePoints? freeJumpPoints;
    public PosePoints? spinJumpPoints;
    public Rigidbody[] legsBodies = Array.Empty<Rigidbody>();
    public GameObject? puppet;
    public GameObject? puppetRoot;
    public GameObject? groundJoint;

    public const float InvincibilitySeconds = 15;
    const float StandUpLift = 0.1f;
    static readonly Quaternion RootFacing = MathUtil.Euler(0, 90, 0);

    Routine? invicibilityRoutine;
    Renderer[] renderers = Array.Empty<Renderer>();
    /// <summary>
    /// Parallel to renderers: entry i is the untinted colour of renderer i, which Tint multiplies.
    /// </summary>
    Color[] baseColors = Array.Empty<Color>();
    Color tint = Color.White;
    AudioSource? voice;

    // a level without this character (the flip character's) must not see the last level's
    protected override void OnDestroy()
    {
        // A newer character may already have taken the slot in its Awake, and clearing it unasked
        // would wipe out that one.
        if (Instance == this) Instance = null;
    }

    protected override void Awake()
    {
        Instance = this;
        checkCircle = new TimedCall(this, CheckCircle);
        getUp = new TimedCall(this, GetUp);
        ragdoll = GetComponent<RagdollSwitch>();
        anim = GetComponent<Animator>();
        voice = GetComponent<AudioSource>();
        // the bones fly apart from the character's hierarchy: keep hold of what is drawn
        var rig = ragdollRoot ?? GameObject;
        renderers = rig.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        baseColors = renderers.Select(r => r.Color).ToArray();
        // The order matters: PrepareLeaving collects the colliders of the bones only once, so run
        // before PrepareBones it would keep an empty list.
        if (mainBody is not null) { PrepareBones(mainBody); PrepareLeaving(); }
    }

    /// <summary>
    /// Every bone body gets its contact listener (feet by name, unless the rig set one), and the trails
    /// and the invincibility glow ride on the main body, since a template instance cannot reach into the rig.
    /// </summary>
    void PrepareBones(Rigidbody body)
    {
        bones = body.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        foreach (var rb in bones)
        {
            var l = rb.GetComponent<RagdollCollisionListener>();
            if (l is null)
            {
                l = rb.GameObject.AddComponent<RagdollCollisionListener>();
                // The name test is case-sensitive and looks at the end only: "LeftFoot" is a foot,
                // "Foot_L" is not.
                l.boneType = rb == body ? BoneType.Hips : rb.Name.EndsWith("Foot", StringComparison.Ordinal) ? BoneType.Foot : BoneType.Other;
            }
            l.owner = this;
        }
        foreach (var fx in new[] { defaultTrail, superTrail, feverEffect })
            if (fx is not null && !fx.Transform.IsChildOf(body.Transform)) fx.Transform.SetParent(body.Transform, false);
    }

    protected override void Start()
    {
        ikController ??= GetComponent<BipedIK>();
        camFollow = FindSceneComponent<CameraFollow>();
        feverEffect?.SetActive(false);
        zPos = Transform.Position.Z;
    }

    // ---- queries ----

    public bool isAngleSelection() => playerState == PlayerState.SelectAngle;
    /// <summary>
    /// Asks the ragdoll, not playerState: OnDeath sets Dead first and still relies on this to tell
    /// a death in flight from one on the ground.
    /// </summary>
    public bool inAir() => ragdoll is not null && ragdoll.IsRagdolled;
    public bool isAlive() => playerState != PlayerState.Dead;
    public PlayerState getState() => playerState;
    public float getTimeInAir() => jumpTime > 0 ? Time.GameTime - jumpTime : 0f;
    /// <summary>
    /// A body carried by a moving target counts as moving until it has been slow for
    /// CarriedRestSeconds. Without a main body the answer is false, which Update takes as rest.
    /// </summary>
    public bool isRagdollMoving() =>
        mainBody is not null && (carriedBy is not null ? !RestingOnMovingTarget : mainBody.Velocity.Length() > minRagdollVelocity);
    public bool isSuperJumpEnabled() => superJumpEnabled;

    /// <summary>Where the main camera's ray through a screen point meets the level plane through <paramref name="atPosition"/>.</summary>
    public Vector3 getWorldPoint(Vector3 touchPoint, Vector3 atPosition)
    {
        var cam = Camera.Main;
        // The zero vector is the answer both without a camera and when the ray does not meet the
        // plane.
        if (cam is null) return Vector3.Zero;
        var ray = cam.ScreenPointToRay(new Vector2(touchPoint.X, touchPoint.Y));
        return ray.IntersectPlaneZ(atPosition.Z, out float d) ? ray.GetPoint(d) : Vector3.Zero;
    }

    // ---- jump and flight ----

    public void SetPrepareJump(bool prepared) => anim?.SetTrigger(prepared ? "prepare" : "idle");

    public void Jump(Vector3 velocity)
    {
        camFollow?.SetFollowEnabled(true);
        // Ride(null) clears riding, so the target is kept here for LeaveCleanly.
        var rode = riding;
        Ride(null);
        var body = mainBody!;
        body.Velocity = velocity;
        ragdoll?.SwitchToRagdoll();
        if (rode is not null) LeaveCleanly(body, rode, velocity);
        // -right runs from the hips to the head: point it along the flight
        TurnBody(body, -body.Transform.Right, velocity);
        playerState = PlayerState.FreeJump;
        jumpTime = Time.GameTime;
        // TouchDown ignores touches while a stone is recorded, so one left from an earlier flight
        // would hide this flight's first touch-down.
        EndTumble();
        if (camFollow?.playerLookPoint is { } look && ragdollRoot is not null)
        {
            // Update adds this offset back to the flying root, so the look point keeps the
            // distance it had at launch. It is detached below because Update now places it.
            ragdollPosShift = look.Transform.Position - ragdollRoot.Transform.Position;
            look.Transform.SetParent(null);
        }
        ragdollRoot?.Transform.SetParent(null);
    }

    /// <summary>Turns a body about its own position so that its <paramref name="axis"/> points along <paramref name="towards"/>.</summary>
    static void TurnBody(Rigidbody body, Vector3 axis, Vector3 towards)
    {
        // A direction of almost no length cannot be normalized; the body keeps its rotation.
        if (towards.LengthSquared() < 1e-12f) return;
        var turn = MathUtil.FromToRotation(axis, Vector3.Normalize(towards));
        body.Transform.Rotation = Quaternion.Normalize(turn * body.Transform.Rotation);
    }

    protected override void FixedUpdate()
    {
        if (playerState != PlayerState.FreeJump || mainBody is null) return;
        var v = mainBody.Velocity;
        // Sideways speed is dropped every physics step, which keeps the flight in the level's
        // plane.
        v.Z = 0;
        mainBody.Velocity = v;
        var d = -mainBody.Transform.Right;
        // Swings the head towards the direction of flight, harder with speed and with the angle
        // between them: at 10 units per second and 30 degrees off, 10 * 0.5 * 30 * 0.01 = 1.5. The
        // cross product makes it zero when the two are aligned.
        mainBody.AddTorque(Vector3.Cross(d, v) * MathUtil.Angle(d, v) * 0.01f, ForceKind.Force);
        HoldTumbleOnStone();
    }

    protected override void Update()
    {
        if (playerState == PlayerState.FreeJump)
        {
            // TumbleCalm adds the frame's time to its counter, so it must be called at most once a
            // frame; it is reached only while the body still counts as moving.
            if (!isRagdollMoving() || TumbleCalm())
            {
                // Leaving FreeJump keeps this branch from starting the timer again next frame.
                playerState = PlayerState.PrepareSelectAngle;
                jumpTime = -1f;
                getUp!.Start(GetUpSeconds);
            }
            else if (camFollow?.playerLookPoint is { } look && ragdollRoot is not null)
            {
                var aim = ragdollRoot.Transform.Position + ragdollPosShift;
                var p = look.Transform.Position;
                // Closes a share of the gap each frame: half of it at 200 frames per second, the
                // whole of it at 100 or fewer, where the clamp prevents an overshoot.
                look.Transform.Position = p + (aim - p) * MathF.Min(1f, 100f * Time.DeltaTime);
            }
        }
        Transform.Rotation = RootFacing;
        if (Input.GetKeyDown(Key.T)) TeleportToFeverGame();
    }

    const float GetUpSeconds = 0.1f;

    void GetUp()
    {
        var rr = ragdollRoot!.Transform;
        // Detached while the character moves, or the lying bones would be dragged along with it.
        rr.SetParent(null);
        // Must come before EndTumble, which forgets the stone whose rim and top decide the spot.
        Transform.Position = StandUpSpot(rr.Position);
        EndTumble();
        rr.SetParent(Transform);
        ragdoll?.EndRagdoll(balanced: RestingOnMovingTarget, getUp: true);
        // Looks down from the new position, and records where the target is now as the start of
        // the ride.
        RideWhatIsBelow();
    }

    // ---- boosters ----

    public void SetSuperjumpEnabled(bool isEnabled)
    {
        superJumpEnabled = isEnabled;
        SwitchTrails(!isEnabled);
        if (isEnabled) PlaySound(SoundManager.Instance?.superJumpSound);
    }

    public void SwitchTrails(bool toDefault)
    {
        defaultTrail?.SetActive(toDefault);
        superTrail?.SetActive(!toDefault);
    }

    public void EnableInvicibility()
    {
        // The earlier countdown would otherwise end the new protection: picked up again after 10
        // seconds, it would run out 5 seconds later.
        if (isInvicible) StopRoutine(invicibilityRoutine);
        PlaySound(SoundManager.Instance?.invicibilitySound);
        invicibilityRoutine = StartRoutine(InvicibilityDelay((int)InvincibilitySeconds));
        feverEffect?.SetActive(true);
    }

    public IEnumerator InvicibilityDelay(int seconds)
    {
        int left = seconds;
        SetBoosterText("Invincibility: " + left + "s");
        isInvicible = true;
        // each second is counted from the start, so frame rounding never stretches the protection
        float start = Time.GameTime;
        while (left > 0)
        {
            // With 15 seconds, left = 15 gives start + 1 and left = 1 gives start + 15.
            float due = start + (seconds - left + 1);
            // The small tolerance accepts a clock that float rounding leaves just short of the
            // mark, instead of waiting another frame.
            yield return new WaitUntil(() => Time.GameTime >= due - 1e-4f);
            left--;
            SetBoosterText("Invincibility: " + left + "s");
        }
        isInvicible = false;
        SetBoosterText("");
        feverEffect?.SetActive(false);
    }

    /// <summary>The booster label as the HUD last showed it (kept here too, for a level without a HUD).</summary>
    public string BoosterText { get; private set; } = "";

    void SetBoosterText(string text)
    {
        BoosterText = text;
        if (IngameMenu.Instance is { } menu && menu.boosterText is { } label && !label.IsDestroyed) label.Text = text;
    }

    // ---- win dance and the fever runner ----

    public void StartDance()
    {
        anim?.SetInteger("dance", ChosenDance());
        anim?.SetTrigger("start_dance");
    }

    /// <summary>The stored dance move, or the first one when the character has no dance of that number (a stale or damaged value).</summary>
    int ChosenDance()
    {
        int move = Settings.GetInt(ProgressKeys.Move, 0);
        // Move 0 needs no check, and without an animator controller there is nothing to check
        // against, so the stored number is returned as it is.
        if (move == 0 || anim?.Controller is not { } controller || Dances(controller, move)) return move;
        Log.Warn($"stored move {move} names no dance of this character; dancing the first one");
        return 0;
    }

    /// <summary>
    /// A dance exists if some any-state transition tests "dance" for equality with its number; the
    /// threshold is cut to a whole number before the comparison.
    /// </summary>
    static bool Dances(AnimatorController controller, int move)
    {
        foreach (var layer in controller.Layers)
            foreach (var t in layer.AnyStateTransitions)
                foreach (var c in t.Conditions)
                    if (c.Parameter == "dance" && c.Mode == ConditionMode.Equals && (int)c.Threshold == move) return true;
        return false;
    }

    public void TeleportToFeverGame()
    {
        playerState = PlayerState.Dead;
        SetMeshVisible(false);
        if (teleportFX is not null)
        {
            var fx = Instantiate(teleportFX, Transform.Position + new Vector3(0, 1f / 3f, 0), MathUtil.Euler(-90, 0, 0));
            fx.Transform.LocalScale *= 0.5f;
        }
        PlaySound(SoundManager.Instance?.teleportSound);
        var bodyObject = mainBody!.GameObject;
        // The meshes are already hidden, so the shrinking serves as a half-second wait before the
        // scene changes. Progress and the return data (scene, target, rings) are stored before the
        // load.
        Tween.Scale(bodyObject, Vector3.Zero, 0.5f).OnComplete(() =>
        {
            Tween.Cancel(bodyObject);
            LevelSaveData();
            Settings.SetInt(ProgressKeys.CurrentSceneId, SceneManager.ActiveScene.BuildIndex);
            Settings.SetInt(ProgressKeys.Fever, 1);
            Settings.SetInt(ProgressKeys.ObjectId, camFollow?.prevTarget ?? 0);
            Settings.SetInt(ProgressKeys.FeverRings, GameController.Instance?.ringsLanded ?? 0);
            LevelLoadScene(ProgressKeys.FeverScene);
        });
    }

    /// <summary>
    /// Also undoes the hiding, for ReturnToLaunchSpot; destroyed renderers are skipped.
    /// </summary>
    void SetMeshVisible(bool visible)
    {
        foreach (var r in renderers) if (!r.IsDestroyed) r.Enabled = visible;
    }

    // ---- poses ----

    public void SaveStandPoints()
    {
        var ik = ikController ?? GetComponent<BipedIK>();
        var root = new GameObject("StandPoints");
        root.Transform.SetParent(Transform, false);
        root.Transform.LocalPosition = Vector3.Zero;
        root.Transform.LocalScale = Vector3.One;
        GameObject Point(string name, Transform? at)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, false);
            // Set in world space after parenting, so the marker sits on the bone and then travels
            // with the character. Without a bone it stays at the root's origin.
            if (at is not null) go.Transform.Position = at.Position;
            return go;
        }
        standPoints = new PosePoints
        {
            bodyPoint = Point("BodyPoint", ik?.bodyBone),
            leftHandPoint = Point("LeftHandPoint", ik?.leftHand),
            rightHandPoint = Point("RightHandPoint", ik?.rightHand),
            leftFootPoint = Point("LeftFootPoint", ik?.leftFoot),
            rightFootPoint = Point("RightFootPoint", ik?.rightFoot),
        };
    }

    public void SetTargetPose(PosePoints points, bool animated, float animTime)
    {
        var ik = ikController ?? GetComponent<BipedIK>();
        if (ik is null) return;
        MoveEffector(ik.body, points.bodyPoint, animated, animTime);
        MoveEffector(ik.leftHandEffector, points.leftHandPoint, animated, animTime);
        MoveEffector(ik.rightHandEffector, points.rightHandPoint, animated, animTime);
        MoveEffector(ik.leftFootEffector, points.leftFootPoint, animated, animTime);
        MoveEffector(ik.rightFootEffector, points.rightFootPoint, animated, animTime);
    }

    void MoveEffector(IKEffector effector, GameObject? point, bool animated, float animTime)
    {
        if (point is null) return;
        var to = point.Transform.Position;
        // An effector with a target transform is moved through it; otherwise its own position is
        // set. A missing point leaves the effector alone.
        if (effector.target is { } target)
        {
            if (animated) Tween.Move(target, to, animTime);
            else target.Position = to;
        }
        else if (animated) Tween.Value(effector.position, to, animTime, v => effector.position = v).SetTarget(this);
        else effector.position = to;
    }

    /// <summary>The torque that turns the character to <paramref name="desiredRotation"/> within one physics step.</summary>
    public Vector3 ComputeTorque(Quaternion desiredRotation)
    {
        var body = mainBody!;
        var rootRot = Transform.Rotation;
        var q = Quaternion.Normalize(desiredRotation * Quaternion.Inverse(rootRot));
        // q and -q are the same rotation, and a positive W picks the shorter way round: W = -0.5
        // would read as 240 degrees, flipped it is 120.
        if (q.W < 0) q = -q;
        float a = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f)) * MathUtil.Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        // s is the sine of half the angle. Near zero the axis cannot be recovered, and any axis
        // will do since the angle is about zero too.
        var n = s > 1e-6f ? new Vector3(q.X, q.Y, q.Z) / s : Vector3.UnitX;
        // The spin that covers the turn in one step, less the spin the body already has: 90
        // degrees in a 0.02 second step needs about 78.5 radians per second.
        var w = n * a * MathF.PI / 180f / Time.FixedDeltaTime - body.AngularVelocity;
        var local = Vector3.Transform(w, Quaternion.Inverse(rootRot));
        var itr = body.InertiaTensorRotation;
        var inTensor = Vector3.Transform(local, itr) * body.InertiaTensor;
        var back = Vector3.Transform(inTensor, Quaternion.Inverse(itr));
        return Vector3.Transform(back, rootRot);
    }

    static void PlaySound(AudioSource? source) => SoundManager.Instance?.PlaySound(source);
}
