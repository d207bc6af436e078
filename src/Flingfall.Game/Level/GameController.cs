using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The controller of a level scene: builds the level (UI, sound, the character and where it starts), shows
/// the distance bar and tutorial lines, ends a lost level and performs every scene change behind a fade to
/// black. Scoring, saving and completion are the other half of this class.
/// </summary>
public sealed partial class GameController : Behaviour
{
    static readonly EngineLocal<GameController> instance = new();
    public static GameController Instance { get => instance.Value!; private set => instance.Value = value; }

    public GameObject[] playerTemplates = [];
    public GameObject? spawnPoint;
    public GameObject? canvasTemplate;
    public GameObject? soundManagerTemplate;
    public string levelName = "";
    public string nextLevelName = "";
    public string altLevelName = "";
    public string unlockLevelName = "";
    public bool isBonusLevel;
    public bool isTutorialLevel;
    public bool isPortalLevel;
    public float damageFadeTime = 0.3f;
    public CompletionReward reward;
    public int rewardID;

    [NotDataField] public GameState gameState;
    [NotDataField] public UiHolder? uiHolder;
    [NotDataField] public PlayerController? player;
    [NotDataField] public GameObject? playerTargetTransform;
    [NotDataField] public int totalGems;
    [NotDataField] public int sessionGems;
    [NotDataField] public int sessionSuperJump;
    [NotDataField] public int sessionInvicibility;
    [NotDataField] public Vector3 endPoint;
    [NotDataField] public float totalDistance;
    [NotDataField] public bool prepareSaveCheckpoint;
    [NotDataField] public bool prepareFinish;
    [NotDataField] public int targetCollected;
    /// <summary>Landing rings landed in during this level, in a row or not: what the targets label counts.</summary>
    [NotDataField] public int ringsLanded;
    [NotDataField] public int totalTargets;
    [NotDataField] public GameObject? bonusGemsRoot;
    /// <summary>The level was won: gems that still come in (the finish's landing) go straight to the stored balance.</summary>
    bool completed;

    const float LevelFadeInSeconds = 1f;
    const float SceneFadeOutSeconds = 0.3f;
    const float GameOverDecisionDelay = 0.1f;
    const float EndPanelDelay = 1f;
    /// <summary>How long a tutorial miss is watched before the character is back on its stone.</summary>
    const float TutorialReturnDelay = 1.2f;

    // the tutorial's lines by id: the two aiming hints, then what to do after each landing or miss
    public const int LineAim = 0, LineLetGo = 1, LineNext = 2, LineFurther = 3, LineMissed = 4, LineLast = 5;

    // ---- level creation ----

    protected override void Awake()
    {
        Instance = this;
        Tween.Reset();
        MakeNoticeSteps();
        loadPending = LoadPending;

        if (soundManagerTemplate is not null) Instantiate(soundManagerTemplate);
        if (canvasTemplate is not null) uiHolder = Instantiate(canvasTemplate).GetComponent<UiHolder>();

        if (uiHolder is not null)
        {
            uiHolder.levelLabel.Text = levelName;
            if (BlackScreenImage is { } black)
            {
                black.Color = Color.Black;
                Tween.Alpha(black, 0f, LevelFadeInSeconds);
            }
        }

        Application.TargetFrameRate = 60;

        int skin = Settings.GetInt(ProgressKeys.Skin, 0);
        if (skin < 0 || skin >= playerTemplates.Length)
        {
            // only the character shop writes it, but a stale or damaged value must not leave the level half built
            Log.Warn($"stored skin {skin} names no character of this level ({playerTemplates.Length}); playing the first one");
            skin = 0;
        }
        var spawn = spawnPoint?.Transform;
        var character = Instantiate(playerTemplates[skin], spawn?.Position ?? Vector3.Zero, spawn?.Rotation ?? Quaternion.Identity);
        player = character.GetComponent<PlayerController>() ?? character.GetComponentInChildren<PlayerController>();
        playerTargetTransform = player?.mainBody?.GameObject ?? character;

        if (isBonusLevel && uiHolder is not null)
        {
            uiHolder.bonusLevelMenu.ShowImmediate();
            uiHolder.restartButton.Interactable = false;
        }

        endPoint = GameObject.FindWithTag("Win")?.Transform.Position ?? Vector3.Zero;
        totalDistance = MathF.Abs(endPoint.X - playerTargetTransform.Transform.Position.X);

        ChooseStartingPoint(character);

        bonusGemsRoot = GameObject.Find("BonusGems");
        bonusGemsRoot?.SetActive(false);

        float planeZ = character.Transform.Position.Z;
        foreach (var ring in FindSceneComponents<TargetPoint>())
        {
            var p = ring.Transform.Position;
            ring.Transform.Position = new Vector3(p.X, p.Y, planeZ);
        }
    }

