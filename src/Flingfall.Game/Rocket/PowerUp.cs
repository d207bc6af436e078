using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// A collectable of the flight: it turns on the spot and, when the rocket flies into its trigger volume,
/// gives its reward, leaves its particle burst behind for a second and is gone. Tagged "PowerUp", so the
/// rocket neither crashes into it nor overlooks it for the magnet.
/// </summary>
public abstract class PowerUp : Behaviour, ITriggerHandler
{
    public GameObject? particle;

    bool collected;

    /// <summary>Degrees per second about the item's own axes.</summary>
    protected abstract Vector3 Spin { get; }

    protected override void Update() => Transform.Rotate(Spin * Time.DeltaTime);

    public void OnTriggerEnter(Collider other)
    {
        if (collected || !other.GameObject.CompareTag("Player")) return;
        collected = true;
        var rocket = other.GameObject.GetComponentInParent<ShipController>() ?? GameObject.Find("Rocket")?.GetComponent<ShipController>();
        if (rocket is not null) Reward(rocket);
        if (particle is not null)
        {
            var burst = Instantiate(particle, Transform.Position, Transform.Rotation);
            OnBurst(burst);
            Destroy(burst, 1f);
        }
        Destroy(GameObject);
    }

    protected abstract void Reward(ShipController rocket);

    protected virtual void OnBurst(GameObject burst) { }

    protected static void ShowEconomy() => GameObject.Find("GUIManager")?.SendMessage("ShowEconomy");
}
