using System.Numerics;
using Flingfall.Engine;

namespace Flingfall.Game;

// The tutorial forgives a miss: the character comes back to the stone it jumped from.
public sealed partial class PlayerController
{
    /// <summary>
    /// Brings a character that died in flight back to where it stood at the launch (the root stays there while
    /// the body flies), standing and ready to aim again: the bones go back to the animation, the camera frames
    /// the same stone and target as before the jump.
    /// </summary>
    public void ReturnToLaunchSpot()
    {
        if (playerState != PlayerState.Dead) return;
        Tween.Cancel(this);
        Tint = Color.White;
        SetMeshVisible(true);
        EndTumble();
        foreach (var rb in bones)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        if (ragdollRoot is not null)
        {
            var rr = ragdollRoot.Transform;
            rr.SetParent(null);
            rr.Position = Transform.Position;
            rr.SetParent(Transform);
            rr.LocalPosition = Vector3.Zero;
            rr.LocalRotation = Quaternion.Identity;
        }
        // the animation takes the bones back at once: the body is where it stands, not in the sea
        ragdoll?.EndRagdoll(balanced: false, getUp: false);
        jumpTime = -1f;
        canLandOnFeet = true;
        playerState = PlayerState.SelectAngle;
        SetPrepareJump(false);
        if (teleportFX is not null)
        {
            var fx = Instantiate(teleportFX, Transform.Position + new Vector3(0, 1f / 3f, 0), MathUtil.Euler(-90, 0, 0));
            fx.Transform.LocalScale *= 0.5f;
            Destroy(fx, 2f);
        }
        PlaySound(SoundManager.Instance?.teleportSound);
        camFollow?.ResetPlayerLookPoint(false);
        camFollow?.SetFollowEnabled(false);
        camFollow?.ChangeTargets(false);
    }
}
