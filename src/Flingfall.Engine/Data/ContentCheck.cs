/*
 * Checks content by driving the same loaders a real run uses, inside a throwaway engine, and
 * gathering the faults they throw. The project is read first, because its catalog says which
 * scenes exist; scenes, templates and animations follow. One shared list collects the faults, and
 * a faulty file does not keep the next from being checked.
 */
namespace Flingfall.Engine.Data;

/// <summary>
/// Loads every scene of the build, every template and every animation file, without running them, and
/// lists every fault. Whatever goes wrong is a fault of the file it came from, never a stack trace.
/// </summary>
public static class ContentCheck
{
    public static IReadOnlyList<ContentError> Run(EngineOptions baseOptions, params System.Reflection.Assembly[] gameAssemblies)
    {
        var errors = new List<ContentError>();
        // Only the content root is taken from the caller; the other settings are fixed here, so
        // the check does not depend on them.
        var options = new EngineOptions
        {
            ContentRoot = baseOptions.ContentRoot, InMemorySettings = true, Headless = true, Seed = 1,
        };
        using var engine = new Engine(options);
        // Without a readable project there is no catalog to walk, so its faults are the whole
        // result.
        try { engine.LoadProject(gameAssemblies); }
        catch (ContentException e) { errors.AddRange(e.Errors); return errors; }

        var projectFile = Path.Combine(options.ContentRoot, "project.json");
        for (int i = 0; i < engine.Scenes.Catalog.Count; i++)
        {
            var name = engine.Scenes.Catalog.NameAt(i);
            var source = engine.Scenes.Catalog.SourceAt(i);
            if (source is JsonSceneSource js && !File.Exists(js.File))
            {
                // The fault is charged to project.json, which lists the scene.
                errors.Add(new ContentError(projectFile, "", "scenes", $"scene '{name}' has no file {js.File}"));
                continue;
            }
            var scene = new Scene(name, i);
            // Build is lazy: the objects are made only while its steps are being enumerated.
            try { foreach (var _ in source.Build(engine, scene)) { } }
            catch (ContentException e) { errors.AddRange(e.Errors); }
            catch (Exception e) { errors.Add(new ContentError(source is JsonSceneSource f ? f.File : projectFile, "", "", $"scene '{name}' cannot be built: {e.Message}")); }
            // The loop runs over a copy, since destroying a root may change RootObjects.
            foreach (var r in scene.RootObjects.ToArray()) EngineObject.DestroyImmediate(r);
        }
        foreach (var t in engine.Templates.AvailableNames())
        {
            try { engine.Templates.Get(t); }
            catch (ContentException e) { errors.AddRange(e.Errors); }
        }
        CheckAnimations(engine, errors);
        // A faulty template is not cached, so each scene using it reports its faults again;
        // ContentError compares by value, which lets Distinct drop the repeats.
        return errors.Distinct().ToList();
    }

    /// <summary>Every file of animations/: a controller ({"controller": ...}) or a clip set ({"clips": [...]}).</summary>
    static void CheckAnimations(Engine engine, List<ContentError> errors)
    {
        var library = AnimationLibrary.Of(engine);
        if (!Directory.Exists(library.FolderPath)) return;
        foreach (var file in Directory.GetFiles(library.FolderPath, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            try
            {
                bool controller;
                // The document is closed before the library loads the file; a top-level
                // "controller" key alone decides which loader gets it.
                using (var doc = ObjectFileBuilder.Parse(file)) controller = doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && doc.RootElement.TryGetProperty("controller", out _);
                if (controller) library.GetController(name); else library.GetClipSet(name);
            }
            catch (ContentException e) { errors.AddRange(e.Errors); }
        }
    }
}
