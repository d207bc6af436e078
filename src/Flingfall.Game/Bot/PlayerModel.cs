using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Bot;

/// <summary>A stepping stone as the screen shows it: its top's middle and half width, and the spot a player aims at.</summary>
public readonly record struct StoneView(Vector3 Top, float HalfWidth, Vector3 AimAt);

/// <summary>
/// A person at the controls, to measure how fair the levels are. It reads only what the screen shows: the
/// drawn part of the aim arc and the next stone. It presses anywhere comfortable, pulls back at a launch
/// angle it likes, lengthens or shortens the pull until the arc it sees comes down on the stone's lit ring,
/// then lets go with a person's error: the pull off by up to <see cref="PullError"/> and the angle off by up
/// to <see cref="AngleError"/> degrees. Where the drawn arc stops before it comes down, it carries the curve
/// on by eye (a parabola through the dots it sees).
/// </summary>
public sealed class PlayerModel
{
    public enum Step { Aiming, Releasing, Release }

    /// <summary>Largest error of the pull's length at release, as a fraction.</summary>
    public float PullError { get; init; } = 0.10f;
    /// <summary>Largest error of the pull's direction at release, in degrees.</summary>
    public float AngleError { get; init; } = 5f;
    /// <summary>The launch angles it likes, in degrees above the horizontal.</summary>
    public float MinAngle { get; init; } = 40f;
    public float MaxAngle { get; init; } = 62f;
    /// <summary>Print each aim to stderr.</summary>
    public bool Trace { get; init; }
    /// <summary>Dots fainter than this do not count as seen.</summary>
    public float VisibleAlpha { get; init; } = 0.2f;

    readonly Random rng;
    Vector2 press;
    float angle, lo, hi, length;
    int tries, anglesTried, holdFrames;
    Vector2 releaseAt;
    bool releasing;

    public PlayerModel(int seed) => rng = new Random(seed);

    float Uniform(float a, float b) => a + (float)rng.NextDouble() * (b - a);

    /// <summary>Where the finger goes down: anywhere in the upper right of the middle, leaving room to pull.</summary>
    public Vector2 ChoosePress(Vector2 screen)
    {
        press = new Vector2(Uniform(0.5f, 0.78f) * screen.X, Uniform(0.45f, 0.75f) * screen.Y);
        angle = Uniform(MinAngle, MaxAngle);
        anglesTried = 0;
        StartSearch(screen);
        return press;
    }

    void StartSearch(Vector2 screen)
    {
        lo = 8f;
        // as far as the screen lets the finger go from where it pressed
        var dir = PullDirection(angle);
        float roomX = dir.X < 0 ? press.X / -dir.X : float.MaxValue, roomY = dir.Y < 0 ? press.Y / -dir.Y : float.MaxValue;
        hi = MathF.Min(MathF.Min(roomX, roomY) - 4f, 0.75f * screen.Y);
        length = 0.35f * hi;
        tries = 0;
        releasing = false;
    }

    /// <summary>The pull runs opposite to the launch: down and to the left for a jump up and to the right.</summary>
    static Vector2 PullDirection(float launchDegrees)
    {
        float a = launchDegrees * MathF.PI / 180f;
        return new Vector2(-MathF.Cos(a), -MathF.Sin(a));
    }

    /// <summary>
    /// One frame of aiming: looks at the arc the last pointer position drew and says where the finger goes
    /// next. Returns <see cref="Step.Release"/> when the finger should come up.
    /// </summary>
    public Step Aim(Camera cam, LineRenderer? line, StoneView stone, Vector2 screen, out Vector2 pointer)
    {
        if (releasing)
        {
            pointer = releaseAt;
            // the aim reads the finger in the frame after it moved: hold still a moment, then let go
            return ++holdFrames >= 3 ? Step.Release : Step.Releasing;
        }

        if (tries == 0)
        {
            // nothing to look at yet: the arc shows the finger's place only a frame after it got there
            tries++;
            pointer = press + PullDirection(angle) * length;
            return Step.Aiming;
        }
        float miss = LandingMiss(cam, line, stone, out bool seen);
        tries++;
        const float closeEnough = 3f;
        if (seen && MathF.Abs(miss) <= closeEnough || hi - lo < 1.5f || tries > 40)
        {
            bool reachable = seen && MathF.Abs(miss) <= Math.Max(closeEnough, 0.6f * StoneHalfWidthOnScreen(cam, stone));
            if (!reachable && anglesTried < 4)
            {
                // this angle cannot put the arc on the stone: try another, steeper first
                anglesTried++;
                angle = anglesTried switch { 1 => 68f, 2 => 52f, 3 => 35f, _ => 75f };
                StartSearch(screen);
                pointer = press + PullDirection(angle) * length;
                return Step.Aiming;
            }
            // a person's hand: the length and the direction of the pull are both a little off
            float len = length * (1f + Uniform(-PullError, PullError));
            float ang = angle + Uniform(-AngleError, AngleError);
            releaseAt = press + PullDirection(ang) * len;
            if (Trace) Console.Error.WriteLine($"model: angle {angle:0} length {length:0} miss {miss:0.0}px seen {seen} tries {tries} -> release angle {ang:0} length {len:0}");
            releasing = true;
            holdFrames = 0;
            pointer = releaseAt;
            return Step.Releasing;
        }
        if (!seen || miss < 0) lo = length; else hi = length;
        length = 0.5f * (lo + hi);
        pointer = press + PullDirection(angle) * length;
        return Step.Aiming;
    }

