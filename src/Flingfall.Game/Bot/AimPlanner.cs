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
}
