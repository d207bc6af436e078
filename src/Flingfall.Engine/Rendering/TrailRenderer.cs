using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// A ribbon left behind a moving object: it drops a point every <see cref="MinVertexDistance"/> of travel
/// and forgets points older than <see cref="Time"/> seconds, narrowing and fading from the object to the tail.
/// </summary>
public sealed class TrailRenderer : Renderer, IContentRules
{
    [DataField] float time = 1f;
    [DataField] float minVertexDistance = 0.1f;
    [DataField] float startWidth = 0.3f;
    [DataField] float endWidth = 0f;
    [DataField] Color startColor = Color.White;
    [DataField] Color endColor = new(1, 1, 1, 0);
    [DataField] bool emitting = true;
    [DataField] LineTextureMode textureMode = LineTextureMode.Stretch;
    /// <summary>Most points kept; the oldest go first when it is full.</summary>
    [DataField] int maxPoints = 128;

    Vector3[] points = Array.Empty<Vector3>();
    float[] stamps = Array.Empty<float>();
    int first, count;
    float now;

    public TrailRenderer() => blend = RenderBlend.Transparent;

    public float Time { get => time; set => time = value; }
    public float MinVertexDistance { get => minVertexDistance; set => minVertexDistance = value; }
    public float StartWidth { get => startWidth; set => startWidth = value; }
    public float EndWidth { get => endWidth; set => endWidth = value; }
    public Color StartColor { get => startColor; set => startColor = value; }
    public Color EndColor { get => endColor; set => endColor = value; }
    public bool Emitting { get => emitting; set => emitting = value; }
    public LineTextureMode TextureMode { get => textureMode; set => textureMode = value; }

    /// <summary>Points dropped so far and still alive, oldest first (the object's own position is not among them).</summary>
    public int PointCount => count;

    public Vector3 GetPoint(int i) => points[(first + i) % points.Length];

    /// <summary>Seconds since point i was dropped.</summary>
    public float AgeOf(int i) => now - stamps[(first + i) % stamps.Length];

    public void Clear() { first = 0; count = 0; }

    protected override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    internal void Sample(float gameTime)
    {
        now = gameTime;
        if (points.Length != Math.Max(2, maxPoints))
        {
            points = new Vector3[Math.Max(2, maxPoints)];
            stamps = new float[points.Length];
            Clear();
        }
        while (count > 0 && now - stamps[first] > time) { first = (first + 1) % points.Length; count--; }
        if (!emitting) return;
        var pos = Transform.Position;
        if (count > 0 && Vector3.DistanceSquared(GetPoint(count - 1), pos) < minVertexDistance * minVertexDistance) return;
        if (count == points.Length) { first = (first + 1) % points.Length; count--; }
        int slot = (first + count) % points.Length;
        points[slot] = pos;
        stamps[slot] = now;
        count++;
    }

    /// <summary>Fraction 0 (at the object) .. 1 (about to vanish) for an age in seconds.</summary>
    public float FractionOf(float age) => time <= 0 ? 1f : Math.Clamp(age / time, 0f, 1f);

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, default);
            for (int i = 0; i < count; i++) b.Encapsulate(GetPoint(i));
            b.Expand(MathF.Max(startWidth, endWidth));
            return b;
        }
    }

    /// <summary>maxPoints sizes the trail's point buffer.</summary>
    public void CheckContent(ContentFaults faults) => faults.Within(nameof(maxPoints), maxPoints, 2, 10_000);
}
