using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>What the character and dance-move panels share: ownership, gem prices and the stored choice.</summary>
public static class ShopItems
{
    /// <summary>Item 0 is always owned; any other once its key ("skin_3", "move_2") is exactly 1.</summary>
    public static bool IsOwned(Func<int, string> ownedKey, int index) =>
        index == 0 || Settings.GetInt(ownedKey(index), 0) == ProgressKeys.On;

    /// <summary>
    /// The stored choice under <paramref name="key"/>, or the first item when the settings file holds one
    /// that is not installed (a damaged or edited file): the shop must open on something that exists.
    /// </summary>
    public static int StoredChoice(string key, int count)
    {
        int stored = Settings.GetInt(key, 0);
        if (stored >= 0 && stored < count) return stored;
        Log.Warn($"stored \"{key}\" is {stored}, but only 0 to {count - 1} are installed; showing item 0");
        return 0;
    }

    /// <summary>Spends the price if the stored gems cover it; false (and nothing changes) when they do not.</summary>
    public static bool TrySpend(int price)
    {
        if (GemBalance.Read() < price) return false;
        GemBalance.Spend(price);
        return true;
    }

    public static int Wrap(int index, int by, int count) => count <= 0 ? 0 : ((index + by) % count + count) % count;
}
