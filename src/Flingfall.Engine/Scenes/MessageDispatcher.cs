using System.Collections.Concurrent;
using System.Reflection;

namespace Flingfall.Engine;

/// <summary>Named operations called on behaviours by name with at most one argument; no receiver is no error.</summary>
internal static class MessageDispatcher
{
    /// <summary>A resolved handler and the type of its one parameter (null: it takes none), looked up once per type.</summary>
    sealed record Handler(MethodInfo Method, Type? Parameter);

    static readonly ConcurrentDictionary<(Type, string, bool), Handler?> Cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    public static void Send(GameObject go, string method, object? argument, bool hasArgument)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.hooksOn) Invoke(b, method, argument, hasArgument);
    }

    /// <summary>Finds the object's handlers of a message ahead of its first sending (finding them allocates).</summary>
    public static void Prepare(GameObject go, string method)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) { Resolve(b.GetType(), method, false); Resolve(b.GetType(), method, true); }
    }

    public static void Invoke(Behaviour target, string method, object? argument, bool hasArgument)
    {
        var h = Resolve(target.GetType(), method, hasArgument);
        if (h is null) return;
        object?[] args = Array.Empty<object?>();
        if (h.Parameter is { } parameter)
        {
            // one argument array per thread: the call copies it in, so a message sent every frame (a HUD's
            // clock) makes no garbage, and a message sent from inside a handler cannot spoil the outer one
            args = oneArgument ??= new object?[1];
            args[0] = Convert(argument, parameter);
        }
        try { h.Method.Invoke(target, args); }
        catch (TargetInvocationException e) { target.Engine.ReportHookError(target, method, e.InnerException ?? e); }
        finally { if (args.Length > 0) args[0] = null; }
    }

    [ThreadStatic] static object?[]? oneArgument;

    static Handler? Resolve(Type t, string method, bool hasArgument) =>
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
            var chosen = key.Item3 ? withArg ?? noArg : noArg ?? withArg;
            return chosen is null ? null : new Handler(chosen, chosen == withArg ? chosen.GetParameters()[0].ParameterType : null);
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
