using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The block game's HUD on "GUIManager", driven only by the game's named messages: the points, the
/// clock (which turns red, pulses and ticks in its last seconds), the best so far, the hint that goes at
/// the first right tap, and the results window at the end.
/// </summary>
public sealed class BlocksHud : Behaviour
{
    public Label? pointsLabel;
    public Label? timeLabel;
    /// <summary>The clock's pill, pulsed while time runs out.</summary>
    public UIRect? clock;
    public Image? clockBackground;
    public Label? bestLabel;
    public PanelGroup? hint;
    public PanelGroup? results;
    /// <summary>The results window's header, coloured by how the game ended.</summary>
    public Image? resultHeader;
    public Label? resultTitle;
    public Label? resultPoints;
    public PanelGroup? resultBestRow;
    public Label? resultBest;
    public UIRect? newBestBadge;
    /// <summary>Full-screen tint that flashes when the game ends.</summary>
    public Image? flash;
    public AudioSource? sounds;
    public AudioClip? tickClip;
    public AudioClip? timeUpClip;

    /// <summary>Seconds left from which the clock warns.</summary>
    public int warnSeconds = 10;
    public Color warnColor = Color.Hex("#ff4d6d");
    public Color flashWrongColor = Color.Hex("#ff2040");
    public Color flashTimeUpColor = Color.Hex("#ffd166");
    public Color timeUpHeaderColor = Color.Hex("#ffa62b");
    public Color wrongHeaderColor = Color.Hex("#ff4d6d");
    public string timeUpTitle = "TIME'S UP!";
    public string wrongTitle = "WRONG BLOCK!";
    /// <summary>The results come up after the last tap has had its moment.</summary>
    public float resultsDelay = 1f;

    [NotDataField] public bool warning;
    [NotDataField] public int finalPoints;

    string shownTime = "";
    Color clockColor;
    int bestBefore;

    protected override void Start()
    {
        if (clockBackground is not null) clockColor = clockBackground.Color;
        bestBefore = (int)(GameSerializer.Instance.GetElement<Score>(RecordKeys.LastScore)?.amount ?? 0);
        bestLabel?.SetNumberDigits(bestBefore);
        pointsLabel?.SetNumberDigits(0);
        if (results is not null) { results.Alpha = 0; results.CatchesInput = false; }
        if (resultBestRow is not null) resultBestRow.Alpha = 0;
        if (newBestBadge is not null) newBestBadge.Transform.LocalScale = Vector3.Zero;
        if (flash is not null) flash.Color = flash.Color with { A = 0 };
    }

    // ---- the game's messages ----

    public void CheckShowTutorial()
    {
        if (hint is not null) Tween.Alpha(hint, 0f, 0.3f);
    }

    public void CurrentPoints(int points)
    {
        if (pointsLabel is null) return;
        pointsLabel.SetNumberDigits(points);
        var t = pointsLabel.Transform;
        Tween.Cancel(t);
        t.LocalScale = new Vector3(1.25f);
        Tween.Scale(t, Vector3.One, 0.25f).SetEase(Ease.OutBack);
    }

    public void TimeLabel(string text)
    {
        if (text == shownTime) return;
        shownTime = text;
        if (timeLabel is not null) timeLabel.Text = text;
        int left = SecondsIn(text);
        bool warn = left >= 0 && left < warnSeconds && Game is { started: true };
        if (warn) Warn();
        else if (warning) StopWarning();
    }

    readonly List<Image> headerParts = new(16);

    public void TotalScore(int points)
    {
        finalPoints = points;
        bool timeUp = Game is { currentTime: <= 0 };
        StopWarning();
        if (timeLabel is not null && timeUp) timeLabel.Text = BlockManager.FormatTime(0);
        if (resultTitle is not null) resultTitle.Text = timeUp ? timeUpTitle : wrongTitle;
        if (resultHeader is not null)
        {
            headerParts.Clear();
            resultHeader.GameObject.GetComponentsInChildren(headerParts);
            foreach (var part in headerParts) part.Color = timeUp ? timeUpHeaderColor : wrongHeaderColor;
        }
        resultPoints?.SetNumberDigits(points);
        if (timeUp && sounds is not null && timeUpClip is not null && BlockManager.SoundOn) sounds.PlayOneShot(timeUpClip);
        Flash(timeUp ? flashTimeUpColor : flashWrongColor);
        if (results is not null)
        {
            results.CatchesInput = true;   // at once: the tower takes no more taps
            Tween.Alpha(results, 1f, 0.3f).SetDelay(resultsDelay);
        }
    }

    public void ShowBestScore()
    {
        if (resultBestRow is not null) Tween.Alpha(resultBestRow, 1f, 0.3f).SetDelay(resultsDelay + 0.25f);
    }

    public void UpdateBestScore(int best)
    {
        resultBest?.SetNumberDigits(best);
        bestLabel?.SetNumberDigits(best);
        if (finalPoints > bestBefore && newBestBadge is not null)
            Tween.Scale(newBestBadge, Vector3.One, 0.4f).SetEase(Ease.OutBack).SetDelay(resultsDelay + 0.5f);
    }

    // ---- look ----

    // the game of this scene, found once: the HUD asks it how the game ended and whether the clock runs
    BlockManager? Game => game ??= FindSceneComponent<BlockManager>();
    BlockManager? game;

    /// <summary>Whole seconds in "mm:ss", or −1 for any other text.</summary>
    static int SecondsIn(string text)
    {
        int colon = text.IndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(0, colon), out int m) || !int.TryParse(text.AsSpan(colon + 1), out int s)) return -1;
        return m * 60 + s;
    }

    // each second of the last ones: red, a beat of the pill, a tick
    void Warn()
    {
        warning = true;
        if (clockBackground is not null) clockBackground.Color = warnColor;
        if (clock is not null)
        {
            var t = clock.Transform;
            Tween.Cancel(t);
            t.LocalScale = new Vector3(1.22f);
            Tween.Scale(t, Vector3.One, 0.4f).SetEase(Ease.OutQuad);
        }
        if (sounds is not null && tickClip is not null && BlockManager.SoundOn) sounds.PlayOneShot(tickClip);
    }

    void StopWarning()
    {
        warning = false;
        if (clockBackground is not null) clockBackground.Color = clockColor;
        if (clock is not null) { Tween.Cancel(clock.Transform); clock.Transform.LocalScale = Vector3.One; }
    }

    void Flash(Color c)
    {
        if (flash is null) return;
        flash.Color = c with { A = 0.4f };
        Tween.Alpha(flash, 0f, 0.6f).SetEase(Ease.OutQuad);
    }
}
