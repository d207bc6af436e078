using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The flip-swipe way to play a level: the character is one body that stands still on a target, is flung by a
/// swipe, spins while a flip button (or Left/Right) is held, and lands by entering the next target's landing
/// volume. Any solid touch in flight turns it into a ragdoll and loses the level. Its landings also move the
/// level camera on, and a landing on its feet after whole turns pays a gem per turn.
/// </summary>
public sealed class PlayerFlipScript : Behaviour, ITriggerHandler, ICollisionHandler
{
    static readonly EngineLocal<PlayerFlipScript> instance = new();
    /// <summary>The level's flip character; the last one created wins.</summary>
    public static PlayerFlipScript? Instance { get => instance.Value; private set => instance.Value = value; }

    [NotDataField] public int score;
    public Rigidbody? rigidbody;
    public float forceSpeed = 5f;
    public float torqueRotation = 20f;
    [NotDataField] public float timeWhenWeStartedFlying;
    [NotDataField] public Vector2 startSwipe;
    [NotDataField] public Vector2 endSwipe;
    public GameObject? leftHand;
    public GameObject? rightHand;
    [NotDataField] public Animator? anim;
    [NotDataField] public RagdollController? ragdoll;
    [NotDataField] public bool gameStarted;
    [NotDataField] public int addFlipDirection;
    [NotDataField] public Vector3 endPoint;
    [NotDataField] public float totalDistance;

    /// <summary>Swipes shorter than this (screen fractions) are taps and launch nothing.</summary>
    public float minSwipeLength = 0.04f;
    /// <summary>Seconds the body takes to square up on the spot it landed on.</summary>
    public float landingSettleTime = 0.12f;
    /// <summary>A landing this close to upright (degrees) is on the feet: whole turns made in the air pay a gem each.</summary>
    public float footLandingAngle = 50f;
    /// <summary>While a swipe is drawn, the start of the flight it would make (hidden otherwise); may be unset.</summary>
    public LineRenderer? swipePreview;
    /// <summary>Seconds of that flight the preview shows: enough to read the throw, not to aim the landing.</summary>
    public float previewSeconds = 0.55f;
    /// <summary>One is played at random when the character dies.</summary>
    public AudioClip[] deathClips = Array.Empty<AudioClip>();
    /// <summary>The lines that show a newcomer how to play, on the HUD's tutorial line: before the first swipe, in the first flight, after the first landing.</summary>
    public string[] hints = Array.Empty<string>();

    public const float MaxSwipeAngle = 80f;
    public const float FlipAcceleration = 10f;
    public const float CollisionGraceSeconds = 0.05f;
    public const float DeathPush = 20f;
    const float FlipRatePerSecond = 60f;     // the held spin is given once a frame at this rate
    const float GroundProbe = 3f;

    static readonly Quaternion Facing = MathUtil.Euler(0, 90, 0);

    CameraFollow? camFollow;
    AudioSource? voice;
    int flights;                             // swipes that launched, for the newcomer's lines
    Rigidbody? hipsBody;
    int groundMask;
    bool swipeStarted;                       // the press of the swipe came while standing
    float turned;                            // degrees turned about the depth axis in this flight
    // room for every stone of a level, so counting one makes no garbage
    readonly HashSet<GameObject> reached = new(64);
    readonly Vector3[] previewPoints = new Vector3[PreviewPointCount];
    const int PreviewPointCount = 10;
    GameObject? standingOn;
    bool settling;
    float settleElapsed;
    Vector3 settleFromPosition, settleToPosition;
    Quaternion settleFromRotation, settleToRotation;

    /// <summary>Whole turns paid for by the last landing (0 when it was not on the feet).</summary>
    public int LastFlips { get; private set; }
    /// <summary>The last landing came down within <see cref="footLandingAngle"/> of upright.</summary>
    public bool LandedOnFeet { get; private set; }
    /// <summary>Degrees the body has turned about the depth axis in this flight (positive: anticlockwise on screen).</summary>
    public float TurnedThisFlight => turned;
    public bool IsFlying => rigidbody is { IsKinematic: false } && gameStarted && !IsOver;
    public bool IsDead { get; private set; }

