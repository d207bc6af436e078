namespace Flingfall.Game;

/// <summary>The states of a flight's state machine.</summary>
public static class FlightState
{
    public const string Waiting = "WAITING", Playing = "PLAYING", AdsShow = "ADS_SHOW", GameOverKill = "GAME_OVER_KILL", Winning = "WINNING";
}

/// <summary>The triggers a flight reacts to; any of them may be fired in any state.</summary>
public static class FlightTrigger
{
    public const string Tap = "TAP", Collision = "COLLISION", NoGas = "NO_GAS", Continue = "CONTINUE", NoAds = "NO_ADS", Win = "WIN";
}
