using Platform.Physics;

namespace Platform.Tests.Physics;

public class WheelColliderTests
{
    const float G = 9.81f;

    /// <summary>A whisper of motor torque (what a towed trailer gets) keeps the car from ever going to sleep.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACarSettlesAtItsStaticDeflectionAndThenStaysPut(bool keptAwake)
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var car = BoxCar.OnGround();
        if (keptAwake) car.Drive(1e-7f, rearOnly: false);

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
        Assert.Equal(!keptAwake, car.Body.IsSleeping());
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

public class WheelLimitTests
{
    const float G = 9.81f;

    [Fact]
    public void OnASteadyCircleTheCarNeverPullsMoreThanTheGripAndStraightensWhenReleased()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Ground(size: 2000f);
        var car = BoxCar.OnGround();
        scene.Run(1f);
        car.Body.Velocity = car.Forward * 20f;
        scene.Run(0.5f);

        // Far more steering than the grip allows at 20 m/s: the tyres saturate.
        car.Steer(25f);
        float mu = car.Wheels[0].SidewaysFriction.ExtremumValue;
        float maxLateral = 0f;
        var previous = car.Body.Velocity;
        for (int i = 0; i < 200; i++)
        {
            car.Drive(car.Speed < 20f ? 400f : 0f);
            scene.Steps(1);
            var velocity = car.Body.Velocity;
            var acceleration = (velocity - previous) / PhysicsScene.Step;
            previous = velocity;
            var heading = Vector3.Normalize(new Vector3(velocity.X, 0f, velocity.Z));
            var lateral = acceleration - heading * Vector3.Dot(acceleration, heading);
            lateral.Y = 0f;
            if (i > 10) maxLateral = MathF.Max(maxLateral, lateral.Length());
        }
        Assert.True(maxLateral <= mu * G * 1.02f, $"lateral acceleration {maxLateral} m/s²");
        Assert.True(maxLateral > mu * G * 0.5f, $"the car hardly turned: {maxLateral} m/s²");

        car.Steer(0f);
        car.Drive(0f);
        scene.Run(4f);
        Assert.True(MathF.Abs(car.Body.AngularVelocity.Y) < 0.02f, $"still turning at {car.Body.AngularVelocity.Y} rad/s");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHandBrakedCarHoldsOnATenDegreeSlope(bool keptAwake)
    {
        using var scene = new PhysicsScene();
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10f * MathF.PI / 180f);
        var ground = PhysicsScene.Ground();
        ground.Transform.SetPositionAndRotation(Vector3.Zero, slope);
        // Nose down the slope, the hand brake on the rear wheels only.
        var up = Vector3.Transform(Vector3.UnitY, slope);
        var car = new BoxCar(up * (0.5f + BoxCar.Travel + BoxCar.Radius + 0.02f), slope);
        car.Brake(0f, 2000f);
        if (keptAwake) car.Drive(1e-7f, rearOnly: false);
        scene.Run(3f);

        var parked = car.Body.Transform.Position;
        scene.Run(10f);
        float moved = Vector3.Distance(parked, car.Body.Transform.Position);
        Assert.True(moved < 0.01f, $"crept {moved * 100f} cm");
        Assert.Equal(!keptAwake, car.Body.IsSleeping());
    }

    [Fact]
    public void ALiftedWheelIsNotGroundedSpinsUpUnderTorqueAndBrakesToAStop()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Ground();
        // The car sits on a block under its body, all wheels hanging free.
        var block = new GameObject("Block");
        block.Transform.Position = new Vector3(0f, 0.5f, 0f);
        block.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        var car = new BoxCar(new Vector3(0f, 1.15f, 0f));
        scene.Run(1f);
        var wheel = car.Wheels[2];
        Assert.False(wheel.IsGrounded);
        Assert.False(wheel.GetGroundHit(out _));

        wheel.MotorTorque = 100f;
        scene.Run(1f);
        // I·dω/dt = T − c·ω  ⇒  ω = T/c·(1 − e^(−c·t/I)).
        float inertia = 0.5f * wheel.Mass * wheel.Radius * wheel.Radius, c = wheel.WheelDampingRate;
        float expected = 100f / c * (1f - MathF.Exp(-c * 1f / inertia));
        float spin = wheel.Rpm * 2f * MathF.PI / 60f;
        Assert.InRange(spin, expected * 0.97f, expected * 1.03f);

