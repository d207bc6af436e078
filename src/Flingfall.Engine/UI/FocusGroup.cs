namespace Flingfall.Engine;

/// <summary>
/// Marks a panel whose controls the keyboard works: arrows or Tab move the focus between its controls,
/// Enter or Space presses the focused one, Esc presses its back button. Only a group whose controls are
/// shown and catch input takes keys; of several, the one drawn on top. A group that comes back remembers
/// where its focus was.
/// </summary>
public sealed class FocusGroup : Behaviour
{
    /// <summary>Focused when the group first takes the keys (the first control otherwise).</summary>
    [DataField] Selectable? firstFocus;
    /// <summary>Pressed by Esc (none: Esc does nothing here).</summary>
    [DataField] Button? backButton;
    /// <summary>Colour of the glow around the focused control.</summary>
    [DataField] Color focusColor = Color.Hex("#ffd23f");
    /// <summary>How far the glow reaches beyond the control, canvas units.</summary>
    [DataField] float focusThickness = 6f;

    internal Selectable? lastFocus;

    public Selectable? FirstFocus { get => firstFocus; set => firstFocus = value; }
    public Button? BackButton { get => backButton; set => backButton = value; }
    public Color FocusColor { get => focusColor; set => focusColor = value; }
    public float FocusThickness { get => focusThickness; set => focusThickness = value; }
}

/// <summary>A control that the keyboard can press (Enter or Space on the focused control).</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}
