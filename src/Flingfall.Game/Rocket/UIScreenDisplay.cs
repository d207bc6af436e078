using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// A panel that fades towards shown or hidden a tenth of the way each frame and snaps at the ends. Touches
/// are taken or released at once on Show/Hide, not at the end of the fade.
/// </summary>
public sealed class UIScreenDisplay : Behaviour
{
    public float targetAlpha;
    public PanelGroup? cGroup;

    // taken on creation rather than at the first frame, so a Show from another component's start is not undone
    protected override void Awake()
    {
        cGroup = GetComponent<PanelGroup>();
        if (cGroup is not null) targetAlpha = cGroup.Alpha;
    }

    protected override void Update()
    {
        if (cGroup is null) return;
        float alpha = MathUtil.Lerp(cGroup.Alpha, targetAlpha, 0.1f);
        if (alpha <= 0.01f) alpha = 0f;
        if (alpha >= 0.99f) alpha = 1f;
        cGroup.Alpha = alpha;
    }

    public void Show()
    {
        targetAlpha = 1f;
        Activate();
    }

    public void Hide()
    {
        targetAlpha = 0f;
        Disable();
    }

    public void Activate() => SetTouchable(true);
    public void Disable() => SetTouchable(false);

    public bool IsShown => targetAlpha >= 1f && cGroup is not null && cGroup.Alpha >= 1f;

    void SetTouchable(bool on)
    {
        // Show or Hide may come before this panel's first frame
        cGroup ??= GetComponent<PanelGroup>();
        if (cGroup is null) return;
        cGroup.CatchesInput = on;
        cGroup.Interactable = on;
    }
}
