using Platform.Physics;
using Vexa.Content.Levels;

namespace Vexa.Content.Drivers;

/// <summary>
/// The road tests a magazine or a chassis engineer runs, on the <see cref="ProvingGround"/> (the caller owns the
/// headless host and has built that ground). Every figure is read from the simulated rigid body and the physics
/// wheels, never from the shown pose or from the car's own idea of itself:
/// <list type="bullet">
/// <item>top speed: full throttle on the long straight until the speed gains less than 0.3 km/h in 10 s;</item>
/// <item>understeer gradient: a constant-radius test on a 40 m circle, the speed ramped slowly; the mean road-wheel
/// angle of the steered wheels is fitted against the lateral acceleration v·r between 0.15 and 0.5 g (at constant
/// radius the Ackermann angle is constant, so the slope is the gradient);</item>
/// <item>braking in a bend: steady on a 100 m circle at 80 km/h (0.5 g), then the steering is held where it is and the
/// brake pedal pressed fully within 0.3 s; the largest body slip angle until walking pace;</item>
/// <item>step steer: straight at 80 km/h, the steering stepped to 0.2 of its travel with the throttle held; how far
/// the yaw rate overshoots its mean over the last second of the following 4 s;</item>
/// <item>stab: straight at 80 km/h, full right held for 1 s with the throttle held, then released; the largest body
/// slip angle over the next 6 s, and whether the car has come back to a straight line by then;</item>
/// <item>cruise: pulled away gently and held at 50 km/h on part throttle for 20 s; the engine speed at the end;</item>
/// <item>hill start: at rest on a slope on the hand brake, released, full throttle; seconds to climb 30 m of it;</item>
/// <item>reverse: full reverse input from rest for 25 s; the largest backward speed;</item>
/// <item>turning circle: full lock at walking pace; the path of the outer front tyre's contact over one turn,
/// plus half a tyre width, as a kerb-to-kerb diameter;</item>
/// <item>parking: on the 10° slope on the hand brake, facing up and facing down; the larger drift over 30 s.</item>
/// </list>
/// The bike's lean is the angle of its right axis to the horizontal; its steady-turn lean is compared with
/// atan(a/g) at 0.5 g on the 40 m circle, and its roll is watched hands-off at 120 km/h and at its top speed,
/// each time after a nudge (a gust that starts it rolling at 0.3 rad/s and pushes it sideways at 0.3 m/s).
/// </summary>
public sealed class RoadTests(HeadlessHost host)
{
    const float Gravity = 9.81f;
    const float Kmh = 1f / 3.6f;
    const float Dt = 0.02f;

    readonly CarTrials trials = new(host);

    static readonly Vector3 Center = ProvingGround.Spots.CircleCenter;

    /// <summary>Top speed, km/h.</summary>
    public float TopSpeed(string template)
    {
        var (car, driver) = trials.Start(template, ProvingGround.Spots.StraightStart, 0f);
        float top = RunToTop(car, driver);
        CarTrials.Finish(car);
        return top / Kmh;
    }

    /// <summary>Full throttle along the straight until the speed stops rising; the top speed in m/s.</summary>
    float RunToTop(CarController car, ScriptedDriver driver)
    {
        var line = car.RB.Position;
        float top = 0f, mark = 0f, markTime = 0f;
        driver.Acceleration = 1f;
        for (float t = 0f; t < 200f; t += Dt)
        {
            CarTrials.KeepLine(car, driver, line, 0f);
            trials.Step();
            top = MathF.Max(top, car.CurrentSpeed);
            if (t - markTime >= 10f)
            {
                if (top - mark < 0.3f * Kmh) break;
                mark = top;
                markTime = t;
            }
            if (car.RB.Position.Z > 3900f) break;
        }
        return top;
    }

