using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Bot;

// Moving targets and timed hazards: the bot launches a pull's length of frames after it decides, so it
// plans for that moment. It leads a moving target to where it will be when the body comes down, rides
// its own moving stone into account, and holds its pull while every flight it would make meets a hazard.
public sealed partial class LevelBot
{
    readonly HazardForecast hazards = new();
    bool holdingForHazard;
    int heldFrames;

    /// <summary>Frames from the press to the launch (pressing, dragging, holding, the release read).</summary>
    const int PullFrames = 25;
    /// <summary>After this long without a clear flight, go with the first plan (and let the game judge it).</summary>
    public int MaxHoldFrames { get; set; } = 60 * 10;
    /// <summary>Room kept between the body and anything deadly, in units.</summary>
    public float HazardMargin { get; set; } = 0.3f;

    public HazardForecast Hazards => hazards;
    /// <summary>How much further onto a moving stone to come down (its edge moves under the feet).</summary>
    public float MovingInset { get; set; } = 0.5f;

    /// <summary>One way to make the jump: a climb onto the near edge, or a lob down just past it.</summary>
    readonly record struct Approach(bool Rising, float Angle, float Inset);

    static readonly Approach[] Approaches =
    {
        new(true, 50, 0), new(false, 84, 0.2f), new(true, 62, 0.25f), new(false, 80, 0.5f), new(true, 56, 0.1f), new(false, 76, 0.3f),
    };

    /// <summary>
    /// The launch velocity for a launch <see cref="PullFrames"/> from now, or null to hold the pull this frame.
    /// The first approach is the plain one (the same as on still stones); the others are tried when it would
    /// meet a hazard.
    /// </summary>
    Vector2? PlanClearFlight(PlayerController pc, GameObject target, Vector3 from, Vector3 body, Vector3 top, float halfWidth, float g, float maxSpeed, float jitter)
    {
        hazards.Refresh();
        float lead = PullFrames * MathF.Max(Time.DeltaTime, 1f / 240f);
        // the plain ways first; a hazard in their way that passes soon is worth waiting for
        var v = FirstClear(pc, target, from, body, top, halfWidth, g, maxSpeed, jitter, lead, 0, PlainApproaches, out var first);
        if (v is null && first is not null)
        {
            bool soon = false;
            for (float wait = 0.1f; wait <= PreferWaitSeconds && !soon; wait += 0.1f)
                soon = FirstClear(pc, target, from, body, top, halfWidth, g, maxSpeed, jitter, lead + wait, 0, PlainApproaches, out _) is not null;
            if (!soon) v = FirstClear(pc, target, from, body, top, halfWidth, g, maxSpeed, jitter, lead, PlainApproaches, Approaches.Length, out _);
        }
        if (v is not null)
        {
            if (Trace && heldFrames > 0) Console.Error.WriteLine($"bot: clear flight after holding {heldFrames} frames");
            holdingForHazard = false;
            heldFrames = 0;
            return v;
        }
        if (first is null) return null;
        if (++heldFrames > MaxHoldFrames)
        {
            if (Trace) Console.Error.WriteLine("bot: no clear flight in time, going anyway");
            holdingForHazard = false;
            heldFrames = 0;
            return first;
        }
        holdingForHazard = true;
        return null;
    }

    /// <summary>Approaches before this index are the plain ones (climb or steep lob).</summary>
    const int PlainApproaches = 2;
    /// <summary>How long a plain approach is worth waiting for before a less sure one is taken.</summary>
    const float PreferWaitSeconds = 4f;

