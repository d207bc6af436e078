using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>What the player owns in the rocket game: (item name, amount) rows in the order first added.</summary>
public sealed class Inventory : RecordHolder<Inventory, List<InventoryEntry>>
{
    protected override string Key => RecordKeys.Inventory;

    public void AddItem(string name, float amount)
    {
        var row = Find(name);
        if (row is not null) row.amount += amount;
        else data.Add(new InventoryEntry(name, amount));
        Save();
    }

    /// <summary>Uses up one of the item; false (and nothing saved) when there is none left.</summary>
    public bool ConsumeItem(string name)
    {
        var row = Find(name);
        if (row is null || row.amount <= 0) return false;
        row.amount -= 1;
        Save();
        return true;
    }

    /// <summary>Whole items owned (a row of 2.9 counts 2, of 0.5 none).</summary>
    public int GetItemCount(string itemID) => Find(itemID) is { } row ? (int)row.amount : 0;

    public void Print()
    {
        foreach (var row in data) Log.Info("Entry : " + row.name + " > " + row.amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    InventoryEntry? Find(string name)
    {
        foreach (var row in data)
            if (string.Equals(row.name, name, StringComparison.Ordinal)) return row;
        return null;
    }
}
