/*
 * Drives toggles, buttons, sliders and scroll lists with simulated pointer input and checks their
 * values, events, tints and sizes. Each test builds an engine and a canvas, adds controls through
 * the UIFixture helpers, then clicks, drags or moves the pointer by way of UITest. Pointer changes
 * made directly on the input object are seen once a frame runs, so those tests step frames before
 * asserting. A second class repeats such input after a warm-up and requires that the frames
 * allocate nothing.
 */
using System.Numerics;
using static Flingfall.Engine.Tests.UI.UIFixture;

namespace Flingfall.Engine.Tests.UI;

/// <summary>
/// Positions are in screen pixels with y growing upwards; a control centred on the canvas has its
/// middle at (640, 360).
/// </summary>
public class ControlTests
{
    [Fact]
    public void Toggle_flips_on_click_tells_its_listeners_and_stays_put_while_not_interactable()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var go = Centered("T", canvas, Vector2.Zero, new(80, 40));
        go.AddComponent<Image>();
        var check = Centered("Check", go, Vector2.Zero, new(30, 30)).AddComponent<Image>();
        var t = go.AddComponent<Toggle>();
        t.Graphic = check;
        var seen = new List<bool>();
        t.OnValueChanged.AddListener(seen.Add);

        // The toggle starts on, so the first click turns it off and hides the check graphic by way
        // of its alpha.
        UITest.Click(engine, "Canvas/T");
        Assert.False(t.IsOn);
        Assert.Equal(0f, check.Alpha);
        UITest.Click(engine, "Canvas/T");
        Assert.True(t.IsOn);
        Assert.Equal(1f, check.Alpha);
        t.SetIsOnWithoutNotify(false);
        // Two entries for three changes: SetIsOnWithoutNotify altered the state without calling
        // the listener.
        Assert.Equal(new[] { false, true }, seen);

