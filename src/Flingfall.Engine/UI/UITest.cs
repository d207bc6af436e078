using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// Drives UI through the real input path (scripted pointer → input state → UI dispatch) for tests and
/// bots: click an element by its object path, drag between points. Each step runs engine frames.
/// </summary>
public static class UITest
{
    public const float FrameTime = 1f / 60f;

    /// <summary>The engine's scripted input, installed when the engine has no input source yet.</summary>
    public static ScriptedInput InputOf(Engine engine)
    {
        if (engine.InputSource is ScriptedInput s) return s;
        if (engine.InputSource is not null) throw new InvalidOperationException("the engine reads a real device, not scripted input");
        var made = new ScriptedInput();
        engine.InputSource = made;
        return made;
    }

    /// <summary>An active object by name or slash path ("Canvas/Panel/PlayButton").</summary>
    public static GameObject Find(Engine engine, string path) =>
        engine.Scenes.Find(path) ?? throw new InvalidOperationException($"no active object '{path}'");

    /// <summary>The screen centre of an element, freshly laid out.</summary>
    public static Vector2 CenterOf(Engine engine, string path)
    {
        var go = Find(engine, path);
        engine.GetSystem<UISystem>().LayoutNow();
        var r = go.GetComponent<UIRect>() ?? throw new InvalidOperationException($"'{path}' has no UIRect");
        return r.ScreenCenter;
    }

    /// <summary>The element that would take a pointer at a screen point now.</summary>
    public static GameObject? HitAt(Engine engine, Vector2 screen)
    {
        var ui = engine.GetSystem<UISystem>();
        ui.LayoutNow();
        return ui.Raycast(screen);
    }

    /// <summary>Presses and releases on the centre of the element at <paramref name="path"/> (two frames). Returns what the press landed on.</summary>
    public static GameObject? Click(Engine engine, string path, float frameTime = FrameTime) =>
        ClickAt(engine, CenterOf(engine, path), frameTime);

    public static GameObject? ClickAt(Engine engine, Vector2 screen, float frameTime = FrameTime)
    {
        var input = InputOf(engine);
        var hit = HitAt(engine, screen);
        input.PressPointer(screen);
        engine.RunFrame(frameTime);
        input.ReleasePointer();
        engine.RunFrame(frameTime);
        return hit;
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="steps"/> frames and releases there.</summary>
    public static void Drag(Engine engine, Vector2 from, Vector2 to, int steps = 8, float frameTime = FrameTime)
    {
        var input = InputOf(engine);
        input.PressPointer(from);
        engine.RunFrame(frameTime);
        for (int i = 1; i <= steps; i++)
        {
            input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            engine.RunFrame(frameTime);
        }
        input.ReleasePointer();
        engine.RunFrame(frameTime);
    }
}
