using Platform.Physics;
using Vexa.Content.Models;

namespace Vexa.Content.Cars;

/// <summary>
/// Everything that makes one car model: its look, its chassis and its tuning. Car space: origin on the ground
/// midway between the axles, x right, y up, z forward. <see cref="CarBuilder"/> turns it into a template.
/// </summary>
public sealed class CarDesign
{
    public required string TemplateName { get; init; }
    public required string VehicleName { get; init; }

    public required BodyShape Body { get; init; }
    public required CarLook Look { get; init; }
    public required Cabin Cabin { get; init; }

    /// <summary>Kilograms.</summary>
    public required float Mass { get; init; }
    /// <summary>Centre of mass in car space.</summary>
    public required Vector3 CenterOfMass { get; init; }
    /// <summary>Linear drag of the body: only a little numerical damping, the air is <see cref="DragArea"/>.</summary>
    public float Drag { get; init; } = 0.0005f;
    /// <summary>Drag coefficient times frontal area, m².</summary>
    public required float DragArea { get; init; }
    /// <summary>Rolling resistance coefficient of the tyres on asphalt.</summary>
    public float RollingResistance { get; init; } = 0.012f;
    public float AngularDrag { get; init; } = 0.05f;

    public required Axle Front { get; init; }
    public required Axle Rear { get; init; }

    public required CarController.EngineConfig Engine { get; init; }
    public required CarController.GearboxConfig Gearbox { get; init; }
    public required CarController.SteerConfig Steer { get; init; }
    /// <summary>Turn of the visible steering wheel at full steer, degrees.</summary>
    public float SteerWheelMaxAngle { get; init; } = 450f;
}

/// <summary>Both wheels of one axle: where they sit, what they do and how they hang.</summary>
public sealed class Axle
{
    public required float Z { get; init; }
    /// <summary>Half the track: wheel centre to the car's centre line.</summary>
    public required float HalfTrack { get; init; }
    public required TyreSpec Tyre { get; init; }
    public required SuspensionSpec Suspension { get; init; }
    public float SteerPercent { get; init; }
    public bool Drive { get; init; }
    public bool HandBrake { get; init; }
    /// <summary>Per wheel, newton-metres: the front and rear figures set the brake balance.</summary>
    public required float MaxBrakeTorque { get; init; }
    /// <summary>Per wheel with <see cref="HandBrake"/>, newton-metres: enough to lock it.</summary>
    public float HandBrakeTorque { get; init; }
}

public sealed class TyreSpec
{
    public required float Radius { get; init; }
    public required float Width { get; init; }
    /// <summary>Rim radius of the model (the rubber is what lies outside it).</summary>
    public required float RimRadius { get; init; }
    /// <summary>Wheel and tyre, kilograms.</summary>
    public float Mass { get; init; } = 18f;
    public required WheelFrictionCurve Forward { get; init; }
    public required WheelFrictionCurve Sideways { get; init; }
    /// <summary>How grip per newton falls as the load rises (see the physics wheel).</summary>
    public float LoadSensitivity { get; init; } = 0.15f;
    /// <summary>Load, newtons, at which the curves hold as written (0 = the wheel's share of the weight).</summary>
    public float NominalLoad { get; init; }
    /// <summary>Metres of rolling for the sideways slip to build up.</summary>
    public float RelaxationLength { get; init; } = 0.3f;
}

public sealed class SuspensionSpec
{
    /// <summary>Travel, metres.</summary>
    public required float Distance { get; init; }
    /// <summary>Newtons per metre.</summary>
    public required float Spring { get; init; }
    /// <summary>Newton-seconds per metre.</summary>
    public required float Damper { get; init; }
    /// <summary>Share of the travel compressed when the car stands loaded on level ground.</summary>
    public float RestCompression { get; init; } = 0.55f;
}

/// <summary>Colours and the few add-ons that tell the cars apart at a glance.</summary>
public sealed class CarLook
{
    public required Color Paint { get; init; }
    /// <summary>Bumpers in body colour, or in unpainted plastic when set.</summary>
    public Color? BumperPlastic { get; init; }
    public required Color RimColor { get; init; }
    public int RimSpokes { get; init; } = 5;
    public bool RearSpoiler { get; init; }
    /// <summary>Pickups: height of the bed walls above the bed floor; 0 for no bed.</summary>
    public float BedWallHeight { get; init; }
}

/// <summary>The inside: where the driver sits and the steering wheel stands (left-hand drive).</summary>
public sealed class Cabin
{
    /// <summary>Driver's seat centre line, negative: left of the car's centre line.</summary>
    public required float DriverX { get; init; }
    public required float SeatZ { get; init; }
    public required float SeatY { get; init; }
    public float RearSeatZ { get; init; } = float.NaN;
    public required float DashZ { get; init; }
    public required float DashY { get; init; }
    /// <summary>Centre of the steering wheel rim.</summary>
    public required Vector3 SteeringWheel { get; init; }
    /// <summary>Column tilt back from vertical, degrees.</summary>
    public float SteeringTilt { get; init; } = 25f;
    /// <summary>Driver's eye point: the first-person camera anchor.</summary>
    public required Vector3 Eye { get; init; }
}