    /// <summary>The hand-over values are tested in a fixed order and only the first that applies is used.</summary>
    void ChooseStartingPoint(GameObject root)
    {
        var camera = FindSceneComponent<CameraFollow>();
        var body = playerTargetTransform!;

        if (Settings.GetInt(ProgressKeys.Checkpoint, 0) == ProgressKeys.On && !isBonusLevel)
        {
            var checkpointObject = ResumeAtCheckpoint(root);
            camera?.Init(body, root, checkpointObject);
            ShowTutorialMessage(2);
        }
        else if (Settings.GetInt(ProgressKeys.Portal, 0) == ProgressKeys.On && !isPortalLevel)
        {
            Settings.SetInt(ProgressKeys.Portal, 0);
            var portal = FindSceneComponent<Portal>();
            if (portal?.returnPoint is { } back) root.Transform.Position = back.Transform.Position;
            camera?.Init(body, root, portal?.returnTarget);
            portal?.GameObject.SetActive(false);   // so it cannot be entered again
        }
        else if (Settings.GetInt(ProgressKeys.Fever, 0) == ProgressKeys.On)
        {
            Settings.SetInt(ProgressKeys.Fever, 0);
            ringsLanded = Settings.GetInt(ProgressKeys.FeverRings, 0);
            int id = Settings.GetInt(ProgressKeys.ObjectId, 0);
            if (camera is null || camera.CanResumeOn(id)) camera?.Init(body, root, id);
            else
            {
                // a stale hand-over (another level's, or a damaged file): the plain start rather than a broken one
                Log.Warn($"stored object_id {id} names no target with a ring in '{SceneManager.ActiveScene.Name}'; starting at the spawn point");
                camera.Init(body, root, (GameObject?)null);
            }
        }
        else
        {
            camera?.Init(body, root, (GameObject?)null);
        }
    }

    /// <summary>The checkpoint's pieces become ordinary targets; the player stands at its spawn point.</summary>
    GameObject? ResumeAtCheckpoint(GameObject root)
    {
        var first = GameObject.FindWithTag("Checkpoint");
        if (first is null) return null;
        first.Tag = "TargetObject";
        var top = first.Transform;
        while (top.Parent is { } parent && parent.GameObject.Tag == "Checkpoint") top = parent;
        foreach (var piece in GameObject.FindGameObjectsWithTag("Checkpoint")) piece.Tag = "TargetObject";

        var checkpoint = top.GameObject.GetComponent<Checkpoint>();
        if (checkpoint?.playerSpawnPoint is { } spot) root.Transform.Position = spot.Transform.Position;
        return top.GameObject;
    }

    // ---- level start ----

    protected override void Start()
    {
        totalGems = GemBalance.Read();
        uiHolder?.scoreLabel.SetNumberDigits(totalGems);

        totalTargets = FindSceneComponents<TargetPoint>().Count;
        // 0 at a plain start; back from the fever runner, the rings landed in before it
        UpdateTargetsUI(ringsLanded);

        ShowTutorialMessage(0);

        if (isBonusLevel) uiHolder?.targetLabel.GameObject.SetActive(false);
        ShowCharacterOnDistanceBar();
        if (isBonusLevel) uiHolder?.streakLabel.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        UpdateDistance();
        if (Input.GetKeyDown(Key.I)) player?.EnableInvicibility();
    }

