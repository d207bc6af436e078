using System.Collections.Concurrent;
using System.Reflection;

namespace Flingfall.Engine;

/// <summary>Named operations called on behaviours by name with at most one argument; no receiver is no error.</summary>
internal static class MessageDispatcher
{
    static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> Cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    public static void Send(GameObject go, string method, object? argument, bool hasArgument)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.hooksOn) Invoke(b, method, argument, hasArgument);
    }

    public static void Invoke(Behaviour target, string method, object? argument, bool hasArgument)
    {
        var m = Resolve(target.GetType(), method, argument, hasArgument);
        if (m is null) return;
        var ps = m.GetParameters();
        object?[] args = ps.Length == 0 ? Array.Empty<object?>() : new[] { Convert(argument, ps[0].ParameterType) };
        try { m.Invoke(target, args); }
        catch (TargetInvocationException e) { target.Engine.ReportHookError(target, method, e.InnerException ?? e); }
    }

    static MethodInfo? Resolve(Type t, string method, object? argument, bool hasArgument) =>
        Cache.GetOrAdd((t, method, hasArgument), key =>
        {
            MethodInfo? withArg = null, noArg = null;
            for (var type = key.Item1; type is not null && type != typeof(object); type = type.BaseType)
                foreach (var m in type.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                    int n = m.GetParameters().Length;
                    if (n == 1) withArg ??= m;
                    else if (n == 0) noArg ??= m;
                }
            // a message with an argument may go to a method without one: a handler that needs no argument ignores it
            return key.Item3 ? withArg ?? noArg : noArg ?? withArg;
        });

    static object? Convert(object? value, Type to)
    {
        if (value is null) return to.IsValueType ? Activator.CreateInstance(to) : null;
        if (to.IsInstanceOfType(value)) return value;
        if (to.IsEnum) return Enum.ToObject(to, value);
        try { return System.Convert.ChangeType(value, to, System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception) { return to.IsValueType ? Activator.CreateInstance(to) : null; }
    }
}
