/*
 * Drives the software mixer directly, with no sound card, and compares the interleaved stereo
 * floats it produces with the clip data or with measured step sizes. Most tests start a voice,
 * pull frames through Run or Mix, and then check the samples and the count of active voices. The
 * second class covers clips whose data arrives later through Fill, in the mixer and on a silent
 * device whose clock moves only by Advance. Successive mixes on one mixer continue the same
 * voices, so the order of calls within a test is part of what it checks.
 */
using Flingfall.Engine.Audio;
using Flingfall.Engine.Audio.Synthesis;

namespace Flingfall.Engine.Tests.Audio;

/// <summary>What the sound card is fed: exact samples, pitch, overlap, and no clicks on stop or pause.</summary>
public class SoftwareMixerTests
{
    /// <summary>
    /// Takes stereo frames but slices by floats: 2048 floats are 1024 frames. The last block is
    /// shorter when the length doesn't divide, so 4910 frames (9820 floats) end with a block of
    /// 1628.
    /// </summary>
    static float[] Run(SoftwareMixer m, int frames)
    {
        var out_ = new float[frames * 2];
        // In device-sized blocks, like the feeder thread.
        for (int off = 0; off < out_.Length; off += 2048) m.Mix(out_.AsSpan(off, Math.Min(2048, out_.Length - off)));
        return out_;
    }

    /// <summary>
    /// Left and right alternate, so neighbours on one channel lie two floats apart. Only steps
    /// inside the given buffer are compared.
    /// </summary>
    static float MaxStep(float[] stereo, int channel = 0)
    {
        float m = 0;
        for (int i = 2 + channel; i < stereo.Length; i += 2) m = MathF.Max(m, MathF.Abs(stereo[i] - stereo[i - 2]));
        return m;
    }

    [Fact]
    public void A_mono_clip_at_pitch_one_comes_out_sample_for_sample_on_both_sides_then_silence()
    {
        var clip = TestClips.Tone(0.1f, 440, 0.5f);
        var m = new SoftwareMixer();
        m.Start(clip, 1f, 1f, false, 0);
        var out_ = Run(m, clip.Samples + 500);
        for (int i = 0; i < clip.Samples; i++)
        {
            Assert.Equal(clip.Data[i], out_[2 * i], 5);
            Assert.Equal(clip.Data[i], out_[2 * i + 1], 5);
        }
        Assert.All(out_[(2 * clip.Samples)..], v => Assert.Equal(0f, v));
        Assert.Equal(0, m.ActiveVoices);
    }

    [Fact]
    public void Pitch_two_plays_an_octave_up_in_half_the_time()
    {
        var clip = TestClips.Tone(0.5f, 300, 0.5f);
        var m = new SoftwareMixer();
        m.Start(clip, 1f, 2f, false, 0);
        var out_ = Run(m, clip.Samples);
        var left = Enumerable.Range(0, clip.Samples).Select(i => out_[2 * i]).ToArray();
        // The 22050 samples at pitch two last 11025 frames. The checks keep a few samples away
        // from that point, so the exact frame of the end isn't pinned.
        int half = clip.Samples / 2;
        Assert.True(SynthesisTests.Magnitude(left.AsSpan(0, half - 10), 600) > 0.4);
        Assert.True(Signal.Peak(left.AsSpan(half + 2)) == 0, "nothing after half the length");
    }

    [Fact]
    public void Overlapping_voices_add_and_the_master_volume_scales_them()
    {
        var clip = TestClips.Tone(0.2f, 200, 0.2f);
        var m = new SoftwareMixer();
        m.Start(clip, 1f, 1f, false, 0);
        m.Start(clip, 0.5f, 1f, false, 0);
        // Set after both voices have started, so the volume has to act at mixing time. Each sample
        // is then (1 + 0.5) * 0.5 = 0.75 of the clip.
        m.MasterVolume = 0.5f;
        var out_ = Run(m, 1000);
        for (int i = 0; i < 1000; i++) Assert.Equal(clip.Data[i] * 1.5f * 0.5f, out_[2 * i], 5);
    }

