/*
 * Gives the figures for one car model as a CarDesign, read through a single static property.
 * Design takes its shape from Body, both axles' tyres from Tyre and their springs from Suspension,
 * and passes the steering feel through Tuning.Steering. The axles differ in tyre only by the
 * sideways slip handed to Tyre; springs and travel are the same front and rear. No built object is
 * kept: each read of these properties makes new ones, so changing a returned design leaves the
 * next read as it was.
 */
using Vexa.Content.Models;

namespace Vexa.Content.Cars;

/// <summary>
/// A four-wheel-drive double-cab pickup with a diesel: 2 t, 400 N·m, 0-100 km/h in about 10 s, on all-terrain
/// tyres that give up grip early on the road.
/// </summary>
public static class Pickup
{
    /// <summary>
    /// Same text as VehicleName here, but the two are separate values that differ on other cars, so
    /// neither can replace the other.
    /// </summary>
    public const string TemplateName = "Pickup";
    public const string VehicleName = "Pickup";

    /// <summary>
    /// Some figures must agree with Body: the axles' Z of 1.55 and -1.55 with its axle positions,
    /// and the tyre radius of 0.39 with WheelCenterY, which puts the tyre's foot at ground height
    /// 0. The torque curve's keys are thousands of rpm, running from MinRPM (0.75) to MaxRPM (4.4).
    /// Changing up from first at 3900 rpm gives 3900 × 2.3 / 4.0, about 2240 rpm in second, still
    /// on the flat part of the curve. BedWallHeight above 0 also makes LampAssembler use the tall
    /// bed lamps.
    /// </summary>
    public static CarDesign Design => new()
    {
        TemplateName = TemplateName,
        VehicleName = VehicleName,
        Body = Body,
        Look = new CarLook { Paint = new Color(0.86f, 0.86f, 0.84f), BumperPlastic = new Color(0.15f, 0.15f, 0.16f), RimColor = new Color(0.3f, 0.31f, 0.33f), RimSpokes = 6, BedWallHeight = 0.4f },
        Cabin = new Cabin
        {
            DriverX = -0.38f, SeatZ = 0.28f, SeatY = 0.72f, RearSeatZ = -0.45f,
            DashZ = 0.68f, DashY = 1.06f,
            SteeringWheel = new Vector3(-0.38f, 1.12f, 0.42f),
            SteeringTilt = 30f,
            Eye = new Vector3(-0.38f, 1.5f, -0.05f),
        },
        Mass = 2000f,
        // Nose-heavy with the diesel up front, and tall.
        CenterOfMass = new Vector3(0f, 0.72f, 0.25f),
        // Cd 0.42 on 2.9 m².
        DragArea = 1.2f,
        Front = new Axle
        {
            Z = 1.55f, HalfTrack = 0.8f, SteerPercent = 1f, Drive = true, MaxBrakeTorque = 2700f,
            Tyre = Tyre(FrontSlip), Suspension = Suspension,
        },
        Rear = new Axle
        {
            // About 70 % of the braking on the front with the bed empty.
            Z = -1.55f, HalfTrack = 0.8f, Drive = true, HandBrake = true, MaxBrakeTorque = 1150f, HandBrakeTorque = 2600f,
            Tyre = Tyre(RearSlip), Suspension = Suspension,
        },
        Engine = new CarController.EngineConfig
        {
            // 2.8 litre turbo-diesel: flat torque from 1600 to 2800 rpm, out of breath by 4000.
            MaxMotorTorque = 360f,
            MotorTorqueFromRpmCurve = new Curve((0.75f, 0.5f), (1.2f, 0.8f), (1.6f, 1f), (2.8f, 1f), (3.4f, 0.86f), (4f, 0.66f), (4.4f, 0.5f)),
            MinRPM = 750f, MaxRPM = 4400f,
            CutOffRPM = 4200f, TargetCutOffRPM = 3900f,
            RPMToNextGear = 3900f, RPMToPrevGearDiff = 1500f,
            PartThrottleRPMToNextGear = 1700f, LaunchRPM = 1800f,
            RPMEngineToRPMWheelsFast = 10f, RPMEngineToRPMWheelsSlow = 3f,
            ProbabilityBackfire = 0f,
        },
        Gearbox = new CarController.GearboxConfig
        {
            ChangeUpGearTime = 0.35f, ChangeDownGearTime = 0.25f,
            GearsRatio = [4.0f, 2.3f, 1.5f, 1.1f, 0.85f, 0.69f],
            MainRatio = 3.73f,
            ReversGearRatio = 3.6f,
            MaxReverseSpeed = 40f / 3.6f,
        },
        Steer = Tuning.Steering(new SteeringFeel(MaxSteerAngle: 33f, HalfLockSpeed: 14f, Rate: 130f, Assist: 0.8f)),
        SteerWheelMaxAngle = 540f,
    };

