/*
 * Checks which object hears a pointer press in a 3D scene, and what it hears when the pointer lets
 * go. Stage builds an engine, a camera and four boxes whose PressLog behaviours write to one
 * shared list, so the list also keeps the order of events across objects. Press, Move and Release
 * feed scripted input and then run a frame. The tests change the scene or the UI between those
 * frames and compare the list with the expected lines.
 */
using System.Numerics;
using Flingfall.Engine.Tests.UI;
using static Flingfall.Engine.Tests.Physics.PhysicsTestKit;

namespace Flingfall.Engine.Tests.Physics;

public class ColliderPressTests
{
    /// <summary>Writes every press hook it hears into a log shared by the scene.</summary>
    sealed class PressLog : Behaviour, IColliderPressHandler
    {
        public List<string> Log = new();
        public void OnColliderPressed(ColliderPress press) => Log.Add($"{Name} pressed {press.Collider.Name}");
        public void OnColliderReleased(ColliderPress press) => Log.Add($"{Name} released {(press.ReleasedOver ? "over" : "off")}");
    }

    /// <summary>
    /// A camera at z = -10 looking along +z at two boxes side by side (Left, Right), a crate in front of the
    /// right one, and a box behind the left one; every box logs what it hears.
    /// </summary>
    sealed class Stage : IDisposable
    {
        public readonly Engine Engine = UIFixture.NewEngine();
        public readonly ScriptedInput Input;
        public readonly List<string> Log = new();
        public readonly Camera Camera;

        public Stage()
        {
            Input = UITest.InputOf(Engine);
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 0, -10);
            Camera = cam.AddComponent<Camera>();
            Box("Left", new Vector3(-2, 0, 0));
            Box("Right", new Vector3(2, 0, 0));
            Box("Crate", new Vector3(2, 0, -3));
            // Size 3 keeps this box on the ray once Left is out of the way. With a perspective
            // camera, the ray through (-2, 0, -0.5) has drifted to x = -2.63 at z = 2.5, and a
            // unit box centred here would be missed.
            Box("Behind", new Vector3(-2, 0, 4), size: 3);
            Engine.RunFrame(TestEngine.Frame);
        }

        public GameObject Box(string name, Vector3 at, float size = 1)
        {
            var go = StaticBox(at, new Vector3(size), name);
            // Replaces the list the behaviour made for itself with the stage's list; without this,
            // s.Log would stay empty.
            go.AddComponent<PressLog>().Log = Log;
            return go;
        }

        public GameObject this[string name] => Engine.Scenes.Find(name)!;

        public Vector2 ScreenOf(Vector3 world) { var p = Camera.WorldToScreenPoint(world); return new Vector2(p.X, p.Y); }

        /// <summary>
        /// Press and release each get a frame of their own, so a test can change the scene between
        /// them.
        /// </summary>
        public void Press(Vector2 at) { Input.PressPointer(at); Engine.RunFrame(TestEngine.Frame); }
        public void Move(Vector2 to) { Input.MovePointer(to); Engine.RunFrame(TestEngine.Frame); }
        public void Release() { Input.ReleasePointer(); Engine.RunFrame(TestEngine.Frame); }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// An empty change leaves the stage as built, and an empty expected string means that no
    /// handler may be called. The point (0, 3) falls in the gap between the left and right boxes.
    /// </summary>
    [Theory]
    [InlineData("on the left box", -2f, 0f, "", "Left pressed Left|Left released over")]
    [InlineData("the crate in front takes the press, not the box behind it", 2f, 0f, "", "Crate pressed Crate|Crate released over")]
    [InlineData("nothing under the pointer", 0f, 3f, "", "")]
    [InlineData("a switched-off collider lets the ray through to the one behind", -2f, 0f, "collider off", "Behind pressed Behind|Behind released over")]
    [InlineData("a disabled handler hears nothing, and its collider still stops the ray", -2f, 0f, "handler off", "")]
    [InlineData("an inactive object has no collider in the world", -2f, 0f, "inactive", "Behind pressed Behind|Behind released over")]
    [InlineData("a collider on a layer the camera does not draw is not pressed", -2f, 0f, "unseen layer", "Behind pressed Behind|Behind released over")]
    public void A_tap_reaches_the_behaviours_of_the_first_collider_under_the_pointer(string why, float x, float y, string change, string expected)
    {
        using var s = new Stage();
        var left = s["Left"];
        switch (change)
        {
            case "collider off": left.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "handler off": left.GetComponent<PressLog>()!.Enabled = false; break;
            case "inactive": left.SetActive(false); break;
            // Clears bit 3 and leaves the other bits set, so the camera draws every layer but the
            // one Left was just moved to.
            case "unseen layer": left.Layer = 3; s.Camera.CullingMask = ~(1 << 3); break;
        }
        // Aims at z = -0.5, the front face of a unit box centred at z = 0. For x = 2 the ray meets
        // the crate first.
        s.Press(s.ScreenOf(new Vector3(x, y, -0.5f)));
        s.Release();
        Assert.True(expected == string.Join("|", s.Log), $"{why}: heard [{string.Join("|", s.Log)}]");
    }

