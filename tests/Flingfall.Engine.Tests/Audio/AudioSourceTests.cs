/*
 * Drives AudioSource components through a test engine and checks what they report: playing,
 * paused, position and the device's voice count. Most tests create an engine, build a source with
 * MakeSource, step the loop with Frames and compare positions with frame counts, at 60 frames to
 * the second. Sound moves on only as frames run, so the expected numbers are exact and no real
 * time passes. The exception is the on-demand clip test, which waits for worker threads. The last
 * test calls the audio system's AfterLateUpdate directly, to measure that path without the rest of
 * the loop.
 */
using Flingfall.Engine.Audio;

namespace Flingfall.Engine.Tests.Audio;

/// <summary>Sources driven through a headless engine's frame loop.</summary>
public class AudioSourceTests
{
    /// <summary>
    /// Needs an engine created beforehand, as the GameObject is made without naming one. The
    /// settings are in place before the first frame runs, so Start already sees the clip and
    /// PlayOnAwake.
    /// </summary>
    static AudioSource MakeSource(AudioClip clip, bool playOnAwake = false, bool loop = false)
    {
        var src = new GameObject("speaker").AddComponent<AudioSource>();
        src.PlayOnAwake = playOnAwake;
        src.Loop = loop;
        src.Clip = clip;
        return src;
    }

    /// <summary>
    /// Starts the source from inside the frame loop, as game code would, and counts the frames in
    /// which it reads as playing. The source must be assigned before the first Update, which uses
    /// it unchecked.
    /// </summary>
    sealed class PlaysAtFrame : Behaviour
    {
        public AudioSource? source;
        public int playAt = 3, frame, framesHeardPlaying;
        protected override void Update()
        {
            frame++;
            if (frame == playAt) source!.Play();
            // Read after the Play above, so the starting frame counts as well: a 30-frame clip
            // started in frame 3 is heard in frames 3 to 32.
            if (source!.IsPlaying) framesHeardPlaying++;
        }
    }

    /// <summary>
    /// Expected frames are seconds / pitch * 60: 0.5 s at pitch 2 lasts 0.25 s, or 15 frames, and 1
    /// s at pitch 0.75 lasts 1.333 s, or 80.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(0.5f, 2f, 15)]
    [InlineData(1f, 0.75f, 80)]
    public void A_clip_played_in_Update_reads_as_playing_for_its_length_over_pitch(float seconds, float pitch, int frames)
    {
        using var engine = TestEngine.Create();
        var src = MakeSource(TestClips.Tone(seconds));
        src.Pitch = pitch;
        var probe = src.GameObject.AddComponent<PlaysAtFrame>();
        probe.source = src;
        // Well past the longest case, which starts in frame 3 and runs for 80, so the clip has
        // ended and its position is back at 0 when checked below.
        engine.Frames(200);
        Assert.IsType<SilentAudioDevice>(engine.GetSystem<AudioSystem>().Device);
        Assert.Equal(frames, probe.framesHeardPlaying);
        Assert.Equal(0, src.Time);
    }

    [Fact]
    public void A_clip_kept_on_disk_until_played_is_sent_for_by_the_first_play_or_one_shot_only()
    {
        using var engine = TestEngine.Create();
        var tone = TestClips.Tone(0.5f);
        // Pending clips have no samples yet; the work item given to ReadInWhenPlayed is what would
        // fetch them. Here it only counts how often it is run.
        var music = AudioClip.Pending("music", 1, tone.Frequency);
        var shot = AudioClip.Pending("shot", 1, tone.Frequency);
        var musicAsked = new Counts();
        var shotAsked = new Counts();
        music.ReadInWhenPlayed(musicAsked);
        shot.ReadInWhenPlayed(shotAsked);
        var src = MakeSource(music);
        engine.Frames(3);
        // Requests run on another thread, so one made wrongly needs a moment to show up in the
        // counts.
        Thread.Sleep(50);
        Assert.Equal((0, 0), (musicAsked.Count, shotAsked.Count));   // referenced, not played: nothing read in

        // Each clip is played twice, with a Stop between, so a source that asked again on every
        // play would push the counts to 2.
        src.Play();
        src.PlayOneShot(shot);
        src.Stop();
        src.Play();
        src.PlayOneShot(shot);
        Assert.True(src.IsPlaying);   // and it plays at once, silent until its samples come
        // sent for from a worker thread, once each
        Assert.True(SpinWait.SpinUntil(() => musicAsked.Count > 0 && shotAsked.Count > 0, 5000));
        // The wait above ends at the first request; this pause gives a mistaken second one time to
        // arrive before the exact count is checked.
        Thread.Sleep(50);
        Assert.Equal((1, 1), (musicAsked.Count, shotAsked.Count));
    }