        wheel.MotorTorque = 0f;
        wheel.BrakeTorque = 50f;
        float last = wheel.Rpm;
        for (int i = 0; i < 150; i++)
        {
            scene.Steps(1);
            float now = wheel.Rpm;
            Assert.True(now >= 0f && now <= last, $"spin went from {last} to {now} rpm");
            last = now;
        }
        Assert.Equal(0f, wheel.Rpm);
    }

    [Fact]
    public void DisabledWheelsCarryNothing()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var car = BoxCar.OnGround();
        scene.Run(1f);
        foreach (var w in car.Wheels) w.Enabled = false;
        scene.Run(2f);
        // Down on its box: the box bottom sits 0.1 m below the body's origin.
        Assert.InRange(car.Body.Transform.Position.Y, 0.08f, 0.12f);
        Assert.All(car.Wheels, w => Assert.False(w.IsGrounded));
    }
}

public class WheelSpeedRangeTests
{
    const float RearGrip = 1.2f;

    /// <summary>
    /// Straight, the body stays level (apart from the pitch while the still wheels spin up to speed); with 0.15° of
    /// steer it corners at about 0.7 g on a 1 km radius and rolls a little. Grippier rear tyres make the car understeer,
    /// as road cars are set up: with equal tyres grip grows with load, and the load the rolling drag shifts forward
    /// makes a neutral car oversteer near this speed.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f)]
    [InlineData(0.15f, 4f)]
    public void At300KmhTheCarStaysOnItsWheelsAndSteersSmoothly(float steer, float maxTilt)
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Ground(size: 2000f);
        var car = BoxCar.OnGround(z: -900f);
        foreach (var w in car.Wheels) w.ConfigureVehicleSubsteps(40f, 13, 8);
        for (int i = 2; i < 4; i++)
        {
            var grip = car.Wheels[i].SidewaysFriction;
            grip.Stiffness = RearGrip;
            car.Wheels[i].SidewaysFriction = grip;
        }
        scene.Run(1f);
        car.Body.Velocity = car.Forward * (300f / 3.6f);
        scene.Run(1f);   // the still wheels spin up to speed
        car.Steer(steer);

        float worstTilt = 0f, lateYawMin = float.MaxValue, lateYawMax = float.MinValue;
        for (int i = 0; i < 300; i++)
        {
            scene.Steps(1);
            var up = car.Body.Transform.Up;
            worstTilt = MathF.Max(worstTilt, MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI);
            if (i < 250) continue;
            lateYawMin = MathF.Min(lateYawMin, car.Body.AngularVelocity.Y);
            lateYawMax = MathF.Max(lateYawMax, car.Body.AngularVelocity.Y);
        }

        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.True(worstTilt < maxTilt, $"tilted {worstTilt}°");
        Assert.True(car.Body.Velocity.Length() > 70f, $"slowed to {car.Body.Velocity.Length()} m/s");
        // Settled at the linear single-track model's yaw rate v·δ / (L + K·v²), with the understeer gradient
        // K = m/L·(b/Cf − a/Cr) from the tyres' cornering stiffness 2·peak/peak slip·load; no swing, no spin.
        var curve = car.Wheels[0].SidewaysFriction;
        float wheelStiffness = BoxCar.Mass * 9.81f / 4f * 2f * curve.ExtremumValue / curve.ExtremumSlip;
        float front = 2f * wheelStiffness, rear = 2f * wheelStiffness * RearGrip, wheelbase = 2f * BoxCar.HalfWheelbase;
        float gradient = BoxCar.Mass / wheelbase * (BoxCar.HalfWheelbase / front - BoxCar.HalfWheelbase / rear);
        float v = car.Speed;
        float model = v * steer * MathF.PI / 180f / (wheelbase + gradient * v * v);
        Assert.True(lateYawMax - lateYawMin < 0.1f * model + 0.001f, $"yaw rate swings {lateYawMin}..{lateYawMax} rad/s against {model}");
        Assert.True(lateYawMax <= model * 1.15f + 0.001f, $"yaw rate {lateYawMax} rad/s against {model}");
        if (steer > 0f) Assert.True(lateYawMin > 0.85f * model, $"yaw rate only {lateYawMin} rad/s against {model}");
    }
}
