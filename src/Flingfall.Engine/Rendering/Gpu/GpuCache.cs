using System.Numerics;
using Raylib_cs;

namespace Flingfall.Engine.Rendering.Gpu;

/// <summary>GPU copies of our meshes and generated textures, made on first use and kept until the window closes.</summary>
internal sealed class GpuCache : IDisposable
{
    sealed class MeshEntry { public Mesh Mesh; public int Version; }

    readonly Dictionary<MeshData, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    Texture2D white;
    bool hasWhite;

    public Texture2D White
    {
        get
        {
            if (!hasWhite) { white = Texture("White"); hasWhite = true; }
            return white;
        }
    }

    public Mesh Mesh(MeshData data)
    {
        if (meshes.TryGetValue(data, out var e))
        {
            if (e.Version == data.Version) return e.Mesh;
            Raylib.UnloadMesh(e.Mesh);
            e.Mesh = Upload(data);
            e.Version = data.Version;
            return e.Mesh;
        }
        e = new MeshEntry { Mesh = Upload(data), Version = data.Version };
        meshes[data] = e;
        return e.Mesh;
    }

    /// <summary>The texture of a generator name; white for none or an unknown name.</summary>
    public Texture2D Texture(string? name)
    {
        if (name is null) return White;
        if (textures.TryGetValue(name, out var t)) return t;
        if (!TextureImage.Exists(name)) return White;
        t = Upload(TextureImage.Get(name));
        textures[name] = t;
        return t;
    }

    static unsafe Mesh Upload(MeshData d)
    {
        var m = new Mesh(d.Vertices.Length, d.TriangleCount);
        m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocIndices();
        var v = m.VerticesAs<Vector3>(); var n = m.NormalsAs<Vector3>(); var t = m.TexCoordsAs<Vector2>(); var i = m.IndicesAs<ushort>();
        d.Vertices.CopyTo(v); d.Normals.CopyTo(n); d.Uvs.CopyTo(t); d.Indices.CopyTo(i);
        if (d.Colors is { } colors)
        {
            m.AllocColors();
            var c = m.ColorsAs<byte>();
            for (int k = 0; k < colors.Length; k++)
            {
                c[4 * k] = Byte(colors[k].R); c[4 * k + 1] = Byte(colors[k].G); c[4 * k + 2] = Byte(colors[k].B); c[4 * k + 3] = Byte(colors[k].A);
            }
        }
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>Lets go of the GPU copy of a mesh that will not be drawn again.</summary>
    public void Forget(MeshData data)
    {
        if (!meshes.Remove(data, out var e)) return;
        Raylib.UnloadMesh(e.Mesh);
    }

    static Texture2D Upload(TextureImage img)
    {
        var tex = UploadWithMipmaps(img.Pixels, img.Width, img.Height);
        // one mip level per lookup: trilinear doubles the texture work of every pixel in software GL
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    /// <summary>
    /// RGBA pixels as a texture with its mip levels made on the CPU: asking the software GL to make them
    /// costs the first one 70 ms (it builds a program for it as the first frame is drawn).
    /// </summary>
    internal static unsafe Texture2D UploadWithMipmaps(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var image = Raylib.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 0));
        rgba.CopyTo(new Span<byte>(image.Data, width * height * 4));
        Raylib.ImageMipmaps(ref image);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return tex;
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) Raylib.UnloadMesh(e.Mesh);
        meshes.Clear();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        hasWhite = false;
    }
}
