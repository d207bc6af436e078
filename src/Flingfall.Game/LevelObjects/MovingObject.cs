using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Carries its object (a target or an obstacle) along way points for ever, one position tween per leg.
/// The way points are read once at start, so they may be children of the object itself. A leg as long
/// as the first takes <see cref="moveTime"/>; a longer leg takes less (first length ÷ this length), so
/// long legs are fast. With more than two points it walks back down the list (ping-pong) or jumps from
/// the last point straight back to the first.
/// </summary>
/// <remarks>
/// Besides its motion it can say where it will be (<see cref="PredictPosition"/>) and how fast it goes
/// (<see cref="Velocity"/>), for anything that rides it or has to meet it: the character standing on it,
/// a bot leading it. Nothing here allocates after start: one cached completion per object.
/// </remarks>
public sealed class MovingObject : Behaviour, IContentRules
{
    public List<GameObject?> movePointsList = new();
    public float moveTime = 1f;
    public bool movePingPong = true;
    [NotDataField] public float defaultDistance;
    [NotDataField] public List<Vector3> movePositions = new();
    public int direction = 1;

    /// <summary>Legs shorter than this count as zero length.</summary>
    const float MinLeg = 1e-4f;

    Action? onLegDone;
    int point;                  // the way point the current leg goes to
    Vector3 legFrom, legTo;
    float legSeconds, legStartTime;
    bool moving;

    /// <summary>The way point the object is on its way to; -1 before it moves.</summary>
    public int CurrentPoint => moving ? point : -1;

    /// <summary>True once it has started along its way points (two or more of them).</summary>
    public bool IsMoving => moving;

    /// <summary>The colliders it carries (found at start), for a rider that must leave them cleanly.</summary>
    public Collider[] Colliders { get; private set; } = Array.Empty<Collider>();

    /// <summary>World velocity on the current leg (zero when standing).</summary>
    public Vector3 Velocity => moving && legSeconds > 0 ? (legTo - legFrom) / legSeconds : Vector3.Zero;

    protected override void Start()
    {
        Colliders = GetComponentsInChildren<Collider>();
        movePositions.Clear();
        foreach (var p in movePointsList)
            if (p is not null && !p.IsDestroyed) movePositions.Add(p.Transform.Position);
        // fewer than two points: nowhere to go (the content check names the object)
        if (movePositions.Count < 2) return;
        defaultDistance = Vector3.Distance(movePositions[0], movePositions[1]);
        onLegDone = OnLegDone;
        MoveToPoint(1);
    }

    /// <summary>Stops the motion where it is.</summary>
    public void Stop()
    {
        Tween.Cancel(GameObject);
        moving = false;
    }

    void MoveToPoint(int p)
    {
        point = p;
        legFrom = Transform.Position;
        legTo = movePositions[p];
        legSeconds = LegSeconds(Vector3.Distance(legFrom, legTo));
        legStartTime = Time.GameTime;
        moving = true;
        Tween.Move(GameObject, legTo, legSeconds).OnComplete(onLegDone);
    }

    /// <summary>
    /// Seconds for a leg of <paramref name="length"/>: the first leg's length over this one's, times
    /// <see cref="moveTime"/>. A leg of no length (a repeated point) is a pause of <see cref="moveTime"/>.
    /// </summary>
    public float LegSeconds(float length) =>
        length > MinLeg && defaultDistance > MinLeg ? moveTime * defaultDistance / length : moveTime;

    void OnLegDone()
    {
        int p = point, dir = direction;
        NextPoint(ref p, ref dir, movePositions.Count, movePingPong);
        direction = dir;
        MoveToPoint(p);
    }

    /// <summary>The way point after <paramref name="p"/>: up and down the list, or round it.</summary>
    public static void NextPoint(ref int p, ref int direction, int count, bool pingPong)
    {
        if (pingPong && count > 2)
        {
            p += direction == 1 ? 1 : -1;
            if (p >= count) { p -= 2; direction = -1; }
            else if (p < 0) { p += 2; direction = 1; }
        }
        else
        {
            p++;
            if (p >= count) p = 0;
        }
    }

    /// <summary>
    /// Where the object will be <paramref name="secondsAhead"/> from now, following the same legs it will
    /// really take (frame rounding at each leg's end aside).
    /// </summary>
    public Vector3 PredictPosition(float secondsAhead)
    {
        if (!moving) return Transform.Position;
        float into = Time.GameTime - legStartTime + MathF.Max(0, secondsAhead);
        Vector3 from = legFrom, to = legTo;
        float seconds = legSeconds;
        int p = point, dir = direction;
        // a handful of legs ahead at most: a bot looks a few seconds forward
        for (int guard = 0; into > seconds && guard < 64; guard++)
        {
            into -= seconds;
            NextPoint(ref p, ref dir, movePositions.Count, movePingPong);
            from = to;
            to = movePositions[p];
            seconds = LegSeconds(Vector3.Distance(from, to));
        }
        float t = seconds > 0 ? Math.Clamp(into / seconds, 0f, 1f) : 1f;
        return Vector3.Lerp(from, to, t);
    }

    public void CheckContent(ContentFaults faults)
    {
        int valid = 0;
        foreach (var p in movePointsList) if (p is not null) valid++;
        if (valid < 2) faults.Add(nameof(movePointsList), $"needs at least two way points, has {valid}");
        else if (movePointsList[0] is { } a && movePointsList[1] is { } b
                 && Vector3.Distance(a.Transform.Position, b.Transform.Position) <= MinLeg)
            faults.Add(nameof(movePointsList), "the first two way points are in one place: the first leg sets the speed and must have a length");
        if (!(moveTime > 0)) faults.Add(nameof(moveTime), $"must be above 0, is {moveTime}");
        if (direction is not (1 or -1)) faults.Add(nameof(direction), $"must be 1 or -1, is {direction}");
    }

    /// <summary>The <see cref="MovingObject"/> on <paramref name="go"/> or on the nearest of its parents.</summary>
    public static MovingObject? On(GameObject? go)
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<MovingObject>() is { } m) return m;
        return null;
    }
}
