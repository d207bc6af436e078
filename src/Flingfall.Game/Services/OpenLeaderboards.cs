using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Opens the game service's leaderboards. There is no game service on a desktop: it says so in the log.</summary>
public sealed class OpenLeaderboards : Behaviour
{
    public void Open() => Log.Info("leaderboards: no game service in this build");
}
