/*
 * Compares the bytes allocated over 300 steps with five AI drivers running against the same scene
 * with those drivers disabled. The cars, colliders and pins stay in place for both measurements,
 * so the difference is the drivers' own share.
 */
using Game.Tests.Helpers;
using Game.Tests.Vehicle;
using Vexa;
using Vexa.GameBalance;

namespace Game.Tests.AI;

/// <summary>The drivers run in every fixed step: they must not allocate there.</summary>
public class DriverStepAllocationTests : IDisposable
{
    readonly AIScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Racers_drifters_and_pursuers_allocate_nothing_while_they_drive_scan_and_recover()
    {
        var points = AIScene.Straight(800f);
        // The path is long because a driver that reaches the end only holds its hand brake, and
        // its driving code would go unmeasured.
        var path = AIScene.Path(points, looped: false, zones: Array.ConvertAll(points, _ => (3f, 3f)));
        // The car ahead is given no layer of its own, so the ray mask takes in all layers to be
        // sure of hitting it.
        var race = new RaceAIConfigAsset { RaceAIConfig = new RaceAIConfig { ObstacleHitMask = Layers.AllMask } };
        var drift = new DriftAIConfigAsset { DriftAIConfig = new DriftAIConfig { ObstacleHitMask = Layers.AllMask } };
        var drivers = new List<BaseAIControl>
        {
            // Moving along the path with a car ahead in view of the rays...
            AIScene.Car<RaceAIControl>(new Vector3(0f, 0f, 20f), asset: race, path: path),
            AIScene.Car<DriftAIControl>(new Vector3(-6f, 0f, 20f), asset: drift, path: path),
            // ...and standing, so they count, reverse and reset.
            AIScene.Car<RaceAIControl>(new Vector3(6f, 0f, 20f), asset: race, path: path),
            AIScene.Car<DriftAIControl>(new Vector3(12f, 0f, 20f), asset: drift, path: path),
        };
        var pursuer = AIScene.Car<PursuitAIControl>(new Vector3(-12f, 0f, 0f), asset: new PursuitAIConfigAsset());
        drivers.Add(pursuer);
        // These two move at the same 10 m/s as the car ahead, so the 12 m gap between z = 20 and z
        // = 32 holds for the whole run.
        AIScene.Pin(drivers[0], new Vector3(0f, 0f, 10f));
        AIScene.Pin(drivers[1], new Vector3(0f, 0f, 10f));
        var ahead = AheadCar(new Vector3(0f, 0.5f, 32f));
        // Set before the first step, because a pursuer that starts without a target logs an error.
        pursuer.TargetRB = ahead.GetComponent<Rigidbody>();

        // Lets start-up work and its one-time allocations finish before measuring.
        scene.Step(100);
        long withDrivers = StepAllocation.LeastOver(scene.Host, 300);
        foreach (var driver in drivers) driver.Enabled = false;
        scene.Step(10);
        long without = StepAllocation.LeastOver(scene.Host, 300);
        // The limit is the driverless figure rather than 0, so allocations elsewhere in the step
        // do not fail the test.
        Assert.True(withDrivers <= without, $"{withDrivers - without} bytes allocated by the drivers in 300 steps");
    }


    static GameObject AheadCar(Vector3 position)
    {
        var go = new GameObject("Ahead");
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 4f);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var pin = go.AddComponent<MotionPin>();
        pin.Body = body;
        pin.Velocity = new Vector3(0f, 0f, 10f);
        return go;
    }
}
