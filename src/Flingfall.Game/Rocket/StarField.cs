using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// A layer of stars for the far sky, drawn in one mesh. The pattern repeats every tileHeight and the
/// layer steps along with the camera by whole tiles, so it never runs out however high the rocket
/// climbs. Stars fade in from fadeStart to fadeEnd camera height, as the sky turns from air to space.
/// </summary>
public sealed class StarField : Behaviour
{
    public int stars = 300;
    public float width = 400f;
    public float tileHeight = 400f;
    public Vector2 size = new(0.6f, 1.6f);
    public float fadeStart = 20f;
    public float fadeEnd = 250f;
    public float brightness = 1f;
    public int seed = 1;
    /// <summary>The camera whose view the layer covers (the main camera when empty).</summary>
    public GameObject? viewer;

    MeshRenderer? look;

    protected override void Awake()
    {
        look = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        look.CustomMesh = Build();
    }

    protected override void LateUpdate()
    {
        var eye = IsAlive(viewer) ? viewer.Transform.Position : Camera.Main?.Transform.Position ?? Vector3.Zero;
        var p = Transform.Position;
        // the mesh holds two copies of the tile: start one tile below the view so it is always covered
        float baseY = MathF.Floor(eye.Y / tileHeight) * tileHeight - tileHeight * 0.5f;
        if (p.Y != baseY || p.X != eye.X) Transform.Position = new Vector3(eye.X, baseY, p.Z);
        if (look is not null)
        {
            float fade = MathUtil.InverseLerp(fadeStart, fadeEnd, eye.Y);
            var c = look.Color;
            c.A = brightness * fade * fade * (3 - 2 * fade);
            look.Color = c;
        }
    }

    MeshData Build()
    {
        var random = new Random(seed);
        int quads = stars * 2;
        var vertices = new Vector3[quads * 4];
        var normals = new Vector3[quads * 4];
        var uvs = new Vector2[quads * 4];
        var indices = new ushort[quads * 6];
        for (int i = 0; i < stars; i++)
        {
            float x = ((float)random.NextDouble() - 0.5f) * width;
            float y = (float)random.NextDouble() * tileHeight;
            float r = size.X + (size.Y - size.X) * MathF.Pow((float)random.NextDouble(), 3f);
            for (int copy = 0; copy < 2; copy++)
                Quad(i * 2 + copy, new Vector3(x, y + copy * tileHeight, 0), r * 0.5f);
        }
        return new MeshData("Stars", vertices, normals, uvs, indices);

        void Quad(int q, Vector3 c, float h)
        {
            int v = q * 4;
            vertices[v] = c + new Vector3(-h, -h, 0); uvs[v] = new Vector2(0, 1);
            vertices[v + 1] = c + new Vector3(h, -h, 0); uvs[v + 1] = new Vector2(1, 1);
            vertices[v + 2] = c + new Vector3(h, h, 0); uvs[v + 2] = new Vector2(1, 0);
            vertices[v + 3] = c + new Vector3(-h, h, 0); uvs[v + 3] = new Vector2(0, 0);
            for (int k = 0; k < 4; k++) normals[v + k] = -Vector3.UnitZ;
            int n = q * 6;
            // facing the viewer on the -z side: (b - a) x (c - a) points along -z
            indices[n] = (ushort)v; indices[n + 1] = (ushort)(v + 2); indices[n + 2] = (ushort)(v + 1);
            indices[n + 3] = (ushort)v; indices[n + 4] = (ushort)(v + 3); indices[n + 5] = (ushort)(v + 2);
        }
    }
}
