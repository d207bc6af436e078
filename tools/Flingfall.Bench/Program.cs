namespace Flingfall.Bench;

/// <summary>Benchmarks by name; run with -c Release. No argument runs them all.</summary>
public static class Program
{
    static readonly Dictionary<string, Action> Benches = new()
    {
        ["frameloop"] = FrameLoopBench.Run,
        ["character"] = CharacterBench.Run,
    };

    public static int Main(string[] args)
    {
        var names = args.Length == 0 ? Benches.Keys.ToArray() : args;
        foreach (var n in names)
        {
            if (!Benches.TryGetValue(n, out var run)) { Console.Error.WriteLine($"unknown benchmark '{n}' (have: {string.Join(", ", Benches.Keys)})"); return 2; }
            run();
        }
        return 0;
    }
}
