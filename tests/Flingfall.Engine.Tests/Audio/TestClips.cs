/*
 * Makes sine clips for the audio tests, starting at phase zero, with the length rounded to whole
 * samples: 0.01 s at 44100 Hz gives 441.
 */
using Flingfall.Engine.Audio.Synthesis;

namespace Flingfall.Engine.Tests.Audio;

internal static class TestClips
{
    /// <summary>A mono sine clip of exactly <paramref name="seconds"/>.</summary>
    public static AudioClip Tone(float seconds, double hz = 440, float amplitude = 0.5f, int rate = 44100, string name = "tone")
    {
        var s = new float[(int)Math.Round(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * Waveforms.Sine(hz * i / rate);
        return new AudioClip(name, s, 1, rate);
    }
}
