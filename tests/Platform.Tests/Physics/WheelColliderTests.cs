using Platform.Physics;

namespace Platform.Tests.Physics;

public class WheelColliderTests
{
    const float G = 9.81f;

    [Fact]
    public void ACarSettlesAtItsStaticDeflectionAndThenStaysPut()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var car = BoxCar.OnGround();

        scene.Run(2f);
        float expected = BoxCar.Mass * G / (4f * BoxCar.Spring);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(car.Wheels[i].IsGrounded);
            Assert.InRange(car.Deflection(i), expected * 0.95f, expected * 1.05f);
            Assert.Equal(BoxCar.Mass / 4f, car.Wheels[i].SprungMass, 1);
        }

        var rest = car.Body.Transform.Position;
        float maxSpeed = 0f;
        for (int i = 0; i < 1500; i++)
        {
            scene.Steps(1);
            maxSpeed = MathF.Max(maxSpeed, car.Body.Velocity.Length());
        }
        Assert.True(Vector3.Distance(rest, car.Body.Transform.Position) < 0.001f, $"drifted to {car.Body.Transform.Position}");
        Assert.True(maxSpeed < 0.01f, $"jitter up to {maxSpeed} m/s");
    }

    [Fact]
    public void EqualDriveTorqueAcceleratesStraight()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Ground(size: 1000f);
        var car = BoxCar.OnGround(z: -300f);
        scene.Run(1f);

        car.Drive(500f);
        scene.Run(8f);

        // Two driven wheels of 500 N·m on 0.35 m move the car and spin all four wheels (½·m·r² each).
        float inertia = 0.5f * 20f * BoxCar.Radius * BoxCar.Radius;
        float acceleration = 2f * 500f / BoxCar.Radius / (BoxCar.Mass + 4f * inertia / (BoxCar.Radius * BoxCar.Radius));
        Assert.InRange(car.Speed, acceleration * 8f * 0.95f, acceleration * 8f * 1.02f);
        Assert.InRange(car.YawDegrees, -0.1f, 0.1f);
        Assert.InRange(car.Body.Transform.Position.X, -0.02f, 0.02f);
    }
}

public class WheelGripTests
{
    const float G = 9.81f;

    static BoxCar CarAtSpeed(PhysicsScene scene, float speed)
    {
        PhysicsScene.Ground(size: 2000f);
        var car = BoxCar.OnGround(z: -900f);
        scene.Run(1f);
        car.Body.Velocity = car.Forward * speed;
        // Let the free wheels pick up the rolling speed.
        scene.Run(1f);
        return car;
    }

    [Fact]
    public void FullBrakesStopNearTheGripLimit()
    {
        using var scene = new PhysicsScene();
        var car = CarAtSpeed(scene, 25f);
        float v = car.Speed;
        var start = car.Body.Transform.Position;

        // Brakes balanced front to rear, about what the tyres can carry at peak grip.
        car.Brake(1500f, 850f);
        Assert.True(scene.Host.RunUntil(() => car.Speed < 0.01f, 1000));
        float distance = Vector3.Distance(start, car.Body.Transform.Position);

        float mu = car.Wheels[0].ForwardFriction.ExtremumValue;
        float ideal = v * v / (2f * mu * G);
        Assert.InRange(distance, ideal * 0.75f, ideal * 1.25f);
        foreach (var w in car.Wheels) Assert.Equal(0f, w.Rpm);
    }
}
