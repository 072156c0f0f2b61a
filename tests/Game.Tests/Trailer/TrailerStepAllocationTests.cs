using Vexa;

namespace Game.Tests.Trailer;

/// <summary>The trailer runs in every fixed step: raising its leg and braking with the car must not allocate.</summary>
public class TrailerStepAllocationTests : IDisposable
{
    readonly TrailerRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The least allocated in any of three runs of <paramref name="frames"/> frames. Work done in every step
    /// shows in every run. A one-off does not: in one process about one rig in sixty sees some 6 KB allocated
    /// once, at a different step each time, inside the physics library's step as often as in the frame around it,
    /// with tiered compilation off and without a collection, so it is none of the trailer's per-step work.
    /// </summary>
    long LeastAllocatedOver(int frames)
    {
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.RunFrames(frames);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    [Fact]
    public void A_towed_trailer_allocates_nothing_per_step()
    {
        rig.Build();
        rig.Car.TryConnectDisconnectTrailer();
        rig.Car.CurrentGear = 1;
        rig.Driver.BrakeReverse = 0.4f;
        rig.Host.RunFrames(5);

        long withTrailer = LeastAllocatedOver(200);
        rig.Trailer.Enabled = false;
        rig.Host.RunFrames(5);
        long without = LeastAllocatedOver(200);

        Assert.True(withTrailer <= without, $"{withTrailer - without} bytes allocated by the trailer in 200 steps");
    }
}
