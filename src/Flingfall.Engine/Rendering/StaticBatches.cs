using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// Opaque meshes that have kept still merged into a few big meshes, one per look (lit or unlit, texture,
/// emission, layer) and area of the world, with each part's colour in its vertices. A software rasteriser
/// pays for every draw on the thread that submits it, and a level's scenery is a hundred small pieces that
/// never move. Nobody marks anything: a renderer joins once its pose, look and mesh have stayed the same
/// for a while, and leaves (its batch rebuilt) the frame anything about it changes, so nothing ever draws
/// in a stale place. A renderer that keeps coming and going waits longer each time before it may join again.
/// </summary>
internal sealed class StaticBatches
{
    /// <summary>Frames a renderer must keep still before it joins a batch.</summary>
    public const int SettleFrames = 60;
    /// <summary>The longest wait a restless renderer is given (about a minute at 60 frames a second).</summary>
    public const int MaxSettleFrames = SettleFrames << 6;
    /// <summary>
    /// Side of the square areas (x, z) a batch covers, so the parts out of view are culled together. Small: the
    /// software GL pays for every triangle sent, seen or not, and hardly at all for one draw more (a level's
    /// frame sends a tenth fewer triangles than with 32-unit areas, the runner's a fifth).
    /// </summary>
    public const float CellSize = 8f;
    const int MaxVertices = ushort.MaxValue + 1;

    public readonly record struct Key(int Layer, bool Unlit, string? Texture, Color Emission, int CellX, int CellZ);

    public sealed class Batch
    {
        public readonly Key Key;
        public readonly List<MeshRenderer> Members = new();
        /// <summary>The merged meshes (more than one only past 65,536 vertices), in world space.</summary>
        public readonly List<MeshData> Meshes = new();
        public readonly List<Bounds> MeshBounds = new();
        internal bool dirty;
        public Batch(Key key) => Key = key;
    }

    readonly Dictionary<Key, Batch> byKey = new();
    readonly List<Batch> batches = new();
    readonly List<MeshData> released = new();
    int frame;

    public IReadOnlyList<Batch> Batches => batches;

    /// <summary>Merged meshes no longer drawn, for the GPU side to let go of (cleared by the caller).</summary>
    public List<MeshData> Released => released;

