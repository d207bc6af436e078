namespace Flingfall.Engine;

/// <summary>
/// Several renderers under one object that make up one figure (a character of capsules and spheres).
/// Disabling the group hides every part; its bounds take them all in. Parts are the renderers on this
/// object and below it when the group wakes; call <see cref="Refresh"/> after adding parts.
/// </summary>
public sealed class RendererGroup : Renderer
{
    readonly List<Renderer> parts = new();

    public IReadOnlyList<Renderer> Parts => parts;

    /// <summary>True while the group lets its parts draw.</summary>
    internal bool PartsShown => IsActiveAndEnabled;

    protected override void Awake()
    {
        base.Awake();
        Refresh();
    }

    protected override void OnDestroy()
    {
        foreach (var p in parts) if (p.group == this) p.group = null;
        parts.Clear();
    }

    public void Refresh()
    {
        foreach (var p in parts) if (p.group == this) p.group = null;
        parts.Clear();
        var found = new List<Renderer>();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var r in found)
        {
            if (r == this || r is RendererGroup) continue;
            r.group = this;
            parts.Add(r);
        }
    }

    /// <summary>Colour of every part at once (reads the first part's).</summary>
    public Color PartsColor
    {
        get => parts.Count > 0 ? parts[0].Color : color;
        set { color = value; foreach (var p in parts) p.Color = value; }
    }

    public override Bounds Bounds
    {
        get
        {
            bool any = false;
            Bounds b = new(Transform.Position, default);
            foreach (var p in parts)
            {
                if (!p.IsActiveAndEnabled) continue;
                if (!any) { b = p.Bounds; any = true; }
                else b.Encapsulate(p.Bounds);
            }
            return b;
        }
    }

    // the group itself draws nothing: it stays out of the draw lists
    protected override void OnEnable() { }
    protected override void OnDisable() { }
}
