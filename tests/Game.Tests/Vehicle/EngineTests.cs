/*
 * Checks the engine side of CarController step by step: revs, load, cut-off, turbo, boost, pedal
 * input, and the gear and revs of a traffic car moved without physics. Apart from the traffic
 * test, each test takes a car from IdlingCar, sets the pedals of its scripted driver, advances the
 * shared host and compares the car's state with values worked out from the 0.02 s step. The
 * constructor prepares the scene before a car is built. xUnit creates a new instance per test
 * case, so each case has its own host, disposed afterwards.
 */
using Game.Tests.Helpers;
using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;

namespace Game.Tests.Vehicle;

public class EngineTests : IDisposable
{
    // One fixed step of 0.02 s per frame.
    readonly HeadlessHost host = new(0.02f);

    /// <summary>
    /// The host field is initialised before this body runs, so the scene is prepared with a host
    /// already in place.
    /// </summary>
    public EngineTests() => TestScene.Prepare();

    public void Dispose() => host.Dispose();

    /// <summary>An airborne manual car idling in neutral at the engine's minimum speed.</summary>
    CarController IdlingCar(Action<CarController>? tune = null)
    {
        // The gearbox is made manual before the caller's tune runs, so a test can still switch it
        // back, as the pedal test does.
        var car = TestCar.Airborne(c =>
        {
            c.Gearbox.AutomaticGearBox = false;
            tune?.Invoke(c);
        });
        car.ResetVehicle();
        return car;
    }

    [Fact]
    public void Free_revving_engine_climbs_by_a_third_of_the_gap_then_cuts_off_and_recovers()
    {
        // A backfire probability of 1 takes chance out, so the count below can be exact.
        var car = IdlingCar(c => c.Engine.ProbabilityBackfire = 1f);
        int backfires = 0;
        car.BackFireAction += () => backfires++;
        car.Driver().Acceleration = 1f;

        var climb = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            climb.Add(car.EngineRPM);
        }
        // At full throttle in neutral the target stays 1000 rpm ahead of the revs and a step
        // closes 0.3 of that gap: 700 + 0.3 × 1000 = 1000, then 1300, then 1600.
        Assert.Equal([1000f, 1300f, 1600f], climb);
        Assert.Equal(1f, car.EngineLoad);

        Assert.True(host.RunUntil(() => car.InCutOff, 100));
        Assert.True(car.EngineRPM >= car.Engine.CutOffRPM);
        Assert.Equal(1, backfires);

