using System.Diagnostics;
using Flingfall.Engine.Audio;
using Flingfall.Engine.Audio.Synthesis;

namespace Flingfall.Engine;

/// <summary>
/// Every sound and music track of the game, synthesised by our own code and looked up by name. Looking a
/// sound up never waits: it hands out the clip at once and the clip gets its samples in the background
/// (read from the disk cache when there is one, else synthesised: the effects first, then the music, a
/// piece someone asked for before the others). A clip played before it is ready plays as silence that keeps
/// time, and is heard from where it would be. The samples are the same every time, cached or not. With a
/// disk cache, music is only made ready on disk and read in when something first plays it: a level holds the
/// piece it plays in memory, not the fever's it may switch to, nor the menu's and the rocket game's (10 MB each).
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

    // the process-wide set: one clip per recipe from the start, filled in by the worker
    private static readonly Entry[] SharedEntries = Recipes.Select(r => new Entry(r.Name, r.Kind, AudioClip.Pending(r.Name, r.Channels, Rate))).ToArray();
    private static readonly Dictionary<string, int> IndexByName = Recipes.Select((r, i) => (r.Name, i)).ToDictionary(p => p.Name, p => p.i, StringComparer.Ordinal);
    private static readonly bool[] Wanted = new bool[Recipes.Length];
    private static readonly bool[] Taken = new bool[Recipes.Length];
    private static readonly bool[] OnDisk = new bool[Recipes.Length];   // made and kept on disk, not yet read in
    private static readonly object Gate = new();
    private static Task? _worker;
    private static bool _working;
    private static SoundCache? _cache;
    private static SoundLibrary? _default;
    private static readonly Stopwatch SinceStart = new();

    private readonly Dictionary<string, Entry> _byName;

    private SoundLibrary(Entry[] entries, TimeSpan took)
    {
        Entries = entries;
        GenerationTime = took;
        _byName = entries.ToDictionary(e => e.Name, StringComparer.Ordinal);
    }

    /// <summary>The names of every sound, in a stable order.</summary>
    public static IReadOnlyList<string> Names { get; } = Recipes.Select(r => r.Name).ToArray();

    /// <summary>
    /// Keeps the sounds in this folder between runs (null, the default: make them every run). Set it before
    /// the first sound is asked for; the game uses <see cref="SoundCache.UserFolder"/>.
    /// </summary>
    public static string? CacheFolder
    {
        get => _cache is null ? null : _cacheFolder;
        set
        {
            lock (Gate)
            {
                _cacheFolder = value;
                _cache = value is null ? null : new SoundCache(value, SoundCache.CodeHash());
            }
        }
    }
    private static string? _cacheFolder;

    /// <summary>Where the game keeps its sounds between runs: the user's cache folder.</summary>
    public static string UserCacheFolder => SoundCache.UserFolder();

    /// <summary>The whole shared set, every clip ready (waits for the background work to finish).</summary>
    public static SoundLibrary Default
    {
        get
        {
            lock (Gate) Array.Fill(Wanted, true);
            while (!SharedEntries.All(e => e.Clip.IsReady)) Preload().Wait();
            lock (Gate) return _default ??= new SoundLibrary(SharedEntries, SinceStart.Elapsed);
        }
    }

    /// <summary>
    /// Starts filling the shared set in the background (idempotent); the task ends when every clip is ready,
    /// or with a disk cache when every clip asked for is ready and the rest wait on disk.
    /// </summary>
    public static Task Preload()
    {
        lock (Gate)
        {
            if (!_working)
            {
                if (_worker is null) SinceStart.Start();
                _working = true;
                _worker = Task.Factory.StartNew(FillAll, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            }
            return _worker!;
        }
    }

    /// <summary>The clip of that name; throws with the known names when there is none.</summary>
    public static AudioClip Get(string name)
        => Find(name) ?? throw new KeyNotFoundException($"no sound named '{name}' (sounds: {string.Join(", ", Names)})");

    /// <summary>
    /// The clip of that name, or null; ready or on its way (its making moves to the front; music's once played). This is the
    /// resolver scene data uses for clip fields, so loading a scene asks first for the sounds it plays.
    /// </summary>
    public static AudioClip? Find(string name)
    {
        if (!IndexByName.TryGetValue(name, out int i)) return null;
        var clip = SharedEntries[i].Clip;
        if (!clip.IsReady)
        {
            bool onDiskTillPlayed;
            lock (Gate) onDiskTillPlayed = Recipes[i].Kind == Kind.Music && _cache is not null;
            // a piece of music is big: with a disk cache it waits there until something plays it
            if (onDiskTillPlayed) clip.ReadInWhenPlayed(new ReadIn(i));
            else Want(i);
            Preload();
        }
        return clip;
    }

    private static void Want(int i)
    {
        lock (Gate) Wanted[i] = true;
        Preload();
    }

    private sealed class ReadIn(int index) : IThreadPoolWorkItem
    {
        public void Execute() => Want(index);
    }

    /// <summary>Lets the engine's scene data name clips by their sound name.</summary>
    public static void RegisterWith(Engine engine) => engine.Types.RegisterAssetResolver(typeof(AudioClip), Find);

    public IReadOnlyList<Entry> Entries { get; }

    /// <summary>How long making the set took.</summary>
    public TimeSpan GenerationTime { get; }

    public Entry this[string name] => _byName[name];

    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>
    /// The worker: the effects (small) side by side, then the music one piece at a time (each spreads over
    /// the cores itself), a wanted piece first. One piece at a time keeps the memory synthesis needs low.
    /// </summary>
    private static void FillAll()
    {
        var effects = Enumerable.Range(0, Recipes.Length).Where(i => Recipes[i].Compose is null).ToArray();
        Parallel.ForEach(effects, i => { if (Take(i)) MakeOrSilence(i, fill: true); });
        while (Next() is (int i, bool fill)) MakeOrSilence(i, fill);
    }

    // a sound that fails to make is reported and left silent, rather than keeping everyone waiting for it
    private static void MakeOrSilence(int i, bool fill)
    {
        try { Make(i, fill); }
        catch (Exception e)
        {
            Log.Error($"sound '{Recipes[i].Name}' could not be made: {e}");
            if (fill) SharedEntries[i].Clip.Fill(new float[Recipes[i].Channels]);
        }
    }

    private static bool Take(int i)
    {
        lock (Gate)
        {
            if (Taken[i]) return false;
            Taken[i] = true;
            return true;
        }
    }

    /// <summary>The next piece to read in (a wanted one first) or, nothing being wanted, to make ready on disk only.</summary>
    private static (int, bool)? Next()
    {
        lock (Gate)
        {
            int pick = -1;
            for (int i = 0; i < Recipes.Length; i++)
            {
                if (Taken[i]) continue;
                if (Wanted[i]) { pick = i; break; }
                if (pick < 0 && (_cache is null || !OnDisk[i])) pick = i;
            }
            if (pick < 0) { _working = false; return null; }
            if (Wanted[pick] || _cache is null) { Taken[pick] = true; return (pick, true); }
            OnDisk[pick] = true;
            return (pick, false);
        }
    }

    private static void Make(int i, bool fill)
    {
        var r = Recipes[i];
        SoundCache? cache;
        lock (Gate) cache = _cache;
        if (!fill)
        {
            // made ready for later: synthesised and stored unless a good file is there already
            if (cache is null || File.Exists(cache.PathOf(r.Name, r.Channels, Rate))) return;
            cache.Store(r.Name, r.Channels, Rate, r.Compose is { } song ? song().Render() : r.Render!());
            return;
        }
        var samples = cache?.Load(r.Name, r.Channels, Rate);
        if (samples is null)
        {
            samples = r.Compose is { } compose ? compose().Render() : r.Render!();
            cache?.Store(r.Name, r.Channels, Rate, samples);
        }
        SharedEntries[i].Clip.Fill(samples);
    }

    /// <summary>Renders the whole set afresh (the same samples every time), here and now, without the disk cache.</summary>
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
