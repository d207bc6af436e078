/*
 * Loads templates on demand and keeps one shared object for each name. Get answers from the cache
 * or builds the file through ObjectFileBuilder, which calls Get again for templates nested inside
 * it. The cache and the set of names being loaded together allow a template to refer to itself but
 * not to contain itself.
 */
using System.Text.Json;

namespace Flingfall.Engine;

/// <summary>
/// Templates (characters, targets, panels...) loaded from Content/templates/NAME.json on first use. A
/// template is an inactive object outside every scene; clone it to use it.
/// </summary>
public sealed class TemplateLibrary
{
    readonly Engine engine;
    readonly Dictionary<string, GameObject> loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// Names whose files are being built at this moment, somewhere up the call chain.
    /// </summary>
    readonly HashSet<string> loading = new(StringComparer.Ordinal);

    internal TemplateLibrary(Engine engine) => this.engine = engine;

    public string FolderPath => Path.Combine(engine.Options.ContentRoot, "templates");

    public IEnumerable<string> AvailableNames() =>
        Directory.Exists(FolderPath)
            ? Directory.EnumerateFiles(FolderPath, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal)
            : Enumerable.Empty<string>();

    /// <summary>Registers a template made in code (tests and tools).</summary>
    public void Add(string name, GameObject template)
    {
        // An existing template of the same name is replaced.
        template.isAsset = true;
        template.RefreshActive();
        loaded[name] = template;
    }

    public GameObject Get(string name)
    {
        // Checked before the name rules, so a template added in code may have a name that no file
        // could.
        if (loaded.TryGetValue(name, out var t)) return t;
        var file = Path.Combine(FolderPath, name + ".json");
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains(".."))
            throw new ContentException(new[] { new ContentError(file, "", "template", $"'{name}' is not a template name") });
        if (!File.Exists(file))
            throw new ContentException(new[] { new ContentError(file, "", "template", $"no template named '{name}'") });
        // If A holds an instance of B and B one of A, the inner Get("A") finds the name still here
        // and fails instead of recursing forever.
        if (!loading.Add(name))
            throw new ContentException(new[] { new ContentError(file, "", "template", $"template '{name}' contains itself") });
        try
        {
            using var doc = Data.ObjectFileBuilder.Parse(file);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("object", out var obj))
                throw new ContentException(new[] { new ContentError(file, "", "object", "a template file is {\"object\": { ... }}") });
            var builder = new Data.ObjectFileBuilder(engine, file);
            var go = builder.CreateStructure(obj, null, asset: true);
            if (go is not null) loaded[name] = go;   // so references to itself resolve
            builder.ApplyFields();
            // A faulty template must leave the cache, or the next Get would return an object that
            // ThrowIfErrors has destroyed.
            if (builder.Errors.Count > 0) loaded.Remove(name);
            builder.ThrowIfErrors();
            // Not null here: a refused entry records a fault, and ThrowIfErrors has then already
            // thrown.
            return go!;
        }
        finally { loading.Remove(name); }
    }
}
