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
        log = Log.BeginCapture();
    }

    public void Dispose()
    {
        Log.EndCapture();
        host.Dispose();
    }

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
        host.RunSeconds(2f);
        return bike;
    }

    [Fact]
    public void Standing_on_the_ground_it_holds_itself_upright_with_its_wheel_models_on_the_physics_wheels()
    {
        var bike = Standing();

        Assert.InRange(Vector3.Dot(bike.Transform.Up, Vector3.UnitY), 0.999f, 1f);
        Assert.False(bike.InCrash);
        Assert.True(bike.VehicleIsGrounded);
        foreach (var wheel in bike.Wheels)
        {
            wheel.GetComponent<WheelCollider>()!.GetWorldPose(out var pose, out _);
            float gap = Vector3.Distance(pose, wheel.WheelView!.Position);
            Assert.True(gap < 0.02f, $"{wheel.Name} model {gap} m off its wheel");
        }
        Assert.DoesNotContain(log, e => e.Level != LogLevel.Info);
    }
}
