namespace Flingfall.Game;

/// <summary>The names of the upgrades fitted to the rocket, in the order fitted (a name may appear twice).</summary>
public sealed class PlayerEquip : RecordHolder<PlayerEquip, List<string>>
{
    protected override string Key => RecordKeys.Equip;

    public void Equip(string item)
    {
        data.Add(item);
        Save();
    }

    /// <summary>Takes off one copy of the name, if fitted.</summary>
    public void UnEquip(string item)
    {
        int i = data.FindIndex(n => string.Equals(n, item, StringComparison.Ordinal));
        if (i >= 0) data.RemoveAt(i);
        Save();
    }

    public bool IsEquipped(string item)
    {
        foreach (var name in data)
            if (string.Equals(name, item, StringComparison.Ordinal)) return true;
        return false;
    }
}
