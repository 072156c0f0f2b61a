/*
 * Checks the arithmetic behind steering, speed and boost in the base driver, apart from any path.
 * A probe subclass opens the protected rules, and a helper puts it on a floating car and runs one
 * step so that it has started. Most tests then call a single rule with no further step and read
 * the steering, pedals or boost it leaves behind. The boost rules are tested twice: by feeding
 * trigger events by hand, and by driving a car through a real volume.
 */
using Vexa;
using Vexa.GameBalance;

namespace Game.Tests.AI;

/// <summary>The rules every steering driver shares, through a driver that exposes them.</summary>
public class DrivingRulesTests : IDisposable
{
    /// <summary>The base driver with its shared rules and trigger entry points opened up.</summary>
    public sealed class RulesProbe : BaseAIControl
    {
        public float LookAt(Vector3 point) => LookAngle(point);
        public void Steer(float lookAngle) => SteerTowards(lookAngle);
        public float Factor(float lookAngle) => LookAngleSpeedFactor(lookAngle);
        public float Desired(float factor, float upper) => DesiredSpeed(factor, upper);
        public void Keep(float desiredSpeed) => KeepSpeed(desiredSpeed);
        public float Pedal { get => Vertical; set => Vertical = value; }
        /// <summary>
        /// Calling the trigger handlers directly lets a test choose an order of entering and
        /// leaving without moving the car.
        /// </summary>
        public void Enter(Collider volume) => OnTriggerEnter(volume);
        public void Exit(Collider volume) => OnTriggerExit(volume);
    }

