using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>A portal into a portal level, and where the player comes back to from it.</summary>
public sealed class Portal : Behaviour
{
    public GameObject? returnPoint;
    /// <summary>The target the camera treats as the one the player stands on after coming back.</summary>
    public GameObject? returnTarget;
    public string levelName = "";
}