    /// <summary>Degrees of road-wheel angle per g of lateral acceleration on a 40 m circle.</summary>
    public float UndersteerGradient(string template)
    {
        const float radius = 40f;
        var (car, driver) = trials.Start(template, Center - Vector3.UnitX * radius, 0f);
        var circle = new CircleFollower(radius);
        double n = 0, sx = 0, sy = 0, sxx = 0, sxy = 0;
        for (float t = 0f; t < 90f; t += Dt)
        {
            circle.Steer(car, driver, Center);
            CarTrials.HoldSpeed(car, driver, MathF.Min(6f + 0.2f * t, 25f));
            trials.Step();
            float lateral = car.CurrentSpeed * MathF.Abs(car.RB.AngularVelocity.Y) / Gravity;
            if (t > 6f && circle.OnLine && lateral is > 0.15f and < 0.5f)
            {
                double x = lateral, y = RoadWheelAngle(car);
                n++; sx += x; sy += y; sxx += x * x; sxy += x * y;
            }
            if (lateral > 0.55f || circle.Lost) break;
        }
        CarTrials.Finish(car);
        double d = n * sxx - sx * sx;
        return n > 10 && d > 1e-9 ? (float)((n * sxy - sx * sy) / d) : float.NaN;
    }

    /// <summary>Largest body slip angle, degrees, braking fully from 80 km/h on a 100 m circle.</summary>
    public float BrakeInBend(string template, bool antiLock = true)
    {
        const float radius = 100f;
        var (car, driver) = trials.Start(template, Center - Vector3.UnitX * radius, 0f);
        car.AntiLockBrakes = antiLock;
        var circle = new CircleFollower(radius);
        for (float t = 0f; t < 60f; t += Dt)
        {
            circle.Steer(car, driver, Center);
            CarTrials.HoldSpeed(car, driver, MathF.Min(8f + 0.8f * t, 80f * Kmh));
            trials.Step();
            if (t > 25f && MathF.Abs(car.CurrentSpeed - 80f * Kmh) < 0.3f && circle.Settled) break;
        }
        driver.Acceleration = 0f;
        float widest = 0f;
        for (float t = 0f; t < 15f && car.CurrentSpeed > 2f; t += Dt)
        {
            driver.BrakeReverse = Mathf.Clamp01(t / 0.3f);
            trials.Step();
            widest = MathF.Max(widest, MathF.Abs(car.VelocityAngle));
        }
        CarTrials.Finish(car);
        return widest;
    }

    /// <summary>Overshoot of the yaw rate after a step of 0.2 steering at 80 km/h, per cent of its steady value.</summary>
    public float StepSteerOvershoot(string template)
    {
        var (car, driver) = Cruising(template, 80f * Kmh);
        float throttle = driver.Acceleration;
        float peak = 0f, steady = 0f;
        int steadySteps = 0;
        for (float t = 0f; t < 4f; t += Dt)
        {
            driver.Horizontal = 0.2f;
            driver.Acceleration = throttle;
            trials.Step();
            float yaw = car.RB.AngularVelocity.Y;
            peak = MathF.Max(peak, yaw);
            if (t >= 3f) { steady += yaw; steadySteps++; }
        }
        CarTrials.Finish(car);
        steady /= Math.Max(1, steadySteps);
        return steady > 1e-4f ? MathF.Max(0f, (peak / steady - 1f) * 100f) : float.PositiveInfinity;
    }

    /// <summary>
    /// Full right held 1 s at 80 km/h, then let go, once with the throttle held and once lifting off: the largest
    /// body slip angle of the two, and whether the car straightened out both times.
    /// </summary>
    public (float SlipDegrees, bool Recovered) Stab(string template)
    {
        var held = Stab(template, lift: false);
        var lifted = Stab(template, lift: true);
        return (MathF.Max(held.SlipDegrees, lifted.SlipDegrees), held.Recovered && lifted.Recovered);
    }

