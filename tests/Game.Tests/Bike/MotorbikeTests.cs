/*
 * Tests the motorbike template that GameContent registers, first its structure and then its
 * behaviour on the ground with gravity. Standing places a copy, adds a camera and a scripted
 * driver and lets it settle; Riding builds on that and opens the throttle until a given speed. The
 * tests then steer, reverse or hit a wall and look at roll, heading, speed and crash state. Log
 * capture is static, so these tests rely on the assembly running its tests one at a time.
 */
using Game.Tests.Vehicle;
using Platform.Rendering;
using Vexa;
using Vexa.Content;
using Vexa.Content.Bike;

namespace Game.Tests.Bike;

public class MotorbikeTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly List<Log.Entry> log;

    public MotorbikeTests()
    {
        GameContent.Register();
        // Capture starts after registration, so the log check covers only what happens once
        // content is loaded.
        log = Log.BeginCapture();
    }

    public void Dispose()
    {
        Log.EndCapture();
        host.Dispose();
    }

    /// <summary>
    /// Returns the registered template itself, so tests that move or drive a bike must work on an
    /// instantiated copy.
    /// </summary>
    static BikeController Template => Templates.Get<BikeController>(Motorbike.TemplateName)!;

    [Fact]
    public void The_template_is_a_bike_with_a_steered_front_wheel_in_the_fork_and_a_driven_rear_wheel_on_the_swing_arm()
    {
        var bike = Template;
        var (front, rear) = (bike.FrontWheel, bike.RearWheel);
        Assert.IsType<BikeWheel>(front);
        Assert.IsType<BikeWheel>(rear);
        Assert.True(front.IsSteeringWheel && !front.DriveWheel);
        Assert.True(rear.DriveWheel && !rear.IsSteeringWheel);
        Assert.Same(bike.FrontFork, front.WheelView!.Parent);
        Assert.Same(bike.Handlebar, bike.FrontFork!.Parent);
        Assert.Same(bike.RearFork, rear.WheelView!.Parent);
        Assert.NotNull(bike.FrontComPosition);
        Assert.NotNull(bike.RearComPosition);
        Assert.NotNull(bike.Transform.Find("Rider"));
        Assert.Equal(3, bike.GetComponentsInChildren<LightObject>().Length);
    }

    BikeController Standing()
    {
        TestCar.Ground();
        var bike = EngineObject.Instantiate(Template, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var camera = new GameObject("camera");
        camera.Transform.Position = new Vector3(0f, 2f, -8f);
        camera.AddComponent<Camera>();
        var driver = bike.GameObject.AddComponent<ScriptedDriver>();
        bike.CarControl = driver;
        // The bike starts 5 cm up, and these two seconds let it drop and its springs come to rest.
        host.RunSeconds(2f);
        return bike;
    }

    [Fact]
    public void Standing_on_the_ground_it_holds_itself_upright_with_its_wheel_models_on_the_physics_wheels()
    {
        var bike = Standing();

        // 0.999 is the cosine of about 2.6°, the largest tilt allowed in any direction.
        Assert.InRange(Vector3.Dot(bike.Transform.Up, Vector3.UnitY), 0.999f, 1f);
        Assert.False(bike.InCrash);
        Assert.True(bike.VehicleIsGrounded);
        foreach (var wheel in bike.Wheels)
        {
            wheel.GetComponent<WheelCollider>()!.GetWorldPose(out var pose, out _);
            // Compares the physics wheel's pose, suspension travel included, with where the model
            // is drawn.
            float gap = Vector3.Distance(pose, wheel.WheelView!.Position);
            Assert.True(gap < 0.02f, $"{wheel.Name} model {gap} m off its wheel");
        }
        Assert.DoesNotContain(log, e => e.Level != LogLevel.Info);
    }

    /// <summary>Rides straight at 70 % throttle until <paramref name="speed"/>.</summary>
    BikeController Riding(float speed)
    {
        var bike = Standing();
        bike.Driver().Acceleration = 0.7f;
        Assert.True(host.RunUntil(() => bike.CurrentSpeed >= speed, 600), $"speed {bike.CurrentSpeed}");
        return bike;
    }

    [Fact]
    public void Ridden_straight_it_gets_going_and_stays_upright()
    {
        var bike = Riding(20f);

        Assert.InRange(bike.Roll(), -1f, 1f);
        Assert.False(bike.InCrash);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    public void Steering_at_speed_leans_it_into_the_turn(float steer)
    {
        var bike = Riding(12f);
        float heading = bike.Transform.EulerAngles.Y;
        bike.Driver().Horizontal = steer;

        host.RunSeconds(1.5f);

        // A right turn lowers the right side, which counts as negative roll, so roll and steering
        // must have opposite signs.
        Assert.True(MathF.Sign(bike.Roll()) == -MathF.Sign(steer) && MathF.Abs(bike.Roll()) > 5f, $"roll {bike.Roll()}");
        // DeltaAngle takes the short way round, so a heading going from 350° to 10° counts as +20°
        // and not -340°.
        float turned = Mathf.DeltaAngle(heading, bike.Transform.EulerAngles.Y);
        Assert.True(MathF.Sign(turned) == MathF.Sign(steer) && MathF.Abs(turned) > 10f, $"turned {turned}");
        Assert.False(bike.InCrash);
    }

    [Fact]
    public void Holding_reverse_from_a_standstill_backs_it_up_at_walking_pace()
    {
        var bike = Standing();
        bike.Driver().BrakeReverse = 1f;

        host.RunSeconds(2f);

        // The test never sets a gear, so the bike itself must go into reverse when the brake is
        // held at a standstill.
        Assert.Equal(-1, bike.CurrentGear);
        // At 5 m/s² the target of 3 m/s takes 0.6 s, well within the two seconds.
        Assert.Equal(-3f, bike.LocalVelocity().Z, 1);
        Assert.False(bike.InCrash);
    }

    [Fact]
    public void Riding_into_a_wall_crashes_it_and_takes_the_controls_away()
    {
        var wall = new GameObject("wall").AddComponent<BoxCollider>();
        wall.Size = new Vector3(10f, 3f, 1f);
        // The wall stands on the ground with its near face at z = 59.5, which leaves the bike a
        // run-up from z = 0.
        wall.Transform.Position = new Vector3(0f, 1.5f, 60f);
        var bike = Riding(15f);
        int crashes = 0;
        // Attached only after the run-up, so the count of 1 also proves that the bike had not
        // crashed before reaching speed.
        bike.OnCrashAction += () => crashes++;

        Assert.True(host.RunUntil(() => bike.InCrash, 500));
        // A further second of tumbling and bouncing must not raise the crash event again.
        host.RunSeconds(1f);

        Assert.Equal(1, crashes);
        Assert.Equal(0f, bike.HorizontalControl);
        Assert.False(bike.InHandBrake);
    }
}
