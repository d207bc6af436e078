using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Buys or fits the item of a fixed store button, looked up in the catalogue by its id.</summary>
public sealed class PurchaseItem : Behaviour
{
    public void OnPurchase(int productID)
    {
        var item = GameObject.Find("Database")?.GetComponent<ProductDatabase>()?.GetItem(productID);
        Log.Info("Purchasing item: " + productID);
        // a button naming no catalogue item is a scene fault: say so instead of failing the click
        if (item is null) { Log.Warn($"store button '{Name}' names item {productID}, which the catalogue does not have"); return; }
        Log.Info(" " + item.name + " " + item.packName);
        Purchase.BuyOrEquip(item, moneyCheckFirst: false, GameObject.Find("ShipUpdater")?.GetComponent<ShipUpdater>());
    }
}
