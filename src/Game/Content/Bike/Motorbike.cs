using Platform.Physics;
using Platform.Rendering;
using Vexa.Content.Cars;
using Vexa.Content.Models;
using static Vexa.Content.Nodes;

namespace Vexa.Content.Bike;

/// <summary>
/// A naked middleweight motorbike with its rider, 260 kg together, 70 N·m, six gears. The front wheel hangs in a
/// fork under the handlebar, the rear one on a swing-arm; tank, seat, engine, exhaust, head and tail lamps.
/// Bike space: origin on the ground midway between the axles, z forward.
/// </summary>
public static class Motorbike
{
    public const string TemplateName = "Motorbike";
    public const string VehicleName = "Motorbike";

    const float Mass = 260f;
    const float FrontZ = 0.72f, RearZ = -0.72f;
    const float HeadY = 1.0f;
    /// <summary>Height of the centre of mass, rider included.</summary>
    const float ComY = 0.62f;
    static readonly Vector3 SwingArmPivot = new(0f, 0.45f, -0.12f);

    public static void Register() => Templates.Register(TemplateName, Build);

    static TyreSpec Tyre(float width) => new()
    {
        Radius = 0.31f, Width = width, RimRadius = 0.22f, Mass = 11f,
        Forward = Tuning.Friction(0.12f, 1.1f, 0.8f, 0.9f),
        Sideways = Tuning.Friction(0.12f, 1.0f, 0.5f, 0.8f),
    };

    static readonly Axle Front = new()
    {
        Z = FrontZ, HalfTrack = 0f, SteerPercent = 1f, MaxBrakeTorque = 900f, Tyre = Tyre(0.12f),
        Suspension = new SuspensionSpec { Distance = 0.14f, Spring = 22000f, Damper = 2200f },
    };

    static readonly Axle Rear = new()
    {
        Z = RearZ, HalfTrack = 0f, Drive = true, HandBrake = true, MaxBrakeTorque = 450f, HandBrakeTorque = 450f, Tyre = Tyre(0.18f),
        Suspension = new SuspensionSpec { Distance = 0.14f, Spring = 24000f, Damper = 2400f },
    };

    public static GameObject Build()
    {
        var palette = CarPalette.For(VehicleName, new CarLook { Paint = new Color(0.72f, 0.1f, 0.08f), RimColor = new Color(0.1f, 0.1f, 0.11f) });
        var root = new GameObject(TemplateName);
        Nodes.VehicleBody(root, Mass, 0.0005f, 0.05f);

        var bike = root.AddComponent<BikeController>();
        bike.VehicleName = VehicleName;
        // Rider tucked in: Cd 0.6 on 0.7 m².
        bike.DragArea = 0.42f;
        Tune(bike);
        bike.COM = Child(root.Transform, "COM", new Vector3(0f, ComY, 0f)).Transform;
        bike.FrontComPosition = Child(root.Transform, "FrontComPosition", new Vector3(0f, 0.62f, 0.35f)).Transform;
        bike.RearComPosition = Child(root.Transform, "RearComPosition", new Vector3(0f, 0.62f, -0.35f)).Transform;
        bike.FirstPersonCameraPos = Child(root.Transform, "FirstPersonCameraPos", new Vector3(0f, 1.62f, 0.05f)).Transform;

        var shell = Frame(root.Transform, palette);
        bike.BaseViews = [shell];
        Rider(root.Transform, palette);
        Colliders(root.Transform);
        Lights.CarLightsAssembler.Add(root, palette);
        bike.EngineDamageableObject = Child(root.Transform, "Engine", new Vector3(0f, 0.5f, 0.1f)).AddComponent<DamageableObject>();

        var wheels = Child(root.Transform, "Wheels", Vector3.Zero).Transform;
        var frontWheel = BikeWheelAt(wheels, "Wheel_F", Front, 0.5f);
        var rearWheel = BikeWheelAt(wheels, "Wheel_R", Rear, 0.5f);
        bike.Wheels = [frontWheel, rearWheel];
        FrontEnd(root.Transform, bike, frontWheel, palette);
        SwingArm(root.Transform, bike, rearWheel, palette);
        Sounds.VehicleSoundsAssembler.Add(root, bike, Sounds.EngineSounds.TwinBike, exhaust: new Vector3(0.16f, 0.4f, -0.7f),
            engineBay: new Vector3(0f, 0.52f, 0.12f), horn: new Vector3(0f, HeadY - 0.1f, FrontZ));
        root.AddComponent<Effects.SurfaceEffectsBinder>();
        return root;
    }

