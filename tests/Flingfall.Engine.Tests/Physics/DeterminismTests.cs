using System.Diagnostics;
using Flingfall.Bench;

namespace Flingfall.Engine.Tests.Physics;

public class DeterminismTests
{
    const int Steps = 400;

    static string RunInChildProcess()
    {
        var dll = typeof(Scenario).Assembly.Location;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(host, $"\"{dll}\" physics-hash {Steps}")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd().Trim();
        string errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the scenario process finished");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {errors}");
        return output;
    }

    [Fact]
    public void The_same_ragdoll_scene_ends_in_the_same_state_in_separate_processes()
    {
        // two fresh processes (nothing shared, ids from scratch) and this one, which has run other tests
        string a = RunInChildProcess();
        string b = RunInChildProcess();
        string here = Scenario.Run(Steps).ToString("x16");
        Assert.Matches("^[0-9a-f]{16}$", a);
        Assert.Equal(a, b);
        Assert.Equal(a, here);
        // and the hash does see the state: a different run length gives a different one
        Assert.NotEqual(here, Scenario.Run(Steps - 1).ToString("x16"));
    }
}