    readonly AIScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// A null velocity leaves the car unpinned, while a zero vector pins it at a standstill. The
    /// pin goes on before the step, so the driver has already run once at that speed when it is
    /// returned.
    /// </summary>
    RulesProbe Driver(Vector3? velocity = null, float yaw = 0f)
    {
        var driver = AIScene.Car<RulesProbe>(Vector3.Zero, yaw, new BaseAIConfigAsset());
        if (velocity is { } v) AIScene.Pin(driver, v);
        scene.Step();
        return driver;
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 45f)]
    [InlineData(0f, -1f, 0f, -90f)]     // left, and the height is ignored
    [InlineData(0f, 0f, -5f, 180f)]
    [InlineData(0f, 0f, 0f, 0f)]        // straight above the car
    [InlineData(90f, 10f, 0f, 0f)]      // the car faces +x
    [InlineData(90f, 0f, 10f, -90f)]
    public void The_look_angle_is_measured_about_the_cars_up_axis_from_its_nose(float yaw, float x, float z, float expected)
    {
        var driver = Driver(yaw: yaw);
        // The height grows with x, so any row with a sideways offset also shows that height does
        // not count: x = 10 puts the point 30 m up and the angle is still 0 for a car facing +x.
        var point = driver.Transform.Position + new Vector3(x, 3f * x, z);
        Assert.Equal(expected, driver.LookAt(point), 2);
    }

    /// <summary>
    /// The rows amount to 0.08 of steering per degree, held within -1 and 1: 5 degrees gives 0.4,
    /// while 20 would give 1.6 and is cut to 1. Full lock is therefore reached at 12.5 degrees.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.4f)]
    [InlineData(-10f, -0.8f)]
    [InlineData(20f, 1f)]
    [InlineData(-170f, -1f)]
    public void Steering_is_the_look_angle_over_full_lock_times_the_gain(float lookAngle, float horizontal)
    {
        var driver = Driver();
        driver.Steer(lookAngle);
        Assert.Equal(horizontal, driver.Horizontal, 4);
    }

    /// <summary>
    /// The factor is the distance of the angle's size from 30 degrees, divided by 30 and capped at
    /// 1. So 15 and 45 both give 0.5, and from 60 degrees on it stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(15f, 0.5f)]
    [InlineData(-15f, 0.5f)]
    [InlineData(30f, 0f)]
    [InlineData(45f, 0.5f)]
    [InlineData(90f, 1f)]
    [InlineData(180f, 1f)]
    public void The_speed_factor_falls_to_0_at_the_look_angle_limit_and_rises_back_beyond(float lookAngle, float factor)
        => Assert.Equal(factor, Driver().Factor(lookAngle), 4);

    /// <summary>
    /// The speed is 6 + (upper - 6) * factor, with 6 and 80 as its outer limits. A factor of 0.5
    /// with an upper bound of 40 gives 6 + 17 = 23.
    /// </summary>
    [Theory]
    [InlineData(1f, 40f, 40f)]
    [InlineData(0f, 40f, 6f)]
    [InlineData(0.5f, 40f, 23f)]
    [InlineData(1f, 100f, 80f)]   // never above the top speed
    [InlineData(1f, 3f, 6f)]      // never below the bottom speed
    public void The_desired_speed_runs_from_the_minimum_to_the_upper_bound_with_the_factor(float factor, float upper, float speed)
        => Assert.Equal(speed, Driver().Desired(factor, upper), 3);

    /// <summary>
    /// The pedal is the speed error divided by the current speed, held within -1 and 1: from 10 to
    /// 15 m/s is 5 / 10 = 0.5 throttle, from 40 to 20 is -20 / 40, so 0.5 brake. A current speed of
    /// 0 needs care, since the division would have no usable result.
    /// </summary>
    [Theory]
    [InlineData(20f, 10f, 1f, 0f)]
    [InlineData(15f, 10f, 0.5f, 0f)]
    [InlineData(20f, 40f, 0f, 0.5f)]
    [InlineData(1f, 40f, 0f, 0.975f)]
    [InlineData(20f, 0f, 1f, 0f)]    // from a standstill: full throttle
    [InlineData(0f, 0f, 0f, 0f)]     // asked to stand still at a standstill: neither pedal
    public void Speed_keeping_pedals_in_proportion_to_the_speed_error(float desired, float current, float throttle, float brake)
    {
        var driver = Driver(new Vector3(0f, 0f, current));
        driver.Keep(desired);
        Assert.Equal(throttle, driver.Acceleration, 3);
        Assert.Equal(brake, driver.BrakeReverse, 3);
    }

    [Theory]
    [InlineData(-0.4f, 0f, 0.4f)]
    [InlineData(0.7f, 0.7f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void Vertical_splits_into_throttle_and_brake_and_reads_back_their_sum(float vertical, float throttle, float brake)
    {
        var driver = Driver();
        driver.Pedal = vertical;
        Assert.Equal((throttle, brake), (driver.Acceleration, driver.BrakeReverse));
        // Reading is not the reverse of writing: -0.4 is stored as a brake of 0.4, and the sum of
        // both pedals reads back as +0.4.
        Assert.Equal(MathF.Abs(vertical), driver.Pedal);
    }

    [Fact]
    public void Without_a_settings_asset_the_base_driver_logs_and_drives_on_defaults()
    {
        // Must be in place before the step in which the driver starts, or the logged error would
        // not be expected.
        using var error = scene.Host.ExpectError("AIConfig not found");
        var driver = AIScene.Car<RulesProbe>(Vector3.Zero);
        scene.Step();
        Assert.Equal(1, error.Count);
        Assert.True(driver.Enabled);
        Assert.Same(driver, driver.Car.CarControl);
        // A full factor straight ahead shows that the rules have default settings to work with.
        Assert.Equal(1f, driver.Factor(0f));
    }

    /// <summary>
    /// Chances of 0 and 1 make the draw certain. In the last row A becomes active without boost, B
    /// replaces it and grants one, and leaving A then changes nothing because B is the active
    /// volume.
    /// </summary>
    [Theory]
    // Volumes: A and B with the given boost chances, C unmarked. "+X" enters, "-X" leaves.
    [InlineData(1f, 0f, "+A", true)]
    [InlineData(0f, 0f, "+A", false)]
    [InlineData(1f, 0f, "+A -A", false)]
    [InlineData(1f, 0f, "+A -C", true)]      // leaving some other volume changes nothing
    [InlineData(1f, 0f, "+A -B", true)]
    [InlineData(1f, 0f, "+A +C", true)]      // an unmarked volume is ignored
    [InlineData(1f, 0f, "+A +B", false)]     // a marked volume without boost ends the boost
    [InlineData(1f, 1f, "+A +B", true)]      // ends, then draws again
    [InlineData(1f, 0f, "+A +A", true)]
    [InlineData(0f, 1f, "+A +B -A", true)]   // A is no longer the active volume
    public void Boost_lasts_while_the_car_stays_in_the_volume_that_granted_it(float chanceA, float chanceB, string moves, bool boost)
    {
        var driver = Driver();
        var volumes = new Dictionary<char, Collider>
        {
            ['A'] = Volume("A", chanceA),
            ['B'] = Volume("B", chanceB),
            ['C'] = new GameObject("C").AddComponent<BoxCollider>(),
        };
        foreach (var move in moves.Split(' '))
        {
            // The second character names the volume and the first gives the direction.
            var volume = volumes[move[1]];
            if (move[0] == '+') driver.Enter(volume);
            else driver.Exit(volume);
        }
        Assert.Equal(boost, driver.Boost);
    }

    [Fact]
    public void Driving_through_a_boosting_volume_boosts_only_inside_it()
    {
        var driver = Driver(new Vector3(0f, 0f, 10f));
        var volume = Volume("Boost zone", 1f);
        // With a length of 10 m the volume spans z = 10 to 20.
        volume.Transform.Position = new Vector3(0f, 0f, 15f);
        ((BoxCollider)volume).Size = new Vector3(10f, 4f, 10f);
        Assert.False(driver.Boost);
        Assert.True(scene.Host.RunUntil(() => driver.Boost, 100), "never boosted inside the volume");
        // The range starts below 10 because the nose enters before the car's origin does; likewise
        // the boost ends only after the origin has passed 20, when the tail is out.
        Assert.InRange(driver.Transform.Position.Z, 7f, 12f);
        Assert.True(scene.Host.RunUntil(() => !driver.Boost, 150), "still boosting after leaving");
        Assert.InRange(driver.Transform.Position.Z, 20f, 25f);
    }

    static Collider Volume(string name, float chance)
    {
        var go = new GameObject(name);
        var box = go.AddComponent<BoxCollider>();
        // As a trigger the box lets the car drive through it.
        box.IsTrigger = true;
        go.AddComponent<AITrigger>().BoostProbability = chance;
        return box;
    }
}
