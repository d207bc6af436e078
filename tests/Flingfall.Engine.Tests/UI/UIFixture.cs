/*
 * Creates engines, canvases and elements for UI tests, and compares the rectangles that layout
 * gives them. Centered, Stretched and Button all go through Element, so anchors, pivot and size
 * are set in one place. Objects are made without naming an engine, and the tests create one before
 * they build a tree.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.UI;

/// <summary>Builds small UI trees in code for the tests.</summary>
internal static class UIFixture
{
    public static Engine NewEngine(int width = 1280, int height = 720)
    {
        var e = TestEngine.Create();
        e.Screen.Resize(width, height);
        UITest.InputOf(e);
        return e;
    }

    /// <summary>
    /// The reference resolution equals the default screen of NewEngine; pass that method another
    /// size to exercise scaling, with match choosing between width and height.
    /// </summary>
    public static GameObject Canvas(string name = "Canvas", float match = 0.5f, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<UIRect>();
        var c = go.AddComponent<Canvas>();
        c.ReferenceResolution = new Vector2(1280, 720);
        c.MatchWidthOrHeight = match;
        c.SortingOrder = sortingOrder;
        go.AddComponent<CanvasPointerInput>();
        return go;
    }

    public static GameObject Element(string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<UIRect>();
        r.AnchorMin = anchorMin; r.AnchorMax = anchorMax; r.Pivot = pivot; r.AnchoredPosition = position; r.SizeDelta = size;
        return go;
    }

    /// <summary>
    /// Both anchors sit on the parent's middle, so size is the element's own size and position is
    /// its offset from that middle.
    /// </summary>
    public static GameObject Centered(string name, GameObject parent, Vector2 position, Vector2 size) =>
        Element(name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, size);

    /// <summary>
    /// The anchors span the whole parent, so the element follows the parent's size, less the inset
    /// on all four sides.
    /// </summary>
    public static GameObject Stretched(string name, GameObject parent, float inset = 0)
    {
        var go = Element(name, parent, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        go.GetComponent<UIRect>()!.Stretch(inset, inset, inset, inset);
        return go;
    }

    /// <summary>A button with an image, counting its clicks.</summary>
    public static (GameObject Go, Button Button, Counter Clicks) Button(string name, GameObject parent, Vector2 position, Vector2 size)
    {
        var go = Centered(name, parent, position, size);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        // Without a fade, the button's colour does not depend on how many frames a test runs.
        b.Colors.fadeDuration = 0;
        var counter = new Counter();
        b.OnClick.AddListener(() => counter.Count++);
        return (go, b, counter);
    }

    /// <summary>
    /// A class, not a struct, because the click listener and the returned tuple must share one
    /// instance; a struct would leave the caller with a copy stuck at 0.
    /// </summary>
    public sealed class Counter { public int Count; }

    /// <summary>
    /// Runs layout first, so changes made since the last frame count without a frame being run.
    /// </summary>
    public static Rect ScreenRect(GameObject go)
    {
        go.Engine.GetSystem<UISystem>().LayoutNow();
        return go.GetComponent<UIRect>()!.ScreenRect;
    }

    /// <summary>
    /// Each of the four values may be off by the tolerance on its own, which absorbs float rounding
    /// in the layout.
    /// </summary>
    public static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance &&
                    MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
