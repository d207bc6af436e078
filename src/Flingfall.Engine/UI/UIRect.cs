using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// The rectangle of a UI element, placed against its parent's rectangle: anchors are fractions of the
/// parent's rectangle, the pivot a fraction of this one, anchoredPosition the pivot's offset from the
/// anchor point and sizeDelta what the size adds to the anchors' span, all in canvas units.
/// Scale and the turn about the screen normal come from the object's Transform (LocalScale x/y and the
/// z Euler angle), so transform tweens animate UI elements; the Transform's position is not used.
/// An object under a canvas without a UIRect simply fills its parent.
/// </summary>
public sealed class UIRect : Component
{
    [DataField] Vector2 anchorMin = new(0.5f, 0.5f);
    [DataField] Vector2 anchorMax = new(0.5f, 0.5f);
    [DataField] Vector2 pivot = new(0.5f, 0.5f);
    [DataField] Vector2 anchoredPosition;
    [DataField] Vector2 sizeDelta = new(100, 100);
    /// <summary>Layout groups leave this element where its own anchors put it.</summary>
    [DataField] bool ignoreLayout;

    // results of the last layout pass
    internal Rect localRect;            // in own units, pivot at the origin
    internal Rect parentSpaceRect;      // before scale and turn, in the parent's units
    internal Matrix3x2 toScreen = Matrix3x2.Identity;
    internal Matrix3x2 fromScreen = Matrix3x2.Identity;
    internal Rect screenBounds;
    internal int layoutFrame = -1;
    // placement forced by a parent's layout group this pass
    internal bool hasLayoutPlacement;
    internal bool placedByGroup;
    internal Rect layoutPlacement;
    // press feedback of a control, multiplies the Transform's scale
    internal float feedbackScale = 1f;

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    public Vector2 Pivot { get => pivot; set => pivot = value; }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }
    public bool IgnoreLayout { get => ignoreLayout; set => ignoreLayout = value; }

    /// <summary>
    /// Size in canvas units, current even before the next layout (a template just cloned, a size just
    /// changed): from sizeDelta and the parent's size; as laid out for a canvas root or a layout group's child.
    /// </summary>
    public Vector2 Size
    {
        get
        {
            if (placedByGroup || GameObject.GetComponent<Canvas>() is not null) return localRect.Size;
            var span = anchorMax - anchorMin;
            if (span == Vector2.Zero) return sizeDelta;
            var parent = Transform.Parent?.GameObject.GetComponent<UIRect>();
            return parent is null ? localRect.Size : span * parent.Size + sizeDelta;
        }
    }
    /// <summary>The rectangle in own units with the pivot at the origin, as of the last layout.</summary>
    public Rect LocalRect => localRect;
    /// <summary>Axis-aligned bounds on screen in pixels (origin bottom-left, y up), as of the last layout.</summary>
    public Rect ScreenRect => screenBounds;
    /// <summary>Own units to screen pixels.</summary>
    public Matrix3x2 LocalToScreen => toScreen;

    public Vector2 ScreenCenter => Vector2.Transform(localRect.Center, toScreen);

    /// <summary>Whether a screen point lies inside the (possibly turned) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => localRect.Contains(Vector2.Transform(screen, fromScreen));

    public Vector2 ScreenToLocal(Vector2 screen) => Vector2.Transform(screen, fromScreen);

    /// <summary>Stretches the element over its parent with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Sets the size in units, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var span = Size - sizeDelta;
        sizeDelta = size - span;
    }
}
