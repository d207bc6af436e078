/*
 * Checks the world-space boxes that mesh renderers, renderer groups and line renderers report. A
 * test builds its engine first, then places objects whose vertices, scales and offsets make the
 * expected box easy to work out by hand, and compares corners, centres or sizes through Near.
 * Several tests change a transform, a switch or a coordinate space and read Bounds again from the
 * same component, so a box kept from before the change would fail.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Rendering;

public class BoundsTests
{
    /// <summary>
    /// Compares by the distance between the two points, not axis by axis, so small errors on
    /// several axes add up. The slack is needed because rotations leave rounding errors that an
    /// exact comparison would trip over.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// In the second row the local x of 1 is doubled by the parent's scale and added to its 10,
    /// giving 12. In the third the offset (0, 0, 1) is stretched to 3 before it is turned onto x,
    /// and the size (1, 1, 3) turns into (3, 1, 1) the same way.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3, Vector3, Vector3> Poses => new()
    {
        // parent pos, parent euler, parent scale, child local pos, child euler -> world centre, world size (unit cube child)
        { Vector3.Zero, Vector3.Zero, Vector3.One, new(1, 2, 3), Vector3.Zero, new(1, 2, 3), Vector3.One },
        { new(10, 0, 0), Vector3.Zero, new(2, 2, 2), new(1, 0, 0), Vector3.Zero, new(12, 0, 0), new(2, 2, 2) },
        // a +90° turn about y takes the child's +z offset to +x; the non-uniform parent scale follows the parent's axes
        { Vector3.Zero, new(0, 90, 0), new(1, 1, 3), new(0, 0, 1), Vector3.Zero, new(3, 0, 0), new(3, 1, 1) },
        // 45° about z: the box's corners reach √2/2 on x and y
        { new(0, 5, 0), Vector3.Zero, Vector3.One, Vector3.Zero, new(0, 0, 45), new(0, 5, 0), new(MathF.Sqrt(2), MathF.Sqrt(2), 1) },
    };

    [Theory, MemberData(nameof(Poses))]
    public void Nested_renderer_bounds_follow_the_whole_chain_of_transforms(Vector3 pPos, Vector3 pEuler, Vector3 pScale, Vector3 cPos, Vector3 cEuler, Vector3 centre, Vector3 size)
    {
        using var engine = TestEngine.Create();
        var parent = new GameObject("parent");
        parent.Transform.Position = pPos;
        parent.Transform.EulerAngles = pEuler;
        parent.Transform.LocalScale = pScale;
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = cPos;
        child.Transform.LocalEulerAngles = cEuler;
        // No mesh is assigned, so the expected sizes rest on a new renderer showing the unit cube.
        // The child's own scale is left alone too, which leaves the parent's scale as the one
        // source of stretching.
        var r = child.AddComponent<MeshRenderer>();
        Near(centre, r.Bounds.Center);
        Near(size, r.Bounds.Size);
    }

    [Fact]
    public void Off_centre_meshes_and_moved_objects_give_fresh_bounds()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("spike");
        var r = go.AddComponent<MeshRenderer>();
        // The triangle spans 0 to 2 on x and 0 to 4 on y, so its middle is (1, 2, 0) and not the
        // object's origin. A box centred on the pivot would fail.
        r.CustomMesh = new MeshData("tri", new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(0, 4, 0) },
            new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ }, new Vector2[3], new ushort[] { 0, 2, 1 });
        Near(new Vector3(1, 2, 0), r.Bounds.Center);
        go.Transform.Position = new Vector3(0, 0, 7);
        go.Transform.LocalScale = new Vector3(0.5f);
        // Scale comes before the move: half of (1, 2, 0) is (0.5, 1, 0), and the position adds 7
        // on z. The size (2, 4, 0) halves to (1, 2, 0).
        Near(new Vector3(0.5f, 1, 7), r.Bounds.Center);
        Near(new Vector3(1, 2, 0), r.Bounds.Size);
    }

    [Fact]
    public void A_group_takes_in_its_parts_and_hides_them_all()
    {
        using var engine = TestEngine.Create();
        var root = new GameObject("figure");
        var parts = new List<MeshRenderer>();
        foreach (var (name, pos) in new[] { ("body", new Vector3(0, 1, 0)), ("head", new Vector3(0, 2, 0)), ("hand", new Vector3(1.5f, 1, 0)) })
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform);
            go.Transform.LocalPosition = pos;
            parts.Add(go.AddComponent<MeshRenderer>());
        }
        var group = root.AddComponent<RendererGroup>();
        Assert.Equal(3, group.Parts.Count);
        // The body sets the low corner, at 1 - 0.5 on y. The high corner mixes two parts: the hand
        // gives x = 1.5 + 0.5 and the head y = 2 + 0.5.
        Near(new Vector3(-0.5f, 0.5f, -0.5f), group.Bounds.Min);
        Near(new Vector3(2f, 2.5f, 0.5f), group.Bounds.Max);
        Assert.All(parts, p => Assert.True(p.IsVisible));

        group.Enabled = false;
        Assert.All(parts, p => Assert.False(p.IsVisible));
        Assert.All(parts, p => Assert.True(p.Enabled));   // the parts keep their own switches
        group.Enabled = true;
        parts[1].Enabled = false;
        Assert.False(parts[1].IsVisible);
        // Without the head the top falls to the body and hand at 1 + 0.5, while the hand still
        // holds x at 2.
        Near(new Vector3(2f, 1.5f, 0.5f), group.Bounds.Max);   // a hidden part no longer counts
    }

    [Fact]
    public void Line_bounds_cover_the_points_in_local_or_world_space_plus_the_width()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("line");
        go.Transform.Position = new Vector3(10, 0, 0);
        var line = go.AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = 0.2f;
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(4, 2, 0) });
        // Points are in world space by default, so the object's x of 10 plays no part. Half the
        // width, 0.1, is added on each side, also on z where the line itself is flat.
        Near(new Vector3(-0.1f, -0.1f, -0.1f), line.Bounds.Min);
        Near(new Vector3(4.1f, 2.1f, 0.1f), line.Bounds.Max);
        line.UseWorldSpace = false;
        Near(new Vector3(9.9f, -0.1f, -0.1f), line.Bounds.Min);
    }
}
