namespace Flingfall.Engine;

/// <summary>
/// Presses and releases of mouse buttons and keys in the order they happened, handed to a frame's held state
/// at most one change per button and per key each frame. A device reports its held state only once a frame,
/// so a press and release that come between two frames would otherwise cancel out: queued, they show as a
/// press in one frame and a release in the next (a double click within one frame as two clicks over four).
/// </summary>
public sealed class PressQueue
{
    readonly record struct Press(int Button, Key Key, bool Down);

    const int Capacity = 256;
    readonly Press[] ring = new Press[Capacity];
    int head, count;
    readonly bool[] buttonChanged = new bool[InputFrame.ButtonCount];
    readonly HashSet<Key> keyChanged = new();

    public bool IsEmpty => count == 0;

    public void AddButton(int button, bool down)
    {
        if ((uint)button < InputFrame.ButtonCount) Add(new Press(button, Key.None, down));
    }

    public void AddKey(Key key, bool down)
    {
        if (key != Key.None) Add(new Press(-1, key, down));
    }

    public void Clear() => head = count = 0;

    // a full queue drops the press; the device's own state read catches up once the queue is empty
    void Add(Press p)
    {
        if (count == Capacity) return;
        ring[(head + count) % Capacity] = p;
        count++;
    }

    /// <summary>
    /// Applies the queued changes to <paramref name="buttons"/> and <paramref name="keys"/>, in order, until one
    /// would change a button or key a second time this frame. True when the queue was emptied.
    /// </summary>
    public bool TakeInto(bool[] buttons, HashSet<Key> keys)
    {
        Array.Clear(buttonChanged);
        keyChanged.Clear();
        while (count > 0)
        {
            var p = ring[head];
            if (p.Button >= 0)
            {
                if (buttons[p.Button] != p.Down)
                {
                    if (buttonChanged[p.Button]) return false;
                    buttons[p.Button] = p.Down;
                    buttonChanged[p.Button] = true;
                }
            }
            else if (keys.Contains(p.Key) != p.Down)
            {
                if (keyChanged.Contains(p.Key)) return false;
                if (p.Down) keys.Add(p.Key); else keys.Remove(p.Key);
                keyChanged.Add(p.Key);
            }
            head = (head + 1) % Capacity;
            count--;
        }
        return true;
    }

    /// <summary>Whether <see cref="TakeInto"/> changed this button in the frame just taken.</summary>
    public bool ChangedButton(int button) => (uint)button < InputFrame.ButtonCount && buttonChanged[button];

    /// <summary>Whether <see cref="TakeInto"/> changed this key in the frame just taken.</summary>
    public bool ChangedKey(Key key) => keyChanged.Contains(key);
}
