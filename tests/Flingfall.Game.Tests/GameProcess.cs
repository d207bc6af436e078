/*
 * Starts Flingfall.dll from the test output folder under the dotnet host, waits for it to exit and
 * returns its exit code with the text it printed.
 */
using System.Diagnostics;

namespace Flingfall.Game.Tests;

/// <summary>Runs the built game as its own process, the way a player or CI starts it.</summary>
public static class GameProcess
{
    public static (int ExitCode, string Output) Run(params string[] args) => Run(TimeSpan.FromMinutes(2), args);

    public static (int ExitCode, string Output) Run(TimeSpan timeout, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Flingfall.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs: a full, unread pipe would block its writes
        // and keep it from exiting.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout)) { p.Kill(true); throw new TimeoutException($"the game did not exit within {timeout}"); }
        // All of stdout comes first, then all of stderr, not in the order printed.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
