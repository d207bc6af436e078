/*
 * Reads a scene file as a lazy sequence of progress values, doing the work between them through
 * ObjectFileBuilder. Nothing happens until the caller enumerates, and faults are thrown from
 * within that enumeration.
 */
using System.Text.Json;

namespace Flingfall.Engine.Data;

/// <summary>A scene file: {"objects": [ ... ]}. Builds one top-level object per step so background loads spread over frames.</summary>
public sealed class JsonSceneSource(string file) : ISceneSource
{
    public string File { get; } = file;

    public IEnumerable<float> Build(Engine engine, Scene scene)
    {
        // Stays open across the yields, because the builder keeps elements of this document until
        // ApplyFields is done.
        using var doc = ObjectFileBuilder.Parse(File);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException(new[] { new ContentError(File, "", "objects", "a scene file is {\"objects\": [ ... ]}") });
        foreach (var p in root.EnumerateObject())
            if (p.Name != "objects")
                throw new ContentException(new[] { new ContentError(File, "", p.Name, "unknown top-level key") });
        var builder = new ObjectFileBuilder(engine, File);
        int total = Math.Max(1, objects.GetArrayLength());
        int done = 0;
        foreach (var node in objects.EnumerateArray())
        {
            builder.CreateStructure(node, scene, asset: false);
            // With four objects the steps report 0.2, 0.4, 0.6 and 0.8; the last fifth is left for
            // the fields.
            yield return 0.8f * ++done / total;
        }
        builder.ApplyFields();
        builder.ThrowIfErrors();
        yield return 1f;
    }
}
