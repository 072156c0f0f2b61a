using Game.Tests.Helpers;
using Vexa;

namespace Game.Tests.Trailer;

/// <summary>The trailer runs in every fixed step: raising its leg and braking with the car must not allocate.</summary>
public class TrailerStepAllocationTests : IDisposable
{
    readonly TrailerRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_towed_trailer_allocates_nothing_per_step()
    {
        rig.Build();
        rig.Car.TryConnectDisconnectTrailer();
        rig.Car.CurrentGear = 1;
        rig.Driver.BrakeReverse = 0.4f;
        rig.Host.RunFrames(5);

        long withTrailer = StepAllocation.LeastOver(rig.Host, 200);
        rig.Trailer.Enabled = false;
        rig.Host.RunFrames(5);
        long without = StepAllocation.LeastOver(rig.Host, 200);

        Assert.True(withTrailer <= without, $"{withTrailer - without} bytes allocated by the trailer in 200 steps");
    }
}
