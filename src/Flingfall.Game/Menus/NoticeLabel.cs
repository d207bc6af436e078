using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>A short line that fades in over a panel, stays a moment and fades out ("NOT ENOUGH GEMS").</summary>
public sealed class NoticeLabel : Behaviour
{
    public float fadeSeconds = 0.2f;
    public float holdSeconds = 1.6f;

    Label? label;

    protected override void Awake()
    {
        label = GetComponent<Label>();
        if (label is not null) label.Alpha = 0f;
    }

    public void Show(string text)
    {
        if (label is null) return;
        label.Text = text;
        Tween.Cancel(label);
        Tween.Alpha(label, 1f, fadeSeconds).SetIgnoreTimeScale().OnComplete(FadeLater);
    }

    void FadeLater()
    {
        if (label is not null) Tween.Alpha(label, 0f, fadeSeconds).SetDelay(holdSeconds).SetIgnoreTimeScale();
    }

    /// <summary>Whether the line is showing (fading in, held or fading out).</summary>
    public bool IsShowing => label is not null && label.Alpha > 0f;
    public string Text => label?.Text ?? "";
}
