using Vexa.Content.Models;

namespace Vexa.Content.Cars;

/// <summary>A front-drive five-door hatchback of the small family class: 1.15 t, 100 hp, 0-100 km/h in 11 s.</summary>
public static class CompactCar
{
    public const string TemplateName = "CompactCar";
    public const string VehicleName = "Compact";

    public static CarDesign Design => new()
    {
        TemplateName = TemplateName,
        VehicleName = VehicleName,
        Body = Body,
        Look = new CarLook { Paint = new Color(0.12f, 0.32f, 0.62f), BumperPlastic = new Color(0.12f, 0.12f, 0.13f), RimColor = new Color(0.72f, 0.73f, 0.75f), RimSpokes = 5 },
        Cabin = new Cabin
        {
            DriverX = -0.36f, SeatZ = 0.0f, SeatY = 0.47f, RearSeatZ = -0.9f,
            DashZ = 0.55f, DashY = 0.84f,
            SteeringWheel = new Vector3(-0.36f, 0.9f, 0.22f),
            Eye = new Vector3(-0.36f, 1.2f, -0.33f),
        },
        Mass = 1150f,
        // Cd 0.29 on 2.0 m².
        DragArea = 0.58f,
        // 60 % on the front axle, engine and gearbox sit ahead of it.
        CenterOfMass = new Vector3(0f, 0.5f, 0.25f),
        Front = new Axle
        {
            // Soft, about 1.5 Hz on its springs, softer at the light rear.
            Z = 1.27f, HalfTrack = 0.75f, SteerPercent = 1f, Drive = true, MaxBrakeTorque = 1450f,
            Tyre = Tyre(FrontSlip), Suspension = new SuspensionSpec { Distance = 0.22f, Spring = 34000f, Damper = 3400f },
        },
        Rear = new Axle
        {
            // About 72 % of the braking on the front: the light rear locks last.
            Z = -1.28f, HalfTrack = 0.74f, HandBrake = true, MaxBrakeTorque = 560f, HandBrakeTorque = 1200f,
            Tyre = Tyre(RearSlip), Suspension = new SuspensionSpec { Distance = 0.22f, Spring = 26000f, Damper = 2800f },
        },
        Engine = new CarController.EngineConfig
        {
            // A 1.6 litre petrol four: 150 N·m from 3500 to 4500 rpm, less the gearbox losses.
            MaxMotorTorque = 135f,
            MotorTorqueFromRpmCurve = new Curve((0.8f, 0.55f), (1.5f, 0.72f), (3f, 0.94f), (4f, 1f), (5f, 0.96f), (6f, 0.84f), (6.8f, 0.7f)),
            MinRPM = 800f, MaxRPM = 6800f,
            CutOffRPM = 6600f, TargetCutOffRPM = 6200f,
            RPMToNextGear = 6300f, RPMToPrevGearDiff = 2800f,
            PartThrottleRPMToNextGear = 2200f, LaunchRPM = 2800f,
        },
        Gearbox = new CarController.GearboxConfig
        {
            GearsRatio = [3.45f, 1.95f, 1.28f, 0.97f, 0.8f],
            MainRatio = 3.9f,
            ReversGearRatio = 3.3f,
            MaxReverseSpeed = 40f / 3.6f,
        },
        Steer = Tuning.Steering(new SteeringFeel(MaxSteerAngle: 32f, HalfLockSpeed: 16f, Rate: 160f, Assist: 1f)),
    };

    // The fronts, loaded by the engine and wearing the steering, build their cornering force over more slip
    // than the rears: the car understeers gently.
    const float FrontSlip = 0.14f, RearSlip = 0.09f;

    // 185/60 R15 touring tyres.
    static TyreSpec Tyre(float sideSlip) => new()
    {
        Radius = 0.31f, Width = 0.19f, RimRadius = 0.19f, Mass = 17f,
        Forward = Tuning.Friction(0.12f, 1.1f, 0.8f, 0.92f),
        Sideways = Tuning.Friction(sideSlip, 0.92f, 0.5f, 0.72f),
        NominalLoad = 3000f,
    };

    public static BodyShape Body => new()
    {
        FrontZ = 2.12f,
        RearZ = -1.93f,
        TopLine = new Curve((-1.93f, 0.86f), (-1.9f, 0.96f), (-1.8f, 1.0f), (-1.2f, 1.0f), (0.7f, 0.95f), (1.6f, 0.86f), (1.95f, 0.78f), (2.08f, 0.68f), (2.12f, 0.56f)),
        SillLine = new Curve((-1.93f, 0.36f), (-1.8f, 0.3f), (-1.5f, 0.2f), (1.6f, 0.2f), (1.95f, 0.27f), (2.12f, 0.33f)),
        HalfWidth = new Curve((-1.93f, 0.76f), (-1.86f, 0.84f), (-1.7f, 0.87f), (1.5f, 0.88f), (1.9f, 0.85f), (2.06f, 0.78f), (2.12f, 0.68f)),
        FrontAxleZ = 1.27f,
        RearAxleZ = -1.28f,
        WheelCenterY = 0.31f,
        ArchRadius = 0.37f,
        WindshieldBaseZ = 0.75f,
        WindshieldTopZ = -0.12f,
        RoofRearZ = -1.45f,
        RearWindowBaseZ = -1.8f,
        RoofLine = new Curve((-1.8f, 1.0f), (-1.66f, 1.25f), (-1.45f, 1.41f), (-0.8f, 1.46f), (-0.12f, 1.44f), (0.3f, 1.24f), (0.75f, 0.95f)),
        HoodFrontZ = 2.0f,
        TrunkFrontZ = -1.8f,
        TailgateOnRearFace = true,
        Doors = [new DoorSpan(0.86f, -0.25f), new DoorSpan(-0.25f, -0.98f)],
        SideGlassRearZ = -1.38f,
    };
}
