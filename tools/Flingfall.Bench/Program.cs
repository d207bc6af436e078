namespace Flingfall.Bench;

/// <summary>Benchmarks by name; run with -c Release. No argument runs them all (render needs a display).</summary>
public static class Program
{
    static readonly Dictionary<string, Action> Benches = new()
    {
        ["frameloop"] = FrameLoopBench.Run,
        ["tweening"] = TweeningBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["character"] = CharacterBench.Run,
        ["fever"] = FeverBench.Run,
        ["render"] = RenderBench.Run,
    };

    public static int Main(string[] args)
    {
        // physics-hash STEPS: the determinism check's scenario, printed as one hash (compared across processes)
        if (args.Length == 2 && args[0] == "physics-hash")
        {
            Console.WriteLine(Scenario.Run(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture)).ToString("x16"));
            return 0;
        }
        // sound-play, sound-silent: the sound card checks, in a process of their own (see SoundProbe)
        if (args.Length == 1 && args[0].StartsWith("sound-", StringComparison.Ordinal)) return SoundProbe.Run(args[0]);
        // bare-window: a bare raylib program's start-up and memory, the baseline for ours
        if (args.Length == 1 && args[0] == "bare-window") { BareWindow.Run(); return 0; }
        // render [SCENE...]: the drawn frame against a bare one, for the given scenes (default: a level and the showcase)
        if (args.Length > 1 && args[0] == "render") { RenderBench.Run(args[1..]); return 0; }
        var names = args.Length == 0 ? Benches.Keys.ToArray() : args;
        foreach (var n in names)
        {
            if (!Benches.TryGetValue(n, out var run)) { Console.Error.WriteLine($"unknown benchmark '{n}' (have: {string.Join(", ", Benches.Keys)})"); return 2; }
            run();
        }
        return 0;
    }
}
