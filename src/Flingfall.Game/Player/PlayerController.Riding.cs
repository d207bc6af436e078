using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

// Riding a moving target: while the character stands (or gets up) on a MovingObject it goes where the
// object goes, so it neither slides off nor is left hanging in the air.
public sealed partial class PlayerController
{
    MovingObject? riding;
    Vector3 ridingFrom;
    Rigidbody[] bones = Array.Empty<Rigidbody>();

    /// <summary>The moving target the character stands on, if any.</summary>
    public MovingObject? Riding => riding;

    /// <summary>The <see cref="MovingObject"/> on <paramref name="go"/>, or else on the nearest of its parents.</summary>
    public MovingObject? getMovingObject(GameObject? go) => MovingObject.On(go);

    /// <summary>Starts riding what is under the character (nothing, a still target, or a moving one).</summary>
    void RideWhatIsBelow() => Ride(raycastPoint is null ? null : getMovingObject(getGroundObject()));

    void Ride(MovingObject? target)
    {
        riding = target is { IsDestroyed: false } ? target : null;
        if (riding is not null) ridingFrom = riding.Transform.Position;
    }

    // after the tweens of this frame have moved the target
    protected override void LateUpdate()
    {
        if (riding is not null)
        {
            if (riding.IsDestroyed) { riding = null; return; }
            var now = riding.Transform.Position;
            var delta = now - ridingFrom;
            ridingFrom = now;
            if (delta != Vector3.Zero) Transform.Position += delta;
            return;
        }
        if (inAir()) CarryLyingBody();
    }

    /// <summary>
    /// A body tumbling or lying on a moving target goes along with it, as a standing character does: the
    /// target is a still collider that moves, so nothing else would carry the body.
    /// </summary>
    void CarryLyingBody()
    {
        var body = mainBody;
        if (body is null) return;
        MovingObject? under = null;
        if (Physics.Raycast(body.Transform.Position, -Vector3.UnitY, out var hit, LyingHeight, raycastMask, TriggerHits.Ignore) && hit.Collider is { } c)
            under = getMovingObject(c.GameObject);
        if (under is null || !under.IsMoving) { carriedBy = null; carriedSlowFor = 0; return; }
        var now = under.Transform.Position;
        carriedSlowFor = body.Velocity.Length() < CarriedRestSpeed ? carriedSlowFor + Time.DeltaTime : 0;
        if (ReferenceEquals(under, carriedBy))
        {
            var delta = now - carriedFrom;
            if (delta != Vector3.Zero) body.Transform.Position += delta;
        }
        carriedBy = under;
        carriedFrom = now;
    }

    /// <summary>Hips this close above a target lie on it (a body still flying down is not carried yet).</summary>
    const float LyingHeight = 0.7f;
    MovingObject? carriedBy;
    Vector3 carriedFrom;
    float carriedSlowFor;

    // A body carried on a moving target never quite stops (its stone jolts it a little every step), so it
    // counts as at rest once it has been slow for a moment, and gets up at once, balanced, instead of
    // waiting for a stillness that does not come.
    const float CarriedRestSpeed = 0.6f;
    const float CarriedRestSeconds = 0.4f;

    /// <summary>Lying on a moving target and slow for a moment.</summary>
    bool RestingOnMovingTarget => carriedBy is not null && carriedSlowFor >= CarriedRestSeconds;

    /// <summary>
    /// A launch from a moving target leaves with the aimed velocity, as the arc showed it: the ride's own
    /// motion, which the bones picked up from the animated pose, is taken off them again.
    /// </summary>
    void LeaveCleanly(Rigidbody main, MovingObject from, Vector3 launch)
    {
        var carried = from.Velocity;
        foreach (var rb in bones)
            if (!rb.IsDestroyed && !rb.IsKinematic) rb.Velocity -= carried;
        main.Velocity = launch;
        // and the target itself would push the feet it still touches: it lets go for a moment
        PrepareLeaving();
        SetIgnoring(from.Colliders, true);
        leftTarget = from;
        Tween.DelayedCall(this, LeaveSeconds, endIgnore!);
    }

    // made as the level loads (and when the bones are known): leaving a moving stone makes no garbage
    void PrepareLeaving()
    {
        if (boneColliders is not null) return;
        var list = new List<Collider>();
        foreach (var rb in bones) list.AddRange(rb.GameObject.GetComponents<Collider>());
        boneColliders = list.ToArray();
        endIgnore = () => { if (leftTarget is not null) SetIgnoring(leftTarget.Colliders, false); leftTarget = null; };
    }

    const float LeaveSeconds = 0.25f;
    Collider[]? boneColliders;
    MovingObject? leftTarget;
    Action? endIgnore;

    void SetIgnoring(Collider[] target, bool ignore)
    {
        foreach (var b in boneColliders!)
            foreach (var t in target)
                if (!b.IsDestroyed && !t.IsDestroyed) Physics.IgnoreCollision(b, t, ignore);
    }

}
