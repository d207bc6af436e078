using Flingfall.Engine;
using Flingfall.Engine.Audio;
using Flingfall.Engine.Audio.Synthesis;

namespace Flingfall.Bench;

/// <summary>
/// The sound card checks, run in a process of their own so the sound server they are pointed at (an
/// environment variable the native audio library reads) reaches nothing else, say a window test that opens
/// the device at the same time. Exit 0 when the check holds; the reason on stderr when it does not.
/// </summary>
public static class SoundProbe
{
    public static int Run(string mode) => mode switch
    {
        "sound-play" => Play(),
        "sound-silent" => Silent(),
        _ => Fail($"unknown sound check '{mode}'"),
    };

    /// <summary>A one-second 880 Hz tone with a one-shot on top, through the real device.</summary>
    static int Play()
    {
        var dev = RaylibAudioDevice.TryOpen(out var problem);
        if (dev is null) return Fail($"device did not open: {problem}");
        using (dev)
        {
            if (!dev.IsAudible) return Fail("the device opened but is not audible");
            var v = dev.Play(Tone(1.0f, 880, 0.5f), 1f, 1f, false);
            dev.Play(SoundLibrary.Get("score"), 0.5f, 1f, false);
            Thread.Sleep(1300);
            dev.Advance(1.3);
            if (dev.GetState(v) != VoiceState.Stopped) return Fail($"the tone is still {dev.GetState(v)} after its length");
        }
        return 0;
    }

    /// <summary>A windowed engine where no device can be opened plays on its own clock.</summary>
    static int Silent()
    {
        Log.Quiet = true;
        using var engine = new Flingfall.Engine.Engine(new EngineOptions { InMemorySettings = true, Headless = false });
        var audio = engine.GetSystem<AudioSystem>();
        if (audio.Device is not SilentAudioDevice) return Fail($"a device opened: {audio.Device.Name}");
        if (audio.DeviceProblem is null) return Fail("no problem was reported for the missing device");
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Clip = Tone(0.5f, 440, 0.5f);
        engine.RunFrame(1f / 60f);
        src.Play();
        for (int i = 0; i < 29; i++) engine.RunFrame(1f / 60f);
        if (!src.IsPlaying) return Fail("a half-second clip stopped before half a second");
        engine.RunFrame(1f / 60f);
        if (src.IsPlaying) return Fail("a half-second clip still plays after half a second");
        return 0;
    }

    static AudioClip Tone(float seconds, double hz, float amplitude, int rate = 44100)
    {
        var s = new float[(int)Math.Round(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * Waveforms.Sine(hz * i / rate);
        return new AudioClip("tone", s, 1, rate);
    }

    static int Fail(string why)
    {
        Console.Error.WriteLine(why);
        return 1;
    }
}
