using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// Input for the headless host, bots and tests: hold or release the pointer and keys between frames.
/// A tap pressed and released before a frame still shows as a press in one frame and a release in the next.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> tapped = new();
    readonly List<Touch> touches = new();
    Vector2 pointer;
    bool pointerDown, releaseAfterNextPoll;
    float scroll;

    public Vector2 Pointer => pointer;
    public bool PointerDown => pointerDown;

    public void PressPointer(Vector2 position) { pointer = position; pointerDown = true; releaseAfterNextPoll = false; }
    public void MovePointer(Vector2 position) => pointer = position;
    public void ReleasePointer() => pointerDown = false;
    /// <summary>Press now and let go after one frame.</summary>
    public void Click(Vector2 position) { PressPointer(position); releaseAfterNextPoll = true; }
    public void Scroll(float amount) => scroll += amount;

    public void PressKey(Key k) => held.Add(k);
    public void ReleaseKey(Key k) => held.Remove(k);
    /// <summary>Held for exactly one frame.</summary>
    public void TapKey(Key k) { held.Add(k); tapped.Add(k); }

    /// <summary>Explicit touches for the next frame only (multi-touch scripts).</summary>
    public void SetTouches(params Touch[] list) { touches.Clear(); touches.AddRange(list); }

    public void Poll(InputFrame frame)
    {
        frame.MousePosition = pointer;
        frame.MouseButtons[0] = pointerDown;
        frame.ScrollDelta = scroll;
        scroll = 0;
        frame.KeysHeld.Clear();
        foreach (var k in held) frame.KeysHeld.Add(k);
        foreach (var k in tapped) held.Remove(k);
        tapped.Clear();
        frame.Touches.AddRange(touches);
        touches.Clear();
        if (releaseAfterNextPoll) { pointerDown = false; releaseAfterNextPoll = false; }
    }
}
