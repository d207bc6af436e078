using System.Numerics;
using Raylib_cs;

namespace Flingfall.Engine.Hosting;

/// <summary>
/// Mouse and keyboard from the window. Every press and release reaches the game, however short: the window's
/// events are queued as they arrive (<see cref="WindowEventHook"/>) and handed to the frames one change per
/// button or key each, so a press and release that came together show as a press in one frame and a release
/// in the next.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    static readonly bool[] KnownKeys = BuildKnownKeys();

    readonly bool[] buttons = new bool[InputFrame.ButtonCount];
    readonly HashSet<Key> keys = new();

    /// <summary>Call once the window is open: the hook sits on the window's callbacks.</summary>
    public RaylibInput()
    {
        if (!WindowEventHook.Install())
            Log.Info("input: the window's event hook is not available here; an instant click may be missed");
    }

    public static bool IsKnownKey(int code) => (uint)code < KnownKeys.Length && KnownKeys[code];

    public void Poll(InputFrame frame)
    {
        var m = Raylib.GetMousePosition();
        frame.MousePosition = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        frame.ScrollDelta = Raylib.GetMouseWheelMove();
        if (WindowEventHook.Active) TakeQueuedPresses();
        else ReadRaylibState();
        for (int b = 0; b < buttons.Length; b++) frame.MouseButtons[b] = buttons[b];
        frame.KeysHeld.Clear();
        foreach (var k in keys) frame.KeysHeld.Add(k);
    }

    void TakeQueuedPresses()
    {
        var presses = WindowEventHook.Presses;
        if (!presses.TakeInto(buttons, keys)) return;   // more waits for the next frame
        // all taken: agree with the window's own state, so a dropped event cannot leave a key held
        for (int b = 0; b < buttons.Length; b++)
            if (!presses.ChangedButton(b)) buttons[b] = Raylib.IsMouseButtonDown((MouseButton)b);
        foreach (var k in AllKeys)
        {
            if (presses.ChangedKey(k)) continue;
            if (Raylib.IsKeyDown((KeyboardKey)(int)k)) keys.Add(k); else keys.Remove(k);
        }
    }

    /// <summary>Without the hook: raylib's state, plus its queue of keys pressed since the last poll, which keeps a quick tap.</summary>
    void ReadRaylibState()
    {
        for (int b = 0; b < buttons.Length; b++) buttons[b] = Raylib.IsMouseButtonDown((MouseButton)b);
        keys.Clear();
        foreach (var k in AllKeys)
            if (Raylib.IsKeyDown((KeyboardKey)(int)k)) keys.Add(k);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (IsKnownKey(code)) keys.Add((Key)code);
    }

    static bool[] BuildKnownKeys()
    {
        var known = new bool[AllKeys.Max(k => (int)k) + 1];
        foreach (var k in AllKeys) known[(int)k] = true;
        return known;
    }
}
