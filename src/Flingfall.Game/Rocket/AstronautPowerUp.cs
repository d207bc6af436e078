using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>A stranded astronaut: worth coins and counted as rescued; the burst plays one of its voices.</summary>
public sealed class AstronautPowerUp : PowerUp
{
    public float totalCoins;
    public List<AudioClip> sounds = new();

    protected override Vector3 Spin => new(0, 90, 45);

    protected override void Reward(ShipController rocket)
    {
        rocket.currentCoins += totalCoins;
        rocket.astronauts += 1;
        Economy.Instance.AddFM(totalCoins);
        ShowEconomy();
    }

    protected override void OnBurst(GameObject burst)
    {
        if (sounds.Count == 0 || burst.GetComponent<AudioSource>() is not { } voice) return;
        voice.Clip = sounds[GameRandom.Range(0, sounds.Count)];
        voice.Play();
    }
}
