using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The runner scene's UI: the score, the black cover for the fades, and the steering. A press on the left
/// half of the screen steers left, on the right half right, and lifting it runs straight on; the latest
/// press or lift wins. The arrow keys and A/D steer the same way, except that letting go of one key while
/// the other is still held turns back to the held side, as a player holding both would expect. The arrow
/// of the side being steered lights up; the hint fades once the run is under way. While the pause panel is
/// open nothing steers (a key let go meanwhile still counts, so no key stays held in the runner's mind), and
/// once the run is over there is nothing left to pause.
/// </summary>
public sealed class FeverUIHolder : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    static readonly EngineLocal<FeverUIHolder> instance = new();
    public static FeverUIHolder? Instance { get => instance.Value; private set => instance.Value = value; }

    public Label? scoreLabel;
    public Image? blackScreen;
    public Label? hintLabel;
    public float hintSeconds = 4f;
    public Image? leftArrow;
    public Image? rightArrow;
    public PauseMenu? pauseMenu;
    public GameObject? pauseButton;

    const float HintFadeSeconds = 0.6f;
    const float ArrowIdleAlpha = 0.35f;
    const float ArrowLitAlpha = 0.95f;

    protected override void Awake() => Instance = this;

    /// <summary>The pause panel is open: the runner waits where it is.</summary>
    public bool Paused => pauseMenu is not null && pauseMenu.IsPaused;

    /// <summary>The run has ended: the pause button goes (Esc with it).</summary>
    public void RunOver() => pauseButton?.SetActive(false);

    protected override void Start()
    {
        if (hintLabel is not null) Tween.Alpha(hintLabel, 0f, HintFadeSeconds).SetDelay(hintSeconds);
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!Paused) Steer(e.Position.X < Screen.Width / 2f ? FeverPlayerController.Direction.Left : FeverPlayerController.Direction.Right);
    }

    public void OnPointerUp(PointerEvent e) => Steer(FeverPlayerController.Direction.Forward);

    protected override void Update()
    {
        bool left = Input.GetKey(Key.Left) || Input.GetKey(Key.A);
        bool right = Input.GetKey(Key.Right) || Input.GetKey(Key.D);
        bool paused = Paused;
        if (!paused && (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A))) Steer(FeverPlayerController.Direction.Left);
        else if (!paused && (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D))) Steer(FeverPlayerController.Direction.Right);
        else if (Input.GetKeyUp(Key.Left) || Input.GetKeyUp(Key.A) || Input.GetKeyUp(Key.Right) || Input.GetKeyUp(Key.D))
            Steer(left ? FeverPlayerController.Direction.Left : right ? FeverPlayerController.Direction.Right : FeverPlayerController.Direction.Forward);

        var steering = FeverPlayerController.Instance?.direction ?? FeverPlayerController.Direction.Forward;
        Light(leftArrow, steering == FeverPlayerController.Direction.Left);
        Light(rightArrow, steering == FeverPlayerController.Direction.Right);
    }

    static void Light(Image? arrow, bool lit)
    {
        if (arrow is null) return;
        var c = arrow.Color;
        c.A = lit ? ArrowLitAlpha : ArrowIdleAlpha;
        arrow.Color = c;
    }

    static void Steer(FeverPlayerController.Direction d)
    {
        if (FeverPlayerController.Instance is { } runner) runner.direction = d;
    }
}