    (float SlipDegrees, bool Recovered) Stab(string template, bool lift)
    {
        var (car, driver) = Cruising(template, 80f * Kmh);
        float throttle = lift ? 0f : driver.Acceleration;
        float widest = 0f;
        for (float t = 0f; t < 7f; t += Dt)
        {
            driver.Horizontal = t < 1f ? 1f : 0f;
            driver.Acceleration = throttle;
            trials.Step();
            if (car.CurrentSpeed > 2f) widest = MathF.Max(widest, MathF.Abs(car.VelocityAngle));
        }
        // Rolling on, straight, not turning: caught rather than spun round.
        bool recovered = widest < 90f && MathF.Abs(car.VelocityAngle) < 3f && MathF.Abs(car.RB.AngularVelocity.Y) < 0.05f && car.CurrentSpeed > 5f;
        CarTrials.Finish(car);
        return (widest, recovered);
    }

    /// <summary>Engine speed after 20 s at a steady 50 km/h on part throttle, rpm.</summary>
    public float Cruise50Rpm(string template)
    {
        const float target = 50f * Kmh;
        var (car, driver) = trials.Start(template, ProvingGround.Spots.StraightStart, 0f);
        var line = car.RB.Position;
        float rpm = 0f;
        int samples = 0;
        for (float t = 0f; t < 35f; t += Dt)
        {
            CarTrials.KeepLine(car, driver, line, 0f);
            // A gentle pull-away, then only the throttle the speed needs.
            driver.Acceleration = Math.Clamp(0.15f + 0.1f * (target - car.CurrentSpeed), 0f, 0.4f);
            trials.Step();
            if (t >= 33f) { rpm += car.EngineRPM; samples++; }
        }
        CarTrials.Finish(car);
        return rpm / Math.Max(1, samples);
    }

    /// <summary>Seconds to climb 30 m of <paramref name="slope"/> from rest on it; +inf if not within 30 s.</summary>
    public float HillStart(string template, ProvingGround.Slope slope)
    {
        var (car, driver) = Parked(template, slope, downhill: false);
        var start = car.RB.Position;
        driver.HandBrake = false;
        driver.Acceleration = 1f;
        float time = float.PositiveInfinity;
        for (float t = 0f; t < 30f; t += Dt)
        {
            trials.Step();
            if ((car.RB.Position - start).Length() >= 30f && Vector3.Dot(car.RB.Position - start, car.Transform.Forward) > 0f)
            {
                time = t + Dt;
                break;
            }
        }
        CarTrials.Finish(car);
        return time;
    }

    /// <summary>Largest backward speed with full reverse input from rest, km/h.</summary>
    public float ReverseTopSpeed(string template)
    {
        var (car, driver) = trials.Start(template, ProvingGround.Spots.Open, 0f);
        driver.BrakeReverse = 1f;
        float top = 0f;
        for (float t = 0f; t < 25f; t += Dt)
        {
            trials.Step();
            if (Vector3.Dot(car.RB.Velocity, car.Transform.Forward) < 0f) top = MathF.Max(top, car.CurrentSpeed);
        }
        CarTrials.Finish(car);
        return top / Kmh;
    }

    /// <summary>Kerb-to-kerb turning circle on full right lock, metres.</summary>
    public float TurningCircle(string template)
    {
        var (car, driver) = trials.Start(template, ProvingGround.Spots.Open, 0f);
        // The outer front wheel of a right turn is the front left, the first wheel.
        var outer = car.Wheels[0];
        var physics = outer.GetComponent<WheelCollider>()!;
        driver.Horizontal = 1f;
        float heading = 0f, previousYaw = EulerAngles.FromQuaternion(car.RB.Rotation).Y;
        var sum = Vector3.Zero;
        var points = new List<Vector3>();
        for (float t = 0f; t < 90f; t += Dt)
        {
            float gap = 1.2f - car.CurrentSpeed;
            driver.Acceleration = Math.Clamp(0.15f + 0.3f * gap, 0f, 0.6f);
            driver.BrakeReverse = gap < -0.5f ? 0.3f : 0f;
            trials.Step();
            if (t < 6f) continue;
            float yaw = EulerAngles.FromQuaternion(car.RB.Rotation).Y;
            heading += MathF.Abs(Mathf.DeltaAngle(previousYaw, yaw));
            previousYaw = yaw;
            if (t < 8f) { heading = 0f; continue; }
            if (!physics.GetGroundHit(out var hit)) continue;
            points.Add(hit.Point.ZeroHeight());
            sum += hit.Point.ZeroHeight();
            if (heading >= 360f) break;
        }
        var center = sum / Math.Max(1, points.Count);
        float radius = 0f;
        foreach (var p in points) radius += (p - center).Length();
        radius /= Math.Max(1, points.Count);
        CarTrials.Finish(car);
        return 2f * radius + TyreWidth(template);
    }

