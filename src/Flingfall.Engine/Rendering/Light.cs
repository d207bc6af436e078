using System.Numerics;

namespace Flingfall.Engine;

/// <summary>The sun: a directional light shining along its object's forward (+z) axis.</summary>
public sealed class Light : Behaviour
{
    [DataField] Color color = new(1f, 0.96f, 0.88f);
    [DataField] float intensity = 1f;

    public Color Color { get => color; set => color = value; }
    public float Intensity { get => intensity; set => intensity = value; }
    /// <summary>World direction the light travels.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The light that shades the scene: the first one enabled.</summary>
    public static Light? Main => Engine.Current is { } e ? RenderWorld.Of(e).MainLight : null;

    protected override void OnEnable() => RenderWorld.Of(Engine).lights.Add(this);
    protected override void OnDisable() => RenderWorld.Of(Engine).lights.Remove(this);
}
