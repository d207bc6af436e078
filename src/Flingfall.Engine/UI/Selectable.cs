using System.Numerics;

namespace Flingfall.Engine;

/// <summary>Tint colours of a control's states (multiplied onto its target graphic's colour).</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.95f, 0.95f, 0.95f);
    public Color pressedColor = new(0.8f, 0.8f, 0.8f);
    public Color disabledColor = new(0.62f, 0.62f, 0.66f, 0.75f);
    public float colorMultiplier = 1f;
    /// <summary>Seconds a change of state takes (unscaled time).</summary>
    public float fadeDuration = 0.08f;
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// Base of the controls: an interactable flag (also off while a parent group is not interactable),
/// colour tint of the target graphic for normal, hover, pressed and disabled, and a small press scale.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [DataField] bool interactable = true;
    [DataField] Graphic? targetGraphic;
    [DataField] ColorBlock colors = new();
    /// <summary>Scale while pressed (1: no press scale).</summary>
    [DataField] float pressedScale = 0.95f;

    internal bool groupsAllow = true;       // from the parent groups, set by layout
    bool pointerInside, pointerDown;
    Color tint = Color.White;
    float scale = 1f;
    bool snapped;

    public bool Interactable { get => interactable; set => interactable = value; }
    public Graphic? TargetGraphic { get => targetGraphic; set => targetGraphic = value; }
    public ColorBlock Colors { get => colors; set => colors = value ?? new ColorBlock(); }
    public float PressedScale { get => pressedScale; set => pressedScale = value; }

    /// <summary>Interactable and not switched off by a parent group.</summary>
    public bool IsInteractable() => interactable && groupsAllow;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : pointerDown && pointerInside ? SelectionState.Pressed
        : pointerInside || HasVisibleFocus ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>The keyboard focus is on this control and shown.</summary>
    public bool HasVisibleFocus => IsAttached && Engine.FindSystem<UISystem>()?.Focus is { Visible: true } f && f.Current == this;

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() { snapped = false; ApplyState(0); }

    protected override void OnDisable()
    {
        pointerInside = pointerDown = false;
        if (targetGraphic is not null) targetGraphic.stateTint = Color.White;
        if (GetComponent<UIRect>() is { } r) r.feedbackScale = 1f;
    }

    protected override void Update() => ApplyState(Engine.Time.UnscaledDeltaTime);

    void ApplyState(float dt)
    {
        var state = CurrentState;
        var target = state switch
        {
            SelectionState.Disabled => colors.disabledColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            _ => colors.normalColor,
        } * colors.colorMultiplier;
        float targetScale = state == SelectionState.Pressed ? pressedScale : 1f;
        float t = !snapped || colors.fadeDuration <= 0 ? 1f : Math.Clamp(dt / colors.fadeDuration, 0f, 1f);
        snapped = true;
        tint = Color.Lerp(tint, target, t);
        scale += (targetScale - scale) * t;
        if (targetGraphic is not null) targetGraphic.stateTint = tint;
        if (GetComponent<UIRect>() is { } r) r.feedbackScale = scale;
    }

    public virtual void OnPointerDown(PointerEvent e) { pointerDown = true; }
    public virtual void OnPointerUp(PointerEvent e) { pointerDown = false; }
    public virtual void OnPointerEnter(PointerEvent e) { pointerInside = true; }
    public virtual void OnPointerExit(PointerEvent e) { pointerInside = false; }

    // the rectangle a control maps pointer positions against
    internal static bool TryLocal(UIRect? r, Vector2 screen, out Vector2 normalized)
    {
        normalized = default;
        if (r is null || r.localRect.Width <= 0 || r.localRect.Height <= 0) return false;
        var p = r.ScreenToLocal(screen);
        normalized = new Vector2((p.X - r.localRect.X) / r.localRect.Width, (p.Y - r.localRect.Y) / r.localRect.Height);
        return true;
    }
}
