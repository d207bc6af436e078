using System.Collections;
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The fever runner: appears with a flash, climbs the course at a steady speed behind a shield, is steered
/// left or right, pulls nearby gems in and collects them, and ends on the first obstacle once the shield is
/// gone. The gems collected are added to the stored balance once, and the level it came from is reloaded.
/// Frames that spawn no new rows allocate nothing.
/// </summary>
public sealed class FeverPlayerController : Behaviour, ITriggerHandler
{
    public enum Direction { Forward = 0, Left = 1, Right = 2 }
    public enum PlayerState { Prepare = 0, Playing = 1, GameOver = 2 }

    static readonly EngineLocal<FeverPlayerController> instance = new();
    /// <summary>The runner of the running scene; the last one created wins.</summary>
    public static FeverPlayerController? Instance { get => instance.Value; private set => instance.Value = value; }

    public float forwardSpeed = 10f;
    public float acceleration = 0.01f;
    public float maxSpeed = 10f;
    public Animator? anim;
    public float attractDistance = 5f;
    public GameObject? teleportFX;
    public OverlayEffect? meshUpdater;

    [NotDataField] public Rigidbody? body;
    [NotDataField] public Vector3 speed;
    [NotDataField] public ObstacleCreator? obstacleCreator;
    [NotDataField] public Direction direction;
    [NotDataField] public PlayerState state;
    [NotDataField] public Label? scoreLabel;
    [NotDataField] public Image? blackScreen;
    [NotDataField] public int score;
    [NotDataField] public bool isInvicible;
    [NotDataField] public Direction lastDirection;

    public const float ShieldSeconds = 10f;
    /// <summary>The shield pulses faster over its last seconds, so its end never comes as a surprise.</summary>
    const float ShieldWarningSeconds = 2f;
    const float ShieldWarningPulse = 6f;
    public const float SideSpeed = 5f;
    public const float XLimit = 15f;
    const float ScaleInSeconds = 0.5f;
    const float FadeInSeconds = 0.2f;
    const float TeleportLift = 0.5f;
    const float TeleportFxSeconds = 2f;
    const float LeftInScene = 3600f;
    const float ShrinkSeconds = 0.5f;
    const float FadeOutDelay = 1f;
    const float FadeOutSeconds = 0.5f;
    /// <summary>Each frame a gem in reach moves this share of the way to just above the runner.</summary>
    const float AttractShare = 0.2f;
    const float AttractLift = 1f;
    const string PowerUpTag = "PowerUp";
    const string ObstacleTag = "Obstacle";

    static readonly Quaternion TeleportTurn = MathUtil.Euler(-90, 0, 0);

    // found once: the steady frames make no garbage
    readonly Collider[] inReach = new Collider[64];
    Renderer[] renderers = Array.Empty<Renderer>();
    Action? beginPlay, returnToLevel;

    protected override void Awake()
    {
        Instance = this;
        body = GetComponent<Rigidbody>();
        obstacleCreator = GameObject.Find("ObstacleCreator")?.GetComponent<ObstacleCreator>();
        renderers = GetComponentsInChildren<Renderer>(includeInactive: true);
        beginPlay = BeginPlay;
        returnToLevel = ReturnToLevel;
        shieldWarning = new TimedCall(this, ShieldWarning);
        shieldEnd = new TimedCall(this, ShieldEnd);
    }

    /// <summary>Called once by the camera right after it created the runner: the flash and the scale-in.</summary>
    public void Init()
    {
        ShowTeleport(TeleportFxSeconds);
        var full = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        Tween.Scale(this, full, ScaleInSeconds).OnComplete(beginPlay);
    }

    void BeginPlay()
    {
        state = PlayerState.Playing;
        speed.Y = forwardSpeed;
        if (FeverCameraFollow.Instance is { } cam) cam.canFollow = true;
        RaiseShield(ShieldSeconds);
    }

    protected override void Start()
    {
        var ui = FeverUIHolder.Instance;
        scoreLabel = ui?.scoreLabel;
        blackScreen = ui?.blackScreen;
        scoreLabel?.SetNumberGrouped(score);
        if (blackScreen is not null)
        {
            blackScreen.Color = Color.Black;
            Tween.Alpha(blackScreen, 0f, FadeInSeconds);
        }
    }

    // the shield's two steps, kept: raising it as play begins makes no garbage
    TimedCall? shieldWarning, shieldEnd;
    float shieldPulse, shieldWarningFor;

    /// <summary>Obstacles do nothing while it is up; it is raised once, as play begins.</summary>
    void RaiseShield(float seconds)
    {
        isInvicible = true;
        shieldPulse = meshUpdater?.PulseSpeed ?? 0f;
        if (meshUpdater is not null) meshUpdater.On = true;
        shieldWarningFor = MathF.Min(ShieldWarningSeconds, seconds);
        shieldWarning!.Start(seconds - shieldWarningFor);
    }

    void ShieldWarning()
    {
        if (meshUpdater is not null) meshUpdater.PulseSpeed = ShieldWarningPulse;
        shieldEnd!.Start(shieldWarningFor);
    }

    void ShieldEnd()
    {
        isInvicible = false;
        if (meshUpdater is not null)
        {
            meshUpdater.On = false;
            meshUpdater.PulseSpeed = shieldPulse;
        }
    }