    static float TyreWidth(string template)
    {
        foreach (var design in GameContent.Cars)
            if (design.TemplateName == template) return design.Front.Tyre.Width;
        return 0f;
    }

    /// <summary>Larger drift in 30 s on the hand brake on the 10° slope, facing up and facing down, millimetres.</summary>
    public float ParkCreep(string template)
    {
        float worst = 0f;
        foreach (bool downhill in (ReadOnlySpan<bool>)[false, true])
        {
            var (car, _) = Parked(template, ProvingGround.Park, downhill);
            var start = car.RB.Position;
            for (float t = 0f; t < 30f; t += Dt) trials.Step();
            worst = MathF.Max(worst, (car.RB.Position - start).Length() * 1000f);
            CarTrials.Finish(car);
        }
        return worst;
    }

    /// <summary>Bike: lean minus atan(a/g), degrees, in a steady turn at 0.5 g on the 40 m circle; and the lean itself.</summary>
    public (float Error, float Lean) BikeLean(string template)
    {
        const float radius = 40f;
        float speed = MathF.Sqrt(0.5f * Gravity * radius);
        var (bike, driver) = trials.Start(template, Center - Vector3.UnitX * radius, 0f);
        var circle = new CircleFollower(radius);
        float lean = 0f, lateral = 0f;
        int samples = 0;
        for (float t = 0f; t < 40f; t += Dt)
        {
            circle.Steer(bike, driver, Center);
            CarTrials.HoldSpeed(bike, driver, MathF.Min(5f + 0.5f * t, speed));
            trials.Step();
            if (t >= 34f)
            {
                lean += Lean(bike);
                lateral += bike.CurrentSpeed * MathF.Abs(bike.RB.AngularVelocity.Y);
                samples++;
            }
        }
        CarTrials.Finish(bike);
        lean /= Math.Max(1, samples);
        lateral /= Math.Max(1, samples);
        float ideal = MathF.Atan(lateral / Gravity) * Mathf.Rad2Deg;
        return (lean - ideal, lean);
    }

    /// <summary>Bike: largest roll, degrees, over 8 s hands-off at 120 km/h and at its top speed.</summary>
    public float BikeHandsOffRoll(string template)
    {
        var (bike, driver) = trials.Start(template, ProvingGround.Spots.StraightStart, 0f);
        trials.RunUpTo(bike, driver, 120f * Kmh, 40f);
        float worst = HandsOff(bike, driver, hold: true);
        RunToTop(bike, driver);
        worst = MathF.Max(worst, HandsOff(bike, driver, hold: false));
        CarTrials.Finish(bike);
        return worst;
    }

    float HandsOff(CarController bike, ScriptedDriver driver, bool hold)
    {
        float target = bike.CurrentSpeed, worst = 0f;
        driver.Horizontal = 0f;
        var right = Vector3.Transform(Vector3.UnitX, bike.RB.Rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, bike.RB.Rotation);
        bike.RB.Velocity += right * 0.3f;
        bike.RB.AngularVelocity += forward * 0.3f;
        for (float t = 0f; t < 8f; t += Dt)
        {
            if (hold) CarTrials.HoldSpeed(bike, driver, target);
            else driver.Acceleration = 1f;
            trials.Step();
            worst = MathF.Max(worst, MathF.Abs(Lean(bike)));
        }
        return worst;
    }

    /// <summary>Degrees, positive leaning right.</summary>
    static float Lean(CarController vehicle) => -MathF.Asin(Math.Clamp(Vector3.Transform(Vector3.UnitX, vehicle.RB.Rotation).Y, -1f, 1f)) * Mathf.Rad2Deg;

