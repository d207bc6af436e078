/*
 * Exercises how panel groups and pointer input behave on a live canvas: alpha and input flags
 * inherited through the hierarchy, clicks against drags, event routing to parents, and presses
 * blocked by 3D objects. A typical test builds a canvas with the shared fixture, simulates the
 * pointer by element path or screen position, and compares click counts. Creation order matters,
 * since later siblings are drawn on top and are hit first. Two small behaviours, Recorder and
 * AimProbe, capture what scripts see during those frames.
 */
using System.Numerics;
using static Flingfall.Engine.Tests.UI.UIFixture;

namespace Flingfall.Engine.Tests.UI;

public class GroupAndPointerTests
{
    /// <summary>
    /// Forces a layout, then searches the draw entries of the canvases for the one whose graphic
    /// sits on the object, and returns its final alpha. The object therefore needs a graphic of its
    /// own, such as an Image.
    /// </summary>
    static float DrawnAlpha(GameObject go)
    {
        var ui = go.Engine.GetSystem<UISystem>();
        // Tests change groups without running a frame, so the entries have to be rebuilt before
        // they are read.
        ui.LayoutNow();
        foreach (var c in ui.Canvases)
            foreach (var e in c.entries)
                if (e.Graphic.GameObject == go) return e.Alpha;
        // Throwing keeps "not in the draw list" apart from "drawn with alpha 0", which is a
        // legitimate result.
        throw new InvalidOperationException($"{go.Name} is not drawn");
    }

