using Platform.Rendering;
using Vexa;

namespace Game.Tests.Vehicle;

/// <summary>A driver whose values the test sets.</summary>
public sealed class ScriptedDriver : Behaviour, ICarControl
{
    public float Acceleration { get; set; }
    public float BrakeReverse { get; set; }
    public float Horizontal { get; set; }
    public float Pitch { get; set; }
    public bool HandBrake { get; set; }
    public bool Boost { get; set; }

    public void Release()
    {
        Acceleration = BrakeReverse = Horizontal = Pitch = 0f;
        HandBrake = Boost = false;
    }
}

/// <summary>
/// Holds a body's horizontal velocity and its rotation rate at chosen values before the car's step, so speed and
/// slide angle are exact; the vertical velocity stays free so the body can settle on its suspension.
/// </summary>
[ExecutionOrder(-100)]
public sealed class MotionPin : Behaviour
{
    public Rigidbody Body = null!;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;

    protected override void FixedUpdate()
    {
        Body.Velocity = new Vector3(Velocity.X, Body.Velocity.Y, Velocity.Z);
        Body.AngularVelocity = AngularVelocity;
    }
}

/// <summary>Reads the car right after its fixed step, before the physics integrates.</summary>
[ExecutionOrder(100)]
public sealed class StepProbe : Behaviour
{
    public Action? OnStep;
    protected override void FixedUpdate() => OnStep?.Invoke();
}

/// <summary>
/// A plain 1.3 t rear-drive saloon with 170 N·m built in code: box body, four wheels with tyre models, a steering wheel,
/// curves shaped like a road car's. Tests tune it before it wakes.
/// </summary>
public static class TestCar
{
    public const float WheelRadius = 0.32f;
    public const float Mass = 1300f;

    public static CarController Spawn(Vector3 position, Action<CarController>? tune = null, float yawDegrees = 0f)
        => Spawn<CarController>(position, tune, yawDegrees);

    public static TCar Spawn<TCar>(Vector3 position, Action<TCar>? tune = null, float yawDegrees = 0f) where TCar : CarController, new()
    {
        var template = Templates.Build(() => Build(tune));
        return EngineObject.Instantiate(template.GetComponent<TCar>()!, position, EulerAngles.FromYaw(yawDegrees));
    }

    /// <summary>A car floating without gravity, its wheels touching nothing.</summary>
    public static CarController Airborne(Action<CarController>? tune = null) => Spawn(new Vector3(0f, 100f, 0f), car =>
    {
        car.GetComponent<Rigidbody>()!.UseGravity = false;
        tune?.Invoke(car);
    });

    public static ScriptedDriver Driver(this CarController car) => car.GetComponent<ScriptedDriver>()!;

    public static Wheel Wheel(this CarController car, string name) => Array.Find(car.Wheels, w => w.Name == name)!;

    public static WheelCollider PhysicsWheel(this Wheel wheel) => wheel.GetComponent<WheelCollider>()!;

