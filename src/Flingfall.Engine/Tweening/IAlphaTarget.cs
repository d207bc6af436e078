namespace Flingfall.Engine;

/// <summary>Something with a single opacity that alpha tweens can fade (a UI group, an image...).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
