using System.Diagnostics;
using System.Runtime.InteropServices;
using Flingfall.Engine.Audio;
using Flingfall.Engine.Audio.Synthesis;
using Xunit.Abstractions;

namespace Flingfall.Engine.Tests.Audio;

/// <summary>A test that needs PulseAudio's server and recorder: reported as skipped where they are missing.</summary>
public sealed class PulseFactAttribute : FactAttribute
{
    public PulseFactAttribute()
    {
        if (!PrivatePulse.ToolsInstalled) Skip = "needs pulseaudio and parec (apt-get install -y pulseaudio)";
    }
}

/// <summary>A private PulseAudio server with a null sink, started and stopped by the test that owns it.</summary>
internal sealed class PrivatePulse : IDisposable
{
    public const string Sink = "flingfall_test";
    private readonly Process _server;
    public string Dir { get; }
    public string Socket => Path.Combine(Dir, "native");
    public string Server => "unix:" + Socket;

    public static bool ToolsInstalled => OnPath("pulseaudio") && OnPath("parec");

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    public PrivatePulse()
    {
        Dir = Flingfall.Tests.TempFolder.ForProcess("pulse");
        Directory.CreateDirectory(Path.Combine(Dir, "home"));
        var run = Directory.CreateDirectory(Path.Combine(Dir, "run"));
        if (!OperatingSystem.IsWindows()) run.UnixFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        var psi = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no",
                     $"--load=module-null-sink sink_name={Sink} rate=44100",
                     $"--load=module-native-protocol-unix auth-anonymous=1 socket={Socket}",
                     $"--log-target=file:{Path.Combine(Dir, "pulse.log")}",
                 })
            psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = Path.Combine(Dir, "home");
        psi.Environment["XDG_RUNTIME_DIR"] = run.FullName;
        _server = Process.Start(psi)!;
        var sw = Stopwatch.StartNew();
        while (!File.Exists(Socket) && sw.Elapsed < TimeSpan.FromSeconds(10) && !_server.HasExited) Thread.Sleep(50);
        if (!File.Exists(Socket))
            throw new InvalidOperationException($"pulseaudio did not start: {(File.Exists(Path.Combine(Dir, "pulse.log")) ? File.ReadAllText(Path.Combine(Dir, "pulse.log")) : "no log")}");
    }

    /// <summary>
    /// Starts recording the null sink's monitor to a WAV file, and returns once samples are arriving. A short
    /// latency makes the server hand over sound as it comes: by default it sends about two seconds at a time,
    /// and what it still holds when the recorder is stopped is lost.
    /// </summary>
    public Process Record(string wavPath)
    {
        var psi = new ProcessStartInfo("parec") { UseShellExecute = false };
        foreach (var a in new[] { "-s", Server, "-d", Sink + ".monitor", "--file-format=wav", "--format=s16le", "--rate=44100", "--channels=2", "--latency-msec=20", wavPath })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && (!File.Exists(wavPath) || new FileInfo(wavPath).Length < 4096)) Thread.Sleep(20);
        return p;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>Asks a recorder to finish its file (SIGTERM) and waits for it.</summary>
    public static void Finish(Process p)
    {
        if (!p.HasExited) kill(p.Id, 15);
        if (!p.WaitForExit(5000)) p.Kill();
    }

    public void Dispose()
    {
        if (!_server.HasExited) { kill(_server.Id, 15); if (!_server.WaitForExit(5000)) _server.Kill(); }
        _server.Dispose();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// The sound card path end to end: our mix through Raylib into PulseAudio, recorded back. The device side
/// runs in a process of its own, pointed at the test's server by its own environment: a variable set in this
/// process would also reach any window test opening the device meanwhile.
/// </summary>
[Collection("sound card")]
public class RealDeviceTests(ITestOutputHelper output)
{
    /// <summary>Runs a check of the bench's sound probe in a child process with <paramref name="environment"/> added.</summary>
    static (int Code, string Errors) Probe(string check, params (string Name, string Value)[] environment)
    {
        var dll = typeof(Flingfall.Bench.SoundProbe).Assembly.Location;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(check);
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); return (-1, "the probe did not finish within a minute"); }
        return (p.ExitCode, stderr.GetAwaiter().GetResult() + stdout.GetAwaiter().GetResult());
    }

    [PulseFact]
    public void A_tone_played_through_the_Raylib_device_arrives_at_the_sink()
    {
        using var pulse = new PrivatePulse();
        string wav = Path.Combine(pulse.Dir, "rec.wav");
        var rec = pulse.Record(wav);
        Thread.Sleep(300);
        var (code, errors) = Probe("sound-play", ("PULSE_SERVER", pulse.Server));
        Assert.True(code == 0, errors);
        Thread.Sleep(200);
        PrivatePulse.Finish(rec);

        var got = WavFile.Read(wav);
        Assert.Equal(2, got.Channels);
        var left = new float[got.Samples];
        for (int i = 0; i < left.Length; i++) left[i] = got.Data[2 * i];
        float rmsDb = Signal.GainToDb(Signal.Rms(left));
        Assert.True(rmsDb > -35f, $"recording is silent ({rmsDb:0.0} dBFS over {got.LengthSeconds:0.00} s)");

        // Judge the half second where the tone is strongest: wherever the recording caught it, and however
        // late the one-shot started, a wrong pitch or a broken stream has no such window.
        int win = got.Frequency / 2, best = -1;
        double bestAt880 = -1;
        for (int i = 0; i + win <= left.Length; i += win / 8)
        {
            double m = SynthesisTests.Magnitude(left.AsSpan(i, win), 880);
            if (m > bestAt880) { bestAt880 = m; best = i; }
        }
        Assert.True(best >= 0, $"the recording is shorter than half a second ({got.LengthSeconds:0.00} s)");
        var slice = left.AsSpan(best, win);
        double toneAt = best / (double)got.Frequency;
        double at880 = SynthesisTests.Magnitude(slice, 880), at440 = SynthesisTests.Magnitude(slice, 440), at1320 = SynthesisTests.Magnitude(slice, 1320);
        output.WriteLine($"recorded {got.LengthSeconds:0.00} s from {PrivatePulse.Sink}.monitor: RMS {rmsDb:0.0} dBFS; strongest tone at {toneAt:0.00} s: 880 Hz {at880:0.000}, 440 Hz {at440:0.0000}, 1320 Hz {at1320:0.0000}");
        Assert.True(at880 > 0.1, $"880 Hz component only {at880:0.000}");
        // the one-shot may share the window, so the fifth above gets less margin than the octave below
        Assert.True(at880 > 5 * at440 && at880 > 2 * at1320, $"880 Hz {at880:0.000} vs 440 Hz {at440:0.000}, 1320 Hz {at1320:0.000}");
    }

    [Fact]
    public void Without_a_reachable_sound_server_a_windowed_engine_plays_silently()
    {
        // no server at the address given, and an ALSA without a single device: on any machine, a real
        // sound card included, there is nothing to open
        using var temp = new Flingfall.Tests.TempFolder("no-sound");
        var emptyAlsa = temp.File("alsa.conf");
        File.WriteAllText(emptyAlsa, "");
        var (code, errors) = Probe("sound-silent", ("PULSE_SERVER", "unix:/nonexistent/flingfall/native"), ("ALSA_CONFIG_PATH", emptyAlsa));
        Assert.True(code == 0, errors);
    }
}
