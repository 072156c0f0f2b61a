using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>The tyre model's refinements: anti-lock braking, load sensitivity, rolling resistance, relaxation.</summary>
public class WheelTyreModelTests
{
    const float G = 9.81f;

    static BoxCar CarAtSpeed(PhysicsScene scene, float speed, Action<WheelCollider>? tyre = null)
    {
        PhysicsScene.Ground(size: 2000f);
        var car = BoxCar.OnGround(z: -900f);
        foreach (var wheel in car.Wheels) tyre?.Invoke(wheel);
        scene.Run(1f);
        car.Body.Velocity = car.Forward * speed;
        // Let the free wheels pick up the rolling speed.
        scene.Run(1f);
        return car;
    }

    /// <summary>Metres to a standstill under <paramref name="torque"/> on every wheel; the slowest wheel spin seen halfway, rpm.</summary>
    static (float Distance, float HalfwaySpin) Stop(BoxCar car, PhysicsScene scene, float torque)
    {
        var start = car.Body.Transform.Position;
        float from = car.Speed, spin = float.NaN;
        car.Brake(torque, torque);
        for (int i = 0; i < 1000 && car.Speed > 0.01f; i++)
        {
            scene.Steps(1);
            if (float.IsNaN(spin) && car.Speed < from * 0.5f)
            {
                spin = float.MaxValue;
                foreach (var w in car.Wheels) spin = MathF.Min(spin, w.Rpm);
            }
        }
        return (Vector3.Distance(start, car.Body.Transform.Position), spin);
    }

    [Fact]
    public void AntiLockBrakesKeepTheWheelsTurningAtPeakGripAndStopShorterThanLockedOnes()
    {
        float Distance(bool antiLock, out float spin)
        {
            using var scene = new PhysicsScene();
            var car = CarAtSpeed(scene, 25f, w => w.AntiLock = antiLock);
            var (distance, halfway) = Stop(car, scene, 6000f);
            spin = halfway;
            return distance;
        }
        float locked = Distance(false, out float lockedSpin);
        float antiLock = Distance(true, out float antiLockSpin);

        Assert.Equal(0f, lockedSpin);
        // Halfway down from 25 m/s the wheels roll at about 1 − 0.85 × 0.4 of the road speed.
        float rolling = 12.5f / BoxCar.Radius * 60f / (2f * MathF.PI);
        Assert.InRange(antiLockSpin, rolling * 0.5f, rolling * 0.8f);
        // Locked wheels slide at the curve's asymptote (half the peak): the anti-lock stop is far shorter.
        Assert.True(antiLock < locked * 0.7f, $"anti-lock {antiLock} m against locked {locked} m");
        float ideal = 25f * 25f / (2f * G);
        Assert.InRange(antiLock, ideal * 0.95f, ideal * 1.25f);
    }

    [Fact]
    public void GripPerNewtonFallsAsTheLoadRisesPastTheNominalLoad()
    {
        float Distance(float sensitivity)
        {
            using var scene = new PhysicsScene();
            // Each wheel carries twice its nominal load: 1 − 0.2 × (2 − 1) = 0.8 of the curve's grip.
            var car = CarAtSpeed(scene, 20f, w =>
            {
                w.LoadSensitivity = sensitivity;
                w.NominalLoad = BoxCar.Mass * G / 8f;
            });
            return Stop(car, scene, 6000f).Distance;
        }
        float plain = Distance(0f), sensitive = Distance(0.2f);
        Assert.InRange(sensitive / plain, 1.15f, 1.35f);
    }

    [Fact]
    public void RollingResistanceSlowsACoastingCarByItsShareOfTheWeight()
    {
        float SpeedLost(float coefficient)
        {
            using var scene = new PhysicsScene();
            var car = CarAtSpeed(scene, 15f, w => w.RollingResistance = coefficient);
            float from = car.Speed;
            scene.Run(5f);
            return from - car.Speed;
        }
        float extra = SpeedLost(0.015f) - SpeedLost(0f);
        Assert.InRange(extra, 0.015f * G * 5f * 0.9f, 0.015f * G * 5f * 1.1f);
    }

    [Fact]
    public void WithARelaxationLengthTheSideForceBuildsUpOverDistanceRatherThanAtOnce()
    {
        float SideForceAfterOneStep(float relaxation)
        {
            using var scene = new PhysicsScene();
            var car = CarAtSpeed(scene, 10f, w => w.RelaxationLength = relaxation);
            car.Steer(4f);
            scene.Steps(1);
            car.Wheels[0].GetGroundHit(out var hit);
            return MathF.Abs(hit.SidewaysForce);
        }
        // 0.2 m rolled in a step against a relaxation length of 1 m.
        float instant = SideForceAfterOneStep(0f), relaxed = SideForceAfterOneStep(1f);
        Assert.True(relaxed < instant * 0.6f && relaxed > 0f, $"relaxed {relaxed} N against {instant} N at once");
    }
}
