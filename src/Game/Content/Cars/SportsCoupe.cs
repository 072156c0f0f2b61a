using Vexa.Content.Models;

namespace Vexa.Content.Cars;

/// <summary>
/// A rear-drive two-door fastback coupé with a turbocharged 2-litre and a push-to-pass boost: 1.4 t, 300 hp,
/// 0-100 km/h in about 5 s, close to 1 g on its sports tyres.
/// </summary>
public static class SportsCoupe
{
    public const string TemplateName = "SportsCoupe";
    public const string VehicleName = "Coupe";

    public static CarDesign Design => new()
    {
        TemplateName = TemplateName,
        VehicleName = VehicleName,
        Body = Body,
        Look = new CarLook { Paint = new Color(0.78f, 0.08f, 0.06f), RimColor = new Color(0.16f, 0.16f, 0.17f), RimSpokes = 10, RearSpoiler = true },
        Cabin = new Cabin
        {
            DriverX = -0.38f, SeatZ = -0.2f, SeatY = 0.36f,
            DashZ = 0.35f, DashY = 0.76f,
            SteeringWheel = new Vector3(-0.38f, 0.8f, 0.05f),
            SteeringTilt = 20f,
            Eye = new Vector3(-0.38f, 1.06f, -0.55f),
        },
        Mass = 1400f,
        // Cd 0.34 on 2.1 m², the spoiler included.
        DragArea = 0.72f,
        // Engine behind the front axle: close to even weight, low.
        CenterOfMass = new Vector3(0f, 0.42f, 0.05f),
        Front = new Axle
        {
            Z = 1.3f, HalfTrack = 0.79f, SteerPercent = 1f, MaxBrakeTorque = 1850f,
            Tyre = Tyre(FrontSlip), Suspension = Suspension,
        },
        Rear = new Axle
        {
            // About 65 % of the braking on the front.
            Z = -1.3f, HalfTrack = 0.8f, Drive = true, HandBrake = true, MaxBrakeTorque = 1000f, HandBrakeTorque = 1800f,
            Tyre = Tyre(RearSlip), Suspension = Suspension,
        },
        Engine = new CarController.EngineConfig
        {
            // Turbo four: a broad plateau from 2500 rpm; the turbo adds a fifth at the top, the boost 60 %. The
            // strong bottom end stands in for the clutch slipping off the line (the engine follows the wheels).
            MaxMotorTorque = 320f,
            MotorTorqueFromRpmCurve = new Curve((0.9f, 0.85f), (2f, 0.92f), (2.5f, 1f), (5f, 1f), (6.5f, 0.9f), (7.5f, 0.72f)),
            MinRPM = 900f, MaxRPM = 7500f,
            CutOffRPM = 7200f, TargetCutOffRPM = 6800f,
            RPMToNextGear = 7000f, RPMToPrevGearDiff = 3000f,
            PartThrottleRPMToNextGear = 2600f, LaunchRPM = 3500f,
            EnableTurbo = true, TurboIncreaseSpeed = 3f, TurboDecreaseSpeed = 8f, TurboAdditionalTorque = 0.2f,
            EnableBoost = true, BoostAmount = 3f, BoostAdditionalPower = 0.6f,
            ProbabilityBackfire = 0.3f,
        },
        Gearbox = new CarController.GearboxConfig
        {
            ChangeUpGearTime = 0.2f, ChangeDownGearTime = 0.15f,
            GearsRatio = [3.6f, 2.2f, 1.55f, 1.2f, 1f, 0.84f],
            MainRatio = 3.46f,
            ReversGearRatio = 3.4f,
            MaxReverseSpeed = 40f / 3.6f,
        },
        Steer = Tuning.Steering(new SteeringFeel(MaxSteerAngle: 30f, HalfLockSpeed: 20f, Rate: 220f, Assist: 1.2f)),
        SteerWheelMaxAngle = 380f,
    };

    // Stiffer rears than fronts: a touch of understeer at the limit of a powerful rear-drive car.
    const float FrontSlip = 0.11f, RearSlip = 0.08f;

    // 245/40 R18 sports tyres.
    static TyreSpec Tyre(float sideSlip) => new()
    {
        Radius = 0.33f, Width = 0.245f, RimRadius = 0.23f, Mass = 20f,
        Forward = Tuning.Friction(0.1f, 1.15f, 0.7f, 1.0f),
        Sideways = Tuning.Friction(sideSlip, 1.1f, 0.45f, 0.8f),
        NominalLoad = 3500f,
    };

    // Firm, about 2 Hz.
    static SuspensionSpec Suspension => new() { Distance = 0.15f, Spring = 55000f, Damper = 4800f };

    public static BodyShape Body => new()
    {
        FrontZ = 2.3f,
        RearZ = -2.15f,
        TopLine = new Curve((-2.15f, 0.72f), (-2.12f, 0.85f), (-2.05f, 0.93f), (-1.6f, 0.95f), (-1.0f, 0.92f), (0.6f, 0.87f), (1.6f, 0.75f), (2.1f, 0.68f), (2.25f, 0.6f), (2.3f, 0.5f)),
        SillLine = new Curve((-2.15f, 0.32f), (-2.0f, 0.25f), (-1.6f, 0.16f), (1.6f, 0.16f), (2.1f, 0.2f), (2.3f, 0.3f)),
        HalfWidth = new Curve((-2.15f, 0.72f), (-2.1f, 0.82f), (-1.9f, 0.9f), (-1.2f, 0.93f), (1.4f, 0.92f), (2.0f, 0.9f), (2.22f, 0.82f), (2.3f, 0.7f)),
        ShoulderRadius = 0.14f,
        Crown = 0.04f,
        FrontAxleZ = 1.3f,
        RearAxleZ = -1.3f,
        WheelCenterY = 0.33f,
        ArchRadius = 0.38f,
        WindshieldBaseZ = 0.6f,
        WindshieldTopZ = -0.35f,
        RoofRearZ = -0.95f,
        RearWindowBaseZ = -1.75f,
        RoofLine = new Curve((-1.75f, 0.95f), (-1.45f, 1.1f), (-1.1f, 1.23f), (-0.7f, 1.3f), (-0.35f, 1.28f), (0.1f, 1.1f), (0.6f, 0.87f)),
        GreenhouseTumble = 0.18f,
        HoodFrontZ = 2.15f,
        TrunkFrontZ = -1.75f,
        Doors = [new DoorSpan(0.7f, -0.55f)],
        SideGlassRearZ = -1.15f,
    };
}
