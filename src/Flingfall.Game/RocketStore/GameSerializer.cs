using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Flingfall.Engine;

namespace Flingfall.Game;

/// <summary>
/// Stores records in the settings as the standard XML serializer's UTF-8 output, one character per byte,
/// and reads them back. A stored record that cannot be read (a damaged or hand-edited settings file) must
/// not stop the game from starting: its text is moved to "&lt;key&gt;.damaged-&lt;time&gt;", logged, and
/// the read reports no record, so the caller goes on with its default.
/// </summary>
public sealed class GameSerializer
{
    static readonly Lazy<GameSerializer> instance = new(() => new GameSerializer());
    public static GameSerializer Instance => instance.Value;

    GameSerializer() { }

    /// <summary>The stored form of a record: its XML bytes as characters 0 to 255.</summary>
    public static string ToStoredString<T>(T element)
    {
        using var bytes = new MemoryStream();
        Serializer<T>.Xml.Serialize(bytes, element);
        return Latin1(bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
    }

    /// <summary>Reads a record from its stored form; throws <see cref="InvalidOperationException"/> if it is not one.</summary>
    public static T? FromStoredString<T>(string stored) where T : class
    {
        var bytes = new byte[stored.Length];
        for (int i = 0; i < stored.Length; i++) bytes[i] = (byte)stored[i];   // the low byte of each character
        // a settings file is outside input: no document type definitions, no external entities
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new MemoryStream(bytes), settings);
        return Serializer<T>.Xml.Deserialize(reader) as T;
    }

    /// <summary>
    /// Stores the record under the key. Its XML is written when the key is read as text or the settings go to
    /// disk (a coin balance saved at every pickup makes no garbage in flight), from the record as it is then:
    /// a record saved is not changed afterwards except to be saved again.
    /// </summary>
    public void SaveElement<T>(T element, string name) where T : class
    {
        var texts = StoredRecords.Value ??= new Dictionary<string, IStoredText>(StringComparer.Ordinal);
        bool first = !(texts.TryGetValue(name, out var source) && source is StoredRecord<T>);
        var record = first ? new StoredRecord<T>() : (StoredRecord<T>)source!;
        if (first) texts[name] = record;
        record.Element = element;
        Settings.SetStringLater(name, record);
        // the first save of a key writes its text at once: the serializer warms up where the record is first
        // saved (most as their scene starts), not in the middle of play at the next write to disk
        if (first) Settings.GetString(name);
    }

    // the stored-text sources of this engine's records, one per key, used again at every save
    static readonly EngineLocal<Dictionary<string, IStoredText>> StoredRecords = new();

    sealed class StoredRecord<T> : IStoredText where T : class
    {
        public T? Element;
        public string MakeText() => ToStoredString(Element);
    }

    /// <summary>The record under the key, or null when there is none (or it was damaged and set aside).</summary>
    public T? GetElement<T>(string name) where T : class
    {
        // the record last saved under the key, unless its text has been set otherwise since: no reading back
        if (Settings.StringSource(name) is StoredRecord<T> { Element: { } saved }) return saved;
        var stored = Settings.GetString(name);
        if (string.IsNullOrEmpty(stored)) return null;
        try
        {
            return FromStoredString<T>(stored);
        }
        catch (InvalidOperationException e)
        {
            SetAside(name, stored, typeof(T).Name, e);
            return null;
        }
    }

    public void SaveString(string key, string valor) => Settings.SetString(key, valor);
    public string GetString(string key) => Settings.GetString(key);

    static void SetAside(string key, string stored, string type, Exception e)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{key}.damaged-{stamp}";
        for (int i = 1; Settings.HasKey(aside); i++) aside = $"{key}.damaged-{stamp}-{i}";
        Settings.SetString(aside, stored);
        Settings.DeleteKey(key);
        var why = e.InnerException?.Message ?? e.Message;
        Log.Warn($"stored record '{key}' is not a readable {type} ({why}); kept it as '{aside}' and started from the default");
    }

    static string Latin1(ReadOnlySpan<byte> bytes) => Encoding.Latin1.GetString(bytes);

    static class Serializer<T>
    {
        public static readonly XmlSerializer Xml = new(typeof(T));
    }
}
