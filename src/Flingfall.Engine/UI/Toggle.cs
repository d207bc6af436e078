/*
 * Holds a boolean and eases a knob towards it. Clicks and submits share one path, OnSubmit, which
 * flips IsOn; Set drops a value equal to the current one and otherwise stores it before the
 * listeners run. LateUpdate reads the state and writes the visuals, so a silent change shows on
 * screen as well.
 */
using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// An on/off control: a click flips isOn. Its graphic (a check mark) shows while on; as a switch, the
/// knob slides between knobOffPosition and knobOnPosition and the target graphic takes onColor/offColor.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [DataField] bool isOn = true;
    [DataField] Graphic? graphic;
    [DataField] UIRect? knob;
    [DataField] Vector2 knobOffPosition = new(-20, 0);
    [DataField] Vector2 knobOnPosition = new(20, 0);
    [DataField] bool tintBackground;
    [DataField] Color onColor = Color.Hex("#4cd964");
    [DataField] Color offColor = Color.Hex("#b8bccb");
    [DataField] List<PersistentCall> onValueChanged = new();

    readonly UIEvent<bool> changed;
    /// <summary>
    /// Runs from 0 (off) to 1 (on). Negative means no frame has been shown yet, so the first
    /// LateUpdate jumps to the state instead of sliding there.
    /// </summary>
    float knobT = -1;

    /// <summary>
    /// The lambda reads the field at each use, so a list assigned after construction is the one
    /// called.
    /// </summary>
    public Toggle() => changed = new UIEvent<bool>(() => onValueChanged);

    protected override void Awake()
    {
        base.Awake();
        UIEventCalls.Prepare(onValueChanged);
    }

    public UIEvent<bool> OnValueChanged => changed;
    public Graphic? Graphic { get => graphic; set => graphic = value; }
    public UIRect? Knob { get => knob; set => knob = value; }
    public bool TintBackground { get => tintBackground; set => tintBackground = value; }
    public Color OnColor { get => onColor; set => onColor = value; }
    public Color OffColor { get => offColor; set => offColor = value; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without running onValueChanged.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        if (notify) OnValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEvent e) => OnSubmit();

    public void OnSubmit()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    protected override void LateUpdate()
    {
        float target = isOn ? 1f : 0f;
        // Covers a share of the remaining way: about 0.23 in a frame of 1/60 s. The clamp stops a
        // long frame from overshooting the target.
        knobT = knobT < 0 ? target : knobT + (target - knobT) * Math.Clamp(Engine.Time.UnscaledDeltaTime * 14f, 0f, 1f);
        if (MathF.Abs(knobT - target) < 0.001f) knobT = target;
        if (graphic is not null) graphic.Alpha = isOn ? 1f : 0f;
        if (knob is not null) knob.AnchoredPosition = Vector2.Lerp(knobOffPosition, knobOnPosition, knobT);
        if (tintBackground && TargetGraphic is { } bg) bg.Color = Color.Lerp(offColor, onColor, knobT);
    }
}
