using System.Globalization;
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Runs the block game from the scene object "BlockCreator": the clock that starts with the first right
/// tap, the points, a new row at the top after every right tap, the background colour that steps with
/// the score, and the end of the game on a wrong tap or at zero with the best score kept. It talks to the
/// HUD on "GUIManager" by named messages only.
/// </summary>
public sealed class BlockManager : Behaviour
{
    public const float StartSeconds = 61f;
    public const string HudName = "GUIManager";
    public const string ShareName = "TwitterShare";
    public const string AudioPlayerName = "AudioPlayer";

    [NotDataField] public int currentPoints;
    public int pointsPerBlock = 1;
    public List<GameObject> wrongBlocks = new();
    public List<GameObject> rightBlocks = new();
    [NotDataField] public float currentTime = StartSeconds;
    [NotDataField] public bool isGameOver;
    [NotDataField] public bool started;
    public GameObject? adsTemplate;
    public GameObject? adsTemplateBanner;
    public List<Color> colors = new();
    public int currentColor;
    [NotDataField] public GameObject? ads;

    const float BackgroundRate = 0.01f;
    const int ColorStepPoints = 50;
    const float SpawnHeight = 16f;
    const int SpawnLevel = 5;
    // rows from the spawn level down to the one below the bottom (the next step takes it away)
    const int RowsInPlay = SpawnLevel + 2;

    GameObject? hud;
    Camera? cam;

    /// <summary>The stored "sound" switch; block sounds obey it like every other effect.</summary>
    internal static bool SoundOn => Settings.GetInt(ProgressKeys.Sound, ProgressKeys.SoundDefault) == ProgressKeys.On;

    protected override void Start()
    {
        currentTime = StartSeconds;
        isGameOver = false;
        started = false;
        hud = GameObject.Find(HudName);
        cam = Camera.Main;
        // the tower holds at most RowsInPlay rows, each one right block and two wrong ones of any kind, and a
        // fast player's bursts: every copy is made now, so no tap makes one
        foreach (var t in rightBlocks) Pool.Prepare(t, RowsInPlay, Transform);
        foreach (var t in wrongBlocks) Pool.Prepare(t, 2 * RowsInPlay, Transform);
        if (rightBlocks.Count > 0 && rightBlocks[0].GetComponent<BlockBehavior>()?.breakEffect is { } burst)
            Effects.Prepare(burst, BlockBehavior.BurstsShowing);
        // and the panel the game ends with
        foreach (var t in new[] { adsTemplate, adsTemplateBanner })
            if (t is not null) Pool.Prepare(t, 1);
    }

    protected override void Update()
    {
        if (isGameOver) return;
        if (started) currentTime -= Time.DeltaTime;
        if (currentTime <= 0)
        {
            Log.Info("GameOver");
            OnGameOver();
        }
        else Hud("TimeLabel", TimeText(currentTime));
        if (cam is not null && colors.Count > 0) cam.BackgroundColor = Color.Lerp(cam.BackgroundColor, colors[currentColor], BackgroundRate);
    }

    /// <summary>"mm:ss" of the seconds left, cut to whole seconds (61 s shows 01:01, 59.7 s shows 00:59).</summary>
    public static string FormatTime(float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{01:00}", (int)(seconds / 60f), (int)(seconds % 60f));

    // the text depends on the whole seconds alone: every text of a game is made once, so its frames make no garbage
    static readonly string[] TimeTexts = Enumerable.Range(0, (int)StartSeconds + 1).Select(s => FormatTime(s)).ToArray();

    static string TimeText(float seconds)
    {
        int whole = (int)seconds;
        return (uint)whole < (uint)TimeTexts.Length ? TimeTexts[whole] : FormatTime(seconds);
    }

    /// <summary>A right block of the bottom row was tapped (the tower has already stepped down).</summary>
    public void OnBlockBreak()
    {
        int p = currentPoints;
        if (p % ColorStepPoints == 1 && colors.Count > 0) currentColor = (currentColor + 1) % colors.Count;
        if (isGameOver) return;
        if (p == 0)
        {
            Hud("CheckShowTutorial");
            started = true;
        }
        currentPoints = p + pointsPerBlock;
        Hud("CurrentPoints", Boxes.Of(currentPoints));
        SpawnRow();
    }

    void SpawnRow()
    {
        int right = GameRandom.Range(0, 3);
        for (int i = 0; i < 3; i++)
        {
            bool isRight = i == right;
            var list = isRight ? rightBlocks : wrongBlocks;
            var template = list[GameRandom.Range(0, list.Count)];
            // rows come and go all game: a block that has left the tower is used again
            var block = Pool.Take(template, new Vector3(2 * i - 2, SpawnHeight, 0), Quaternion.Identity, Transform);
            var b = block.GetComponent<BlockBehavior>();
            if (b is null) continue;
            b.canBeBroken = isRight;
            b.startY = SpawnLevel;
        }
    }

    /// <summary>Ends the game: final points to the HUD and the sharing hook, the best score kept, the play-again panel.</summary>
    public void OnGameOver()
    {
        // a second wrong tap after the end must not end the game again (a second panel, a second save)
        if (isGameOver) return;
        isGameOver = true;
        started = false;
        Hud("TotalScore", Boxes.Of(currentPoints));
        if (GameObject.Find(ShareName)?.GetComponent<ShareFacebook>() is { } share) share.score = currentPoints;

        // the stored record raised in place (a new record only the first time): a game's end makes no garbage
        var best = GameSerializer.Instance.GetElement<Score>(RecordKeys.LastScore) ?? new Score(currentPoints);
        if (best.amount < currentPoints) best.amount = currentPoints;

        var template = GameRandom.Range(0, 10) == 1 ? adsTemplate : adsTemplateBanner;
        // the panel stays: it holds the only way on (an advert was taken down after ten minutes)
        if (template is not null) ads = Pool.Take(template, template.Transform.Position, template.Transform.Rotation);
        Hud("ShowBestScore");
        Hud("UpdateBestScore", Boxes.Of((int)best.amount));
        GameSerializer.Instance.SaveElement(best, RecordKeys.LastScore);
        Settings.Save();   // a finished game's best is worth a write to disk now, not at the next flush
    }

    void Hud(string message) => hud?.SendMessage(message);

    void Hud(string message, object argument) => hud?.SendMessage(message, argument);
}
