using System.Numerics;
using Flingfall.Game.Bot;
using Xunit;

namespace Flingfall.Game.Tests.Bot;

public class AimPlannerTests
{
    const float G = 9.81f;

    // height of the ballistic path launched from `from` with `v` when it is at x
    static float HeightAt(Vector2 from, Vector2 v, float x)
    {
        float t = (x - from.X) / v.X;
        return from.Y + v.Y * t - 0.5f * G * t * t;
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 0.9f, 12f, 80f)]
    [InlineData(0f, 0f, 6f, -1.5f, 12f, 55f)]
    [InlineData(3f, 2f, 8.5f, 3.4f, 12f, 70f)]
    [InlineData(0f, 0f, -4f, 1f, 12f, 60f)]   // backwards
    public void Planned_lob_passes_through_the_target_within_the_speed_limit(float fx, float fy, float tx, float ty, float max, float angle)
    {
        var from = new Vector2(fx, fy);
        var to = new Vector2(tx, ty);
        var v = AimPlanner.Plan(from, to, G, max, angle);
        Assert.NotNull(v);
        Assert.True(v.Value.Length() <= max + 1e-3f, $"speed {v.Value.Length()}");
        Assert.Equal(MathF.Sign(tx - fx), MathF.Sign(v.Value.X));
        Assert.Equal(ty, HeightAt(from, v.Value, tx), 2);
        // the angle chosen is the preferred one when that angle reaches within the limit
        float got = MathF.Atan2(v.Value.Y, MathF.Abs(v.Value.X)) * 180f / MathF.PI;
        if (AimPlanner.SpeedFor(tx - fx, ty - fy, G, angle) <= max) Assert.Equal(angle, got, 0);
    }

    [Fact]
    public void Out_of_reach_gives_no_plan()
    {
        // 30 units away at 12 units per second cannot be reached (flat range v²/g ≈ 14.7)
        Assert.Null(AimPlanner.Plan(Vector2.Zero, new Vector2(30, 0), G, 12f));
        Assert.Null(AimPlanner.PlanRising(Vector2.Zero, new Vector2(5, 0.8f), G, 12f, 50f));
    }

    [Fact]
    public void Rising_plan_still_climbs_steeply_where_it_meets_the_edge()
    {
        var from = Vector2.Zero;
        var to = new Vector2(1.2f, 2.5f);
        var v = AimPlanner.PlanRising(from, to, G, 12f, 50f);
        Assert.NotNull(v);
        Assert.Equal(to.Y, HeightAt(from, v.Value, to.X), 2);
        float t = to.X / v.Value.X;
        float vy = v.Value.Y - G * t;
        Assert.True(MathF.Atan2(vy, v.Value.X) * 180f / MathF.PI >= 50f - 0.5f);
        // and it is the slowest such launch: a little slower no longer climbs that steeply at the edge
        var slower = AimPlanner.PlanRising(from, to, G, v.Value.Length() - 0.05f, 50f);
        Assert.Null(slower);
    }
}
