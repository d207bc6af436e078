using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// A screen panel shown and hidden by fading its group's alpha and switching whether the group catches
/// pointers; nothing is created or destroyed. Fades run on unscaled time so they keep going while the
/// game is slowed or paused.
/// </summary>
public class BaseMenu : Behaviour
{
    /// <summary>Seconds a fade in or out takes.</summary>
    public float fadeSpeed = 0.2f;
    /// <summary>The panel's group (alpha and input catching), found on this object.</summary>
    [NotDataField] public PanelGroup menuCG = null!;

    Action? shown;   // made once: showing a panel (the win panel in play) makes no garbage

    protected override void Awake()
    {
        menuCG = GetComponent<PanelGroup>() ?? GameObject.AddComponent<PanelGroup>();
        shown = ShowActions;
    }

    /// <summary>Fades in; the panel catches input only once it is fully shown.</summary>
    public virtual void Show() => FadeIn(0f);

    public virtual void Hide()
    {
        menuCG.CatchesInput = false;
        Tween.Alpha(menuCG, 0f, fadeSpeed).SetIgnoreTimeScale();
    }

    public virtual void ShowDelayed(float delay) => FadeIn(delay);

    public virtual void ShowImmediate()
    {
        menuCG.CatchesInput = true;
        menuCG.Alpha = 1f;
    }

    public virtual void HideImmediate()
    {
        menuCG.CatchesInput = false;
        menuCG.Alpha = 0f;
    }

    /// <summary>Runs when a fade-in has completed.</summary>
    protected virtual void ShowActions() => menuCG.CatchesInput = true;

    /// <summary>The level's controller; null outside a level (previews, panel tests), where the buttons then do nothing.</summary>
    protected static GameController? Level => GameController.Instance;

    /// <summary>Moves from this panel to another: the click, the other panel fades in while this one fades out.</summary>
    protected void GoTo(BaseMenu? next)
    {
        MenuSoundManager.PlayClick();
        next?.Show();
        Hide();
    }

    /// <summary>Fully shown and catching input.</summary>
    public bool IsShown => menuCG.Alpha >= 1f && menuCG.CatchesInput;

    void FadeIn(float delay)
    {
        var fade = Tween.Alpha(menuCG, 1f, fadeSpeed).SetIgnoreTimeScale().OnComplete(shown ??= ShowActions);
        if (delay > 0) fade.SetDelay(delay);
    }
}
