using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Flingfall.Engine.Hosting;

/// <summary>
/// Routes raylib's own log lines (warnings and worse) to standard error and keeps the last few, so that a window
/// or audio device that will not open can say why instead of just failing.
/// </summary>
public static class RaylibLog
{
    const int Kept = 16;
    static readonly Queue<string> recent = new();
    static bool installed;

    /// <summary>Hooks raylib's log once per process; later calls do nothing.</summary>
    public static unsafe void Install()
    {
        lock (recent)
        {
            if (installed) return;
            installed = true;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>The most recent warnings and errors raylib reported, oldest first.</summary>
    public static IReadOnlyList<string> Recent()
    {
        lock (recent) return recent.ToArray();
    }

    /// <summary>An exception for a failed raylib call that carries what raylib said just before.</summary>
    public static InvalidOperationException Failure(string what)
    {
        var lines = Recent();
        return new InvalidOperationException(lines.Count == 0 ? what : what + " (raylib: " + string.Join(" | ", lines.TakeLast(4)) + ")");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static unsafe void OnLog(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        string line;
        try { line = Logging.GetLogMessage((IntPtr)text, (IntPtr)args); }
        catch { line = new string(text); }
        lock (recent)
        {
            recent.Enqueue(line);
            while (recent.Count > Kept) recent.Dequeue();
        }
        Console.Error.WriteLine("raylib: " + line);
    }
}
