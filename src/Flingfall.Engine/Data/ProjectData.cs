/*
 * Holds the scene order, the 32 layer names and the collision matrix, and reads them from
 * project.json. Load starts from the defaults and overwrites what the file mentions, so a missing
 * key keeps its default. It gathers faults and throws them together at the end, and a project with
 * faults is not returned. Layers offers the same names, and masks made from them, for the running
 * engine.
 */
using System.Text.Json;

namespace Flingfall.Engine;

/// <summary>Project-wide data from Content/project.json: the build order, named layers and which layers collide.</summary>
public sealed class ProjectData
{
    /// <summary>
    /// Indexed by layer number; an unnamed layer stays null, which LayerName turns into an empty
    /// string.
    /// </summary>
    readonly string[] layerNames = new string[32];
    /// <summary>
    /// Bit b of collides[a] says whether a and b touch; SetLayersCollide writes both directions, so
    /// the matrix stays symmetric.
    /// </summary>
    readonly uint[] collides = new uint[32];

    public IReadOnlyList<string> Scenes { get; private set; } = Array.Empty<string>();

    /// <summary>Defaults (one layer, everything collides); a fresh copy each time, since engines may change theirs.</summary>
    public static ProjectData Empty => Default();

    static ProjectData Default()
    {
        var p = new ProjectData();
        p.layerNames[0] = "Default";
        for (int i = 0; i < 32; i++) p.collides[i] = uint.MaxValue;
        return p;
    }

    /// <summary>
    /// The cast turns a negative number into a huge one, so a single comparison covers both ends of
    /// the range.
    /// </summary>
    public string LayerName(int layer) => (uint)layer < 32 ? layerNames[layer] ?? "" : "";

    /// <summary>
    /// Names are compared with case; the lowest matching number wins, and -1 means there is none.
    /// </summary>
    public int LayerIndex(string name)
    {
        for (int i = 0; i < 32; i++) if (layerNames[i] == name) return i;
        return -1;
    }

    /// <summary>Whether colliders on these two layers touch each other.</summary>
    public bool LayersCollide(int a, int b) => (uint)a < 32 && (uint)b < 32 && (collides[a] & (1u << b)) != 0;

    /// <summary>
    /// Both layers must be in 0..31. Turning off 2 and 5 clears bit 5 of collides[2] and bit 2 of
    /// collides[5].
    /// </summary>
    public void SetLayersCollide(int a, int b, bool value)
    {
        if (value) { collides[a] |= 1u << b; collides[b] |= 1u << a; }
        else { collides[a] &= ~(1u << b); collides[b] &= ~(1u << a); }
    }

    public static ProjectData Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, "project.json");
        if (!File.Exists(path)) throw new ContentException(new[] { new ContentError(path, "", "", "project file is missing") });
        var errors = new List<ContentError>();
        var p = Default();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), Data.JsonReading.Options);
            var root = doc.RootElement;
            if (root.TryGetProperty("scenes", out var scenes))
            {
                var names = new List<string>();
                int at = 0;
                foreach (var e in scenes.EnumerateArray())
                {
                    // The position in the array is counted from 0, so the first entry is reported
                    // as "[0]".
                    string where = $"[{at++}]";
                    if (e.ValueKind != JsonValueKind.String || e.GetString() is not { Length: > 0 } name)
                        errors.Add(new ContentError(path, "scenes", where, $"a scene is named by a string, found '{e}'"));
                    else if (names.Contains(name))
                        errors.Add(new ContentError(path, "scenes", where, $"scene '{name}' is listed twice (its build index would be ambiguous)"));
                    else names.Add(name);
                }
                p.Scenes = names.ToArray();
            }
            // Must be read before ignoreCollisions, which looks its layers up by these names.
            if (root.TryGetProperty("layers", out var layers))
                foreach (var l in layers.EnumerateObject())
                {
                    int i = l.Value.GetInt32();
                    if ((uint)i >= 32) errors.Add(new ContentError(path, "layers", l.Name, $"layer number {i} is outside 0..31"));
                    else p.layerNames[i] = l.Name;
                }
            if (root.TryGetProperty("ignoreCollisions", out var ignore))
                foreach (var pair in ignore.EnumerateArray())
                {
                    var a = p.LayerIndex(pair[0].GetString() ?? "");
                    var b = p.LayerIndex(pair[1].GetString() ?? "");
                    if (a < 0 || b < 0) errors.Add(new ContentError(path, "ignoreCollisions", pair.ToString(), "unknown layer"));
                    else p.SetLayersCollide(a, b, false);
                }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException or IndexOutOfRangeException)
        {
            // A value of the wrong shape, or a pair with fewer than two names, ends the reading
            // here; faults found earlier are kept and reported with it.
            errors.Add(new ContentError(path, "", "", e.Message));
        }
        if (errors.Count > 0) throw new ContentException(errors);
        return p;
    }
}

/// <summary>Facade for layer names and masks of the running engine's project.</summary>
public static class Layers
{
    public static int NameToLayer(string name) => Engine.Require().Project.LayerIndex(name);
    public static string LayerToName(int layer) => Engine.Require().Project.LayerName(layer);

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        // Unknown names are skipped without a fault. Layers 0 and 3 give 1 | 8 = 9.
        foreach (var n in names) { int i = NameToLayer(n); if (i >= 0) mask |= 1 << i; }
        return mask;
    }

    /// <summary>
    /// All 32 bits set, which is -1 as an int.
    /// </summary>
    public const int Everything = ~0;
}