    static void Tune(BikeController bike)
    {
        bike.Engine = new CarController.EngineConfig
        {
            MaxMotorTorque = 70f,
            MotorTorqueFromRpmCurve = new Curve((1f, 0.5f), (3f, 0.75f), (6f, 1f), (8f, 0.95f), (9.5f, 0.8f)),
            MinRPM = 1200f, MaxRPM = 9800f,
            CutOffRPM = 9600f, TargetCutOffRPM = 9000f,
            RPMToNextGear = 9200f, RPMToPrevGearDiff = 3800f,
            // Ridden gently it short-shifts like the cars instead of droning along in first; the clutch slips
            // a launch at a few thousand revs, as a rider pulls away.
            PartThrottleRPMToNextGear = 4500f, LaunchRPM = 3500f,
        };
        bike.Gearbox = new CarController.GearboxConfig
        {
            GearsRatio = [2.6f, 1.85f, 1.45f, 1.2f, 1.05f, 0.95f],
            MainRatio = 5.2f,
            ReversGearRatio = 2.6f,
        };
        bike.Steer = Tuning.Steering(new SteeringFeel(MaxSteerAngle: 28f, HalfLockSpeed: 10f, Rate: 140f, Assist: 0.4f));
        bike.Steer.SteerLimitCurve = GripLimitedSteering(bike.Steer.MaxSteerAngle, FrontZ - RearZ);
        // Lean for the lateral acceleration: atan(a/g), up to 45° at 1 g.
        bike.Bike.SpeedRollAngle = new Curve((-10f, 45.5f), (-8f, 39.2f), (-6f, 31.5f), (-4f, 22.2f), (-2f, 11.5f), (0f, 0f),
            (2f, -11.5f), (4f, -22.2f), (6f, -31.5f), (8f, -39.2f), (10f, -45.5f));
        // A tenth of the error (degrees) as roll rate: quick to right itself, no wobble.
        bike.Bike.RollAngualrLimit = Curve.Linear(0f, 0f, 60f, 6f);
    }

    /// <summary>
    /// The share of the lock that, at each speed, turns the bike no harder than 0.9 g (v²·tan(steer)/wheelbase): at
    /// speed a bike turns by leaning on a few tenths of a degree of steer, and more would slide its tyres.
    /// </summary>
    static Curve GripLimitedSteering(float maxSteerAngle, float wheelBase)
    {
        ReadOnlySpan<float> speeds = [0f, 4f, 5f, 6f, 7f, 8f, 10f, 12f, 15f, 20f, 25f, 30f, 40f, 50f, 65f];
        var points = new (float, float)[speeds.Length];
        for (int i = 0; i < speeds.Length; i++)
        {
            float v = MathF.Max(speeds[i], 0.1f);
            float angle = MathF.Atan(0.9f * 9.81f * wheelBase / (v * v)) * Mathf.Rad2Deg;
            points[i] = (speeds[i], MathF.Min(angle / maxSteerAngle, 1f));
        }
        return new Curve(points);
    }

    /// <summary>A physics wheel on the bike's centre line, its suspension top where the loaded wheel rests on the ground.</summary>
    static BikeWheel BikeWheelAt(Transform wheels, string name, Axle axle, float axleShare)
    {
        float target = WheelAssembler.TargetPosition(VehicleName, Mass * 9.81f * axleShare, axle);
        var go = Child(wheels, name, new Vector3(0f, WheelAssembler.TopY(axle), axle.Z));
        return WheelAssembler.AddWheel<BikeWheel>(go, axle, target, 0.015f);
    }

    /// <summary>Tyre and rim, spinning about their own node.</summary>
    static Transform WheelView(Transform parent, string name, Vector3 localPosition, Axle axle, CarPalette palette)
    {
        var view = Child(parent, name, localPosition).Transform;
        var tyre = WheelMeshes.Tyre(axle.Tyre.Radius, axle.Tyre.Width, axle.Tyre.RimRadius);
        var rubber = Visual(view, "Tyre", Vector3.Zero, tyre, palette.Rubber).GameObject;
        // Off on the bike; a wheel that dies rolls away on it.
        var hull = rubber.AddComponent<MeshCollider>();
        hull.SharedMesh = tyre;
        hull.Convex = true;
        hull.Enabled = false;
        Visual(view, "Rim", Vector3.Zero, WheelMeshes.Rim(axle.Tyre.RimRadius, axle.Tyre.Width, 5), palette.Rim);
        Visual(view, "Disc", new Vector3(0.07f, 0f, 0f), MeshBuilder.Cylinder(0.15f, 0.01f, 20), palette.Chrome);
        return view;
    }

