using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Flingfall.Engine.Hosting;

namespace Flingfall.Tests;

/// <summary>
/// Runs window tests on one long-lived thread that keeps one raylib window open between them, as a game's main
/// thread would. A GL context belongs to the thread that made it current, and closing and reopening the window
/// in one process now and then leaves Mesa with a context on which every GL call fails.
/// </summary>
public static class WindowThread
{
    static readonly BlockingCollection<(Action Body, TaskCompletionSource Done)> work = new();
    static readonly Lazy<Thread> thread = new(() =>
    {
        var t = new Thread(() =>
        {
            WindowHost.KeepWindowBetweenHosts = true;
            foreach (var (body, done) in work.GetConsumingEnumerable())
            {
                try { body(); done.SetResult(); }
                catch (Exception e) { done.SetException(e); }
            }
        }) { IsBackground = true, Name = "window" };
        t.Start();
        return t;
    });

    /// <summary>Runs <paramref name="body"/> on the window thread and rethrows what it threw, as it was thrown.</summary>
    public static void Run(Action body)
    {
        _ = thread.Value;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add((body, done));
        try { done.Task.Wait(); }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1) { ExceptionDispatchInfo.Capture(e.InnerException!).Throw(); }
    }
}
