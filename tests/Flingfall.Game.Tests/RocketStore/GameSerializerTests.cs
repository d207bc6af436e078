/*
 * Checks how GameSerializer turns records into strings kept in Settings and reads them back. The
 * stored string holds the XML serializer's bytes, one character for each byte, so Latin1 and
 * StandardXml build the same form without going through GameSerializer. Tests either save through
 * Serializer and look at the raw string, or plant a raw string in Settings and read it through
 * Serializer. Each test sets up its engine before it touches either of them.
 */
using System.Text;
using System.Xml.Serialization;
using Flingfall.Engine;

namespace Flingfall.Game.Tests.RocketStore;

public sealed class GameSerializerTests
{
    /// <summary>
    /// Asks for the instance at each use, so nothing is held over from one test's engine to the
    /// next.
    /// </summary>
    static GameSerializer Serializer => GameSerializer.Instance;

    /// <summary>
    /// Widens each byte to the character of the same number without decoding it: the bytes 0xC3
    /// 0xA9 become two characters, not one é.
    /// </summary>
    static string Latin1(byte[] bytes) => new(bytes.Select(b => (char)b).ToArray());

    /// <summary>
    /// Makes the expected bytes with the platform's own serializer on a bare stream; ToArray
    /// returns just the bytes written.
    /// </summary>
    static byte[] StandardXml<T>(T record)
    {
        using var stream = new MemoryStream();
        new XmlSerializer(typeof(T)).Serialize(stream, record);
        return stream.ToArray();
    }

    [Fact]
    public void Records_round_trip_with_fractional_floats_and_non_ascii_names()
    {
        using var engine = GameTestKit.CreateWithoutBuild();
        Serializer.SaveElement(new EconomyData { FM = 1234.5678f, PM = -0.1f, Energy = 3e-7f }, RecordKeys.Economy);
        Serializer.SaveElement(new Score(12.5f), RecordKeys.LastScore);
        // The names need two (é, ß), three (火, 箭) and, in the list below, four UTF-8 bytes (🧲), so
        // a slip between bytes and characters would show in one of them.
        Serializer.SaveElement(new List<InventoryEntry> { new("GAS_1", 2.9f), new("Fusée_ß_火箭", 0.5f) }, RecordKeys.Inventory);
        Serializer.SaveElement(new List<string> { "THRUST_2", "Aimant 🧲" }, RecordKeys.Equip);

        var economy = Serializer.GetElement<EconomyData>(RecordKeys.Economy)!;
        // Compared without tolerance: the decimal text has to carry enough digits to give back the
        // very same float.
        Assert.Equal((1234.5678f, -0.1f, 3e-7f), (economy.FM, economy.PM, economy.Energy));
        Assert.Equal(12.5f, Serializer.GetElement<Score>(RecordKeys.LastScore)!.amount);
        var rows = Serializer.GetElement<List<InventoryEntry>>(RecordKeys.Inventory)!;
        Assert.Equal([("GAS_1", 2.9f), ("Fusée_ß_火箭", 0.5f)], rows.Select(r => (r.name, r.amount)));
        Assert.Equal(["THRUST_2", "Aimant 🧲"], Serializer.GetElement<List<string>>(RecordKeys.Equip)!);
    }

    [Fact]
    public void The_stored_string_is_the_standard_serializers_bytes_one_character_each()
    {
        using var engine = GameTestKit.CreateWithoutBuild();
        var rows = new List<InventoryEntry> { new("Fusée", 1f) };
        Serializer.SaveElement(rows, RecordKeys.Inventory);
        Serializer.SaveElement(new Score(12.5f), RecordKeys.LastScore);

        var stored = Settings.GetString(RecordKeys.Inventory);
        Assert.Equal(Latin1(StandardXml(rows)), stored);
        Assert.Contains("<name>Fus\u00c3\u00a9e</name>", stored);         // é as its two UTF-8 bytes
        Assert.All(stored, c => Assert.True(c <= 255));
        Assert.Contains("<ArrayOfInventoryEntry", stored);
        Assert.Contains("<InventoryEntry>", stored);

        var score = Settings.GetString(RecordKeys.LastScore);
        Assert.Equal(Latin1(StandardXml(new Score(12.5f))), score);
        Assert.StartsWith("<?xml", score);                                  // no byte-order mark in front
        Assert.Contains("<amount>12.5</amount>", score);
    }