    // ---- creation and set-up ----

    protected override void Awake()
    {
        Instance = this;
        score = 0;
        endPoint = GameObject.FindWithTag("Win")?.Transform.Position ?? Vector3.Zero;
        totalDistance = MathF.Abs(endPoint.X - Transform.Position.X);
        if (Settings.GetInt(ProgressKeys.Checkpoint, 0) == ProgressKeys.On && GameObject.FindWithTag("Checkpoint") is { } first)
        {
            first.Tag = "TargetObject";
            // a checkpoint object without its spawn point leaves the character at the level's start
            if (first.GetComponent<Checkpoint>()?.playerSpawnPoint is { } spot) Transform.Position = spot.Transform.Position;
        }
    }

    protected override void Start()
    {
        score = 0;
        anim = GetComponent<Animator>();
        ragdoll = GetComponent<RagdollController>();
        hipsBody = ragdoll?.hips?.GetComponent<Rigidbody>();
        ragdoll?.DisableRagdoll();
        UpdateDistance();

        camFollow = FindSceneComponent<CameraFollow>();
        voice = GetComponent<AudioSource>();
        if (swipePreview is not null)
        {
            swipePreview.UseWorldSpace = true;
            swipePreview.Enabled = false;
            swipePreview.PositionCount = PreviewPointCount;   // sized now: the first swipe's preview makes no garbage
        }
        groundMask = Physics.DefaultRaycastLayers & ~(1 << GameObject.Layer);
        if (Hud is { } hud)
        {
            hud.ShowFlipControls(true);
            hud.SetFlipControlsEnabled(false);
        }
        // a moving stone carries the character as its child: room made now, so riding one makes no garbage
        foreach (var tag in new[] { "TargetObject", "Checkpoint" })
            foreach (var go in GameObject.FindGameObjectsWithTag(tag))
                if (isMovingObject(go)) go.Transform.EnsureChildCapacity(go.Transform.ChildCount + 1);
        // targets are counted, not shown, in this way of playing
        Level?.uiHolder?.targetLabel.GameObject.SetActive(false);
        ShowHint(0);
    }

