using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Flingfall.Engine.Rendering.Gpu;

/// <summary>
/// What the passes handed GL in one frame, as plain raylib draws: camera, meshes with their pose, colour
/// and texture, batched quads, and the state between them. The render benchmark records a frame of the
/// game and draws it again with raylib's own default shader and nothing else, which is what a bare
/// program drawing the same things would cost.
/// </summary>
internal sealed class DrawRecord
{
    /// <summary>The record the passes write to this frame; null almost always.</summary>
    internal static DrawRecord? Active;

    public enum Op : byte { Begin3D, End3D, Clear, ClearDepth, Cull, DepthMask, Blend, Texture, Mesh, Quads, UiTexture, UiRect }

    public struct Item
    {
        public Op Op;
        public bool On;
        public int Value;           // blend mode, texture id, first vertex
        public int Count;           // vertices
        public Camera3D Camera;
        public float Near, Far;
        public Mesh Mesh;
        public Matrix4x4 Matrix;
        public RlColor Color;
        public Texture2D Texture;
        public Rectangle Source, Dest;
    }

    public struct Vert
    {
        public Vector3 Position;
        public RlColor Color;
        public Vector2 Uv;
    }

    public readonly List<Item> Items = new(4096);
    public readonly List<Vert> Vertices = new(1 << 16);
    public int Meshes, Triangles, Vertices3D, Quads, UiQuads;

    public void Clear()
    {
        Items.Clear(); Vertices.Clear();
        Meshes = Triangles = Vertices3D = Quads = UiQuads = 0;
    }

    public void Add(Op op, bool on = false, int value = 0) => Items.Add(new Item { Op = op, On = on, Value = value });

    public void Begin3D(Camera3D cam, float near, float far) => Items.Add(new Item { Op = Op.Begin3D, Camera = cam, Near = near, Far = far });

    public void ClearTo(RlColor c) => Items.Add(new Item { Op = Op.Clear, Color = c });

    public void Mesh(Mesh mesh, Matrix4x4 m, RlColor c, Texture2D tex)
    {
        Items.Add(new Item { Op = Op.Mesh, Mesh = mesh, Matrix = m, Color = c, Texture = tex });
        Meshes++;
        Triangles += mesh.TriangleCount;
        Vertices3D += mesh.VertexCount;
    }

    /// <summary>One vertex of a quad; runs of quads become one item.</summary>
    public void Vertex(Vector3 glPosition, RlColor c, float u, float v)
    {
        if (Items.Count == 0 || Items[^1].Op != Op.Quads)
            Items.Add(new Item { Op = Op.Quads, Value = Vertices.Count });
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Items);
        span[^1].Count++;
        Vertices.Add(new Vert { Position = glPosition, Color = c, Uv = new Vector2(u, v) });
        if (span[^1].Count % 4 == 0) Quads++;
    }

    public void UiTexture(Texture2D tex, Rectangle src, Rectangle dest, RlColor tint)
    {
        Items.Add(new Item { Op = Op.UiTexture, Texture = tex, Source = src, Dest = dest, Color = tint });
        UiQuads++;
    }

    public void UiRect(Rectangle dest, RlColor tint)
    {
        Items.Add(new Item { Op = Op.UiRect, Dest = dest, Color = tint });
        UiQuads++;
    }

    public string Counts => $"meshes={Meshes} triangles={Triangles} quads={Quads} ui-quads={UiQuads}";
}
