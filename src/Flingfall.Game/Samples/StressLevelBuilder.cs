/*
 * Builds a grid of primitive pieces as children of its object, once in Awake, with the jitter,
 * turn and size drawn from one generator with a fixed seed, so adding or reordering draws changes
 * the layout.
 */
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Samples;

/// <summary>Fills the scene with a level's worth of stepping stones, rocks and gems (benchmarks).</summary>
public sealed class StressLevelBuilder : Behaviour
{
    public int renderers = 200;
    public float spacing = 2.2f;

    static readonly PrimitiveMesh[] Kinds = { PrimitiveMesh.Platform, PrimitiveMesh.Rock, PrimitiveMesh.Gem, PrimitiveMesh.Cube, PrimitiveMesh.Sphere, PrimitiveMesh.Spike, PrimitiveMesh.Capsule, PrimitiveMesh.Ring };
    static readonly string[] Colours = { "#ff8a5c", "#ffd166", "#06d6a0", "#c77dff", "#4d96ff", "#ef476f" };

    protected override void Awake()
    {
        var rng = new RandomSource(11);
        for (int i = 0; i < renderers; i++)
        {
            var go = new GameObject($"Piece {i}");
            go.Transform.SetParent(Transform, worldPositionStays: false);
            // Rows hold 40 pieces: piece 85 gets col 5, row 2, so x = -15 * 2.2 = -33 and, before
            // jitter, y = 0 and z = 6.
            int col = i % 40, row = i / 40;
            go.Transform.LocalPosition = new Vector3((col - 20) * spacing, (row - 2) * 1.6f + rng.Range(-0.3f, 0.3f), row * 3f + rng.Range(0f, 1f));
            go.Transform.LocalEulerAngles = new Vector3(0, rng.Range(0f, 360f), 0);
            go.Transform.LocalScale = new Vector3(rng.Range(0.8f, 1.8f));
            var r = go.AddComponent<MeshRenderer>();
            // Mesh, seed and colour cycle by index with periods 8, 5 and 6, so a combination
            // recurs after 120 pieces.
            r.Mesh = Kinds[i % Kinds.Length];
            r.MeshSeed = i % 5 + 1;
            r.Color = Color.Hex(Colours[i % Colours.Length]);
            if (r.Mesh is PrimitiveMesh.Platform or PrimitiveMesh.Rock) r.Texture = "Noise";
        }
    }
}
