using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Flingfall.Engine;

/// <summary>
/// The stored settings: 32-bit integers, floats and strings under case-sensitive keys, kept in one JSON
/// file. Writes go to a temporary file that is synced and renamed over the old one (through a link to
/// the file it names), so a crash never leaves half a file. What cannot be read is never lost: a file
/// that is not settings at all is set aside whole and the game starts from defaults; single values of the
/// wrong kind are dropped, logged, and the original is kept aside; what a newer version wrote and this one
/// does not understand is written back as it was. A save that fails is retried now and then, not every
/// frame, and <see cref="SaveProblem"/> says why until one succeeds.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    /// <summary>The file layout this version writes.</summary>
    public const int FormatVersion = 1;

    const float FirstRetrySeconds = 5f;
    const float LongestRetrySeconds = 60f;
    static readonly string[] Sections = ["ints", "floats", "strings"];

    // a value as its own kind, not boxed: storing a changed count (gems at a level's end) makes no garbage.
    // A text may come from a source that makes it only when it is read or written out (Text null until then).
    readonly record struct Stored(char Kind, int Int, float Float, string? Text, IStoredText? Source = null)
    {
        public static Stored Of(object value) => value switch
        {
            int i => new('i', i, 0, null),
            float f => new('f', 0, f, null),
            _ => new('s', 0, 0, (string)value),
        };
    }

    readonly Dictionary<string, Stored> values = new(StringComparer.Ordinal);
    // what a newer version wrote that this one cannot read, written back untouched: whole sections, and
    // entries of our own sections in a form we do not know
    readonly Dictionary<string, JsonNode?> keptSections = new(StringComparer.Ordinal);
    readonly Dictionary<string, Dictionary<string, JsonNode?>> keptEntries = new(StringComparer.Ordinal);
    int fileVersion = FormatVersion;
    bool dirty;
    float changedAt = float.NaN;
    bool writable = true;
    float lastTick;
    float retryAt;
    float retryDelay;

    /// <summary>The settings file, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }
    /// <summary>Where the original file was kept aside at start-up because (some of) it could not be read.</summary>
    public string? SetAsidePath { get; private set; }
    /// <summary>The values that could not be read at start-up ("ints.gems: ..."), dropped and logged.</summary>
    public IReadOnlyList<string> DamagedValues => damaged;
    /// <summary>Why the last save failed, or null while saving works.</summary>
    public string? SaveProblem { get; private set; }
    public bool IsDirty => dirty;

    readonly List<string> damaged = new();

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

    /// <summary>
    /// Whether <paramref name="folder"/> can hold the settings: it is (or can be made) a folder in which a file
    /// can be created. Null when it can, else the reason.
    /// </summary>
    public static string? CheckFolder(string folder)
    {
        try
        {
            if (File.Exists(folder)) return "it is a file, not a folder";
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".{FileName}.probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    public static SettingsStore Open(string folder)
    {
        var store = new SettingsStore(Path.Combine(folder, FileName));
        store.Load();
        return store;
    }

    // ---- reading ----

    void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // unreadable now is not damaged: leave it alone and do not write over it
            Log.Error($"settings file {path} could not be read ({e.Message}); starting from defaults, and it will not be overwritten this run");
            writable = false;
            return;
        }

        bool newer;
        try
        {
            var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip })
                as JsonObject ?? throw new JsonException("the top level is not an object");
            newer = ReadRoot(root);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // not settings at all (or a name twice, which the parser only finds while reading)
            values.Clear(); keptSections.Clear(); keptEntries.Clear(); damaged.Clear();
            fileVersion = FormatVersion;
            writable = true;
            KeepAside(path, $"is damaged ({e.Message})", "started with defaults");
            return;
        }

        if (newer && writable)
            Log.Warn($"settings file {path} was written by a newer version (format {fileVersion}); what this version does not understand is kept and written back as it is");
        if (damaged.Count > 0)
            KeepAside(path, $"has values that cannot be read: {string.Join("; ", damaged)}", "kept every other value");
    }

    /// <summary>Reads the values of every section; true when the file comes from a newer version.</summary>
    bool ReadRoot(JsonObject root)
    {
        if (root.TryGetPropertyValue("version", out var versionNode))
        {
            if (versionNode is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out int version) && version >= 1) fileVersion = version;
            else damaged.Add($"version: {Show(versionNode)} is not a format number");
        }
        bool newer = fileVersion > FormatVersion;

        foreach (var (name, node) in root)
        {
            if (name == "version") continue;
            if (Array.IndexOf(Sections, name) < 0) { keptSections[name] = node?.DeepClone(); continue; }
            if (node is not JsonObject section)
            {
                if (!newer) { damaged.Add($"{name}: {Show(node)} is not a group of values"); continue; }
                // a newer layout of one of our own sections: nothing to merge our values into
                Log.Error($"settings file {FilePath} was written by a newer version (format {fileVersion}) whose '{name}' this version cannot read; playing on, but the file will not be overwritten this run");
                writable = false;
                continue;
            }
            foreach (var (key, entry) in section)
            {
                var value = Read(name, entry, out string? why);
                if (value is not null) { values[key] = Stored.Of(value); continue; }
                if (newer) Kept(name)[key] = entry?.DeepClone();
                else damaged.Add($"{name}.{key}: {Show(entry)} {why}");
            }
        }
        return newer;
    }

    /// <summary>A value of the section's kind, or null with the reason.</summary>
    static object? Read(string section, JsonNode? entry, out string? why)
    {
        why = null;
        if (entry is JsonValue v)
        {
            switch (section)
            {
                case "ints":
                    if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out int i)) return i;
                    why = "is not a whole number from -2147483648 to 2147483647";
                    return null;
                case "floats":
                    // read wide: a number past the float range would otherwise arrive as infinity
                    if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out double d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
                        return (float)d;
                    why = "is not a number within the float range";
                    return null;
                default:
                    if (v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
                    why = "is not text";
                    return null;
            }
        }
        why = section switch { "ints" => "is not a whole number", "floats" => "is not a number", _ => "is not text" };
        return null;
    }

    Dictionary<string, JsonNode?> Kept(string section)
    {
        if (!keptEntries.TryGetValue(section, out var d)) keptEntries[section] = d = new(StringComparer.Ordinal);
        return d;
    }

    static string Show(JsonNode? n)
    {
        var s = n?.ToJsonString() ?? "null";
        return s.Length > 40 ? s[..40] + "..." : s;
    }

    /// <summary>Copies the file aside with a timestamp (a link's target is copied), then writes a fresh one in its place.</summary>
    void KeepAside(string path, string problem, string outcome)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.damaged-{stamp}-{i}";
        try
        {
            File.Copy(path, target);
            SetAsidePath = target;
            dirty = true;
            Log.Warn($"settings file {path} {problem}; kept the original as {target} and {outcome}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings file {path} {problem}, and it could not be kept aside ({e.Message}); {outcome}, and it will not be overwritten this run");
            writable = false;
        }
    }

    // ---- values ----

    public bool HasKey(string key) => values.ContainsKey(key);
    public IEnumerable<string> Keys => values.Keys;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v.Kind == 'i' ? v.Int : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v.Kind == 'f' ? v.Float : defaultValue;
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == 's' ? v.Text ?? Make(key, v.Source!) : defaultValue;

    /// <summary>
    /// Stores a text that <paramref name="source"/> makes only when it is read or written to disk: a record that
    /// changes all through play (a coin balance) costs nothing until then. The source is asked at that time, so
    /// it must give what it held at its last setting.
    /// </summary>
    public void SetStringLater(string key, IStoredText source)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = new Stored('s', 0, 0, null, source);
        foreach (var kept in keptEntries.Values) kept.Remove(key);
        MarkChanged();
    }

    /// <summary>The source of the key's text when it was last set by <see cref="SetStringLater"/>, else null.</summary>
    public IStoredText? StringSource(string key) => values.TryGetValue(key, out var v) && v.Kind == 's' ? v.Source : null;

    string Make(string key, IStoredText source)
    {
        var text = source.MakeText();
        values[key] = new Stored('s', 0, 0, text, source);
        return text;
    }

    public void SetInt(string key, int value) => Set(key, new Stored('i', value, 0, null));

    /// <summary>Only finite numbers are stored: infinity or NaN is refused and logged, the old value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warn($"setting '{key}' to {value.ToString(CultureInfo.InvariantCulture)} refused: only finite numbers are stored");
            return;
        }
        Set(key, new Stored('f', 0, value, null));
    }

    public void SetString(string key, string value) => Set(key, new Stored('s', 0, 0, value ?? ""));

    void Set(string key, Stored value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && (old with { Source = null }).Equals(value))
        {
            values[key] = value;   // the same value (a text no longer from its source)
            return;
        }
        values[key] = value;
        foreach (var kept in keptEntries.Values) kept.Remove(key);   // our value replaces one we could not read
        MarkChanged();
    }

    public void DeleteKey(string key)
    {
        bool removed = values.Remove(key);
        foreach (var kept in keptEntries.Values) removed |= kept.Remove(key);
        if (removed) MarkChanged();
    }

    public void DeleteAll()
    {
        if (values.Count == 0 && keptEntries.Count == 0) return;
        values.Clear();
        keptEntries.Clear();
        MarkChanged();
    }

    void MarkChanged() { dirty = true; changedAt = float.NaN; }

    // ---- writing ----

    /// <summary>Called each frame: writes the file a few seconds after the last change; after a failed save, less and less often.</summary>
    internal void Tick(float now, float delay)
    {
        lastTick = now;
        if (!dirty) return;
        if (float.IsNaN(changedAt)) { changedAt = now; return; }
        if (now - changedAt < delay) return;
        if (SaveProblem is not null && now < retryAt) return;
        Flush();
    }

    /// <summary>Writes the settings to disk now if anything changed. Never throws: a failure is logged once and retried later.</summary>
    public void Flush()
    {
        if (!dirty || FilePath is null || !writable) return;
        try
        {
            SettingsFile.Replace(FilePath, ToJson(), FileFormat);
            dirty = false;
            if (SaveProblem is not null) Log.Info($"settings are saved to {FilePath} again");
            SaveProblem = null;
            retryDelay = 0;
        }
        catch (Exception e)
        {
            if (SaveProblem is null)
                Log.Error($"could not save settings to {FilePath}: {e.Message.TrimEnd('.')}. Progress is kept while the game runs; saving is tried again now and then");
            SaveProblem = e.Message;
            retryDelay = retryDelay == 0 ? FirstRetrySeconds : MathF.Min(retryDelay * 2, LongestRetrySeconds);
            retryAt = lastTick + retryDelay;
        }
    }

    // Stored records are XML text: keep '<', '>', '&', quotes and characters past 127 as they are so a
    // person can read the file; control characters are still escaped, so the file stays valid JSON.
    static readonly JsonSerializerOptions FileFormat = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    JsonObject ToJson()
    {
        foreach (var key in values.Where(p => p.Value.Text is null && p.Value.Source is not null).Select(p => p.Key).ToList())
            Make(key, values[key].Source!);
        var sections = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (var name in Sections) sections[name] = new JsonObject();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (v.Kind)
            {
                case 'i': sections["ints"][k] = v.Int; break;
                case 'f': sections["floats"][k] = v.Float; break;
                default: sections["strings"][k] = v.Text; break;
            }
        }
        foreach (var (name, kept) in keptEntries)
            foreach (var (k, node) in kept) sections[name][k] = node?.DeepClone();

        var root = new JsonObject { ["version"] = Math.Max(fileVersion, FormatVersion) };
        foreach (var name in Sections) root[name] = sections[name];
        foreach (var (name, node) in keptSections) root[name] = node?.DeepClone();
        return root;
    }
}

/// <summary>What makes a stored text when it is needed (<see cref="SettingsStore.SetStringLater"/>).</summary>
public interface IStoredText
{
    string MakeText();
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
    public static void SetStringLater(string key, IStoredText source) => S.SetStringLater(key, source);
    public static IStoredText? StringSource(string key) => S.StringSource(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Flush();
}