    /// <summary>The bar's handle is the face of the character being played (the template shows the first one's).</summary>
    void ShowCharacterOnDistanceBar()
    {
        int skin = Settings.GetInt(ProgressKeys.Skin, 0);
        if (uiHolder is null || (uint)skin >= (uint)uiHolder.characterSprites.Length) return;
        if (Hud?.distanceSlider?.HandleRect?.GetComponent<Image>() is { } face) face.Sprite = uiHolder.characterSprites[skin];
    }

    /// <summary>The bar runs from 0 at the spawn point to 1 at the finish and never moves back past it.</summary>
    public void UpdateDistance()
    {
        if (playerTargetTransform is null || totalDistance <= 0f) return;
        float remaining = endPoint.X - playerTargetTransform.Transform.Position.X;
        if (remaining < 0f) return;
        var slider = Hud?.distanceSlider;
        if (slider is not null) slider.Value = 1f - remaining / totalDistance;
    }

    // ---- tutorial lines ----

    /// <summary>
    /// Lines 0 and 1 are the aiming hints: they stop once a gem was gained or the level resumed at a
    /// checkpoint. Later lines always show.
    /// </summary>
    public void ShowTutorialMessage(int id)
    {
        if (!isTutorialLevel || uiHolder is null) return;
        bool hint = id <= 1;
        if (hint && (sessionGems > 0 || Settings.GetInt(ProgressKeys.Checkpoint, 0) == ProgressKeys.On)) return;
        if ((uint)id >= (uint)uiHolder.tutorialText.Length) return;
        uiHolder.tutorialLabel.Enabled = true;
        uiHolder.tutorialLabel.Text = uiHolder.tutorialText[id];
    }

    /// <summary>
    /// The line after standing up: on to the next target; after a hop that got no further, pull harder; with
    /// only the finish ahead, land on it.
    /// </summary>
    public int StandUpLine(CameraFollow? camera)
    {
        if (camera is null) return LineNext;
        if (!camera.canAddScore()) return LineFurther;
        return camera.getCurrentObject() is { } next && next.CompareTag("Win") ? LineLast : LineNext;
    }

    public void HideTutorialMessage()
    {
        if (isTutorialLevel && uiHolder is not null) uiHolder.tutorialLabel.Enabled = false;
    }

    // ---- losing ----

    public bool isGameOver() => gameState == GameState.GameOver;

    /// <summary>Nothing is saved: what was picked up in a lost level is dropped.</summary>
    public void OnGameOver()
    {
        if (gameState == GameState.GameOver) return;
        // the tutorial forgives: a miss puts the character back on the stone it jumped from
        if (isTutorialLevel && player is not null)
        {
            Tween.DelayedCall(this, TutorialReturnDelay, ReturnAfterMiss);
            return;
        }
        gameState = GameState.GameOver;
        uiHolder?.ingameMenu.Hide();

        Tween.DelayedCall(this, GameOverDecisionDelay, ShowLosePanel);

        if (isPortalLevel && FindSceneComponent<CameraFollow>() is { } camera) camera.Enabled = false;
    }

    void ReturnAfterMiss()
    {
        if (gameState == GameState.GameOver || player is null || player.isAlive()) return;
        player.ReturnToLaunchSpot();
        ShowTutorialMessage(LineMissed);
    }

    void ShowLosePanel()
    {
        if (uiHolder is null) return;
        if (isBonusLevel)
        {
            int price = CurrentBonusRetryPrice();
            if (enoughGemsForBonusGame(price))
                Tween.DelayedCall(this, EndPanelDelay, () => (uiHolder.bonusRetryMenu as BonusRetryMenu)?.Show(price));
            else
                Tween.DelayedCall(this, EndPanelDelay, () => uiHolder.bonusNoGemsMenu.Show());
        }
        else
        {
            // what this try earned (the character's own score is never set by anything: it always read 0)
            Tween.DelayedCall(this, EndPanelDelay, () => (uiHolder.loseMenu as EndMenu)?.SetScoreAndShow(sessionGems));
        }
    }

