/*
 * Checks how rigid bodies move, how they gather colliders and how they meet the edges of the
 * simulation: teleports, invalid poses, ignored layers, interpolation and leaving the world. Most
 * tests build boxes in a PhysicsScene, switch gravity off where it would blur the result, and
 * compare with values worked out by hand. The interpolation tests use a HeadlessHost at 60 frames
 * per second instead, because there the frame and the physics step must differ. An initial step or
 * short run often comes first, so that bodies are in the world or at rest before the action under
 * test.
 */
using Platform.Physics;

namespace Platform.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void FallingBoxFollowsGravityThenRestsOnTheGroundAndSleeps()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var box = PhysicsScene.Box(new Vector3(0f, 20f, 0f), mass: 10f);

        scene.Run(1f);
        // Free fall: v = g·t, y = y0 − g·t²/2 (one step of start-up lag allowed).
        Assert.InRange(box.Velocity.Y, -9.81f * 1.0f - 0.05f, -9.81f * 0.98f);
        // After 1 s the box should be near 20 − 4.905 = 15.1; the 4 % slack on the upper bound
        // covers the start-up lag.
        Assert.InRange(box.Transform.Position.Y, 20f - 0.5f * 9.81f - 0.05f, 20f - 0.5f * 9.81f * 0.96f);

        // The box lands about 2 s after the start, so some 4 s remain for it to settle and fall
        // asleep.
        scene.Run(5f);
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.51f);
        Assert.True(box.IsSleeping());
    }

    [Fact]
    public void MovingTheObjectFromCodeTeleportsTheBodyAndKeepsItsVelocity()
    {
        using var scene = new PhysicsScene();
        var box = PhysicsScene.Box(new Vector3(0f, 10f, 0f));
        box.UseGravity = false;
        box.Velocity = new Vector3(1f, 0f, 0f);
        scene.Steps(1);

        box.Transform.Position = new Vector3(50f, 5f, 0f);
        scene.Steps(1);

        // One step at 1 m/s adds 0.02 m to the new place, which shows that the velocity survived
        // the move.
        Assert.Equal(50.02f, box.Transform.Position.X, 3);
        Assert.Equal(5f, box.Transform.Position.Y, 3);
        Assert.Equal(1f, box.Velocity.X, 3);
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 20f)]          // 10 N on 2 kg for 4 steps of 0.02 s... per second: see below
    [InlineData(ForceMode.Acceleration, 10f, 10f)]
    [InlineData(ForceMode.Impulse, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void ForceModesChangeVelocityByTheirDefinition(ForceMode mode, float amount, float expectedPerUnit)
    {
        using var scene = new PhysicsScene();
        var box = PhysicsScene.Box(new Vector3(0f, 10f, 0f), mass: 2f);
        box.UseGravity = false;
        scene.Steps(1);

        bool continuous = mode is ForceMode.Force or ForceMode.Acceleration;
        // Force and acceleration act over time, so they are added before each of 50 steps of 0.02
        // s, one second in all; that is why time drops out of the expected values. The other modes
        // take effect in full from a single call.
        int steps = continuous ? 50 : 1;
        for (int i = 0; i < steps; i++)
        {
            if (continuous || i == 0) box.AddForce(new Vector3(amount, 0f, 0f), mode);
            scene.Steps(1);
        }

        // Force: Δv = F·t/m = 10·1/2 = 5; acceleration: a·t = 10; impulse: J/m = 5; velocity change: 10.
        float expected = mode switch
        {
            ForceMode.Force => amount / 2f,
            ForceMode.Acceleration => amount,
            ForceMode.Impulse => amount / 2f,
            _ => amount,
        };
        Assert.Equal(expected, box.Velocity.X, 2);
        _ = expectedPerUnit;
    }
}

public class BodyCompositionTests
{
    [Fact]
    public void ChildCollidersJoinTheNearestBodyAndMoveTheCenterOfMass()
    {
        using var scene = new PhysicsScene();
        var root = new GameObject("Root");
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 4f;
        rb.UseGravity = false;
        root.AddComponent<BoxCollider>();
        var side = new GameObject("Side");
        side.Transform.SetParent(root.Transform, false);
        side.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var sideBox = side.AddComponent<BoxCollider>();

        // Asked before any step runs: a collider has to find its body as soon as it is added.
        Assert.Same(rb, sideBox.AttachedRigidbody);
        // Two equal unit boxes: the centroid lies half way.
        Assert.Equal(1f, rb.CenterOfMass.X, 3);
        // Inertia about the centroid: 2·(1/6 + 1²)·(4/2) about y and z, 2·(1/6)·2 about x.
        Assert.Equal(4f * (1f / 6f), rb.InertiaTensor.X, 3);
        // Each box gets half of the 4 kg and lies 1 m from the centroid, so about y it is 2 · 2 ·
        // (1/6 + 1) ≈ 4.67. The offset runs along x and adds nothing about that axis.
        Assert.Equal(4f * (1f / 6f + 1f), rb.InertiaTensor.Y, 3);

        // A push through the centre of mass does not turn the body.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 10f), rb.WorldCenterOfMass, ForceMode.Impulse);
        scene.Steps(10);
        Assert.True(rb.AngularVelocity.Length() < 1e-4f);
        // The impulse of 10 N·s on 4 kg gives 2.5 m/s.
        Assert.Equal(2.5f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void SettingTheCenterOfMassKeepsTheObjectInPlace()
    {
        using var scene = new PhysicsScene();
        var rb = PhysicsScene.Box(new Vector3(3f, 4f, 5f));
        rb.UseGravity = false;
        scene.Steps(1);

        // The offset is local to the object. It must move only the centre of mass, to (3, 4 − 0.4,
        // 5 + 0.2), and leave the object's position exactly as it was through the steps.
        rb.CenterOfMass = new Vector3(0f, -0.4f, 0.2f);
        scene.Steps(5);

        Assert.Equal(new Vector3(3f, 4f, 5f), rb.Transform.Position);
        Assert.Equal(new Vector3(3f, 3.6f, 5.2f), rb.WorldCenterOfMass);
        // An off-centre push now spins it about the new centre.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 1f), rb.Transform.Position, ForceMode.Impulse);
        scene.Steps(1);
        Assert.True(rb.AngularVelocity.X > 0.1f);   // r × F = (0, 0.4, −0.2) × (0, 0, 1) points along +x
    }

    [Fact]
    public void ARigidBodyAddedBelowAnotherTakesItsCollidersAlong()
    {
        using var scene = new PhysicsScene();
        var car = PhysicsScene.Box(new Vector3(0f, 5f, 0f), mass: 100f, name: "Car");
        var part = new GameObject("Bumper");
        part.Transform.SetParent(car.Transform, false);
        part.Transform.LocalPosition = new Vector3(0f, 0f, 1.5f);
        var partBox = part.AddComponent<BoxCollider>();
        // Without a body of its own, the part's collider belongs to the nearest body above it.
        Assert.Same(car, partBox.AttachedRigidbody);

        var partBody = part.AddComponent<Rigidbody>();
        Assert.Same(partBody, partBox.AttachedRigidbody);

        // Detached from the car the part stays its own body; without its body it goes back to the car.
        partBody.Enabled = false;
        // A disabled body no longer counts, so the search goes on up to the car.
        Assert.Same(car, partBox.AttachedRigidbody);
        part.Transform.SetParent(null);
        scene.Steps(1);
        // With its own body disabled and no parent left, there is no body to belong to.
        Assert.Null(partBox.AttachedRigidbody);
    }

    [Fact]
    public void AKinematicBodyFollowsItsObjectAndPushesDynamicBodies()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var pusher = PhysicsScene.Box(new Vector3(-3f, 0.5f, 0f), name: "Pusher");
        pusher.IsKinematic = true;
        var box = PhysicsScene.Box(new Vector3(0f, 0.5f, 0f), mass: 1f);
        // Half a second lets both boxes settle on the ground before the push.
        scene.Run(0.5f);

        for (int i = 0; i < 100; i++)
        {
            // Each target is taken from the body's current position, so every move needs its own
            // step. 100 moves of 0.04 m carry the pusher 4 m, from −3 to 1, at 2 m/s.
            pusher.MovePosition(pusher.Position + new Vector3(0.04f, 0f, 0f));
            scene.Steps(1);
        }

        Assert.Equal(1f, pusher.Transform.Position.X, 2);
        // The pusher's front face ends at 1.5, so a unit box ahead of it should be centred at 2 or
        // beyond; 1.8 allows for some overlap.
        Assert.True(box.Transform.Position.X > 1.8f, $"pushed box at {box.Transform.Position}");
    }

    [Fact]
    public void ABodyThatBecomesInvalidIsPutBackWithAnErrorLine()
    {
        using var scene = new PhysicsScene();
        var box = PhysicsScene.Box(new Vector3(0f, 10f, 0f));
        box.UseGravity = false;
        // With gravity off the box stays at (0, 10, 0), the valid pose it is expected to return
        // to.
        scene.Steps(2);
        using (var error = scene.Host.ExpectError("[Box] rigid body became invalid"))
        {
            box.Transform.Position = new Vector3(float.NaN, 0f, 0f);
            scene.Steps(2);
            // Once per body, however often it breaks.
            box.Transform.Position = new Vector3(float.NaN, 0f, 0f);
            scene.Steps(2);
            Assert.Equal(1, error.Count);
        }

        // The body returns to its last valid position and stands still there.
        Assert.Equal(new Vector3(0f, 10f, 0f), box.Transform.Position);
        Assert.Equal(Vector3.Zero, box.Velocity);
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Ground(layer: 9);
        var solid = PhysicsScene.Box(new Vector3(-2f, 2f, 0f), name: "Solid");
        var ghost = PhysicsScene.Box(new Vector3(2f, 2f, 0f), name: "Ghost");
        // The layer is set before the first step. Solid keeps the default layer and serves as the
        // control: the same ground must still stop it.
        ghost.GameObject.Layer = 8;
        Platform.Physics.Physics.IgnoreLayerCollision(8, 9);

        scene.Run(1.5f);

        // Set as (8, 9) and read as (9, 8): the rule holds for the pair in either order.
        Assert.True(Platform.Physics.Physics.GetIgnoreLayerCollision(9, 8));
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);
        // Unhindered, the ghost falls about 11 m, from y = 2 to near −9.
        Assert.True(ghost.Transform.Position.Y < -3f);
    }
}

public class InterpolationTests
{
    /// <summary>At 60 frames per second over 50 steps per second, a body moving at 1 m/s shows 1/60 m per frame only when interpolated.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnInterpolatedBodyMovesEvenlyFromFrameToFrame(bool interpolate)
    {
        using var host = new HeadlessHost(1f / 60f);
        var box = PhysicsScene.Box(new Vector3(0f, 10f, 0f));
        box.UseGravity = false;
        box.Interpolate = interpolate;
        box.Velocity = Vector3.UnitX;
        // These frames get the body moving steadily before any movement is measured.
        host.RunFrames(10);

        float last = box.Transform.Position.X, smallest = float.MaxValue, largest = 0f;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            float x = box.Transform.Position.X;
            // Both extremes are kept because an average would hide the jerks. 60 frames hold only
            // about 50 steps, so without interpolation some frames show no movement and others a
            // whole step of 0.02 m.
            smallest = MathF.Min(smallest, x - last);
            largest = MathF.Max(largest, x - last);
            last = x;
        }

        if (interpolate)
        {
            Assert.InRange(smallest, 1f / 60f * 0.9f, 1f / 60f * 1.1f);
            Assert.InRange(largest, 1f / 60f * 0.9f, 1f / 60f * 1.1f);
        }
        else Assert.True(smallest < 1e-4f && largest > 0.019f, $"{smallest}..{largest}");
        // Either way the body itself is exactly where the steps put it.
        Assert.Equal(1f, box.Velocity.X, 4);
    }
}

