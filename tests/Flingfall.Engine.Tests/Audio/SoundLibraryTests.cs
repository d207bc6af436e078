/*
 * Measures the generated sound library: levels, lengths, loop joins and repeatability. Theories
 * take their cases from the library's own name list, so a newly added sound is measured without a
 * change here. The entry's kind selects the limits: effects must fade out and begin and end near
 * zero, while loops and music must join end to start. Music is also checked against the tempo and
 * bar count of the song it is rendered from.
 */
using Flingfall.Engine.Audio.Synthesis;

namespace Flingfall.Engine.Tests.Audio;

/// <summary>Every generated sound, measured: present, audible, not clipping, as long as it should be, seamless where it loops.</summary>
public class SoundLibraryTests
{
    /// <summary>
    /// Names that must exist. The check runs one way, so the library may hold more than these.
    /// </summary>
    static readonly string[] Required =
    [
        "click", "locked", "unlock", "jump", "score", "item", "invincibility", "superjump", "portal", "win", "target",
        "teleport", "death1", "death2", "death3", "fever_gem", "fever_teleport", "rocket_thrust", "explosion", "coin",
        "astronaut1", "astronaut2", "block_right", "block_wrong", "clock_tick", "time_up", "firework_launch", "firework_bang",
        "music_menu", "music_level", "music_fever", "music_rocket",
    ];

    public static TheoryData<string> AllNames()
    {
        var d = new TheoryData<string>();
        foreach (var n in SoundLibrary.Names) d.Add(n);
        return d;
    }

    static SoundLibrary.Entry E(string name) => SoundLibrary.Default[name];

