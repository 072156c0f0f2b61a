using Game.Tests.Vehicle;
using Platform.Rendering;
using Vexa;

namespace Game.Tests.Bike;

/// <summary>
/// A 200 kg motorbike built in code: box body, front wheel on a fork under the handlebar, rear wheel on a
/// swing-arm, centre-of-mass markers ahead and behind, a scripted driver and a camera so its views are posed.
/// It leans by <see cref="RollPerLateral"/> degrees per m/s² of lateral acceleration, to the right for right
/// turns. Tests tune it before it wakes.
/// </summary>
public static class TestBike
{
    public const float WheelRadius = 0.3f;
    public const float RollPerLateral = 4f;
    /// <summary>Front to rear wheel, metres.</summary>
    public const float WheelBase = 1.4f;
    public static readonly Vector3 Com = new(0f, 0.5f, 0f);
    public static readonly Vector3 FrontCom = new(0f, 0.5f, 0.4f);
    public static readonly Vector3 RearCom = new(0f, 0.5f, -0.4f);
    /// <summary>Where the bike stands with its springs half compressed on a floor at y = 0.</summary>
    public static readonly Vector3 OnFloor = new(0f, -0.1f, 0f);

    public static BikeController Spawn(Vector3 position, bool gravity = true, Action<BikeController>? tune = null, Quaternion? rotation = null)
    {
        var template = Templates.Build(() => Build(gravity, tune));
        var bike = EngineObject.Instantiate(template.GetComponent<BikeController>()!, position, rotation ?? Quaternion.Identity);
        var camera = new GameObject("camera");
        camera.Transform.Position = position + new Vector3(0f, 2f, -8f);
        camera.AddComponent<Camera>();
        return bike;
    }

    public static ScriptedDriver Driver(this BikeController bike) => bike.GetComponent<ScriptedDriver>()!;

    /// <summary>Lean in degrees, positive with the right side up.</summary>
    public static float Roll(this BikeController bike) => MathF.Asin(Math.Clamp(bike.Transform.Right.Y, -1f, 1f)) * Mathf.Rad2Deg;

    public static Vector3 LocalVelocity(this BikeController bike) => bike.Transform.InverseTransformDirection(bike.RB.Velocity);

    static GameObject Build(bool gravity, Action<BikeController>? tune)
    {
        var root = new GameObject("TestBike");
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 200f;
        body.AngularDrag = 0f;
        body.UseGravity = gravity;
        var hull = root.AddComponent<BoxCollider>();
        hull.Center = new Vector3(0f, 0.75f, 0f);
        hull.Size = new Vector3(0.4f, 0.5f, 1.2f);
        root.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(0.4f, 0.5f, 1.2f));
        root.AddComponent<MeshRenderer>();
        root.AddComponent<ScriptedDriver>();

        var bike = root.AddComponent<BikeController>();
        bike.VehicleName = "TestBike";
        bike.COM = Node(root.Transform, "COM", Com);
        bike.FrontComPosition = Node(root.Transform, "FrontCom", FrontCom);
        bike.RearComPosition = Node(root.Transform, "RearCom", RearCom);
        bike.Handlebar = Node(root.Transform, "Handlebar", new Vector3(0f, 1f, 0.7f));
        bike.FrontFork = Node(bike.Handlebar, "FrontFork", new Vector3(0f, -0.45f, 0f));
        bike.RearFork = Node(root.Transform, "RearFork", new Vector3(0f, 0.5f, -0.1f));
        bike.Wheels =
        [
            AddWheel(root.Transform, "Front", new Vector3(0f, 0.55f, 0.7f), bike.FrontFork, front: true),
            AddWheel(root.Transform, "Rear", new Vector3(0f, 0.55f, -0.7f), bike.RearFork, front: false),
        ];
        bike.Engine.MaxMotorTorque = 60f;
        bike.Engine.MotorTorqueFromRpmCurve = new Curve((0.7f, 0.6f), (4f, 1f), (7f, 0.8f));
        bike.Gearbox.GearsRatio = [3f, 2f, 1.5f, 1.2f];
        bike.Gearbox.MainRatio = 3.5f;
        bike.Steer.MaxSteerAngle = 30f;
        bike.Steer.SteerLimitCurve = new Curve((0f, 1f), (10f, 0.5f), (30f, 0.2f));
        bike.Steer.SteerChangeSpeedToVelocity = new Curve((0f, 90f), (25f, 160f));
        bike.Steer.SteerChangeSpeedFromVelocity = new Curve((0f, 30f), (25f, 90f));
        bike.Bike.SpeedRollAngle = Curve.Linear(-10f, 10f * RollPerLateral, 10f, -10f * RollPerLateral);
        // Roll rate a tenth of the error in rad/s per degree: settles in a few tenths of a second without overshoot.
        bike.Bike.RollAngualrLimit = Curve.Linear(0f, 0f, 90f, 9f);
        tune?.Invoke(bike);
        return root;
    }

    static Wheel AddWheel(Transform root, string name, Vector3 localPosition, Transform carrier, bool front)
    {
        var go = Node(root, name, localPosition).GameObject;
        var physics = go.AddComponent<WheelCollider>();
        physics.Radius = WheelRadius;
        physics.Mass = 12f;
        physics.SuspensionDistance = 0.2f;
        physics.SuspensionSpring = new JointSpring { Spring = 20000f, Damper = 2000f, TargetPosition = 0.5f };
        physics.ForwardFriction = new WheelFrictionCurve { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.6f, AsymptoteValue = 0.6f, Stiffness = 1f };
        physics.SidewaysFriction = new WheelFrictionCurve { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };
        var wheel = go.AddComponent<BikeWheel>();
        wheel.SteerPercent = front ? 1f : 0f;
        wheel.DriveWheel = !front;
        wheel.HandBrakeWheel = !front;
        wheel.MaxBrakeTorque = front ? 800f : 500f;
        wheel.HandBrakeTorque = front ? 0f : 500f;
        wheel.WheelView = Node(carrier, name + "View", carrier.InverseTransformPoint(root.TransformPoint(localPosition)));
        return wheel;
    }

    static Transform Node(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }
}

/// <summary>
/// Brings a body's velocity in world axes to a set value before the bike's step, by at most 4 m/s a step so the
/// change alone is no crash, leaving its rotation free.
/// </summary>
[ExecutionOrder(-100)]
public sealed class VelocityPin : Behaviour
{
    const float MaxChangePerStep = 4f;
    public Rigidbody Body = null!;
    public Vector3 Velocity;
    protected override void FixedUpdate() => Body.Velocity = VectorMath.MoveTowards(Body.Velocity, Velocity, MaxChangePerStep);
}
