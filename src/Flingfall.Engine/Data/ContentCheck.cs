namespace Flingfall.Engine.Data;

/// <summary>Loads every scene of the build and every template, without running them, and lists every fault.</summary>
public static class ContentCheck
{
    public static IReadOnlyList<ContentError> Run(EngineOptions baseOptions, params System.Reflection.Assembly[] gameAssemblies)
    {
        var errors = new List<ContentError>();
        var options = new EngineOptions
        {
            ContentRoot = baseOptions.ContentRoot, InMemorySettings = true, Headless = true, Seed = 1,
        };
        using var engine = new Engine(options);
        try { engine.LoadProject(gameAssemblies); }
        catch (ContentException e) { errors.AddRange(e.Errors); return errors; }

        var projectFile = Path.Combine(options.ContentRoot, "project.json");
        for (int i = 0; i < engine.Scenes.Catalog.Count; i++)
        {
            var name = engine.Scenes.Catalog.NameAt(i);
            var source = engine.Scenes.Catalog.SourceAt(i);
            if (source is JsonSceneSource js && !File.Exists(js.File))
            {
                errors.Add(new ContentError(projectFile, "", "scenes", $"scene '{name}' has no file {js.File}"));
                continue;
            }
            var scene = new Scene(name, i);
            try { foreach (var _ in source.Build(engine, scene)) { } }
            catch (ContentException e) { errors.AddRange(e.Errors); }
            foreach (var r in scene.RootObjects.ToArray()) EngineObject.DestroyImmediate(r);
        }
        foreach (var t in engine.Templates.AvailableNames())
        {
            try { engine.Templates.Get(t); }
            catch (ContentException e) { errors.AddRange(e.Errors); }
        }
        return errors.Distinct().ToList();
    }
}
