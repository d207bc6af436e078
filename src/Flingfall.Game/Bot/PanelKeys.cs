using Flingfall.Engine;

namespace Flingfall.Game.Bot;

/// <summary>
/// Enter on a panel as a player presses it: Enter presses whatever the keys' focus is on, so the bots press it
/// only while the focus is on the button they mean. A focus on another control (the one meant switched off)
/// is named instead, for the bot to fail with; no panel taking the keys yet is no fault, the press is simply lost.
/// </summary>
internal static class PanelKeys
{
    /// <summary>Null when Enter was pressed; otherwise the control the focus is on.</summary>
    public static string? EnterOn(Flingfall.Engine.Engine engine, ScriptedInput input, string button)
    {
        var focused = engine.FindSystem<UISystem>()?.Focus.Current;
        if (focused is not null && focused.GameObject.Name != button) return focused.GameObject.Name;
        input.TapKey(Key.Enter);
        return null;
    }
}
