/*
 * Checks that renderers left unchanged for a settling time are merged into shared meshes, and that
 * a change takes them out again. The headless tests build a Scenery of two coloured parts and step
 * it with its own Frames, which runs the engine and then hands the current renderers to the
 * batches; the batches are then inspected as data. The window test looks at the drawn result
 * instead, comparing a picture taken before merging with one taken after.
 */
using System.Numerics;
using Flingfall.Tests;

namespace Flingfall.Engine.Tests.Rendering;

public class StaticBatchTests
{
    sealed class Scenery
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the objects made there have an
        /// engine to join.
        /// </summary>
        public readonly Engine Engine = TestEngine.Create();
        public readonly StaticBatches Batches = new();
        public readonly MeshRenderer Rock, Tree;

        public Scenery()
        {
            Rock = Part(new GameObject("Rock Pile"), "Rock", new Vector3(2, 0, 1), Color.Red);
            Tree = Part(new GameObject("Isle"), "Tree", new Vector3(1, 1, 3), Color.Green);
        }

        /// <summary>
        /// The stretch along x gives the normals something to get wrong: one pointing along x, put
        /// through the scale and not normalised again, would have length 2.
        /// </summary>
        static MeshRenderer Part(GameObject parent, string name, Vector3 at, Color color)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent.Transform);
            go.Transform.Position = at;
            go.Transform.LocalScale = new Vector3(2, 1, 1);
            var r = go.AddComponent<MeshRenderer>();
            r.Color = color;
            return r;
        }

        /// <summary>Frames as the renderer runs them: the game's frame, then the batches brought up to date.</summary>
        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The order matters: the batches see poses, colours and destroyed objects as this
                // frame left them, so a change made before Frames(1) shows within that single
                // call.
                Engine.RunFrame(TestEngine.Frame);
                Batches.Update(RenderWorld.Of(Engine).MeshRenderers);
            }
        }

        /// <summary>
        /// Null means the renderer is in no batch, either because it has not settled yet or because
        /// it has left.
        /// </summary>
        public StaticBatches.Batch? BatchOf(MeshRenderer r) => Batches.Batches.FirstOrDefault(b => b.Members.Contains(r));
    }

    [Fact]
    public void Still_meshes_merge_into_one_mesh_in_world_space_with_their_colours()
    {
        var s = new Scenery();
        // One frame short of the settling time nothing may be merged; the two frames after that
        // end one past it.
        s.Frames(StaticBatches.SettleFrames - 1);
        Assert.Empty(s.Batches.Batches);
        s.Frames(2);
        var batch = Assert.Single(s.Batches.Batches);
        // Sorted by name so that the test does not depend on the order in which members joined.
        Assert.Equal(new[] { s.Rock, s.Tree }, batch.Members.OrderBy(m => m.GameObject.Name));
        var merged = Assert.Single(batch.Meshes);
        var cube = s.Rock.MeshData;
        Assert.Equal(2 * cube.Vertices.Length, merged.Vertices.Length);
        Assert.Equal(2 * cube.TriangleCount, merged.TriangleCount);
        // each part's corners where its pose puts them, in its colour; normals stay unit length under the stretch
        int rock = batch.Members.IndexOf(s.Rock) * cube.Vertices.Length;
        // Parts lie in member order and both have the same vertex count, so as second member Rock
        // would start at 1 * cube.Vertices.Length.
        for (int i = 0; i < cube.Vertices.Length; i++)
        {
            Assert.True(Vector3.Distance(s.Rock.Transform.TransformPoint(cube.Vertices[i]), merged.Vertices[rock + i]) < 1e-5f);
            Assert.Equal(Color.Red, merged.Colors![rock + i]);
            Assert.Equal(1f, merged.Normals[rock + i].Length(), 4);
        }
        // The merged vertices are in world space, so the mesh's local bounds can be held against
        // Tree's world centre directly.
        Assert.True(merged.LocalBounds.Contains(s.Tree.Bounds.Center));
    }

    [Fact]
    public void A_mesh_that_colours_its_own_vertices_keeps_them_tinted_by_its_renderer_when_merged()
    {
        var s = new Scenery();
        var own = new[] { Color.Red, Color.Green, Color.Blue };
        var triangle = new MeshData("Painted", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ], new Vector2[3], [0, 2, 1]);
        // The constructor was given no colours, so the same geometry is set again with one colour
        // per vertex.
        triangle.SetData(triangle.Vertices, triangle.Normals, triangle.Uvs, triangle.Indices, own);
        s.Tree.CustomMesh = triangle;
        s.Tree.Color = new Color(0.5f, 0.5f, 0.5f);
        s.Frames(StaticBatches.SettleFrames + 1);
        var batch = Assert.Single(s.Batches.Batches);
        var merged = Assert.Single(batch.Meshes);
        // The painted triangle has 3 vertices and Rock's mesh has its own count, so the offset is
        // either 0 or all of Rock's vertices, not an index times a common size.
        int at = batch.Members.IndexOf(s.Tree) == 0 ? 0 : s.Rock.MeshData.Vertices.Length;
        // Vertex colour and renderer colour multiply: pure red under half grey comes out as half
        // red.
        Assert.Equal(own.Select(c => c * new Color(0.5f, 0.5f, 0.5f)), merged.Colors!.Skip(at).Take(3));
    }

    /// <summary>
    /// Each entry is a label and one change made to Rock. The label doubles as the assertion
    /// message, so a failing case names itself. Moving the parent leaves Rock's own local pose
    /// alone, which shows that the world pose is what counts.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> Changes => new()
    {
        { "moved", r => r.Transform.Position += Vector3.UnitX },
        { "its parent moved", r => r.Transform.Parent!.Position += Vector3.UnitY },
        { "recoloured", r => r.Color = Color.Blue },
        { "texture scrolled", r => r.TextureOffset = new Vector2(0.5f, 0) },
        { "shape changed", r => r.Mesh = PrimitiveMesh.Sphere },
        { "switched off", r => r.Enabled = false },
        { "object hidden", r => r.GameObject.SetActive(false) },
        { "destroyed", r => EngineObject.Destroy(r.GameObject) },
        { "layer changed", r => r.GameObject.Layer = 5 },
        { "faded", r => r.Alpha = 0.5f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_member_that_changes_leaves_its_batch_in_the_same_frame(string change, Action<MeshRenderer> act)
    {
        var s = new Scenery();
        s.Frames(StaticBatches.SettleFrames + 1);
        // Held from before the change, to show that the same batch object carries on with Tree and
        // is not replaced by a new one.
        var batch = s.BatchOf(s.Rock)!;
        act(s.Rock);
        s.Frames(1);
        Assert.True(s.BatchOf(s.Rock) is null, change);
        // what is left is merged again without it: nothing is drawn twice or where it was
        Assert.Same(batch, s.BatchOf(s.Tree));
        // One copy of Tree's vertices is left, so a batch may go on with a single member.
        Assert.Equal(s.Tree.MeshData.Vertices.Length, Assert.Single(batch.Meshes).Vertices.Length);
    }

    [Fact]
    public void A_renderer_that_keeps_moving_waits_longer_each_time_and_see_through_ones_never_join()
    {
        var s = new Scenery();
        var glass = new GameObject("Glass").AddComponent<MeshRenderer>();
        // Glass stands still throughout, so its blend is what must keep it out of a batch.
        glass.Blend = RenderBlend.Transparent;
        s.Frames(StaticBatches.SettleFrames + 1);
        Assert.NotNull(s.BatchOf(s.Rock));
        s.Rock.Transform.Position += Vector3.UnitX;
        s.Frames(StaticBatches.SettleFrames + 1);
        // The first time SettleFrames + 1 frames were enough. After one move the same number is
        // not, but SettleFrames more are, so the second wait is at most 2 * SettleFrames + 1.
        Assert.Null(s.BatchOf(s.Rock));
        s.Frames(StaticBatches.SettleFrames);
        Assert.NotNull(s.BatchOf(s.Rock));
        Assert.Null(s.BatchOf(glass));
    }

    [Fact]
    public void Parts_far_apart_go_to_batches_of_their_own_area_and_an_emptied_batch_gives_its_mesh_back()
    {
        var s = new Scenery();
        // Three cells along x, while Rock stays at x = 2. The move comes before the first frame,
        // so the usual settling time still suffices.
        s.Tree.Transform.Position = new Vector3(StaticBatches.CellSize * 3, 0, 0);
        s.Frames(StaticBatches.SettleFrames + 1);
        Assert.Equal(2, s.Batches.Batches.Count);
        // Fetched now because the batch is gone once Tree is destroyed; Released must then hold
        // exactly this mesh object.
        var treeMesh = s.BatchOf(s.Tree)!.Meshes[0];
        EngineObject.Destroy(s.Tree.GameObject);
        s.Frames(1);
        Assert.Single(s.Batches.Batches);
        Assert.Equal(new[] { treeMesh }, s.Batches.Released);
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel, so this test does not overlap with
/// others in the Window collection.
/// </summary>
[Collection("Window")]
public class StaticBatchWindowTests
{
    [WindowFact]
    public void Still_scenery_looks_the_same_once_merged()
    {
        WindowThread.Run(() =>
        {
            using var engine = TestEngine.Create(configure: o => o.Headless = false);
            using var host = new Hosting.WindowHost(engine, new Hosting.WindowSettings(480, 270));
            var cam = new GameObject("Camera");
            cam.AddComponent<Camera>().BackgroundColor = new Color(0.2f, 0.3f, 0.5f);
            cam.Transform.Position = new Vector3(0, 3, -9);
            cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
            new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);
            // shapes, colours, stretches and turns, one textured and tiled, one unlit, one glowing
            var looks = new (PrimitiveMesh Mesh, Color Color, string? Texture, bool Unlit, Color Glow)[]
            {
                (PrimitiveMesh.Plane, new Color(0.3f, 0.7f, 0.3f), "Noise", false, Color.Black),
                (PrimitiveMesh.Cube, Color.Red, null, false, Color.Black),
                (PrimitiveMesh.Sphere, new Color(1, 0.8f, 0.2f), null, false, Color.Black),
                (PrimitiveMesh.Rock, new Color(0.6f, 0.6f, 0.7f), null, false, Color.Black),
                (PrimitiveMesh.Cone, Color.White, null, true, Color.Black),
                (PrimitiveMesh.Platform, new Color(0.2f, 0.4f, 0.9f), null, false, new Color(0.3f, 0.1f, 0)),
            };
            for (int i = 0; i < looks.Length; i++)
            {
                var go = new GameObject(looks[i].Mesh.ToString());
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = looks[i].Mesh;
                r.Color = looks[i].Color;
                r.Texture = looks[i].Texture;
                r.TextureScale = new Vector2(4, 2);
                r.Unlit = looks[i].Unlit;
                r.EmissionColor = looks[i].Glow;
                // The plane (i = 0) is the ground at the origin. The others stand in a row from x
                // = -2.7 to 4.5, alternating between z = 1 and z = 0, with heights scaled from 1.0
                // to 1.8; the one at i = 3 is also tilted by 20 degrees.
                go.Transform.Position = i == 0 ? Vector3.Zero : new Vector3(-4.5f + 1.8f * i, 0.6f, i % 2);
                go.Transform.LocalScale = i == 0 ? new Vector3(12, 1, 8) : new Vector3(1.2f, 0.8f + 0.2f * i, 1f);
                go.Transform.EulerAngles = new Vector3(0, 35 * i, i == 3 ? 20 : 0);
            }
            host.Run(10);   // a window kept from another test settles to this size first
            // Has to come before the scenery settles: the 10 frames above and the one the shot
            // runs must together stay under the settling time. The SettleFrames frames that follow
            // then carry the still pieces past it.
            var before = Shot(host, "single");
            host.Run(StaticBatches.SettleFrames);
            var after = Shot(host, "merged");
            try
            {
                // The loop below reads fixed coordinates, so both pictures must really have this
                // size.
                Assert.Equal((480, 270), (before.Width, before.Height));
                Assert.Equal((480, 270), (after.Width, after.Height));
                // Every second pixel each way gives n = 240 * 135 = 32400 samples. A sample is off
                // when a channel differs by more than 6, and fewer than 32400 / 200 = 162 may be
                // off, which leaves room for small differences along edges.
                int off = 0, n = 0;
                for (int y = 0; y < 270; y += 2)
                    for (int x = 0; x < 480; x += 2, n++)
                    {
                        var a = Raylib_cs.Raylib.GetImageColor(before, x, y);
                        var b = Raylib_cs.Raylib.GetImageColor(after, x, y);
                        if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > 6) off++;
                    }
                Assert.True(off < n / 200, $"{off} of {n} pixels differ once merged");
            }
            finally { Raylib_cs.Raylib.UnloadImage(before); Raylib_cs.Raylib.UnloadImage(after); }
        });
    }

    /// <summary>
    /// Runs one more frame that writes a picture to disk, loads it back and deletes the file. The
    /// process id in the name keeps test runs going on at the same time from overwriting each
    /// other. The image holds native memory, so the caller has to unload it.
    /// </summary>
    static Raylib_cs.Image Shot(Hosting.WindowHost host, string name)
    {
        var path = Path.Combine(Path.GetTempPath(), $"ff-static-{name}-{Environment.ProcessId}.png");
        host.Run(1, path);
        var image = Raylib_cs.Raylib.LoadImage(path);
        File.Delete(path);
        return image;
    }
}
