using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Flingfall.Engine.PhysicsCore;

/// <summary>
/// Jitter starts its bookkeeping empty and grows it the first time play needs more (a body's first contact,
/// the most contacts yet at a landing, the first fast fall checked for tunnelling): garbage in the middle of
/// play. Room is made ahead, as the world and its bodies are made, in collections Jitter keeps to itself. A
/// Jitter whose insides differ only loses the head start: nothing here is needed for it to work.
/// </summary>
internal static class JitterRoom
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> Contacts(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JBody> Connections(JBody body);

    static bool bodiesDiffer;

    /// <summary>Room for a body's usual contacts and, for a moving one, its neighbours in its island.</summary>
    public static void Reserve(JBody body, int contacts, int connections)
    {
        if (bodiesDiffer) return;
        try
        {
            Contacts(body).EnsureCapacity(contacts);
            Connections(body).EnsureCapacity(connections);
        }
        catch (MissingFieldException) { bodiesDiffer = true; }
    }

    // the world's lists, sets and pools by field name, with the room each is given: a few levels' worth
    static readonly (string Field, int Room)[] WorldRoom =
    [
        ("ccdBodies", 64), ("ccdBodySet", 64), ("ccdShapes", 64), ("ccdContacts", 128), ("ccdPairs", 256),
        ("arbiterPool", 512), ("islandPool", 64), ("handleToIsland", 512), ("islandRanges", 256),
        ("sortedContacts", 1024), ("sortedSmallConstraints", 256), ("sortedConstraints", 256),
        ("dispatchArbiters", 256), ("retiredArbiters", 256),
    ];

    const int SpareArbiters = 256;

    /// <summary>Once per world, as the engine starts: reflection here costs nothing in play.</summary>
    public static void Reserve(World world)
    {
        const BindingFlags Inside = BindingFlags.NonPublic | BindingFlags.Instance;
        foreach (var (name, room) in WorldRoom)
        {
            var value = typeof(World).GetField(name, Inside)?.GetValue(world);
            value?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(value, [room]);
        }
        // contacts come and go as arbiters from a pool that starts empty: it starts full instead
        if (typeof(World).GetField("arbiterPool", Inside)?.GetValue(world) is Stack<Arbiter> pool && pool.Count == 0)
            for (int i = 0; i < SpareArbiters; i++)
                if (Activator.CreateInstance(typeof(Arbiter), nonPublic: true) is Arbiter a) pool.Push(a);
    }
}
