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
        Dir = Path.Combine(Path.GetTempPath(), "ff-pulse-" + Guid.NewGuid().ToString("N")[..8]);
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

/// <summary>The native side of the process reads its own environment; .NET's copy does not reach it.</summary>
internal static class NativeEnv
{
    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);

    public static void Set(string name, string? value)
    {
        if (value is null) unsetenv(name); else setenv(name, value, 1);
        Environment.SetEnvironmentVariable(name, value);
    }
}

/// <summary>The sound card path end to end: our mix through Raylib into PulseAudio, recorded back.</summary>
[Collection("sound card")]
public class RealDeviceTests(ITestOutputHelper output)
{
    [PulseFact]
    public void A_tone_played_through_the_Raylib_device_arrives_at_the_sink()
    {
        using var pulse = new PrivatePulse();
        string wav = Path.Combine(pulse.Dir, "rec.wav");
        string? before = Environment.GetEnvironmentVariable("PULSE_SERVER");
        NativeEnv.Set("PULSE_SERVER", pulse.Server);
        try
        {
            var rec = pulse.Record(wav);
            Thread.Sleep(300);
            var dev = RaylibAudioDevice.TryOpen(out var problem);
            Assert.True(dev is not null, $"device did not open: {problem}");
            using (dev)
            {
                Assert.True(dev.IsAudible);
                var tone = TestClips.Tone(1.0f, 880, 0.5f);
                var v = dev.Play(tone, 1f, 1f, false);
                dev.Play(SoundLibrary.Get("score"), 0.5f, 1f, false);   // a one-shot on top
                Thread.Sleep(1300);
                dev.Advance(1.3);
                Assert.Equal(VoiceState.Stopped, dev.GetState(v));
            }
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
        finally
        {
            NativeEnv.Set("PULSE_SERVER", before);
        }
    }

    [PulseFact]
    public void Without_a_reachable_sound_server_a_windowed_engine_plays_silently()
    {
        if (Directory.Exists("/dev/snd")) return;   // a machine with a real card would rightly open it
        string? before = Environment.GetEnvironmentVariable("PULSE_SERVER");
        NativeEnv.Set("PULSE_SERVER", "unix:/nonexistent/flingfall/native");
        try
        {
            using var engine = TestEngine.Create(configure: o => o.Headless = false);
            var audio = engine.GetSystem<AudioSystem>();
            Assert.IsType<SilentAudioDevice>(audio.Device);
            Assert.NotNull(audio.DeviceProblem);
            var src = new GameObject("s").AddComponent<AudioSource>();
            src.PlayOnAwake = false;
            src.Clip = TestClips.Tone(0.5f);
            engine.Frames(1);
            src.Play();
            engine.Frames(29);
            Assert.True(src.IsPlaying);
            engine.Frames(1);
            Assert.False(src.IsPlaying);
        }
        finally
        {
            NativeEnv.Set("PULSE_SERVER", before);
        }
    }
}
