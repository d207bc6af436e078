using System.Globalization;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Buying or fitting one catalogue item, for both store layouts: an owned item that can be fitted is
/// fitted (never bought twice); otherwise it is paid for in coins, added, fitted, and the other levels of
/// its group taken off. Too few coins shows the "NoCoins" screen and changes nothing; items sold for
/// money are only shown, as there is no payment service here.
/// </summary>
public static class Purchase
{
    public const string NoCoinsScreen = "NoCoins";

    /// <param name="moneyCheckFirst">The list layout looks at "sold for money" before the balance, so such an item never shows the no-coins screen.</param>
    public static void BuyOrEquip(ProductItem item, bool moneyCheckFirst, ShipUpdater? preview)
    {
        var inventory = Inventory.Instance;
        var equip = PlayerEquip.Instance;
        if (inventory.GetItemCount(item.nameID) > 0 && item.isEquippable)
        {
            if (equip.IsEquipped(item.nameID)) return;
            FitAlone(item, equip);
            preview?.Equip();
            return;
        }
        if (moneyCheckFirst && item.isRealPrice) return;
        var economy = Economy.Instance;
        if (economy.GetFM() < item.price)
        {
            GameObject.Find(NoCoinsScreen)?.GetComponent<UIScreenDisplay>()?.Show();
            return;
        }
        if (item.isRealPrice) return;
        economy.AddFM(-item.price);
        inventory.AddItem(item.nameID, item.amount);
        Log.Info("Purchased: " + item.nameID);
        FitAlone(item, equip);
        preview?.Change();
    }

    static void FitAlone(ProductItem item, PlayerEquip equip)
    {
        equip.Equip(item.nameID);
        foreach (var other in item.unequips) equip.UnEquip(other);
    }

    /// <summary>The best height so far; before any flight there is no record, which counts as 0.</summary>
    public static float BestHeight() => GameSerializer.Instance.GetElement<Score>(RecordKeys.LastScore)?.amount ?? 0f;

    /// <summary>A title or description with {0} standing for the amount; a text that is no format string shows as it is.</summary>
    public static string WithAmount(string format, int amount)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, amount); }
        catch (FormatException) { return format; }
    }

    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