        int cutOffSteps = 0;
        float previous = car.EngineRPM;
        // The bound of 20 ends the loop if the cut-off never releases, and the count then fails.
        // The releasing step breaks out before it is counted, so its revs are the ones the last
        // assertion sees.
        while (cutOffSteps < 20)
        {
            host.Step();
            if (!car.InCutOff) break;
            cutOffSteps++;
            Assert.Equal(0f, car.EngineLoad);
            // Revs may only hold or fall during cut-off, down to the cut-off target: each step's
            // revs become the next step's ceiling.
            Assert.InRange(car.EngineRPM, car.Engine.TargetCutOffRPM, previous);
            previous = car.EngineRPM;
        }
        // 0.1 s of cut-off is five steps.
        Assert.Equal(5, cutOffSteps);
        // The releasing step restarts from the cut-off target and runs the normal update: 6400 + 0.3 × (7000 − 6400).
        Assert.Equal(6580f, car.EngineRPM, 1);
    }

    [Theory]
    // gear, automatic, throttle, brake, hand brake, engine health, expected throttle, expected brake, expected target
    [InlineData(0, false, 1f, 0f, false, 1f, 1f, 0f, 1700f)]
    [InlineData(0, false, 0f, 0f, false, 1f, 0f, 0f, 700f)]
    [InlineData(0, false, 1f, 0f, true, 1f, 1f, 0f, 700f)]       // hand brake holds the engine to still wheels
    [InlineData(-1, true, 0.3f, 1f, false, 1f, 1f, 0.3f, 1700f)] // automatic reverse swaps the pedals
    [InlineData(-1, false, 0.3f, 1f, false, 1f, 0.3f, 1f, 700f)] // a manual box does not
    [InlineData(0, false, 1f, 0f, false, 0.4f, 0.4f, 0f, 700f)]  // a damaged engine gives less throttle
    [InlineData(0, false, 1f, 0.5f, false, 0f, 0f, 0.5f, 700f)]  // a dead one none, the brake still works
    public void Pedals_health_and_target_speed_from_idle(
        int gear, bool automatic, float throttle, float brake, bool handBrake, float health,
        float expectedThrottle, float expectedBrake, float expectedTarget)
    {
        var car = IdlingCar(c =>
        {
            c.Gearbox.AutomaticGearBox = automatic;
            var engine = new GameObject("engine part");
            engine.Transform.SetParent(c.Transform, false);
            c.EngineDamageableObject = engine.AddComponent<DamageableObject>();
        });
        // Damage is counted here out of 100, so health 0.4 means 60 damage, which turns full
        // throttle into 0.4.
        car.EngineDamageableObject!.SetDamage(100f * (1f - health));
        car.CurrentGear = gear;
        var driver = car.Driver();
        driver.Acceleration = throttle;
        driver.BrakeReverse = brake;
        driver.HandBrake = handBrake;

        host.Step();

        Assert.Equal(expectedThrottle, car.CurrentAcceleration, 5);
        Assert.Equal(expectedBrake, car.CurrentBrake, 5);
        Assert.Equal(expectedTarget, car.TargetRPM, 2);
    }

    [Fact]
    public void Released_throttle_falls_at_the_slow_rate_and_a_revving_engine_against_its_target_shows_full_negative_load()
    {
        var car = IdlingCar();
        var driver = car.Driver();
        driver.Acceleration = 1f;
        host.RunUntil(() => car.EngineRPM > 3000f, 100);
        float revs = car.EngineRPM;

        driver.Acceleration = 0f;
        host.Step();
        Assert.Equal(700f, car.TargetRPM);
        // The gap closes at four times its size per second, 8 % in one step: from 3100 rpm the
        // fall is 2400 × 0.08 = 192 rpm.
        Assert.Equal(revs + (700f - revs) * 4f * 0.02f, car.EngineRPM, 1);
        Assert.Equal(0f, car.EngineLoad);

        driver.Acceleration = 1f;
        driver.HandBrake = true;
        host.Step();
        // The hand brake pulls the target down to idle despite full throttle, and with the revs
        // far above it the load is −1; the released throttle above gave 0.
        Assert.Equal(-1f, car.EngineLoad);
    }

    [Fact]
    public void Turbo_spools_with_revs_empties_when_lifting_and_drops_during_a_gear_change()
    {
        var car = IdlingCar(c => c.Engine.EnableTurbo = true);
        var driver = car.Driver();
        driver.Acceleration = 1f;
        host.RunUntil(() => car.EngineRPM > 5000f, 100);
        host.RunFrames(5);
        float spooled = car.CurrentTurbo;
        Assert.InRange(spooled, 0.05f, 1f);

        driver.Acceleration = 0.1f;
        host.Step();
        // Lifting to 0.1 throttle drains ten times the charge per second, so one step leaves 0.8
        // of it.
        Assert.Equal(spooled * (1f - 10f * 0.02f), car.CurrentTurbo, 4);

        driver.Acceleration = 1f;
        host.RunFrames(10);
        float beforeShift = car.CurrentTurbo;
        car.NextGear();
        host.Step();
        Assert.True(car.InChangeGear);
        Assert.True(car.CurrentTurbo < beforeShift);
    }

    [Fact]
    public void Boost_lasts_its_reserve_of_seconds_and_doubles_the_torque_while_on()
    {
        var car = IdlingCar(c => c.Engine.EnableBoost = true);
        var driver = car.Driver();
        driver.Boost = true;
        int boostedSteps = 0;
        var torqueRatios = new List<float>();
        var probe = car.GameObject.AddComponent<StepProbe>();
        probe.OnStep = () =>
        {
            if (!car.InBoost) return;
            boostedSteps++;
            // The curve takes thousands of rpm, so 3000 rpm is read at 3. Dividing by it leaves
            // only the boost factor.
            torqueRatios.Add(car.CurrentMotorTorque / car.Engine.MotorTorqueFromRpmCurve.Evaluate(car.EngineRPM * 0.001f));
        };

        host.RunFrames(150);

        // 100 steps of 0.02 s are 2 s of boost. The run lasts 3 s, so the reserve ends the boost
        // and not the end of the test.
        Assert.Equal(100, boostedSteps);
        Assert.All(torqueRatios, r => Assert.Equal(2f, r, 4));
        Assert.False(car.InBoost);
        Assert.Equal(0f, car.BoostAmount);
        // A reset must leave a spent reserve empty.
        car.ResetVehicle();
        Assert.Equal(0f, car.BoostAmount);
    }

    [Fact]
    public void Without_a_driver_the_pedals_read_released()
    {
        var car = IdlingCar();
        car.Driver().Acceleration = 1f;
        // The pedal is at full when the driver is taken away, so a car that kept its last input
        // would fail.
        car.CarControl = null;
        host.Step();
        Assert.Equal(0f, car.CurrentAcceleration);
        Assert.Equal(700f, car.TargetRPM);
    }

    [Fact]
    public void A_destroyed_driver_counts_as_no_driver()
    {
        var car = IdlingCar();
        var driver = car.Driver();
        driver.Acceleration = 1f;
        EngineObject.Destroy(driver);
        // CarControl is not cleared here, so the car itself has to notice the loss. Only the state
        // after the second step is checked.
        host.Step();
        host.Step();
        Assert.Equal(0f, car.CurrentAcceleration);
    }

    [Theory]
    // km/h on its lane, the gear the compact cruises in there.
    [InlineData(0f, 1)]
    [InlineData(30f, 2)]
    [InlineData(50f, 3)]
    [InlineData(100f, 5)]
    public void A_far_traffic_car_placed_without_physics_runs_its_engine_at_the_revs_of_its_speed_in_a_cruising_gear(float kmh, int gear)
    {
        GameContent.Register();
        TestCar.Ground();
        var car = EngineObject.Instantiate(Templates.Get(CompactCar.TemplateName)!, new Vector3(0f, 0.4f, 0f), Quaternion.Identity).GetComponent<CarController>()!;
        var traffic = car.GameObject.AddComponent<TrafficDriver>();
        host.Step();
        traffic.Simulate(false, Vector3.Zero);
        float speed = kmh / 3.6f;
        var position = Vector3.Zero;
        for (int i = 0; i < 200; i++)
        {
            // The car moves by the distance of one step, in line with the speed passed to Place:
            // 30 km/h is 8.33 m/s, or 0.167 m a step.
            position += Vector3.UnitZ * speed * 0.02f;
            traffic.Place(position, Vector3.UnitZ, speed);
            host.Step();
        }
        // The ratios are indexed one above the gear number, so reverse (−1) falls on index 0 and
        // first gear on index 2.
        float matched = MathF.Abs(car.DriveWheels[0].RPM) * car.AllGearsRatio[gear + 1];
        Assert.Equal(gear, car.CurrentGear);
        Assert.InRange(car.EngineRPM, MathF.Max(matched, car.MinRPM) * 0.97f, MathF.Max(matched, car.MinRPM) * 1.03f);
        // If the wheels did not turn, the range above would accept an idling engine; this rules
        // that out for the moving cases.
        if (kmh > 20f) Assert.True(car.EngineRPM > car.MinRPM + 500f, $"idling at {car.EngineRPM} rpm at {kmh} km/h");
    }
}