    float StoneHalfWidthOnScreen(Camera cam, StoneView stone)
    {
        var a = Screen(cam, stone.Top - new Vector3(stone.HalfWidth, 0, 0));
        var b = Screen(cam, stone.Top + new Vector3(stone.HalfWidth, 0, 0));
        return MathF.Abs(b.X - a.X) * 0.5f;
    }

    static Vector2 Screen(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    readonly List<Vector2> dots = new();

    /// <summary>
    /// Screen pixels along x from the aimed-at spot to where the visible arc comes down through the height
    /// of the stone's top (negative: short). <paramref name="seen"/> is false when no arc is drawn.
    /// </summary>
    float LandingMiss(Camera cam, LineRenderer? line, StoneView stone, out bool seen)
    {
        seen = false;
        dots.Clear();
        if (line is null || !line.Enabled || !line.GameObject.ActiveInHierarchy || line.PositionCount < 2) return 0;
        int n = line.PositionCount;
        float total = 0;
        for (int i = 1; i < n; i++) total += Vector3.Distance(line.WorldPosition(i - 1), line.WorldPosition(i));
        if (total <= 0) return 0;
        float along = 0;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) along += Vector3.Distance(line.WorldPosition(i - 1), line.WorldPosition(i));
            if (line.ColorAt(along / total).A < VisibleAlpha) break;
            var p = Screen(cam, line.WorldPosition(i));
            if (dots.Count == 0 || Vector2.DistanceSquared(p, dots[^1]) > 0.25f) dots.Add(p);
        }
        if (dots.Count < 2) return 0;
        seen = true;

        var aim = Screen(cam, stone.AimAt);
        var left = Screen(cam, stone.Top - new Vector3(stone.HalfWidth, 0, 0));
        var right = Screen(cam, stone.Top + new Vector3(stone.HalfWidth, 0, 0));
        float TopY(float x) => left.Y + (right.Y - left.Y) * (right.X == left.X ? 0 : (x - left.X) / (right.X - left.X));

        // the first place after the top of the arc where it comes down through the stone's height
        int apex = 0;
        for (int i = 1; i < dots.Count; i++) if (dots[i].Y > dots[apex].Y) apex = i;
        for (int i = Math.Max(1, apex); i < dots.Count; i++)
        {
            var a = dots[i - 1];
            var b = dots[i];
            float da = a.Y - TopY(a.X), db = b.Y - TopY(b.X);
            if (da >= 0 && db < 0) return a.X + (b.X - a.X) * (da / (da - db)) - aim.X;
        }
        // all seen dots are below the stone's top: the arc came down before it (short) or never rose to it
        if (dots[^1].Y < TopY(dots[^1].X)) return MathF.Min(dots[^1].X, left.X) - aim.X - 1f;
        // still above it where the dots fade out: carry the curve on by eye
        return Extrapolate(TopY) - aim.X;
    }

    /// <summary>Where a parabola y = a x² + b x + c through the seen dots comes down through the stone's top.</summary>
    float Extrapolate(Func<float, float> topY)
    {
        // least squares on the dots in screen space (the camera looks almost straight at the arc's plane)
        double s0 = 0, s1 = 0, s2 = 0, s3 = 0, s4 = 0, t0 = 0, t1 = 0, t2 = 0;
        float x0 = dots[0].X;
        foreach (var d in dots)
        {
            double x = d.X - x0, y = d.Y;
            s0 += 1; s1 += x; s2 += x * x; s3 += x * x * x; s4 += x * x * x * x;
            t0 += y; t1 += x * y; t2 += x * x * y;
        }
        // solve the 3x3 normal equations by Cramer's rule
        double det = s4 * (s2 * s0 - s1 * s1) - s3 * (s3 * s0 - s1 * s2) + s2 * (s3 * s1 - s2 * s2);
        if (Math.Abs(det) < 1e-9) return dots[^1].X;
        double a = (t2 * (s2 * s0 - s1 * s1) - s3 * (t1 * s0 - s1 * t0) + s2 * (t1 * s1 - s2 * t0)) / det;
        double b = (s4 * (t1 * s0 - t0 * s1) - t2 * (s3 * s0 - s1 * s2) + s2 * (s3 * t0 - t1 * s2)) / det;
        double c = (s4 * (s2 * t0 - s1 * t1) - s3 * (s3 * t0 - s2 * t1) + t2 * (s3 * s1 - s2 * s2)) / det;
        if (a >= 0) return dots[^1].X + 10000f;   // not curving down: it looks like it flies on
        // step along the curve from the last dot until it drops below the stone's top
        float x1 = dots[^1].X;
        for (float x = x1; x < x1 + 5000f; x += 2f)
        {
            double xr = x - x0;
            if (a * xr * xr + b * xr + c < topY(x)) return x;
        }
        return x1 + 5000f;
    }
}
