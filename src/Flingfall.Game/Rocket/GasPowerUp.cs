using System.Numerics;

namespace Flingfall.Game;

/// <summary>A fuel can: tops the tank up (never past its size).</summary>
public sealed class GasPowerUp : PowerUp
{
    public float totalGas;

    protected override Vector3 Spin => new(0, 90, 45);

    protected override void Reward(ShipController rocket) => rocket.AddGas(totalGas);
}
