namespace Flingfall.Engine;

/// <summary>
/// Marks a panel whose controls the keyboard works: arrows or Tab move the focus between its controls,
/// Enter or Space presses the focused one, Esc presses its back button. Only the shown group drawn on top
/// takes keys, and only while it catches input (a panel still fading in or out keeps them from the ones
/// below). A group that comes back remembers where its focus was, unless it opens afresh each time.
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
    /// <summary>Whether the keys move a focus among the group's controls; off, the group only answers Esc
    /// (a HUD in play, where the arrows steer and Enter must press nothing by chance).</summary>
    [DataField] bool focusControls = true;
    /// <summary>Whether the group starts where its focus was left when it takes the keys again; off, it starts
    /// on its first focus each time (a panel that opens afresh, as a pause panel does).</summary>
    [DataField] bool rememberFocus = true;

    internal Selectable? lastFocus;

    public Selectable? FirstFocus { get => firstFocus; set => firstFocus = value; }
    public Button? BackButton { get => backButton; set => backButton = value; }
    public Color FocusColor { get => focusColor; set => focusColor = value; }
    public float FocusThickness { get => focusThickness; set => focusThickness = value; }
    public bool FocusControls { get => focusControls; set => focusControls = value; }
    public bool RememberFocus { get => rememberFocus; set => rememberFocus = value; }
}

/// <summary>A control that the keyboard can press (Enter or Space on the focused control).</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}
