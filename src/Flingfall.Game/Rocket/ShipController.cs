using System.Collections;
using System.Globalization;
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The rocket of the rocket-flight game. Taps push it away from the tapped point and cost fuel, gravity
/// pulls it down, rows of obstacles are spawned ahead as it climbs; a crash or an empty tank (after a
/// grace time) freezes it while the HUD offers a continue, and declining ends the flight. The whole flow
/// is a trigger state machine: events fire triggers freely and the machine decides what they mean now.
/// </summary>
public sealed class ShipController : Behaviour, ICollisionHandler
{
    const float FuelPerTap = 5f;
    const float GraceSeconds = 5f;

    public float jumpForce;
    public float gravityForce;
    public float maxVelocity;
    public GameObject? explosion;
    public bool attractControl;
    public bool isTiltController;
    public int heightToWin = 1000;
    public float totalGas;
    public float currentGas;
    public float currentCoins;
    public float currentHeight;
    public int astronauts;
    public AudioClip? thrustle;
    [NotDataField] public StateMachine stateMachine = new();
    public float attractDistance;
    public bool destroyed;
    public float timer;
    public int lastColorChange;
    public float currentJumpforce;
    public bool canPlay;
    public Quaternion leftRot, rightRot;
    public int thrust;
    /// <summary>The exhaust that puffs with every tap; optional.</summary>
    public ParticleSystem? thrustParticles;

