using System.Runtime.CompilerServices;

namespace Vexa;

/// <summary>One value per wheel, in the car's authored wheel order (front left, front right, rear left, rear right).</summary>
[InlineArray(VehicleSample.MaxWheels)]
public struct WheelValues
{
    float first;
}

/// <summary>
/// What one vehicle did in one fixed step: the driver's commands and what the car made of them. The replay shows
/// it as the car's display and the telemetry plots it; nothing in it is needed to put the car back.
/// </summary>
public struct VehicleSample
{
    public const int MaxWheels = 4;

    public float Throttle, Brake, Steer;
    public bool HandBrake, Boost, Lights;
    public int Gear;
    /// <summary>Between gears: the display shows neutral.</summary>
    public bool ChangingGear;
    public float EngineRpm;
    /// <summary>Metres per second along the velocity.</summary>
    public float Speed;
    /// <summary>Acceleration in the car's frame, in g: forward positive, right positive.</summary>
    public float LongitudinalG, LateralG;
    public int WheelCount;
    /// <summary>(spin speed − ground speed) / ground speed along the wheel: negative braking, positive driving.</summary>
    public WheelValues SlipRatio;
    /// <summary>Degrees between where the wheel points and where its contact patch moves.</summary>
    public WheelValues SlipAngle;
    /// <summary>Newtons the ground pushes on the tyre.</summary>
    public WheelValues Load;
    /// <summary>Suspension compression, metres.</summary>
    public WheelValues Travel;
}