    /// <summary>
    /// Four spellings of one and the same score, 7.25. The first column is there to name the case
    /// in a failure message.
    /// </summary>
    public static TheoryData<string, byte[]> Spellings()
    {
        static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
        // Turned into characters, the mark becomes three extra ones in front of the XML, which the
        // reader has to cope with.
        var bom = new byte[] { 0xEF, 0xBB, 0xBF };
        const string plain = "<Score><amount>7.25</amount></Score>";
        const string withNamespaces = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Score xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">\n  <amount>7.25</amount>\n</Score>";
        return new()
        {
            { "no declaration, no namespaces", Utf8(plain) },
            { "declaration and namespaces", Utf8(withNamespaces) },
            { "byte-order mark, no namespaces", [.. bom, .. Utf8("<?xml version=\"1.0\"?><Score><amount>7.25</amount></Score>")] },
            { "byte-order mark and namespaces", [.. bom, .. Utf8(withNamespaces)] },
        };
    }

    [Theory]
    [MemberData(nameof(Spellings))]
    public void A_record_reads_back_with_or_without_byte_order_mark_and_namespaces(string spelling, byte[] bytes)
    {
        using var engine = GameTestKit.CreateWithoutBuild();
        Settings.SetString(RecordKeys.LastScore, Latin1(bytes));
        // The ?. makes a missing record compare as false, so the test fails with the spelling's
        // name instead of a null reference.
        Assert.True(Serializer.GetElement<Score>(RecordKeys.LastScore)?.amount == 7.25f, spelling);

        // only the low byte of each character counts
        Settings.SetString(RecordKeys.LastScore, new string(Latin1(bytes).Select(c => (char)(c | 0x4100)).ToArray()));
        // Setting the bits of 0x4100 stored '<' (0x3C) as 0x413C; cutting each character back to a
        // byte on reading gives 0x3C again.
        Assert.True(Serializer.GetElement<Score>(RecordKeys.LastScore)?.amount == 7.25f, spelling + ", high bits set");
    }

    [Fact]
    public void A_key_never_written_or_empty_reads_as_no_record()
    {
        using var engine = GameTestKit.CreateWithoutBuild();
        Settings.SetString(RecordKeys.Astronauts, "");
        Assert.Null(Serializer.GetElement<Score>(RecordKeys.LastScore));
        Assert.Null(Serializer.GetElement<Score>(RecordKeys.Astronauts));
        // Plain strings are kept without XML around them, and a key never written reads as an
        // empty string here, where GetElement gives null.
        Assert.Equal("", Serializer.GetString(RecordKeys.TutorialState));
        Serializer.SaveString(RecordKeys.TutorialState, "hide");
        Assert.Equal("hide", Serializer.GetString(RecordKeys.TutorialState));
    }

    [Theory]
    [InlineData("not xml at all")]
    [InlineData("<Score><amount>3</amount>")]                                            // cut off
    [InlineData("<EconomyData><FM>1</FM></EconomyData>")]                               // another record
    [InlineData("<Score><amount>lots</amount></Score>")]                                // not a number
    [InlineData("<!DOCTYPE Score [<!ENTITY a \"aaaaaaaaaa\">]><Score><amount>&a;</amount></Score>")]   // no DTDs
    public void A_damaged_record_does_not_crash_and_is_kept_aside(string damaged)
    {
        using var engine = GameTestKit.CreateWithoutBuild();
        Settings.SetString(RecordKeys.LastScore, damaged);

        // The first read moves the damaged text from its key to one that starts with the key and
        // ".damaged-". The second read then finds no key, just as for a record never written.
        Assert.Null(Serializer.GetElement<Score>(RecordKeys.LastScore));
        Assert.Null(Serializer.GetElement<Score>(RecordKeys.LastScore));   // asked again: still no crash, no second copy

        Assert.False(Settings.HasKey(RecordKeys.LastScore));
        // Single fails on two matches as well as on none, so the second read can't have made
        // another copy.
        var aside = Assert.Single(engine.Settings.Keys, k => k.StartsWith(RecordKeys.LastScore + ".damaged-", StringComparison.Ordinal));
        Assert.Equal(damaged, Settings.GetString(aside));

        Serializer.SaveElement(new Score(4f), RecordKeys.LastScore);        // the game goes on with a fresh record
        Assert.Equal(4f, Serializer.GetElement<Score>(RecordKeys.LastScore)!.amount);
        // Saving a new record under the key leaves the copy kept aside as it was.
        Assert.Equal(damaged, Settings.GetString(aside));
    }
}
