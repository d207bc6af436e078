using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>An enemy that also pulls the rocket in (or pushes it away, with a negative forceDirection) within its range.</summary>
public sealed class GravityEnemy : BasicEnemy
{
    public float forceDirection = 1f;
    public float attractForce;
    public float attractRange;

    Rigidbody? playerBody;

    protected override void Update()
    {
        if (!Proximity()) return;
        OnEffect();
        Move();
    }

    public void OnEffect()
    {
        if (!IsAlive(player)) return;
        var d = Transform.Position - player.Transform.Position;
        if (d.Length() > attractRange || d == Vector3.Zero) return;
        playerBody ??= player.GetComponent<Rigidbody>();
        playerBody?.AddForce(Vector3.Normalize(d) * attractForce * Time.DeltaTime * forceDirection);
    }
}
