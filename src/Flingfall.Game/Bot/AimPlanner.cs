using System.Numerics;

namespace Flingfall.Game.Bot;

/// <summary>
/// Picks a launch velocity that carries a point from <c>from</c> to <c>to</c> under gravity, as a player
/// would judge it: a lob at about the preferred angle, steeper when the target is high, never above the
/// strongest pull.
/// </summary>
public static class AimPlanner
{
    /// <summary>Speed needed at <paramref name="angleDeg"/> to reach (dx, dy); infinity when that angle cannot.</summary>
    public static float SpeedFor(float dx, float dy, float gravity, float angleDeg)
    {
        float a = angleDeg * MathF.PI / 180f;
        float c = MathF.Cos(a), t = MathF.Tan(a);
        float denom = 2f * c * c * (MathF.Abs(dx) * t - dy);
        if (denom <= 1e-5f || c <= 1e-4f) return float.PositiveInfinity;
        return MathF.Sqrt(gravity * dx * dx / denom);
    }

    /// <summary>
    /// The velocity (x, y) whose angle is closest to <paramref name="preferredDeg"/> and whose speed stays
    /// within <paramref name="maxSpeed"/>; null when no angle between 20° and 80° reaches.
    /// </summary>
    public static Vector2? Plan(Vector2 from, Vector2 to, float gravity, float maxSpeed, float preferredDeg = 55f)
    {
        float dx = to.X - from.X, dy = to.Y - from.Y;
        if (MathF.Abs(dx) < 1e-3f || gravity <= 0f) return null;
        float bestAngle = float.NaN, bestSpeed = 0f, bestMiss = float.MaxValue;
        for (float ang = 20f; ang <= 80f; ang += 0.5f)
        {
            float v = SpeedFor(dx, dy, gravity, ang);
            if (v > maxSpeed) continue;
            float miss = MathF.Abs(ang - preferredDeg);
            if (miss < bestMiss) { bestMiss = miss; bestAngle = ang; bestSpeed = v; }
        }
        if (float.IsNaN(bestAngle)) return null;
        float r = bestAngle * MathF.PI / 180f;
        return new Vector2(MathF.Sign(dx) * MathF.Cos(r) * bestSpeed, MathF.Sin(r) * bestSpeed);
    }

    /// <summary>
    /// The slowest launch (angle 40°..86°) that passes through <paramref name="to"/> while still climbing at
    /// least <paramref name="minArrivalDeg"/> above the horizontal. The body turns into its flight path, so it
    /// is only upright enough to land on its feet while it still rises: the way to land is to step up onto a
    /// stone's near edge on the way up. Null when nothing within <paramref name="maxSpeed"/> does that.
    /// </summary>
    public static Vector2? PlanRising(Vector2 from, Vector2 to, float gravity, float maxSpeed, float minArrivalDeg)
    {
        float dx = to.X - from.X, dy = to.Y - from.Y;
        if (MathF.Abs(dx) < 1e-3f || gravity <= 0f) return null;
        float bestSpeed = float.MaxValue, bestAngle = float.NaN;
        for (float ang = 40f; ang <= 86f; ang += 0.25f)
        {
            float v = SpeedFor(dx, dy, gravity, ang);
            if (v > maxSpeed || v >= bestSpeed) continue;
            float a = ang * MathF.PI / 180f;
            float vx = v * MathF.Cos(a);
            float t = MathF.Abs(dx) / vx;
            float vy = v * MathF.Sin(a) - gravity * t;
            if (MathF.Atan2(vy, vx) * 180f / MathF.PI < minArrivalDeg) continue;
            bestSpeed = v; bestAngle = ang;
        }
        if (float.IsNaN(bestAngle)) return null;
        float r = bestAngle * MathF.PI / 180f;
        return new Vector2(MathF.Sign(dx) * MathF.Cos(r) * bestSpeed, MathF.Sin(r) * bestSpeed);
    }
}
