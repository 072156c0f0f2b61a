/*
 * Checks how ScriptedDriver turns a timed script, a route or Autodrive into control of a car. The
 * script test reads the driver's outputs without a car; the others register the content, build the
 * ground and spawn a car, in that order, before time runs. Time moves on only when a test steps
 * the host by 0.02 s or runs it for some seconds. xUnit creates the class anew for each case, so
 * each gets its own host and disposes of it.
 */
using Vexa;
using Vexa.Content;
using Vexa.Content.Bike;
using Vexa.Content.Cars;
using Vexa.Content.Drivers;
using Vexa.Content.Levels;

namespace Game.Tests.Content.Drivers;

public class ScriptedDriverTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The object stays inactive while the component is added and its script set, so the driver
    /// first becomes active with the script in place. Called without steps, it gives a driver with
    /// an empty script.
    /// </summary>
    ScriptedDriver Bare(params DriveStep[] script)
    {
        var go = new GameObject("driver");
        go.SetActive(false);
        var driver = go.AddComponent<ScriptedDriver>();
        driver.Script = [.. script];
        go.SetActive(true);
        return driver;
    }

    [Theory]
    // Seconds driven, looping, expected throttle, brake, steering.
    [InlineData(0.5f, false, 1f, 0f, 0f)]
    [InlineData(1.5f, false, 0f, 0.5f, -1f)]
    [InlineData(2.5f, false, 0f, 0f, 0f)]
    [InlineData(2.5f, true, 1f, 0f, 0f)]
    [InlineData(3.5f, true, 0f, 0.5f, -1f)]
    public void The_script_plays_its_steps_in_order_and_loops_when_asked(float seconds, bool loop, float throttle, float brake, float steer)
    {
        // Two steps of one second make a script of 2 s. At 2.5 s a looping driver is 0.5 s into
        // the first step again, while one that does not loop has run out and gives zeros. The
        // half-second times keep the samples away from the step borders.
        var driver = Bare(new DriveStep(1f, Acceleration: 1f), new DriveStep(1f, BrakeReverse: 0.5f, Horizontal: -1f));
        driver.Loop = loop;
        host.RunSeconds(seconds);
        Assert.Equal((throttle, brake, steer), (driver.Acceleration, driver.BrakeReverse, driver.Horizontal));
    }

    [Fact]
    public void When_its_time_is_up_it_brakes_to_a_stop_and_holds_the_car_without_reversing()
    {
        GameContent.Register();
        TestTrack.BuildGround();
        var car = TestTrack.SpawnCar(CompactCar.TemplateName, TestTrack.Spots.RunwayStart, 0f)!;
        // The throttle step lasts 10 s but the limit is 4 s, so it is the limit that ends the
        // drive, not the end of the script.
        var driver = ScriptedDriver.Drive(car, [new DriveStep(10f, Acceleration: 1f)], 4f);
        host.RunSeconds(4f);
        Assert.True(car.CurrentSpeed > 10f);
        // Six seconds are left for braking before the position is taken; the next three then
        // measure only creep.
        host.RunSeconds(6f);
        var parked = car.Transform.Position;
        host.RunSeconds(3f);
        Assert.True(car.CurrentSpeed < 0.1f);
        Assert.True(car.CurrentGear >= 0, $"gear {car.CurrentGear}");
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.05f);
        Assert.True(driver.Stopped && driver.HandBrake);
    }

    [Fact]
    public void On_a_route_it_keeps_to_the_loop()
    {
        GameContent.Register();
        TestTrack.BuildGround();
        Vector3[] square = [new(-50f, 0f, -50f), new(-50f, 0f, 50f), new(50f, 0f, 50f), new(50f, 0f, -50f)];
        var car = TestTrack.SpawnCar(CompactCar.TemplateName, square[0], 0f)!;
        var driver = car.GameObject.AddComponent<ScriptedDriver>();
        driver.Route = [.. square];
        car.CarControl = driver;
        float worst = 0f;
        for (int i = 0; i < 2000; i++)
        {
            host.Step();
            // The worst distance is taken after each of the 2000 steps (40 s), so a brief swerve
            // counts even if the car comes back.
            worst = MathF.Max(worst, DistanceToLoop(square, car.Transform.Position));
        }
        Assert.True(worst < 8f, $"strayed {worst} m from the loop");
        Assert.True(car.CurrentSpeed > 4f);
    }

    [Theory]
    [InlineData(CompactCar.TemplateName)]
    [InlineData(Motorbike.TemplateName)]
    public void Dropped_onto_a_route_with_the_throttle_wide_it_pulls_away_without_a_burnout_and_covers_the_loop(string template)
    {
        GameContent.Register();
        TestTrack.BuildGround();
        Vector3[] square = [new(-50f, 0f, -50f), new(-50f, 0f, 50f), new(50f, 0f, 50f), new(50f, 0f, -50f)];
        // Spawned a little above the road, as the city puts its cars: the driven wheels spin freely on the way down.
        var car = TestTrack.SpawnCar(template, square[0] + Vector3.UnitY * 0.6f, 0f)!;
        var driver = car.GameObject.AddComponent<ScriptedDriver>();
        driver.Route = [.. square];
        driver.CruiseSpeed = 14f;
        car.CarControl = driver;
        float spinning = 0f, covered = 0f;
        var previous = car.RB.Position;
        for (int i = 0; i < 1500; i++)
        {
            host.Step();
            // A step counts once however many driven wheels slip, hence the break. Wheels off the
            // ground are passed over, so free spin during the drop adds nothing. The 0.3 s limit
            // equals 15 steps.
            foreach (var wheel in car.DriveWheels)
                if (wheel.IsGrounded && wheel.CurrentForwardSlip > 0.5f)
                {
                    spinning += Time.FixedDeltaTime;
                    break;
                }
            // Path length is summed step by step because a lap ends near its start, where plain
            // displacement would be small. 300 m in 30 s asks for an average of 10 m/s against a
            // cruise speed of 14.
            covered += (car.RB.Position - previous).ZeroHeight().Length();
            previous = car.RB.Position;
        }
        Assert.True(spinning < 0.3f, $"driven wheels spun for {spinning} s");
        Assert.True(covered > 300f, $"covered {covered} m in 30 s");
        Assert.False(car is BikeController { InCrash: true }, "the bike crashed");
    }

    /// <summary>
    /// Projects the point onto each side, clamps t so the nearest point stays between the corners,
    /// and keeps the smallest distance in X and Z. For (-53, 0, 0) and the first side of the
    /// square, t = 5000 / 10000 = 0.5, the nearest point is (-50, 0, 0) and the distance 3. The
    /// modulo joins the last corner to the first. Neighbouring corners must differ, or the division
    /// gives NaN.
    /// </summary>
    static float DistanceToLoop(Vector3[] loop, Vector3 p)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < loop.Length; i++)
        {
            var a = loop[i];
            var ab = loop[(i + 1) % loop.Length] - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            var d = p - (a + ab * t);
            best = MathF.Min(best, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
        }
        return best;
    }

    [Fact]
    public void Autodrive_takes_the_car_back_from_whoever_else_installs_a_driver()
    {
        GameContent.Register();
        TestTrack.BuildGround();
        var car = TestTrack.SpawnCar(CompactCar.TemplateName, TestTrack.Spots.RunwayStart, 0f)!;
        ScriptedDriver.Autodrive(5f);
        host.Step();
        var autodriver = Assert.IsType<ScriptedDriver>(car.CarControl);
        // A second driver replaces the first; one step later the very same instance must be back,
        // not a new one.
        car.CarControl = Bare();
        host.Step();
        Assert.Same(autodriver, car.CarControl);
        host.RunSeconds(3f);
        Assert.True(car.CurrentSpeed > 5f);
    }
}
