using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>Buys or fits an item of the scrolling list (the scene has one of these).</summary>
public sealed class PurchaseManager : Behaviour
{
    public void PurchaseItem(ProductItem product)
    {
        Log.Info("Purchasing item: " + product.nameID);
        Log.Info(" " + product.name + " " + product.packName);
        Purchase.BuyOrEquip(product, moneyCheckFirst: true, FindSceneComponent<ShipUpdater>());
    }
}