    // 265/65 R17 all-terrain tyres.
    static TyreSpec Tyre(float sideSlip) => new()
    {
        Radius = 0.39f, Width = 0.265f, RimRadius = 0.22f, Mass = 28f,
        Forward = Tuning.Friction(0.14f, 1.0f, 0.8f, 0.85f),
        Sideways = Tuning.Friction(sideSlip, 0.84f, 0.6f, 0.68f),
        NominalLoad = 4500f,
    };

    // Soft all-terrain blocks at the heavy nose, firmer at the rear: clear understeer.
    const float FrontSlip = 0.17f, RearSlip = 0.1f;

    // Long travel, about 1.3 Hz.
    static SuspensionSpec Suspension => new() { Distance = 0.28f, Spring = 45000f, Damper = 4600f };

    /// <summary>
    /// The three outline curves run from RearZ to FrontZ, so a change of length must move their end
    /// points too. RoofLine starts and ends on TopLine, at 1.2 for z -1.25 and 1.17 for z 0.85, the
    /// same z as the two window bases; moving one alone parts roof from body. TopLine drops from
    /// 1.2 to 0.82 around BedFrontZ, and walls of 0.4 bring the bed back to 1.22, about level with
    /// the cab's waist. ArchRadius leaves 0.07 around the 0.39 tyre.
    /// </summary>
    public static BodyShape Body => new()
    {
        FrontZ = 2.45f,
        RearZ = -2.8f,
        TopLine = Lines.Through((-2.8f, 0.75f), (-2.76f, 0.82f), (-1.29f, 0.82f), (-1.25f, 1.2f), (0.85f, 1.17f), (1.5f, 1.15f), (2.3f, 1.1f), (2.42f, 1.0f), (2.45f, 0.85f)),
        SillLine = Lines.Through((-2.8f, 0.55f), (-2.6f, 0.48f), (-2.3f, 0.38f), (1.9f, 0.38f), (2.2f, 0.42f), (2.45f, 0.5f)),
        HalfWidth = new Curve((-2.8f, 0.9f), (-2.7f, 0.93f), (2.1f, 0.93f), (2.38f, 0.9f), (2.45f, 0.8f)),
        ShoulderRadius = 0.08f,
        SillRadius = 0.05f,
        Tumblehome = 0.02f,
        Crown = 0.02f,
        FrontAxleZ = 1.55f,
        RearAxleZ = -1.55f,
        WheelCenterY = 0.39f,
        ArchRadius = 0.46f,
        WindshieldBaseZ = 0.85f,
        WindshieldTopZ = 0.2f,
        RoofRearZ = -1.17f,
        RearWindowBaseZ = -1.25f,
        RoofLine = Lines.Through((-1.25f, 1.2f), (-1.17f, 1.78f), (0.2f, 1.8f), (0.85f, 1.17f)),
        GreenhouseTumble = 0.1f,
        HoodFrontZ = 2.3f,
        BedFrontZ = -1.27f,
        Doors = [new DoorSpan(0.95f, -0.12f), new DoorSpan(-0.12f, -1.06f)],
        SideGlassRearZ = -1.06f,
    };
}