    /// <summary>The first of approaches [<paramref name="k0"/>, <paramref name="k1"/>) whose flight for a launch <paramref name="lead"/> from now is clear.</summary>
    Vector2? FirstClear(PlayerController pc, GameObject target, Vector3 from, Vector3 body, Vector3 top, float halfWidth, float g, float maxSpeed, float jitter,
        float lead, int k0, int k1, out Vector2? firstPlan)
    {
        firstPlan = null;
        if (pc.Riding is { } ride)
        {
            var shift = ride.PredictPosition(lead) - ride.Transform.Position;
            from += shift;
            body += shift;
        }
        var mover = MovingObject.On(target);
        for (int k = k0; k < k1; k++)
        {
            // lead a moving target: plan, see when the body gets there, look where the target is then, again
            var aimTop = top;
            Vector2? v = null;
            float flight = 0;
            for (int iter = 0; iter < (mover is null ? 1 : 4); iter++)
            {
                if (mover is not null) aimTop = top + (mover.PredictPosition(lead + flight) - mover.Transform.Position);
                v = Plan(k, from, body, aimTop, halfWidth, g, maxSpeed, jitter + (mover is null ? 0 : MovingInset), out var landX);
                if (v is null) break;
                flight = MathF.Abs(landX - body.X) / MathF.Max(MathF.Abs(v.Value.X), 0.1f);
            }
            if (v is null) continue;
            firstPlan ??= v;
            if (FlightClear(body, v.Value, g, flight, lead, aimTop.Y))
            {
                if (Trace && k > 0) Console.Error.WriteLine($"bot: clear flight by approach {k}");
                return v;
            }
        }
        return null;
    }

    /// <summary>Approach 0 is the plain one: climb when the stone is higher, else lob, else give it everything.</summary>
    Vector2? Plan(int k, Vector3 from, Vector3 body, Vector3 top, float halfWidth, float g, float maxSpeed, float jitter, out float landX)
    {
        var a = Approaches[k];
        if (a.Rising && top.Y > from.Y + 0.2f)
        {
            // step up onto the near edge: the hips cross it a little above the top while still climbing
            var edge = new Vector2(top.X - halfWidth + EdgeInset + a.Inset + jitter, top.Y + HipsClearance);
            landX = edge.X;
            var rising = AimPlanner.PlanRising(new Vector2(body.X, body.Y), edge, g, maxSpeed, k == 0 ? MinArrivalAngle : a.Angle);
            if (rising is not null || k > 0) return rising;
        }
        else if (a.Rising && k > 0) { landX = 0; return null; }
        // a steep lob coming down just past the near edge: the heavy figure lands on its feet about three
        // times in four, and when it tumbles it tips forward, so the whole stone ahead is left to roll out on
        landX = top.X - halfWidth + NearLanding + a.Inset + jitter;
        var lob = AimPlanner.Plan(new Vector2(from.X, from.Y), new Vector2(landX, top.Y), g, maxSpeed, k == 0 ? PreferredAngle : a.Angle);
        if (lob is not null || k > 0) return lob;
        return new Vector2(MathF.Sign(top.X - from.X) * 0.7071f, 0.7071f) * maxSpeed;   // out of reach: give it everything
    }

    /// <summary>The body's flight from <paramref name="hips"/> stays clear of every hazard until it comes down.</summary>
    bool FlightClear(Vector3 hips, Vector2 v, float g, float flight, float lead, float topY)
    {
        if (hazards.PieceCount == 0 && !hazards.AnySprays) return true;
        const float step = 0.04f;
        var vel = new Vector3(v, 0);
        var gravity = new Vector3(0, -g, 0);
        for (float t = 0; t <= flight + 0.1f; t += step)
        {
            var p = hips + vel * t + 0.5f * gravity * t * t;
            var d = vel + gravity * t;
            // down on the stone: the flight is over
            if (d.Y < 0 && p.Y < topY + 0.6f) break;
            var dir = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitY;
            float ahead = lead + t;
            if (hazards.Deadly(p, 0.3f + HazardMargin, ahead)
                || hazards.Deadly(p + dir * 0.55f, 0.25f + HazardMargin, ahead)
                || hazards.Deadly(p - dir * 0.55f, 0.25f + HazardMargin, ahead))
            {
                if (Trace && heldFrames % 30 == 0)
                    Console.Error.WriteLine($"bot: flight blocked at +{t:0.00}s {p} by {hazards.BlockedBy(p, 0.85f + HazardMargin, ahead)?.GameObject.Name ?? "spray"}");
                return false;
            }
        }
        return true;
    }
}
