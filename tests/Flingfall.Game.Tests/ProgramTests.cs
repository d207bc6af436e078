/*
 * Tests the program from outside: most tests run the game as a child process through GameProcess
 * and judge it by its exit code, its output and the files it leaves. Only the option parsing is
 * called in-process. Each test has a temporary folder of its own, with the data directory as a
 * path inside it, so settings from one test don't reach another. Exit code 2 stands for refused
 * options or data folders, and 1 for an output that failed or a level the bot did not win.
 */
namespace Flingfall.Game.Tests;

public sealed class ProgramTests : IDisposable
{
    readonly TempFolder temp = new("program");
    readonly string dir;

    /// <summary>
    /// This only names a path. Tests that need the folder create it, and one puts a plain file
    /// there instead.
    /// </summary>
    public ProgramTests() => dir = temp.File("data");

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "zero")]
    [InlineData("--frames", "-3")]
    [InlineData("--size", "12x")]
    [InlineData("--size", "100x100")]
    [InlineData("--seed")]
    [InlineData("--scene")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--bench", "--scene", "1-1")]
    public void Bad_options_are_refused_with_a_message(params string[] args)
    {
        // Failure is a null result with a message; success is the reverse, a result with a null
        // error.
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Good_options_parse()
    {
        // The "-4" after --seed is taken as its value, not as an option. A negative seed is
        // allowed, though a negative frame count is refused above.
        var c = CommandLine.Parse(new[] { "--scene", "1-1", "--headless", "--frames", "5", "--seed", "-4", "--size", "800x600", "--data-dir", "/tmp/x" }, out var error)!;
        Assert.Null(error);
        Assert.Equal(("1-1", true, 5, -4, 800, 600, "/tmp/x"), (c.Scene, c.Headless, c.Frames, c.Seed, c.Width, c.Height, c.DataDir));
    }

    [Fact]
    public void Unknown_options_and_scenes_exit_with_2()
    {
        Assert.Equal(2, GameProcess.Run("--no-such-option").ExitCode);
        // The scene name is well formed as an option, so this is refused only once the game looks
        // for the scene.
        Assert.Equal(2, GameProcess.Run("--headless", "--frames", "1", "--scene", "Nowhere", "--data-dir", dir).ExitCode);
        var help = GameProcess.Run("--help");
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--headless", help.Output);
    }

    [Fact]
    public void A_start_up_bench_reports_when_the_main_menu_takes_input_and_ends_there()
    {
        // No --frames is given: the bench has to end by itself, and would otherwise keep the test
        // waiting.
        var (code, output) = GameProcess.Run("--headless", "--bench", "--data-dir", dir);
        Assert.True(code == 0, output);
        // With (?m), ^ and $ match at each line, so the figure must fill a line of its own
        // anywhere in the output.
        Assert.Matches(@"(?m)^startup-ms menu=\d+$", output);
        Assert.Matches(@"(?m)^startup-ms first-frame=\d+$", output);
    }

    [Fact]
    public void Headless_bench_prints_its_figures()
    {
        var (code, output) = GameProcess.Run("--headless", "--bench", "--frames", "180", "--scene", "1-1", "--data-dir", dir);
        Assert.True(code == 0, output);
        // The pattern ends in a space and not in $, so more figures may follow on the same line.
        Assert.Matches(@"(?m)^frame-ms median=[\d.]+ p99=[\d.]+ alloc-bytes-per-frame=[\d.]+ ", output);
        Assert.Matches(@"(?m)^startup-ms first-frame=\d+$", output);
        Assert.Matches(@"(?m)^memory peak-rss-mb=\d+ managed-heap-mb=\d+ ", output);
    }

    [Fact]
    public void Headless_run_exits_cleanly_and_survives_a_garbage_settings_file()
    {
        Assert.Equal(0, GameProcess.Run("--headless", "--frames", "120", "--data-dir", dir).ExitCode);

        // This does nothing if the first run already made the folder.
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "settings.json");
        File.WriteAllText(file, "}}garbage{{");
        var (code, output) = GameProcess.Run("--headless", "--frames", "120", "--data-dir", dir);
        Assert.True(code == 0, output);
        // Exactly one copy may be set aside, holding the damaged text unchanged, while
        // settings.json itself is written anew as JSON.
        var aside = Assert.Single(Directory.GetFiles(dir, "settings.json.damaged-*"));
        Assert.Equal("}}garbage{{", File.ReadAllText(aside));
        Assert.StartsWith("{", File.ReadAllText(file).TrimStart());
    }

    [Theory]
    [InlineData(1, "--export-sounds", "/proc/flingfall-no-such-place/sounds")]
    [InlineData(1, "--screenshot", "/proc/flingfall-no-such-place/shot.png")]
    [InlineData(1, "--screenshot", "{dir}/afile/shot.png")]            // a file where the folder should be
    [InlineData(1, "--screenshot", "{dir}/folder.png")]                // a folder where the picture should be
    [InlineData(1, "--headless", "--frame-hashes", "/proc/flingfall-no-such-place/frames.txt")]
    [InlineData(2, "--screenshot", "{dir}/shot.bmpx")]                 // not a picture the game writes
    public void An_output_that_cannot_be_written_is_a_clear_message_and_an_exit_code(int code, params string[] args)
    {
        // These are the obstacles the rows name: a folder with a picture's name, and a plain file
        // used as if it were a folder.
        Directory.CreateDirectory(temp.File("folder.png"));
        File.WriteAllText(temp.File("afile"), "x");
        // Here "{dir}" stands for the temporary folder itself, not for the field dir inside it:
        // "{dir}/afile/shot.png" leads through the file made above. The five frames keep a run
        // short if it does start.
        var full = args.Select(a => a.Replace("{dir}", temp.Path)).Concat(new[] { "--frames", "5", "--data-dir", dir }).ToArray();
        var (exit, output) = GameProcess.Run(full);
        // A failed write gives 1, while an unsupported picture type is a bad option and gives 2.
        Assert.True(exit == code, $"exit {exit}: {output}");
        Assert.StartsWith("Flingfall: ", output.TrimStart());
        Assert.DoesNotContain("   at ", output);                  // no stack trace
        Assert.DoesNotContain("Unhandled exception", output);
    }

    [Fact]
    public void A_data_dir_that_cannot_hold_the_settings_is_refused_at_start()
    {
        // A file takes the very path the game would use as its data folder.
        File.WriteAllText(dir, "a file where the folder should be");
        var (code, output) = GameProcess.Run("--headless", "--frames", "1", "--data-dir", dir);
        Assert.Equal(2, code);
        Assert.Contains("--data-dir", output);
        Assert.Contains("not a folder", output);
    }

    [Fact]
    public async Task A_termination_signal_ends_the_game_like_closing_its_window()
    {
        // a settings file with one damaged value: the game keeps the rest and has a rewrite pending
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "settings.json");
        // Only "gems" is damaged, a text where a number belongs. The 2 for "superjump" is the
        // value that must survive.
        File.WriteAllText(file, """{"ints": {"gems": "lots", "skin": 0, "superjump": 2}}""");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The built game is started through dotnet here, not through GameProcess, because the test
        // needs the running process and its id to signal it.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Flingfall.dll"), "--headless", "--scene", "1-1", "--autoplay", "--seed", "47", "--data-dir", dir })
            psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both streams are read from the start: a child that fills an unread pipe would block and
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // the original is kept aside as the settings are read: the game is starting, its save not yet due
        var until = DateTime.UtcNow.AddMinutes(1);
        while (DateTime.UtcNow < until && !p.HasExited && Directory.GetFiles(dir, "settings.json.damaged-*").Length == 0) Thread.Sleep(5);
        // The loop also ends when the game exits early or the minute is up, so the process is
        // checked once more before the signal.
        Thread.Sleep(50);
        if (p.HasExited) Assert.Fail("the game ended before the signal: " + await stderr);
        // Signal 15 is SIGTERM, which a program can handle; kill returns 0 when it was sent.
        Assert.True(Kill(p.Id, 15) == 0, $"kill: errno {System.Runtime.InteropServices.Marshal.GetLastPInvokeError()}");
        // A game that ignores the signal makes the wait throw after 30 s instead of hanging the
        // test run.
        using (var stop = new CancellationTokenSource(TimeSpan.FromSeconds(30)))
            await p.WaitForExitAsync(stop.Token);
        string output = await stdout + await stderr;
        // the quit path ran: the bot's closing summary and exit code (not won), and the pending rewrite
        Assert.Contains("autoplay 1-1: NOT completed", output);
        // An exit code of 1 comes from the game's own quit path. A process killed outright by the
        // signal would be reported as 128 + 15 = 143.
        Assert.Equal(1, p.ExitCode);
        // The file is read after the exit, so the pending rewrite must have reached the disk by
        // then.
        using var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        var ints = settings.RootElement.GetProperty("ints");
        Assert.Equal(2, ints.GetProperty("superjump").GetInt32());
        // The damaged value is dropped from the file, not replaced by a default.
        Assert.False(ints.TryGetProperty("gems", out _), output);
    }

    /// <summary>
    /// SetLastError keeps errno from the call so that the failure message can show it. The call
    /// needs a Unix libc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);

    [Fact]
    public void The_shipped_content_has_no_faults()
    {
        // The game checks its own content in this mode; its output is passed on as the failure
        // message, so the faults can be read from the test result.
        var (code, output) = GameProcess.Run("--check-content");
        Assert.True(code == 0, output);
        Assert.Contains("no faults", output);
    }

    [WindowFact]
    public void The_window_shows_a_level_under_its_sky()
    {
        // The picture goes into the temporary folder and is removed with it.
        var shot = temp.File("smoke.png");
        var (code, output) = GameProcess.Run("--scene", "1-1", "--frames", "90", "--screenshot", shot, "--data-dir", dir);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), output);
        int colours = PictureCheck.DistinctColours(shot, out var w, out var h);
        // No --size is given, so this also fixes the default window size.
        Assert.Equal((1280, 720), (w, h));
        // a shaded scene, not a cleared screen with a panel or two on it
        Assert.True(colours > 60, $"only {colours} colours: the scene was not drawn");
        // the upper middle, between the HUD's top row and the far hills, is the sky: light and blue
        var sky = PictureCheck.MedianColour(shot, 0.3f, 0.18f, 0.7f, 0.3f);
        // At 1280x720 the sampled area spans about x 384 to 896 and y 130 to 216. A blue of 180
        // passes only with red below 150 and green no higher than 180, so grey or white fails.
        Assert.True(sky.B > 170 && sky.B > sky.R + 30 && sky.B >= sky.G, $"where the sky is the picture is {sky}");
    }
}
