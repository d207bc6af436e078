using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Sits on the top object of the checkpoint; a level resumed here puts the player on its spawn point.</summary>
public sealed class Checkpoint : Behaviour
{
    public GameObject? playerSpawnPoint;
}
