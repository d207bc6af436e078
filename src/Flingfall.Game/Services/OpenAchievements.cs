using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Opens the game service's achievements. There is no game service on a desktop: it says so in the log.</summary>
public sealed class OpenAchievements : Behaviour
{
    public void Open() => Log.Info("achievements: no game service in this build");
}
