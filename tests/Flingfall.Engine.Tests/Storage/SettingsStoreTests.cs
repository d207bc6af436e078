/*
 * Exercises the settings store on real files. A test opens an engine on its own temporary folder,
 * changes values through the static Settings, and then reads the file or opens a second engine to
 * see what was kept. Closing an engine writes pending changes, so the end of a using block is
 * often a step of the test, and what follows it depends on that write. Damaged files, newer files
 * and blocked paths are laid out by hand, in most tests before the engine opens.
 */
namespace Flingfall.Engine.Tests.Storage;

/// <summary>
/// xUnit builds a new instance for every test case and disposes it afterwards, so no case sees
/// another's folder.
/// </summary>
public sealed class SettingsStoreTests : IDisposable
{
    readonly TempFolder temp = new("settings");
    readonly string dir;

    /// <summary>
    /// Only names the folder and does not create it, which leaves tests free to put a plain file at
    /// that path.
    /// </summary>
    public SettingsStoreTests() => dir = temp.File("data");

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// In-memory settings are turned off so that values really go to disk. Settings is static, so
    /// the tests close one engine before they open the next.
    /// </summary>
    Engine Open() => TestEngine.Create(configure: o => { o.InMemorySettings = false; o.DataDir = dir; });

    string SettingsPath => Path.Combine(dir, SettingsStore.FileName);