    /// <summary>A static floor whose top lies at y = 0, optionally tilted about X (nose up for a car heading +Z).</summary>
    public static GameObject Ground(float slopeDegrees = 0f, float size = 2000f)
    {
        var ground = new GameObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        box.Center = new Vector3(0f, -0.5f, 0f);
        ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slopeDegrees * Mathf.Deg2Rad);
        return ground;
    }

    static GameObject Build<TCar>(Action<TCar>? tune) where TCar : CarController, new()
    {
        var root = new GameObject("TestCar");
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        var hull = root.AddComponent<BoxCollider>();
        hull.Center = new Vector3(0f, 0.8f, 0f);
        hull.Size = new Vector3(1.8f, 0.7f, 4.2f);
        root.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(1.8f, 1.1f, 4.2f));
        root.AddComponent<MeshRenderer>();
        root.AddComponent<ScriptedDriver>();

        var car = root.AddComponent<TCar>();
        car.VehicleName = "TestCar";
        car.COM = Child(root, "COM", new Vector3(0f, 0.45f, 0.1f));
        car.SteerWheel = Child(root, "SteerWheel", new Vector3(-0.4f, 1.1f, 0.5f));
        car.SteerWheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * Mathf.Deg2Rad);
        car.SteerWheelMaxAngle = 450f;
        car.Wheels =
        [
            AddWheel(root, "FL", new Vector3(-0.8f, 0.6f, 1.35f), front: true),
            AddWheel(root, "FR", new Vector3(0.8f, 0.6f, 1.35f), front: true),
            AddWheel(root, "RL", new Vector3(-0.8f, 0.6f, -1.35f), front: false),
            AddWheel(root, "RR", new Vector3(0.8f, 0.6f, -1.35f), front: false),
        ];
        TuneEngine(car.Engine);
        car.Gearbox.GearsRatio = [3.5f, 2.1f, 1.45f, 1.1f, 0.9f];
        car.Gearbox.MainRatio = 3.7f;
        car.Gearbox.ReversGearRatio = 3.3f;
        TuneSteering(car.Steer);

        tune?.Invoke(car);
        return root;
    }

    static void TuneEngine(CarController.EngineConfig engine)
    {
        engine.MaxMotorTorque = 170f;
        // Factor over thousands of RPM: a broad mid-range that falls off near the limiter.
        engine.MotorTorqueFromRpmCurve = new Curve((0.7f, 0.55f), (2f, 0.8f), (4f, 1f), (6f, 0.92f), (7f, 0.75f));
    }

    static void TuneSteering(CarController.SteerConfig steer)
    {
        // Full lock when slow, a quarter of it at motorway speed.
        steer.SteerLimitCurve = new Curve((0f, 1f), (10f, 0.6f), (30f, 0.25f), (60f, 0.15f));
        // Faster the further the wheels are from the direction of travel.
        steer.SteerChangeSpeedToVelocity = new Curve((0f, 60f), (25f, 160f));
        steer.SteerChangeSpeedFromVelocity = new Curve((0f, 30f), (25f, 90f));
        // Yaw added per step with the hand brake: strongest while the car barely rotates.
        steer.HandBrakeAngularHelpCurve = new Curve((-3f, 0f), (0f, 0.06f));
        // Yaw help grows with the slide up to 40 degrees, gone by 100.
        steer.AngularHelperCurve = new Curve((0f, 0f), (40f, 0.05f), (100f, 0f));
        // Steering into the turn helps less the faster the car already rotates...
        steer.PositiveChangeIntensity = new Curve((0f, 1f), (3f, 0.2f));
        // ...steering against it catches the slide firmly.
        steer.OppositeChangeIntensity = new Curve((0f, 1.5f), (3f, 1f));
    }

    static Wheel AddWheel(GameObject root, string name, Vector3 localPosition, bool front)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = localPosition;
        var physics = go.AddComponent<WheelCollider>();
        physics.Radius = WheelRadius;
        physics.Mass = 20f;
        physics.SuspensionDistance = 0.2f;
        physics.SuspensionSpring = new JointSpring { Spring = 35000f, Damper = 4500f, TargetPosition = 0.5f };
        physics.ForwardFriction = new WheelFrictionCurve { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.6f, AsymptoteValue = 0.6f, Stiffness = 1f };
        physics.SidewaysFriction = new WheelFrictionCurve { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };

        var wheel = go.AddComponent<Wheel>();
        wheel.SteerPercent = front ? 1f : 0f;
        wheel.DriveWheel = !front;
        wheel.HandBrakeWheel = !front;
        wheel.MaxBrakeTorque = front ? 1500f : 1000f;
        wheel.HandBrakeTorque = front ? 0f : 1200f;

        var view = Child(root, name + " View", localPosition);
        var tyre = Child(view.GameObject, "Tyre", Vector3.Zero);
        tyre.GameObject.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Cylinder(WheelRadius, 0.22f, 16);
        tyre.GameObject.AddComponent<MeshRenderer>();
        Child(view.GameObject, "Rim", Vector3.Zero);
        var rollCollider = view.GameObject.AddComponent<MeshCollider>();
        rollCollider.SharedMesh = MeshBuilder.Cylinder(WheelRadius, 0.22f, 16);
        rollCollider.Convex = true;
        rollCollider.Enabled = false;
        wheel.WheelView = view;
        return wheel;
    }

    static Transform Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }
}
