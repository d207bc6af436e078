using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

// A touch-down that is not a clean landing: the body tumbles on the stone it came down on and stays there.
public sealed partial class PlayerController
{
    /// <summary>Share of the horizontal speed the body keeps when it first comes down on a stone without landing clean.</summary>
    public float tumbleGrip = 0.4f;
    /// <summary>How fast a tumble on a stone loses its speed and its spin (per second).</summary>
    public float tumbleDamping = 2.2f;
    /// <summary>How far inside a stone's rim the hips are held while the body tumbles on it.</summary>
    public float rimMargin = 0.35f;
    /// <summary>A tumble slower than this for <see cref="calmSeconds"/> counts as at rest (a body rocking on a rim never stops quite dead).</summary>
    public float calmVelocity = 0.12f;
    public float calmSeconds = 0.8f;

    /// <summary>The stone the body came down on in this flight, and its top: height and x range.</summary>
    GameObject? tumbleGround;
    float groundTop, groundMinX, groundMaxX, calmFor;

    /// <summary>The stone the tumbling body came down on in this flight (none before the first touch-down).</summary>
    public GameObject? TumbleGround => tumbleGround;

    /// <summary>
    /// A bone met a target after the launch grace and the flight did not end in a clean landing: the first such
    /// touch on a stone's top grips it (the body keeps part of its run), and from then on the tumble is held on it.
    /// </summary>
    internal void TouchDown(GameObject surface, Vector3 bonePosition)
    {
        if (playerState != PlayerState.FreeJump || tumbleGround is not null || mainBody is null) return;
        if (!TopOf(surface, out float top, out float minX, out float maxX)) return;
        // a touch on the stone's side, well below its top, is no coming down on it
        if (bonePosition.Y < top - 0.35f || bonePosition.X < minX - 0.3f || bonePosition.X > maxX + 0.3f) return;
        tumbleGround = surface;
        groundTop = top; groundMinX = minX; groundMaxX = maxX;
        calmFor = 0;
        if (ragdoll is null) return;
        foreach (var rb in bones)
        {
            var v = rb.Velocity;
            rb.Velocity = new Vector3(v.X * tumbleGrip, MathF.Min(v.Y, 0.5f), v.Z);
            rb.AngularVelocity *= 0.6f;
        }
        Flail();
    }

    /// <summary>Each physics step of a tumble on a stone: it slows down, and the hips never slide over the rim.</summary>
    void HoldTumbleOnStone()
    {
        if (tumbleGround is null || ragdoll is null || mainBody is null) return;
        var hips = mainBody.Position;
        // fallen off after all (over the side, into the sea): no more holding
        if (hips.Y < groundTop - 0.5f) { tumbleGround = null; return; }
        float dt = Time.FixedDeltaTime;
        float keep = MathF.Max(0f, 1f - tumbleDamping * dt);
        float inner = groundMinX + rimMargin, outer = groundMaxX - rimMargin;
        if (inner > outer) inner = outer = 0.5f * (groundMinX + groundMaxX);
        // past the margin the rim catches the body: no more outward slide, and a nudge back in
        float push = hips.X > outer ? -1f : hips.X < inner ? 1f : 0f;
        foreach (var rb in bones)
        {
            var v = rb.Velocity;
            float vx = v.X * keep;
            if (push < 0 && vx > -0.6f) vx = MathF.Min(vx, 0f) - 0.6f * (hips.X - outer) - 0.15f;
            else if (push > 0 && vx < 0.6f) vx = MathF.Max(vx, 0f) + 0.6f * (inner - hips.X) + 0.15f;
            rb.Velocity = new Vector3(vx, v.Y, v.Z * keep);
            rb.AngularVelocity *= keep;
        }
    }

    /// <summary>A tumble on a stone that has crawled along for a while counts as at rest, so the character gets up.</summary>
    bool TumbleCalm()
    {
        if (tumbleGround is null || mainBody is null) return false;
        calmFor = mainBody.Velocity.Length() < calmVelocity ? calmFor + Time.DeltaTime : 0f;
        return calmFor >= calmSeconds;
    }

    /// <summary>Where the character stands up after a tumble: on the stone it came down on, inside the rim.</summary>
    Vector3 StandUpSpot(Vector3 lying)
    {
        if (tumbleGround is null || lying.Y < groundTop - 0.5f) return lying + new Vector3(0, StandUpLift, 0);
        float inner = groundMinX + rimMargin, outer = MathF.Max(inner, groundMaxX - rimMargin);
        return new Vector3(Math.Clamp(lying.X, inner, outer), MathF.Max(lying.Y, groundTop) + StandUpLift, lying.Z);
    }

    void EndTumble() { tumbleGround = null; calmFor = 0; }

    /// <summary>Speed (units per second) a death's push gives the whole body per unit of the push, so a knock reads at a glance.</summary>
    public float deathKick = 0.45f;
    /// <summary>Spin (radians per second) a death's push gives the body, and the limbs' flail when it comes down in a tumble.</summary>
    public float deathSpin = 7f;
    public float tumbleFlail = 5f;

    /// <summary>
    /// A death's push moves the whole figure, not just its hips: the heavy rig that keeps landings on the feet
    /// took the impulse at the hips alone and barely moved (under a tenth of a unit per second). It also sets
    /// the body spinning away from the push.
    /// </summary>
    void KnockBack(Vector3 force)
    {
        if (ragdoll is null || force.LengthSquared() < 1e-8f) return;
        var kick = force * deathKick;
        float spin = (force.X >= 0 ? -1f : 1f) * deathSpin;
        foreach (var rb in bones)
        {
            rb.Velocity += kick;
            rb.AngularVelocity += new Vector3(0, 0, spin);
        }
    }

    /// <summary>The limbs fling out as the body comes down in a tumble, so it reads as a tumble and not a plank falling over.</summary>
    void Flail()
    {
        if (ragdoll is null) return;
        int i = 0;
        foreach (var rb in bones)
        {
            if (rb == mainBody) continue;
            // alternate sides and axes, the same every time: replays stay exact
            float s = (i++ & 1) == 0 ? 1f : -1f;
            rb.AngularVelocity += new Vector3(0.4f * s, 0, s) * tumbleFlail;
        }
    }

    /// <summary>The top of a stone as drawn: the height of its highest point and its extent along x.</summary>
    static bool TopOf(GameObject surface, out float top, out float minX, out float maxX)
    {
        top = minX = maxX = 0;
        var r = surface.GetComponent<MeshRenderer>() ?? surface.GetComponentInChildren<MeshRenderer>();
        if (r is null) return false;
        var b = r.Bounds;
        top = b.Max.Y; minX = b.Min.X; maxX = b.Max.X;
        return true;
    }
}
