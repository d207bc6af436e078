/*
 * Each late update measures how far the focused control overhangs the viewport on screen and moves
 * the content by that much, using the scroll view and UI system looked up once in Start.
 */
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Keeps the keyboard's focused control of a scroll view's content inside the view, scrolling as the focus moves.</summary>
public sealed class ScrollToFocus : Behaviour
{
    ScrollRect? scroll;
    UISystem? ui;

    protected override void Start()
    {
        scroll = GetComponent<ScrollRect>();
        ui = Engine.GetSystem<UISystem>();
    }

    protected override void LateUpdate()
    {
        if (scroll?.Content is not { } content || ui?.Focus.Current is not { } focused || !ui.Focus.Visible) return;
        if (!focused.Transform.IsChildOf(content.Transform)) return;
        var view = (scroll.Viewport ?? GetComponent<UIRect>())?.ScreenRect;
        var target = focused.GetComponent<UIRect>()?.ScreenRect;
        if (view is not { } v || target is not { } t || content.GetComponent<UIRect>() is null) return;
        float scale = MathF.Max(1e-4f, content.GetComponentInParent<Canvas>()?.AppliedScale ?? 1f);
        var shift = Vector2.Zero;
        // The minimum edge is tested first, so it wins when the control is larger than the view.
        // View 100 to 500, control 520 to 560: shift is -60.
        if (t.XMin < v.XMin) shift.X = v.XMin - t.XMin;
        else if (t.XMax > v.XMax) shift.X = v.XMax - t.XMax;
        if (t.YMin < v.YMin) shift.Y = v.YMin - t.YMin;
        else if (t.YMax > v.YMax) shift.Y = v.YMax - t.YMax;
        // Screen distance becomes canvas units: -60 at scale 2 moves the content -30.
        if (shift != Vector2.Zero) content.AnchoredPosition += shift / scale;
    }
}