    static int CurrentBonusRetryPrice() =>
        ProgressKeys.BonusRetryPrice(Settings.GetInt(ProgressKeys.Tries(SceneManager.ActiveScene.Name), ProgressKeys.TriesDefault));

    // ---- ways out of the level ----

    public void RestartGame()
    {
        PlayClick();
        LoadScene(SceneManager.ActiveScene.BuildIndex);
        uiHolder?.HideActiveMenu();
    }

    public void ExitGame()
    {
        PlayClick();
        Settings.SetInt(ProgressKeys.Checkpoint, 0);
        LoadScene(0);
        uiHolder?.HideActiveMenu();
    }

    /// <summary>Until the level that follows is in the game, going on leads to the menu (the win panel says so).</summary>
    public void LoadNextLevel()
    {
        PlayClick();
        if (isPortalLevel) Settings.SetInt(ProgressKeys.Portal, ProgressKeys.On);
        string next = NextScene;
        if (SceneManager.IsInBuild(next)) LoadScene(next);
        else LoadScene(Engine.Scenes.FallbackIndex);
        uiHolder?.HideActiveMenu();
    }

    /// <summary>Where going on from the win panel leads: back through the portal, or the next level.</summary>
    string NextScene => isPortalLevel ? Settings.GetString(ProgressKeys.Return, ProgressKeys.ReturnDefault) : nextLevelName;

    public void SkipSecretLevel()
    {
        PlayClick();
        LoadScene(altLevelName);
        uiHolder?.HideActiveMenu();
    }

    /// <summary>The panel offering the retry only opens when the stored balance can pay, so no check here.</summary>
    public void RetryBonusLevel()
    {
        string scene = SceneManager.ActiveScene.Name;
        int tries = Settings.GetInt(ProgressKeys.Tries(scene), ProgressKeys.TriesDefault);
        int price = ProgressKeys.BonusRetryPrice(tries);
        GemBalance.Spend(price);
        Settings.SetInt(ProgressKeys.Tries(scene), tries + 1);
        PlayClick();
        LoadScene(SceneManager.ActiveScene.BuildIndex);
        uiHolder?.HideActiveMenu();
    }

    public void LoadScene(int sceneIndex) { pendingIndex = sceneIndex; pendingName = null; FadeOutThen(loadPending!); }

    public void LoadScene(string levelName) { pendingName = levelName; FadeOutThen(loadPending!); }

    // the scene a way out leads to, loaded once the screen is black (kept here: pressing Next makes no garbage)
    int pendingIndex;
    string? pendingName;
    Action? loadPending;

    void LoadPending()
    {
        if (pendingName is not null) SceneManager.LoadScene(pendingName);
        else SceneManager.LoadScene(pendingIndex);
    }

    void FadeOutThen(Action load)
    {
        Tween.CancelAll();
        Time.TimeScale = 1f;
        if (uiHolder is not null && uiHolder.GetComponentInChildren<CanvasPointerInput>(true) is { } caster)
            caster.BlockingObjects = BlockingObjects.All;
        if (BlackScreenImage is { } black) Tween.Alpha(black, 1f, SceneFadeOutSeconds).OnComplete(load);
        else load();
    }

    /// <summary>This level's HUD: the one in our own UI clone, which is the live IngameMenu of the level.</summary>
    IngameMenu? Hud => uiHolder?.ingameMenu as IngameMenu ?? IngameMenu.Instance;

    Image? BlackScreenImage => uiHolder?.blackScreen?.GetComponent<Image>();

    static void PlayClick()
    {
        if (SoundManager.Instance is { } sounds) sounds.PlaySound(sounds.clickSound);
    }
}
