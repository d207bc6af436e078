using System.Diagnostics;
using System.Globalization;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The start-up benchmark: time from launching the process to the first frame in which the main menu is
/// fully shown and takes input, printed as "startup-ms menu=N".
/// </summary>
public sealed class StartupClock : EngineSystem
{
    /// <summary>End the run once measured (a start-up benchmark on its own).</summary>
    public bool QuitWhenMeasured { get; set; }
    public double? MenuMilliseconds { get; private set; }

    protected override void EndOfFrame()
    {
        if (MenuMilliseconds is not null || MainMenu.Instance is not { IsShown: true }) return;
        MenuMilliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup-ms menu={MenuMilliseconds:0}"));
        if (QuitWhenMeasured) Engine.RequestQuit();
    }
}
