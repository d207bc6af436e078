using System.Diagnostics;

namespace Flingfall.Tests;

/// <summary>
/// A temporary folder for a test, removed when disposed. Every folder lives under one folder per test
/// process, which goes when the process exits; what a killed run left behind is removed by the next run.
/// </summary>
public sealed class TempFolder : IDisposable
{
    static readonly Lazy<string> ProcessRoot = new(CreateProcessRoot, LazyThreadSafetyMode.ExecutionAndPublication);

    public string Path { get; }

    public TempFolder(string label)
    {
        Path = System.IO.Path.Combine(ProcessRoot.Value, label + "-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    /// <summary>A folder that lives as long as the test process (shared set-ups).</summary>
    public static string ForProcess(string label)
    {
        var dir = System.IO.Path.Combine(ProcessRoot.Value, label + "-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public override string ToString() => Path;

    public void Dispose() => TryDelete(Path);

    static string CreateProcessRoot()
    {
        var parent = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "flingfall-tests");
        Directory.CreateDirectory(parent);
        foreach (var old in Directory.GetDirectories(parent))
            if (int.TryParse(System.IO.Path.GetFileName(old), out int pid) && !Running(pid)) TryDelete(old);
        var root = System.IO.Path.Combine(parent, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(root);
        return root;
    }

    static bool Running(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    static void TryDelete(string dir)
    {
        // links inside (to the game's content) are removed, never followed
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
