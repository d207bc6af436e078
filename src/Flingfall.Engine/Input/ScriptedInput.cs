using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// Input for the headless host, bots and tests: hold or release the pointer and keys between frames. Like the
/// window's, every press and release reaches a frame: one pressed and released before a frame still shows
/// as a press in one frame and a release in the next.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly PressQueue presses = new();
    readonly bool[] buttons = new bool[InputFrame.ButtonCount];
    readonly HashSet<Key> keys = new();
    readonly List<Touch> touches = new();
    Vector2 pointer;
    bool pointerDown;
    float scroll;

    public Vector2 Pointer => pointer;
    /// <summary>Whether the script holds the pointer down (the frames may still be catching up).</summary>
    public bool PointerDown => pointerDown;

    public void PressPointer(Vector2 position) { pointer = position; SetPointer(true); }
    public void MovePointer(Vector2 position) => pointer = position;
    public void ReleasePointer() => SetPointer(false);
    /// <summary>Press now and let go: a press in the next frame, the release in the one after.</summary>
    public void Click(Vector2 position) { PressPointer(position); ReleasePointer(); }
    public void Scroll(float amount) => scroll += amount;

    public void PressKey(Key k) => presses.AddKey(k, true);
    public void ReleaseKey(Key k) => presses.AddKey(k, false);
    /// <summary>Held for exactly one frame.</summary>
    public void TapKey(Key k) { PressKey(k); ReleaseKey(k); }

    /// <summary>Explicit touches for the next frame only (multi-touch scripts).</summary>
    public void SetTouches(params Touch[] list) { touches.Clear(); touches.AddRange(list); }

    void SetPointer(bool down)
    {
        if (down == pointerDown) return;
        pointerDown = down;
        presses.AddButton(0, down);
    }

    public void Poll(InputFrame frame)
    {
        presses.TakeInto(buttons, keys);
        frame.MousePosition = pointer;
        for (int b = 0; b < buttons.Length; b++) frame.MouseButtons[b] = buttons[b];
        frame.ScrollDelta = scroll;
        scroll = 0;
        frame.KeysHeld.Clear();
        foreach (var k in keys) frame.KeysHeld.Add(k);
        frame.Touches.AddRange(touches);
        touches.Clear();
    }
}
