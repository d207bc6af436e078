/*
 * Checks the geometry and images the engine generates for itself. The built-in shapes are tested
 * one by one through Shapes and MeshOf for winding, normals and size; rocks for repeating by seed;
 * mesh data for index checks and its version count; and textures for their pixels, caching and
 * unknown names. Mesh data and textures work without an engine, so one is made just where a
 * GameObject is needed.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Rendering;

public class MeshAndTextureTests
{
    /// <summary>
    /// Taken from the enum, so a shape added there is tested without touching this class.
    /// </summary>
    public static TheoryData<string> Shapes()
    {
        var d = new TheoryData<string>();
        foreach (var n in Enum.GetNames<PrimitiveMesh>()) d.Add(n);
        return d;
    }

    /// <summary>
    /// The pattern "is var r" matches whatever it is given and serves to name the renderer inside
    /// one expression. The assignment is then compared with what the property reads back, and a
    /// shape that did not stick throws. An engine must be running before the call.
    /// </summary>
    static MeshData MeshOf(string name) => new GameObject("m").AddComponent<MeshRenderer>() is var r && (r.Mesh = Enum.Parse<PrimitiveMesh>(name)) == r.Mesh ? r.MeshData : throw new InvalidOperationException();

    [Theory, MemberData(nameof(Shapes))]
    public void Every_shape_is_wound_outwards_with_unit_normals_and_fits_the_unit_cube(string shape)
    {
        using var engine = TestEngine.Create();
        var m = MeshOf(shape);
        Assert.True(m.TriangleCount > 0);
        // the renderer culls by winding: a face turned the wrong way would vanish or show its inside
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            // The cross product points to the side the winding faces, and its dot with the summed
            // vertex normals is positive when both agree. The sum needs no normalizing because
            // just the sign matters. A triangle without area gives 0 and fails too.
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            var normals = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, normals) > 0, $"{shape}: triangle {t / 3} faces inwards");
        }
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        var b2 = m.LocalBounds;
        Assert.True(Vector3.Abs(b2.Min).X <= 0.5001f && b2.Max.X <= 0.5001f && b2.Max.Y <= 0.5001f && b2.Min.Y >= -0.5001f && b2.Max.Z <= 0.5001f && b2.Min.Z >= -0.5001f, $"{shape}: {b2}");
        // Looks at the largest side alone, so a flat shape may pass with no thickness.
        Assert.True(MathF.Max(b2.Size.X, MathF.Max(b2.Size.Y, b2.Size.Z)) > 0.7f, $"{shape} is much smaller than the unit cube: {b2}");
    }

    [Fact]
    public void Rocks_differ_by_seed_and_repeat_for_the_same_seed()
    {
        var a = MeshData.Rock(3); var b = MeshData.Rock(3); var c = MeshData.Rock(4);
        Assert.Equal(a.Vertices, b.Vertices);
        Assert.NotEqual(a.Vertices, c.Vertices);
    }

    [Fact]
    public void Mesh_data_rejects_bad_indices_and_counts_edits()
    {
        // Two vertices allow the indices 0 and 1, so the 2 is out of range and the constructor has
        // to refuse it.
        Assert.Throws<ArgumentException>(() => new MeshData("bad", new Vector3[2], new Vector3[2], new Vector2[2], new ushort[] { 0, 1, 2 }));
        var m = MeshData.Cube();
        int v = m.Version;
        // New data has to raise the version by one and also replace the cube's old bounds: the
        // three points span 3 on x, 1 on y and nothing on z.
        m.SetData(new[] { Vector3.Zero, Vector3.UnitX * 3, Vector3.UnitY }, new Vector3[3], new Vector2[3], new ushort[] { 0, 1, 2 });
        Assert.Equal(v + 1, m.Version);
        Assert.Equal(new Vector3(3, 1, 0), m.LocalBounds.Size);
    }

    [Fact]
    public void Generated_textures_have_the_shapes_their_names_promise()
    {
        foreach (var name in TextureImage.GeneratorNames)
        {
            var t = TextureImage.Get(name);
            Assert.Equal(t.Width * t.Height * 4, t.Pixels.Length);
            // A second request returns the same object, so a generated image is shared by those
            // who ask for it.
            Assert.Same(t, TextureImage.Get(name));
        }
        var dots = TextureImage.Get("Dots");
        Assert.True(dots.GetPixel(dots.Width / 2, dots.Height / 2).A > 0.95f);   // a dot in the middle
        Assert.True(dots.GetPixel(0, 0).A < 0.05f);                              // clear around it
        var soft = TextureImage.Get("SoftCircle");
        // Samples one row outwards from the middle. The coordinates are fixed numbers, so they
        // have to change along with the size of this texture.
        float centre = soft.GetPixel(32, 32).A, half = soft.GetPixel(48, 32).A, edge = soft.GetPixel(63, 32).A;
        Assert.True(centre > half && half > edge);                               // falls off smoothly
        var grad = TextureImage.Get("Gradient");
        Assert.True(grad.GetPixel(0, 0).A > 0.95f && grad.GetPixel(grad.Width - 1, 0).A < 0.05f);
        Assert.Throws<ArgumentException>(() => TextureImage.Get("Marble"));
        using var engine = TestEngine.Create();
        // The name is checked when it is assigned, so a wrong one fails at the line that set it
        // and not later while drawing.
        Assert.Throws<ArgumentException>(() => new GameObject("x").AddComponent<MeshRenderer>().Texture = "Marble");
    }
}
