using System.Numerics;

namespace Flingfall.Engine;

/// <summary>How a line or trail lays its texture along its length.</summary>
public enum LineTextureMode
{
    /// <summary>u runs 0..1 over the whole line (times the tiling).</summary>
    Stretch,
    /// <summary>u counts world units along the line (times the tiling).</summary>
    Tile,
}

/// <summary>
/// A ribbon through a list of points that always faces the camera: width and colour fade from start to
/// end, texture offset scrolls along it (the aim arc). Points are world positions unless
/// <see cref="UseWorldSpace"/> is false.
/// </summary>
public sealed class LineRenderer : Renderer, IContentRules
{
    [DataField] Vector3[] positions = Array.Empty<Vector3>();
    [DataField] bool useWorldSpace = true;
    [DataField] float startWidth = 0.1f;
    [DataField] float endWidth = 0.1f;
    [DataField] Color startColor = Color.White;
    [DataField] Color endColor = Color.White;
    /// <summary>Fraction of the line drawn in the start colour before the fade to the end colour begins (0: fade all along).</summary>
    [DataField] float fadeFrom;
    [DataField] LineTextureMode textureMode = LineTextureMode.Stretch;
    [DataField] bool loop;

    public LineRenderer() => blend = RenderBlend.Transparent;

    public int PositionCount
    {
        get => positions.Length;
        set
        {
            value = Math.Max(0, value);
            if (value == positions.Length) return;
            var next = new Vector3[value];
            Array.Copy(positions, next, Math.Min(value, positions.Length));
            positions = next;
        }
    }

    public bool UseWorldSpace { get => useWorldSpace; set => useWorldSpace = value; }
    public float StartWidth { get => startWidth; set => startWidth = value; }
    public float EndWidth { get => endWidth; set => endWidth = value; }
    public float WidthMultiplier { get => startWidth; set { float k = startWidth == 0 ? 0 : endWidth / startWidth; startWidth = value; endWidth = value * k; } }
    public Color StartColor { get => startColor; set => startColor = value; }
    public Color EndColor { get => endColor; set => endColor = value; }
    public float FadeFrom { get => fadeFrom; set => fadeFrom = Math.Clamp(value, 0f, 1f); }
    public LineTextureMode TextureMode { get => textureMode; set => textureMode = value; }
    public bool Loop { get => loop; set => loop = value; }

    public void SetPosition(int index, Vector3 p) => positions[index] = p;
    public Vector3 GetPosition(int index) => positions[index];

    /// <summary>Takes the points (copied; the count becomes the array's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>Point i in world space.</summary>
    public Vector3 WorldPosition(int index) => useWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    /// <summary>Colour at a fraction 0..1 along the line (before the renderer's own colour); a fade to a clear end keeps its colour.</summary>
    public Color ColorAt(float t) =>
        t <= fadeFrom ? startColor : Color.LerpPremultiplied(startColor, endColor, fadeFrom >= 1f ? 1f : (t - fadeFrom) / (1f - fadeFrom));
    public float WidthAt(float t) => startWidth + (endWidth - startWidth) * Math.Clamp(t, 0f, 1f);

    public override Bounds Bounds
    {
        get
        {
            if (positions.Length == 0) return new Bounds(Transform.Position, default);
            var b = new Bounds(WorldPosition(0), default);
            for (int i = 1; i < positions.Length; i++) b.Encapsulate(WorldPosition(i));
            b.Expand(MathF.Max(startWidth, endWidth));
            return b;
        }
    }

    public void CheckContent(ContentFaults faults) => faults.Within(nameof(positions), positions.Length, 0, MaxPositions);

    /// <summary>Most points a line may have; the aim arc uses a few dozen.</summary>
    public const int MaxPositions = 10_000;
}
