using System.Collections.Concurrent;
using System.Reflection;

namespace Flingfall.Engine;

/// <summary>Which per-frame hooks a behaviour type overrides, found once per type so idle components cost nothing.</summary>
internal readonly struct HookSet
{
    public readonly bool Update, FixedUpdate, LateUpdate;
    /// <summary>Handles presses on its collider: the press system must run while it is enabled.</summary>
    public readonly bool ColliderPress;

    HookSet(bool u, bool f, bool l, bool press) { Update = u; FixedUpdate = f; LateUpdate = l; ColliderPress = press; }

    public bool Any => Update || FixedUpdate || LateUpdate;

    static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet For(Type t) => Cache.GetOrAdd(t, static t =>
        new HookSet(Overrides(t, "Update"), Overrides(t, "FixedUpdate"), Overrides(t, "LateUpdate"),
            typeof(IColliderPressHandler).IsAssignableFrom(t)));

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
