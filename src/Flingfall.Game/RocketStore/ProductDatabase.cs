using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>The store's catalogue, filled in the scene.</summary>
public sealed class ProductDatabase : Behaviour
{
    public List<ProductItem> items = new();

    /// <summary>The first item with that id, or null.</summary>
    public ProductItem? GetItem(int itemID)
    {
        foreach (var item in items)
            if (item.itemID == itemID) return item;
        return null;
    }
}
