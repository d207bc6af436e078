using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Full screen on or off, by F11 anywhere or the settings switch, kept in the settings file so the next
/// start opens the same way.
/// </summary>
public sealed class FullScreenSwitch : EngineSystem
{
    public const string FullscreenKey = "fullscreen";

    protected override void Attached()
    {
        if (Engine.Settings.GetInt(FullscreenKey, 0) == ProgressKeys.On) Engine.Screen.FullScreen = true;
    }

    protected override void AfterInput()
    {
        if (Engine.Input.GetKeyDown(Key.F11)) Set(!Engine.Screen.FullScreen);
    }

    /// <summary>Switches the window and writes the choice to the settings file at once.</summary>
    public static void Set(bool on)
    {
        Screen.FullScreen = on;
        Settings.SetInt(FullscreenKey, on ? 1 : 0);
        Settings.Save();
    }
}