    AudioSource? audioSource;
    Rigidbody body = null!;
    GameObject? hud;
    GameObject? creatorObject;
    ObstacleCreator? creator;
    Camera? mainCamera;
    AudioSource? music;
    BackgroundColors? backgroundColors;
    Transform? graphics;
    UISystem? ui;
    readonly Collider[] nearby = new Collider[64];

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        body = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"the rocket '{Name}' needs a Rigidbody");
        hud = GameObject.Find("GUIManager");
        creatorObject = GameObject.Find("ObstacleCreator");
        creator = creatorObject?.GetComponent<ObstacleCreator>();
        // the lift-off's blast and a crash's soon after show at once: both are made now
        if (explosion is not null) Effects.Prepare(explosion, 2);
        mainCamera = Camera.Main;
        music = mainCamera?.GetComponent<AudioSource>();
        backgroundColors = mainCamera?.GetComponent<BackgroundColors>();
        graphics = Transform.Find("Graphics");
        ui = Engine.GetSystem<UISystem>();

        BuildStateMachine();
        stateMachine.SetCurrentState(FlightState.Waiting);
        rightRot = MathUtil.Euler(0, 30, 0);
        leftRot = MathUtil.Euler(0, -30, 0);
        thrust = 0;
        currentJumpforce = jumpForce;
        currentGas = totalGas;
    }

    void BuildStateMachine()
    {
        stateMachine = new StateMachine();
        stateMachine.CreateState(FlightState.Waiting, OnWaiting);
        stateMachine.CreateState(FlightState.Playing, OnPlaying);
        stateMachine.CreateState(FlightState.AdsShow, OnAds);
        stateMachine.CreateState(FlightState.GameOverKill, OnGameOverKill);
        stateMachine.CreateState(FlightState.Winning, OnGameWin);

        stateMachine.CreateTransition(FlightState.Waiting, FlightState.Playing, FlightTrigger.Tap, null, OnPlayingIn);
        stateMachine.CreateTransition(FlightState.Playing, FlightState.AdsShow, FlightTrigger.Collision, null, OnAdsCollisionIn);
        stateMachine.CreateTransition(FlightState.Playing, FlightState.AdsShow, FlightTrigger.NoGas, null, OnAdsNoGasIn);
        stateMachine.CreateTransition(FlightState.AdsShow, FlightState.Playing, FlightTrigger.Continue, OnPlayingInFromAds, null);
        stateMachine.CreateTransition(FlightState.AdsShow, FlightState.GameOverKill, FlightTrigger.NoAds, OnNoAds, null);
        stateMachine.CreateTransition(FlightState.Playing, FlightState.Winning, FlightTrigger.Win, null, OnGameWinIn);
    }

    protected override void Update() => stateMachine.Update();

    /// <summary>Lets taps through; bound in the scene to the start control.</summary>
    public void CanPlay()
    {
        canPlay = true;
        Hud("HideTapAnywhere");
    }

    public void OnTiltControl() { }

    public void AddGas(float amount) => currentGas = MathF.Min(totalGas, currentGas + amount);

    public void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("PowerUp")) stateMachine.ProcessTriggerEvent(FlightTrigger.Collision);
    }

    // ---- states ----

    void OnWaiting() => CheckControl();

    void OnPlaying()
    {
        CheckControl();

        body.AddForce(new Vector3(0, -gravityForce, 0));

        var velocity = body.Velocity;
        if (velocity.Length() >= maxVelocity && velocity != Vector3.Zero) body.Velocity = Vector3.Normalize(velocity) * maxVelocity;

        var position = Transform.Position;
        currentHeight = MathF.Max(currentHeight, position.Y / 5f);
        int h = (int)position.Y;
        if (h % 10 == 0) creator?.SpawnBlock(h + 10);
        Hud("UpdateHUD");

        if (attractDistance > 0) PullPowerUps(position);

        if (currentGas <= 0)
        {
            timer -= Time.DeltaTime;
            if (timer <= 0) stateMachine.ProcessTriggerEvent(FlightTrigger.NoGas);
        }

        int m = (int)currentHeight;
        if (m % 10 == 0 && m != lastColorChange)
        {
            lastColorChange = m;
            backgroundColors?.NextColor();
        }

        if (currentHeight >= heightToWin)
        {
            currentHeight = heightToWin;
            stateMachine.ProcessTriggerEvent(FlightTrigger.Win);
        }

        if (!destroyed && graphics is not null)
            graphics.Rotation = Quaternion.Lerp(rightRot, leftRot, Math.Clamp(body.Velocity.X * 0.15f + 0.5f, 0f, 1f));
    }

    void OnAds() => body.IsKinematic = true;

    void OnGameOverKill()
    {
        if (music is not null) music.Volume = MathUtil.Lerp(music.Volume, 0f, 0.1f);
    }

    void OnGameWin()
    {
        Hud("ShowWinGame");
        Destroy(GameObject);
    }

    // ---- transitions ----

    void OnPlayingIn()
    {
        Hud("ShowTutorial");
        timer = GraceSeconds;
        Blast(Transform.Position + new Vector3(0, -0.3f, 0));
        music?.Play();
        Consume();
    }

    /// <summary>The fitted upgrades of each group, first fitted level wins, then a full (maybe bigger) tank.</summary>
    void Consume()
    {
        var equip = PlayerEquip.Instance;
        if (equip.IsEquipped("THRUST_1")) thrust = 1;
        else if (equip.IsEquipped("THRUST_2")) thrust = 2;
        else if (equip.IsEquipped("THRUST_3")) thrust = 3;

        if (equip.IsEquipped("GAS_1")) totalGas += 100;
        else if (equip.IsEquipped("GAS_2")) totalGas += 150;
        else if (equip.IsEquipped("GAS_3")) totalGas += 200;

        if (equip.IsEquipped("MAGNET_1")) attractDistance = 1;
        else if (equip.IsEquipped("MAGNET_2")) attractDistance = 2;
        else if (equip.IsEquipped("MAGNET_3")) attractDistance = 3;

        currentGas = totalGas;
    }

    void OnAdsCollisionIn() => Hud("ShowAds");
    void OnAdsNoGasIn() => Hud("ShowAds");

    void OnPlayingInFromAds()
    {
        creator?.DestroyObstaclesAt(Transform.Position);
        body.IsKinematic = false;
        Hud("HideAds");
        currentGas = totalGas;
    }

    void OnNoAds()
    {
        if (!destroyed)
        {
            Blast(Transform.Position);
            if (graphics is not null) Destroy(graphics.GameObject);
            destroyed = true;
        }
        Hud("HideAds");
        SaveScore();
        StartRoutine(GameOverShow(2f));
    }

    void OnGameWinIn() => SaveScore();

    IEnumerator GameOverShow(float delay)
    {
        yield return new WaitSeconds(delay);
        Hud("ShowGameOver");
        yield return new WaitSeconds(0.25f);
    }

    /// <summary>Best height (kept when not beaten), astronaut total and this flight's coins, at the end of a flight.</summary>
    public void SaveScore()
    {
        var text = HeightText(currentHeight);
        Hud("TotalScoreGameOver", text);
        Hud("TotalScoreWin", text);
        Log.Info("Saving Score");
        var serializer = GameSerializer.Instance;
        var lastScore = serializer.GetElement<Score>(RecordKeys.LastScore);
        var totalAstronauts = serializer.GetElement<Score>(RecordKeys.Astronauts);
        // the stored records raised in place (new ones only the first time)
        var best = lastScore ?? new Score(currentHeight);
        if (best.amount < currentHeight) best.amount = currentHeight;
        Score total;
        if (totalAstronauts is not null) { totalAstronauts.amount += astronauts; total = totalAstronauts; }
        else total = new Score(astronauts);
        serializer.SaveElement(total, RecordKeys.Astronauts);
        Hud("SetGasPercent", currentGas / totalGas);
        var bestText = HeightText(best.amount);
        Hud("BestScore", bestText);
        Hud("BestScoreWin", bestText);
        serializer.SaveElement(best, RecordKeys.LastScore);
        // the coins were credited as they were picked up too: a finished flight's coins count twice
        Economy.Instance.AddFM(currentCoins);
    }

    /// <summary>A height as the HUD and the results show it: "{0:###0.00}" followed by "m" (12.5 is "12.50m").</summary>
    public static string HeightText(float metres) => string.Format(CultureInfo.InvariantCulture, "{0:###0.00}", metres) + "m";

    /// <summary>The same text written into a buffer (the HUD shows it every frame); returns its length.</summary>
    public static int FormatHeight(float metres, Span<char> into)
    {
        if (!metres.TryFormat(into, out int n, "###0.00", CultureInfo.InvariantCulture) || n >= into.Length) return 0;
        into[n] = 'm';
        return n + 1;
    }

    // ---- control ----

    void CheckControl()
    {
        if (!canPlay || isTiltController) return;
        if (Input.TouchCount == 0)
        {
            if (Input.GetMouseButtonDown(0) && !OverUI()) OnTap(Input.MousePosition);
        }
        else if (Input.TouchCount == 1)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began && !OverUI()) OnTap(touch.Position);
        }
        CheckKeys();
    }

    /// <summary>
    /// The keyboard on a desktop taps for the player: Space or Up just below the rocket (straight up),
    /// Left and Right below and to the other side (up and towards that side).
    /// </summary>
    void CheckKeys()
    {
        float side;
        if (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Up)) side = 0f;
        else if (Input.GetKeyDown(Key.Left)) side = 1f;
        else if (Input.GetKeyDown(Key.Right)) side = -1f;
        else return;
        if (mainCamera is null) return;
        var below = Transform.Position + new Vector3(side * KeyTapSide, -KeyTapBelow, 0);
        var screen = mainCamera.WorldToScreenPoint(below);
        OnTap(new Vector2(screen.X, screen.Y));
    }

    const float KeyTapBelow = 1f, KeyTapSide = 0.8f;

    // a press that a button or an open panel takes is not a thrust
    bool OverUI() => ui is not null && ui.IsPointerOverUI();

    /// <summary>One tap: a short push away from the tapped point, five units of fuel.</summary>
    public void OnTap(Vector2 screenPosition)
    {
        if (currentGas <= 0) return;
        stateMachine.ProcessTriggerEvent(FlightTrigger.Tap);
        if (mainCamera is null) return;

        var ray = mainCamera.ScreenPointToRay(screenPosition);
        var tapPoint = ray.GetPoint(-mainCamera.Transform.Position.Z);

        var v = body.Velocity;
        switch (thrust)
        {
            case 1: currentJumpforce = 2f * jumpForce; body.Drag = 0.75f; v.X *= 0.4f; v.Y = 0; break;
            case 2: currentJumpforce = 1.5f * jumpForce; body.Drag = 0.1f; v.Y *= 0.3f; break;
            case 3: currentJumpforce = 1.1f * jumpForce; body.Drag = 0.05f; v.Y *= 0.6f; break;
        }
        body.Velocity = v;

        var away = Transform.Position - tapPoint;
        var direction = away == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(away);
        if (attractControl) direction = -direction;
        body.AddForce(direction * currentJumpforce);
        currentGas -= FuelPerTap;
        thrustParticles?.Emit(14);

        if (audioSource is not null)
        {
            audioSource.Clip = thrustle;
            audioSource.Play();
        }
    }

    void PullPowerUps(Vector3 position)
    {
        int n = Physics.OverlapSphereInto(position, attractDistance, nearby, Physics.AllLayers, TriggerHits.Include);
        for (int i = 0; i < n; i++)
        {
            var item = nearby[i].Transform;
            if (item.GameObject.CompareTag("PowerUp")) item.Position = Vector3.Lerp(item.Position, position, 0.05f);
            nearby[i] = null!;
        }
    }

    const float BlastSeconds = 5f;

    void Blast(Vector3 at)
    {
        if (explosion is null) return;
        Effects.Play(explosion, at, Transform.Rotation, BlastSeconds);
    }

    void Hud(string message) => hud?.SendMessage(message);
    void Hud(string message, object argument) => hud?.SendMessage(message, argument);
}
