using System.Diagnostics;
using Flingfall.Engine.Audio;
using Flingfall.Engine.Audio.Synthesis;

namespace Flingfall.Engine;

/// <summary>
/// Every sound and music track of the game, synthesised by our own code and looked up by name. The set is
/// generated once per process (in parallel, well under a second) and then shared read-only; start it early
/// with <see cref="Preload"/> so the first frame does not wait for it.
/// </summary>
public sealed class SoundLibrary
{
    /// <summary>What a sound is for; loops are built so their end runs seamlessly into their start.</summary>
    public enum Kind { Effect, Loop, Music }

    public sealed record Entry(string Name, Kind Kind, AudioClip Clip);

    private sealed record Recipe(string Name, Kind Kind, int Channels, Func<float[]>? Render, Func<Song>? Compose = null);

    private const int Rate = 44100;

    private static readonly Recipe[] Recipes =
    [
        Music("music_menu", MusicTracks.Menu),
        Music("music_level", MusicTracks.Level),
        Music("music_fever", MusicTracks.Fever),
        Music("music_rocket", MusicTracks.Rocket),
        Fx("click", SoundEffects.Click),
        Fx("locked", SoundEffects.Locked),
        Fx("unlock", SoundEffects.Unlock),
        Fx("jump", SoundEffects.Jump),
        Fx("score", SoundEffects.Score),
        Fx("item", SoundEffects.Item),
        Fx("invincibility", SoundEffects.Invincibility),
        Fx("superjump", SoundEffects.SuperJump),
        Fx("portal", SoundEffects.Portal),
        Fx("win", SoundEffects.Win),
        Fx("target", SoundEffects.Target),
        Fx("teleport", SoundEffects.Teleport),
        Fx("death1", SoundEffects.Death1),
        Fx("death2", SoundEffects.Death2),
        Fx("death3", SoundEffects.Death3),
        Fx("fever_gem", SoundEffects.FeverGem),
        Fx("fever_teleport", SoundEffects.FeverTeleport),
        new("rocket_thrust", Kind.Loop, 1, SoundEffects.RocketThrust),
        Fx("rocket_burst", SoundEffects.RocketBurst),
        Fx("explosion", SoundEffects.Explosion),
        Fx("coin", SoundEffects.Coin),
        Fx("astronaut1", SoundEffects.Astronaut1),
        Fx("astronaut2", SoundEffects.Astronaut2),
        Fx("astronaut3", SoundEffects.Astronaut3),
        Fx("block_right", SoundEffects.BlockRight),
        Fx("block_wrong", SoundEffects.BlockWrong),
        Fx("clock_tick", SoundEffects.ClockTick),
        Fx("time_up", SoundEffects.TimeUp),
        Fx("firework_launch", SoundEffects.FireworkLaunch),
        Fx("firework_bang", SoundEffects.FireworkBang),
        new("obstacle_hum", Kind.Loop, 1, ObstacleSounds.PlatformHum),
        new("obstacle_grind", Kind.Loop, 1, ObstacleSounds.SliderGrind),
        new("obstacle_saw", Kind.Loop, 1, ObstacleSounds.SawBuzz),
        new("obstacle_fire", Kind.Loop, 1, ObstacleSounds.FireRoar),
        new("obstacle_steam", Kind.Loop, 1, ObstacleSounds.SteamHiss),
        Fx("obstacle_whoosh", ObstacleSounds.SwingWhoosh),
        Fx("obstacle_clank", ObstacleSounds.SpikesClank),
    ];

    private static Recipe Fx(string name, Func<float[]> render) => new(name, Kind.Effect, 1, render);

    private static Recipe Music(string name, Func<Song> song) => new(name, Kind.Music, 2, null, song);

    private static readonly Lazy<SoundLibrary> Shared = new(() => Generate(), LazyThreadSafetyMode.ExecutionAndPublication);
    private static Task? _preload;

    private readonly Dictionary<string, Entry> _byName;

    private SoundLibrary(Entry[] entries, TimeSpan took)
    {
        Entries = entries;
        GenerationTime = took;
        _byName = entries.ToDictionary(e => e.Name, StringComparer.Ordinal);
    }

    /// <summary>The names of every sound, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; } = Recipes.Select(r => r.Name).ToArray();

    /// <summary>The process-wide set, generated on first use.</summary>
    public static SoundLibrary Default => Shared.Value;

    /// <summary>Starts generating the shared set in the background (idempotent).</summary>
    public static Task Preload()
    {
        lock (Recipes) return _preload ??= Task.Run(() => _ = Shared.Value);
    }

    /// <summary>The clip of that name; throws with the known names when there is none.</summary>
    public static AudioClip Get(string name)
        => Find(name) ?? throw new KeyNotFoundException($"no sound named '{name}' (sounds: {string.Join(", ", Names)})");

    /// <summary>The clip of that name, or null. This is the resolver scene data uses for clip fields.</summary>
    public static AudioClip? Find(string name) => Default._byName.TryGetValue(name, out var e) ? e.Clip : null;

    /// <summary>Lets the engine's scene data name clips by their sound name.</summary>
    public static void RegisterWith(Engine engine) => engine.Types.RegisterAssetResolver(typeof(AudioClip), Find);

    public IReadOnlyList<Entry> Entries { get; }

    public TimeSpan GenerationTime { get; }

    public Entry this[string name] => _byName[name];

    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>Renders the whole set afresh (the same samples every time).</summary>
    public static SoundLibrary Generate()
    {
        var sw = Stopwatch.StartNew();
        var entries = new Entry[Recipes.Length];
        // One flat pool: first every note group of every song, then the songs' mixing and effects alongside
        // the sound effects. Nested parallel loops starve the pool and burn time spinning.
        var renders = new Song.SongRender?[Recipes.Length];
        var jobs = new List<Action>();
        Parallel.For(0, Recipes.Length, i =>
        {
            if (Recipes[i].Compose is { } compose) renders[i] = compose().BeginRender();
        });
        foreach (var r in renders) if (r is not null) jobs.AddRange(r.Jobs);
        Parallel.For(0, jobs.Count, j => jobs[j]());
        Parallel.For(0, Recipes.Length, i =>
        {
            var r = Recipes[i];
            float[] samples = renders[i] is { } song ? song.Complete() : r.Render!();
            entries[i] = new Entry(r.Name, r.Kind, new AudioClip(r.Name, samples, r.Channels, Rate, takeOwnership: true));
        });
        return new SoundLibrary(entries, sw.Elapsed);
    }

    /// <summary>Writes every clip of the shared set as a 16-bit PCM WAV named after the sound into <paramref name="dir"/>.</summary>
    public static IReadOnlyList<string> ExportAll(string dir) => Default.Export(dir);

    public IReadOnlyList<string> Export(string dir)
    {
        Directory.CreateDirectory(dir);
        var paths = new string[Entries.Count];
        Parallel.For(0, Entries.Count, i =>
        {
            paths[i] = Path.Combine(dir, Entries[i].Name + ".wav");
            WavFile.Write(paths[i], Entries[i].Clip);
        });
        return paths;
    }
}
