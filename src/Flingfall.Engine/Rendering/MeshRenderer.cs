using System.Collections.Concurrent;

namespace Flingfall.Engine;

/// <summary>
/// Built-in shapes. Each fills the unit cube centred on the object: the capsule and cylinders stand along
/// y, plane and ring lie flat facing +y, the quad faces the viewer (-z).
/// </summary>
public enum PrimitiveMesh { Cube, Sphere, Capsule, Cylinder, Cone, Plane, Quad, Torus, Ring, Rock, Gem, Spike, Platform }

/// <summary>Draws a shape, lit, at its object's pose.</summary>
public sealed class MeshRenderer : Renderer
{
    [DataField] PrimitiveMesh mesh = PrimitiveMesh.Cube;
    /// <summary>Picks the variant of shapes that have several (rocks).</summary>
    [DataField] int meshSeed = 1;
    /// <summary>Unlit: shows its colour as it is (glows, backdrops).</summary>
    [DataField] bool unlit;

    MeshData? custom;

    public PrimitiveMesh Mesh { get => mesh; set { mesh = value; custom = null; look++; } }
    public int MeshSeed { get => meshSeed; set { meshSeed = value; look++; } }
    public bool Unlit { get => unlit; set { unlit = value; look++; } }

    /// <summary>A mesh made in code instead of the primitive.</summary>
    public MeshData? CustomMesh { get => custom; set { custom = value; look++; } }

    // what the static batches last saw of it: a change of any starts its wait for stillness over
    internal StaticBatches.Batch? batch;
    internal int stillSince, settleFrames = StaticBatches.SettleFrames, seenTransform, seenLook, seenMeshVersion, seenLayer;
    internal bool seenVisible;

    /// <summary>What is drawn: the custom mesh if set, else the shared primitive.</summary>
    public MeshData MeshData => custom ?? Primitives.Get(mesh, meshSeed);

    public override Bounds Bounds => MeshData.LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    protected override void Awake()
    {
        base.Awake();
        _ = MeshData;   // a shape made the first time it is asked for is made as the scene loads, not in play
    }
}

/// <summary>The shared, never-edited meshes of the built-in shapes.</summary>
internal static class Primitives
{
    static readonly ConcurrentDictionary<(PrimitiveMesh, int), MeshData> Cache = new();

    public static MeshData Get(PrimitiveMesh kind, int seed) =>
        Cache.GetOrAdd((kind, kind == PrimitiveMesh.Rock ? seed : 0), static k => k.Item1 switch
        {
            PrimitiveMesh.Cube => MeshData.Cube(),
            PrimitiveMesh.Sphere => MeshData.Sphere(),
            PrimitiveMesh.Capsule => MeshData.Capsule(),
            PrimitiveMesh.Cylinder => MeshData.Cylinder(),
            PrimitiveMesh.Cone => MeshData.Cone(),
            PrimitiveMesh.Plane => MeshData.Plane(),
            PrimitiveMesh.Quad => MeshData.Quad(),
            PrimitiveMesh.Torus => MeshData.Torus(),
            PrimitiveMesh.Ring => MeshData.Ring(),
            PrimitiveMesh.Rock => MeshData.Rock(k.Item2),
            PrimitiveMesh.Gem => MeshData.Gem(),
            PrimitiveMesh.Spike => MeshData.Spike(),
            PrimitiveMesh.Platform => MeshData.RoundedPlatform(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        });
}