    /// <summary>
    /// Handlebar on the steering axis above the front axle; under it the fork, whose node rides the suspension
    /// (it sits at the suspension top and the bike moves it down by the travel), carrying the front wheel.
    /// </summary>
    static void FrontEnd(Transform root, BikeController bike, Wheel frontWheel, CarPalette palette)
    {
        var handlebar = Child(root, "Handlebar", new Vector3(0f, HeadY, FrontZ)).Transform;
        Visual(handlebar, "Bar", new Vector3(0f, 0.12f, -0.16f), MeshBuilder.Cylinder(0.014f, 0.72f, 10), palette.Chrome);
        Visual(handlebar, "Clamp", new Vector3(0f, 0.06f, -0.1f), MeshBuilder.RoundedBox(new Vector3(0.2f, 0.05f, 0.08f), 0.02f, 1), palette.Trim);
        var tube = MeshBuilder.Cylinder(0.028f, 0.42f, 10);
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);
        foreach (float side in new[] { -1f, 1f })
        {
            Visual(handlebar, side < 0f ? "UpperTube_L" : "UpperTube_R", new Vector3(side * 0.1f, -0.1f, 0f), upright, tube, palette.Trim);
            Visual(handlebar, side < 0f ? "Grip_L" : "Grip_R", new Vector3(side * 0.33f, 0.12f, -0.16f), MeshBuilder.Cylinder(0.02f, 0.1f, 10), palette.Rubber);
        }
        bike.Handlebar = handlebar;

