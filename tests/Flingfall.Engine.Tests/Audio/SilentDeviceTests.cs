/*
 * Tests SilentAudioDevice directly, with no engine or sources: a test starts voices, moves the
 * device's clock with Advance and reads state and position back through the handles. Nothing
 * progresses between calls to Advance, so results follow from the seconds passed in. Advance
 * counts clip time as seconds times pitch, and a voice that does not loop stops on reaching its
 * clip's length.
 */
using Flingfall.Engine.Audio;

namespace Flingfall.Engine.Tests.Audio;

/// <summary>The play state every device keeps on the clock it is advanced with.</summary>
public class SilentDeviceTests
{
    const double Frame = 1.0 / 60;

    /// <summary>
    /// Advances one frame at a time until the voice stops and returns how many frames that took.
    /// The limit keeps a voice that never ends from hanging the test; the count then comes back as
    /// the limit and fails the comparison.
    /// </summary>
    static int FramesPlaying(IAudioDevice d, VoiceHandle v, int limit = 10_000)
    {
        int n = 0;
        while (d.GetState(v) == VoiceState.Playing && n < limit) { d.Advance(Frame); n++; }
        return n;
    }

    [Theory]
    [InlineData(1.0, 1f, 60)]   // one second at 60 fps
    [InlineData(1.0, 2f, 30)]   // twice as fast: half the time
    [InlineData(1.0, 0.5f, 120)]
    [InlineData(0.25, 1f, 15)]
    public void A_one_shot_plays_for_its_length_divided_by_pitch(double seconds, float pitch, int frames)
    {
        var d = new SilentAudioDevice();
        var v = d.Play(TestClips.Tone((float)seconds), 1, pitch, loop: false);
        Assert.Equal(VoiceState.Playing, d.GetState(v));
        Assert.Equal(0, d.GetTime(v));
        Assert.Equal(frames, FramesPlaying(d, v));
        Assert.Equal(VoiceState.Stopped, d.GetState(v));
        // A finished voice reads position 0, not the clip's length, and no longer counts as
        // active.
        Assert.Equal(0, d.GetTime(v));
        Assert.Equal(0, d.ActiveVoices);
    }

    [Fact]
    public void A_looping_voice_keeps_playing_and_wraps_its_position()
    {
        var d = new SilentAudioDevice();
        var v = d.Play(TestClips.Tone(0.5f), 1, 1, loop: true);
        for (int i = 0; i < 100; i++) d.Advance(0.1);   // 10 s: twenty passes
        Assert.Equal(VoiceState.Playing, d.GetState(v));
        Assert.InRange(d.GetTime(v), 0, 0.5);
        Assert.Equal(0.0, d.GetTime(v), 6);
        d.Advance(0.3);
        Assert.Equal(0.3, d.GetTime(v), 6);
        // Switching loop off lets it run out at the end of the current pass.
        d.SetLoop(v, false);
        // From 0.3 this reaches 0.45, still inside the 0.5 s pass; the next step would reach 0.51
        // and so ends the voice instead of wrapping it.
        d.Advance(0.15);
        Assert.Equal(VoiceState.Playing, d.GetState(v));
        d.Advance(0.06);
        Assert.Equal(VoiceState.Stopped, d.GetState(v));
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_continues_from_it()
    {
        var d = new SilentAudioDevice();
        var v = d.Play(TestClips.Tone(1f), 1, 1, false);
        d.Advance(0.4);
        d.Pause(v);
        Assert.Equal(VoiceState.Paused, d.GetState(v));
        for (int i = 0; i < 50; i++) d.Advance(0.1);   // paused for 5 s
        Assert.Equal(0.4, d.GetTime(v), 6);
        d.Resume(v);
        d.Advance(0.5);
        Assert.Equal(0.9, d.GetTime(v), 6);
        // 0.9 + 0.1 lands on the clip's length of 1 s, and reaching the end is enough to stop.
        d.Advance(0.1);
        Assert.Equal(VoiceState.Stopped, d.GetState(v));
    }

    [Fact]
    public void Stop_ends_the_voice_and_its_handle_stays_dead_when_the_slot_is_reused()
    {
        var d = new SilentAudioDevice();
        var first = d.Play(TestClips.Tone(1f), 1, 1, false);
        d.Advance(0.3);
        d.Stop(first);
        Assert.Equal(VoiceState.Stopped, d.GetState(first));
        Assert.Equal(0, d.GetTime(first));
        var second = d.Play(TestClips.Tone(1f), 1, 1, false);
        // The test relies on the slot being reused: only then do the old and new handles share a
        // slot number, and the device must tell them apart by something else.
        Assert.Equal(first.Slot, second.Slot);
        // Commands through the old handle must not touch the new voice.
        d.Stop(first);
        d.Pause(first);
        Assert.Equal(VoiceState.Playing, d.GetState(second));
        // Handles that were never given out by Play can be queried too, and read as stopped.
        Assert.Equal(VoiceState.Stopped, d.GetState(default));
        Assert.Equal(VoiceState.Stopped, d.GetState(VoiceHandle.None));
    }

    [Fact]
    public void Seek_and_pitch_changes_act_on_a_playing_voice()
    {
        var d = new SilentAudioDevice();
        var v = d.Play(TestClips.Tone(2f), 1, 1, false, startSeconds: 0.5);
        Assert.Equal(0.5, d.GetTime(v), 6);
        d.Seek(v, 1.5);
        d.SetPitch(v, 2f);
        // At pitch 2, 0.2 s of clock is 0.4 s of clip: 1.5 + 0.4 = 1.9. The 0.05 s after that adds
        // 0.1 and reaches the 2 s end.
        d.Advance(0.2);
        Assert.Equal(1.9, d.GetTime(v), 6);
        d.Advance(0.05);
        Assert.Equal(VoiceState.Stopped, d.GetState(v));
    }

    [Fact]
    public void When_every_voice_is_busy_the_oldest_one_shot_gives_way_not_a_loop()
    {
        var d = new SilentAudioDevice();
        // Started first, so it is the oldest voice of all. A device that simply dropped the oldest
        // would cut the music.
        var music = d.Play(TestClips.Tone(1f), 1, 1, loop: true);
        var shots = new List<VoiceHandle>();
        // Counts from 1 because the music already holds a voice; together they fill the device
        // exactly.
        for (int i = 1; i < ClockedAudioDevice.Capacity; i++) shots.Add(d.Play(TestClips.Tone(1f), 1, 1, false));
        Assert.Equal(ClockedAudioDevice.Capacity, d.ActiveVoices);
        // The request beyond capacity is still served: it takes the voice of the oldest one-shot,
        // so the active count stays the same.
        var extra = d.Play(TestClips.Tone(1f), 1, 1, false);
        Assert.Equal(VoiceState.Playing, d.GetState(music));
        Assert.Equal(VoiceState.Stopped, d.GetState(shots[0]));
        Assert.Equal(VoiceState.Playing, d.GetState(extra));
        Assert.Equal(ClockedAudioDevice.Capacity, d.ActiveVoices);
    }

    [Fact]
    public void Advancing_allocates_nothing()
    {
        var d = new SilentAudioDevice();
        // Half loop and half play once, so the measured frames cover wrapping as well as voices
        // running out.
        for (int i = 0; i < 20; i++) d.Play(TestClips.Tone(0.5f), 1, 1, loop: i % 2 == 0);
        d.Advance(Frame);   // warm the path once
        // 300 frames are 5 s, ten times the length of each clip.
        Assert.Equal(0, Allocations.Fewest(() => { for (int i = 0; i < 300; i++) d.Advance(Frame); }));
    }
}
