/*
 * Checks the values a vehicle derives from its body, such as slide angle, direction, speed and
 * bounds, and also its reset and the forwarding of collisions. MovingCar gives an airborne car a
 * MotionPin with the wanted velocity and runs one step, so the derived values are up to date when
 * it returns. A test that changes the motion afterwards has to step the host again before it reads
 * them.
 */
using Game.Tests.Helpers;
using Vexa;
using Vexa.GameBalance;

namespace Game.Tests.Vehicle;

public class VehicleControllerTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public VehicleControllerTests() => TestScene.Prepare();

    public void Dispose() => host.Dispose();

    CarController MovingCar(Vector3 velocity)
    {
        var car = TestCar.Airborne();
        var pin = car.GameObject.AddComponent<MotionPin>();
        pin.Body = car.RB;
        pin.Velocity = velocity;
        host.Step();
        return car;
    }

    /// <summary>
    /// The angle runs from the heading to the horizontal velocity, positive to the right. With 5
    /// sideways and 0.5 ahead it is atan(5 / 0.5) = 84.2894°; with 0.5 backwards it is 180 -
    /// 84.2894 = 95.7106°, past 90°, and the direction turns to -1.
    /// </summary>
    [Theory]
    // velocity (heading +Z), expected angle, expected direction
    [InlineData(0f, 0f, 5f, 0f, 1)]
    [InlineData(0f, 0f, -5f, 180f, -1)]
    [InlineData(5f, 0f, 0.5f, 84.2894f, 1)]    // sliding to the right
    [InlineData(-5f, 0f, 0.5f, -84.2894f, 1)]
    [InlineData(5f, 0f, -0.5f, 95.7106f, -1)]
    [InlineData(0f, 0f, -0.99f, 180f, 0)]      // too slow to have a direction
    [InlineData(0f, 5f, 0f, 0f, 1)]            // straight up: no horizontal angle
    [InlineData(0f, 0f, 0f, 0f, 0)]
    public void Slide_angle_and_direction_follow_the_velocity(float x, float y, float z, float angle, int direction)
    {
        var car = MovingCar(new Vector3(x, y, z));
        if (y != 0f) car.RB.Velocity = new Vector3(x, y, z);
        host.Step();
        // 180° and -180° are the same heading and either sign may come out, so only the size is
        // compared there.
        Assert.Equal(angle, MathF.Abs(angle) == 180f ? MathF.Abs(car.VelocityAngle) : car.VelocityAngle, 3);
        Assert.Equal(direction, car.VehicleDirection);
        // Speed is the length of the whole vector, so a car moving straight up at 5 still reads 5
        // while its angle is 0.
        Assert.Equal(new Vector3(x, y, z).Length(), car.CurrentSpeed, 3);
    }

    [Fact]
    public void A_car_that_stops_reads_zero_angle_not_the_last_one()
    {
        var car = MovingCar(new Vector3(5f, 0f, 0f));
        // This proves there is an old angle to forget before the car is stopped.
        Assert.Equal(90f, car.VelocityAngle, 3);
        car.GetComponent<MotionPin>()!.Velocity = Vector3.Zero;
        host.Step();
        Assert.Equal(0f, car.VelocityAngle);
    }

    /// <summary>
    /// 10 m/s × 3.6 = 36 km/h, and 10 × 2.23693633 gives the value in miles.
    /// </summary>
    [Theory]
    [InlineData(MeasurementSystem.KM, 36f)]
    [InlineData(MeasurementSystem.Mile, 22.3693633f)]
    public void Speed_is_shown_in_the_chosen_unit(MeasurementSystem unit, float expected)
    {
        var settings = new Settings();
        settings.GameSettings.EnumMeasurementSystem = unit;
        // Registered before the car is built and stepped, so its speed is worked out in the chosen
        // unit.
        Resources.Register("Settings", () => settings);
        var car = MovingCar(new Vector3(0f, 0f, 10f));
        Assert.Equal(expected, car.SpeedInHour, 3);
    }

    [Fact]
    public void Reset_puts_a_rolled_car_upright_two_metres_higher_with_its_heading_and_no_motion()
    {
        var car = TestCar.Airborne();
        // The roll is applied about the car's own long axis after a 40° yaw; the reset has to drop
        // the 100° roll and keep the yaw.
        car.Transform.Rotation = EulerAngles.FromYaw(40f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 100f * Mathf.Deg2Rad);
        car.RB.Velocity = new Vector3(3f, -2f, 1f);
        car.RB.AngularVelocity = new Vector3(1f, 2f, 3f);
        var start = car.Transform.Position;
        int resets = 0;
        car.ResetVehicleAction += () => resets++;

        car.ResetVehicle();

        Assert.Equal(start + new Vector3(0f, 2f, 0f), car.Transform.Position);
        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // compared with 1.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(EulerAngles.FromYaw(40f), car.Transform.Rotation)), 5);
        Assert.Equal(Vector3.Zero, car.RB.Velocity);
        Assert.Equal(Vector3.Zero, car.RB.AngularVelocity);
        Assert.Equal(1, resets);
    }

    [Fact]
    public void Bounds_are_measured_in_the_vehicle_axes_even_when_it_starts_turned()
    {
        var car = TestCar.Spawn(new Vector3(10f, 100f, 0f), c => c.GetComponent<Rigidbody>()!.UseGravity = false, yawDegrees: 30f);
        Assert.Equal(4.2f, car.Size, 3);
        // Measured along the world axes, a 4.2 by 1.82 m box turned by 30° would come out about
        // 4.55 m long, so 4.2 shows that the turn was taken out.
        Assert.Equal(4.2f, car.Bounds.Size.Z, 3);
        Assert.Equal(1.82f, car.Bounds.Size.X, 3);   // the tyres stand out of the body
        Assert.Equal(0f, car.Bounds.Center.X, 3);
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(EulerAngles.FromYaw(30f), car.Transform.Rotation)), 5);
    }

    [Fact]
    public void Center_of_mass_comes_from_the_marker()
        => Assert.Equal(new Vector3(0f, 0.45f, 0.1f), TestCar.Airborne().RB.CenterOfMass);

    [Fact]
    public void Visibility_is_not_evaluated_before_half_a_second()
    {
        var car = TestCar.Airborne();
        Assert.Single(car.BaseViews);
        Assert.False(car.VehicleIsVisible);
    }

    [Fact]
    public void Collisions_are_forwarded_with_the_vehicle()
    {
        TestCar.Ground();
        var car = TestCar.Spawn(new Vector3(0f, 1.5f, 0f));
        var hits = new List<VehicleController>();
        car.CollisionAction += (vehicle, _) => hits.Add(vehicle);
        // 3 radians is about 172°, so the car lands nearly upside down and its body, not its
        // wheels, strikes the ground.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 3f);
        host.RunFrames(100);
        Assert.NotEmpty(hits);
        Assert.All(hits, v => Assert.Same(car, v));
    }
}
