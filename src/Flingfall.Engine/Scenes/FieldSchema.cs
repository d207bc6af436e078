using System.Collections.Concurrent;
using System.Reflection;

namespace Flingfall.Engine;

/// <summary>
/// The data fields of a component type: public instance fields and [DataField] private ones, base
/// types first. Scene files set them by name and cloning copies them.
/// </summary>
public sealed class FieldSchema
{
    static readonly ConcurrentDictionary<Type, FieldSchema> Cache = new();

    readonly Dictionary<string, FieldInfo> byName;
    public IReadOnlyList<FieldInfo> Fields { get; }

    FieldSchema(List<FieldInfo> fields)
    {
        Fields = fields;
        byName = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in fields) byName.TryAdd(f.Name, f);
    }

    public FieldInfo? Find(string name) => byName.GetValueOrDefault(name);

    public static FieldSchema For(Type type) => Cache.GetOrAdd(type, static t => new FieldSchema(Collect(t)));

    static List<FieldInfo> Collect(Type t)
    {
        var chain = new List<Type>();
        for (var x = t; x is not null && x != typeof(object) && x != typeof(EngineObject); x = x.BaseType) chain.Add(x);
        chain.Reverse();
        var list = new List<FieldInfo>();
        foreach (var type in chain)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NotDataFieldAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(DataFieldAttribute))) list.Add(f);
            }
        return list;
    }

    /// <summary>Types whose values are copied field by field when cloned ([Serializable] classes).</summary>
    public static bool IsDeepCopied(Type t) => t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && !typeof(EngineObject).IsAssignableFrom(t) && t != typeof(string);
}
