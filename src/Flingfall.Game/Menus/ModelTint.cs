using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Tints a whole figure of many parts at once: white shows its own colours, black turns it into a
/// silhouette (a dance move not owned yet). The parts' own colours are read once, the first time.
/// </summary>
public sealed class ModelTint : Behaviour
{
    readonly List<Renderer> parts = new();
    Color[] own = [];
    Color[] ownEmission = [];

    public Color Tint { get; private set; } = Color.White;

    public void SetTint(Color tint)
    {
        if (own.Length == 0) Collect();
        Tint = tint;
        for (int i = 0; i < parts.Count; i++)
        {
            var c = own[i] * tint;
            c.A = own[i].A;
            parts[i].Color = c;
            parts[i].EmissionColor = ownEmission[i] * tint;
        }
    }

    void Collect()
    {
        GameObject.GetComponentsInChildren(parts, includeInactive: true);
        parts.RemoveAll(r => r is RendererGroup);
        own = new Color[parts.Count];
        ownEmission = new Color[parts.Count];
        for (int i = 0; i < parts.Count; i++) { own[i] = parts[i].Color; ownEmission[i] = parts[i].EmissionColor; }
    }
}
