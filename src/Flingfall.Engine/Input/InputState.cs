/*
 * Turns the raw device state a source writes each frame into what game code asks for: held, just
 * pressed, just released, and touches. InputState.BeginFrame saves the last frame's state, lets
 * the source write over the shared InputFrame, then compares the two, so it has to run before a
 * frame's queries. Key edges and touches are stored there, while button edges are compared when
 * asked for. Input forwards static calls to an engine's InputState.
 */
using System.Numerics;

namespace Flingfall.Engine;

/// <summary>Raw device state a host writes each frame; the input state derives edges and touches from it.</summary>
public sealed class InputFrame
{
    public const int ButtonCount = 3;
    public Vector2 MousePosition;
    public readonly bool[] MouseButtons = new bool[ButtonCount];
    public readonly HashSet<Key> KeysHeld = new();
    public float ScrollDelta;
    /// <summary>Explicit touches; when empty the left mouse button acts as the single touch.</summary>
    public readonly List<Touch> Touches = new();
}

/// <summary>A device (window, script) that fills in the raw state of a frame.</summary>
public interface IInputSource
{
    /// <summary>
    /// Scroll and touches arrive cleared, but pointer, buttons and keys still hold the last frame's
    /// values, so a source must write releases too.
    /// </summary>
    void Poll(InputFrame frame);
}

/// <summary>The input of one engine for the current frame.</summary>
public sealed class InputState
{
    readonly InputFrame frame = new();
    readonly bool[] prevButtons = new bool[3];
    readonly HashSet<Key> prevKeys = new();
    readonly HashSet<Key> down = new();
    readonly HashSet<Key> up = new();
    readonly List<Touch> touches = new();
    Vector2 prevMouse;
    bool mouseTouchActive;

    public Vector2 MousePosition => frame.MousePosition;
    public float ScrollDelta => frame.ScrollDelta;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>
    /// The unsigned cast rejects negatives as well (-1 becomes 4294967295), so an unknown button
    /// reads as false instead of throwing.
    /// </summary>
    public bool GetMouseButton(int b) => (uint)b < 3 && frame.MouseButtons[b];
    public bool GetMouseButtonDown(int b) => (uint)b < 3 && frame.MouseButtons[b] && !prevButtons[b];
    public bool GetMouseButtonUp(int b) => (uint)b < 3 && !frame.MouseButtons[b] && prevButtons[b];
    public bool GetKey(Key k) => frame.KeysHeld.Contains(k);
    public bool GetKeyDown(Key k) => down.Contains(k);
    public bool GetKeyUp(Key k) => up.Contains(k);
    public bool AnyKeyDown => down.Count > 0 || GetMouseButtonDown(0);

    internal void BeginFrame(IInputSource? source, ScreenState screen)
    {
        // Saved before the poll, which writes over the frame in place: afterwards old and new
        // would be equal and no edge could show.
        for (int i = 0; i < 3; i++) prevButtons[i] = frame.MouseButtons[i];
        prevKeys.Clear();
        foreach (var k in frame.KeysHeld) prevKeys.Add(k);
        prevMouse = frame.MousePosition;
        frame.Touches.Clear();
        frame.ScrollDelta = 0;
        source?.Poll(frame);

        down.Clear(); up.Clear();
        foreach (var k in frame.KeysHeld) if (!prevKeys.Contains(k)) down.Add(k);
        foreach (var k in prevKeys) if (!frame.KeysHeld.Contains(k)) up.Add(k);

        touches.Clear();
        // Explicit touches silence the mouse: if they stop while the left button is still held, no
        // mouse touch resumes until a fresh press sets mouseTouchActive again.
        if (frame.Touches.Count > 0) { touches.AddRange(frame.Touches); mouseTouchActive = false; return; }
        // the left button is the single touch on a desktop
        bool held = frame.MouseButtons[0], was = prevButtons[0];
        var delta = frame.MousePosition - prevMouse;
        // Press at (10, 10), drag to (15, 10), hold, then release: Began with zero delta, Moved by
        // (5, 0), Stationary, Ended.
        if (held && !was) { touches.Add(new Touch(0, frame.MousePosition, Vector2.Zero, TouchPhase.Began)); mouseTouchActive = true; }
        else if (held && mouseTouchActive)
            touches.Add(new Touch(0, frame.MousePosition, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        else if (!held && was && mouseTouchActive) { touches.Add(new Touch(0, frame.MousePosition, delta, TouchPhase.Ended)); mouseTouchActive = false; }
    }
}

/// <summary>Facade over the running engine's input.</summary>
public static class Input
{
    /// <summary>
    /// Looked up at each call, so it follows whichever engine Engine.Require returns.
    /// </summary>
    static InputState S => Engine.Require().Input;
    public static Vector2 MousePosition => S.MousePosition;
    public static float MouseScrollDelta => S.ScrollDelta;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool AnyKeyDown => S.AnyKeyDown;
}