    /// <summary>
    /// Execute runs on a pool thread while the test thread reads Count, hence the interlocked
    /// increment and the volatile read.
    /// </summary>
    sealed class Counts : IThreadPoolWorkItem
    {
        int count;
        public int Count => Volatile.Read(ref count);
        public void Execute() => Interlocked.Increment(ref count);
    }

    [Fact]
    public void Play_on_start_and_audio_ignores_the_time_scale()
    {
        using var engine = TestEngine.Create();
        var src = MakeSource(TestClips.Tone(1f), playOnAwake: true);
        Assert.False(src.IsPlaying);
        engine.Frames(1);   // Start runs in the first frame
        Assert.True(src.IsPlaying);
        engine.Time.TimeScale = 0;   // a paused game still hears its sounds run on
        // With the frame before, 30 frames have run, or 0.5 s of sound. Had audio followed the
        // scaled time, the position would have stayed at one frame.
        engine.Frames(29);
        Assert.Equal(0.5f, src.Time, 3);
    }

    [Fact]
    public void Pause_then_Play_resumes_where_it_stood_and_Stop_then_Play_starts_over()
    {
        using var engine = TestEngine.Create();
        var src = MakeSource(TestClips.Tone(2f));
        engine.Frames(1);
        src.Play();
        engine.Frames(30);
        Assert.Equal(0.5f, src.Time, 3);
        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        // A full second passes while paused; the position must not move from 0.5.
        engine.Frames(60);
        Assert.Equal(0.5f, src.Time, 3);
        src.Play();                       // resumes rather than restarting
        // 6 frames are 0.1 s, so resuming gives 0.6, where a restart would give 0.1.
        engine.Frames(6);
        Assert.Equal(0.6f, src.Time, 3);
        src.Pause();
        src.UnPause();
        engine.Frames(6);
        Assert.Equal(0.7f, src.Time, 3);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.Time);
        src.Play();
        // Play alone does not move the position; the next frame adds the first 1/60 s.
        Assert.Equal(0f, src.Time, 3);
        engine.Frames(1);
        Assert.Equal(1 / 60f, src.Time, 4);
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_without_touching_the_main_clip_and_stop_with_the_source()
    {
        using var engine = TestEngine.Create();
        var music = TestClips.Tone(3f);
        var src = MakeSource(music, loop: true);
        engine.Frames(1);
        var device = engine.GetSystem<AudioSystem>().Device;
        src.Play();
        var blip = TestClips.Tone(0.2f);
        for (int i = 0; i < 5; i++) src.PlayOneShot(blip, 0.5f);
        // One looping voice and five one-shots: each PlayOneShot takes a voice of its own instead
        // of replacing the last.
        Assert.Equal(6, device.ActiveVoices);
        engine.Frames(20);            // one-shots (12 frames long) are over, the loop goes on
        Assert.Equal(1, device.ActiveVoices);
        Assert.True(src.IsPlaying);
        src.PlayOneShot(blip);
        // Two voices are active here, the loop and the new one-shot, and one Stop has to end both.
        src.Stop();
        Assert.Equal(0, device.ActiveVoices);
    }

