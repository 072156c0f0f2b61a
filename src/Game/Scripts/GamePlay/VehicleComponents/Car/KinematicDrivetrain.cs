namespace Vexa;

public partial class CarController
{
    /// <summary>Engine load a car placed without physics sounds at while it rolls: a light cruise.</summary>
    const float KinematicCruiseLoad = 0.25f;

    /// <summary>
    /// A kinematic car (far traffic, placed on its lane without physics) runs no drivetrain, but is still heard: its
    /// engine turns with its rolling wheels in the gear a gentle driver would hold at that speed, shifting at the
    /// part-throttle points, so a car rushing past does not idle. Handed back to the physics, it is already in gear.
    /// </summary>
    void CruiseWithoutPhysics()
    {
        CurrentAcceleration = CurrentBrake = 0f;
        ClutchSlipping = InCutOff = false;
        float wheels = MathF.Abs(DriveWheelsMeanRpm());
        float up = Engine.PartThrottleRPMToNextGear > 0f ? Engine.PartThrottleRPMToNextGear : Engine.RPMToNextGear;
        float margin = Engine.RPMToPrevGearDiff * (Engine.RPMToNextGear > 0f ? up / Engine.RPMToNextGear : 1f);
        int gear = Math.Clamp(CurrentGear, 1, Math.Max(TopGear, 1));
        while (gear < TopGear && wheels * RatioOfGear(gear) > up) gear++;
        while (gear > 1 && wheels * RatioOfGear(gear) < up - margin && wheels * RatioOfGear(gear - 1) <= up) gear--;
        CurrentGear = gear;
        TargetRPM = (wheels * MathF.Abs(RatioOfGear(gear))).Clamp(MinRPM, MaxRPM);
        EngineRPM += (TargetRPM - EngineRPM) * (Engine.RPMEngineToRPMWheelsSlow * Time.FixedDeltaTime).Clamp();
        EngineLoad = TargetRPM > MinRPM ? KinematicCruiseLoad : 0f;
    }
}
