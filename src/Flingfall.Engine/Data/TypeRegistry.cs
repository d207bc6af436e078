using System.Reflection;

namespace Flingfall.Engine;

/// <summary>Component types by name for scene data, and resolvers that turn a name into an asset (clip, mesh...).</summary>
public sealed class TypeRegistry
{
    readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    readonly HashSet<string> ambiguous = new(StringComparer.Ordinal);
    readonly HashSet<Assembly> assemblies = new();
    readonly Dictionary<Type, Func<string, object?>> assetResolvers = new();

    public void AddAssembly(Assembly a)
    {
        if (!assemblies.Add(a)) return;
        foreach (var t in a.GetTypes())
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
            byName[t.FullName!] = t;
            if (byName.TryGetValue(t.Name, out var other) && other != t) ambiguous.Add(t.Name);
            else byName[t.Name] = t;
        }
    }

    public Type? FindComponent(string name, out string? problem)
    {
        problem = null;
        if (ambiguous.Contains(name)) { problem = $"component type '{name}' is ambiguous; use its full name"; return null; }
        if (byName.TryGetValue(name, out var t)) return t;
        problem = $"unknown component type '{name}'";
        return null;
    }

    /// <summary>Lets scene data name assets of a type by string, e.g. a sound by its name.</summary>
    public void RegisterAssetResolver(Type assetType, Func<string, object?> resolve) => assetResolvers[assetType] = resolve;

    public Func<string, object?>? AssetResolver(Type t)
    {
        for (var x = t; x is not null; x = x.BaseType)
            if (assetResolvers.TryGetValue(x, out var r)) return r;
        return null;
    }
}
