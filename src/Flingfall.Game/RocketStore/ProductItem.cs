using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>One entry of the store's catalogue; every field is set in the scene data.</summary>
[Serializable]
public sealed class ProductItem
{
    public int itemID;
    /// <summary>The name inventory, equipment and flight know the item by ("GAS_1").</summary>
    public string nameID = "";
    /// <summary>Title; the fixed store buttons put <see cref="amount"/> in for {0}.</summary>
    public string name = "";
    public string description = "";
    public int price;
    public float realPrice;
    public bool isRealPrice;
    public string packName = "";
    /// <summary>Best height in metres the player must have reached before buying.</summary>
    public float heightNeeded;
    public int amount = 1;
    /// <summary>Names taken off when this one is fitted (the other levels of its group).</summary>
    public List<string> unequips = new();
    public bool isEquippable;
    public Sprite? sprite;
}
