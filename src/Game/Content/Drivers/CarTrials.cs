using Vexa.Content.Levels;

namespace Vexa.Content.Drivers;

/// <summary>The three figures a road test reports for a car.</summary>
public readonly record struct RealismFigures(float ZeroToHundredSeconds, float BrakeHundredToZeroMetres, float MaxLateralG);

/// <summary>
/// Road tests on the test track, driven by a <see cref="ScriptedDriver"/> that code steers step by step: a
/// standing start to 100 km/h on the runway, a full stop from 100 km/h, and a skidpad circle of 40 m radius
/// driven ever faster until the car can no longer hold it. The caller owns the headless host and has built the
/// track ground in the active scene (<see cref="TestTrack.BuildGround"/>). Positions are the simulated ones of the
/// rigid body, not the interpolated pose shown on screen.
/// </summary>
public sealed class CarTrials(HeadlessHost host)
{
    const float Hundred = 100f / 3.6f;
    const float Gravity = 9.81f;
    const float SkidpadRadius = 40f;
    const float PedalTime = 0.3f;
    static readonly Vector3 SkidpadCenter = TestTrack.Spots.PadCenter;

    public RealismFigures Measure(string template) => new(ZeroToHundred(template), BrakeFromHundred(template), MaxLateralG(template));

    /// <summary>Seconds from a standing start (engine idling, no brake) to 100 km/h; +inf if never reached in 40 s.</summary>
    public float ZeroToHundred(string template)
    {
        var (car, driver) = Start(template, TestTrack.Spots.RunwayStart, 0f);
        float time = RunUpTo(car, driver, Hundred, 40f);
        Finish(car);
        return time;
    }

    /// <summary>Metres from the moment the car passes 100 km/h under full brake to standstill.</summary>
    public float BrakeFromHundred(string template)
    {
        var (car, driver) = Start(template, TestTrack.Spots.RunwayStart, 0f);
        RunUpTo(car, driver, Hundred + 1.5f, 40f);
        float distance = StopDistance(car, driver, Hundred);
        Finish(car);
        return distance;
    }

    /// <summary>Full throttle straight ahead until <paramref name="speed"/>; the seconds it took, +inf if not reached.</summary>
    public float RunUpTo(CarController car, ScriptedDriver driver, float speed, float maxSeconds)
    {
        driver.Acceleration = 1f;
        driver.BrakeReverse = 0f;
        var heading = EulerAngles.FromQuaternion(car.RB.Rotation).Y;
        var line = car.RB.Position;
        for (float t = 0f; t < maxSeconds; t += Time.FixedDeltaTime)
        {
            KeepLine(car, driver, line, heading);
            Step();
            if (car.CurrentSpeed >= speed) return t + Time.FixedDeltaTime;
        }
        return float.PositiveInfinity;
    }

    /// <summary>
    /// Lifts off and brakes fully (the pedal pressed in over <see cref="PedalTime"/>), holding the line: metres
    /// from where the speed falls through <paramref name="fromSpeed"/> to standstill.
    /// </summary>
    public float StopDistance(CarController car, ScriptedDriver driver, float fromSpeed)
    {
        driver.Acceleration = 0f;
        var heading = EulerAngles.FromQuaternion(car.RB.Rotation).Y;
        var line = car.RB.Position;
        Vector3? from = null;
        float previousSpeed = car.CurrentSpeed;
        var previous = car.RB.Position;
        for (float t = 0f; t < 30f; t += Time.FixedDeltaTime)
        {
            driver.BrakeReverse = Mathf.Clamp01(t / PedalTime);
            KeepLine(car, driver, line, heading);
            Step();
            float speed = car.CurrentSpeed;
            var position = car.RB.Position;
            if (from is null && speed <= fromSpeed)
            {
                // Where between the two steps the speed crossed the mark.
                float k = (previousSpeed - fromSpeed) / MathF.Max(previousSpeed - speed, 1e-6f);
                from = Vector3.Lerp(previous, position, Mathf.Clamp01(k));
            }
            if (from is not null && speed < 0.3f) return (position - from.Value).ZeroHeight().Length();
            previousSpeed = speed;
            previous = position;
        }
        return float.PositiveInfinity;
    }

