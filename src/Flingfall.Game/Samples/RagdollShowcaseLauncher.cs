using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game.Samples;

/// <summary>
/// Flings its character as a ragdoll, waits for it to come to rest, stands it up where it lies through
/// the get-up, and after it stands flings it back the other way.
/// </summary>
public sealed class RagdollShowcaseLauncher : Behaviour
{
    public Vector3 launchVelocity = new(2.2f, 4.5f, 0);
    public Vector3 launchSpin = new(0, 0, -6);
    public float waitBeforeLaunch = 1.5f;
    public float restSpeed = 0.05f;

    RagdollSwitch? ragdoll;
    float launchAt;
    float stillFor;
    bool flying, gettingUp;
    public int firstDirection = 1;
    int direction;

    public int StandUps { get; private set; }

    protected override void Start()
    {
        ragdoll = GetComponent<RagdollSwitch>();
        direction = firstDirection < 0 ? -1 : 1;
        launchAt = Time.GameTime + waitBeforeLaunch;
    }

    protected override void Update()
    {
        if (ragdoll?.MainBody is not { } body) return;
        if (!flying && !gettingUp && Time.GameTime >= launchAt)
        {
            body.Velocity = new Vector3(launchVelocity.X * direction, launchVelocity.Y, launchVelocity.Z);
            ragdoll.SwitchToRagdoll();
            body.AngularVelocity = launchSpin * direction;
            flying = true;
            stillFor = 0;
            return;
        }
        if (flying)
        {
            stillFor = body.Velocity.Length() <= restSpeed ? stillFor + Time.DeltaTime : 0;
            if (stillFor < 0.2f || ragdoll.RagdollRoot is not { } lying) return;
            // stand up where the body lies
            flying = false;
            gettingUp = true;
            var p = lying.Position;
            lying.SetParent(null, true);
            Transform.Position = new Vector3(p.X, p.Y + 0.1f, p.Z);
            lying.SetParent(Transform, true);
            ragdoll.EndRagdoll(balanced: false, getUp: true);
        }
    }

    void OnStandUp()
    {
        if (!gettingUp) return;
        gettingUp = false;
        StandUps++;
        direction = -direction;
        launchAt = Time.GameTime + waitBeforeLaunch;
    }
}
