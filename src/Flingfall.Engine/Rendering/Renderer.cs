using System.Numerics;

namespace Flingfall.Engine;

/// <summary>How a renderer's colour meets what is behind it.</summary>
public enum RenderBlend
{
    /// <summary>Writes depth, drawn first; a colour alpha below 1 still turns it transparent.</summary>
    Opaque,
    /// <summary>Alpha blended, drawn back to front after the opaque queue, no depth write.</summary>
    Transparent,
    /// <summary>Adds light (glows, sparks), no depth write.</summary>
    Additive,
}

/// <summary>
/// Something drawn in the world. Holds its material: colour with alpha, emission, an optional generated
/// texture with tiling and offset, and the blend queue. Answers its world bounds without a window.
/// </summary>
public abstract class Renderer : Behaviour
{
    [DataField] protected Color color = Color.White;
    [DataField] protected Color emission = Color.Black;
    [DataField] protected string? texture;
    [DataField] protected Vector2 tiling = Vector2.One;
    [DataField] protected Vector2 offset;
    [DataField] protected RenderBlend blend = RenderBlend.Opaque;
    /// <summary>Ties in the transparent queue: higher draws later (on top).</summary>
    [DataField] protected int sortingOrder;

    internal int worldIndex = -1;
    internal RendererGroup? group;
    /// <summary>Moves on with every change of the look (the renderer tells unchanged ones by it).</summary>
    internal int look;

    public Color Color { get => color; set { color = value; look++; } }
    public float Alpha { get => color.A; set { color.A = value; look++; } }
    /// <summary>Light the surface gives off whatever the lighting (added to the shaded colour).</summary>
    public Color EmissionColor { get => emission; set { emission = value; look++; } }
    /// <summary>Name of a <see cref="TextureImage"/> generator, or null for plain colour.</summary>
    public string? Texture
    {
        get => texture;
        set
        {
            if (value is not null && !TextureImage.Exists(value)) throw new ArgumentException($"no texture generator named '{value}'");
            texture = value;
            look++;
        }
    }
    /// <summary>Texture repeats across the surface (u, v).</summary>
    public Vector2 TextureScale { get => tiling; set { tiling = value; look++; } }
    /// <summary>Texture shift in repeats (u, v); scrolling it animates the texture.</summary>
    public Vector2 TextureOffset { get => offset; set { offset = value; look++; } }
    public RenderBlend Blend { get => blend; set { blend = value; look++; } }
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>The queue it is drawn in this frame: opaque unless blended or faded.</summary>
    public RenderBlend EffectiveBlend => blend == RenderBlend.Opaque && color.A < 0.999f ? RenderBlend.Transparent : blend;

    /// <summary>Whether it would be drawn now: enabled, active, and not hidden by its group.</summary>
    public bool IsVisible => IsActiveAndEnabled && (group is null || group.PartsShown);

    /// <summary>Axis-aligned world box around what it draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Sets the look from a shared material description.</summary>
    public void ApplyMaterial(Material m)
    {
        color = m.color; emission = m.emission; Texture = m.texture; tiling = m.tiling; offset = m.offset; blend = m.blend;
        look++;
    }

    protected override void Awake()
    {
        // scene data sets the field directly; an unknown name would silently draw plain colour
        if (texture is not null && !TextureImage.Exists(texture))
            Log.Error($"{GetType().Name} on '{GameObject.Name}': no texture generator named '{texture}' (have: {string.Join(", ", TextureImage.GeneratorNames)})");
    }

    protected override void OnEnable() => RenderWorld.Of(Engine).Add(this);
    protected override void OnDisable() => RenderWorld.Of(Engine).Remove(this);
}

/// <summary>A look that several renderers can take (scene data: colour, emission, texture...).</summary>
[Serializable]
public sealed class Material
{
    public Color color = Color.White;
    public Color emission = Color.Black;
    public string? texture;
    public Vector2 tiling = Vector2.One;
    public Vector2 offset;
    public RenderBlend blend = RenderBlend.Opaque;

    public Color Color { get => color; set => color = value; }
}