    /// <summary>Mean steer angle of the steered wheels' physics wheels, degrees.</summary>
    static float RoadWheelAngle(CarController car)
    {
        float sum = 0f;
        int count = 0;
        foreach (var wheel in car.Wheels)
        {
            if (!wheel.IsSteeringWheel || wheel.GetComponent<WheelCollider>() is not { } physics) continue;
            sum += physics.SteerAngle;
            count++;
        }
        return count > 0 ? sum / count : 0f;
    }

    /// <summary>Straight ahead on the long straight, steady at <paramref name="speed"/>; the throttle that holds it stays set.</summary>
    (CarController, ScriptedDriver) Cruising(string template, float speed)
    {
        var (car, driver) = trials.Start(template, ProvingGround.Spots.StraightStart, 0f);
        var line = car.RB.Position;
        trials.RunUpTo(car, driver, speed, 40f);
        for (float t = 0f; t < 4f; t += Dt)
        {
            CarTrials.KeepLine(car, driver, line, 0f);
            CarTrials.HoldSpeed(car, driver, speed);
            trials.Step();
        }
        driver.BrakeReverse = 0f;
        return (car, driver);
    }

    /// <summary>At rest on <paramref name="slope"/>, 10 m up it, on the hand brake, settled.</summary>
    (CarController, ScriptedDriver) Parked(string template, ProvingGround.Slope slope, bool downhill)
    {
        var prefab = Templates.Get(template) ?? throw new InvalidOperationException($"no car template '{template}'");
        var rotation = slope.Rotation(downhill);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var go = EngineObject.Instantiate(prefab, slope.At(10f) + up * 0.05f, rotation);
        var car = go.GetComponent<CarController>()!;
        var driver = go.AddComponent<ScriptedDriver>();
        driver.HandBrake = true;
        car.CarControl = driver;
        for (int i = 0; i < 100; i++) trials.Step();
        return (car, driver);
    }

    /// <summary>Steers a car round a clockwise circle with a PI controller on the radius error.</summary>
    sealed class CircleFollower(float radius)
    {
        readonly float radius = radius;
        float previous = radius, integral;
        int steadySteps;

        public bool OnLine { get; private set; }
        public bool Lost { get; private set; }
        /// <summary>Within 0.5 m of the line for the last 3 s.</summary>
        public bool Settled => steadySteps > 150;

        public void Steer(CarController car, ScriptedDriver driver, Vector3 center)
        {
            float r = (car.RB.Position - center).ZeroHeight().Length();
            float error = r - radius;
            float radial = (r - previous) / Dt;
            previous = r;
            integral = Math.Clamp(integral + error * Dt, -20f, 20f);
            float limit = car.Steer.EnableSteerLimit ? MathF.Max(car.Steer.SteerLimitCurve.Evaluate(car.CurrentSpeed), 0.05f) : 1f;
            // Feed forward the geometric steer of the circle, as a share of what the limit leaves.
            float geometric = MathF.Atan(WheelBase(car) / radius) * Mathf.Rad2Deg / (car.Steer.MaxSteerAngle * limit);
            driver.Horizontal = Math.Clamp(geometric + (0.12f * error + 0.3f * radial + 0.03f * integral) / limit * 0.3f, -1f, 1f);
            // The slide angle means nothing at a crawl.
            float slide = car.CurrentSpeed > 3f ? MathF.Abs(car.VelocityAngle) : 0f;
            OnLine = MathF.Abs(error) < 1.5f && slide < 25f;
            Lost = error > 8f || slide > 60f;
            steadySteps = MathF.Abs(error) < 0.5f ? steadySteps + 1 : 0;
        }

        static float WheelBase(CarController car)
        {
            float front = float.MinValue, rear = float.MaxValue;
            foreach (var wheel in car.Wheels)
            {
                float z = wheel.LocalPositionOnAwake.Z;
                front = MathF.Max(front, z);
                rear = MathF.Min(rear, z);
            }
            return front - rear;
        }
    }
}
