namespace Flingfall.Tests;

/// <summary>
/// Counts the bytes a piece of steady-state code allocates on the calling thread. The runtime itself now and
/// then allocates a few bytes on a thread while it recompiles hot code, so the count is the fewest of a few
/// rounds: an allocation of the code under test shows in every round, the runtime's does not.
/// </summary>
public static class Allocations
{
    public static long Fewest(Action round, int rounds = 3)
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < rounds && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
