/*
 * Turns a car's state after a step into one VehicleSample. Driver and engine values are copied as
 * they are, g-forces come from the change in velocity since the previous step, and slip comes from
 * comparing each wheel's surface speed with the motion of its contact point. The class keeps no
 * state, so the caller must supply the earlier velocity and the time between the two.
 */
using Platform.Physics;

namespace Vexa;

/// <summary>Reads a car the way a data logger would: from its driver, its engine and the wheels' contact with the ground.</summary>
public static class VehicleSampler
{
    const float Gravity = 9.81f;
    const float RadToDeg = 57.29578f;

    /// <summary>Fills <paramref name="sample"/>; <paramref name="previousVelocity"/> is the body's velocity a step ago.</summary>
    public static void Fill(ref VehicleSample sample, CarController car, CarLighting? lighting, Vector3 previousVelocity, float deltaTime)
    {
        var rb = car.RB;
        var velocity = rb.Velocity;
        sample.Throttle = car.CurrentAcceleration;
        sample.Brake = car.CurrentBrake;
        sample.Steer = car.HorizontalControl;
        sample.HandBrake = car.InHandBrake;
        sample.Boost = car.InBoost;
        sample.Lights = lighting is { MainLightsIsOn: true };
        sample.Gear = car.CurrentGear;
        sample.ChangingGear = car.InChangeGear;
        sample.EngineRpm = car.EngineRPM;
        sample.Speed = velocity.Length();

        // A gain of 0.1962 m/s forward in 0.02 s is 9.81 m/s², or 1 g; a zero step time gives zero
        // instead of a division by zero.
        var acceleration = deltaTime > 0f ? (velocity - previousVelocity) / deltaTime : Vector3.Zero;
        var forward = car.Transform.Forward;
        var right = car.Transform.Right;
        sample.LongitudinalG = Vector3.Dot(acceleration, forward) / Gravity;
        sample.LateralG = Vector3.Dot(acceleration, right) / Gravity;

        var wheels = car.Wheels;
        int count = Math.Min(wheels.Length, VehicleSample.MaxWheels);
        sample.WheelCount = count;
        // Runs over all four entries even for fewer wheels, so a reused sample keeps no old
        // values.
        for (int i = 0; i < VehicleSample.MaxWheels; i++)
        {
            if (i >= count || wheels[i] is not { } wheel || !wheel.IsGrounded)
            {
                sample.SlipRatio[i] = sample.SlipAngle[i] = sample.Load[i] = 0f;
                // A wheel off the ground has no slip or load, but its suspension travel is still
                // read.
                sample.Travel[i] = i < count && wheels[i] is { } w ? w.SuspensionCompression : 0f;
                continue;
            }
            var hit = wheel.GetHit;
            var patch = rb.GetPointVelocity(hit.Point);
            float along = Vector3.Dot(patch, hit.ForwardDir);
            float across = Vector3.Dot(patch, hit.SidewaysDir);
            float spin = wheel.RPM * (2f * MathF.PI / 60f) * wheel.Radius;
            float ground = MathF.Abs(along);
            // The divisor is at least 1 m/s, so wheelspin at a standstill stays finite: surface
            // speed 3 over still ground gives 3, while 22 against 20 gives 0.1.
            sample.SlipRatio[i] = (spin - along) / MathF.Max(ground, 1f);
            // Near rest the angle would be noise, so it is 0 when both speeds are under 0.5 m/s.
            // Using the absolute forward speed keeps it within ±90 degrees when reversing.
            sample.SlipAngle[i] = ground < 0.5f && MathF.Abs(across) < 0.5f ? 0f : MathF.Atan2(across, ground) * RadToDeg;
            sample.Load[i] = hit.Force;
            sample.Travel[i] = wheel.SuspensionCompression;
        }
    }
}
