using System.Numerics;
using static Flingfall.Engine.Tests.UI.UIFixture;

namespace Flingfall.Engine.Tests.UI;

public class KeyboardFocusTests
{
    const float Frame = 1f / 60f;

    // a panel of three columns and two rows, with a back button on its own at the top left:
    //   back
    //   a b c
    //   d e f
    sealed class Grid
    {
        public readonly Engine Engine = NewEngine();
        public readonly GameObject Panel;
        public readonly FocusGroup Group;
        public readonly Dictionary<string, (Button Button, Counter Clicks)> Buttons = new();

        public Grid(string first = "b")
        {
            var canvas = Canvas();
            Panel = Stretched("Panel", canvas);
            Panel.AddComponent<PanelGroup>();
            Group = Panel.AddComponent<FocusGroup>();
            Add("back", new Vector2(-500, 280));
            var names = "abcdef";
            for (int i = 0; i < 6; i++) Add(names[i].ToString(), new Vector2(-200 + 200 * (i % 3), 60 - 160 * (i / 3)));
            Group.FirstFocus = Buttons[first].Button;
            Group.BackButton = Buttons["back"].Button;
            Engine.RunFrame(Frame);
        }

        void Add(string name, Vector2 at)
        {
            var (_, b, clicks) = Button(name, Panel, at, new Vector2(120, 80));
            Buttons[name] = (b, clicks);
        }

        public KeyboardFocus Focus => Engine.GetSystem<UISystem>().Focus;
        public string? Focused => Focus.Current?.GameObject.Name;

        public void Tap(Key key, bool shift = false)
        {
            var input = UITest.InputOf(Engine);
            if (shift) input.PressKey(Key.LeftShift);
            input.TapKey(key);
            Engine.RunFrame(Frame);
            if (shift) input.ReleaseKey(Key.LeftShift);
            Engine.RunFrame(Frame);
        }
    }

