/*
 * Verifies where UI elements end up on screen: canvas scaling, anchors and pivots, rotation and
 * scale, layout groups, content fitting, world-space canvases and canvas order. Tests build
 * elements with the shared fixture, let a layout run and compare screen rectangles with
 * hand-computed ones. Rectangles are given as left, bottom, width and height in pixels with y
 * pointing up, so positions measured from the top are subtracted from the screen height. The
 * reference size behind the expected scales is 1280 by 720.
 */
using System.Numerics;
using static Flingfall.Engine.Tests.UI.UIFixture;

namespace Flingfall.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// At 640 by 720 the width ratio is 0.5 and the height ratio 1. Match 0 takes the first, 1 the
    /// second, and 0.5 gives sqrt(0.5 * 1) = 0.7071, where a plain average would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(640, 720, 0f, 0.5f)]      // follows the width
    [InlineData(640, 720, 1f, 1f)]        // follows the height
    [InlineData(640, 720, 0.5f, 0.70710678f)]   // blends in log space: the geometric mean
    public void Scale_with_screen_size_blends_width_and_height(int w, int h, float match, float expected)
    {
        using var engine = NewEngine(w, h);
        var c = Canvas(match: match).GetComponent<Canvas>()!;
        engine.GetSystem<UISystem>().LayoutNow();
        Assert.Equal(expected, c.AppliedScale, 4);
    }

    /// <summary>
    /// The smaller of the two ratios wins: 800/1280 = 0.625 against 600/720 = 0.833 gives 0.625,
    /// and 2560/1280 = 2 against 1 gives 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(800, 600, 0.625f)]     // narrower than the reference: the width decides
    [InlineData(2560, 720, 1f)]        // wider: the height decides
    public void Fit_reference_keeps_the_whole_reference_rectangle_on_screen(int w, int h, float expected)
    {
        using var engine = NewEngine(w, h);
        var c = Canvas().GetComponent<Canvas>()!;
        c.ScaleMode = CanvasScaleMode.FitReference;
        engine.GetSystem<UISystem>().LayoutNow();
        Assert.Equal(expected, c.AppliedScale, 4);
        // Checks the promise itself in canvas units: 800 by 600 at 0.625 is 1280 by 960, so the
        // reference fits. The 0.01 absorbs float error.
        Assert.True(w / c.AppliedScale >= 1280 - 0.01f && h / c.AppliedScale >= 720 - 0.01f);
    }

    // corner-anchored, stretched with insets, centred with an off-centre pivot
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    public void Anchored_rectangles_follow_the_screen(int w, int h, float s)
    {
        using var engine = NewEngine(w, h);
        var canvas = Canvas();
        // The element's top-right corner hangs from the parent's top-right, 20 in and 10 down. Its
        // left edge is thus 20 + 100 = 120 from the right side and its bottom 10 + 40 = 50 below
        // the top, all multiplied by the canvas scale.
        var corner = Element("Corner", canvas, new(1, 1), new(1, 1), new(1, 1), new(-20, -10), new(100, 40));
        var panel = Element("Panel", canvas, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.GetComponent<UIRect>()!.Stretch(left: 30, bottom: 40, right: 50, top: 60);
        var child = Element("Child", panel, new(0.5f, 0), new(0.5f, 0), new(0, 0), new(10, 5), new(80, 20));

        AssertRect(new Rect(w - (120 * s), h - 50 * s, 100 * s, 40 * s), ScreenRect(corner));
        AssertRect(new Rect(30 * s, 40 * s, w - 80 * s, h - 100 * s), ScreenRect(panel));
        // The child's lower-left pivot hangs from the panel's bottom centre. At scale 1 that
        // centre is 30 + 1200 / 2 = 630, so the child starts at x = 640 and y = 40 + 5 = 45.
        float panelCentreX = 30 * s + (w - 80 * s) / 2;
        AssertRect(new Rect(panelCentreX + 10 * s, 45 * s, 80 * s, 20 * s), ScreenRect(child));
    }

    /// <summary>
    /// Turned by 90 degrees about its centre (640, 360), the 200 by 20 bar covers x 630 to 650 and
    /// y 260 to 460. Hit testing has to follow the turn: the point at y = 450 is now inside, and x
    /// = 730 no longer is.
    /// </summary>
    [Fact]
    public void Scale_and_turn_come_from_the_transform_about_the_pivot()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var bar = Centered("Bar", canvas, Vector2.Zero, new(200, 20));
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var r = bar.GetComponent<UIRect>()!;
        AssertRect(new Rect(630, 260, 20, 200), ScreenRect(bar), 0.05f);
        Assert.True(r.ContainsScreenPoint(new Vector2(640, 450)));     // along the turned bar
        Assert.False(r.ContainsScreenPoint(new Vector2(730, 360)));    // where it lay before turning

        bar.Transform.LocalEulerAngles = Vector3.Zero;
        bar.Transform.LocalScale = new Vector3(0.5f, 2f, 1);
        // 200 * 0.5 = 100 wide and 20 * 2 = 40 high, still centred on (640, 360).
        AssertRect(new Rect(590, 340, 100, 40), ScreenRect(bar));
    }

    [Fact]
    public void Size_is_current_before_the_next_layout()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var panel = Stretched("Panel", canvas, 10);
        // Lays out the panel before the bar is added, so the bar's size cannot come from an
        // earlier layout.
        engine.GetSystem<UISystem>().LayoutNow();
        var bar = Element("Bar", panel, new(0, 0), new(0.5f, 0), new(0, 0), Vector2.Zero, new(-20, 30));
        var fixedSize = Centered("Fixed", bar, Vector2.Zero, new(44, 22));
        // not laid out yet: from the parent chain
        Assert.Equal(new Vector2(1260 / 2f - 20, 30), bar.GetComponent<UIRect>()!.Size);
        Assert.Equal(new Vector2(44, 22), fixedSize.GetComponent<UIRect>()!.Size);
        // SetSize asks for a final size, so on x it has to allow for the 630 units the anchors
        // already span.
        bar.GetComponent<UIRect>()!.SetSize(new Vector2(100, 40));
        Assert.Equal(new Vector2(100, 40), bar.GetComponent<UIRect>()!.Size);
        Assert.Equal(100, ScreenRect(bar).Width, 3);
    }

    /// <summary>
    /// The right edge for children is 300 - 20 = 280. A takes y 640 to 690 below the top padding of
    /// 30, and B follows after the spacing of 5 at 595 to 635. The inactive child between them
    /// takes neither a slot nor a gap.
    /// </summary>
    [Fact]
    public void Vertical_group_stacks_children_from_the_top_with_padding_spacing_and_alignment()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var list = Element("List", canvas, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(300, 400));
        var g = list.AddComponent<VerticalLayoutGroup>();
        g.Padding = new RectOffset(10, 20, 30, 0);
        g.Spacing = 5;
        g.ChildAlignment = TextAnchor.UpperRight;
        // The far-off position shows that the group overrides what the child asked for.
        var a = Centered("A", list, new(999, 999), new(100, 50));
        var hidden = Centered("Hidden", list, Vector2.Zero, new(100, 50));
        hidden.SetActive(false);
        var b = Centered("B", list, Vector2.Zero, new(60, 40));
        // the list's top-left is the screen's top-left (0, 720)
        AssertRect(new Rect(280 - 100, 720 - 30 - 50, 100, 50), ScreenRect(a));
        AssertRect(new Rect(280 - 60, 720 - 30 - 50 - 5 - 40, 60, 40), ScreenRect(b));

        // Controlling the width fills the space between the paddings, 300 - 10 - 20 = 270, and
        // leaves the height at 50.
        g.ChildControlWidth = true;
        AssertRect(new Rect(10, 720 - 80, 270, 50), ScreenRect(a));
    }

    /// <summary>
    /// The run is 100 + 20 + 60 = 180, so it starts at (400 - 180) / 2 = 110 and B at 110 + 100 +
    /// 20 = 230. Each child is centred vertically on its own, giving y = 30 and y = 10.
    /// </summary>
    [Fact]
    public void Horizontal_group_centres_its_run_and_can_share_out_free_space()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var row = Element("Row", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(400, 100));
        var g = row.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = 20;
        g.ChildAlignment = TextAnchor.MiddleCenter;
        var a = Centered("A", row, Vector2.Zero, new(100, 40));
        var b = Centered("B", row, Vector2.Zero, new(60, 80));
        // run of 180 centred in 400
        AssertRect(new Rect(110, 30, 100, 40), ScreenRect(a));
        AssertRect(new Rect(230, 10, 60, 80), ScreenRect(b));

        // The free 400 - 180 = 220 is split evenly on top of each child's own width: 100 + 110 =
        // 210 and 60 + 110 = 170. Controlled height fills the row's 100.
        g.ChildControlWidth = g.ChildForceExpandWidth = g.ChildControlHeight = true;
        AssertRect(new Rect(0, 0, 210, 100), ScreenRect(a));   // 220 free units shared by two
        AssertRect(new Rect(230, 0, 170, 100), ScreenRect(b));
    }

    /// <summary>
    /// Five items have four gaps, so the height is 4 + 400 + 40 + 6 = 450 and replaces the initial
    /// 10. The width still comes from the anchors, which span the whole screen.
    /// </summary>
    [Fact]
    public void Content_size_fitter_sizes_a_list_to_its_children()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var content = Element("Content", canvas, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 10));
        var g = content.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 10;
        g.Padding = new RectOffset(0, 0, 4, 6);
        content.AddComponent<ContentSizeFitter>();
        for (int i = 0; i < 5; i++) Centered("Item" + i, content, Vector2.Zero, new(100, 80));
        Assert.Equal(4 + 5 * 80 + 4 * 10 + 6, ScreenRect(content).Height, 3);
        Assert.Equal(1280, ScreenRect(content).Width, 3);
    }

    /// <summary>
    /// The canvas is given a target and an offset but no camera. Its rectangle must be centred
    /// where the camera projects (2, 1, 0) plus (0, 0.5, 0).
    /// </summary>
    [Fact]
    public void World_space_canvas_floats_over_its_target_and_hides_behind_the_camera()
    {
        using var engine = NewEngine();
        var cam = new GameObject("Cam") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var pickup = new GameObject("Pickup");
        pickup.Transform.Position = new Vector3(2, 1, 0);
        var labelRoot = new GameObject("Floating");
        var r = labelRoot.AddComponent<UIRect>();
        r.SizeDelta = new Vector2(100, 40);
        var c = labelRoot.AddComponent<Canvas>();
        c.RenderMode = CanvasRenderMode.WorldSpace;
        c.WorldTarget = pickup.Transform;
        c.WorldOffset = new Vector3(0, 0.5f, 0);
        var expected = cam.GetComponent<Camera>()!.WorldToScreenPoint(new Vector3(2, 1.5f, 0));
        var rect = ScreenRect(labelRoot);
        Assert.Equal(expected.X, rect.Center.X, 2);
        Assert.Equal(expected.Y, rect.Center.Y, 2);
        Assert.True(c.IsVisible);

        // The camera stands at z = -10 and sees the target at z = 0, so z = -20 is behind it.
        // IsVisible is read directly, hence the explicit layout first.
        pickup.Transform.Position = new Vector3(0, 0, -20);    // behind the camera
        engine.GetSystem<UISystem>().LayoutNow();
        Assert.False(c.IsVisible);
    }

    /// <summary>
    /// Top is created first, so creation order alone would give the wrong sequence. Ascending
    /// sorting order puts -1 before 5; the last one drawn lies on top and takes the click, although
    /// both buttons cover the same spot.
    /// </summary>
    [Fact]
    public void Canvases_draw_by_sorting_order_and_the_top_one_takes_the_pointer()
    {
        using var engine = NewEngine();
        var top = Canvas("Top", sortingOrder: 5);
        var bottom = Canvas("Bottom", sortingOrder: -1);
        var upper = Button("Upper", top, Vector2.Zero, new(100, 100));
        var lower = Button("Lower", bottom, Vector2.Zero, new(100, 100));
        var ui = engine.GetSystem<UISystem>();
        ui.LayoutNow();
        Assert.Equal(new[] { "Bottom", "Top" }, ui.Canvases.Select(c => c.GameObject.Name));
        Assert.Equal(upper.Go, UITest.ClickAt(engine, new Vector2(640, 360)));
        Assert.Equal((1, 0), (upper.Clicks.Count, lower.Clicks.Count));
    }
}