    /// <summary>Line <paramref name="id"/> of the newcomer's hints, or none past the last.</summary>
    void ShowHint(int id)
    {
        if (Level?.uiHolder?.tutorialLabel is not { } label) return;
        label.Enabled = id < hints.Length;
        if (label.Enabled) label.Text = hints[id];
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- each frame ----

    protected override void Update()
    {
        Settle();
        if (!gameStarted || IsOver || rigidbody is null) return;
        ReadFlipKeys();
        if (!rigidbody.IsKinematic)
        {
            AddFlip(addFlipDirection);
            UpdateDistance();
        }
        else ReadSwipe();
    }

    protected override void FixedUpdate()
    {
        if (IsFlying) turned += rigidbody!.AngularVelocity.Z * MathUtil.Rad2Deg * Time.FixedDeltaTime;
    }

    void ReadSwipe()
    {
        var size = new Vector2(MathF.Max(1, Screen.Width), MathF.Max(1, Screen.Height));
        if (Input.GetMouseButtonDown(0))
        {
            // a press on the HUD's buttons is theirs, not the start of a swipe
            swipeStarted = !InputDispatcher.IsPointerOverUI();
            if (swipeStarted)
            {
                startSwipe = Input.MousePosition / size;
                anim?.SetTrigger("prepare");
            }
        }
        if (Input.GetMouseButtonUp(0) && swipeStarted)
        {
            swipeStarted = false;
            endSwipe = Input.MousePosition / size;
            anim?.SetTrigger("idle");
            ShowPreview(false);
            Swipe();
        }
        else if (swipeStarted) PreviewSwipe(Input.MousePosition / size - startSwipe);
    }

    /// <summary>Whether a swipe throws: long enough, and within 80 degrees of straight up.</summary>
    public bool Throws(Vector2 swipe) => swipe.Length() >= minSwipeLength && MathUtil.Angle(new Vector3(swipe, 0), Vector3.UnitY) < MaxSwipeAngle;

    void PreviewSwipe(Vector2 swipe)
    {
        if (swipePreview is null || rigidbody is null) return;
        bool throws = Throws(swipe);
        ShowPreview(throws);
        if (!throws) return;
        var v = new Vector3(swipe * forceSpeed / rigidbody.Mass, 0);
        var from = rigidbody.WorldCenterOfMass;
        TrajectorySimulation.PreviewPoints(from, v, previewSeconds / PreviewPointCount, Physics.Gravity.Y, 1f, 1f, previewPoints);
        swipePreview.SetPositions(previewPoints);
    }

    void ShowPreview(bool shown)
    {
        if (swipePreview is not null && swipePreview.Enabled != shown) swipePreview.Enabled = shown;
    }

    /// <summary>Left holds an anticlockwise spin, Right a clockwise one, like the two flip buttons.</summary>
    void ReadFlipKeys()
    {
        if (Input.GetKeyDown(Key.Left)) SetFlipDirection(1);
        if (Input.GetKeyDown(Key.Right)) SetFlipDirection(-1);
        if (Input.GetKeyUp(Key.Left) && addFlipDirection == 1) SetFlipDirection(Input.GetKey(Key.Right) ? -1 : 0);
        if (Input.GetKeyUp(Key.Right) && addFlipDirection == -1) SetFlipDirection(Input.GetKey(Key.Left) ? 1 : 0);
    }

    public void UpdateDistance()
    {
        if (totalDistance <= 0f) return;
        float remaining = endPoint.X - Transform.Position.X;
        if (remaining >= 0f && Hud?.distanceSlider is { } slider) slider.Value = 1f - remaining / totalDistance;
    }

    // ---- the swipe and the spin ----

    public void Swipe()
    {
        if (rigidbody is null) return;
        rigidbody.IsKinematic = false;
        timeWhenWeStartedFlying = Time.GameTime;

        var swipe = endSwipe - startSwipe;
        // flat, sideways and downward swipes (and taps) do nothing
        if (!Throws(swipe))
        {
            rigidbody.IsKinematic = true;
            return;
        }

        if (Transform.Parent is not null) Transform.SetParent(null, worldPositionStays: true);
        settling = false;
        standingOn = null;

        rigidbody.AddForce(new Vector3(swipe.X, swipe.Y, 0) * forceSpeed, ForceKind.Impulse);
        rigidbody.AddTorque(new Vector3(0, 0, -torqueRotation), ForceKind.Impulse);

        anim?.SetBool("fly", true);
        Hud?.SetFlipControlsEnabled(true);
        // the second line in the first flight; gone from the second swipe on
        if (++flights <= 2) ShowHint(flights == 1 ? 1 : hints.Length);
        camFollow?.SetFollowEnabled(true);
        if (SoundManager.Instance is { } sounds) sounds.PlaySound(sounds.jumpSound);
    }

    /// <summary>The held spin, once a frame; scaled by the frame's length so it spins alike at any frame rate.</summary>
    public void AddFlip(int dir)
    {
        if (dir == 0 || rigidbody is null) return;
        float frames = Time.DeltaTime * FlipRatePerSecond;
        rigidbody.AddTorque(new Vector3(0, 0, dir * FlipAcceleration * frames), ForceKind.Acceleration);
    }

    public void SetFlipDirection(int dir) => addFlipDirection = dir;

    public bool isMovingObject(GameObject go) => go.GetComponentInParent<MovingObject>() is not null;

    public void SetKinematic(bool isKinematic)
    {
        if (rigidbody is not null) rigidbody.IsKinematic = isKinematic;
    }

    // ---- contacts ----

    public void OnTriggerEnter(Collider other)
    {
        if (IsOver || rigidbody is null) return;
        var go = other.GameObject;
        // pickups take themselves; the main character's landing rings are only markers here
        if (go.GetComponentInParent<PickupItem>() is not null || go.GetComponentInParent<TargetPoint>() is not null) return;

        if (go.CompareTag("Win"))
        {
            // the last flight's turns are part of the win
            if (!rigidbody.IsKinematic) PayFlips();
            Level?.OnLevelComplete();
            if (SoundManager.Instance is { } sounds) sounds.PlaySound(sounds.winSound);
            Land(go, win: true);
            if (Hud?.distanceSlider is { } slider) slider.Value = 1f;
            StartDance();
            return;
        }
        if (!go.CompareTag("TargetObject") && !go.CompareTag("Checkpoint"))
        {
            Die();
            Hud?.SetFlipControlsEnabled(false);
            return;
        }

        // the first target only starts the game; after that each target counts once
        var target = TargetOf(go);
        if (gameStarted) { if (reached.Add(target)) score++; }
        else { gameStarted = true; reached.Add(target); }
        if (isMovingObject(go)) Transform.SetParent(go.Transform, worldPositionStays: true);
        Land(go, win: false);
        if (SoundManager.Instance is { } s) s.PlaySound(s.scoreSound);
        if (go.CompareTag("Checkpoint"))
        {
            Level?.SaveCheckpoint();
            go.Tag = "TargetObject";
        }
    }

    /// <summary>A hop that never leaves the volume it started in comes down in it: that is a landing too.</summary>
    public void OnTriggerStay(Collider other)
    {
        if (!IsFlying || rigidbody!.Velocity.Y > 0f || Time.GameTime - timeWhenWeStartedFlying <= CollisionGraceSeconds) return;
        var go = other.GameObject;
        if (go.CompareTag("TargetObject") || go.CompareTag("Checkpoint")) OnTriggerEnter(other);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (IsOver || rigidbody is null || rigidbody.IsKinematic) return;
        if (Time.GameTime - timeWhenWeStartedFlying <= CollisionGraceSeconds) return;
        var normal = collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector3.Zero;
        if (anim is not null) anim.Enabled = false;
        if (leftHand is not null) Tween.Cancel(leftHand);
        if (rightHand is not null) Tween.Cancel(rightHand);
        IsDead = true;
        ragdoll?.ActivateRagdoll();
        hipsBody?.AddForce(normal * DeathPush, ForceKind.Impulse);
        Level?.OnGameOver();
        Hud?.SetFlipControlsEnabled(false);
        Cry();
    }

    void Die()
    {
        if (anim is not null) anim.Enabled = false;
        IsDead = true;
        ragdoll?.ActivateRagdoll();
        Level?.OnGameOver();
        Cry();
    }

    void Cry()
    {
        ShowHint(hints.Length);
        if (voice is null || deathClips.Length == 0 || SoundManager.Instance is not { } sounds || !sounds.isSoundEnabled()) return;
        voice.Clip = deathClips[GameRandom.Range(0, deathClips.Length)];
        voice.Play();
    }

    // ---- landing ----

    void Land(GameObject volume, bool win)
    {
        if (rigidbody is null) return;
        bool wasFlying = !rigidbody.IsKinematic;
        rigidbody.IsKinematic = true;
        anim?.SetBool("fly", false);
        Hud?.SetFlipControlsEnabled(false);
        if (!wasFlying) return;

        if (!win) PayFlips();
        turned = 0f;
        if (flights == 1) ShowHint(win ? hints.Length : 2);
        BeginSettle(volume);
        standingOn = TargetOf(volume);
        if (camFollow is not null)
        {
            camFollow.NextTarget(standingOn);
            camFollow.ResetPlayerLookPoint(win);
            if (win) camFollow.ChangeTargets(false);
            camFollow.SetFollowEnabled(false);
            camFollow.DeactivatePrevTargetPoint();
        }
    }

    /// <summary>Whole turns count only when the character comes down on its feet.</summary>
    void PayFlips()
    {
        LastFlips = 0;
        LandedOnFeet = MathUtil.Angle(Transform.Up, Vector3.UnitY) <= footLandingAngle;
        if (!LandedOnFeet) return;
        LastFlips = (int)MathF.Round(MathF.Abs(turned) / 360f);
        if (LastFlips > 0) Level?.AddScore(LastFlips, true);
    }

    /// <summary>
    /// Squares the body up where it came down: upright, facing on, feet on the ground under its middle. The
    /// stand point is kept over the landing volume: a body that touched the volume's edge lying sideways, its
    /// middle out past the stone, stands on the stone's rim, not in the air beside it.
    /// </summary>
    void BeginSettle(GameObject volume)
    {
        var parent = Transform.Parent;
        var centre = Transform.TransformPoint(new Vector3(0, 0.62f, 0));
        var probe = centre;
        float floor = Transform.Position.Y;
        if (volume.GetComponent<BoxCollider>() is { } box)
        {
            WorldSpan(box, out var min, out var max);
            probe = new Vector3(Math.Clamp(centre.X, min.X, max.X), MathF.Max(centre.Y, max.Y), centre.Z);
            floor = min.Y;
        }
        var ground = Physics.Raycast(probe, -Vector3.UnitY, out var hit, GroundProbe, groundMask, TriggerHits.Ignore)
            ? hit.Point : probe with { Y = floor };
        var toWorld = ground with { Z = Transform.Position.Z };
        settleFromPosition = Transform.LocalPosition;
        settleFromRotation = Transform.LocalRotation;
        settleToPosition = parent is null ? toWorld : parent.InverseTransformPoint(toWorld);
        settleToRotation = parent is null ? Facing : Quaternion.Inverse(parent.Rotation) * Facing;
        settleElapsed = 0f;
        settling = true;
    }

    /// <summary>The world-space box around a box collider, however its object is turned or scaled.</summary>
    static void WorldSpan(BoxCollider box, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var half = box.Size * 0.5f;
        for (int corner = 0; corner < 8; corner++)
        {
            var local = box.Center + new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
            var world = box.Transform.TransformPoint(local);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }
    }

    void Settle()
    {
        if (!settling) return;
        settleElapsed += Time.DeltaTime;
        float t = landingSettleTime <= 0 ? 1f : Math.Clamp(settleElapsed / landingSettleTime, 0f, 1f);
        float e = 1f - (1f - t) * (1f - t);
        Transform.LocalPosition = Vector3.Lerp(settleFromPosition, settleToPosition, e);
        Transform.LocalRotation = Quaternion.Slerp(settleFromRotation, settleToRotation, e);
        if (t >= 1f) settling = false;
    }

    void StartDance()
    {
        if (anim is null) return;
        anim.SetInteger("dance", Settings.GetInt(ProgressKeys.Move, 0));
        anim.SetTrigger("start_dance");
    }

    // ---- helpers ----

    static readonly string[] TargetTags = { "TargetObject", "Checkpoint", "Win" };

    /// <summary>The top of a target's tagged hierarchy, as the camera lists its targets.</summary>
    static GameObject TargetOf(GameObject go)
    {
        var t = go.Transform;
        while (t.Parent is { } p && Array.IndexOf(TargetTags, p.GameObject.Tag) >= 0) t = p;
        return t.GameObject;
    }

    bool IsOver => IsDead || Level is { } level && level.isGameOver();

    static GameController? Level => GameController.Instance;

    static IngameMenu? Hud => IngameMenu.Instance;
}
