using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// Triangles made in code: positions, normals, texture coordinates and indices. An outward face's
/// vertices go so that Cross(b - a, c - a) points out of the shape. Call <see cref="MarkChanged"/> after
/// editing the arrays so the GPU copy is refreshed.
/// </summary>
public sealed class MeshData
{
    public string Name { get; }
    public Vector3[] Vertices { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[] Uvs { get; private set; }
    public ushort[] Indices { get; private set; }
    /// <summary>A colour per vertex, multiplied with the renderer's (null: white).</summary>
    public Color[]? Colors { get; private set; }
    public Bounds LocalBounds { get; private set; }
    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it moves.</summary>
    public int Version { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    public MeshData(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("normals and uvs need one entry per vertex");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in threes");
        foreach (var i in indices)
            if (i >= vertices.Length) throw new ArgumentException($"index {i} past the {vertices.Length} vertices");
        Name = name;
        Vertices = vertices; Normals = normals; Uvs = uvs; Indices = indices;
        LocalBounds = Measure(vertices);
    }

    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, ushort[] indices, Color[]? colors = null)
    {
        var copy = new MeshData(Name, vertices, normals, uvs, indices);
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException("colors need one entry per vertex");
        Vertices = copy.Vertices; Normals = copy.Normals; Uvs = copy.Uvs; Indices = copy.Indices; Colors = colors;
        MarkChanged();
    }

    public void MarkChanged()
    {
        LocalBounds = Measure(Vertices);
        Version++;
    }

    static Bounds Measure(Vector3[] v)
    {
        if (v.Length == 0) return default;
        Vector3 min = v[0], max = v[0];
        for (int i = 1; i < v.Length; i++) { min = Vector3.Min(min, v[i]); max = Vector3.Max(max, v[i]); }
        return Bounds.FromMinMax(min, max);
    }

    // ---- primitives: each fits the unit cube centred on the origin ----

    public static MeshData Cube() => MeshBuilder.Box("Cube", Vector3.One);

    public static MeshData Sphere(int rings = 10, int segments = 18) => MeshBuilder.Sphere("Sphere", 0.5f, rings, segments);

    /// <summary>
    /// Along y, filling the unit cube: 1 across and 1 tall, a straight middle half with rounded ends a
    /// quarter high, so a limb scaled (thickness, length, thickness) keeps round ends. For exact
    /// proportions make one with <see cref="Capsule(float, float, int)"/>.
    /// </summary>
    public static MeshData Capsule() => MeshBuilder.Squashed(Capsule(0.5f, 2f), new Vector3(1f, 0.5f, 1f), "Capsule");

    public static MeshData Capsule(float radius, float height, int segments = 16) => MeshBuilder.Capsule("Capsule", radius, height, segments);

    public static MeshData Cylinder(int segments = 24) => MeshBuilder.Lathe("Cylinder", segments, smoothSides: true,
        new Vector2(0, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f));

    public static MeshData Cone(int segments = 24) => MeshBuilder.Lathe("Cone", segments, smoothSides: true,
        new Vector2(0, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0, 0.5f));

    /// <summary>Flat in x-z facing +y.</summary>
    public static MeshData Plane(int cells = 12) => MeshBuilder.Grid("Plane", cells);

    /// <summary>Flat in x-y facing the viewer (-z).</summary>
    public static MeshData Quad() => MeshBuilder.Quad("Quad", Vector3.Zero, Vector3.UnitX, Vector3.UnitY);

    /// <summary>A doughnut lying in x-z, 1 across, tube radius <paramref name="tube"/>.</summary>
    public static MeshData Torus(float tube = 0.1f, int segments = 32, int sides = 10) => MeshBuilder.Torus("Torus", 0.5f - tube, tube, segments, sides);

    /// <summary>A flat band lying in x-z facing up, outer radius 0.5 (the glowing landing rings).</summary>
    public static MeshData Ring(float inner = 0.38f, int segments = 40) => MeshBuilder.Ring("Ring", inner, 0.5f, segments);

    // ---- low-poly pieces for levels ----

    /// <summary>A faceted boulder: a jittered, squashed icosphere; the seed picks the shape.</summary>
    public static MeshData Rock(int seed = 1, float roughness = 0.22f) => MeshBuilder.Rock($"Rock{seed}", seed, roughness);

    /// <summary>A cut gem: a flat table on top, crown facets, a pointed pavilion below.</summary>
    public static MeshData Gem(int facets = 8) => MeshBuilder.Gem("Gem", facets);

    /// <summary>A sharp faceted spike standing on y = -0.5, tip at y = 0.5.</summary>
    public static MeshData Spike(int sides = 5) => MeshBuilder.Lathe("Spike", sides, smoothSides: false,
        new Vector2(0, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.32f, -0.1f), new Vector2(0, 0.5f));

    /// <summary>A round stepping stone with a bevelled top edge, 1 across and 1 tall.</summary>
    public static MeshData RoundedPlatform(int segments = 20) => MeshBuilder.Lathe("Platform", segments, smoothSides: false,
        new Vector2(0, -0.5f), new Vector2(0.40f, -0.5f), new Vector2(0.48f, -0.3f), new Vector2(0.5f, 0.32f),
        new Vector2(0.46f, 0.45f), new Vector2(0.38f, 0.5f), new Vector2(0, 0.5f));
}