public class InterpolatedCarTests
{
    /// <summary>
    /// Each call builds its own host, ground and car, so the runs differ only in the flag. The
    /// caller compares the speeds for exact equality, so anything that varies between runs would
    /// fail the test.
    /// </summary>
    static float SpeedAfterDriving(bool interpolate)
    {
        using var host = new HeadlessHost(1f / 60f);
        PhysicsScene.Ground(size: 1000f);
        // The ground reaches 500 m each way, which leaves the car 800 m ahead of it along +z.
        var car = BoxCar.OnGround(z: -300f);
        car.Body.Interpolate = interpolate;
        // The car starts just above the ground and needs this second to settle on its springs
        // before it is driven.
        host.RunSeconds(1f);
        car.Drive(800f);
        host.RunSeconds(4f);
        return car.Speed;
    }

    /// <summary>The shown pose lags the simulation; the wheels must still ray from the true one.</summary>
    [Fact]
    public void InterpolationDoesNotChangeHowACarDrives() => Assert.Equal(SpeedAfterDriving(false), SpeedAfterDriving(true));

    sealed class Catcher : Behaviour, IWorldLeaveHandler
    {
        public int Calls;

        public void OnLeftWorld()
        {
            Calls++;
            // Moves the object back above the floor but leaves its velocity alone, so a body still
            // flying may leave again.
            Transform.Position = new Vector3(0f, 2f, 0f);
        }
    }

