/*
 * Turns pointer positions into a number in a range, and that number back into anchors for a fill
 * and a handle. A press or drag runs FollowPointer, which writes NormalizedValue, then Value, and
 * ends in the private Set, where limits, rounding and notification are applied. Nothing moves on
 * screen there: UpdateVisuals reads the stored value later and rewrites the anchors.
 */
using System.Numerics;

namespace Flingfall.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between minValue and maxValue shown by a fill rectangle and a handle, both placed by their
/// anchors inside their parents. While interactable, pressing or dragging sets the value from the
/// pointer; a display-only bar (the distance bar) sets interactable false.
/// </summary>
public sealed class Slider : Selectable, IDragCandidateHandler, IDragHandler
{
    [DataField] UIRect? fillRect;
    [DataField] UIRect? handleRect;
    [DataField] SliderDirection direction = SliderDirection.LeftToRight;
    [DataField] float minValue;
    [DataField] float maxValue = 1f;
    [DataField] bool wholeNumbers;
    [DataField] float value;
    [DataField] List<PersistentCall> onValueChanged = new();

    readonly UIEvent<float> changed;

    public Slider() => changed = new UIEvent<float>(() => onValueChanged);

    protected override void Awake()
    {
        base.Awake();
        UIEventCalls.Prepare(onValueChanged);
    }

    public UIEvent<float> OnValueChanged => changed;
    public UIRect? FillRect { get => fillRect; set => fillRect = value; }
    public UIRect? HandleRect { get => handleRect; set => handleRect = value; }
    public SliderDirection Direction { get => direction; set => direction = value; }
    /// <summary>
    /// Moving a limit pulls the current value back into range without calling listeners.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, false); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, false); } }
    public bool WholeNumbers { get => wholeNumbers; set => wholeNumbers = value; }

    public float Value { get => value; set => Set(value, notify: true); }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A descending range works too: from
        // 10 to 0, a value of 7.5 gives -2.5 / -10 = 0.25.
        get => maxValue == minValue ? 0 : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        // Sorted because Math.Clamp throws when its lower bound exceeds its upper one.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        // Listeners hear only real changes, so a drag that keeps rounding to the same whole number
        // stays silent.
        if (v == value) return;
        value = v;
        if (notify) OnValueChanged.Invoke(v);
    }

    bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Places the fill and the handle for the current value (layout calls it before placing children).</summary>
    internal void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect is not null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // At t = 0.25 the fill spans 0 to 0.25 along the axis, or 0.75 to 1 when reversed.
            if (Reversed) Set(ref min, axis, 1 - t); else Set(ref max, axis, t);
            fillRect.AnchorMin = min; fillRect.AnchorMax = max;
        }
        if (handleRect is not null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float at = Reversed ? 1 - t : t;
            // Equal anchors pin the handle to one point along the axis, while it still spans its
            // parent across it.
            Set(ref min, axis, at); Set(ref max, axis, at);
            handleRect.AnchorMin = min; handleRect.AnchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    public void OnDragCandidate(PointerEvent e) { }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        FollowPointer(e.Position);
    }

    public void OnDrag(PointerEvent e) => FollowPointer(e.Position);

    void FollowPointer(Vector2 screen)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Measured against the handle's or fill's parent, since anchors are fractions of that
        // rectangle; this keeps the handle under the pointer.
        var area = (handleRect ?? fillRect)?.Transform.Parent?.GameObject.GetComponent<UIRect>() ?? GetComponent<UIRect>();
        if (!TryLocal(area, screen, out var n)) return;
        float t = Math.Clamp(Vertical ? n.Y : n.X, 0f, 1f);
        // Undoes the flip in UpdateVisuals: right to left, a pointer at 0.2 gives 0.8.
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