    /// <summary>
    /// Largest lateral acceleration (in g) the car holds on the skidpad: the speed rises slowly while the steering
    /// follows the circle; only moments within 1.5 m of the line and without a spin count.
    /// </summary>
    public float MaxLateralG(string template)
    {
        var start = SkidpadCenter - Vector3.UnitX * SkidpadRadius;
        var (car, driver) = Start(template, start, 0f);
        float best = 0f, smoothed = 0f, integral = 0f;
        float previousRadius = SkidpadRadius;
        for (float t = 0f; t < 120f; t += Time.FixedDeltaTime)
        {
            var offset = (car.RB.Position - SkidpadCenter).ZeroHeight();
            float radius = offset.Length();
            float error = radius - SkidpadRadius;
            float radialSpeed = (radius - previousRadius) / Time.FixedDeltaTime;
            previousRadius = radius;
            integral = Math.Clamp(integral + error * Time.FixedDeltaTime, -20f, 20f);
            // Clockwise circle: the centre is on the right, so steering right pulls the car in.
            driver.Horizontal = Math.Clamp(0.15f + 0.12f * error + 0.3f * radialSpeed + 0.03f * integral, -1f, 1f);
            HoldSpeed(car, driver, MathF.Min(8f + 0.2f * t, 40f));
            Step();

            float lateral = car.CurrentSpeed * MathF.Abs(car.RB.AngularVelocity.Y);
            smoothed += (lateral - smoothed) * Mathf.Clamp01(Time.FixedDeltaTime / 1f);
            bool onLine = MathF.Abs(error) < 1.5f && MathF.Abs(car.VelocityAngle) < 25f;
            if (t > 5f && onLine) best = MathF.Max(best, smoothed);
            if (t > 5f && (error > 6f || MathF.Abs(car.VelocityAngle) > 60f)) break;
        }
        Finish(car);
        return best / Gravity;
    }

    /// <summary>A fresh car of <paramref name="template"/> with a scripted driver, settled on its springs.</summary>
    public (CarController Car, ScriptedDriver Driver) Start(string template, Vector3 position, float heading)
    {
        var car = TestTrack.SpawnCar(template, position, heading) ?? throw new InvalidOperationException($"no car template '{template}'");
        var driver = car.GameObject.AddComponent<ScriptedDriver>();
        car.CarControl = driver;
        // Let it settle on its springs.
        for (int i = 0; i < 50; i++) Step();
        return (car, driver);
    }

    /// <summary>One fixed step of the whole simulation.</summary>
    public void Step() => host.Step(Time.FixedDeltaTime);

    public static void Finish(CarController car) => EngineObject.DestroyImmediate(car.GameObject);

    /// <summary>Steers gently back onto the line through <paramref name="point"/> along <paramref name="heading"/>.</summary>
    public static void KeepLine(CarController car, ScriptedDriver driver, Vector3 point, float heading)
    {
        var along = new Vector3(MathF.Sin(heading * Mathf.Deg2Rad), 0f, MathF.Cos(heading * Mathf.Deg2Rad));
        var offset = (car.RB.Position - point).ZeroHeight();
        float right = Vector3.Dot(offset, new Vector3(along.Z, 0f, -along.X));
        float turned = Mathf.DeltaAngle(heading, EulerAngles.FromQuaternion(car.RB.Rotation).Y);
        driver.Horizontal = Math.Clamp(-0.04f * right - 0.03f * turned, -0.3f, 0.3f);
    }

    public static void HoldSpeed(CarController car, ScriptedDriver driver, float target)
    {
        float gap = target - car.CurrentSpeed;
        driver.Acceleration = Math.Clamp(0.35f + 0.4f * gap, 0f, 1f);
        driver.BrakeReverse = gap < -2f ? Math.Clamp(-0.2f * gap, 0f, 1f) : 0f;
    }

}
