using System.Numerics;

namespace Flingfall.Engine;

/// <summary>Inner margins of a layout group, canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    public float left, right, top, bottom;

    public RectOffset() { }
    public RectOffset(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
}

/// <summary>
/// Places the active children with a UIRect in a row or a column, in sibling order, with padding,
/// spacing and alignment of the run. A child's own sizeDelta is its size along the run; with
/// childControlWidth/Height the group sets that size (the cross axis fills the inner height or width,
/// and with childForceExpand the run axis shares out the free space).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    [DataField] RectOffset padding = new();
    [DataField] float spacing;
    [DataField] TextAnchor childAlignment = TextAnchor.UpperLeft;
    [DataField] bool childControlWidth;
    [DataField] bool childControlHeight;
    [DataField] bool childForceExpandWidth;
    [DataField] bool childForceExpandHeight;

    public RectOffset Padding { get => padding; set => padding = value ?? new RectOffset(); }
    public float Spacing { get => spacing; set => spacing = value; }
    public TextAnchor ChildAlignment { get => childAlignment; set => childAlignment = value; }
    public bool ChildControlWidth { get => childControlWidth; set => childControlWidth = value; }
    public bool ChildControlHeight { get => childControlHeight; set => childControlHeight = value; }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => childForceExpandWidth = value; }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => childForceExpandHeight = value; }

    internal abstract bool IsVertical { get; }

    internal static bool Laid(Transform child, out UIRect r)
    {
        r = null!;
        if (!child.GameObject.ActiveSelf) return false;
        var found = child.GameObject.GetComponent<UIRect>();
        if (found is null || found.IgnoreLayout) return false;
        r = found;
        return true;
    }

    /// <summary>Size of the run: padding plus children plus spacing (a content size fitter's preferred size).</summary>
    internal Vector2 PreferredSize()
    {
        float main = 0, cross = 0; int n = 0;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!Laid(ch[i], out var r)) continue;
            var s = r.SizeDelta;
            main += IsVertical ? s.Y : s.X;
            cross = MathF.Max(cross, IsVertical ? s.X : s.Y);
            n++;
        }
        if (n > 1) main += spacing * (n - 1);
        return IsVertical
            ? new Vector2(cross + padding.left + padding.right, main + padding.top + padding.bottom)
            : new Vector2(main + padding.left + padding.right, cross + padding.top + padding.bottom);
    }

    /// <summary>Gives each laid-out child its rectangle in this element's local units.</summary>
    internal void Place(Rect own)
    {
        var inner = Rect.MinMax(own.XMin + padding.left, own.YMin + padding.bottom, own.XMax - padding.right, own.YMax - padding.top);
        bool vertical = IsVertical;
        bool controlMain = vertical ? childControlHeight : childControlWidth;
        bool controlCross = vertical ? childControlWidth : childControlHeight;
        bool expandMain = vertical ? childForceExpandHeight : childForceExpandWidth;
        float innerMain = vertical ? inner.Height : inner.Width;
        float innerCross = vertical ? inner.Width : inner.Height;
        var ch = Transform.Children;

        float total = 0; int n = 0;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!Laid(ch[i], out var r)) continue;
            total += vertical ? r.SizeDelta.Y : r.SizeDelta.X;
            n++;
        }
        if (n == 0) return;
        total += spacing * (n - 1);
        float extra = controlMain && expandMain && total < innerMain ? (innerMain - total) / n : 0;
        if (extra > 0) total = innerMain;

        int col = (int)childAlignment % 3;      // 0 left, 1 centre, 2 right
        int row = (int)childAlignment / 3;      // 0 upper, 1 middle, 2 lower
        float alignMain = vertical ? row * 0.5f : col * 0.5f;     // share of the free space before the run
        float alignCross = vertical ? col * 0.5f : 1 - row * 0.5f; // 0 at left / bottom
        float cursor = alignMain * (innerMain - total);
        for (int i = 0; i < ch.Count; i++)
        {
            if (!Laid(ch[i], out var r)) continue;
            var s = r.SizeDelta;
            float m = (vertical ? s.Y : s.X) + extra;
            float c = controlCross ? innerCross : (vertical ? s.X : s.Y);
            float crossPos = (innerCross - c) * alignCross;
            r.layoutPlacement = vertical
                ? new Rect(inner.XMin + crossPos, inner.YMax - cursor - m, c, m)
                : new Rect(inner.XMin + cursor, inner.YMin + crossPos, m, c);
            r.hasLayoutPlacement = true;
            cursor += m + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : LayoutGroup { internal override bool IsVertical => false; }
public sealed class VerticalLayoutGroup : LayoutGroup { internal override bool IsVertical => true; }

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its element to the preferred size of the layout group on it (a scroll list's content).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    [DataField] FitMode horizontalFit;
    [DataField] FitMode verticalFit = FitMode.PreferredSize;

    public FitMode HorizontalFit { get => horizontalFit; set => horizontalFit = value; }
    public FitMode VerticalFit { get => verticalFit; set => verticalFit = value; }
}