        t.Interactable = false;
        UITest.Click(engine, "Canvas/T");
        // Still the value set silently above; a click that got through would have made it true.
        Assert.False(t.IsOn);
    }

    [Fact]
    public void A_held_control_runs_its_press_while_interactable_and_always_the_release_of_a_press()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var (go, button, _) = Button("Hold", canvas, Vector2.Zero, new(120, 80));
        var hold = go.AddComponent<PressReleaseEvents>();
        var log = new List<string>();
        hold.OnPress.AddListener(() => log.Add("press"));
        hold.OnRelease.AddListener(() => log.Add("release"));
        var input = UITest.InputOf(engine);
        var on = UITest.CenterOf(engine, "Canvas/Hold");

        // held for a while, then let go away from it: one press, one release
        input.PressPointer(on);
        engine.Frames(5);
        Assert.Equal(new[] { "press" }, log);
        Assert.True(hold.IsHeld);
        // Leaves the control while the pointer is down. The release must still reach the control
        // that took the press, or whatever it started would go on running.
        input.MovePointer(new Vector2(40, 40));
        engine.Frames(2);
        input.ReleasePointer();
        engine.Frames(1);
        Assert.Equal(new[] { "press", "release" }, log);

        // made not interactable while held: the release still comes
        log.Clear();
        input.PressPointer(on);
        engine.Frames(2);
        // Switched off between the press and the release, with no frame in between, so the control
        // already refuses input when the release arrives.
        button.Interactable = false;
        input.ReleasePointer();
        engine.Frames(1);
        Assert.Equal(new[] { "press", "release" }, log);

        // not interactable: neither a press nor a release
        log.Clear();
        // The button is still not interactable from the step above, so this press is refused, and
        // its release must then stay silent too.
        input.PressPointer(on);
        engine.Frames(2);
        input.ReleasePointer();
        engine.Frames(1);
        Assert.Empty(log);

        // switched off while held: released then
        button.Interactable = true;
        input.PressPointer(on);
        engine.Frames(2);
        go.SetActive(false);
        // Asserted before any frame runs: deactivating the object raises the release itself, at
        // once.
        Assert.Equal(new[] { "press", "release" }, log);
        input.ReleasePointer();
        engine.Frames(1);
        // The real pointer release comes after the control has let go and must not add a second
        // one.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_switched_off_button_tells_its_refusal_listeners_instead_of_clicking_but_not_inside_a_hidden_group()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var go = Centered("B", canvas, Vector2.Zero, new(120, 60));
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        int clicks = 0, refused = 0;
        b.OnClick.AddListener(() => clicks++);
        b.OnRefused.AddListener(() => refused++);

        UITest.Click(engine, "Canvas/B");
        b.Interactable = false;
        UITest.Click(engine, "Canvas/B");
        // One click from when the button was on and one refusal from when it was off; neither
        // click raised both events.
        Assert.Equal((1, 1), (clicks, refused));

        // a panel group that holds its buttons off is a hidden panel, not a refusal
        b.Interactable = true;
        var group = canvas.AddComponent<PanelGroup>();
        group.Interactable = false;
        UITest.Click(engine, "Canvas/B");
        // Counts unchanged: the button's own flag is on and its group is what blocks it, so
        // neither event fires.
        Assert.Equal((1, 1), (clicks, refused));
    }

    /// <summary>
    /// Builds a 400 pixel wide slider whose fill area stretches over its full width, so a pointer x
    /// maps to a value as (x - 440) / 400 of the range. PressedScale is 1 because shrinking under
    /// the pointer would change the width that the tests count on.
    /// </summary>
    static (Slider Slider, UIRect Fill) MakeSlider(GameObject canvas, float min = 0, float max = 1)
    {
        var go = Centered("S", canvas, Vector2.Zero, new(400, 20));
        go.AddComponent<Image>();
        var area = Stretched("FillArea", go);
        var fill = Stretched("Fill", area);
        fill.AddComponent<Image>();
        var s = go.AddComponent<Slider>();
        s.FillRect = fill.GetComponent<UIRect>();
        s.MinValue = min; s.MaxValue = max;
        s.PressedScale = 1;
        return (s, fill.GetComponent<UIRect>()!);
    }

    [Fact]
    public void Slider_follows_the_pointer_along_its_area_and_its_fill_shows_the_value()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var (s, fill) = MakeSlider(canvas, 0, 10);
        s.WholeNumbers = true;
        float changed = -1;
        s.OnValueChanged.AddListener(v => changed = v);
        // the slider spans x 440..840
        UITest.ClickAt(engine, new Vector2(440 + 0.32f * 400, 360));
        // 0.32 of the range 0 to 10 is 3.2, which WholeNumbers rounds to 3; the listener gets the
        // rounded value.
        Assert.Equal(3f, s.Value);
        Assert.Equal(3f, changed);
        UITest.Drag(engine, new Vector2(540, 360), new Vector2(2000, 360));
        // The drag ends far beyond the right edge at 840, so the value is clamped to the maximum.
        Assert.Equal(10f, s.Value);
        s.Value = 5;
        // Setting the value from code moves the fill as well: 5 of 10 is half of 400.
        Assert.Equal(200, ScreenRect(fill.GameObject).Width, 2);
    }

    [Fact]
    public void A_display_only_slider_ignores_the_pointer()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var (s, _) = MakeSlider(canvas);
        s.Interactable = false;
        s.Value = 0.25f;
        UITest.ClickAt(engine, new Vector2(800, 360));
        // A click at x 800 would have set 0.9 on a live slider; a value set from code stays.
        Assert.Equal(0.25f, s.Value);
    }

    [Fact]
    public void Button_tints_its_graphic_for_hover_press_and_disabled_and_shrinks_while_pressed()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var (go, b, _) = Button("B", canvas, Vector2.Zero, new(100, 100));
        var img = go.GetComponent<Image>()!;
        var input = UITest.InputOf(engine);
        input.MovePointer(new Vector2(640, 360));
        engine.Frames(2);
        Assert.Equal(b.Colors.highlightedColor, img.stateTint);
        input.PressPointer(new Vector2(640, 360));
        engine.Frames(2);
        Assert.Equal(b.Colors.pressedColor, img.stateTint);
        // The shrink shows in the rectangle on screen: the layout width of 100 times PressedScale.
        Assert.Equal(b.PressedScale * 100, ScreenRect(go).Width, 2);
        input.ReleasePointer();
        // Moved off the button, which spans 590 to 690, so that it falls back to normal and not to
        // highlighted.
        input.MovePointer(new Vector2(10, 10));
        engine.Frames(2);
        Assert.Equal(b.Colors.normalColor, img.stateTint);
        b.Interactable = false;
        engine.Frames(1);
        Assert.Equal(b.Colors.disabledColor, img.stateTint);
    }

    /// <summary>
    /// Builds a masked 300 by 400 view over a column of ten buttons. The content hangs from the
    /// view's top edge and starts with no height; the size fitter gives it one from the laid-out
    /// items. AnchoredPosition.Y is therefore 0 at the start of the list and grows as it scrolls
    /// towards the end. The first item is returned with its click counter.
    /// </summary>
    static (ScrollRect Scroll, UIRect Content, (GameObject Go, Button Button, Counter Clicks) First) MakeList(GameObject canvas)
    {
        var view = Centered("List", canvas, Vector2.Zero, new(300, 400));
        view.AddComponent<RectMask>();
        view.AddComponent<PointerArea>();
        var content = Element("Content", view, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        content.AddComponent<VerticalLayoutGroup>().Spacing = 10;
        content.AddComponent<ContentSizeFitter>();
        var first = Button("Item0", content, Vector2.Zero, new(300, 90));
        for (int i = 1; i < 10; i++) Button("Item" + i, content, Vector2.Zero, new(300, 90));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.GetComponent<UIRect>();
        return (scroll, content.GetComponent<UIRect>()!, first);
    }

    [Fact]
    public void Scroll_list_drags_glides_after_release_and_a_drag_started_on_an_item_is_no_click()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var (scroll, content, first) = MakeList(canvas);
        // One frame lets the layout place the items before a position is read from them.
        engine.Frames(1);
        var start = UITest.CenterOf(engine, "Canvas/List/Content/Item0");
        UITest.Drag(engine, start, start + new Vector2(0, 300), steps: 6);
        // The press began on Item0, but once the list takes over the drag the item must not count
        // it as a click.
        Assert.Equal(0, first.Clicks.Count);
        float afterRelease = content.AnchoredPosition.Y;
        // Leaves up to 50 of the 300 pixels for travel that does not move the content.
        Assert.True(afterRelease > 250, $"content moved {afterRelease}");
        engine.Frames(10);
        Assert.True(content.AnchoredPosition.Y > afterRelease + 20, "keeps gliding after release");
        engine.Frames(300);
        // Compared exactly: the glide has to stop, not merely become too slow to see.
        Assert.True(scroll.Velocity == Vector2.Zero, "the glide comes to rest");
        // 10 items of 90 with spacing 10 = 990 tall in a 400 view: at most 590 of scroll
        Assert.InRange(content.AnchoredPosition.Y, 0, 590.5f);
    }

    [Fact]
    public void Scroll_list_pulls_back_elastically_from_past_its_start_and_scrolls_to_its_end_on_request()
    {
        using var engine = NewEngine();
        var canvas = Canvas();
        var (scroll, content, _) = MakeList(canvas);
        engine.Frames(1);
        UITest.Drag(engine, new Vector2(640, 300), new Vector2(640, 100), steps: 4);   // pull the top down
        Assert.True(content.AnchoredPosition.Y < 0);
        // The pointer travelled 200 pixels past the start, so a content offset short of -200 shows
        // the resistance.
        Assert.True(content.AnchoredPosition.Y > -200, "the rubber band gives less than the finger moved");
        engine.Frames(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);

        scroll.ScrollTo(1);
        engine.Frames(1);
        // Scrolling to 1 means the end: 990 of content less 400 of view.
        Assert.Equal(590, content.AnchoredPosition.Y, 1);
        Assert.Equal(1, scroll.NormalizedPosition.Y, 2);
    }
}

