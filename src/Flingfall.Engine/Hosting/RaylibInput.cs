using System.Numerics;
using Raylib_cs;

namespace Flingfall.Engine.Hosting;

/// <summary>
/// Mouse and keyboard from the window. A press and release that fall inside one frame still show up as
/// a press in this frame and a release in the next, so quick clicks and taps are never lost.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    public void Poll(InputFrame frame)
    {
        var m = Raylib.GetMousePosition();
        frame.MousePosition = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        frame.ScrollDelta = Raylib.GetMouseWheelMove();
        for (int b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            // pressed this frame but already up again: report it held for this one frame
            frame.MouseButtons[b] = Raylib.IsMouseButtonDown(button) || Raylib.IsMouseButtonPressed(button);
        }
        frame.KeysHeld.Clear();
        foreach (var k in AllKeys)
        {
            var rk = (KeyboardKey)(int)k;
            if (Raylib.IsKeyDown(rk) || Raylib.IsKeyPressed(rk)) frame.KeysHeld.Add(k);
        }
    }
}
