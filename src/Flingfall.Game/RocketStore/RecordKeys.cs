namespace Flingfall.Game;

/// <summary>Stored-settings keys of the rocket and block games.</summary>
public static class RecordKeys
{
    public const string Economy = "economy_data";
    public const string Inventory = "inventory_data";
    public const string Equip = "equip_data";
    /// <summary>Best height of the rocket game; the block game keeps its best points under the same key.</summary>
    public const string LastScore = "lastScore";
    public const string Astronauts = "astronauts";
    /// <summary>A plain string, "hide" once the tutorial was dismissed for good.</summary>
    public const string TutorialState = "tutorialState";
}