/// <summary>
/// Each test first runs its input once unmeasured, so that state created on first use is not
/// charged to the steady frames.
/// </summary>
public class UIAllocationTests
{
    [Fact]
    public void Steady_frames_with_a_finger_on_the_UI_allocate_nothing()
    {
        using var engine = UIFixture.NewEngine();
        var canvas = UIFixture.Canvas();
        var list = UIFixture.Centered("List", canvas, System.Numerics.Vector2.Zero, new(300, 400));
        list.AddComponent<RectMask>();
        list.AddComponent<PointerArea>();
        var content = UIFixture.Element("Content", list, new(0, 1), new(1, 1), new(0.5f, 1), default, default);
        content.AddComponent<VerticalLayoutGroup>();
        content.AddComponent<ContentSizeFitter>();
        for (int i = 0; i < 12; i++)
        {
            var b = UIFixture.Button("Item" + i, content, default, new(300, 80)).Go;
            var l = UIFixture.Stretched("Label", b).AddComponent<Label>();
            l.SetNumberGrouped(1000 + i);
        }
        list.AddComponent<ScrollRect>().Content = content.GetComponent<UIRect>();
        var toggle = UIFixture.Centered("Toggle", canvas, new(400, 0), new(80, 40));
        toggle.AddComponent<Image>();
        toggle.AddComponent<Toggle>();
        var input = UITest.InputOf(engine);

        // Presses inside the list and drags 6 pixels a frame, then lets go and hovers from x 600
        // to 828, past the list's right edge at 790. Together this covers press, drag, glide,
        // hover and leaving.
        void Gesture()
        {
            input.PressPointer(new(640, 300));
            for (int f = 0; f < 20; f++) { input.MovePointer(new(640, 300 + f * 6)); engine.RunFrame(UITest.FrameTime); }
            input.ReleasePointer();
            for (int f = 0; f < 20; f++) { input.MovePointer(new(600 + f * 12, 360)); engine.RunFrame(UITest.FrameTime); }
        }
        Gesture();   // warm up: first presses create the pointer state and listeners' lists
        // Two gestures in a row, so the second press meets a list still in the state the first one
        // left.
        Assert.Equal(0, Allocations.Fewest(() => { Gesture(); Gesture(); }));
    }

    [Fact]
    public void A_bar_whose_value_changes_every_frame_allocates_nothing()
    {
        using var engine = UIFixture.NewEngine();
        var canvas = UIFixture.Canvas();
        var bar = UIFixture.Centered("Bar", canvas, System.Numerics.Vector2.Zero, new(400, 24));
        var fill = UIFixture.Stretched("Fill", bar);
        fill.AddComponent<Image>();
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<UIRect>();
        // Display only, like a progress bar: the value comes from code, and only that path is
        // measured here.
        slider.Interactable = false;
        float heard = -1;
        slider.OnValueChanged.AddListener(v => heard = v);
        // Warm-up with the values 0 to 0.09; the measured rounds carry on from 0.10.
        for (int f = 0; f < 10; f++) { slider.Value = f / 100f; engine.RunFrame(UITest.FrameTime); }
        int step = 10;   // every round moves the bar on, so every frame raises a change
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int f = 0; f < 30; f++, step++) { slider.Value = step / 100f; engine.RunFrame(UITest.FrameTime); }
        }));
        // step has already moved past the last value shown: after a single round it is 40, while
        // the listener last heard 0.39.
        Assert.Equal((step - 1) / 100f, heard, 4);
    }
}
