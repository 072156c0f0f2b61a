/*
 * Drives the bike controller through a headless host in 0.02 s steps and checks crashes,
 * reversing, weight shift, air control, leaning and the posed parts. Most tests get their bike
 * from Floating or OnFloor, which both end in Started, so the crash counter is attached and one
 * step has run before the test acts. A test then sets the scripted driver's inputs or writes the
 * body's velocity directly, runs a known number of steps and compares the result with values
 * worked out from TestBike's constants. xUnit builds a new instance for each case, so the host and
 * the crash count start afresh.
 */
using Game.Tests.Helpers;
using Game.Tests.Vehicle;
using Vexa;

namespace Game.Tests.Bike;

public class BikeControllerTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    int crashes;

    /// <summary>
    /// The host field is initialised before this body runs, so the scene is prepared with a host
    /// already in place.
    /// </summary>
    public BikeControllerTests() => TestScene.Prepare();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// At 50 m up and without gravity the wheels touch nothing, so only the controller and the test
    /// itself change the bike's motion.
    /// </summary>
    BikeController Floating(Action<BikeController>? tune = null) => Started(TestBike.Spawn(new Vector3(0f, 50f, 0f), gravity: false, tune));

    /// <summary>Weightless, wheels on a floor: grounded without settling.</summary>
    BikeController OnFloor(Action<BikeController>? tune = null)
    {
        TestCar.Ground();
        return Started(TestBike.Spawn(TestBike.OnFloor, gravity: false, tune));
    }

    BikeController Started(BikeController bike)
    {
        // Subscribed before the first step, so a crash raised in that step is counted too.
        bike.OnCrashAction += () => crashes++;
        host.Step();
        return bike;
    }

    /// <summary>
    /// The pin closes in by at most 4 m/s a step, ahead of the bike's own step. A target of -5.5
    /// m/s is reached in two steps (-4, then -5.5), so callers need at least two steps before the
    /// full speed is tested.
    /// </summary>
    static void Pin(BikeController bike, Vector3 velocity)
    {
        var pin = bike.GameObject.AddComponent<VelocityPin>();
        pin.Body = bike.RB;
        pin.Velocity = velocity;
    }

    [Fact]
    public void Throttle_on_the_ground_drives_the_bike_forward_upright()
    {
        TestCar.Ground();
        var bike = Started(TestBike.Spawn(TestBike.OnFloor));
        // This bike has gravity, unlike those from OnFloor, so it gets a second to settle on its
        // springs before the throttle opens.
        host.RunSeconds(1f);
        bike.Driver().Acceleration = 1f;

        host.RunSeconds(1f);

        Assert.True(bike.LocalVelocity().Z > 2f, $"speed {bike.LocalVelocity().Z} m/s");
        Assert.Equal(0f, bike.Roll(), 1);
        Assert.False(bike.InCrash);
    }

    [Theory]
    [InlineData(11f, true)]
    [InlineData(9f, false)]
    public void A_sudden_change_of_velocity_over_ten_metres_a_second_crashes_once(float jump, bool crash)
    {
        // The bike starts at rest, so the jump alone decides the case: 11 m/s in one step is over
        // the limit of 10, 9 m/s is under it.
        var bike = Floating();
        bike.Driver().Horizontal = 1f;
        host.RunFrames(2);

        bike.RB.Velocity += new Vector3(0f, 0f, jump);
        host.RunFrames(2);

        Assert.Equal(crash, bike.InCrash);
        Assert.Equal(crash ? 1 : 0, crashes);
        Assert.Equal(crash ? 0f : 1f, bike.HorizontalControl);
        if (crash) Assert.Equal(TestBike.Com, bike.RB.CenterOfMass);
        // Taking the jump away is a second change of the same size. A crashed bike must not report
        // it again, so the count stays at 1.
        bike.RB.Velocity -= new Vector3(0f, 0f, jump);
        host.RunFrames(2);
        Assert.Equal(crash ? 1 : 0, crashes);
    }

    [Fact]
    public void Reset_makes_a_crashed_bike_rideable_again()
    {
        var bike = Floating();
        bike.Driver().Horizontal = 1f;
        bike.RB.Velocity = new Vector3(0f, 0f, 20f);
        host.RunFrames(2);
        Assert.True(bike.InCrash);

        bike.ResetVehicle();

        Assert.False(bike.InCrash);
        Assert.Equal(1f, bike.HorizontalControl);
        // The crash check compares velocities between steps, so a stale previous velocity could
        // count as a fresh jump. The three steps that follow show that the reset leaves no such
        // difference behind.
        Assert.Equal(Vector3.Zero, bike.PrevVelocity);
        host.RunFrames(3);
        Assert.False(bike.InCrash);
        Assert.Equal(1, crashes);
    }

    [Theory]
    [InlineData(5.5f, true)]
    [InlineData(4.5f, false)]
    public void Rolling_backwards_fast_on_the_ground_crashes(float speed, bool crash)
    {
        var bike = OnFloor();
        Pin(bike, new Vector3(0f, 0f, -speed));
        // Three steps are enough for the pin to reach either speed and for the bike to run a step
        // at it.
        host.RunFrames(3);

        Assert.True(bike.VehicleIsGrounded);
        Assert.Equal(crash, bike.InCrash);
    }

    [Fact]
    public void Rolling_backwards_fast_in_the_air_is_no_crash()
    {
        var bike = Floating();
        Pin(bike, new Vector3(0f, 0f, -5.5f));
        host.RunFrames(3);
        Assert.False(bike.InCrash);
    }

    [Theory]
    [InlineData(1, 1f, 0.1f)]
    [InlineData(10, 1f, 1f)]
    [InlineData(40, 1f, 3f)]
    [InlineData(40, 0.5f, 1.5f)]
    public void In_reverse_the_backward_speed_rises_by_five_metres_a_second_squared_to_its_target(int steps, float input, float expected)
    {
        // With the automatic gearbox off, the reverse gear set below stays as the test chose it.
        var bike = Floating(b => b.Gearbox.AutomaticGearBox = false);
        bike.CurrentGear = -1;
        bike.Driver().BrakeReverse = input;

        host.RunFrames(steps);

        // Each step adds 5 × 0.02 = 0.1 m/s, so 10 steps give 1 m/s. Forty steps would give 4 m/s
        // but stop at the target of 3 m/s × input, which is 1.5 m/s at half input. Backwards is
        // negative Z.
        Assert.Equal(-expected, bike.LocalVelocity().Z, 3);
    }

    [Theory]
    [InlineData(1f, 0f, "front", 0f)]
    [InlineData(-1f, 0f, "rear", 0f)]
    [InlineData(0f, 0f, "com", 0f)]
    [InlineData(1f, 1f, "front", 1f)]
    [InlineData(1f, 0.5f, "front", 0.5f)]
    [InlineData(1f, -0.5f, "front", 0f)]
    [InlineData(-1f, -0.5f, "rear", 0.5f)]
    [InlineData(-1f, 0.5f, "rear", 0f)]
    public void Pitch_on_the_ground_shifts_the_center_of_mass_fading_as_the_favoured_wheel_drops(float pitch, float frontDrop, string end, float towardsCom)
    {
        var bike = OnFloor();
        // A negative drop raises the front wheel, which leaves the rear one lower by comparison.
        // That is why -0.5 fades the shift for pitch -1 but not for pitch 1.
        bike.FrontWheel.Transform.LocalPosition -= new Vector3(0f, frontDrop, 0f);
        bike.Driver().Pitch = pitch;

        host.Step();

        var from = end == "front" ? TestBike.FrontCom : end == "rear" ? TestBike.RearCom : TestBike.Com;
        // With pitch 1 and a drop of 0.5, the marker at z = 0.4 is blended halfway to the centre
        // at z = 0, giving z = 0.2.
        var expected = Vector3.Lerp(from, TestBike.Com, towardsCom);
        Assert.True(Vector3.Distance(expected, bike.RB.CenterOfMass) < 1e-4f, $"centre of mass {bike.RB.CenterOfMass}, expected {expected}");
        Assert.Equal(0f, bike.AdditionalPitchAngular);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-0.5f)]
    public void Holding_pitch_in_the_air_adds_to_the_pitch_rate_every_step(float pitch)
    {
        var bike = Floating();
        bike.Driver().Pitch = pitch;

        host.RunFrames(10);

        Assert.Equal(0.02f * pitch, bike.AdditionalPitchAngular);
        float pitchRate = bike.Transform.InverseTransformDirection(bike.RB.AngularVelocity).X;
        // The body has no angular drag, so the additions pile up: ten steps of 0.02 rad/s make 0.2
        // rad/s at full pitch and -0.1 at pitch -0.5.
        Assert.Equal(0.02f * pitch * 10, pitchRate, 3);
    }

    [Fact]
    public void Steering_in_the_air_adds_yaw_every_step_only_while_the_front_wheel_is_off_the_ground()
    {
        var air = Floating();
        air.Driver().Horizontal = 1f;
        host.RunFrames(10);
        Assert.Equal(0.2f, air.RB.AngularVelocity.Y, 3);
        host.Dispose();

        using var groundHost = new HeadlessHost(0.02f);
        TestScene.Prepare();
        var ground = OnFloor();
        ground.Driver().Horizontal = 1f;
        groundHost.RunFrames(3);
        Assert.Equal(0f, ground.AdditionalYawAngular);
    }

    [Theory]
    // speed (m/s), steering, yaw rate (rad/s, positive turning right)
    [InlineData(10f, 0.5f, 0.3f)]    // turning as steered: leans right for 3 m/s²
    [InlineData(10f, -0.5f, -0.2f)]
    [InlineData(10f, 0.2f, 0.6f)]    // turning tighter than steered: leans only for the steered path
    [InlineData(15f, 0f, 0.3f)]      // hands-off: a turn the steering does not ask for leans it not at all
    [InlineData(10f, 0.5f, -0.3f)]   // turning against the steering: upright
    public void The_bike_leans_for_its_turn_as_far_as_the_steering_asks_for_it(float speed, float steer, float yawRate)
    {
        var bike = Floating(b =>
        {
            // The bike floats here, where steering would add yaw of its own. A zero limit leaves
            // the yaw rate to the loop below.
            b.Bike.MaxYawAngularInAir = 0f;
            b.Steer.MaxVelocityAngleForHelp = 0f;
        });
        bike.Driver().Horizontal = steer;
        // Carried round a circle: the velocity turns with the heading, so the turn's acceleration is speed × yaw rate.
        for (int i = 0; i < 100; i++)
        {
            float heading = bike.Transform.EulerAngles.Y * Mathf.Deg2Rad;
            // Brought up to speed gently: a sudden change of velocity is a crash.
            bike.RB.Velocity = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * speed * MathF.Min(1f, i / 20f);
            // Only yaw is overwritten. X and Z keep their values, so the roll rate set by the
            // controller survives from step to step.
            var w = bike.RB.AngularVelocity;
            bike.RB.AngularVelocity = new Vector3(w.X, yawRate, w.Z);
            host.Step();
        }

        // A bike steered by angle a follows a circle of radius wheelbase / tan a, so its lateral
        // acceleration is v² × tan a / wheelbase. At 10 m/s an angle of 3° gives 100 × 0.0524 /
        // 1.4, about 3.7 m/s².
        float steered = speed * speed * MathF.Tan(bike.CurrentSteerAngle * Mathf.Deg2Rad) / TestBike.WheelBase;
        // Takes the turn's real acceleration, but no more than the steered one and none if the two
        // point opposite ways. 10 m/s at 0.3 rad/s gives 3 m/s² and a roll of -12°; at -0.3 rad/s
        // against right steering the result is 0.
        float lateral = MathF.Sign(steered) * MathF.Min(MathF.Max(speed * yawRate * MathF.Sign(steered), 0f), MathF.Abs(steered));
        // Right turns lean the bike right, right side down; the roll control settles within a couple of degrees.
        float expected = -TestBike.RollPerLateral * lateral;
        Assert.InRange(bike.Roll(), expected - 2f, expected + 2f);
        Assert.Equal(0, crashes);
    }

    [Fact]
    public void A_tipped_bike_rolls_back_upright()
    {
        var bike = Started(TestBike.Spawn(new Vector3(0f, 50f, 0f), gravity: false, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * Mathf.Deg2Rad)));
        // A positive turn about Z lifts the right side, so the roll starts at 20°. Started has
        // already run one step, in which the bike may have begun to right itself, hence the range.
        Assert.InRange(bike.Roll(), 15f, 20f);
        host.RunSeconds(2f);

        Assert.Equal(0f, bike.Roll(), 1);
    }

    [Fact]
    public void A_dead_wheel_stops_the_bike_steps()
    {
        var bike = Floating();
        // One point more than the wheel's health makes sure it is used up. The 30 m/s jump below
        // is three times the crash limit, so the absence of a crash shows that the check no longer
        // runs.
        bike.RearWheel.SetDamage(bike.RearWheel.Health + 1f);
        host.Step();

        bike.RB.Velocity = new Vector3(0f, 0f, 30f);
        host.RunFrames(2);

        Assert.False(bike.InCrash);
        Assert.Equal(0, crashes);
    }

    [Fact]
    public void The_swing_arm_gets_a_pivot_and_the_handlebar_turns_with_the_steering()
    {
        var bike = OnFloor();
        var rearFork = bike.RearFork!;
        // TestBike builds no such node: the controller inserts it between the bike and the fork,
        // at the fork's own place.
        Assert.Equal("RearFork_Parent", bike.RearForkParent!.Name);
        Assert.Same(bike.RearForkParent, rearFork.Parent);
        Assert.Same(bike.Transform, bike.RearForkParent.Parent);
        Assert.Equal(new Vector3(0f, 0.5f, -0.1f), bike.RearForkParent.LocalPosition);

        bike.Driver().Horizontal = 1f;
        // Past the first half-second visibility check, so the views are posed.
        host.RunFrames(40);

        var expected = bike.HandlebarAwakeRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, bike.CurrentSteerAngle * Mathf.Deg2Rad);
        // Guards the comparison below, which would prove little with the bar almost straight.
        Assert.True(bike.CurrentSteerAngle > 5f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared. 0.99999 allows about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, bike.Handlebar!.LocalRotation)) > 0.99999f);
    }
}
