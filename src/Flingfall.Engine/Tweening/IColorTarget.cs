namespace Flingfall.Engine;

/// <summary>Something with a tint that colour and alpha tweens can drive (a material, sprite, label...).</summary>
/// <remarks>Implement either this or <see cref="IAlphaTarget"/>, not both, so <c>Tween.Alpha</c> stays unambiguous.</remarks>
public interface IColorTarget
{
    Color Color { get; set; }
}
