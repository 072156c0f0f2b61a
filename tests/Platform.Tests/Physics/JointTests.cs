/*
 * Checks hinge, fixed and configurable joints by building a small rig, stepping it and reading
 * back angles, forces and positions. Joints without a connected body hold their object to the
 * world, and only the trailer test links two bodies. The scene has to be created before the rig,
 * and the joint settings are made before the steps that test them. BreakListener sits on the same
 * object as the joint and records the value it is given when the joint breaks.
 */
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class BreakListener : Behaviour
{
    public readonly List<float> Breaks = new();
    protected override void OnJointBreak(float breakForce) => Breaks.Add(breakForce);
}

public class JointTests
{
    /// <summary>A 2 m plank hinged to the world at one end about x, starting level.</summary>
    static (Rigidbody Plank, HingeJoint Hinge) Plank()
    {
        // The plank is centred at z = 1 and 2 m long, so the local anchor (0, 0, −1) puts the
        // pivot at the world point (0, 5, 0), with the free end at z = 2.
        var rb = PhysicsScene.Box(new Vector3(0f, 5f, 1f), mass: 10f, size: new Vector3(0.2f, 0.2f, 2f), name: "Plank");
        var hinge = rb.GameObject.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(0f, 0f, -1f);
        hinge.Axis = Vector3.UnitX;
        return (rb, hinge);
    }

    [Fact]
    public void AHingeHoldsItsLimitAgainstGravity()
    {
        using var scene = new PhysicsScene();
        var (plank, hinge) = Plank();
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-30f, 30f);

        float widest = 0f;
        // Single steps for 3 s in all, so that the peak of the swing is seen and not just the
        // final angle. The peak may overshoot the 30° limit by up to 7°, while the final angle
        // must lie within 2° of it.
        for (int i = 0; i < 150; i++)
        {
            scene.Steps(1);
            widest = MathF.Max(widest, MathF.Abs(hinge.Angle));
        }

        // The free end falls: a positive turn about +x.
        Assert.InRange(hinge.Angle, 28f, 32f);
        Assert.True(widest < 37f, $"swung to {widest}°");
        // The pivot stays put.
        Assert.True(Vector3.Distance(plank.Transform.TransformPoint(hinge.Anchor), new Vector3(0f, 5f, 0f)) < 0.02f);
    }

    [Fact]
    public void AHingeSpringPullsBackToItsTarget()
    {
        using var scene = new PhysicsScene();
        var (plank, hinge) = Plank();
        // Without gravity nothing loads the spring, so it should settle at its 20° target with no
        // sag.
        plank.UseGravity = false;
        hinge.UseSpring = true;
        hinge.Spring = new JointSpring(400f, 60f, 20f);
        scene.Run(4f);
        Assert.InRange(hinge.Angle, 18f, 22f);
    }

    [Theory]
    [InlineData(150f, false)]
    [InlineData(50f, true)]
    public void AJointBreaksWhenItsLoadPassesTheBreakForce(float breakForce, bool breaks)
    {
        using var scene = new PhysicsScene();
        var box = PhysicsScene.Box(new Vector3(0f, 5f, 0f), mass: 10f);   // weighs 98 N
        var joint = box.GameObject.AddComponent<FixedJoint>();
        // The box hangs still from the joint and loads it with its weight: 150 N holds, 50 N gives
        // way.
        joint.BreakForce = breakForce;
        var listener = box.GameObject.AddComponent<BreakListener>();

        scene.Run(1f);

        // A broken joint is destroyed, so its being alive tells whether it held.
        Assert.Equal(breaks, !EngineObject.Alive(joint));
        // The callback receives the configured break force, not the load that exceeded it.
        Assert.Equal(breaks ? new[] { breakForce } : [], listener.Breaks);
        // Once free, the box falls about 4.9 m in the second, from y = 5 to near 0; a held one
        // stays at 5.
        Assert.Equal(breaks, box.Transform.Position.Y < 2f);
        if (!breaks) Assert.InRange(joint.CurrentForce.Length(), 98.1f * 0.9f, 98.1f * 1.1f);
    }

    [Fact]
    public void AConfigurableJointPullsItsConnectorsTogetherAsTheLimitShrinks()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var car = PhysicsScene.Box(new Vector3(0f, 0.5f, 0f), mass: 1000f, size: new Vector3(1.8f, 1f, 4f), name: "Car");
        // A kinematic car is not moved by the joint, so the trailer has to do all the travelling.
        car.IsKinematic = true;
        var trailer = PhysicsScene.Box(new Vector3(0f, 0.5f, -5.5f), mass: 300f, size: new Vector3(1.8f, 1f, 3f), name: "Trailer");
        scene.Run(0.5f);

        var joint = trailer.GameObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = car;
        // Turned off because the connected anchor is set by hand below.
        joint.AutoConfigureConnectedAnchor = false;
        joint.Anchor = new Vector3(0f, 0f, 2f);           // trailer nose
        joint.ConnectedAnchor = new Vector3(0f, 0f, -2.5f); // car tow ball, 1.5 m ahead of the nose
        joint.Axis = Vector3.UnitY;
        joint.XMotion = ConfigurableJointMotion.Locked;
        joint.YMotion = ConfigurableJointMotion.Limited;
        joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Limited;
        joint.LowAngularXLimit = new SoftJointLimit(-100f);
        joint.HighAngularXLimit = new SoftJointLimit(100f);
        joint.AngularYLimit = new SoftJointLimit(20f);
        joint.AngularZLimit = new SoftJointLimit(13f);
        joint.LinearLimit = new SoftJointLimit(1.5f);

        for (int i = 0; i < 200; i++)
        {
            float limit = joint.LinearLimit.Limit;
            // The limit shrinks by 4 % a step: from 1.5 it falls below 0.01 after 123 steps and is
            // then set to exactly 0, which multiplying alone would not reach. The remaining steps,
            // about 1.5 s, let the trailer settle at zero distance.
            joint.LinearLimit = new SoftJointLimit(limit < 0.01f ? 0f : limit * 0.96f);
            scene.Steps(1);
        }

        // Both anchors are local to their bodies, so they are compared in world space after the
        // pull.
        var nose = trailer.Transform.TransformPoint(joint.Anchor);
        var ball = car.Transform.TransformPoint(joint.ConnectedAnchor);
        Assert.True(Vector3.Distance(nose, ball) < 0.05f, $"connectors {Vector3.Distance(nose, ball)} m apart");
        // Pulled straight in, not twisted.
        Assert.True(MathF.Abs(trailer.Transform.Forward.X) < 0.05f);
    }
}
