namespace Flingfall.Engine;

/// <summary>A control that runs its onClick calls and listeners when clicked while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    [DataField] List<PersistentCall> onClick = new();

    UIEvent? clickEvent;

    /// <summary>The calls bound in data (first) and the listeners added in code.</summary>
    public UIEvent OnClick => clickEvent ??= new UIEvent(() => onClick);
    public List<PersistentCall> PersistentCalls => onClick;

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
