/*
 * Drives a simulated car through whole manoeuvres at a fixed step of 0.02 s and checks outcomes
 * within tolerances instead of exact paths. A test lays the ground, spawns the car, sets inputs on
 * car.Driver(), and advances the host for a time or until a condition holds. Values that must be
 * seen at every step are collected by a StepProbe component, because the test body only regains
 * control after a run.
 */
using Game.Tests.Helpers;
using Vexa;

namespace Game.Tests.Vehicle;

/// <summary>The test car driven by a script on flat ground, a slope and two surfaces.</summary>
public class DrivingTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// scene is prepared.
    /// </summary>
    public DrivingTests() => TestScene.Prepare();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The car drives towards +Z, so starting at -150 leaves room ahead for the long runs. The
    /// optional callback adjusts the car's configuration and is handed to Spawn.
    /// </summary>
    CarController CarOnFlat(Action<CarController>? tune = null)
    {
        TestCar.Ground();
        var car = TestCar.Spawn(new Vector3(0f, 0.1f, -150f), tune);
        host.RunSeconds(1f);   // settle on the suspension
        return car;
    }

    /// <summary>
    /// Returns the simulated time taken, and fails the test if the speed is not reached. The limit
    /// is turned into steps by dividing by the host's step, so 20 s allows 1000; the two 0.02
    /// values must stay equal.
    /// </summary>
    float RunUntilSpeed(CarController car, float speed, float maxSeconds)
    {
        float start = Time.FixedTime;
        Assert.True(host.RunUntil(() => car.CurrentSpeed >= speed, (int)(maxSeconds / 0.02f)), $"reached only {car.CurrentSpeed:F1} m/s");
        return Time.FixedTime - start;
    }

    [Fact]
    public void Full_throttle_from_rest_shifts_up_through_the_gears()
    {
        var car = CarOnFlat();
        var gears = new List<int>();
        car.OnChangeGearAction += gears.Add;
        car.Driver().Acceleration = 1f;

        host.RunSeconds(25f);

        Assert.Equal(1, gears[0]);
        Assert.True(car.CurrentGear >= 4, $"gear {car.CurrentGear} at {car.CurrentSpeed:F1} m/s");
        // Below third gear each change must go up; from there a drop is accepted as long as it
        // ends in third or higher. So 1,2,3,4,3 passes and 1,2,1 fails.
        for (int i = 1; i < gears.Count; i++) Assert.True(gears[i] > gears[i - 1] || gears[i] >= 3, $"gears {string.Join(",", gears)}");
        Assert.InRange(car.CurrentSpeed, 35f, 90f);
        Assert.InRange(car.EngineRPM, car.MinRPM, car.Engine.CutOffRPM);
        Assert.True(car.VehicleIsGrounded);
    }

    [Fact]
    public void In_gear_the_engine_is_held_to_the_driven_wheels()
    {
        var car = CarOnFlat();
        car.Driver().Acceleration = 0.6f;
        // Waits for second gear with the shift finished, because the relation checked below is
        // meant for an engaged gear.
        host.RunUntil(() => car.CurrentGear == 2 && !car.InChangeGear && car.CurrentSpeed > 8f, 1000);
        float spin = 0f, target = 0f;
        // Wheel speed and target are sampled together in one step; reading them at different
        // moments would compare values that no longer belong together.
        car.GameObject.AddComponent<StepProbe>().OnStep = () =>
        {
            spin = (car.Wheel("RL").RPM + car.Wheel("RR").RPM) / 2f;
            target = car.TargetRPM;
        };
        host.RunFrames(10);
        // The ratio table starts at reverse, so the index is the gear plus one: reverse 0, neutral
        // 1, first 2, second 3.
        Assert.Equal(spin * car.AllGearsRatio[3], target, 1);
    }

    [Fact]
    public void Holding_the_brake_stops_the_car_then_reverses_and_releasing_it_returns_to_neutral()
    {
        var car = CarOnFlat();
        var driver = car.Driver();
        driver.Acceleration = 1f;
        RunUntilSpeed(car, 12f, 20f);

        driver.Acceleration = 0f;
        driver.BrakeReverse = 1f;
        Assert.True(host.RunUntil(() => car.CurrentGear == -1, 500), $"gear {car.CurrentGear} at {car.CurrentSpeed:F1} m/s");
        // CurrentSpeed is positive in reverse as well, so the direction needs its own check.
        Assert.True(host.RunUntil(() => car.VehicleDirection == -1 && car.CurrentSpeed > 2f, 500), $"gear {car.CurrentGear} at {car.CurrentSpeed:F1} m/s {car.VehicleDirection}");

        // Released, the car rolls back in reverse until it is slower than 1 m/s, then the box is in neutral.
        driver.BrakeReverse = 0f;
        // Extra drag makes the rolling car slow down soon enough for the step limit below.
        car.RB.Drag = 1f;
        int reverseBelowWalkingPace = 0;
        car.GameObject.AddComponent<StepProbe>().OnStep = () =>
        {
            // The limit sits a little under the 1 m/s shift point, so a step spent right at the
            // threshold is not counted.
            if (car.CurrentGear == -1 && car.CurrentSpeed < 0.9f) reverseBelowWalkingPace++;
        };
        host.RunFrames(10);
        // After 0.2 s without input the car is still rolling, and letting go must not by itself
        // drop it out of reverse.
        Assert.Equal(-1, car.CurrentGear);
        Assert.True(host.RunUntil(() => car.CurrentGear == 0, 500), $"gear {car.CurrentGear} at {car.CurrentSpeed:F1} m/s");
        Assert.True(car.CurrentSpeed < 1f);
        Assert.Equal(0, reverseBelowWalkingPace);
    }

    [Fact]
    public void A_hand_brake_turn_slides_the_car_and_the_drift_help_counter_steers()
    {
        var car = CarOnFlat();
        var driver = car.Driver();
        driver.Acceleration = 1f;
        RunUntilSpeed(car, 20f, 20f);

        driver.Acceleration = 0.3f;
        driver.Horizontal = 1f;
        driver.HandBrake = true;
        float maxSlide = 0f;
        // Records the peak slide over at most 150 steps (3 s) and stops early past 25 degrees,
        // since the peak may already be over when the run ends.
        host.RunUntil(() =>
        {
            maxSlide = MathF.Max(maxSlide, MathF.Abs(car.VelocityAngle));
            return maxSlide > 25f;
        }, 150);
        Assert.True(maxSlide > 20f, $"slide of {maxSlide:F1} degrees");

        driver.HandBrake = false;
        // With the steering input at zero, the steer angle checked below has to come from the
        // drift help.
        driver.Horizontal = 0f;
        host.RunFrames(10);
        // Turning right, the tail slides out to the left: the velocity points left of the nose...
        Assert.True(car.VelocityAngle < -5f, $"slide angle {car.VelocityAngle:F1}");
        // ...and the front wheels lean into the slide.
        Assert.True(car.CurrentSteerAngle < -5f, $"steer angle {car.CurrentSteerAngle:F1}");
    }

    [Fact]
    public void A_car_stops_in_a_longer_distance_on_grass_than_on_asphalt()
    {
        // Each call builds its own host, ground and car, so the two surfaces start from the same
        // state and differ only in stiffness.
        float BrakingDistance(float stiffness)
        {
            using var run = new HeadlessHost(0.02f);
            TestScene.Prepare();
            var ground = TestCar.Ground();
            ground.AddComponent<ObjectGroundEntity>().GroundConfig = new GroundConfig { WheelStiffness = stiffness };
            // With the automatic box off, the gears set by hand below stay in place.
            var car = TestCar.Spawn(new Vector3(0f, 0.1f, -150f), c => c.Gearbox.AutomaticGearBox = false);
            run.RunSeconds(1f);
            car.CurrentGear = 1;
            // Holding the body at 20 m/s for a second lets the wheels reach rolling speed. The pin
            // must be gone before braking, or the car could not slow down.
            var pin = car.GameObject.AddComponent<MotionPin>();
            pin.Body = car.RB;
            pin.Velocity = new Vector3(0f, 0f, 20f);
            run.RunSeconds(1f);
            EngineObject.Destroy(pin);
            // Neutral keeps the engine out of the measurement and leaves the stop to brakes and
            // tyres.
            car.CurrentGear = 0;
            car.Driver().BrakeReverse = 1f;
            float start = car.Transform.Position.Z;
            run.RunUntil(() => car.CurrentSpeed < 0.1f, 1000);
            return car.Transform.Position.Z - start;
        }

        float asphalt = BrakingDistance(1f);
        float grass = BrakingDistance(0.5f);
        // At a friction of 1, stopping from 20 m/s takes about 400 / (2 * 9.81) = 20 m, well
        // inside this band. Half the grip would nearly double that, so a factor of 1.3 leaves a
        // wide margin.
        Assert.InRange(asphalt, 15f, 40f);
        Assert.True(grass > asphalt * 1.3f, $"asphalt {asphalt:F1} m, grass {grass:F1} m");
    }

    [Fact]
    public void A_braked_car_holds_on_a_ten_degree_slope()
    {
        TestCar.Ground(slopeDegrees: 10f);
        var car = TestCar.Spawn(new Vector3(0f, 0.5f, 0f), c => c.Gearbox.AutomaticGearBox = false);
        // Tilts the car to match the ground so that it lands on all its wheels. Its position is
        // taken only after two seconds, which keeps suspension travel out of the slide distance.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -10f * Mathf.Deg2Rad);
        car.Driver().BrakeReverse = 1f;
        host.RunSeconds(2f);
        var settled = car.Transform.Position;

        host.RunSeconds(5f);

        Assert.True(car.VehicleIsGrounded);
        Assert.True(Vector3.Distance(settled, car.Transform.Position) < 0.1f, $"slid {Vector3.Distance(settled, car.Transform.Position):F2} m");
    }

    [Fact]
    public void Reset_puts_a_rolled_car_back_on_its_wheels()
    {
        TestCar.Ground();
        var car = TestCar.Spawn(new Vector3(0f, 2f, 0f), yawDegrees: 35f);
        // A half turn about the car's long axis combined with a yaw of 35 degrees: the car comes
        // down on its roof with a heading that the reset must keep.
        car.Transform.Rotation = EulerAngles.FromYaw(35f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        host.RunSeconds(3f);
        Assert.False(car.VehicleIsGrounded);
        var lying = car.Transform.Position;
        float heading = car.Transform.EulerAngles.Y;

        car.ResetVehicle();

        // Checked before any further step, so the reset must lift the car by 2 m and keep its
        // heading at once.
        Assert.Equal(lying.Y + 2f, car.Transform.Position.Y, 3);
        Assert.Equal(heading, car.Transform.EulerAngles.Y, 2);
        host.RunSeconds(3f);
        Assert.True(car.VehicleIsGrounded);
        // A dot product above 0.99 means the car is within about 8 degrees of upright.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f);
    }

    [Fact]
    public void A_wheel_killed_by_damage_falls_off_and_the_car_rests_on_three()
    {
        var car = CarOnFlat();
        var wheel = car.Wheel("FL");
        // The view is fetched while the wheel is still whole, since the test follows it after it
        // has left the car.
        var view = wheel.WheelView!;

        wheel.SetDamage(1000f);
        host.RunSeconds(3f);

        Assert.True(wheel.IsDead);
        Assert.False(wheel.IsGrounded);
        Assert.Null(view.Parent);
        Assert.InRange(view.Position.Y, 0f, TestCar.WheelRadius + 0.2f);
        Assert.True(car.VehicleIsGrounded);
        // The dead wheel must be the one off the ground and the others must touch it, so the car
        // may not tip far enough to lift another.
        Assert.All(car.Wheels, w => Assert.Equal(w != wheel, w.IsGrounded));
    }
}
