using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfall.Engine.PhysicsCore;

/// <summary>
/// A joint is rebuilt whenever one of its bodies switches kinematic (a ragdoll at every jump and landing).
/// Making new Jitter constraints each time is garbage; instead a joint keeps its constraints and renews
/// them in place into exactly the state a new one starts in: the solver state cleared as the world's fresh
/// memory is, a new id (the deterministic solver orders constraints by id, so a renewed one sorts where a
/// new one would) and its bodies woken as creating it would.
/// </summary>
internal static class KeptConstraints
{
    // the common head of every constraint's data (slot index, solver dispatch, id, the two bodies): kept
    static readonly int HeadBytes = HeadLength();

    static int HeadLength()
    {
        var d = default(ConstraintData);
        return (int)Unsafe.ByteOffset(ref Unsafe.As<ConstraintData, byte>(ref d), ref Unsafe.As<Jitter2.Unmanaged.JHandle<RigidBodyData>, byte>(ref d.Body2))
            + Unsafe.SizeOf<Jitter2.Unmanaged.JHandle<RigidBodyData>>();
    }

    /// <summary>The kept constraint made like new, or a new one when there is none joining these bodies.</summary>
    public static T Renew<T>(World world, T? kept, JBody b1, JBody b2) where T : Constraint, new()
    {
        if (kept is null || !kept.IsValid || kept.Body1 != b1 || kept.Body2 != b2)
        {
            if (kept is { IsValid: true }) world.Remove(kept);
            return world.CreateConstraint<T>(b1, b2);
        }
        ref var data = ref kept.Handle.Data;
        int size = kept.IsSmallConstraint ? Unsafe.SizeOf<SmallConstraintData>() : Unsafe.SizeOf<ConstraintData>();
        MemoryMarshal.CreateSpan(ref Unsafe.As<ConstraintData, byte>(ref data), size)[HeadBytes..].Clear();
        data.ConstraintId = World.RequestId();
        b1.SetActivationState(true);
        b2.SetActivationState(true);
        return kept;
    }
}