    [Fact]
    public void Every_sound_the_game_plays_is_in_the_set_and_found_by_name()
    {
        foreach (var n in Required)
        {
            Assert.True(SoundLibrary.Default.Contains(n), n);
            // Same object, not merely equal data: Get must hand out the clip held by the entry.
            Assert.Same(SoundLibrary.Default[n].Clip, SoundLibrary.Get(n));
            Assert.Equal(n, SoundLibrary.Get(n).Name);
        }
        Assert.Null(SoundLibrary.Find("no_such_sound"));
        var e = Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Get("no_such_sound"));
        // The error text must list known names, so that a misspelt one is easy to correct.
        Assert.Contains("click", e.Message);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Each_clip_is_audible_never_clips_and_carries_no_DC(string name)
    {
        var e = E(name);
        var d = e.Clip.Data;
        float peakDb = Signal.GainToDb(Signal.Peak(d));
        float rmsDb = Signal.GainToDb(Signal.Rms(d));
        Assert.InRange(peakDb, -12f, -0.5f);        // under 0 dBFS with a margin, and not buried
        // Effects are held within 0.2 dB of -3 dBFS, a peak of about 0.69 to 0.72. Loops are
        // judged by RMS instead, since their steady level matters more than single peaks.
        if (e.Kind == SoundLibrary.Kind.Effect) Assert.InRange(peakDb, -3.2f, -2.8f);
        else Assert.InRange(rmsDb, -22f, -12f);    // loops sit at a comfortable, steady loudness
        // Bites only for effects, as loops have already passed the tighter -22 dB limit.
        Assert.True(rmsDb > -35f, $"{name} is nearly silent: {rmsDb:0.0} dBFS RMS");
        Assert.InRange(Signal.Mean(d), -2e-3f, 2e-3f);
        Assert.Equal(44100, e.Clip.Frequency);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Each_clip_has_the_length_its_use_needs(string name)
    {
        var e = E(name);
        var c = e.Clip;
        switch (e.Kind)
        {
            case SoundLibrary.Kind.Music:
                Assert.Equal(2, c.Channels);
                Assert.True(c.LengthSeconds >= 30, $"{name} is {c.LengthSeconds:0.00} s");
                Assert.True(c.LengthSeconds <= 60, $"{name} is {c.LengthSeconds:0.00} s");
                break;
            case SoundLibrary.Kind.Loop:
                Assert.Equal(1, c.Channels);
                Assert.InRange(c.LengthSeconds, 1, 10);
                break;
            default:
                Assert.Equal(1, c.Channels);
                Assert.InRange(c.LengthSeconds, 0.05, 3.5);
                // The sound has died away before the clip ends: not cut off, and no long silent tail either.
                var d = c.Data;
                // Max keeps the window at one sample or more, since a clip under ten samples would
                // otherwise give zero.
                int tenth = Math.Max(1, d.Length / 10);
                float endRms = Signal.Rms(d[^tenth..]), peak = Signal.Peak(d);
                // A tenth of the peak is -20 dB, so the last tenth of the clip must have faded at
                // least that far.
                Assert.True(endRms < peak * 0.1f, $"{name} is still loud at its end ({Signal.GainToDb(endRms):0.0} dBFS)");
                float loudestTenth = 0;
                for (int i = 0; i + tenth <= d.Length; i += tenth) loudestTenth = MathF.Max(loudestTenth, Signal.Rms(d.Slice(i, tenth)));
                // Walks back from the end past samples below a thousandth of the peak (-60 dB). In
                // a clip of 44100 samples the last audible one must lie beyond 26460, so a silent
                // tail may fill at most about 40 percent.
                int lastHeard = d.Length - 1;
                while (lastHeard > 0 && MathF.Abs(d[lastHeard]) < peak * 0.001f) lastHeard--;
                Assert.True(lastHeard > d.Length * 0.6, $"{name} is silent for its last {(1 - lastHeard / (double)d.Length):P0}");
                break;
        }
    }

    [Fact]
    public void Music_loops_are_whole_bars_of_their_tempo()
    {
        foreach (var (name, song) in new[] { ("music_menu", MusicTracks.Menu()), ("music_level", MusicTracks.Level()),
                     ("music_fever", MusicTracks.Fever()), ("music_rocket", MusicTracks.Rocket()) })
        {
            // Four beats to the bar: at 120 BPM a bar lasts 2 s, so 16 bars would last 32 s.
            double bar = 4 * 60.0 / song.Bpm;
            Assert.Equal(song.Bars * bar, E(name).Clip.LengthSeconds, 3);
            // The seconds above are rounded to three decimals; the frame count must match exactly,
            // since one frame too many would shift the loop.
            Assert.Equal(song.LoopFrames, E(name).Clip.Samples);
        }
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void One_shots_start_and_end_at_silence_and_loops_join_without_a_click(string name)
    {
        var e = E(name);
        var d = e.Clip.Data;
        int ch = e.Clip.Channels;
        if (e.Kind == SoundLibrary.Kind.Effect)
        {
            // Samples are interleaved, so channel c begins at d[c] and ends at d[^(ch - c)]: in
            // stereo the left channel ends at ^2 and the right at ^1.
            for (int c = 0; c < ch; c++)
            {
                Assert.True(MathF.Abs(d[c]) < 1e-3f, $"{name} starts with a jump");
                Assert.True(MathF.Abs(d[^(ch - c)]) < 1e-3f, $"{name} ends with a jump");
            }
            return;
        }
        // The step from the last frame back to the first must be no bigger than the steps inside the clip,
        // both over the whole clip and in the neighbourhood of the join.
        int frames = e.Clip.Samples;
        for (int c = 0; c < ch; c++)
        {
            float join = MathF.Abs(d[c] - d[(frames - 1) * ch + c]);
            float maxStep = 0;
            var near = new List<float>();
            for (int i = 1; i < frames; i++)
            {
                float step = MathF.Abs(d[i * ch + c] - d[(i - 1) * ch + c]);
                maxStep = MathF.Max(maxStep, step);
                // Gathers 4095 steps from each end of the clip. Loops last at least a second, so
                // the two stretches don't overlap.
                if (i < 4096 || i > frames - 4096) near.Add(step);
            }
            near.Sort();
            // Of the 8190 sorted steps this picks index 8149, leaving 40 larger ones. A few sharp
            // attacks near the join therefore can't raise the limit and hide a click.
            float typicalNear = near[(int)(near.Count * 0.995)];
            Assert.True(join <= maxStep, $"{name} ch{c}: join step {join} > largest step {maxStep}");
            // Stricter: the join looks like an ordinary step of the music around it, not a rare spike.
            Assert.True(join <= typicalNear, $"{name} ch{c}: join step {join} > 99.5th percentile step near the join {typicalNear}");
        }
    }

    [Fact]
    public void Generation_is_deterministic_and_the_seed_matters()
    {
        // A second full generation must match sample for sample, so no sound may depend on the
        // clock, shared random state or the order of earlier calls.
        var again = SoundLibrary.Generate();
        foreach (var e in SoundLibrary.Default.Entries)
            Assert.True(e.Clip.Data.SequenceEqual(again[e.Name].Clip.Data), $"{e.Name} differs between two generations");

        var a = MusicTracks.Level();
        // Everything but the seed is taken over, including the same track objects. A difference in
        // the samples can then come only from the seed, while the length must stay the same.
        var b = new Song { Bpm = a.Bpm, Bars = a.Bars, Swing = a.Swing, Seed = a.Seed + 1 };
        b.Tracks.AddRange(a.Tracks);
        var ra = a.Render();
        var rb = b.Render();
        Assert.False(ra.AsSpan().SequenceEqual(rb), "a different seed should change the noise and phases");
        Assert.Equal(ra.Length, rb.Length);
    }
}
