/*
 * Checks that presses shorter than a frame are not lost, first with simulated input and then with
 * real X11 events sent to a window. Stage builds a full-screen button and a PressLog, and each
 * test sends its input, runs some frames and compares the log and the click count. The window test
 * needs the event hook, since both halves of a press arrive in one poll and raylib's own state
 * shows no press. XServer fills in native X events by hand and sends them over the connection that
 * the window library already has open.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Flingfall.Engine.Hosting;
using Flingfall.Tests;
using Raylib_cs;
using static Flingfall.Engine.Tests.UI.UIFixture;

namespace Flingfall.Engine.Tests.Input;

/// <summary>
/// A press and release that come together (an instant click, a touchpad tap, a quick key) must still reach
/// the game as a began and an ended touch, a button click, and a key down and up.
/// </summary>
[Collection("Window")]
public class QuickPressTests
{
    /// <summary>
    /// Records phases and key edges in the order that frames show them, with touches ahead of keys
    /// within a frame.
    /// </summary>
    sealed class PressLog : Behaviour
    {
        public readonly List<string> Seen = new();
        public int RaylibSawPress;
        /// <summary>
        /// Set only by the window test. The headless tests have no raylib window, and the flag is
        /// tested first so that raylib is not called there.
        /// </summary>
        public bool Window;

        protected override void Update()
        {
            for (int i = 0; i < Engine.Input.TouchCount; i++) Seen.Add(Engine.Input.GetTouch(i).Phase.ToString());
            if (Engine.Input.GetKeyDown(Key.Enter)) Seen.Add("enter down");
            if (Engine.Input.GetKeyUp(Key.Enter)) Seen.Add("enter up");
            // what raylib's own state reports, to show the press really came and went inside one poll
            if (Window && (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsKeyPressed(KeyboardKey.Enter))) RaylibSawPress++;
        }
    }

    /// <summary>A full-screen button that counts its clicks, and a log of the frames' touches and keys.</summary>
    static (PressLog Log, Func<int> Clicks) Stage(Engine engine)
    {
        var canvas = Canvas();
        var area = Stretched("Area", canvas);
        area.AddComponent<Image>();
        // Both lambdas capture this one local, so the returned function gives the count at the
        // time it is called, not the count at setup.
        int clicks = 0;
        area.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var log = new GameObject("log").AddComponent<PressLog>();
        return (log, () => clicks);
    }

    /// <summary>
    /// What one click and then one Enter tap must leave in the log, the same for the simulated and
    /// the real window.
    /// </summary>
    static readonly string[] ClickThenEnter = { "Began", "Ended", "enter down", "enter up" };

    [Fact]
    public void Presses_released_before_the_next_frame_still_give_a_touch_a_click_and_a_key()
    {
        using var engine = NewEngine();
        var host = new HeadlessHost(engine);
        var (log, clicks) = Stage(engine);
        // A frame without input runs first, so the stage is up before the press arrives.
        host.Step();

        host.Input.PressPointer(new Vector2(640, 360));
        host.Input.ReleasePointer();
        // One frame for Began, one for Ended and a spare one that would reveal a repeat. The key
        // below gets the same three.
        host.Step(3);
        host.Input.PressKey(Key.Enter);
        host.Input.ReleaseKey(Key.Enter);
        host.Step(3);

        Assert.Equal(ClickThenEnter, log.Seen);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_double_click_inside_one_frame_is_two_clicks()
    {
        using var engine = NewEngine();
        var host = new HeadlessHost(engine);
        var (log, clicks) = Stage(engine);
        host.Step();
        host.Input.Click(new Vector2(640, 360));
        host.Input.Click(new Vector2(640, 360));
        // Two clicks need four frames, one for each phase, and the fifth must stay silent. Merging
        // the clicks would log only one Began and one Ended.
        host.Step(5);
        Assert.Equal(new[] { "Began", "Ended", "Began", "Ended" }, log.Seen);
        Assert.Equal(2, clicks());
    }

    [WindowFact]
    public void Presses_that_arrive_in_one_poll_of_the_window_still_give_a_touch_a_click_and_a_key()
    {
        WindowThread.Run(() =>
        {
            using var engine = TestEngine.Create(configure: o => o.Headless = false);
            using var host = new WindowHost(engine, new WindowSettings(640, 360));
            // Checked up front, because without the hook the later assertions would fail with no
            // hint of the cause.
            Assert.True(WindowEventHook.Active, "the window's event hook did not install");
            var (log, clicks) = Stage(engine);
            log.Window = true;
            host.Run(2);

            // both halves of each press are in the X server's queue before the window's next poll
            var x = new XServer();
            // The middle of the 640 by 360 window, the same point that Send puts into its events.
            // The button fills the window, so the click lands on it.
            Raylib.SetMousePosition(320, 180);
            x.Button(press: true);
            x.Button(press: false);
            // Xlib keeps requests in a buffer on the client side. Flushing after both halves sends
            // them together, ahead of the poll in host.Run.
            x.Flush();
            host.Run(4);
            x.Key(XServer.Return, press: true);
            x.Key(XServer.Return, press: false);
            x.Flush();
            host.Run(4);

            Assert.Equal(ClickThenEnter, log.Seen);
            Assert.Equal(1, clicks());
            // Zero proves that the test hit the case it is meant for: raylib's polled state missed
            // both presses, so the touch, click and key came by another way.
            Assert.Equal(0, log.RaylibSawPress);
        });
    }

    /// <summary>Button and key events sent to the game's window through the window layer's own X connection.</summary>
    sealed class XServer
    {
        public const ulong Return = 0xff0d;
        /// <summary>
        /// Event codes of the X protocol. The masks below must pair with them, since XSendEvent
        /// delivers to clients that selected the event by mask.
        /// </summary>
        const int KeyPress = 2, KeyRelease = 3, ButtonPress = 4, ButtonRelease = 5;
        const long KeyPressMask = 1 << 0, KeyReleaseMask = 1 << 1, ButtonPressMask = 1 << 2, ButtonReleaseMask = 1 << 3;

        readonly nint display;
        readonly ulong window;
        /// <summary>
        /// Goes up by one for each event, so a release is always stamped later than its press.
        /// </summary>
        ulong time = 1000;

        /// <summary>
        /// Looks the accessors up in the loaded window library and calls them through function
        /// pointers. It needs the window to exist already, so it must be created after WindowHost.
        /// The display belongs to the window library and is only borrowed here, so it is not
        /// closed.
        /// </summary>
        public unsafe XServer()
        {
            var s = WindowEventHook.Symbols ?? throw new InvalidOperationException("no symbols");
            var getDisplay = (delegate* unmanaged[Cdecl]<nint>)s.Find("glfwGetX11Display");
            var getWindow = (delegate* unmanaged[Cdecl]<nint, ulong>)s.Find("glfwGetX11Window");
            Assert.True(getDisplay != null && getWindow != null, "no X11 accessors");
            display = getDisplay();
            window = getWindow((nint)Raylib.GetWindowHandle());
        }

        /// <summary>
        /// Button 1 is the left button in X.
        /// </summary>
        public void Button(bool press) => Send(press ? ButtonPress : ButtonRelease, press ? ButtonPressMask : ButtonReleaseMask, 1);

        /// <summary>
        /// X key events carry a key code that depends on the keyboard layout, so the keysym is
        /// translated on this display first.
        /// </summary>
        public void Key(ulong keysym, bool press) =>
            Send(press ? KeyPress : KeyRelease, press ? KeyPressMask : KeyReleaseMask, XKeysymToKeycode(display, keysym));

        public void Flush() => XFlush(display);

        void Send(int type, long mask, uint detail)
        {
            var e = new XEvent { type = type, display = display, window = window, time = time++, x = 320, y = 180, detail = detail, sameScreen = 1 };
            // XSendEvent returns zero when the event could not be converted for sending, so that
            // fails the test at once.
            Assert.NotEqual(0, XSendEvent(display, window, 0, mask, ref e));
        }

        /// <summary>
        /// The layout of Xlib's XEvent union on 64-bit Linux: 24 longs of 8 bytes make 192. Key and
        /// button events have the same offsets for these fields, so one struct serves both. The
        /// gaps hold members that stay zero.
        /// </summary>
        [StructLayout(LayoutKind.Explicit, Size = 192)]
        struct XEvent
        {
            [FieldOffset(0)] public int type;
            [FieldOffset(24)] public nint display;
            [FieldOffset(32)] public ulong window;
            [FieldOffset(56)] public ulong time;
            [FieldOffset(64)] public int x;
            [FieldOffset(68)] public int y;
            [FieldOffset(84)] public uint detail;   // the button, or the key code
            [FieldOffset(88)] public int sameScreen;
        }

        [DllImport("libX11.so.6")] static extern int XSendEvent(nint display, ulong window, int propagate, long mask, ref XEvent e);
        [DllImport("libX11.so.6")] static extern int XFlush(nint display);
        [DllImport("libX11.so.6")] static extern byte XKeysymToKeycode(nint display, ulong keysym);
    }
}
