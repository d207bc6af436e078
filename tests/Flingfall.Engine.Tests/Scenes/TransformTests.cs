/*
 * Pins down the rotation conventions and the parent and child arithmetic of transforms, using
 * vectors worked out by hand or a second route to the same result. The rotation tests call
 * MathUtil alone and need no engine; the others create one before they make objects. Rotations are
 * compared by the angle between them, because different Euler triples, or a quaternion and its
 * negative, can describe the same turn.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Scenes;

public class TransformTests
{
    /// <summary>
    /// Measures the straight distance, so the tolerance covers the three axes together; a NaN fails
    /// too, as its comparison is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Rotations_follow_the_left_handed_conventions()
    {
        // +90 about +y takes +z to +x
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathUtil.AngleAxis(90, Vector3.UnitY)));
        // Euler applies z, then x, then y
        var e = MathUtil.Euler(30, 40, 50);
        // A quaternion product applies its rightmost factor first, hence z on the right and y on
        // the left.
        var composed = MathUtil.AngleAxis(40, Vector3.UnitY) * MathUtil.AngleAxis(30, Vector3.UnitX) * MathUtil.AngleAxis(50, Vector3.UnitZ);
        Assert.True(MathUtil.Angle(e, composed) < 0.01f);
        // look rotation: +z along forward, +x to the right of it
        var look = MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, look));
        // Right is up cross forward: +y cross +x gives -z.
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, look));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 5, 180)]
    [InlineData(89.9f, 0, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        // Only the rotation has to survive, not the three numbers. Near x = 90 the y and z turns
        // merge into one, which the 89.9 row comes close to.
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void Children_follow_their_parent_and_reparenting_keeps_the_world_pose()
    {
        using var engine = TestEngine.Create();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // local +z of a parent turned +90 about y is world +x, scaled by 2
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        // Forward stays a unit vector although the parent scales by 2.
        Near(Vector3.UnitX, child.Transform.Forward);

        var other = new GameObject("o");
        other.Transform.Position = new Vector3(-5, 0, 0);
        other.Transform.Rotation = MathUtil.Euler(0, 0, 45);
        var before = (child.Transform.Position, child.Transform.Rotation);
        child.Transform.SetParent(other.Transform);
        Near(before.Position, child.Transform.Position);
        Assert.True(MathUtil.Angle(before.Rotation, child.Transform.Rotation) < 0.01f);
        // The new parent has scale 1, so the child's own scale has to take over the 2 it had from
        // the old one.
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);

        child.Transform.SetParent(null);
        Near(before.Position, child.Transform.Position);
        // Without a parent the child counts as a root of the active scene again.
        Assert.Contains(child, engine.Scenes.ActiveScene.RootObjects);
        Assert.Throws<InvalidOperationException>(() => other.Transform.SetParent(other.Transform));
    }

    [Fact]
    public void Point_and_direction_conversions_are_inverse()
    {
        using var engine = TestEngine.Create();
        var go = new GameObject("g");
        go.Transform.Position = new Vector3(4, -1, 2);
        go.Transform.Rotation = MathUtil.Euler(20, 70, -10);
        go.Transform.LocalScale = new Vector3(3, 3, 3);
        var p = new Vector3(0.3f, -2f, 5f);
        Near(p, go.Transform.InverseTransformPoint(go.Transform.TransformPoint(p)));
        Near(p, go.Transform.InverseTransformDirection(go.Transform.TransformDirection(p)));
        Assert.Equal(1f, go.Transform.Forward.Length(), 4);
    }

    [Fact]
    public void Changes_mark_the_transform_and_everything_below_it()
    {
        using var engine = TestEngine.Create();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        // Cleared after the setup, so that only the move below can set the flags again.
        parent.Transform.HasChanged = child.Transform.HasChanged = false;
        parent.Transform.Position = Vector3.One;
        Assert.True(child.Transform.HasChanged);
        Assert.True(parent.Transform.HasChanged);
    }
}
