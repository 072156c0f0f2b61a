using Platform.Physics;

namespace Vexa.Content.Cars;

/// <summary>How a car's steering and assists feel; the curves are shaped from these few numbers.</summary>
/// <param name="MaxSteerAngle">Full lock, degrees.</param>
/// <param name="HalfLockSpeed">Speed (m/s) at which only half the lock is left.</param>
/// <param name="Rate">Steering rate at a large gap, degrees per second.</param>
/// <param name="Assist">Strength of the yaw assists, 1 = nominal.</param>
public readonly record struct SteeringFeel(float MaxSteerAngle, float HalfLockSpeed, float Rate, float Assist);

/// <summary>Curve shapes the three cars share, scaled per car.</summary>
public static class Tuning
{
    public static CarController.SteerConfig Steering(SteeringFeel feel) => new()
    {
        MaxSteerAngle = feel.MaxSteerAngle,
        EnableSteerLimit = true,
        // Full lock when parking, fading with speed so a full stab at motorway speed stays inside the grip.
        SteerLimitCurve = new Curve((0f, 1f), (feel.HalfLockSpeed * 0.4f, 0.85f), (feel.HalfLockSpeed, 0.5f), (feel.HalfLockSpeed * 2.5f, 0.22f), (feel.HalfLockSpeed * 4f, 0.15f)),
        // Quick when the wheels are far from the direction of travel, gentle near it so the car settles straight.
        SteerChangeSpeedToVelocity = new Curve((0f, feel.Rate * 0.35f), (10f, feel.Rate * 0.75f), (30f, feel.Rate)),
        // Steering away from a slide is slow, so the counter-steer of the drift help wins.
        SteerChangeSpeedFromVelocity = new Curve((0f, feel.Rate * 0.2f), (30f, feel.Rate * 0.45f), (90f, feel.Rate * 0.6f)),
        MaxVelocityAngleForHelp = 120f,
        MinSpeedForHelp = 1.5f,
        HelpDriftIntensity = 0.8f,
        // Counter-steer only once the car really slides; in an ordinary corner it would steer further in.
        HelpDriftDeadBand = 3f,
        // Negative side: hand-brake yaw push per step, strongest before the car rotates; positive side: the
        // spin-on-the-spot rate (times 5), settling near 1.2 rad/s.
        HandBrakeAngularHelpCurve = new Curve((-3f, 0f), (-1.5f, 0.012f * feel.Assist), (0f, 0.03f * feel.Assist), (1.2f, 0.24f), (3f, 0.2f)),
        // No help in ordinary cornering (a few degrees of slip); full help once the car really slides.
        AngularHelperCurve = new Curve((0f, 0f), (4f, 0f), (12f, 0.6f), (25f, 1f), (70f, 1f), (110f, 0.4f)),
        // Steering into the rotation adds a little yaw, fading out as the car already spins fast.
        PositiveChangeIntensity = new Curve((0f, 0.015f * feel.Assist), (1f, 0.008f * feel.Assist), (2.5f, 0f)),
        // Counter-steering catches a spin, harder the faster the car rotates.
        OppositeChangeIntensity = new Curve((0f, 0.015f * feel.Assist), (1f, 0.03f * feel.Assist), (3f, 0.05f * feel.Assist)),
    };

    /// <summary>
    /// A tyre's grip over slip: rising to its peak at <paramref name="peakSlip"/>, falling off to
    /// <paramref name="slideGrip"/> once sliding. Stiffness 1; the surface sets it.
    /// </summary>
    public static WheelFrictionCurve Friction(float peakSlip, float peakGrip, float slideSlip, float slideGrip) => new()
    {
        ExtremumSlip = peakSlip,
        ExtremumValue = peakGrip,
        AsymptoteSlip = slideSlip,
        AsymptoteValue = slideGrip,
        Stiffness = 1f,
    };
}
