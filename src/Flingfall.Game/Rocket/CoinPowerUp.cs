using System.Numerics;

namespace Flingfall.Game;

/// <summary>A coin: counts for this flight and reaches the stored balance at once.</summary>
public sealed class CoinPowerUp : PowerUp
{
    public float totalCoins;

    protected override Vector3 Spin => new(0, 90, 0);

    protected override void Reward(ShipController rocket)
    {
        rocket.currentCoins += totalCoins;
        Economy.Instance.AddFM(totalCoins);
        ShowEconomy();
    }
}