    [Fact]
    public void Stop_and_pause_ramp_down_instead_of_cutting_and_pause_keeps_the_place()
    {
        var clip = TestClips.Tone(2f, 100, 0.8f);   // a slow, loud wave: a cut would be a big jump
        var m = new SoftwareMixer();
        var v = m.Start(clip, 1f, 1f, false, 0);
        Run(m, 1000);
        // The wave's own largest step is the yardstick: about 0.8 * 2π * 100 / 44100 = 0.011. A
        // cut near the crest would step by up to 0.8, far over the 1.5 times allowed below.
        float natural = MaxStep(Run(m, 1000));
        m.Pause(v);
        var paused = Run(m, 2000);
        Assert.True(MaxStep(paused) <= natural * 1.5f + 1e-4f, "pause clicks");
        // Index 800 is frame 400, about 9 ms in, well past the ramp's 220 or so frames.
        Assert.All(paused[800..], s => Assert.Equal(0f, s));   // silent after the 5 ms ramp
        m.Resume(v, 0);
        var resumed = Run(m, 2000);
        Assert.True(MaxStep(resumed) <= natural * 1.5f + 1e-4f, "resume clicks");
        Assert.True(Signal.Peak(resumed) > 0.5f);
        // The two-second clip is far from its end here, so the voice count can only reach zero
        // through this stop.
        m.Stop(v);
        var stopped = Run(m, 2000);
        Assert.True(MaxStep(stopped) <= natural * 1.5f + 1e-4f, "stop clicks");
        Assert.Equal(0, m.ActiveVoices);
    }

    [Fact]
    public void A_looping_voice_wraps_without_a_gap_and_mixing_allocates_nothing()
    {
        var clip = TestClips.Tone(0.01f, 1000, 0.5f);   // 441 samples: exactly ten cycles, so the wrap is smooth
        var m = new SoftwareMixer();
        m.Start(clip, 1f, 1f, true, 0);
        var buf = new float[4096];
        // warm up well past the first call: the runtime may still be settling the loop's code
        for (int i = 0; i < 200; i++) m.Mix(buf);
        // The lambda counts its own mixes because Fewest may run it more than once, and the
        // block's position below depends on the true total.
        int mixed = 200;
        Assert.Equal(0, Allocations.Fewest(() => { for (int i = 0; i < 100; i++, mixed++) m.Mix(buf); }));
        // One buffer is 2048 frames. After 300 mixes the last block starts at 299 * 2048 = 612352,
        // which is 244 modulo 441.
        int start = (mixed - 1) * 2048 % clip.Samples;   // where the last mixed block begins in the clip
        for (int i = 0; i < 2048; i++) Assert.Equal(clip.Data[(start + i) % clip.Samples], buf[2 * i], 4);
    }
}

/// <summary>A clip still being made: it plays as silence that keeps time, and is heard from where it would be.</summary>
public class PendingClipTests
{
    [Fact]
    public void A_voice_started_before_its_clip_is_ready_comes_in_at_the_right_place()
    {
        var tone = TestClips.Tone(0.5f, 440, 0.5f);
        var clip = AudioClip.Pending("late", 1, tone.Frequency);
        Assert.False(clip.IsReady);
        Assert.True(double.IsPositiveInfinity(clip.LengthSeconds));
        var m = new SoftwareMixer();
        m.Start(clip, 1f, 1f, false, 0);
        var early = new float[2 * 1000];
        m.Mix(early);
        Assert.All(early, v => Assert.Equal(0f, v));
        Assert.Equal(1, m.ActiveVoices);

        clip.Fill(tone.Data.ToArray());
        Assert.Equal(0.5, clip.LengthSeconds, 6);
        var later = new float[2 * 1000];
        m.Mix(later);
        // The voice spent 1000 frames in silence, so the first sample heard is number 1000 and not
        // 0.
        for (int i = 0; i < 1000; i++) Assert.Equal(tone.Data[1000 + i], later[2 * i], 5);
        Assert.Throws<InvalidOperationException>(() => clip.Fill(new float[4]));
    }

    [Fact]
    public void The_game_clock_plays_a_pending_clip_until_its_length_is_known()
    {
        var device = new SilentAudioDevice();
        var clip = AudioClip.Pending("late", 1, 44100);
        var voice = device.Play(clip, 1, 1, loop: false);
        device.Advance(5);
        Assert.Equal(VoiceState.Playing, device.GetState(voice));
        clip.Fill(new float[44100]);   // one second: long over
        // The voice is already five seconds in, so the first small advance after the length is
        // known ends it.
        device.Advance(0.01);
        Assert.Equal(VoiceState.Stopped, device.GetState(voice));

        var stopped = device.Play(AudioClip.Pending("never", 1, 44100), 1, 1, loop: true);
        device.Stop(stopped);
        Assert.Equal(VoiceState.Stopped, device.GetState(stopped));
    }

    [Fact]
    public void A_pending_voice_that_is_stopped_ends_in_the_mix()
    {
        var m = new SoftwareMixer();
        // A looping voice has no natural end, so only the stop can remove it, and a single mix of
        // 128 frames has to be enough.
        var h = m.Start(AudioClip.Pending("late", 2, 44100), 1f, 1f, true, 0);
        m.Stop(h);
        m.Mix(new float[256]);
        Assert.Equal(0, m.ActiveVoices);
    }
}