    // ---- play ----

    protected override void Update()
    {
        // paused, nothing moves: no steering, no gems drawn in (their pull is a share per frame, not per second)
        if (state != PlayerState.Playing || FeverUIHolder.Instance is { Paused: true }) return;

        int row = (int)Transform.Position.Y;   // truncated towards zero
        if (row % 10 == 0) obstacleCreator?.SpawnBlock(row + 10);

        if (direction != lastDirection)
        {
            lastDirection = direction;
            int sign = direction switch { Direction.Left => -1, Direction.Right => 1, _ => 0 };
            speed.X = sign * SideSpeed;
            anim?.SetInteger("direction", sign);
        }

        if (attractDistance > 0f) AttractGems();
    }

    void AttractGems()
    {
        var here = Transform.Position;
        var to = here + new Vector3(0, AttractLift, 0);
        int n = Physics.OverlapSphereInto(here, attractDistance, inReach, triggerHits: TriggerHits.Include);
        for (int i = 0; i < n; i++)
        {
            var go = inReach[i].GameObject;
            if (go.Tag != PowerUpTag) continue;
            var p = go.Transform.Position;
            go.Transform.Position = p + (to - p) * AttractShare;
        }
        Array.Clear(inReach, 0, n);
    }

    /// <summary>Every state: the body steps on at its speed, never past the course's edges.</summary>
    protected override void FixedUpdate()
    {
        if (body is null) return;
        var next = body.Position + speed * Time.FixedDeltaTime;
        next.X = Math.Clamp(next.X, -XLimit, XLimit);
        body.MovePosition(next);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (state != PlayerState.Playing) return;
        var go = other.GameObject;
        if (go.Tag == PowerUpTag)
        {
            other.Enabled = false;
            if (obstacleCreator is { } course) course.Clear(go);
            else Destroy(go);
            AddScore(1);
            speed.Y = MathF.Min(maxSpeed, speed.Y + acceleration);
            PlaySound(FeverSoundManager.Instance?.itemSound);
        }
        else if (go.Tag == ObstacleTag && !isInvicible)
        {
            OnGameOver();
        }
    }

    public void AddScore(int val)
    {
        score += val;
        scoreLabel?.SetNumberGrouped(score);
    }

    /// <summary>−1 left, 0 forward, 1 right; anything else is ignored.</summary>
    public void ChangeDirection(int dirInt)
    {
        switch (dirInt)
        {
            case -1: direction = Direction.Left; break;
            case 0: direction = Direction.Forward; break;
            case 1: direction = Direction.Right; break;
        }
    }

    // ---- the end ----

    public void OnGameOver()
    {
        if (state == PlayerState.GameOver) return;
        GemBalance.Deposit(score);

        if (body is not null) body.IsKinematic = true;
        state = PlayerState.GameOver;
        if (FeverCameraFollow.Instance is { } cam) cam.canFollow = false;

        FeverUIHolder.Instance?.RunOver();
        ShowTeleport(lifetime: 0f);
        foreach (var r in renderers) if (!r.IsDestroyed) r.Enabled = false;
        Tween.Scale(this, Vector3.Zero, ShrinkSeconds);

        if (blackScreen is not null) Tween.Alpha(blackScreen, 1f, FadeOutSeconds).SetDelay(FadeOutDelay).OnComplete(returnToLevel);
        else ReturnToLevel();
    }

    void ReturnToLevel() => SceneManager.LoadScene(ReturnSceneIndex());

    /// <summary>
    /// The stored level to go back to. An index that is not a scene of the build is left to the scene
    /// change, which logs it and goes to the menu instead of a black screen; the runner's own index would
    /// start the runner again and pay once more, so it goes to the menu too. Either way the hand-over flag
    /// is dropped, so no later level start trusts the stale target.
    /// </summary>
    public static int ReturnSceneIndex()
    {
        int index = Settings.GetInt(ProgressKeys.CurrentSceneId, 0);
        bool inBuild = index >= 0 && index < SceneManager.SceneCountInBuildSettings;
        if (inBuild && index != SceneManager.ActiveScene.BuildIndex) return index;
        Settings.SetInt(ProgressKeys.Fever, 0);
        if (!inBuild) return index;
        var scenes = Flingfall.Engine.Engine.Require().Scenes;
        Log.Warn($"fever runner: stored \"{ProgressKeys.CurrentSceneId}\" {index} is the runner itself; going to '{scenes.Catalog.NameAt(scenes.FallbackIndex)}' instead");
        return scenes.FallbackIndex;
    }

    /// <summary>The flash at arrival (gone after a while) and at departure (left in the scene).</summary>
    void ShowTeleport(float lifetime)
    {
        if (teleportFX is not null)
        {
            // from the effect pool, made ready as the scene starts: the departure's flash makes no garbage
            Effects.Play(teleportFX, Transform.Position + new Vector3(0, TeleportLift, 0), TeleportTurn, lifetime > 0f ? lifetime : LeftInScene);
        }
        PlaySound(FeverSoundManager.Instance?.teleportSound);
    }

    static void PlaySound(AudioSource? source) => FeverSoundManager.Instance?.PlaySound(source);
}
