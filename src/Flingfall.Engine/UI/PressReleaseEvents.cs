namespace Flingfall.Engine;

/// <summary>
/// A control held down rather than clicked: runs its onPress calls when a pointer goes down on it while its
/// control is interactable, and its onRelease calls when that pointer lets go, wherever it is then and even if
/// the control has stopped being interactable meanwhile, so nothing that a press started is left running.
/// A press cut off by the object being switched off is released too.
/// </summary>
public sealed class PressReleaseEvents : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [DataField] List<PersistentCall> onPress = new();
    [DataField] List<PersistentCall> onRelease = new();

    readonly UIEvent pressEvent, releaseEvent;
    bool held;

    /// <summary>The calls bound in data (first) and the listeners added in code.</summary>
    public PressReleaseEvents()
    {
        pressEvent = new UIEvent(() => onPress);
        releaseEvent = new UIEvent(() => onRelease);
    }

    protected override void Awake()
    {
        UIEventCalls.Prepare(onPress);
        UIEventCalls.Prepare(onRelease);
    }

    public UIEvent OnPress => pressEvent;
    public UIEvent OnRelease => releaseEvent;
    public List<PersistentCall> PressCalls => onPress;
    public List<PersistentCall> ReleaseCalls => onRelease;
    /// <summary>A press has been run and its release has not.</summary>
    public bool IsHeld => held;

    public void OnPointerDown(PointerEvent e)
    {
        if (held || !IsActiveAndEnabled) return;
        if (GetComponent<Selectable>() is { } control && !control.IsInteractable()) return;
        held = true;
        OnPress.Invoke();
    }

    public void OnPointerUp(PointerEvent e) => Release();

    protected override void OnDisable() => Release();

    void Release()
    {
        if (!held) return;
        held = false;
        OnRelease.Invoke();
    }
}
