/*
 * Tests the trailer's behaviour through its hitch cycle: joining, pull-in, support leg, lamps,
 * braking, release and a broken joint. Each test calls Build on a fresh TrailerRig, connects or
 * releases through the car's TryConnectDisconnectTrailer, and then steps the host. Connecting
 * creates the joint at once, while the pull-in, the leg, the wheel torques and the joint's removal
 * advance only with simulation steps. The number of steps before an assertion is therefore part of
 * what is tested.
 */
using Vexa;

namespace Game.Tests.Trailer;

public class TrailerControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so poses, joints and the
    /// HitchEvents count do not carry over between cases.
    /// </summary>
    readonly TrailerRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Reads the torque that reached the physics collider, not a value held by the Wheel component.
    /// </summary>
    static float Brake(Wheel wheel) => wheel.GetComponent<WheelCollider>()!.BrakeTorque;
    static float Motor(Wheel wheel) => wheel.GetComponent<WheelCollider>()!.MotorTorque;

    [Fact]
    public void Connecting_in_reach_joins_the_trailer_to_the_car_at_both_hitches_and_tells_the_camera()
    {
        rig.Build();
        Assert.Same(rig.Trailer, rig.Car.NearestTrailer);

        rig.Car.TryConnectDisconnectTrailer();

        var joint = rig.Trailer.HitchJoint!;
        Assert.Same(rig.Car, rig.Trailer.ConnectedToCar);
        Assert.Same(rig.Car.RB, joint.ConnectedBody);
        // With automatic configuration on, the engine would work out the connected anchor itself
        // instead of keeping the car hitch position checked below.
        Assert.False(joint.AutoConfigureConnectedAnchor);
        Assert.Equal(TrailerRig.TrailerHitch, joint.Anchor);
        Assert.Equal(TrailerRig.CarHitch, joint.ConnectedAnchor);
        Assert.Equal(ConfigurableJointMotion.Locked, joint.XMotion);
        Assert.Equal(ConfigurableJointMotion.Limited, joint.YMotion);
        Assert.Equal(20f, joint.AngularYLimit.Limit);
        Assert.Equal(5000000f, joint.BreakForce);
        Assert.False(joint.EnableCollision);
        Assert.Equal(1, rig.HitchEvents);
    }

    [Fact]
    public void Joint_is_configured_in_the_cars_pose_and_the_trailer_keeps_its_own()
    {
        rig.Build();
        var turned = EulerAngles.FromYaw(30f);
        rig.Trailer.Transform.Rotation = turned;

        rig.Car.TryConnectDisconnectTrailer();

        // Checked before any step runs: the 30 degree heading must survive the connect call, and
        // only the simulation may turn the trailer afterwards.
        Assert.Equal(30f, rig.Trailer.Transform.EulerAngles.Y, 3);
        rig.Host.RunFrames(1);
        // The rest pose is the car's heading, so the joint turns the trailer back into line.
        Assert.InRange(rig.Trailer.Transform.EulerAngles.Y, 0f, 29f);
    }

    /// <summary>
    /// The limit starts at the gap and is multiplied by 0.96 per step: 1.5 becomes 1.44 after 1
    /// step, about 0.997 after 10 and about 0.13 after 60. These values stay above the centimetre
    /// where the snap takes over.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(60)]
    public void A_trailer_hitched_away_from_the_car_is_pulled_in_by_four_percent_a_step(int steps)
    {
        rig.Build(gap: 1.5f);
        rig.Car.TryConnectDisconnectTrailer();
        Assert.Equal(1.5f, rig.Trailer.HitchJoint!.LinearLimit.Limit, 3);

        rig.Host.RunFrames(steps);

        Assert.Equal(1.5f * MathF.Pow(0.96f, steps), rig.Trailer.HitchJoint!.LinearLimit.Limit, 3);
        Assert.Equal(1e-7f, Motor(rig.Trailer.Wheels[0]));
        Assert.Equal(0f, Brake(rig.Trailer.Wheels[0]));
    }

    [Fact]
    public void The_pull_in_snaps_to_zero_once_below_a_centimetre()
    {
        rig.Build(gap: 1.5f);
        rig.Car.TryConnectDisconnectTrailer();
        var joint = rig.Trailer.HitchJoint!;
        float previous = joint.LinearLimit.Limit;
        // Scaling by 0.96 alone would not bring the limit to zero, so the loop relies on the snap
        // to end. The value is saved before each step, which leaves the last non-zero limit in
        // previous.
        while (joint.LinearLimit.Limit > 0f)
        {
            previous = joint.LinearLimit.Limit;
            rig.Host.Step();
        }
        // From 1.5, the 123rd step gives about 0.0099, the first value under a centimetre. It must
        // remain visible for one step before the next one sets zero.
        Assert.InRange(previous, 0f, 0.01f);
        Assert.True(previous > 0.0096f * 0.96f, "the step before the snap was already under a centimetre");
    }

    /// <summary>
    /// The leg starts at 0.1 and gains 0.02 per step: 5 steps reach 0.2 and 15 reach 0.4. After 40
    /// steps it is still at 0.4, which shows there is no overshoot, and without a hitch it stays at
    /// 0.1.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 0.2f)]
    [InlineData(true, 15, 0.4f)]
    [InlineData(true, 40, 0.4f)]
    [InlineData(false, 3, 0.1f)]
    public void Support_leg_moves_two_centimetres_a_step_and_stops_on_its_target(bool connect, int steps, float expectedY)
    {
        rig.Build();
        if (connect) rig.Car.TryConnectDisconnectTrailer();

        rig.Host.RunFrames(steps);

        var leg = rig.Trailer.TrailerSupportObject!.Transform.LocalPosition;
        Assert.Equal(expectedY, leg.Y, 5);
        Assert.Equal(connect ? TrailerRig.LegRaised : TrailerRig.LegParked, rig.Trailer.SupportTargetPos);
    }

    [Fact]
    public void Releasing_lowers_the_leg_again()
    {
        rig.Build();
        rig.Car.TryConnectDisconnectTrailer();
        // Fifteen steps raise the leg fully to 0.4, so the five steps after release must bring it
        // down to 0.3.
        rig.Host.RunFrames(15);
        rig.Car.TryConnectDisconnectTrailer();

        rig.Host.RunFrames(5);

        Assert.Equal(0.3f, rig.Trailer.TrailerSupportObject!.Transform.LocalPosition.Y, 5);
    }

    [Fact]
    public void Hitched_trailer_lamps_repeat_the_cars_and_go_dark_when_released()
    {
        rig.Build();
        rig.Car.TryConnectDisconnectTrailer();
        Assert.Same(rig.TrailerLights, rig.CarLights.AdditionalLighting);

        rig.CarLights.SwitchMainLights();
        rig.Driver.BrakeReverse = 1f;
        rig.Host.RunFrames(2);
        Assert.True(rig.TrailerLights.MainLights.TrueForAll(l => l.LightIsOn));
        Assert.True(rig.TrailerLights.BrakeLights.TrueForAll(l => l.LightIsOn));

        rig.Car.TryConnectDisconnectTrailer();
        Assert.Null(rig.CarLights.AdditionalLighting);
        Assert.True(rig.TrailerLights.MainLights.TrueForAll(l => !l.LightIsOn));
        Assert.True(rig.TrailerLights.BrakeLights.TrueForAll(l => !l.LightIsOn));
        // The car's main lights are on here, so the two switches turn them off and on again. A
        // trailer that was still linked would light up with the second one.
        rig.CarLights.SwitchMainLights();
        rig.CarLights.SwitchMainLights();
        Assert.True(rig.TrailerLights.MainLights.TrueForAll(l => !l.LightIsOn));
    }

    /// <summary>
    /// The expected brake torque is the pedal value times 600, so 0.6 gives 360 and a full pedal in
    /// gear -1 gives 600. Gear 0 takes away the tiny motor torque but leaves the braking unchanged.
    /// </summary>
    [Theory]
    [InlineData(1, 0.6f, 1e-7f)]
    [InlineData(0, 0.6f, 0f)]
    [InlineData(1, 0f, 1e-7f)]
    [InlineData(-1, 1f, 1e-7f)]
    public void A_towed_trailer_brakes_with_the_car_and_rolls_free_when_the_car_is_in_neutral(int gear, float brake, float motor)
    {
        rig.Build();
        rig.Car.TryConnectDisconnectTrailer();
        rig.Car.CurrentGear = gear;
        rig.Driver.BrakeReverse = brake;

        rig.Host.RunFrames(2);

        foreach (var wheel in rig.Trailer.Wheels)
        {
            Assert.Equal(brake * TrailerRig.WheelBrakeTorque, Brake(wheel), 3);
            Assert.Equal(motor, Motor(wheel));
        }
    }

    [Fact]
    public void Released_trailer_keeps_its_joint_until_the_next_step_then_parks_without_brake()
    {
        rig.Build();
        rig.Car.TryConnectDisconnectTrailer();
        rig.Car.CurrentGear = 1;
        rig.Driver.BrakeReverse = 0.6f;
        rig.Host.RunFrames(2);

        rig.Car.TryConnectDisconnectTrailer();
        // Release does not remove the joint immediately; the trailer drops it in the following
        // step, so code running in between can still find it.
        Assert.True(EngineObject.Alive(rig.Trailer.HitchJoint));

        rig.Host.Step();
        Assert.Null(rig.Trailer.HitchJoint);
        Assert.Null(rig.Trailer.GetComponent<ConfigurableJoint>());
        // The driver still holds the brake at 0.6, so zero torque here shows that a released
        // trailer no longer follows the car's pedal.
        foreach (var wheel in rig.Trailer.Wheels)
        {
            Assert.Equal(0f, Brake(wheel));
            Assert.Equal(0f, Motor(wheel));
        }
        Assert.Equal(2, rig.HitchEvents);
    }

    [Fact]
    public void A_joint_broken_under_load_makes_the_car_let_go()
    {
        // The low break force is set through tune, before the trailer becomes active, so the joint
        // is created with it.
        rig.Build(tune: t => t.JointConfig.BrakeForce = 50f);
        rig.Car.TryConnectDisconnectTrailer();
        rig.Host.RunFrames(2);
        // Confirms that the weak joint survives standing still, so the break below comes from the
        // sudden speed difference of 15 m/s between car and trailer.
        Assert.Equal(1, rig.HitchEvents);

        rig.Car.RB.Velocity = new Vector3(0f, 0f, 15f);
        Assert.True(rig.Host.RunUntil(() => rig.Car.ConnectedTrailer is null, 10));

        Assert.Null(rig.Trailer.ConnectedToCar);
        Assert.Null(rig.Trailer.HitchJoint);
        Assert.Null(rig.CarLights.AdditionalLighting);
        // A broken joint raises the same event as a manual release, once, on top of the one from
        // connecting.
        Assert.Equal(2, rig.HitchEvents);
        Assert.Equal(TrailerRig.LegParked, rig.Trailer.SupportTargetPos);
    }

    [Fact]
    public void A_trailer_without_support_leg_says_so_and_still_hitches()
    {
        // The error is expected around Build alone, because the trailer is activated and run for
        // its first frames in there.
        using (rig.Host.ExpectError("[trailer] trailer without TrailerSupportObject"))
            rig.Build(tune: t => t.TrailerSupportObject = null);
        rig.Car.TryConnectDisconnectTrailer();
        rig.Host.RunFrames(3);
        Assert.Same(rig.Car, rig.Trailer.ConnectedToCar);
    }

    [Fact]
    public void A_destroyed_towing_car_leaves_the_trailer_parked()
    {
        rig.Build();
        rig.Car.TryConnectDisconnectTrailer();
        rig.Host.RunFrames(2);

        // The car disappears without a release call, so the trailer has to notice the loss itself
        // and clear its joint and leg target during the next steps.
        EngineObject.Destroy(rig.Car.GameObject);
        rig.Host.RunFrames(2);

        Assert.Null(rig.Trailer.ConnectedToCar);
        Assert.Null(rig.Trailer.HitchJoint);
        Assert.Equal(TrailerRig.LegParked, rig.Trailer.SupportTargetPos);
    }
}
