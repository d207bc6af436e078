using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>A part of the preview rocket that is there exactly when its upgrade is fitted.</summary>
public sealed class ShowFromInventory : Behaviour
{
    public string itemName = "";

    protected override void Start() => GameObject.SetActive(PlayerEquip.Instance.IsEquipped(itemName));
}
