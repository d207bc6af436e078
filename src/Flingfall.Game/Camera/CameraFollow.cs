using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// The level camera. While the player aims, the framing camera keeps the player marker and the next
/// target's corner in view; in flight this component keeps the launch-time offset to the body; after the
/// finish it glides to a close-up. It also knows the level's targets in x order, which one comes next, and
/// whether the last landing earned points.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public GameObject? playerRagdoll;
    public GameObject? playerRoot;
    public float defaultSmoothTime = 100f;
    public float switchSmoothTime = 5f;
    public List<GameObject> targets = new();
    public int currentTarget = 1;
    public int prevTarget;
    public Vector3 offset;
    public bool followEnabled;
    public bool isInited;
    public FramingCamera? multiTarget;
    public GameObject? playerLookPoint;
    public GameObject? targetLookAtPoint;
    public Vector3 camShift;
    public bool levelCompleted;
    public bool playerOnFloor;
    public List<GameObject> targetList = new();
    readonly GameObject[] framed = new GameObject[2];
    Action? putOutPrevRing;
    public bool samePosition;

    static readonly Vector3 WinOffset = new(0.6f, -2.2f, 3.5f);
    static readonly Vector3 AimLookLocal = new(0f, 10f, -0.86f);
    const float MarkerDepth = -0.5f;
    const float PrevRingDelay = 1f;
    const float TeleportFxLifetime = 2f;

    /// <summary>How fast the camera glides while it widens a flight's view or holds above a fall (per second).</summary>
    public float flightSmoothRate = 9f;
    /// <summary>Margin (a share of the view) kept round the flying body and the next target when the view widens.</summary>
    public float flightMargin = 0.1f;
    /// <summary>How far below the lower of the launch and the next target's top the body may fall before the camera stops going down with it.</summary>
    public float fallDepth = 1f;

    readonly List<MeshRenderer> rendererScratch = new(64);
    readonly Vector3[] flightPoints = new Vector3[3];
    float launchBodyY;
    bool widened, falling;
    Vector3 heldAbove;

    // ---- start of the level ----

    /// <summary>Plain start (no object), or resuming on <paramref name="targetObj"/> (checkpoint, portal return).</summary>
    public void Init(GameObject playerRagdoll, GameObject playerRoot, GameObject? targetObj)
    {
        Prepare(playerRagdoll, playerRoot);
        // an object inside a target (a checkpoint's piece) stands for the target it belongs to
        if (targetObj is not null) currentTarget = targets.IndexOf(ClimbTagged(targetObj, "TargetObject", "Checkpoint")) + 1;
        Begin();
    }

    /// <summary>Whether the player can come back from the fever runner on target <paramref name="currentID"/>: it is one of the level's, with a ring.</summary>
    public bool CanResumeOn(int currentID)
    {
        FindTargets();
        return currentID >= 0 && currentID < targets.Count && targets[currentID].GetComponentInChildren<TargetPoint>() is not null;
    }

    /// <summary>Back from the fever runner: the player reappears on target <paramref name="currentID"/>.</summary>
    public void Init(GameObject playerRagdoll, GameObject playerRoot, int currentID)
    {
        Prepare(playerRagdoll, playerRoot);
        var ring = targets[currentID].GetComponentInChildren<TargetPoint>();
        playerRoot.Transform.Position = ring!.Transform.Position;
        ShowTeleportArrival(playerRoot.Transform.Position);
        currentTarget = currentID + 1;
        Begin();
    }

    void Prepare(GameObject ragdoll, GameObject root)
    {
        multiTarget = GetComponent<FramingCamera>();
        playerRagdoll = ragdoll;
        playerRoot = root;
        playerLookPoint = new GameObject("PlayerLook");
        ResetPlayerLookPoint(false);
        targetLookAtPoint = new GameObject("TargetLook");
        FindTargets();
    }

    void Begin()
    {
        isInited = true;
        ChangeTargets(false);
        SetTargetPointIndicatorActive(currentTarget, true);
    }

    /// <summary>The same flash the character left with, now at the target it comes back to.</summary>
    static void ShowTeleportArrival(Vector3 rootPosition)
    {
        if (PlayerController.Instance?.teleportFX is { } template)
        {
            var fx = Effects.Play(template, rootPosition + new Vector3(0, 1f / 3f, 0), MathUtil.Euler(-90, 0, 0), TeleportFxLifetime);
            fx.Transform.LocalScale *= 0.5f;
        }
        if (SoundManager.Instance is { } sounds) sounds.PlaySound(sounds.teleportSound);
    }

    /// <summary>Every target of the level (stepping stones, the checkpoint, the finish), ordered by x.</summary>
    public void FindTargets()
    {
        targets.Clear();
        foreach (var go in GameObject.FindGameObjectsWithTag("TargetObject"))
        {
            var top = ClimbTagged(go, "TargetObject", "Checkpoint");
            if (!targets.Contains(top)) targets.Add(top);
        }
        if (GameObject.FindWithTag("Checkpoint") is { } checkpoint)
        {
            var top = ClimbTagged(checkpoint, "TargetObject", "Checkpoint");
            if (!targets.Contains(top)) targets.Add(top);
        }
        if (GameObject.FindWithTag("Win") is { } win)
            targets.Add(ClimbTagged(win, "Win", "Win"));

        // stable insertion sort: equal x keep the order they were found in
        for (int i = 1; i < targets.Count; i++)
        {
            var item = targets[i];
            float x = item.Transform.Position.X;
            int j = i - 1;
            while (j >= 0 && x < targets[j].Transform.Position.X) { targets[j + 1] = targets[j]; j--; }
            targets[j + 1] = item;
        }
        // a moving target takes the marker along as its child (and the character riding it): room for both now
        foreach (var t in targets)
            if (MovingObject.On(t) is { } moving) moving.Transform.EnsureChildCapacity(moving.Transform.ChildCount + 2);
    }

    static GameObject ClimbTagged(GameObject go, string tagA, string tagB)
    {
        var t = go.Transform;
        while (t.Parent is { } p && (p.GameObject.Tag == tagA || p.GameObject.Tag == tagB)) t = p;
        return t.GameObject;
    }

    // ---- framing ----

    /// <summary>Puts the target marker on the next target's corner and frames both markers. The flag is not used.</summary>
    public void ChangeTargets(bool followTarget = false)
    {
        if (currentTarget >= targets.Count || targetLookAtPoint is null || playerLookPoint is null) return;
        var target = targets[currentTarget];
        targetLookAtPoint.Transform.Position = TargetCorner(target);
        // a moving target takes its marker along, so the framing follows it
        targetLookAtPoint.Transform.SetParent(MovingObject.On(target) is { } moving ? moving.Transform : null, worldPositionStays: true);
        targetList.Clear();
        targetList.Add(playerLookPoint);
        targetList.Add(targetLookAtPoint);
        // the framing keeps the array it is given: one of ours, refilled, so a landing makes no garbage
        framed[0] = playerLookPoint;
        framed[1] = targetLookAtPoint;
        multiTarget?.SetTargets(framed);
    }

    /// <summary>The near right corner of the target, at its top when that is above the body, else at its bottom.</summary>
    Vector3 TargetCorner(GameObject target)
    {
        var first = target.GetComponent<MeshRenderer>() ?? target.GetComponentInParent<MeshRenderer>() ?? target.GetComponentInChildren<MeshRenderer>();
        if (first is null) return target.Transform.Position with { Z = MarkerDepth };
        var bounds = first.Bounds;
        rendererScratch.Clear();
        target.GetComponentsInChildren(rendererScratch, includeInactive: false);
        foreach (var r in rendererScratch) bounds.Encapsulate(r.Bounds);

        var max = bounds.Max;
        float bodyY = playerRagdoll is null ? float.NegativeInfinity : playerRagdoll.Transform.Position.Y;
        return new Vector3(max.X, max.Y > bodyY ? max.Y : bounds.Min.Y, MarkerDepth);
    }

    /// <summary>Hangs the player marker back on the character after a stand-up; with the finish reached, starts the close-up.</summary>
    public void ResetPlayerLookPoint(bool isWin)
    {
        if (playerLookPoint is null || playerRoot is null) return;
        var look = playerLookPoint.Transform;
        look.SetParent(playerRoot.Transform, worldPositionStays: false);
        look.LocalPosition = Vector3.Zero;
        if (isWin)
        {
            levelCompleted = true;
            if (multiTarget is not null) multiTarget.Enabled = false;
            offset = WinOffset;
            return;
        }
        if (playerOnFloor)
        {
            // off the targets: look along the way the next target lies (root local +z is world +x)
            if (targetLookAtPoint is not null && targetLookAtPoint.Transform.Position.X > look.Position.X)
                look.LocalPosition = new Vector3(0, 0, -1);
            else
            {
                look.LocalPosition = new Vector3(0, 0, 1);
                if (targetLookAtPoint is not null) targetLookAtPoint.Transform.Position -= new Vector3(3, 0, 0);
            }
        }
        else look.LocalPosition = AimLookLocal;
        playerOnFloor = false;
    }

    /// <summary>True at a launch (this component follows the body), false at a stand-up (the framing camera takes over).</summary>
    public void SetFollowEnabled(bool isEnabled)
    {
        if (levelCompleted) return;
        followEnabled = isEnabled;
        if (multiTarget is not null) multiTarget.Enabled = !isEnabled;
        if (Enabled)
        {
            if (playerRagdoll is not null) camShift = playerRagdoll.Transform.Position - Transform.Position;
            launchBodyY = playerRagdoll?.Transform.Position.Y ?? 0f;
            widened = falling = false;
        }
        else ChangeTargets(false);
    }

    protected override void LateUpdate()
    {
        if (!isInited || !followEnabled) return;
        Vector3 aim;
        float rate;
        if (!levelCompleted)
        {
            if (playerRagdoll is null) return;
            aim = FlightAim(playerRagdoll.Transform.Position, out bool eased);
            rate = eased ? flightSmoothRate : defaultSmoothTime;
        }
        else
        {
            if (playerRoot is null) return;
            aim = playerRoot.Transform.Position - offset;
            rate = switchSmoothTime;
        }
        float k = Math.Clamp(rate * Time.DeltaTime, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, aim, k);
    }

    /// <summary>
    /// Where the camera goes while the body flies: at the launch-time offset from it, as long as the next
    /// target stays in view too; on a high jump that would show only sky, it widens to keep both; once the body
    /// has fallen below the stones, it stops going down with it and watches the fall from above, so a jump that
    /// fell short looks short.
    /// </summary>
    Vector3 FlightAim(Vector3 body, out bool eased)
    {
        var follow = body - camShift;
        eased = widened || falling;
        float stones = launchBodyY;
        if (targetLookAtPoint is not null && getCurrentObject() is { } next) stones = MathF.Min(stones, next.Transform.Position.Y);
        if (falling || body.Y < stones - fallDepth)
        {
            if (!falling) { falling = true; heldAbove = Transform.Position; }
            eased = true;
            // and stays over the gap it fell into, rather than trailing the body under the stones beyond
            return new Vector3(Math.Clamp(follow.X, heldAbove.X - 1.5f, heldAbove.X + 1.5f), MathF.Max(follow.Y, heldAbove.Y), MathF.Min(follow.Z, heldAbove.Z));
        }
        if (multiTarget is null || targetLookAtPoint is null) return follow;
        // the launch-time offset holds while the body and the target it flies to are both in the picture
        flightPoints[0] = body;
        flightPoints[1] = targetLookAtPoint.Transform.Position;
        if (!widened && multiTarget.Frames(follow, flightPoints.AsSpan(0, 2), 0f)) return follow;
        // once one would leave it, frame both from now on, the body with room round it
        flightPoints[0] = body + new Vector3(0, 1.1f, 0);
        flightPoints[2] = body - new Vector3(0, 0.7f, 0);
        if (!multiTarget.TrySolveFor(flightPoints, flightMargin, out var framed)) return follow;
        widened = eased = true;
        // never closer than the plain follow: widen, do not zoom in
        return framed.Z < follow.Z ? framed : new Vector3(framed.X, framed.Y, follow.Z);
    }

    // ---- progress ----

    /// <summary>The player stood up on <paramref name="obj"/> (the top of a target's tagged hierarchy, or anything else).</summary>
    public void NextTarget(GameObject? obj)
    {
        int index = obj is null ? -1 : targets.IndexOf(obj);
        if (index < 0) { FindNearestTarget(); return; }
        samePosition = index == currentTarget - 1;
        if (index + 1 >= targets.Count) return;   // the finish: nothing further to aim at
        prevTarget = currentTarget;
        currentTarget = index + 1;
        ChangeTargets(false);
        SetTargetPointIndicatorActive(currentTarget, true);
    }

    void FindNearestTarget()
    {
        int chosen = targets.Count - 1;
        if (PlayerIsInvincible() && playerRoot is not null)
        {
            playerOnFloor = true;
            float x = playerRoot.Transform.Position.X, best = float.PositiveInfinity;
            for (int i = 0; i < targets.Count; i++)
            {
                float dx = targets[i].Transform.Position.X - x;
                if (dx > 0 && dx < best) { best = dx; chosen = i; }
            }
        }
        prevTarget = currentTarget;
        currentTarget = chosen;
        ChangeTargets(false);
        SetTargetPointIndicatorActive(currentTarget, true);
    }

    static bool PlayerIsInvincible() => PlayerController.Instance is { isInvicible: true };

    /// <summary>The last landing was on a target further on than before, and not the same one again.</summary>
    public bool canAddScore() => prevTarget < currentTarget && !samePosition;

    /// <summary>The target the player should reach next.</summary>
    public GameObject? getCurrentObject() => currentTarget >= 0 && currentTarget < targets.Count ? targets[currentTarget] : null;

    public GameObject getObjectByID(int id) => targets[id];

    public void OnGameOver() { }

    // ---- landing rings ----

    public void SetTargetPointIndicatorActive(int targetID, bool isActive)
    {
        if (targetID < 0 || targetID >= targets.Count) return;
        var ring = targets[targetID].GetComponentInChildren<TargetPoint>();
        if (ring is null) return;
        if (isActive) ring.Activate();
        else ring.Deactivate();
    }

    /// <summary>Puts out the ring of the target stood on a moment after the stand-up (the ring check runs first).</summary>
    public void DeactivatePrevTargetPoint() => Tween.DelayedCall(this, PrevRingDelay, putOutPrevRing!);

    // made as the level loads: a stand-up makes no garbage
    protected override void Awake() => putOutPrevRing = () => SetTargetPointIndicatorActive(currentTarget - 1, false);
}
