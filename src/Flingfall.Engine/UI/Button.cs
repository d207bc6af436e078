namespace Flingfall.Engine;

/// <summary>A control that runs its onClick calls and listeners when clicked (or pressed by the keyboard) while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [DataField] List<PersistentCall> onClick = new();

    UIEvent? clickEvent;

    /// <summary>The calls bound in data (first) and the listeners added in code.</summary>
    public UIEvent OnClick => clickEvent ??= new UIEvent(() => onClick);
    public List<PersistentCall> PersistentCalls => onClick;

    public void OnPointerClick(PointerEvent e) => OnSubmit();

    public void OnSubmit()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
