namespace Game.Tests.Helpers;

/// <summary>Bytes allocated on this thread while a host runs, for the tests that the fixed step allocates nothing.</summary>
public static class StepAllocation
{
    /// <summary>
    /// The least allocated in any of three runs of <paramref name="frames"/> frames. Work done in every step
    /// shows in every run. A one-off does not: in one process about one rig in sixty sees some 6 KB allocated
    /// once, at a different step each time, inside the physics library's step as often as in the frame around it,
    /// with tiered compilation off and without a collection, so it is nobody's per-step work.
    /// </summary>
    public static long LeastOver(HeadlessHost host, int frames) => LeastOf(() => host.RunFrames(frames));

    /// <summary>The least allocated in any of three runs of <paramref name="work"/>; see <see cref="LeastOver"/>.</summary>
    public static long LeastOf(Action work)
    {
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
