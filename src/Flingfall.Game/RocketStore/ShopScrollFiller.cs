using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Fills the store's scrolling list with one entry per catalogue item, in catalogue order, and sizes the
/// list: half of each entry's "Background" width, plus twice the template's own on top.
/// </summary>
public sealed class ShopScrollFiller : Behaviour
{
    public GameObject? shopTabTemplate;
    public GameObject? container;

    protected override void Start()
    {
        var catalogue = FindSceneComponent<ProductDatabase>();
        if (shopTabTemplate is null || container is null || catalogue is null) return;
        float sum = 0;
        foreach (var item in catalogue.items)
        {
            var entry = Instantiate(shopTabTemplate);
            if (entry.GetComponent<ShopTabFiller>() is { } filler) filler.product = item;
            entry.Transform.SetParent(container.Transform, false);
            entry.Transform.LocalScale = Vector3.One;
            sum += BackgroundWidth(entry) / 2f;
        }
        float w = BackgroundWidth(shopTabTemplate);
        if (container.GetComponent<UIRect>() is { } list) list.SetSize(new Vector2(sum + 2 * w, list.Size.Y));
    }

    static float BackgroundWidth(GameObject entry) =>
        entry.Transform.Find("Background")?.GameObject.GetComponent<UIRect>()?.Size.X ?? 0f;
}
