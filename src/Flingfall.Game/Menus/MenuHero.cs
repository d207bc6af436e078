using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The chosen character standing on the menu's stone. It uses the shop's models: whenever no shop panel has
/// one of them out, the chosen one stands there.
/// </summary>
public sealed class MenuHero : Behaviour
{
    /// <summary>The shop models, by character index.</summary>
    public GameObject[] models = [];

    protected override void LateUpdate()
    {
        for (int i = 0; i < models.Length; i++)
            if (models[i] is { ActiveSelf: true }) return;
        if (models.Length == 0) return;
        var hero = models[ShopItems.StoredChoice(ProgressKeys.Skin, models.Length)];
        hero.SetActive(true);
        hero.GetComponent<Animator>()?.SetTrigger("idle");
    }
}