    [Theory]
    [InlineData("b", "", "b")]               // the first key only shows the focus
    [InlineData("b", "Right", "c")]
    [InlineData("b", "Right Right", "c")]    // no wrap at the edge
    [InlineData("b", "Down Left", "d")]
    [InlineData("b", "Left Up", "back")]
    [InlineData("b", "Tab Tab", "d")]        // Tab follows the drawing order, wrapping
    [InlineData("f", "Tab", "back")]
    [InlineData("b", "ShiftTab ShiftTab ShiftTab", "f")]
    public void Arrows_move_to_the_nearest_control_that_way_and_Tab_goes_round(string start, string keys, string expected)
    {
        var g = new Grid(start);
        g.Tap(Key.Tab);   // shows the focus, on the first control
        Assert.True(g.Focus.Visible);
        Assert.Equal(start, g.Focused);
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (k == "ShiftTab") g.Tap(Key.Tab, shift: true);
            else g.Tap(Enum.Parse<Key>(k));
        }
        Assert.Equal(expected, g.Focused);
    }

    [Fact]
    public void Enter_presses_the_focused_control_Esc_the_back_button_and_disabled_controls_are_passed_over()
    {
        var g = new Grid();
        g.Buttons["c"].Button.Interactable = false;
        g.Tap(Key.Right);
        g.Tap(Key.Right);
        Assert.Equal("f", g.Focused);   // c cannot be used: the nearest control rightwards is below it
        g.Tap(Key.Enter);
        Assert.Equal(1, g.Buttons["f"].Clicks.Count);
        g.Tap(Key.Escape);
        Assert.Equal(1, g.Buttons["back"].Clicks.Count);
        Assert.Equal(0, g.Buttons["c"].Clicks.Count);
    }

    [Fact]
    public void Only_a_shown_group_that_catches_input_takes_the_keys_and_it_remembers_its_focus()
    {
        var g = new Grid();
        var canvas = g.Panel.Transform.Parent!.GameObject;
        // a popup drawn over the panel takes the keys while it is shown
        var popup = Stretched("Popup", canvas);
        var popupGroup = popup.AddComponent<PanelGroup>();
        popup.AddComponent<FocusGroup>();
        var (_, ok, okClicks) = Button("ok", popup, Vector2.Zero, new Vector2(100, 60));
        g.Tap(Key.Right);
        g.Tap(Key.Right);
        Assert.Equal("ok", g.Focused);

        // fading out (alpha falling, no longer catching): the panel below has the keys at once, where they were left
        popupGroup.CatchesInput = false;
        popupGroup.Alpha = 0.5f;
        g.Tap(Key.Enter);
        Assert.Equal(0, okClicks.Count);
        Assert.Equal(1, g.Buttons["b"].Clicks.Count);
        g.Tap(Key.Right);
        Assert.Equal("c", g.Focused);

        // fading in again (on screen, not catching yet): it keeps the keys from the panel below
        popupGroup.Alpha = 0.6f;
        g.Tap(Key.Enter);
        Assert.Null(g.Focus.ActiveGroup);
        Assert.Equal(0, okClicks.Count);
        Assert.Equal(0, g.Buttons["c"].Clicks.Count);
        popupGroup.Alpha = 1f;
        popupGroup.CatchesInput = true;
        g.Engine.RunFrame(Frame);
        Assert.Equal("ok", g.Focused);
        popupGroup.Alpha = 0f;
        popupGroup.CatchesInput = false;
        g.Engine.RunFrame(Frame);
        Assert.Equal("c", g.Focused);

        // a group fading in (alpha below full, not catching yet) takes no keys either
        var panelGroup = g.Panel.GetComponent<PanelGroup>()!;
        panelGroup.CatchesInput = false;
        g.Tap(Key.Enter);
        Assert.Null(g.Focus.ActiveGroup);
        Assert.Equal(0, g.Buttons["c"].Clicks.Count);
    }

    [Fact]
    public void A_group_can_open_afresh_each_time_or_answer_only_Esc()
    {
        var g = new Grid();
        g.Group.RememberFocus = false;
        var canvas = g.Panel.Transform.Parent!.GameObject;
        var popup = Stretched("Popup", canvas);
        var popupGroup = popup.AddComponent<PanelGroup>();
        popupGroup.Alpha = 0f;
        popupGroup.CatchesInput = false;
        popup.AddComponent<FocusGroup>();
        Button("ok", popup, Vector2.Zero, new Vector2(100, 60));
        g.Tap(Key.Right);
        g.Tap(Key.Right);
        Assert.Equal("c", g.Focused);
        popupGroup.Alpha = 1f;
        popupGroup.CatchesInput = true;
        g.Engine.RunFrame(Frame);
        Assert.Equal("ok", g.Focused);
        popupGroup.Alpha = 0f;
        popupGroup.CatchesInput = false;
        g.Engine.RunFrame(Frame);
        Assert.Equal("b", g.Focused);     // back on its first focus, not where it was left

        // a group of controls the keys do not walk (a HUD in play): no focus, no glow, only Esc does something
        g.Group.FocusControls = false;
        g.Engine.RunFrame(Frame);
        Assert.Same(g.Group, g.Focus.ActiveGroup);
        Assert.Null(g.Focused);
        foreach (var key in (ReadOnlySpan<Key>)[Key.Right, Key.Tab, Key.Enter, Key.Space, Key.Down]) g.Tap(key);
        Assert.All(g.Buttons.Values, b => Assert.Equal(0, b.Clicks.Count));
        Assert.False(g.Buttons["b"].Button.HasVisibleFocus);
        g.Tap(Key.Escape);
        Assert.Equal(1, g.Buttons["back"].Clicks.Count);
    }

    [Fact]
    public void A_control_switched_on_by_the_press_that_sends_the_focus_there_takes_it_a_frame_later()
    {
        var g = new Grid();
        var (use, _) = g.Buttons["f"];
        use.Interactable = false;
        g.Buttons["b"].Button.OnClick.AddListener(() =>
        {
            use.Interactable = true;
            g.Focus.Focus(use);
        });
        g.Tap(Key.Enter);
        Assert.Equal(1, g.Buttons["b"].Clicks.Count);
        Assert.Equal("f", g.Focused);
        g.Tap(Key.Enter);
        Assert.Equal(1, g.Buttons["f"].Clicks.Count);

        // a control the keys cannot reach leaves the focus where it is
        g.Buttons["a"].Button.Interactable = false;
        g.Engine.RunFrame(Frame);
        g.Focus.Focus(g.Buttons["a"].Button);
        g.Engine.RunFrame(Frame);
        g.Buttons["a"].Button.Interactable = true;
        g.Engine.RunFrame(Frame);
        Assert.Equal("f", g.Focused);
    }

    [Fact]
    public void The_glow_shows_after_a_key_and_goes_at_the_next_pointer_press()
    {
        var g = new Grid();
        Assert.False(g.Focus.Visible);
        Assert.False(g.Buttons["b"].Button.HasVisibleFocus);
        g.Tap(Key.Down);
        Assert.True(g.Buttons["b"].Button.HasVisibleFocus);
        Assert.Equal(SelectionState.Highlighted, g.Buttons["b"].Button.CurrentState);
        UITest.ClickAt(g.Engine, new Vector2(5, 5));
        Assert.False(g.Focus.Visible);
        Assert.Equal(SelectionState.Normal, g.Buttons["b"].Button.CurrentState);
    }

    [Fact]
    public void A_canvas_without_focus_groups_leaves_the_keys_to_the_scene()
    {
        var e = NewEngine();
        var canvas = Canvas();
        var (_, _, clicks) = Button("only", canvas, Vector2.Zero, new Vector2(100, 60));
        e.RunFrame(Frame);
        UITest.InputOf(e).TapKey(Key.Enter);
        e.RunFrame(Frame);
        e.RunFrame(Frame);
        Assert.Equal(0, clicks.Count);
        Assert.Null(e.GetSystem<UISystem>().Focus.Current);
    }
}
