using System.Diagnostics;

namespace Bench;

/// <summary>Times a piece of work and counts what this thread allocated in it. Takes timestamps, not a Stopwatch,
/// so the window allocates nothing of its own.</summary>
public static class CountedWindow
{
    public static (TimeSpan Elapsed, long Allocated) Run(Action work)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        work();
        var elapsed = Stopwatch.GetElapsedTime(start);
        return (elapsed, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
