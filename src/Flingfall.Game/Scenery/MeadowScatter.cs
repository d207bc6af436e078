using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Flowers, grass tufts and darker patches strewn over a stretch of lawn, built once into one mesh with its
/// colours in the vertices: a field that reads as a meadow costs one draw. The lawn is the plane z = 0 seen
/// from the -z side, so everything stands out of it towards -z. Pieces stay low and flat, never mistaken
/// for something to dodge.
/// </summary>
public sealed class MeadowScatter : Behaviour
{
    /// <summary>The area covered, centred on the object: across (x) and along the course (y).</summary>
    public Vector2 size = new(30f, 10f);
    public int flowerClusters = 22;
    public int tufts = 40;
    public int patches = 6;
    public int seed = 1;
    public Color[] petals = [new(1f, 1f, 1f), new(1f, 0.85f, 0.25f), new(1f, 0.55f, 0.75f), new(0.7f, 0.6f, 1f)];
    public Color flowerHeart = new(1f, 0.8f, 0.15f);
    public Color tuft = new(0.24f, 0.55f, 0.2f);
    public Color patch = new(0.27f, 0.55f, 0.22f);

    protected override void Awake()
    {
        var look = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        look.CustomMesh = Build();
    }

    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Color> colours = new();
    readonly List<ushort> indices = new();

    MeshData Build()
    {
        var random = new Random(seed);
        float Range(float a, float b) => a + (b - a) * (float)random.NextDouble();
        Vector2 Anywhere() => new(Range(-size.X, size.X) * 0.5f, Range(-size.Y, size.Y) * 0.5f);

        for (int i = 0; i < patches; i++)
            Disc(Anywhere(), Range(0.7f, 1.4f), Range(0.4f, 0.7f), 0.013f, 14, Shade(patch, Range(-0.03f, 0.03f)), Range(0f, 6.3f));
        for (int i = 0; i < flowerClusters; i++)
        {
            var centre = Anywhere();
            var colour = petals.Length == 0 ? Color.White : petals[random.Next(petals.Length)];
            int count = random.Next(3, 7);
            for (int k = 0; k < count; k++)
            {
                var at = centre + new Vector2(Range(-0.45f, 0.45f), Range(-0.35f, 0.35f));
                float r = Range(0.07f, 0.11f);
                Disc(at, r, r, 0.03f, 6, Shade(colour, Range(-0.06f, 0.03f)), Range(0f, 1f));
                Disc(at, r * 0.4f, r * 0.4f, 0.035f, 5, flowerHeart, 0f);
            }
        }
        for (int i = 0; i < tufts; i++)
        {
            var at = Anywhere();
            for (int k = 0; k < 3; k++)
                Blade(at + new Vector2(Range(-0.12f, 0.12f), Range(-0.08f, 0.08f)), Range(0.05f, 0.08f), Range(0.14f, 0.26f), Shade(tuft, Range(-0.05f, 0.06f)));
        }
        var mesh = new MeshData("Meadow", vertices.ToArray(), normals.ToArray(), new Vector2[vertices.Count], indices.ToArray());
        mesh.SetData(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Indices, colours.ToArray());
        return mesh;
    }

    static Color Shade(Color c, float by) => new(Math.Clamp(c.R + by, 0f, 1f), Math.Clamp(c.G + by, 0f, 1f), Math.Clamp(c.B + by, 0f, 1f), c.A);

    /// <summary>A flat polygon lying just above the lawn, facing the viewer.</summary>
    void Disc(Vector2 at, float rx, float ry, float lift, int sides, Color colour, float turn)
    {
        int first = Vertex(new Vector3(at, -lift), -Vector3.UnitZ, colour);
        for (int s = 0; s < sides; s++)
        {
            float a = turn + s * MathF.Tau / sides;
            Vertex(new Vector3(at.X + MathF.Cos(a) * rx, at.Y + MathF.Sin(a) * ry, -lift), -Vector3.UnitZ, colour);
        }
        for (int s = 0; s < sides; s++)
            Face(first, first + 1 + (s + 1) % sides, first + 1 + s);
    }

    /// <summary>A small four-sided spike standing out of the lawn.</summary>
    void Blade(Vector2 at, float radius, float height, Color colour)
    {
        var tip = new Vector3(at.X, at.Y + radius * 0.6f, -height);
        var dark = Shade(colour, -0.08f);
        for (int s = 0; s < 4; s++)
        {
            float a0 = MathF.PI / 4 + s * MathF.PI / 2, a1 = a0 + MathF.PI / 2;
            var p0 = new Vector3(at.X + MathF.Cos(a0) * radius, at.Y + MathF.Sin(a0) * radius, 0f);
            var p1 = new Vector3(at.X + MathF.Cos(a1) * radius, at.Y + MathF.Sin(a1) * radius, 0f);
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, tip - p0));
            if (n.Z > 0) n = -n;
            var c = s % 2 == 0 ? colour : dark;
            int v0 = Vertex(p0, n, c), v1 = Vertex(p1, n, c), v2 = Vertex(tip, n, c);
            if (Vector3.Dot(Vector3.Cross(p1 - p0, tip - p0), n) > 0) Face(v0, v1, v2); else Face(v0, v2, v1);
        }
    }

    int Vertex(Vector3 p, Vector3 n, Color c)
    {
        vertices.Add(p);
        normals.Add(n);
        colours.Add(c);
        return vertices.Count - 1;
    }

    // (b - a) x (c - a) along the face's normal, which here always leans towards the viewer (-z)
    void Face(int a, int b, int c)
    {
        var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (n.Z > 0) (b, c) = (c, b);
        indices.Add((ushort)a); indices.Add((ushort)b); indices.Add((ushort)c);
    }
}
