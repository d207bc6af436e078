using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>What a bone is for the landing rules: only feet may land.</summary>
public enum BoneType { Hips = 0, Foot = 1, Other = 2 }

/// <summary>
/// Sits on each bone of the player's ragdoll and judges that bone's touches: deadly ones, feet landings,
/// and the first touch of the checkpoint or the finish. The bones leave the character's hierarchy in
/// flight, so the owner is handed over by the character rather than looked up.
/// </summary>
public sealed class RagdollCollisionListener : Behaviour, ICollisionHandler, ITriggerHandler
{
    public BoneType boneType = BoneType.Other;

    internal PlayerController? owner;

    PlayerController? Player => owner ?? PlayerController.Instance;

    public void OnTriggerEnter(Collider other)
    {
        var player = Player;
        if (player is null || !player.isAlive()) return;
        if (other.CompareTag(PlayerController.PortalTag))
            player.SwampToPortal(other.GetComponent<Portal>()!);
        else if (other.CompareTag(PlayerController.ObstacleTag))
            player.OnDeath((Transform.Position - other.Transform.Position) * 10f);
    }

    // the limbs knock into each other in a tumble: that is no contact with the level
    static bool IsOwnBone(GameObject other, PlayerController player) =>
        other.GetComponent<RagdollCollisionListener>() is { } l && (l.owner ?? PlayerController.Instance) == player;

    public void OnCollisionEnter(Collision collision) =>
        Touch(collision.GameObject, collision.ContactCount > 0 ? collision.GetContact(0).Normal : System.Numerics.Vector3.Zero);

    /// <summary>This bone touched <paramref name="other"/>; <paramref name="normal"/> is the first contact's, pointing at the bone.</summary>
    internal void Touch(GameObject other, System.Numerics.Vector3 normal)
    {
        var player = Player;
        if (player is null || !player.isAlive()) return;
        if (other.Name == PlayerController.WallName || IsOwnBone(other, player)) return;
        if (!PlayerController.IsSafeSurface(other))
        {
            player.OnDeath(normal * 10f);
            return;
        }
        if (player.getTimeInAir() > PlayerController.LandingGrace)
        {
            player.SetSuperjumpEnabled(false);
            if (boneType == BoneType.Foot && player.canLandOnFeet) player.OnLanding(other);
            else player.canLandOnFeet = false;
            player.TouchDown(other, Transform.Position);
        }
        player.MarkTouched(other);
    }
}
