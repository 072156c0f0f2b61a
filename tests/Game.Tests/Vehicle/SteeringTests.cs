/*
 * Checks the steering, brake torques, anti-lock setting and yaw help of CarController against
 * worked values. Most tests get their car from PinnedCar, whose MotionPin rewrites horizontal
 * velocity and rotation rate before each step of the car, so speed and slide angle stay as chosen
 * however the car reacts. A test then sets the scripted driver, runs the host and reads the car or
 * its physics wheels. Where yaw matters, a StepProbe reads it after the car's step and before the
 * physics integrates, as the next step's pin would overwrite it.
 */
using Game.Tests.Helpers;
using Vexa;

namespace Game.Tests.Vehicle;

public class SteeringTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public SteeringTests() => TestScene.Prepare();

    public void Dispose() => host.Dispose();

    /// <summary>A car whose speed, slide angle and yaw rate are held fixed every step.</summary>
    static (CarController Car, MotionPin Pin) PinnedCar(int gear, float speed, float slideAngle, float yawRate = 0f,
        bool grounded = false, Action<CarController>? tune = null)
    {
        // With the automatic gearbox off, the gear set below is not changed by the car. The
        // caller's tune runs last and can override this.
        Action<CarController> manual = c =>
        {
            c.Gearbox.AutomaticGearBox = false;
            tune?.Invoke(c);
        };
        CarController car;
        if (grounded)
        {
            TestCar.Ground();
            car = TestCar.Spawn(Vector3.Zero, manual);
        }
        else car = TestCar.Airborne(manual);
        car.CurrentGear = gear;
        var pin = car.GameObject.AddComponent<MotionPin>();
        pin.Body = car.RB;
        float rad = slideAngle * Mathf.Deg2Rad;
        // The car faces +Z, so zero is straight ahead and a positive slide points towards +X: 20
        // m/s at 30° gives (10, 0, 17.3).
        pin.Velocity = speed * new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        pin.AngularVelocity = new Vector3(0f, yawRate, 0f);
        return (car, pin);
    }

    [Fact]
    public void At_rest_without_input_the_wheels_return_to_center_at_the_to_velocity_rate()
    {
        var (car, _) = PinnedCar(gear: 0, speed: 0f, slideAngle: 0f);
        car.CurrentSteerAngle = 20f;
        host.Step();
        // The change curve is read at 20 because that is how far the wheels stand from straight
        // ahead; the limit curve scales the rate by speed, here zero.
        float rate = car.Steer.SteerLimitCurve.Evaluate(0f) * car.Steer.SteerChangeSpeedToVelocity.Evaluate(20f);
        Assert.Equal(20f - rate * 0.02f, car.CurrentSteerAngle, 3);
        var left = car.Wheel("FL");
        // Each physics wheel gets its own Ackermann angle derived from the car's single steer
        // angle, while a rear wheel with no steer share stays at 0.
        Assert.Equal(Wheel.AckermannAngle(car.CurrentSteerAngle, left.SteerBase, left.SteerOffset), left.PhysicsWheel().SteerAngle, 3);
        Assert.Equal(0f, car.Wheel("RL").PhysicsWheel().SteerAngle);
    }

    [Theory]
    // gear, speed, slide angle, input, steer limit on, expected angle, expected angle scaled by the speed limit
    [InlineData(1, 1.5f, 0f, 1f, true, 25f, true)]      // limited by speed
    [InlineData(1, 0.5f, 0f, 1f, true, 25f, false)]     // too slow to limit
    [InlineData(2, 20f, 0f, 1f, false, 25f, false)]     // limit switched off
    [InlineData(2, 20f, 30f, 0f, true, 24f, false)]     // counter-steer into the slide: 30 × 0.8
    [InlineData(2, 20f, -30f, 0f, true, -24f, false)]
    [InlineData(2, 20f, 100f, -1f, true, 0f, false)]    // sliding backwards: drift help but no limit, 25 − 25
    [InlineData(2, 20f, 130f, -1f, true, -25f, false)]  // beyond the help angle
    [InlineData(-1, 20f, 30f, 0f, true, 0f, false)]     // no help in reverse...
    [InlineData(0, 20f, 30f, 0f, true, 0f, false)]      // ...nor in neutral
    public void Steer_angle_settles_on_its_target(int gear, float speed, float slideAngle, float input, bool limit,
        float expected, bool scaledByLimit)
    {
        var (car, _) = PinnedCar(gear, speed, slideAngle, tune: c => c.Steer.EnableSteerLimit = limit);
        car.Driver().Horizontal = input;
        // Six seconds of steps, so the rate-limited angle has reached its target and only the
        // target is tested.
        host.RunFrames(300);
        if (scaledByLimit) expected *= car.Steer.SteerLimitCurve.Evaluate(speed);
        // Confirms that the pin really produced the slide before the steering result is judged by
        // it.
        Assert.Equal(slideAngle, car.VelocityAngle, 2);
        // In the 100° row the help is capped at the 25° lock before the input's −25° is added,
        // giving 0. Capping only the sum, 80 − 25 = 55, would give 25.
        Assert.Equal(expected, car.CurrentSteerAngle, 2);
    }

    /// <summary>
    /// The foot brake scales each wheel's maximum: half a pedal gives 0.5 × 1500 = 750 in front and
    /// 0.5 × 1000 = 500 at the rear. The hand brake torque is 1200 on the rear wheels and 0 on the
    /// front ones.
    /// </summary>
    [Theory]
    // hand brake, throttle, brake, expected front torque, expected rear torque
    [InlineData(false, 0f, 0.5f, 750f, 500f)]
    [InlineData(false, 1f, 0.5f, 750f, 0f)]    // both pedals: the driven rear wheels spin free
    [InlineData(true, 0f, 1f, 0f, 1200f)]      // the hand brake replaces the foot brake, with its own torque
    [InlineData(true, 1f, 1f, 0f, 1200f)]
    [InlineData(false, 0f, 0f, 0f, 0f)]
    public void Brake_torque_per_wheel(bool handBrake, float throttle, float brake, float front, float rear)
    {
        var (car, _) = PinnedCar(gear: 1, speed: 10f, slideAngle: 0f);
        var driver = car.Driver();
        driver.HandBrake = handBrake;
        driver.Acceleration = throttle;
        driver.BrakeReverse = brake;
        host.Step();
        Assert.Equal(front, car.Wheel("FL").PhysicsWheel().BrakeTorque, 2);
        Assert.Equal(front, car.Wheel("FR").PhysicsWheel().BrakeTorque, 2);
        Assert.Equal(rear, car.Wheel("RL").PhysicsWheel().BrakeTorque, 2);
        Assert.Equal(rear, car.Wheel("RR").PhysicsWheel().BrakeTorque, 2);
    }

    [Theory]
    // the car has anti-lock brakes, the player's setting, the wheels brake anti-lock
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void The_foot_brake_is_anti_lock_while_the_car_has_it_and_the_setting_leaves_it_on(bool fitted, bool setting, bool expected)
    {
        string folder = Path.Combine(Path.GetTempPath(), "vexa-abs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Preferences are static, so the setting is written to a folder of this test's own, under
        // a unique name that parallel or earlier runs cannot share.
        Preferences.UseFolder(folder);
        try
        {
            PlayerSettings.AntiLockBrakes.Value = setting;
            var (car, _) = PinnedCar(gear: 1, speed: 10f, slideAngle: 0f);
            car.AntiLockBrakes = fitted;
            car.Driver().BrakeReverse = 1f;
            host.Step();
            foreach (var wheel in car.Wheels) Assert.Equal(expected, wheel.PhysicsWheel().AntiLock);
        }
        finally
        {
            // This runs even when an assertion fails. The folder is switched before the deletion,
            // and an IOException while deleting is ignored so that leftovers cannot fail the test.
            Preferences.UseFolder(null);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Both_pedals_at_walking_pace_spin_the_car_on_the_spot_towards_the_steering()
    {
        var (car, _) = PinnedCar(gear: 1, speed: 1f, slideAngle: 0f, yawRate: 0.2f);
        var driver = car.Driver();
        driver.Acceleration = 1f;
        driver.BrakeReverse = 1f;
        driver.Horizontal = 1f;
        // NaN makes the assertion fail if the probe never runs.
        float yaw = float.NaN;
        car.GameObject.AddComponent<StepProbe>().OnStep = () => yaw = car.RB.AngularVelocity.Y;
        host.Step();
        // The pinned 0.2 rad/s only selects the point on the curve; it is not added to the result,
        // which replaces the car's yaw rate.
        Assert.Equal(5f * car.Steer.HandBrakeAngularHelpCurve.Evaluate(0.2f), yaw, 4);
    }

    [Theory]
    [InlineData(40f, 1f)]
    [InlineData(15f, 0.5f)]
    public void Hand_brake_yaw_help_fades_in_up_to_30_m_s(float speed, float strength)
    {
        float YawAfterHelp(bool handBrake)
        {
            // Each run gets its own host and scene, so the two cars compared below never meet and
            // differ only in the hand brake.
            using var run = new HeadlessHost(0.02f);
            TestScene.Prepare();
            var (car, _) = PinnedCar(gear: 2, speed, slideAngle: 30f, yawRate: 0.5f, grounded: true,
                tune: c =>
                {
                    // A flat 0.4 makes the help independent of the yaw rate, and the zero curve
                    // below removes the slide's own yaw help from the result.
                    c.Steer.HandBrakeAngularHelpCurve = Curve.Constant(-10f, 10f, 0.4f);
                    c.Steer.AngularHelperCurve = Curve.Constant(0f, 180f, 0f);
                });
            car.Driver().Horizontal = 1f;
            car.Driver().HandBrake = handBrake;
            float yaw = float.NaN;
            car.GameObject.AddComponent<StepProbe>().OnStep = () => yaw = car.RB.AngularVelocity.Y;
            // Ten steps let the car settle on its wheels. The pin restores 0.5 rad/s before each
            // one, so the yaw read at the end holds the help of a single step and not a sum of
            // ten.
            run.RunFrames(10);
            Assert.True(car.Wheel("FL").IsGrounded);
            return yaw;
        }

        // The speed includes the small vertical motion of the settling body.
        Assert.InRange(YawAfterHelp(true) - YawAfterHelp(false), 0.4f * strength - 0.002f, 0.4f * strength + 0.002f);
    }

    [Fact]
    public void Steering_wheel_keeps_its_column_tilt_and_turns_about_the_column()
    {
        var (car, _) = PinnedCar(gear: 0, speed: 0f, slideAngle: 0f);
        car.Driver().Horizontal = 0.5f;
        host.RunFrames(100);
        Assert.Equal(12.5f, car.CurrentSteerAngle, 3);
        // Half of the 25° lock turns the steering wheel through half of its 450°, 225°. The turn
        // is the right-hand factor, so it applies first and the 20° tilt carries it; the other
        // order would turn the wheel about the car's own axis.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * Mathf.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, 225f * Mathf.Deg2Rad);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(expected, car.SteerWheel!.LocalRotation)), 4);
    }

    [Fact]
    public void Steering_wheels_are_those_with_a_share_of_the_steer_angle()
    {
        // A negative share still counts as steering, so RL joins the front wheels and only RR,
        // with a share of 0, is left out.
        var car = TestCar.Airborne(c => Array.Find(c.Wheels, w => w.Name == "RL")!.SteerPercent = -0.5f);
        Assert.Equal(["FL", "FR", "RL"], car.SteeringWheels.Select(w => w.Name));
        Assert.Equal(1f, car.WheelMaxSteerAngle);
    }

    [Fact]
    public void Blocked_controls_read_as_released()
    {
        // Airborne returns a plain CarController, so the subclass is spawned directly and its
        // gravity switched off here.
        var car = TestCar.Spawn<BlockableCar>(new Vector3(0f, 100f, 0f), c => c.GetComponent<Rigidbody>()!.UseGravity = false);
        var driver = car.Driver();
        driver.Horizontal = 1f;
        driver.HandBrake = true;
        driver.Acceleration = 1f;
        driver.Boost = true;
        // These two follow the driver without a step having run, which shows that the inputs were
        // live before the block.
        Assert.Equal(1f, car.HorizontalControl);
        Assert.True(car.InHandBrake);

        car.Block(true);
        host.Step();

        // The driver still holds its values, so the zeros can only come from the block.
        Assert.Equal(0f, car.HorizontalControl);
        Assert.False(car.InHandBrake);
        Assert.Equal(0f, car.CurrentAcceleration);
        Assert.False(car.InBoost);
    }

    public sealed class BlockableCar : CarController
    {
        /// <summary>
        /// BlockControl is set from inside a subclass, which is why the test needs this type.
        /// </summary>
        public void Block(bool block) => BlockControl = block;
    }
}
