namespace Flingfall.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "flingfall-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { if (Directory.Exists(dir)) Directory.Delete(dir, true); }

    Engine Open() => TestEngine.Create(configure: o => { o.InMemorySettings = false; o.DataDir = dir; });

    [Fact]
    public void Values_persist_across_two_engines_with_types_and_case_kept_apart()
    {
        using (var e = Open())
        {
            Settings.SetInt("gems", 120);
            Settings.SetInt("Gems", 7);
            Settings.SetFloat("volume", 0.25f);
            Settings.SetString("skin", "robot");
            Settings.SetString("empty", "");
        }   // quitting flushes
        using (var e = Open())
        {
            Assert.Equal(120, Settings.GetInt("gems"));
            Assert.Equal(7, Settings.GetInt("Gems"));
            Assert.Equal(0.25f, Settings.GetFloat("volume"));
            Assert.Equal("robot", Settings.GetString("skin"));
            Assert.Equal("", Settings.GetString("empty", "x"));
            Assert.Equal(-1, Settings.GetInt("absent", -1));
            Assert.Equal(9, Settings.GetInt("skin", 9));      // a string read as an integer is absent
            Assert.False(Settings.HasKey("GEMS"));
            Settings.DeleteKey("gems");
            Settings.Save();
        }
        using (var e = Open()) Assert.False(Settings.HasKey("gems"));
        Assert.False(File.Exists(Path.Combine(dir, SettingsStore.FileName + ".tmp")));
    }

    [Fact]
    public void Changes_are_written_a_few_seconds_after_the_last_one()
    {
        using var e = Open();
        var file = Path.Combine(dir, SettingsStore.FileName);
        Settings.SetInt("level_1-1", 1);
        e.Frames(60);                       // 1 s: not yet
        Assert.False(File.Exists(file));
        e.Frames(150);                      // 3.5 s after the change
        Assert.True(File.Exists(file));
        Assert.Contains("level_1-1", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"gems\": \"lots\"}}")]
    [InlineData("\0\0\0\0")]
    public void A_damaged_file_is_set_aside_and_the_game_starts_from_defaults(string garbage)
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, SettingsStore.FileName);
        File.WriteAllText(file, garbage);
        using (var e = Open())
        {
            Assert.Equal(5, Settings.GetInt("gems", 5));
            var aside = e.Settings.SetAsidePath!;
            Assert.NotNull(aside);
            Assert.Equal(garbage, File.ReadAllText(aside));
            Settings.SetInt("gems", 1);
        }
        // a fresh, valid file took its place; the damaged one is still there
        using (var e = Open()) Assert.Equal(1, Settings.GetInt("gems"));
        Assert.Single(Directory.GetFiles(dir, "settings.json.damaged-*"));
    }

    [Fact]
    public void Strings_keep_every_character_up_to_255_exactly_in_a_readable_valid_file()
    {
        // records are stored as XML bytes, one character per byte: every code 0..255 must survive the file
        var allBytes = new string(Enumerable.Range(0, 256).Select(i => (char)i).ToArray());
        const string record = "<?xml version=\"1.0\"?>\r\n<Score>\r\n  <name>Fus\u00c3\u00a9e & \"co\"</name>\r\n</Score>";
        using (var e = Open())
        {
            Settings.SetString("bytes", allBytes);
            Settings.SetString("record", record);
            Settings.Save();
        }
        var text = File.ReadAllText(Path.Combine(dir, SettingsStore.FileName));
        using (var strict = System.Text.Json.JsonDocument.Parse(text))   // no comments or trailing commas allowed
            Assert.Equal(record, strict.RootElement.GetProperty("strings").GetProperty("record").GetString());
        Assert.Contains("<name>Fus\u00c3\u00a9e & \\\"co\\\"</name>", text);   // markup and accented bytes as they are
        using (var e = Open())
        {
            Assert.Equal(allBytes, Settings.GetString("bytes"));
            Assert.Equal(record, Settings.GetString("record"));
        }
    }
}
