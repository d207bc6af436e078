namespace Flingfall.Engine;

/// <summary>Keeps a ragdoll from fighting itself once its bones follow physics.</summary>
public static class RagdollCollisions
{
    /// <summary>
    /// Bones that touch in the bind pose never collide with each other (joints already skip their own
    /// pair), nor with the character's own colliders outside the ragdoll.
    /// </summary>
    public static void IgnoreSelf(GameObject character, IReadOnlyList<Collider> bones)
    {
        for (int i = 0; i < bones.Count; i++)
            for (int j = i + 1; j < bones.Count; j++)
                if (ColliderGeometry.Near(bones[i], bones[j], 0.02f)) Physics.IgnoreCollision(bones[i], bones[j]);
        var boneSet = new HashSet<Collider>(bones);
        var own = new List<Collider>();
        character.GetComponentsInChildren(own, includeInactive: true);
        foreach (var c in own)
        {
            if (boneSet.Contains(c)) continue;
            foreach (var b in bones) Physics.IgnoreCollision(c, b);
        }
    }
}