    [Fact]
    public void Disabling_the_source_or_changing_its_clip_stops_it()
    {
        using var engine = TestEngine.Create();
        var src = MakeSource(TestClips.Tone(1f));
        engine.Frames(1);
        src.Play();
        // Assigning another clip ends the current voice and does not start the new clip; that
        // takes the Play below.
        src.Clip = TestClips.Tone(1f, 220);
        Assert.False(src.IsPlaying);
        src.Play();
        Assert.True(src.IsPlaying);
        src.Enabled = false;
        Assert.False(src.IsPlaying);
        src.Play();                   // an inactive source does nothing
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_position_set_while_stopped_is_where_the_next_Play_starts()
    {
        using var engine = TestEngine.Create();
        var src = MakeSource(TestClips.Tone(1f));
        engine.Frames(1);
        src.Time = 0.75f;
        src.Play();
        // From 0.75 s, 14 frames reach 0.983 s, just short of the end, and the 15th reaches 1 s.
        engine.Frames(14);
        Assert.True(src.IsPlaying);
        engine.Frames(1);
        Assert.False(src.IsPlaying);   // 0.25 s left = 15 frames
        src.Play();
        // If the start position of 0.75 were still in force, these 15 frames would finish the clip
        // again.
        engine.Frames(15);
        Assert.True(src.IsPlaying);    // a fresh Play starts over
    }

    [Fact]
    public void The_listener_volume_is_per_engine()
    {
        using var a = TestEngine.Create();
        new GameObject("cam").AddComponent<AudioListener>();
        AudioListener.Volume = 0.25f;
        Assert.Equal(0.25f, a.GetSystem<AudioSystem>().Device.MasterVolume);
        Assert.NotNull(a.GetSystem<AudioSystem>().Listener);
        // Creating the second engine makes it the current one, so the static Volume now reads its
        // own default of 1. MakeCurrent switches back and finds the 0.25 kept by the first.
        using var b = TestEngine.Create();
        Assert.Equal(1f, AudioListener.Volume);
        a.MakeCurrent();
        Assert.Equal(0.25f, AudioListener.Volume);
    }

    [Fact]
    public void A_cloned_source_shares_the_clip_and_copies_its_settings_but_not_its_voice()
    {
        using var engine = TestEngine.Create();
        var src = MakeSource(TestClips.Tone(1f), loop: true);
        src.Volume = 0.3f;
        src.Pitch = 1.5f;
        engine.Frames(1);
        src.Play();
        // Cloned while the original is playing, so a copied voice would show as the clone playing,
        // and stopping the clone would silence the original.
        var copy = EngineObject.Instantiate(src.GameObject).GetComponent<AudioSource>()!;
        Assert.Same(src.Clip, copy.Clip);
        Assert.Equal(0.3f, copy.Volume);
        Assert.Equal(1.5f, copy.Pitch);
        Assert.True(copy.Loop);
        Assert.False(copy.IsPlaying);
        copy.Stop();
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Steady_play_allocates_nothing_per_frame_in_the_audio_path()
    {
        using var engine = TestEngine.Create();
        var music = MakeSource(TestClips.Tone(2f), loop: true);
        var sfx = MakeSource(TestClips.Tone(0.1f));
        engine.Frames(1);
        music.Play();
        var audio = engine.GetSystem<AudioSystem>();
        var blip = TestClips.Tone(0.05f);
        // A one-shot and an update before measuring, so that first-use costs are not counted as
        // per-frame allocations.
        sfx.PlayOneShot(blip);
        audio.AfterLateUpdate();
        float sum = 0;
        int i = 0;
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            // The counter lives outside the lambda and is not reset, so a repeated run carries on
            // from the last. As 300 is a multiple of both 20 and 50, every run does the same work:
            // 15 one-shots and 6 restarts.
            for (int end = i + 300; i < end; i++)
            {
                if (i % 20 == 0) sfx.PlayOneShot(blip, 0.5f);
                if (i % 50 == 0) { sfx.Stop(); sfx.Play(); }
                sum += music.Time + (music.IsPlaying ? 1 : 0) + (sfx.IsPlaying ? 1 : 0);
                audio.AfterLateUpdate();
            }
        }));
        // Uses the sum, which also shows that the music really was playing during the measurement.
        Assert.True(sum > 0);
    }
}
