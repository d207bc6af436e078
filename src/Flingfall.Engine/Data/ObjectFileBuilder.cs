/*
 * Turns JSON object entries into live objects in two passes. The caller runs CreateStructure for
 * each top-level entry, then ApplyFields once, then ThrowIfErrors, keeping the JsonDocument open
 * until the fields are applied. The first pass fills the lists of built objects and components and
 * the path index; the second walks those lists and resolves references through the index. Faults
 * are added to a shared list rather than thrown, so one load can report many of them.
 */
using System.Numerics;
using System.Text.Json;

namespace Flingfall.Engine.Data;

/// <summary>
/// Builds the objects of one scene or template file. First every object and component is created, so
/// that references by path can point anywhere in the file; then fields and poses are set. Every fault is
/// collected with its file, object path and field, and a file with faults builds nothing.
/// </summary>
internal sealed class ObjectFileBuilder
{
    static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
        { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template" };
    static readonly HashSet<string> ComponentMeta = new(StringComparer.Ordinal) { "type" };

    readonly Engine engine;
    readonly string file;
    readonly List<ContentError> errors = new();
    /// <summary>
    /// The elements are views into the caller's JsonDocument and cannot be read once it is
    /// disposed.
    /// </summary>
    readonly List<(JsonElement Node, GameObject Go, string Path)> built = new();
    readonly List<(JsonElement Node, Component Component, string Path)> components = new();
    /// <summary>
    /// Full path from the top-level object, such as "A/B"; when two objects share a path, the first
    /// one indexed keeps it.
    /// </summary>
    readonly Dictionary<string, GameObject> paths = new(StringComparer.Ordinal);
    readonly List<GameObject> roots = new();
    readonly ValueReader reader;

    public ObjectFileBuilder(Engine engine, string file)
    {
        this.engine = engine;
        this.file = file;
        // The lookup runs only when a reference is read, by which time the index is filled;
        // "/A/B/" and "A/B" find the same object, and an unknown path gives null.
        reader = new ValueReader(engine, p => paths.GetValueOrDefault(p.Trim('/')));
    }

    public IReadOnlyList<ContentError> Errors => errors;
    public IReadOnlyList<GameObject> Roots => roots;

    void Error(string path, string field, string message) => errors.Add(new ContentError(file, path, field, message));

    /// <summary>
    /// The caller owns the returned document and must dispose it. Read failures and bad JSON both
    /// come out as a ContentException naming the file.
    /// </summary>
    public static JsonDocument Parse(string file)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(new[] { new ContentError(file, "", "", $"cannot read: {e.Message}") });
        }
        try { return JsonDocument.Parse(text, JsonReading.Options); }
        catch (JsonException e) { throw new ContentException(new[] { new ContentError(file, "", "", $"not valid JSON: {e.Message}") }); }
    }

    /// <summary>Pass one for a top-level object: creates it and everything below it.</summary>
    public GameObject? CreateStructure(JsonElement node, Scene? scene, bool asset)
    {
        var go = Create(node, null, scene, asset, "");
        if (go is not null)
        {
            roots.Add(go);
            // children belong to the scene too, or detaching one (SetParent(null)) would drop it out of it
            if (scene is not null) SetSceneBelow(go, scene);
        }
        return go;
    }

    static void SetSceneBelow(GameObject go, Scene scene)
    {
        foreach (var c in go.Transform.children)
        {
            c.GameObject.scene = scene;
            SetSceneBelow(c.GameObject, scene);
        }
    }

    /// <summary>
    /// Creates one entry and recurses into its children. Null means the entry was refused and its
    /// fault recorded; anything less serious is recorded and the object is still made, so that its
    /// other faults show up too.
    /// </summary>
    GameObject? Create(JsonElement node, Transform? parent, Scene? scene, bool asset, string parentPath)
    {
        if (node.ValueKind != JsonValueKind.Object) { Error(parentPath, "", "an object entry must be a JSON object"); return null; }
        string name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        GameObject go;
        if (node.TryGetProperty("template", out var tpl))
        {
            if (tpl.ValueKind != JsonValueKind.String) { Error(parentPath.Length == 0 ? name : parentPath + "/" + name, "template", $"expected the name of a template, found {tpl.ValueKind.ToString().ToLowerInvariant()} '{tpl}'"); return null; }
            var tname = tpl.GetString()!;
            GameObject source;
            // This may load another file with a builder of its own, so the faults copied here name
            // the template's file, not this one.
            try { source = engine.Templates.Get(tname); }
            catch (ContentException ce) { errors.AddRange(ce.Errors); return null; }
            // The entry's overrides go to a clone, so the shared template stays as it was loaded.
            go = Cloner.CloneDetached(engine, source, out _);
            if (name.Length > 0) go.Name = name;
            go.isAsset = asset;
        }
        else
        {
            if (name.Length == 0) { Error(parentPath, "name", "every object needs a name"); name = "?"; }
            go = new GameObject(engine, name, null, asset);
        }
        // Uses the object's own name, because a template instance may have none in this file.
        var path = parentPath.Length == 0 ? go.Name : parentPath + "/" + go.Name;
        if (parent is not null) go.Transform.AttachInternal(parent);
        else if (scene is not null) { scene.AddRoot(go); go.scene = scene; }
        foreach (var p in node.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name)) Error(path, p.Name, $"unknown object key (known: {string.Join(", ", ObjectKeys)})");
        built.Add((node, go, path));
        // Must come before the children below are made: parts brought by the template are indexed
        // first and win over a child of the same name.
        IndexPaths(go, parentPath);

        if (node.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) Error(path, "components", "must be an array");
            else
            {
                // Holds the components already claimed by an entry of this object, so two entries
                // of one type reach two components instead of both writing to the first.
                var matched = new HashSet<Component>();
                foreach (var c in comps.EnumerateArray()) CreateComponent(c, go, path, matched);
            }
        }
        if (node.TryGetProperty("children", out var children))
        {
            // Children are created without a scene, or they would become scene roots;
            // CreateStructure sets their scene afterwards.
            if (children.ValueKind != JsonValueKind.Array) Error(path, "children", "must be an array");
            else foreach (var c in children.EnumerateArray()) Create(c, go.Transform, null, asset, path);
        }
        return go;
    }

    void IndexPaths(GameObject go, string parentPath)
    {
        var path = parentPath.Length == 0 ? go.Name : parentPath + "/" + go.Name;
        paths.TryAdd(path, go);
        foreach (var c in go.Transform.children) IndexPaths(c.GameObject, path);
    }

    void CreateComponent(JsonElement c, GameObject go, string path, HashSet<Component> matched)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
        {
            Error(path, "components", "each component needs a \"type\"");
            return;
        }
        var type = engine.Types.FindComponent(typeEl.GetString()!, out var problem);
        if (type is null) { Error(path, "components", problem!); return; }
        // Every object already has a transform, and its pose has keys of its own.
        if (type == typeof(Transform)) { Error(path, "components", "the transform is set by position, rotation and scale"); return; }
        // on a template instance an entry of a type it already has overrides that component
        Component? comp = null;
        // The type must match exactly; a component of a derived type is not overridden.
        foreach (var existing in go.components)
            if (existing.GetType() == type && !matched.Contains(existing)) { comp = existing; break; }
        if (comp is null)
        {
            // Accepts non-public constructors too. An exception from the constructor arrives
            // wrapped, so the inner message is the useful one.
            try { comp = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
            catch (Exception e) { Error(path, "components", $"cannot create {type.Name}: {e.InnerException?.Message ?? e.Message}"); return; }
            // Not activated here, because its fields are still unset until ApplyFields.
            go.AttachNew(comp, activate: false);
        }
        matched.Add(comp);
        components.Add((c, comp, path));
    }

    /// <summary>Pass two: poses, flags and component fields, now that every path resolves.</summary>
    public void ApplyFields()
    {
        foreach (var (node, go, path) in built)
        {
            foreach (var p in node.EnumerateObject())
            {
                try
                {
                    // Keys without a case were either used in the first pass or already reported
                    // there as unknown.
                    switch (p.Name)
                    {
                        case "tag": go.Tag = p.Value.GetString() ?? "Untagged"; break;
                        case "layer":
                            // A layer is given by number or by name; an unknown name becomes -1
                            // and fails the range test below.
                            int layer = p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetInt32() : engine.Project.LayerIndex(p.Value.GetString() ?? "");
                            if (layer < 0 || layer > 31) throw new ValueException($"unknown layer '{p.Value}'");
                            go.Layer = layer;
                            break;
                        case "active":
                            if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ValueException("expected true or false");
                            go.SetActive(p.Value.GetBoolean());
                            break;
                        case "position": go.Transform.LocalPosition = (Vector3)reader.Read(p.Value, typeof(Vector3))!; break;
                        case "rotation": go.Transform.LocalRotation = ValueReader.ReadRotation(p.Value); break;
                        case "scale": go.Transform.LocalScale = (Vector3)reader.Read(p.Value, typeof(Vector3))!; break;
                    }
                }
                catch (Exception e) when (e is ValueException or InvalidOperationException or FormatException)
                {
                    // The catch sits inside the loop over keys, so one bad value does not hide the
                    // others. A value of the wrong JSON kind lands here as
                    // InvalidOperationException, and a number such as 2.5 for the layer as
                    // FormatException.
                    Error(path, p.Name, e.Message);
                }
            }
        }
        foreach (var (node, comp, path) in components)
        {
            var typeName = comp.GetType().Name;
            // The "type" key is passed as one to leave out, since it picked the component and is
            // not a field.
            reader.ReadFieldsInto(node, comp, ComponentMeta, (field, message) => Error(path, $"{typeName}.{field}", message));
        }
        // Runs last, since a rule may look at fields of other objects in the file.
        foreach (var root in roots) CheckRules(root, root.Name);
    }

    /// <summary>Every component of the file, template parts included, that has rules of its own.</summary>
    void CheckRules(GameObject go, string path)
    {
        foreach (var comp in go.components)
        {
            if (comp is not IContentRules rules) continue;
            var typeName = comp.GetType().Name;
            rules.CheckContent(new ContentFaults((field, message) => Error(path, $"{typeName}.{field}", message)));
        }
        // Follows the live hierarchy rather than the JSON, which is how parts that came with a
        // template are reached.
        foreach (var c in go.Transform.children) CheckRules(c.GameObject, path + "/" + c.GameObject.Name);
    }

    /// <summary>Throws the collected faults, after removing what was built.</summary>
    public void ThrowIfErrors()
    {
        if (errors.Count == 0) return;
        // Objects joined the scene as they were created, so they have to be removed before the
        // faults are thrown.
        foreach (var r in roots) engine.Destruction.DestroyNow(r);
        throw new ContentException(errors.ToArray());
    }
}
