using System.Collections;
using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Drives the camera demo without a player: a stand-in hops from target to target along arcs, landing in
/// each lit ring, and calls the camera exactly as the character does at launch and at stand-up.
/// </summary>
public sealed class CameraTestDirector : Behaviour
{
    public CameraFollow? follow;
    public GameObject? player;
    public GameObject? body;
    public float firstHopDelay = 0.2f;
    public float hopSeconds = 0.8f;
    public float restSeconds = 0.9f;
    public float arcHeight = 2.5f;

    static readonly Quaternion Facing = MathUtil.Euler(0, 90, 0);

    protected override void Start()
    {
        if (follow is null || player is null || body is null) return;
        player.Transform.Rotation = Facing;
        follow.Init(body, player, (GameObject?)null);
        StartRoutine(Play(follow, player));
    }

    IEnumerator Play(CameraFollow cam, GameObject root)
    {
        yield return new WaitSeconds(firstHopDelay);
        while (cam.getCurrentObject() is { } target && !cam.levelCompleted)
        {
            var ring = target.GetComponentInChildren<TargetPoint>();
            var from = root.Transform.Position;
            var to = ring is not null ? ring.Transform.Position : target.Transform.Position;
            to.Z = from.Z;

            cam.SetFollowEnabled(true);
            float peak = MathF.Max(from.Y, to.Y) + arcHeight;
            for (float t = 0; t < hopSeconds; t += Time.DeltaTime)
            {
                float s = t / hopSeconds;
                var p = Vector3.Lerp(from, to, s);
                // a parabola through both ends that tops out at the peak
                float y0 = from.Y, y1 = to.Y;
                float a = peak - (y0 + y1) * 0.5f;
                p.Y = y0 + (y1 - y0) * s + 4 * a * s * (1 - s);
                root.Transform.Position = p;
                yield return null;
            }
            root.Transform.Position = to;

            cam.NextTarget(target);
            if (ring is not null && ring.isActive) ring.OnPlayerEnter(to);
            if (target.CompareTag("Win"))
            {
                cam.ResetPlayerLookPoint(true);
                cam.ChangeTargets(false);
            }
            else cam.ResetPlayerLookPoint(false);
            cam.SetFollowEnabled(false);
            cam.DeactivatePrevTargetPoint();
            yield return new WaitSeconds(restSeconds);
        }
    }

    protected override void Update()
    {
        if (player is not null) player.Transform.Rotation = Facing;
    }
}
