namespace Flingfall.Engine;

/// <summary>A control that runs its onClick calls and listeners when clicked (or pressed by the keyboard) while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [DataField] List<PersistentCall> onClick = new();

    // made with the button, not at its first click: a click makes no garbage
    readonly UIEvent clickEvent, refusedEvent;
    static readonly List<PersistentCall> NoCalls = new();

    public Button()
    {
        clickEvent = new UIEvent(() => onClick);
        refusedEvent = new UIEvent(() => NoCalls);
    }

    /// <summary>The calls bound in data (first) and the listeners added in code.</summary>
    public UIEvent OnClick => clickEvent;
    public List<PersistentCall> PersistentCalls => onClick;
    /// <summary>
    /// Listeners told when the button is clicked while it is switched off itself (a locked level), so the screen
    /// can say why; not while a hidden panel's group holds it off.
    /// </summary>
    public UIEvent OnRefused => refusedEvent;

    protected override void Awake()
    {
        base.Awake();
        UIEventCalls.Prepare(onClick);
    }

    public void OnPointerClick(PointerEvent e) => OnSubmit();

    public void OnSubmit()
    {
        if (!IsActiveAndEnabled) return;
        if (!IsInteractable())
        {
            if (groupsAllow) refusedEvent.Invoke();
            return;
        }
        OnClick.Invoke();
    }
}
