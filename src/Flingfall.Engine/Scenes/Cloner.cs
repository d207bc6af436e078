/*
 * Copies a hierarchy in two passes. CopyStructure first builds the objects and blank components,
 * recording each original and its copy in a map; CopyFields then fills the components through
 * FieldSchema, with CopyValue looking references up in that finished map. With a single pass, a
 * field naming a later child would keep pointing at the original. CloneDetached stops there, with
 * no scene and no hooks run, while Clone goes on to place, parent and activate the result.
 */
using System.Collections;
using System.Numerics;

namespace Flingfall.Engine;

/// <summary>
/// Deep copy of an object hierarchy and its components. References to objects and components inside
/// the copied hierarchy point at the copies; references outside it are kept.
/// </summary>
internal static class Cloner
{
    public static T Clone<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new InvalidOperationException($"cannot clone destroyed {original}");
        // Cloning a component copies its whole object and everything below it, since a component
        // needs an owner.
        var sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"cannot clone {original.GetType().Name}"),
        };
        var engine = Engine.Current ?? sourceRoot.Engine;
        var copyRoot = CloneDetached(engine, sourceRoot, out var map);

        var t = copyRoot.Transform;
        var src = sourceRoot.Transform;
        if (position is null)
        {
            // without a pose the copy keeps the original's local pose under its new parent
            t.SetLocalPositionAndRotation(src.LocalPosition, src.LocalRotation);
        }
        t.LocalScale = src.LocalScale;

        // A parent decides the scene; the active scene is used only when there is none.
        var scene = parent?.GameObject.Scene ?? engine.Scenes.ActiveScene;
        if (parent is not null) t.AttachInternal(parent);
        engine.Scenes.MoveToScene(copyRoot, scene);
        // This pose is in world space, so it is set after the parent is attached. A missing
        // rotation becomes identity.
        if (position is not null) t.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
        // Hooks can first run here, so Awake and OnEnable see copied fields and the final pose.
        copyRoot.RefreshActive();
        // The caller gets the counterpart of what was passed in: a component yields the same
        // component on the copy, not its object.
        return (T)map[original];
    }

    /// <summary>A copy that belongs to no scene and has run no hooks yet.</summary>
    public static GameObject CloneDetached(Engine engine, GameObject source, out Dictionary<EngineObject, EngineObject> map)
    {
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CopyStructure(engine, source, map);
        foreach (var (from, to) in map)
            if (from is Component fc && fc is not Transform) CopyFields(fc, (Component)to, map);
        return root;
    }

    static GameObject CopyStructure(Engine engine, GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new GameObject(engine, src.Name, null) { Tag = src.Tag, Layer = src.Layer };
        // The copy has no scene and is already inactive, so this changes only its own flag and
        // runs no hook.
        if (!src.ActiveSelf) copy.SetActive(false);
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        foreach (var c in src.components)
        {
            // The GameObject constructor has already made the copy's transform, which is mapped
            // above.
            if (c is Transform || c.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AttachNew(nc, activate: false);
            map[c] = nc;
        }
        foreach (var child in src.Transform.children)
        {
            var cc = CopyStructure(engine, child.GameObject, map);
            cc.Transform.AttachInternal(copy.Transform);
            cc.Transform.SetLocalPositionAndRotation(child.LocalPosition, child.LocalRotation);
            cc.Transform.LocalScale = child.LocalScale;
        }
        return copy;
    }

    /// <summary>
    /// Only schema fields are copied, so a Behaviour's enabled flag carries over while runtime
    /// state such as awoken starts fresh.
    /// </summary>
    public static void CopyFields(object from, object to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldSchema.For(from.GetType()).Fields)
            f.SetValue(to, CopyValue(f.GetValue(from), map));
    }

    static object? CopyValue(object? v, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case string: return v;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                // Arrays of higher rank are copied shallowly, so references in them are not
                // remapped.
                if (arr.Rank != 1) return arr.Clone();
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The count is passed as capacity; the new list starts empty and Add fills it.
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
        }
        var type = v.GetType();
        if (type.IsValueType) return v;
        if (FieldSchema.IsDeepCopied(type))
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            CopyFields(v, copy, map);
            return copy;
        }
        return v;   // shared assets (clips, meshes, delegates) stay shared
    }
}
