using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Flingfall.Engine;
using Flingfall.Engine.Data;
using Flingfall.Game;

namespace Flingfall.LevelTool;

/// <summary>
/// Lays the gems of a scene file at build time: loads the file in a headless engine, runs every gem
/// loader (clear, then generate) and writes what each made as the loader's children in the file, so the
/// level ships with its gems and spends nothing on them at load. The loader owns its children: whatever
/// was under it in the file is replaced.
/// </summary>
public static class GemBake
{
    /// <summary>Bakes <paramref name="sceneFile"/> in place; returns the gems written.</summary>
    public static int Bake(string contentRoot, string sceneFile)
    {
        var text = File.ReadAllText(sceneFile);
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
                   ?? throw new InvalidDataException($"{sceneFile}: empty");
        var objects = root["objects"] as JsonArray ?? throw new InvalidDataException($"{sceneFile}: no \"objects\" list");

        Log.Quiet = true;
        using var engine = new Flingfall.Engine.Engine(new EngineOptions { ContentRoot = contentRoot, InMemorySettings = true, Headless = true, Seed = 1 });
        engine.LoadProject(typeof(GemsLoader).Assembly);
        engine.Scenes.Catalog.Add("GemBake", new JsonSceneSource(sceneFile));
        engine.MakeCurrent();
        engine.Scenes.LoadNow(engine.Scenes.Catalog.IndexOf("GemBake"));

        int written = 0;
        foreach (var loader in EngineObject.FindSceneComponents<GemsLoader>())
        {
            var names = PathOf(loader.GameObject);
            var node = FindNode(objects, names)
                       ?? throw new InvalidDataException($"{sceneFile}: gem loader '{string.Join("/", names)}' is not an object of this file (a loader inside a template cannot be baked)");
            var template = TemplateName(node)
                           ?? throw new InvalidDataException($"{sceneFile}: gem loader '{string.Join("/", names)}' must name its gem as a template ({{\"template\": ...}})");
            loader.Clear();
            written += loader.Generate();
            node["children"] = ChildrenOf(loader.Transform, template);
        }

        // keep the file's leading comment (who wrote it, what to edit instead)
        int brace = text.IndexOf('{');
        var header = brace > 0 ? text[..brace] : "";
        var json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, IndentSize = 1 });
        File.WriteAllText(sceneFile, header + json + "\n");
        return written;
    }

    static List<string> PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Insert(0, t.Name);
        return names;
    }

    static JsonObject? FindNode(JsonArray list, List<string> names)
    {
        JsonObject? found = null;
        var level = list;
        foreach (var name in names)
        {
            found = level.OfType<JsonObject>().FirstOrDefault(o => (string?)o["name"] == name && o["template"] is null);
            if (found is null) return null;
            level = found["children"] as JsonArray ?? new JsonArray();
        }
        return found;
    }

    static string? TemplateName(JsonObject loaderNode) =>
        (loaderNode["components"] as JsonArray)?.OfType<JsonObject>()
            .Where(c => (string?)c["type"] is "GemsLoader" or "Flingfall.Game.GemsLoader")
            .Select(c => (string?)c["gemTemplate"]?["template"]).FirstOrDefault(n => n is not null);

    static JsonArray ChildrenOf(Transform parent, string template)
    {
        var list = new JsonArray();
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var t = parent.GetChild(i);
            if (t.Name == GemsLoader.BonusGemsName)
                list.Add(new JsonObject { ["name"] = t.Name, ["children"] = ChildrenOf(t, template) });
            else
                list.Add(new JsonObject { ["name"] = t.Name, ["template"] = template, ["position"] = Vector(t.LocalPosition) });
        }
        return list;
    }

    static JsonArray Vector(System.Numerics.Vector3 v) =>
        new(R(v.X), R(v.Y), R(v.Z));

    static JsonNode R(float x) => JsonValue.Create(Math.Round((double)x, 3))!;
}
