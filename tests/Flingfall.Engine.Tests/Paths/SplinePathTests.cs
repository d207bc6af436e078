/*
 * Checks SplinePath's length, its lookup by distance and its response to moved control points.
 * MakePath builds a path from either a point list or child objects, always on an object at (2, 1,
 * 0), so world results are the given points plus that offset. DenseLength measures the same curve
 * by brute force as an independent reference.
 */
using System.Numerics;

namespace Flingfall.Engine.Tests.Paths;

public class SplinePathTests
{
    static SplinePath MakePath(bool useChildren, params Vector3[] pts)
    {
        var go = new GameObject("path");
        go.Transform.Position = new Vector3(2, 1, 0);
        var path = go.AddComponent<SplinePath>();
        if (useChildren)
            for (int i = 0; i < pts.Length; i++)
            {
                var c = new GameObject("p" + i);
                // False keeps the child's local pose as it is, so local positions mean the same as
                // entries of Points.
                c.Transform.SetParent(go.Transform, false);
                c.Transform.LocalPosition = pts[i];
            }
        else path.Points.AddRange(pts);
        return path;
    }

    /// <summary>
    /// The gaps differ widely, from about 0.36 between the second and third points to about 5.8
    /// after them. Equal steps of the curve parameter would then cover very unequal distances,
    /// which the distance lookup has to even out.
    /// </summary>
    static readonly Vector3[] Uneven =
        { new(0, 0, 0), new(1, 2, 0), new(1.3f, 2.2f, 0), new(6, -1, 1), new(9, 3, 0), new(9.5f, 3, 0) };

    static float DenseLength(SplinePath path, int samples)
    {
        int segs = path.ControlPointCount - 1;
        float len = 0;
        var prev = path.GetPoint(0);
        for (int i = 1; i <= samples; i++)
        {
            // The parameter counts segments: six points make five, so sample 100,000 of 200,000 is
            // 2.5, midway through the third.
            var p = path.GetPoint(segs * i / (float)samples);
            len += Vector3.Distance(prev, p);
            prev = p;
        }
        return len;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Length_matches_a_dense_polyline_and_distance_lookups_walk_the_curve(bool useChildren)
    {
        using var engine = TestEngine.Create();
        var path = MakePath(useChildren, Uneven);
        float dense = DenseLength(path, 200_000);
        Assert.InRange(path.Length, dense * 0.999f, dense * 1.001f);

        // the curve passes through its control points, in world space
        Assert.True(Vector3.Distance(path.GetPoint(2), Uneven[2] + new Vector3(2, 1, 0)) < 1e-4f);

        // equal steps of distance give equal chord lengths (to within curvature), and land on the curve
        const int steps = 400;
        float step = path.Length / steps;
        var prev = path.GetPointAtDistance(0);
        for (int i = 1; i <= steps; i++)
        {
            var p = path.GetPointAtDistance(i * step);
            float chord = Vector3.Distance(prev, p);
            // A chord can't be longer than the arc it spans, so the upper bound leaves only
            // rounding room. The lower one allows for bends, where the chord is shorter.
            Assert.InRange(chord, step * 0.97f, step * 1.0001f);
            prev = p;
        }
    }

    [Fact]
    public void Distances_outside_the_curve_clamp_to_its_ends()
    {
        using var engine = TestEngine.Create();
        var path = MakePath(false, Uneven);
        var end = Uneven[^1] + new Vector3(2, 1, 0);
        var start = Uneven[0] + new Vector3(2, 1, 0);
        Assert.True(Vector3.Distance(path.GetPointAtDistance(path.Length + 5), end) < 1e-4f);
        Assert.True(Vector3.Distance(path.GetPointAtDistance(path.Length), end) < 1e-4f);
        Assert.True(Vector3.Distance(path.GetPointAtDistance(-1), start) < 1e-4f);
    }

    [Fact]
    public void Moving_a_control_point_changes_the_curve()
    {
        using var engine = TestEngine.Create();
        var path = MakePath(true, new(0, 0, 0), new(3, 0, 0), new(6, 0, 0));
        Assert.InRange(path.Length, 5.999f, 6.001f);
        // Nothing tells the path about the move, so it has to notice by itself that its length is
        // out of date.
        path.Transform.GetChild(1).LocalPosition = new Vector3(3, 4, 0);
        // The two straight legs are now 5 each (3 across, 4 up), so a curve through the points is
        // at least 10 long.
        Assert.True(path.Length > 9.9f);
        // A distance of 100 clamps to the last point, (6, 0, 0) plus the path's own (2, 1, 0).
        Assert.True(Vector3.Distance(path.GetPointAtDistance(100), new Vector3(8, 1, 0)) < 1e-4f);
    }
}
