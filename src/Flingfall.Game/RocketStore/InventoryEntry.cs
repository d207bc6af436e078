namespace Flingfall.Game;

/// <summary>One row of the rocket game's inventory: an item's name and how many are owned.</summary>
public sealed class InventoryEntry
{
    public string name = "";
    public float amount;

    public InventoryEntry() { }

    public InventoryEntry(string name, float amount)
    {
        this.name = name;
        this.amount = amount;
    }
}
