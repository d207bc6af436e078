using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// A collectable floating in a level: a gem (one unit of the currency) or a booster (super jump,
/// invincibility) that the player picks up by touching its trigger volume. It spins while it waits; once
/// taken it stays where it was, hidden and inert.
/// </summary>
public sealed class PickupItem : Behaviour, ITriggerHandler, IContentRules
{
    public enum RewardType { Gem = 0, SuperJump = 1, Immortal = 2 }

    public GameObject? meshObject;
    public ParticleSystem? particles;
    public RewardType rewardType;
    [NotDataField] public bool isActive = true;

    public const string PlayerLayer = "Player";
    const float SpinSeconds = 2f;

    // found once: collecting is an event of a running level and makes no garbage
    Renderer[]? meshRenderers;
    GameObject? uiRoot;
    int playerLayer = -1;

    protected override void Awake() => playerLayer = Layers.NameToLayer(PlayerLayer);

    void FindParts()
    {
        meshRenderers = meshObject?.GetComponentsInChildren<Renderer>(includeInactive: true) ?? Array.Empty<Renderer>();
        uiRoot = GetComponentInChildren<Canvas>(includeInactive: true)?.GameObject;
    }

    protected override void Start()
    {
        FindParts();
        if (meshObject is not null)
            Tween.RotateAround(meshObject, Vector3.UnitY, 360f, SpinSeconds, Space.World).SetLoops(-1, LoopType.Restart);
    }

    public void OnTriggerEnter(Collider other) => Collect(other.GameObject);

    /// <summary>Takes the pickup if it is still there and <paramref name="by"/> is on the player's layer; true when taken.</summary>
    public bool Collect(GameObject by)
    {
        if (!isActive || by.Layer != playerLayer || playerLayer < 0) return false;
        isActive = false;
        DisableObject();
        var level = GameController.Instance;
        if (level is null) return true;
        switch (rewardType)
        {
            case RewardType.Gem: level.AddScore(1, false); break;
            case RewardType.SuperJump: level.AddItem(ProgressKeys.SuperJump, 1); break;
            case RewardType.Immortal: level.AddItem(ProgressKeys.Invincibility, 1); break;
        }
        return true;
    }

    public void DisableObject()
    {
        particles?.Stop(withChildren: true);
        if (meshRenderers is null) FindParts();
        foreach (var r in meshRenderers!) if (!r.IsDestroyed) r.Enabled = false;
        Tween.Cancel(GameObject);
        // the hidden model need not spin on
        if (meshObject is not null && !meshObject.IsDestroyed) Tween.Cancel(meshObject);
        if (GetComponent<Collider>() is { } volume) volume.Enabled = false;
        uiRoot?.SetActive(false);
    }

    public void CheckContent(ContentFaults faults)
    {
        if (meshObject is null) faults.Add(nameof(meshObject), "a pickup needs the model it shows");
        if (GetComponent<Collider>() is not { } c) faults.Add("trigger", "a pickup needs a trigger volume on its own object to be touched");
        else if (!c.IsTrigger) faults.Add("trigger", "the pickup's collider must be a trigger, or the player would bounce off it");
        if (!Enum.IsDefined(rewardType)) faults.Add(nameof(rewardType), $"unknown reward {(int)rewardType}");
    }
}
