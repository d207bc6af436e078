using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// A collectable of the flight: it turns on the spot and, when the rocket flies into its trigger volume,
/// gives its reward, leaves its particle burst behind for a second and is gone. Tagged "PowerUp", so the
/// rocket neither crashes into it nor overlooks it for the magnet.
/// </summary>
public abstract class PowerUp : Behaviour, ITriggerHandler, ITakenAgain
{
    public GameObject? particle;

    bool collected;

    /// <summary>Degrees per second about the item's own axes.</summary>
    protected abstract Vector3 Spin { get; }

    // two pickups a second apart show their bursts together; the copies are made as the course is made
    protected override void Awake()
    {
        if (particle is not null) Effects.Prepare(particle, 2);
    }

    protected override void Update() => Transform.Rotate(Spin * Time.DeltaTime);

    public void OnTriggerEnter(Collider other)
    {
        if (collected || !other.GameObject.CompareTag("Player")) return;
        collected = true;
        var rocket = other.GameObject.GetComponentInParent<ShipController>() ?? GameObject.Find("Rocket")?.GetComponent<ShipController>();
        if (rocket is not null) Reward(rocket);
        if (particle is not null) OnBurst(Effects.Play(particle, Transform.Position, Transform.Rotation, BurstSeconds));
        // one kind of a spawned piece goes off with it (the piece goes back to the pool when cleared); one on its own goes
        if (Transform.Parent?.GameObject.GetComponent<RandomPowerUp>() is not null) GameObject.SetActive(false);
        else Destroy(GameObject);
    }

    const float BurstSeconds = 1f;

    public void OnTakenAgain() => collected = false;

    protected abstract void Reward(ShipController rocket);

    protected virtual void OnBurst(GameObject burst) { }

    protected static void ShowEconomy() => GameObject.Find("GUIManager")?.SendMessage("ShowEconomy");
}