    [Fact]
    public void The_release_goes_to_the_pressed_object_and_says_whether_it_let_go_over_it()
    {
        using var s = new Stage();
        var left = s.ScreenOf(new Vector3(-2, 0, -0.5f));
        // The crate spans z = -3.5 to -2.5, so this is the middle of its front face. It logs
        // nothing in this test, as the pointer only arrives there while already held.
        var right = s.ScreenOf(new Vector3(2, 0, -3.5f));

        s.Press(left);
        s.Move(left + new Vector2(3, 2));   // still on the box
        s.Release();
        s.Press(left);
        s.Move(right);                      // slid off onto another collider
        s.Release();

        Assert.Equal(new[] { "Left pressed Left", "Left released over", "Left pressed Left", "Left released off" }, s.Log);
    }

    [Fact]
    public void A_ui_panel_that_catches_input_keeps_presses_from_the_collider_behind_it()
    {
        using var s = new Stage();
        var canvas = UIFixture.Canvas();
        var panel = UIFixture.Centered("Panel", canvas, Vector2.Zero, new Vector2(1280, 720));
        panel.AddComponent<Image>().Color = Color.Clear;   // invisible, still catches the pointer
        var group = panel.AddComponent<PanelGroup>();
        var left = s.ScreenOf(new Vector3(-2, 0, -0.5f));

        s.Press(left);
        s.Release();
        // Covers both halves of the tap: a press the panel caught must not produce a release on
        // the box either.
        Assert.Empty(s.Log);

        group.CatchesInput = false;
        s.Press(left);
        s.Release();
        Assert.Equal(new[] { "Left pressed Left", "Left released over" }, s.Log);

        // a press that started on the box and lets go over the panel is not a finished tap
        s.Log.Clear();
        s.Press(left);
        group.CatchesInput = true;
        s.Release();
        Assert.Equal(new[] { "Left pressed Left", "Left released off" }, s.Log);
    }

    [Fact]
    public void A_pressed_object_destroyed_before_the_release_hears_nothing_more_and_the_next_press_works()
    {
        using var s = new Stage();
        // The screen point is worked out once and stays usable after Left is gone, when the same
        // spot shows the box behind.
        var leftAt = s.ScreenOf(new Vector3(-2, 0, -0.5f));
        s.Press(leftAt);
        GameObject.Destroy(s["Left"]);
        s.Engine.RunFrame(TestEngine.Frame);   // gone at the end of this frame, still held
        s.Release();
        s.Press(leftAt);
        s.Release();
        // There is no "Left released" line, and the stale press does not stop Behind from getting
        // a complete tap.
        Assert.Equal(new[] { "Left pressed Left", "Behind pressed Behind", "Behind released over" }, s.Log);
    }
}