    [Theory]
    [InlineData(600f, 0f, 0f, true)]     // flung far past the edge of the world
    [InlineData(0f, 0f, 0f, false)]      // beside the floor: falls below it
    public void A_body_that_leaves_the_world_is_removed_unless_its_object_takes_it_back(float vx, float vy, float vz, bool flung)
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Ground(size: 10f);
        // The floor reaches only 5 m from its centre, so a start at x = 20 is beside it.
        var start = flung ? new Vector3(0f, 1f, 0f) : new Vector3(20f, 1f, 0f);
        var lost = PhysicsScene.Box(start, name: "Lost");
        // Set 2 m apart, the unit boxes do not touch, so neither affects the other's path.
        var kept = PhysicsScene.Box(start + new Vector3(0f, 0f, 2f), name: "Kept");
        var catcher = kept.GameObject.AddComponent<Catcher>();
        foreach (var body in new[] { lost, kept })
        {
            // The flung pair flies level without gravity, up to 600 · 8 = 4800 m; the other pair
            // has only gravity to carry it out.
            body.UseGravity = !flung;
            body.Velocity = new Vector3(vx, vy, vz);
        }
        scene.Run(8f);
        Assert.False(lost.GameObject.IsAlive);
        Assert.True(kept.GameObject.IsAlive);
        // At least one call, not exactly one, because a caught body may leave more than once
        // during the run.
        Assert.True(catcher.Calls >= 1);
    }
}
