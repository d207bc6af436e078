namespace Flingfall.Engine;

/// <summary>Diagnostic log to standard error. Quiet mode keeps test output readable.</summary>
public static class Log
{
    public static bool Quiet { get; set; }
    static readonly object Gate = new();

    /// <summary>Every line as it is written, with its level (tests watch for their own messages).</summary>
    public static event Action<string, string>? Written;

    public static void Info(string message) { if (!Quiet) Write("info", message); }
    public static void Warn(string message) => Write("warn", message);
    public static void Error(string message) => Write("error", message);

    static void Write(string level, string message)
    {
        lock (Gate) Console.Error.WriteLine($"[{level}] {message}");
        Written?.Invoke(level, message);
    }
}