    void WriteFile(string json)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(SettingsPath, json);
    }

    static System.Text.Json.JsonElement ReadStrict(string path)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));   // no comments or trailing commas
        // The clone outlives the document, which is disposed on return; the plain root element
        // would be unusable by then.
        return doc.RootElement.Clone();
    }

    /// <summary>The log lines that mention this test's folder, while <paramref name="body"/> runs.</summary>
    List<string> LinesDuring(Action body)
    {
        var lines = new List<string>();
        // The event is static and also brings lines from tests running at the same time; the
        // folder's path picks out this test's own. The lock guards the list against lines logged
        // on several threads.
        void Take(string level, string message) { if (message.Contains(temp.Path)) lock (lines) lines.Add($"{level}: {message}"); }
        Log.Written += Take;
        try { body(); }
        finally { Log.Written -= Take; }
        return lines;
    }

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
        // The temporary file that a save goes through must be gone once the save is done.
        Assert.False(File.Exists(Path.Combine(dir, SettingsStore.FileName + ".tmp")));
    }

    /// <summary>
    /// Made counts how often the text was built, which lets the test tell a stored text from one
    /// built anew.
    /// </summary>
    sealed class Counter : IStoredText
    {
        public int Value, Made;
        public string MakeText() { Made++; return $"<count>{Value}</count>"; }
    }

    [Fact]
    public void A_text_set_later_is_made_only_when_read_or_written_and_says_what_its_source_held_last()
    {
        var counter = new Counter();
        using (var e = Open())
        {
            for (int i = 1; i <= 50; i++) { counter.Value = i; Settings.SetStringLater("record", counter); }
            Assert.Equal(0, counter.Made);                     // fifty changes, no text yet
            Assert.Equal("<count>50</count>", Settings.GetString("record"));
            Assert.Equal("<count>50</count>", Settings.GetString("record"));
            Assert.Equal(1, counter.Made);                     // made once, read twice
            Assert.Same(counter, Settings.StringSource("record"));
            // The text made for 50 is kept, so changing Value is not enough: SetStringLater has to
            // be called again before the store makes a new one.
            counter.Value = 51;
            Settings.SetStringLater("record", counter);
            Settings.Save();                                   // written out as it is now
            Assert.Contains("<count>51</count>", File.ReadAllText(SettingsPath));
            Settings.SetString("record", "by hand");           // set otherwise: the source no longer speaks for it
            Assert.Null(Settings.StringSource("record"));
            Settings.SetStringLater("other", counter);
        }   // quitting writes what is still to be made
        using (var e = Open())
        {
            Assert.Equal("by hand", Settings.GetString("record"));
            Assert.Equal("<count>51</count>", Settings.GetString("other"));
        }
    }

    /// <summary>
    /// Brackets the delay without fixing it: no file after 60 frames, a file after 210. No save is
    /// asked for, so the write has to come from the frames alone.
    /// </summary>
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

    /// <summary>
    /// Covers text that is not JSON, a root that is not an object, a lone value of the wrong kind,
    /// and null characters. In each row gems reads as absent and gives the default 5.
    /// </summary>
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
            // Gives the store something to write on closing, so the next engine finds a valid
            // file.
            Settings.SetInt("gems", 1);
        }
        // a fresh, valid file took its place; the damaged one is still there
        using (var e = Open()) Assert.Equal(1, Settings.GetInt("gems"));
        // The folder was opened twice but holds one damaged copy, so the second opening found
        // nothing to set aside.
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
        // In the file the quotes carry a backslash, as JSON demands, while the angle brackets, the
        // ampersand and the accented characters stand unescaped.
        Assert.Contains("<name>Fus\u00c3\u00a9e & \\\"co\\\"</name>", text);   // markup and accented bytes as they are
        using (var e = Open())
        {
            Assert.Equal(allBytes, Settings.GetString("bytes"));
            Assert.Equal(record, Settings.GetString("record"));
        }
    }

    /// <summary>
    /// Wrong kinds and ranges in turn: 3000000000 is past the largest int, 2147483647, and 1e39 is
    /// past the largest float, about 3.4e38. In the last row the whole floats section is a list, so
    /// the section itself is reported and not a key in it.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"gems\": \"50\", \"skin\": 2}}", "ints.gems")]
    [InlineData("{\"ints\": {\"gems\": 5.5, \"skin\": 2}}", "ints.gems")]
    [InlineData("{\"ints\": {\"gems\": 3000000000, \"skin\": 2}}", "ints.gems")]
    [InlineData("{\"ints\": {\"gems\": null, \"skin\": 2}}", "ints.gems")]
    [InlineData("{\"ints\": {\"gems\": [1], \"skin\": 2}}", "ints.gems")]
    [InlineData("{\"ints\": {\"skin\": 2}, \"floats\": {\"gems\": 1e39}}", "floats.gems")]
    [InlineData("{\"ints\": {\"skin\": 2}, \"floats\": {\"gems\": -1e39}}", "floats.gems")]
    [InlineData("{\"ints\": {\"skin\": 2}, \"strings\": {\"gems\": 7}}", "strings.gems")]
    [InlineData("{\"ints\": {\"skin\": 2}, \"floats\": [\"gems\", 0.5]}", "floats")]
    public void One_bad_value_is_set_aside_and_every_other_value_is_kept(string json, string bad)
    {
        WriteFile(json);
        using (var e = Open())
        {
            Assert.Equal(2, Settings.GetInt("skin"));                   // the good value survives
            Assert.False(Settings.HasKey("gems"));                      // the bad one reads as absent
            // The colon ends the path, so a report on "floats.gems" cannot pass for one on
            // "floats".
            Assert.Contains(e.Settings.DamagedValues, d => d.StartsWith(bad + ":", StringComparison.Ordinal));
            Assert.Equal(json, File.ReadAllText(e.Settings.SetAsidePath!));   // the original is kept aside
        }
        // the live file was rewritten with what could be read, and it is plain valid JSON
        var live = ReadStrict(SettingsPath);
        // Nothing was set while the engine was open, so the rewrite comes from finding the damage
        // and not from a changed value.
        Assert.Equal(2, live.GetProperty("ints").GetProperty("skin").GetInt32());
        Assert.DoesNotContain("gems", File.ReadAllText(SettingsPath));
    }

    [Fact]
    public void A_number_past_the_float_range_never_reaches_the_writer()
    {
        // 1e39 does not fit a float and reads as absent, so the fallback -1 comes back while pitch
        // beside it is kept.
        WriteFile("{\"floats\": {\"volume\": 1e39, \"pitch\": 0.5}}");
        using (var e = Open())
        {
            Assert.Equal(-1f, Settings.GetFloat("volume", -1f));
            Assert.Equal(0.5f, Settings.GetFloat("pitch"));
            // JSON has no number for infinity or NaN, so one such value let in here would make the
            // whole file impossible to write.
            Settings.SetFloat("far", float.PositiveInfinity);       // refused: the old (absent) value stays
            Settings.SetFloat("odd", float.NaN);
            Assert.False(Settings.HasKey("far"));
            Assert.False(Settings.HasKey("odd"));
            Settings.SetFloat("pitch", 0.75f);
            // About 6.7 s at 60 frames a second, well past the delay of the timed save.
            e.Frames(400);                                          // the timed save runs, and does not throw
            Assert.Null(e.Settings.SaveProblem);
        }
        Assert.Equal(0.75f, ReadStrict(SettingsPath).GetProperty("floats").GetProperty("pitch").GetSingle());
    }

    [Fact]
    public void A_file_from_a_newer_version_keeps_what_this_one_does_not_understand()
    {
        // Two things here do not fit the store's plain sections: medal, an object among the
        // integers, and achievements, a section of its own. Both must come through a save
        // unchanged.
        const string newer = """
            {"version": 2, "ints": {"gems": 5, "medal": {"gold": 1}}, "strings": {"return": "1-2"},
             "achievements": {"first_jump": true, "list": [1, 2]}}
            """;
        WriteFile(newer);
        List<string> lines = null!;
        lines = LinesDuring(() =>
        {
            // Closes at the end of the lambda, so the save on quitting happens while lines are
            // still collected and before the file is read below.
            using var e = Open();
            Assert.Equal(5, Settings.GetInt("gems"));
            // In a file without a version an object among the integers would count as damage; the
            // higher version number makes it something to carry along instead.
            Assert.Null(e.Settings.SetAsidePath);                  // nothing was damaged
            Settings.SetInt("gems", 6);
        });
        var file = ReadStrict(SettingsPath);
        Assert.Equal(2, file.GetProperty("version").GetInt32());   // not downgraded
        Assert.Equal(6, file.GetProperty("ints").GetProperty("gems").GetInt32());
        Assert.Equal(1, file.GetProperty("ints").GetProperty("medal").GetProperty("gold").GetInt32());
        Assert.Equal("1-2", file.GetProperty("strings").GetProperty("return").GetString());
        Assert.True(file.GetProperty("achievements").GetProperty("first_jump").GetBoolean());
        Assert.Equal(2, file.GetProperty("achievements").GetProperty("list").GetArrayLength());
        Assert.Contains(lines, l => l.Contains("newer version"));
    }

    [Fact]
    public void A_newer_file_this_version_cannot_merge_with_is_left_as_it_is()
    {
        // The integers are a list of pairs, so there is no section into which a changed gems could
        // be merged. The strings have the known form and can still be read.
        const string newer = """{"version": 3, "ints": [["gems", 5]], "strings": {"skin_name": "robot"}}""";
        WriteFile(newer);
        var lines = LinesDuring(() =>
        {
            using var e = Open();
            Assert.Equal("robot", Settings.GetString("skin_name"));
            Settings.SetInt("gems", 9);
        });
        // Compared character for character: the new gems value must not reach this file, not even
        // when the engine closes.
        Assert.Equal(newer, File.ReadAllText(SettingsPath));
        Assert.Contains(lines, l => l.StartsWith("error:") && l.Contains("will not be overwritten"));
    }

    /// <summary>
    /// Each obstacle stops a save at another step: renaming onto the settings file, making the data
    /// folder, or writing the temporary file.
    /// </summary>
    public enum SaveBlock { FolderInTheFilesPlace, DataDirIsAFile, TempNameIsAFolder }

    /// <summary>Puts something in the way of a save; returns the undo.</summary>
    Action Block(SaveBlock how)
    {
        switch (how)
        {
            case SaveBlock.FolderInTheFilesPlace:
                Directory.CreateDirectory(SettingsPath);
                // This delete takes only an empty folder, so the undo throws if a save left
                // something inside.
                return () => Directory.Delete(SettingsPath);
            case SaveBlock.DataDirIsAFile:
                // Works only while the data folder does not exist, so this kind of block has to
                // come before the first save.
                File.WriteAllText(dir, "not a folder");
                return () => File.Delete(dir);
            default:
                Directory.CreateDirectory(SettingsPath + ".tmp");
                return () => Directory.Delete(SettingsPath + ".tmp");
        }
    }

    [Theory]
    [InlineData(SaveBlock.FolderInTheFilesPlace)]
    [InlineData(SaveBlock.DataDirIsAFile)]
    [InlineData(SaveBlock.TempNameIsAFolder)]
    public void A_failing_save_is_logged_once_retried_later_and_picks_up_when_the_way_is_clear(SaveBlock how)
    {
        var unblock = Block(how);
        var lines = LinesDuring(() =>
        {
            using var e = Open();
            Settings.SetInt("gems", 3);
            // 1200 frames leave room for the timed save to fail and be tried again, all without a
            // second error line.
            e.Frames(60 * 20);                                          // twenty seconds of frames
            Assert.NotNull(e.Settings.SaveProblem);
            Settings.SetInt("gems", 4);                                  // play goes on
            Settings.Save();                                             // an explicit save fails quietly too
            unblock();
            // 70 seconds of frames, a little over the longest wait between retries; no setting
            // changes here, so the retry has to come by itself.
            e.Frames(60 * 70);                                           // the next retry comes within a minute
            Assert.Null(e.Settings.SaveProblem);
        });
        // One error line covers the timed failures and the explicit save together.
        Assert.Single(lines, l => l.StartsWith("error:"));
        // The retry writes the value as it stands now, 4, and not the 3 that failed first.
        Assert.Equal(4, ReadStrict(SettingsPath).GetProperty("ints").GetProperty("gems").GetInt32());
        Assert.False(File.Exists(SettingsPath + ".tmp"));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_intact_and_no_temporary_file()
    {
        using (var e = Open()) Settings.SetInt("gems", 1);
        var before = File.ReadAllText(SettingsPath);
        // a folder at the temporary name makes the write fail before anything is renamed
        var unblock = Block(SaveBlock.TempNameIsAFolder);
        using (var e = Open())
        {
            Settings.SetInt("gems", 2);
            Settings.Save();
            Assert.NotNull(e.Settings.SaveProblem);
            Assert.Equal(before, File.ReadAllText(SettingsPath));
            // Cleared before the engine closes, so the write on quitting succeeds and the file
            // holds 2 afterwards.
            unblock();
        }
        Assert.Equal(2, ReadStrict(SettingsPath).GetProperty("ints").GetProperty("gems").GetInt32());

        // a rename that fails (a folder in the file's place) removes the temporary file it wrote
        File.Delete(SettingsPath);
        // Now the temporary file can be written and only the rename fails, which tests the
        // clean-up after it.
        Directory.CreateDirectory(SettingsPath);
        using (var e = Open())
        {
            Settings.SetInt("gems", 3);
            Settings.Save();
            Assert.NotNull(e.Settings.SaveProblem);
        }
        // GetFiles does not list folders, so the one blocking the settings path is not counted; a
        // temporary file left behind would be.
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void A_stale_temporary_file_from_a_crash_does_not_block_the_next_save()
    {
        using (var e = Open()) Settings.SetInt("gems", 1);
        File.WriteAllText(SettingsPath + ".tmp", "{ \"ints\": { \"gems\": 99");   // half a file, as a crash leaves it
        // On Unix the leftover is read-only as well, so an ordinary user could not open it for
        // writing; the save has to get past it all the same.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(SettingsPath + ".tmp", UnixFileMode.UserRead);
        using (var e = Open())
        {
            // The leftover holds 99, so a 1 here shows that the value came from the real file.
            Assert.Equal(1, Settings.GetInt("gems"));                    // the temporary file is never read
            Settings.SetInt("gems", 2);
            Settings.Save();
            Assert.Null(e.Settings.SaveProblem);
        }
        Assert.Equal(2, ReadStrict(SettingsPath).GetProperty("ints").GetProperty("gems").GetInt32());
        Assert.False(File.Exists(SettingsPath + ".tmp"));
    }

    [Fact]
    public void A_linked_settings_file_is_written_through_to_the_file_it_names()
    {
        var real = temp.File("elsewhere/progress.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, "{\"ints\": {\"gems\": 1}}");
        Directory.CreateDirectory(dir);
        // A relative target counts from the link's own folder: data/../elsewhere is the folder
        // created above.
        File.CreateSymbolicLink(SettingsPath, "../elsewhere/progress.json");
        using (var e = Open())
        {
            Assert.Equal(1, Settings.GetInt("gems"));
            Settings.SetInt("gems", 2);
        }
        // Renaming a new file onto the link's path would replace the link with a plain file, so
        // the save has to follow it first.
        Assert.NotNull(new FileInfo(SettingsPath).LinkTarget);          // still the link
        Assert.Equal(2, ReadStrict(real).GetProperty("ints").GetProperty("gems").GetInt32());
        // No temporary file may stay beside the real one either.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(real)!, "*.tmp"));
    }

    /// <summary>
    /// A null result means that the folder can be used; otherwise the result is the text of the
    /// problem.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "it is a file, not a folder")]
    public void A_data_folder_is_checked_before_play(bool isAFile, string? problem)
    {
        if (isAFile) File.WriteAllText(dir, "x");
        Assert.Equal(problem, SettingsStore.CheckFolder(dir));
        // Listing a missing folder would throw, so this also shows that the check created it.
        if (!isAFile) Assert.Empty(Directory.GetFileSystemEntries(dir));   // the probe is gone
    }
}
