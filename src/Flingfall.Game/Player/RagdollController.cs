using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Keeps the flip character's ragdoll switched off while it plays: its bones ride the animation with their
/// joints taken apart (each joint's settings kept by a <see cref="CharacterJointDisabler"/>), and on death the
/// joints are built again and the hips lead a falling ragdoll.
/// </summary>
public sealed class RagdollController : Behaviour
{
    public GameObject? hips;
    [NotDataField] public List<CharacterJointDisabler> jointDisablers = new();

    protected override void Awake()
    {
        if (hips is null) return;
        var bones = new List<Collider>();
        foreach (var body in hips.GetComponentsInChildren<Rigidbody>(includeInactive: true))
            if (body.GetComponent<Collider>() is { } c) bones.Add(c);
        RagdollCollisions.IgnoreSelf(GameObject, bones);
    }

    /// <summary>
    /// On: this object's body holds still and hangs from the hips, which lead from now on, and the bones follow
    /// physics and collide. Off: the bones are carried and touch nothing.
    /// </summary>
    public void SetEnabled(bool isEnabled)
    {
        if (hips is null) return;
        var own = GetComponent<Rigidbody>();
        if (isEnabled)
        {
            if (own is not null) own.IsKinematic = true;
            hips.Transform.SetParent(null, worldPositionStays: true);
            Transform.SetParent(hips.Transform, worldPositionStays: true);
        }
        foreach (var body in hips.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            if (body == own) continue;
            body.IsKinematic = !isEnabled;
            body.DetectCollisions = isEnabled;
        }
    }

    public void DisableRagdoll()
    {
        SetEnabled(false);
        jointDisablers = new List<CharacterJointDisabler>();
        if (hips is null) return;
        foreach (var joint in hips.GetComponentsInChildren<CharacterJoint>(includeInactive: true))
        {
            if (joint.GetComponent<Collider>() is { } c) c.Enabled = false;
            if (joint.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
            var holder = joint.GameObject.AddComponent<CharacterJointDisabler>();
            holder.CopyValuesAndDestroyJoint(joint);
            jointDisablers.Add(holder);
        }
    }

    public void ActivateRagdoll()
    {
        SetEnabled(true);
        if (hips?.GetComponent<Rigidbody>() is { } root) root.Constraints = BodyFreeze.None;
        foreach (var holder in jointDisablers)
        {
            if (holder.GetComponent<Collider>() is { } c) c.Enabled = true;
            if (holder.GetComponent<Rigidbody>() is { } body) body.IsKinematic = false;
            holder.CreateJointAndDestoryThis();
        }
    }
}
