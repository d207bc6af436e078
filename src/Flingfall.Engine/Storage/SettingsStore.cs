using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Flingfall.Engine;

/// <summary>
/// The stored settings: 32-bit integers, floats and strings under case-sensitive keys, kept in one JSON
/// file. Writes go to a temporary file that is synced and renamed over the old one, so a crash never
/// leaves half a file. A damaged file is set aside with a timestamp and the game starts from defaults.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    bool dirty;
    float changedAt = float.NaN;

    /// <summary>The settings file, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }
    /// <summary>Where a damaged file was moved at start-up, if that happened.</summary>
    public string? SetAsidePath { get; private set; }
    public bool IsDirty => dirty;

    SettingsStore(string? path) => FilePath = path;

    public static SettingsStore InMemory() => new(null);

    /// <summary>The user's data folder: $XDG_DATA_HOME/flingfall, else ~/.local/share/flingfall, unless a folder is given.</summary>
    public static string ResolveFolder(string? dataDir)
    {
        if (!string.IsNullOrEmpty(dataDir)) return Path.GetFullPath(dataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "flingfall");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "flingfall");
    }

    public static SettingsStore Open(string folder)
    {
        var store = new SettingsStore(Path.Combine(folder, FileName));
        store.Load();
        return store;
    }

    void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip })
                as JsonObject ?? throw new JsonException("the top level is not an object");
            ReadSection(root, "ints", n => n.GetValue<int>());
            ReadSection(root, "floats", n => n.GetValue<float>());
            ReadSection(root, "strings", n => n.GetValue<string>());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            values.Clear();
            SetAside(path, e.Message);
        }
    }

    void ReadSection(JsonObject root, string name, Func<JsonNode, object> read)
    {
        if (!root.TryGetPropertyValue(name, out var node) || node is null) return;
        if (node is not JsonObject section) throw new JsonException($"'{name}' is not an object");
        foreach (var (key, v) in section)
            values[key] = v is null ? throw new JsonException($"'{name}.{key}' is null") : read(v);
    }

    void SetAside(string path, string why)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss");
        var target = $"{path}.damaged-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.damaged-{stamp}-{i}";
        try
        {
            File.Move(path, target);
            SetAsidePath = target;
            dirty = true;   // write a fresh file in its place
            Log.Warn($"settings file {path} is damaged ({why}); moved it to {target} and started with defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings file {path} is damaged ({why}) and could not be moved aside ({e.Message}); it will not be overwritten this run");
            writable = false;
        }
    }

    bool writable = true;

    public bool HasKey(string key) => values.ContainsKey(key);
    public IEnumerable<string> Keys => values.Keys;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value)) return;
        values[key] = value;
        MarkChanged();
    }

    public void DeleteKey(string key) { if (values.Remove(key)) MarkChanged(); }
    public void DeleteAll() { if (values.Count == 0) return; values.Clear(); MarkChanged(); }

    void MarkChanged() { dirty = true; changedAt = float.NaN; }

    /// <summary>Called each frame: writes the file a few seconds after the last change.</summary>
    internal void Tick(float now, float delay)
    {
        if (!dirty) return;
        if (float.IsNaN(changedAt)) { changedAt = now; return; }
        if (now - changedAt >= delay) Flush();
    }

    /// <summary>Writes the settings to disk now if anything changed.</summary>
    public void Flush()
    {
        if (!dirty || FilePath is null || !writable) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var tmp = FilePath + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(fs, ToJson(), FileFormat);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write settings to {FilePath}: {e.Message}");
        }
    }

    // Stored records are XML text: keep '<', '>', '&', quotes and characters past 127 as they are so a
    // person can read the file; control characters are still escaped, so the file stays valid JSON.
    static readonly JsonSerializerOptions FileFormat = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    JsonObject ToJson()
    {
        var ints = new JsonObject(); var floats = new JsonObject(); var strings = new JsonObject();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (v)
            {
                case int i: ints[k] = i; break;
                case float f: floats[k] = f; break;
                case string s: strings[k] = s; break;
            }
        }
        return new JsonObject { ["version"] = 1, ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
    }
}

/// <summary>Facade over the running engine's stored settings.</summary>
public static class Settings
{
    static SettingsStore S => Engine.Require().Settings;
    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Flush();
}