        var fork = Child(handlebar, "FrontFork", handlebar.InverseTransformPoint(frontWheel.Transform.Position)).Transform;
        var slider = MeshBuilder.Cylinder(0.022f, 0.5f, 10);
        foreach (float side in new[] { -1f, 1f })
            Visual(fork, side < 0f ? "Slider_L" : "Slider_R", new Vector3(side * 0.1f, 0.25f, 0f), upright, slider, palette.Chrome);
        Visual(fork, "Mudguard", new Vector3(0f, Front.Tyre.Radius + 0.04f, 0f), MeshBuilder.RoundedBox(new Vector3(0.15f, 0.03f, 0.5f), 0.012f, 1), palette.Paint);
        bike.FrontFork = fork;
        frontWheel.WheelView = WheelView(fork, "WheelView_F", Vector3.Zero, Front, palette);
    }

    /// <summary>
    /// The swing-arm from its pivot behind the engine back to the rear wheel; the wheel's model sits where the arm,
    /// turned to the resting wheel as the bike turns it, puts it on the physics wheel.
    /// </summary>
    static void SwingArm(Transform root, BikeController bike, Wheel rearWheel, CarPalette palette)
    {
        var arm = Child(root, "RearFork", SwingArmPivot).Transform;
        var top = rearWheel.Transform.LocalPosition - SwingArmPivot;
        var center = new Vector3(0f, Rear.Tyre.Radius, RearZ) - SwingArmPivot;
        var rest = BikeController.RearForkAim(BikeController.RearForkLockRotation(top), center);
        var wheelInArm = Vector3.Transform(center, Quaternion.Inverse(rest));
        float length = wheelInArm.Length();
        var along = Transform.LookRotation(wheelInArm, Vector3.UnitY);
        foreach (float side in new[] { -1f, 1f })
            Visual(arm, side < 0f ? "Arm_L" : "Arm_R", wheelInArm * 0.5f + new Vector3(side * 0.12f, 0f, 0f), along,
                MeshBuilder.RoundedBox(new Vector3(0.04f, 0.07f, length), 0.015f, 1), palette.Trim);
        bike.RearFork = arm;
        rearWheel.WheelView = WheelView(arm, "WheelView_R", wheelInArm, Rear, palette);
    }

    /// <summary>Frame, tank, seat, tail, engine and exhaust under "Body", with the lamps the lamp assembler lights.</summary>
    static MeshRenderer Frame(Transform root, CarPalette palette)
    {
        var body = Child(root, "Body", Vector3.Zero).Transform;
        var tank = Visual(body, "Tank", new Vector3(0f, 0.98f, 0.3f), Pitch(8f), MeshBuilder.RoundedBox(new Vector3(0.34f, 0.24f, 0.52f), 0.1f, 3), palette.Paint);
        Visual(body, "Seat", new Vector3(0f, 0.93f, -0.22f), MeshBuilder.RoundedBox(new Vector3(0.28f, 0.09f, 0.58f), 0.04f, 2), palette.Seat);
        Visual(body, "Tail", new Vector3(0f, 0.98f, -0.62f), Pitch(-10f), MeshBuilder.RoundedBox(new Vector3(0.2f, 0.1f, 0.32f), 0.04f, 2), palette.Paint);
        Visual(body, "EngineBlock", new Vector3(0f, 0.52f, 0.12f), MeshBuilder.RoundedBox(new Vector3(0.36f, 0.36f, 0.46f), 0.06f, 2), palette.Underbody);
        Visual(body, "FrameRail", new Vector3(0f, 0.82f, 0.2f), Pitch(22f), MeshBuilder.RoundedBox(new Vector3(0.06f, 0.06f, 0.9f), 0.02f, 1), palette.Trim);
        Visual(body, "Exhaust", new Vector3(0.16f, 0.42f, -0.35f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f) * Yaw(90f),
            MeshBuilder.Cylinder(0.05f, 0.6f, 14), palette.Chrome);
        Visual(body, "Headlamp", new Vector3(0f, HeadY - 0.06f, FrontZ + 0.1f), MeshBuilder.RoundedBox(new Vector3(0.2f, 0.18f, 0.1f), 0.06f, 2), palette.Trim);
        Lamp(body, "HeadLight_L", new Vector3(0f, HeadY - 0.06f, FrontZ + 0.16f), new Vector3(0.16f, 0.13f, 0.04f), LampKind.Head, palette);
        Lamp(body, "TailLight_L", new Vector3(0f, 1.0f, -0.79f), new Vector3(0.12f, 0.04f, 0.03f), LampKind.Tail, palette);
        Lamp(body, "BrakeLight_L", new Vector3(0f, 0.95f, -0.78f), new Vector3(0.12f, 0.04f, 0.03f), LampKind.Brake, palette);
        return tank;
    }

    static void Lamp(Transform body, string name, Vector3 position, Vector3 size, LampKind kind, CarPalette palette)
    {
        var lamp = Visual(body, name, position, MeshBuilder.RoundedBox(size, MathF.Min(size.X, size.Y) * 0.3f, 1), palette.Lamps[kind].Off);
        lamp.GameObject.AddComponent<GlassDO>().BrokenGlassMaterial = palette.BrokenGlass;
    }

    /// <summary>The rider in a crouch: torso leaning to the bars, helmet, arms, thighs and shins.</summary>
    static void Rider(Transform root, CarPalette palette)
    {
        var rider = Child(root, "Rider", Vector3.Zero).Transform;
        var suit = palette.Interior;
        Visual(rider, "Torso", new Vector3(0f, 1.3f, -0.14f), Pitch(30f), MeshBuilder.RoundedBox(new Vector3(0.38f, 0.56f, 0.24f), 0.08f, 2), suit);
        Visual(rider, "Helmet", new Vector3(0f, 1.66f, 0.06f), MeshBuilder.Sphere(0.14f, 14), palette.Paint);
        Visual(rider, "Visor", new Vector3(0f, 1.66f, 0.17f), MeshBuilder.RoundedBox(new Vector3(0.2f, 0.07f, 0.04f), 0.015f, 1), palette.Glass);
        foreach (float side in new[] { -1f, 1f })
        {
            string s = side < 0f ? "L" : "R";
            Visual(rider, "Arm_" + s, new Vector3(side * 0.24f, 1.32f, 0.22f), Pitch(55f), MeshBuilder.RoundedBox(new Vector3(0.09f, 0.09f, 0.5f), 0.04f, 1), suit);
            Visual(rider, "Thigh_" + s, new Vector3(side * 0.17f, 0.98f, -0.04f), Pitch(-15f), MeshBuilder.RoundedBox(new Vector3(0.13f, 0.13f, 0.45f), 0.05f, 1), suit);
            Visual(rider, "Shin_" + s, new Vector3(side * 0.2f, 0.7f, -0.2f), Pitch(-30f), MeshBuilder.RoundedBox(new Vector3(0.1f, 0.42f, 0.11f), 0.04f, 1), suit);
        }
    }

    /// <summary>One box for the bike clear of the ground, one for the rider.</summary>
    static void Colliders(Transform root)
    {
        var colliders = Child(root, "Colliders", Vector3.Zero).Transform;
        var machine = Child(colliders, "BikeCollider", Vector3.Zero).AddComponent<BoxCollider>();
        machine.Center = new Vector3(0f, 0.75f, 0f);
        machine.Size = new Vector3(0.4f, 0.5f, 1.5f);
        var rider = Child(colliders, "RiderCollider", Vector3.Zero).AddComponent<BoxCollider>();
        rider.Center = new Vector3(0f, 1.35f, -0.05f);
        rider.Size = new Vector3(0.42f, 0.6f, 0.4f);
    }
}