    /// <summary>
    /// Once a frame before drawing: members that changed leave their batches, renderers that have kept still
    /// long enough join, and batches that changed are merged again.
    /// </summary>
    public void Update(IReadOnlyList<MeshRenderer> meshes)
    {
        frame++;
        for (int b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            var members = batch.Members;
            for (int i = members.Count - 1; i >= 0; i--)
            {
                var r = members[i];
                if (Unchanged(r)) continue;
                Leave(r);
                members[i] = members[^1];
                members.RemoveAt(members.Count - 1);
                batch.dirty = true;
            }
        }
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.batch is not null) continue;
            if (!Unchanged(r)) { Remember(r); continue; }
            if (frame - r.stillSince < r.settleFrames || !Mergeable(r)) continue;
            Join(r);
        }
        for (int b = batches.Count - 1; b >= 0; b--)
        {
            var batch = batches[b];
            if (!batch.dirty) continue;
            batch.dirty = false;
            if (batch.Members.Count == 0)
            {
                released.AddRange(batch.Meshes);
                byKey.Remove(batch.Key);
                batches.RemoveAt(b);
                continue;
            }
            Merge(batch);
        }
    }

    /// <summary>Everything that would make it draw differently is as it was when last looked at.</summary>
    static bool Unchanged(MeshRenderer r) =>
        r.seenVisible && r.IsVisible && r.seenTransform == r.Transform.version && r.seenLook == r.look &&
        r.seenMeshVersion == r.MeshData.Version && r.seenLayer == r.GameObject.Layer;

    void Remember(MeshRenderer r)
    {
        r.seenVisible = r.IsVisible;
        r.seenTransform = r.Transform.version;
        r.seenLook = r.look;
        r.seenMeshVersion = r.MeshData.Version;
        r.seenLayer = r.GameObject.Layer;
        r.stillSince = frame;
    }

    static bool Mergeable(MeshRenderer r)
    {
        if (r.EffectiveBlend != RenderBlend.Opaque) return false;
        // a mirrored pose turns its faces inside out; such a part is left to draw as it always has
        var s = r.Transform.LossyScale;
        return s.X > 0 && s.Y > 0 && s.Z > 0;
    }

    void Leave(MeshRenderer r)
    {
        r.batch = null;
        r.settleFrames = Math.Min(r.settleFrames * 2, MaxSettleFrames);
        if (r.IsVisible) Remember(r);
        else r.seenVisible = false;
    }

    void Join(MeshRenderer r)
    {
        var c = r.Bounds.Center;
        var key = new Key(r.GameObject.Layer, r.Unlit, r.Texture, r.EmissionColor,
            (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize));
        if (!byKey.TryGetValue(key, out var batch))
        {
            batch = new Batch(key);
            byKey[key] = batch;
            batches.Add(batch);
        }
        batch.Members.Add(r);
        batch.dirty = true;
        r.batch = batch;
    }

    /// <summary>Every member's triangles in world space, its texture tiling in the coordinates and its colour in the vertices.</summary>
    void Merge(Batch batch)
    {
        int mesh = 0, from = 0;
        while (from < batch.Members.Count)
        {
            int vertices = 0, indices = 0, to = from;
            while (to < batch.Members.Count)
            {
                var d = batch.Members[to].MeshData;
                if (vertices + d.Vertices.Length > MaxVertices && to > from) break;
                vertices += d.Vertices.Length;
                indices += d.Indices.Length;
                to++;
            }
            var pos = new Vector3[vertices];
            var nrm = new Vector3[vertices];
            var uv = new Vector2[vertices];
            var col = new Color[vertices];
            var idx = new ushort[indices];
            int v = 0, k = 0;
            for (int m = from; m < to; m++)
            {
                var r = batch.Members[m];
                var d = r.MeshData;
                var t = r.Transform;
                var world = t.LocalToWorldMatrix;
                var rot = t.Rotation;
                var inv = Vector3.One / t.LossyScale;
                var tiling = r.TextureScale;
                var shift = r.TextureOffset;
                var tint = r.Color;
                var own = d.Colors;     // a mesh that colours its own vertices keeps them, tinted
                for (int i = 0; i < d.Indices.Length; i++) idx[k++] = (ushort)(d.Indices[i] + v);
                for (int i = 0; i < d.Vertices.Length; i++, v++)
                {
                    pos[v] = Vector3.Transform(d.Vertices[i], world);
                    var n = Vector3.Transform(d.Normals[i] * inv, rot);
                    float len = n.Length();
                    nrm[v] = len > 1e-12f ? n / len : Vector3.UnitY;
                    uv[v] = d.Uvs[i] * tiling + shift;
                    col[v] = own is null ? tint : tint * own[i];
                }
            }
            if (mesh == batch.Meshes.Count)
            {
                var k2 = batch.Key;
                batch.Meshes.Add(new MeshData(FormattableString.Invariant($"Static {k2.CellX},{k2.CellZ} {k2.Texture ?? "plain"}{(k2.Unlit ? " unlit" : "")}"), [], [], [], []));
                batch.MeshBounds.Add(default);
            }
            batch.Meshes[mesh].SetData(pos, nrm, uv, idx, col);
            batch.MeshBounds[mesh] = batch.Meshes[mesh].LocalBounds;
            mesh++;
            from = to;
        }
        for (int m = batch.Meshes.Count - 1; m >= mesh; m--)
        {
            released.Add(batch.Meshes[m]);
            batch.Meshes.RemoveAt(m);
            batch.MeshBounds.RemoveAt(m);
        }
    }

    /// <summary>Lets every renderer go (a new scene, the window closing).</summary>
    public void Clear()
    {
        foreach (var b in batches)
        {
            foreach (var r in b.Members) r.batch = null;
            released.AddRange(b.Meshes);
        }
        batches.Clear();
        byKey.Clear();
    }
}
