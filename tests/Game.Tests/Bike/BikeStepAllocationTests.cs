/*
 * Measures what two motorbikes allocate while they are being ridden, one forwards in a turn and
 * one in reverse. The same host is measured twice, first with both controllers enabled and then
 * with them disabled, so whatever the rest of the scene allocates appears in both figures and
 * cancels out.
 */
using Game.Tests.Helpers;
using Game.Tests.Vehicle;
using Vexa;
using Vexa.Content;
using Vexa.Content.Bike;

namespace Game.Tests.Bike;

/// <summary>The bike runs in every fixed step: leaning, shifting its weight and reversing must not allocate.</summary>
public class BikeStepAllocationTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public BikeStepAllocationTests() => GameContent.Register();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Riding_turning_pitching_and_reversing_allocate_nothing()
    {
        TestCar.Ground();
        var riding = EngineObject.Instantiate(Templates.Get<BikeController>(Motorbike.TemplateName)!, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var reversing = EngineObject.Instantiate(Templates.Get<BikeController>(Motorbike.TemplateName)!, new Vector3(10f, 0.05f, 0f), Quaternion.Identity);
        var rider = riding.GameObject.AddComponent<ScriptedDriver>();
        riding.CarControl = rider;
        var backer = reversing.GameObject.AddComponent<ScriptedDriver>();
        reversing.CarControl = backer;
        host.RunFrames(50);
        rider.Acceleration = 0.6f;
        rider.Horizontal = 0.3f;
        rider.Pitch = 1f;
        backer.BrakeReverse = 1f;
        // Lets start-up work and the change into reverse finish before measuring.
        host.RunFrames(100);

        long withBikes = StepAllocation.LeastOver(host, 200);
        riding.Enabled = false;
        reversing.Enabled = false;
        host.RunFrames(10);
        long without = StepAllocation.LeastOver(host, 200);

        // Shows that the second bike really was in reverse; otherwise that path would have gone
        // unmeasured.
        Assert.Equal(-1, reversing.CurrentGear);
        Assert.True(withBikes <= without, $"{withBikes - without} bytes allocated by the bikes in 200 steps");
    }
}