    /// <summary>
    /// The leaf gets 0.5 * 0.4 = 0.2 from both groups. It gets 0.4 once the inner group ignores its
    /// parents, and 0.4 again when the outer group is disabled, because a disabled group no longer
    /// contributes.
    /// </summary>
    [Fact]
    public void Group_alpha_multiplies_down_the_hierarchy_unless_a_group_ignores_its_parents()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var outer = Stretched("Outer", canvas);
        outer.AddComponent<PanelGroup>().Alpha = 0.5f;
        var inner = Stretched("Inner", outer);
        var innerGroup = inner.AddComponent<PanelGroup>();
        innerGroup.Alpha = 0.4f;
        var leaf = Centered("Leaf", inner, Vector2.Zero, new(10, 10));
        leaf.AddComponent<Image>();
        Assert.Equal(0.2f, DrawnAlpha(leaf), 5);

        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.4f, DrawnAlpha(leaf), 5);
        innerGroup.IgnoreParentGroups = false;
        outer.GetComponent<PanelGroup>()!.Enabled = false;
        Assert.Equal(0.4f, DrawnAlpha(leaf), 5);
    }

    [Fact]
    public void Tweens_fade_groups_and_recolour_graphics()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var panel = Stretched("Panel", canvas);
        var group = panel.AddComponent<PanelGroup>();
        var img = panel.AddComponent<Image>();
        Tween.Alpha(group, 0f, 0.2f);
        Tween.Color(img, Color.Red, 0.2f);
        // Thirty frames have to outlast the 0.2 second tweens. The comparisons that follow use no
        // tolerance, so the tweens must land exactly on their end values, and a panel at alpha 0
        // must still have a draw entry.
        engine.Frames(30);
        Assert.Equal(0f, DrawnAlpha(panel));
        Assert.Equal(Color.Red, img.Color);
    }

    [Fact]
    public void A_panel_that_catches_input_shields_the_button_behind_it_until_it_lets_input_through()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var behind = Button("Behind", canvas, Vector2.Zero, new(200, 80));
        // Created after the button, so the stretched panel lies over it and meets the pointer
        // first.
        var panel = Stretched("Panel", canvas);
        panel.AddComponent<Image>().Color = Color.Clear;    // invisible, still catches the pointer
        var group = panel.AddComponent<PanelGroup>();
        group.Alpha = 0;

        // The click is aimed at the button's centre but returns the element that was hit. Neither
        // the clear colour nor group alpha 0 takes the panel out of hit testing; only CatchesInput
        // does.
        Assert.Equal(panel, UITest.Click(engine, "Canvas/Behind"));
        Assert.Equal(0, behind.Clicks.Count);

        group.CatchesInput = false;
        Assert.Equal(behind.Go, UITest.Click(engine, "Canvas/Behind"));
        Assert.Equal(1, behind.Clicks.Count);
    }

    /// <summary>
    /// Front lies inside the larger Back, so a press at their shared centre goes to whichever still
    /// catches input. The first click counts for Front; after the outer group lets input through,
    /// the same position counts for Back and Front stays at 1.
    /// </summary>
    [Fact]
    public void Catch_input_off_on_an_outer_group_passes_presses_through_nested_controls()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var back = Button("Back", canvas, Vector2.Zero, new(400, 400));
        var menu = Stretched("Menu", canvas);
        var menuGroup = menu.AddComponent<PanelGroup>();
        var inner = Stretched("Inner", menu);
        inner.AddComponent<PanelGroup>().CatchesInput = true;    // cannot switch it back on below an outer "off"
        var front = Button("Front", inner, Vector2.Zero, new(100, 100));

        UITest.Click(engine, "Canvas/Menu/Inner/Front");
        Assert.Equal((1, 0), (front.Clicks.Count, back.Clicks.Count));
        menuGroup.CatchesInput = false;
        UITest.Click(engine, "Canvas/Menu/Inner/Front");
        Assert.Equal((1, 1), (front.Clicks.Count, back.Clicks.Count));
        Assert.False(engine.GetSystem<UISystem>().Raycast(new Vector2(640, 360)) == front.Go);
    }

    /// <summary>
    /// The flag is set on the canvas before the button exists, so the button has to pick it up from
    /// its ancestor. Besides ignoring the click it must show the disabled tint, and it works again
    /// as soon as the group is interactable.
    /// </summary>
    [Fact]
    public void A_group_that_is_not_interactable_disables_its_controls()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var group = canvas.AddComponent<PanelGroup>();
        group.Interactable = false;
        var b = Button("B", canvas, Vector2.Zero, new(100, 100));
        UITest.Click(engine, "Canvas/B");
        Assert.Equal(0, b.Clicks.Count);
        Assert.Equal(SelectionState.Disabled, b.Button.CurrentState);
        Assert.Equal(b.Button.Colors.disabledColor, b.Go.GetComponent<Image>()!.stateTint);

        group.Interactable = true;
        UITest.Click(engine, "Canvas/B");
        Assert.Equal(1, b.Clicks.Count);
    }

    /// <summary>
    /// The furthest travel decides, not the final offset. With threshold 10 and move 30 the pointer
    /// ends only 9 units from its start, yet the press has already become a drag. With threshold 3
    /// a move of 5 is enough.
    /// </summary>
    [Theory]
    [InlineData(10, 0, true)]
    [InlineData(10, 9, true)]       // jitter under the threshold still clicks
    [InlineData(10, 30, false)]     // moved away and back onto the button: a drag, not a click
    [InlineData(3, 5, false)]       // the game lowered the threshold
    [InlineData(0, 0, true)]        // a zero threshold still lets a still press click
    public void A_press_that_moves_the_drag_threshold_is_no_click(int threshold, float move, bool clicks)
    {
        using var engine = NewEngine();
        engine.GetSystem<UISystem>().PixelDragThreshold = threshold;
        var canvas = Canvas();
        var b = Button("B", canvas, Vector2.Zero, new(200, 200));
        var input = UITest.InputOf(engine);
        var c = new Vector2(640, 360);
        input.PressPointer(c);
        // One frame runs after each input step so that press, both moves and release are handled
        // separately; without them the outward move could go unseen.
        engine.Frames(1);
        input.MovePointer(c + new Vector2(move, 0));
        engine.Frames(1);
        input.MovePointer(c + new Vector2(move * 0.3f, 0));   // ends back near the start, still on the button
        engine.Frames(1);
        input.ReleasePointer();
        engine.Frames(1);
        Assert.Equal(clicks ? 1 : 0, b.Clicks.Count);
    }

    /// <summary>
    /// The centres are 400 units apart and the buttons 100 wide, so the release is well clear of A.
    /// Neither the pressed nor the released-over button may count a click.
    /// </summary>
    [Fact]
    public void Releasing_over_another_element_is_no_click()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var a = Button("A", canvas, new(-200, 0), new(100, 100));
        var b = Button("B", canvas, new(200, 0), new(100, 100));
        UITest.Drag(engine, UITest.CenterOf(engine, "Canvas/A"), UITest.CenterOf(engine, "Canvas/B"));
        Assert.Equal((0, 0), (a.Clicks.Count, b.Clicks.Count));
    }

    /// <summary>
    /// Logs the pointer events it receives as short words so that a test can compare the whole
    /// sequence at once.
    /// </summary>
    sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public Vector2 DragSum;
        /// <summary>
        /// Stays null until a drag begins, then holds the element that was actually under the
        /// press, which may be a child of this object.
        /// </summary>
        public GameObject? PressedAtDrag;
        public void OnPointerDown(PointerEvent e) => Log.Add($"down {e.PointerId} {e.Position.X}");
        public void OnPointerUp(PointerEvent e) => Log.Add("up");
        public void OnPointerClick(PointerEvent e) => Log.Add("click");
        public void OnPointerEnter(PointerEvent e) => Log.Add("enter");
        public void OnPointerExit(PointerEvent e) => Log.Add("exit");
        public void OnBeginDrag(PointerEvent e) { Log.Add("begin"); PressedAtDrag = e.RawPointerPress; }
        /// <summary>
        /// Consecutive drag events are logged once, so the expected log does not depend on the
        /// number of steps, while DragSum still adds up every delta. Reading the last entry relies
        /// on "begin" having been logged before.
        /// </summary>
        public void OnDrag(PointerEvent e) { DragSum += e.Delta; if (Log[^1] != "drag") Log.Add("drag"); }
        public void OnEndDrag(PointerEvent e) => Log.Add("end");
    }

    /// <summary>
    /// Hit has no handler of its own, so events must climb to the Recorder on its parent, while
    /// RawPointerPress still names Hit. The deltas sum to (300 - 100, 160 - 100) = (200, 60), so no
    /// movement is lost to the drag threshold. The log holds no "click", because the press became a
    /// drag.
    /// </summary>
    [Fact]
    public void Handlers_on_a_parent_receive_events_from_the_element_under_the_pointer()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var area = Stretched("TouchArea", canvas);
        var rec = area.AddComponent<Recorder>();
        var hit = Stretched("Hit", area);
        hit.AddComponent<PointerArea>();
        var input = UITest.InputOf(engine);
        // Starting outside the screen makes "enter" part of the recorded sequence.
        input.MovePointer(new Vector2(-50, -50));   // off screen
        engine.Frames(1);
        UITest.Drag(engine, new Vector2(100, 100), new Vector2(300, 160), steps: 4);
        Assert.Equal(new[] { "enter", "down 0 100", "begin", "drag", "up", "end" }, rec.Log);
        Assert.Equal(new Vector2(200, 60), rec.DragSum);
        Assert.Equal(hit, rec.PressedAtDrag);
        input.MovePointer(new Vector2(-50, -50));
        engine.Frames(1);
        Assert.Equal("exit", rec.Log[^1]);
    }

    sealed class AimProbe : Behaviour
    {
        /// <summary>
        /// Null means no press was seen in Update, which fails the comparison with either expected
        /// value.
        /// </summary>
        public bool? OverUIAtPress;
        /// <summary>
        /// Asks during the very frame in which the touch begins, so the UI must have processed the
        /// pointer before behaviours update.
        /// </summary>
        protected override void Update()
        {
            for (int i = 0; i < Engine.Input.TouchCount; i++)
                if (Engine.Input.GetTouch(i).Phase == TouchPhase.Began)
                    OverUIAtPress = Engine.GetSystem<UISystem>().IsPointerOverUI(Engine.Input.GetTouch(i).FingerId);
        }
    }

    /// <summary>
    /// The button covers x 590 to 690 and y 310 to 410 on the 1280 by 720 screen, so (640, 360) is
    /// on it and (100, 100) is on empty canvas.
    /// </summary>
    [Theory]
    [InlineData(640, 360, true)]
    [InlineData(100, 100, false)]
    public void Game_update_knows_in_the_same_frame_whether_a_press_started_on_UI(float x, float y, bool expected)
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        Button("B", canvas, Vector2.Zero, new(100, 100));
        var probe = new GameObject("Aim").AddComponent<AimProbe>();
        UITest.ClickAt(engine, new Vector2(x, y));
        Assert.Equal(expected, probe.OverUIAtPress);
        Assert.Equal(expected, InputDispatcher.IsPointerOverUI(0));   // still hovering there
    }

    /// <summary>
    /// The wall is centred at z = 5 with depth 1, so its near face is 4.5 units in front of the
    /// camera, over the button at the screen centre. The press is lost only if the canvas asks for
    /// 3D blocking and the collider is solid.
    /// </summary>
    [Theory]
    [InlineData(BlockingObjects.None, false, false)]
    [InlineData(BlockingObjects.ThreeD, false, true)]
    [InlineData(BlockingObjects.ThreeD, true, false)]   // a trigger volume does not block
    public void Colliders_in_front_of_the_camera_block_a_canvas_that_asks_for_it(BlockingObjects mode, bool trigger, bool blocked)
    {
        using var engine = NewEngine();
        new GameObject("Cam").AddComponent<Camera>();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 5);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(4, 4, 1);
        box.IsTrigger = trigger;
        var canvas = Canvas();
        canvas.GetComponent<CanvasPointerInput>()!.BlockingObjects = mode;
        var b = Button("B", canvas, Vector2.Zero, new(100, 100));
        engine.Frames(2);
        UITest.Click(engine, "Canvas/B");
        Assert.Equal(blocked ? 0 : 1, b.Clicks.Count);
    }

    /// <summary>
    /// Replaces the physics query with one that reports a hit at distance 5 every time, so no
    /// collider is needed and only the canvas mode decides. TwoD must not be stopped by a 3D hit,
    /// while All includes it.
    /// </summary>
    [Theory]
    [InlineData(BlockingObjects.None, false)]
    [InlineData(BlockingObjects.TwoD, false)]
    [InlineData(BlockingObjects.ThreeD, true)]
    [InlineData(BlockingObjects.All, true)]
    public void A_blocking_ray_caster_asks_the_physics_query_for_objects_in_front(BlockingObjects mode, bool blocked)
    {
        using var engine = NewEngine();
        var cam = new GameObject("Cam");
        cam.AddComponent<Camera>();
        var canvas = Canvas();
        canvas.GetComponent<CanvasPointerInput>()!.BlockingObjects = mode;
        var b = Button("B", canvas, Vector2.Zero, new(100, 100));
        var ui = engine.GetSystem<UISystem>();
        // Remains -1 if the query is not called; otherwise it holds the reach that was asked for.
        float asked = -1;
        ui.Raycast3D = (Ray ray, float max, out float distance) => { asked = max; distance = 5; return true; };
        UITest.Click(engine, "Canvas/B");
        Assert.Equal(blocked ? 0 : 1, b.Clicks.Count);
        // The query may reach only as far as the canvas plane, so that objects behind the canvas
        // do not block it.
        if (blocked) Assert.Equal(canvas.GetComponent<Canvas>()!.PlaneDistance, asked, 3);
    }
}
