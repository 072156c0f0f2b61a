/*
 * Checks a single wheel: motor, steer and brake commands, slip, tyre heat, surface grip, damage
 * and loss of the wheel. FrontLeft builds an airborne car and returns its FL wheel with a known
 * friction curve, while Surface and Hit make ground contacts that the tests hand straight to
 * Wheel.Measure, so no real contact is needed. The constructor creates the GroundDetection service
 * before a wheel exists; its default config is what a wheel reports in the air or on a collider
 * without a ground entity. Results are read from the wheel and from its WheelCollider.
 */
using Vexa;

namespace Game.Tests.Vehicle;

public class WheelTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly GroundDetection service;

    public WheelTests()
    {
        service = new GameObject("ground detection").AddComponent<GroundDetection>();
        // A stiffness of 1 differs from the 0.6 of the grass configs, so the value on the collider
        // tells which surface was applied.
        service.DefaultGroundConfig = new GroundConfig { Caption = "default", WheelStiffness = 1f };
    }

    public void Dispose() => host.Dispose();

    static Wheel FrontLeft(Action<Wheel>? tune = null)
    {
        var car = TestCar.Airborne(c =>
        {
            var wheel = Array.Find(c.Wheels, w => w.Name == "FL")!;
            var physics = wheel.GetComponent<WheelCollider>()!;
            // Grip peaks at slip 0.4 and has levelled off by 0.8. Both directions share the curve,
            // so the slips fed in by the tests can be placed against the same two limits.
            var curve = new WheelFrictionCurve { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };
            physics.ForwardFriction = curve;
            physics.SidewaysFriction = curve;
            tune?.Invoke(wheel);
        });
        return car.Wheel("FL");
    }

    static Collider Surface(string name, GroundConfig? config)
    {
        var go = new GameObject(name);
        var collider = go.AddComponent<BoxCollider>();
        // With a null config the object gets no ObjectGroundEntity at all. That is a different
        // case from an entity whose config is null: the first gives the default config, the second
        // gives none.
        if (config is not null) go.AddComponent<ObjectGroundEntity>().GroundConfig = config;
        return collider;
    }

    static WheelHit Hit(Collider ground, float forwardSlip = 0f, float sidewaysSlip = 0f)
        => new() { Collider = ground, Point = new Vector3(1f, 0f, 2f), ForwardSlip = forwardSlip, SidewaysSlip = sidewaysSlip };

    /// <summary>
    /// A wheel that is not driven takes torque only when force is set; a driven one takes it either
    /// way.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(false, true, 300f)]
    [InlineData(true, false, 300f)]
    public void Motor_torque_reaches_drive_wheels_or_when_forced(bool drive, bool force, float expected)
    {
        var wheel = FrontLeft(w => w.DriveWheel = drive);
        wheel.SetMotorTorque(300f, force);
        Assert.Equal(expected, wheel.PhysicsWheel().MotorTorque);
    }

    /// <summary>
    /// The share multiplies the steer angle: -0.5 × 20 = -10, so a negative share turns the wheel
    /// against the steering.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 20f, -10f)]
    [InlineData(1f, -20f, -20f)]
    [InlineData(0f, 20f, 7f)]   // a wheel that does not steer keeps its angle
    public void Steer_angle_is_scaled_by_the_wheel_share(float share, float steer, float expected)
    {
        // On the centre line Ackermann geometry changes nothing.
        var wheel = FrontLeft(w => w.SteerPercent = share);
        wheel.SteerOffset = 0f;
        // The collider starts at 7° so that the zero-share row can tell an angle left alone from
        // one overwritten with 0.
        wheel.PhysicsWheel().SteerAngle = 7f;
        wheel.SetSteerAngle(steer);
        Assert.Equal(expected, wheel.PhysicsWheel().SteerAngle);
    }

    /// <summary>
    /// Pedal torque is the pedal's share of the maximum: 0.5 × 2000 = 1000. In the last two rows
    /// the pedal alone would give 600, but the hand brake call comes later and replaces it with
    /// 2500 when pulled and 0 when released.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, false, 1000f, true)]
    [InlineData(false, 1f, true, 0f, true)]     // the hand brake releases a wheel it does not act on
    [InlineData(true, 0.3f, true, 2500f, false)] // and locks one it acts on, anti-lock or not
    [InlineData(true, 0.3f, false, 0f, true)]
    public void Brake_and_hand_brake_torque(bool handBrakeWheel, float pedal, bool handBrake, float expected, bool antiLock)
    {
        var wheel = FrontLeft(w =>
        {
            w.MaxBrakeTorque = 2000f;
            w.HandBrakeTorque = 2500f;
            w.HandBrakeWheel = handBrakeWheel;
            w.AntiLock = true;
        });
        wheel.SetBrakeTorque(pedal);
        // The first row skips this call, so the pedal's torque is read with no hand brake command
        // after it.
        if (handBrakeWheel || handBrake) wheel.SetHandBrake(handBrake);
        Assert.Equal(expected, wheel.PhysicsWheel().BrakeTorque);
        Assert.Equal(antiLock, wheel.PhysicsWheel().AntiLock);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(-35f)]
    public void Ackermann_steers_the_inner_wheel_more_so_both_axles_turn_about_one_center(float steer)
    {
        const float wheelBase = 2.6f, halfTrack = 0.8f;
        // At 20° the turning centre lies 2.6 / tan 20° = 7.14 m to the right of the centre line.
        // The right wheel is 0.8 m nearer, at 6.34 m, and turns 22.3°; the left one is at 7.94 m
        // and turns 18.1°.
        float left = Wheel.AckermannAngle(steer, wheelBase, -halfTrack), right = Wheel.AckermannAngle(steer, wheelBase, halfTrack);
        // A positive steer turns right, which makes the right wheel the inner one.
        var (inner, outer) = steer > 0f ? (right, left) : (left, right);
        Assert.True(MathF.Abs(inner) > MathF.Abs(steer) && MathF.Abs(outer) < MathF.Abs(steer), $"inner {inner}°, outer {outer}°");
        // Each wheel's axle line meets the rear axle line at the centre line's turning centre.
        float center = wheelBase / MathF.Tan(steer * Mathf.Deg2Rad);
        // A wheel's distance to the centre plus its own sideways offset must give the centre
        // line's radius: 0.8 + 6.34 = 7.14 m at 20°.
        Assert.Equal(center, halfTrack + wheelBase / MathF.Tan(right * Mathf.Deg2Rad), 3);
        Assert.Equal(center, -halfTrack + wheelBase / MathF.Tan(left * Mathf.Deg2Rad), 3);
    }

    [Fact]
    public void Slip_is_averaged_with_the_previous_step()
    {
        var wheel = FrontLeft();
        var ground = Surface("road", null);
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            wheel.Measure(true, Hit(ground, forwardSlip: -1f), 0.02f);
            seen.Add(wheel.CurrentForwardSlip);
        }
        // Each step takes the mean of the old value and the new slip's size: (0 + 1) / 2 = 0.5,
        // then (0.5 + 1) / 2 = 0.75, then 0.875. The sign of the -1 is lost.
        Assert.Equal([0.5f, 0.75f, 0.875f], seen);
        Assert.Equal(new Vector3(1f, 0f, 2f), wheel.HitPoint);
    }

    /// <summary>
    /// Forward slip counts from the peak: (0.6 - 0.4) / (0.8 - 0.4) = 0.5. Sideways slip of 1.0
    /// lies 0.2 beyond the asymptote, half of that same 0.4 range. The result stops at 1, as for a
    /// forward slip of 2.
    /// </summary>
    [Theory]
    // extremum, asymptote, forward slip, sideways slip, expected
    [InlineData(0.4f, 0.8f, 0.6f, 0f, 0.5f)]
    [InlineData(0.4f, 0.8f, 0f, 1.0f, 0.5f)]
    [InlineData(0.4f, 0.8f, 0f, 0.6f, 0f)]     // sideways counts from the asymptote
    [InlineData(0.4f, 0.8f, 2f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 0.7f, 0f, 1f)]     // equal slips: past the point is full slip...
    [InlineData(0.5f, 0.5f, 0.5f, 0.2f, 0f)]   // ...at or below it none
    public void Normalized_slip_lies_beyond_the_friction_peak(float extremum, float asymptote, float forward, float sideways, float expected)
    {
        var curve = new WheelFrictionCurve { ExtremumSlip = extremum, AsymptoteSlip = asymptote };
        Assert.Equal(expected, Wheel.NormalizedSlip(forward, sideways, curve, curve), 5);
    }

    [Fact]
    public void Tyre_heats_while_slipping_and_cools_after_leaving_the_ground()
    {
        var wheel = FrontLeft();
        var ground = Surface("road", null);
        for (int i = 0; i < 3; i++) wheel.Measure(true, Hit(ground, forwardSlip: 4f), 0.02f);
        Assert.True(wheel.HasForwardSlip);
        // The averaged slip is 2, 3 and 3.5, far enough past the peak to count as full slip in all
        // three steps. Each step then adds 0.002, which makes 0.006.
        Assert.Equal(0.006f, wheel.WheelTemperature, 5);

        wheel.Measure(false, default, 0.02f);
        // In the air slip drops to zero at once; averaging would have left half of the last value.
        Assert.Equal(0f, wheel.CurrentForwardSlip);
        Assert.Equal(0f, wheel.SlipNormalized);
        Assert.Same(service.DefaultGroundConfig, wheel.CurrentGroundConfig);
        Assert.Equal(0.004f, wheel.WheelTemperature, 5);
        for (int i = 0; i < 5; i++) wheel.Measure(false, default, 0.02f);
        // Five more steps at 0.002 would take off 0.010 from the 0.004 left, so the temperature
        // stops at zero and does not go below.
        Assert.Equal(0f, wheel.WheelTemperature);
    }

    [Fact]
    public void Surface_stiffness_is_written_only_when_the_surface_changes()
    {
        var wheel = FrontLeft();
        var grass = new GroundConfig { Caption = "grass", WheelStiffness = 0.6f };
        var lawn = Surface("lawn", grass);
        var bare = Surface("bare", null);

        wheel.Measure(true, Hit(lawn), 0.02f);
        Assert.Same(grass, wheel.CurrentGroundConfig);
        Assert.Equal(0.6f, wheel.PhysicsWheel().ForwardFriction.Stiffness);
        Assert.Equal(0.6f, wheel.PhysicsWheel().SidewaysFriction.Stiffness);
        // Only the stiffness may change with the surface; the rest of the curve has to survive the
        // write.
        Assert.Equal(0.4f, wheel.PhysicsWheel().ForwardFriction.ExtremumSlip);

        var marked = wheel.PhysicsWheel().ForwardFriction;
        // 0.33 belongs to no surface. If it is still there after another step on the same lawn,
        // the wheel did not write the stiffness again.
        marked.Stiffness = 0.33f;
        wheel.PhysicsWheel().ForwardFriction = marked;
        wheel.Measure(true, Hit(lawn), 0.02f);
        Assert.Equal(0.33f, wheel.PhysicsWheel().ForwardFriction.Stiffness);

        wheel.Measure(true, Hit(bare), 0.02f);
        Assert.Same(service.DefaultGroundConfig, wheel.CurrentGroundConfig);
        Assert.Equal(1f, wheel.PhysicsWheel().ForwardFriction.Stiffness);
    }

    [Fact]
    public void An_entity_without_a_surface_leaves_the_last_stiffness()
    {
        var wheel = FrontLeft();
        var grass = new GroundConfig { WheelStiffness = 0.6f };
        wheel.Measure(true, Hit(Surface("lawn", grass)), 0.02f);
        var empty = new GameObject("empty");
        var emptyCollider = empty.AddComponent<BoxCollider>();
        // The entity exists but names no surface, so the wheel reports no config, not the default,
        // and has no new stiffness to write.
        empty.AddComponent<ObjectGroundEntity>().GroundConfig = null!;

        wheel.Measure(true, Hit(emptyCollider), 0.02f);

        Assert.Null(wheel.CurrentGroundConfig);
        Assert.Equal(0.6f, wheel.PhysicsWheel().ForwardFriction.Stiffness);
    }

    [Fact]
    public void Reset_clears_slip_and_surface_but_not_the_temperature()
    {
        var wheel = FrontLeft();
        var grass = new GroundConfig { WheelStiffness = 0.6f };
        var lawn = Surface("lawn", grass);
        for (int i = 0; i < 3; i++) wheel.Measure(true, Hit(lawn, 3f, 3f), 0.02f);
        // The slip has heated the tyre by now, so an unchanged value after the reset means
        // something.
        float temperature = wheel.WheelTemperature;

        // The reset is called on the vehicle, and the wheel has to follow it from there.
        wheel.GetComponentInParent<VehicleController>()!.ResetVehicle();

        Assert.Equal(0f, wheel.CurrentForwardSlip);
        Assert.Equal(0f, wheel.CurrentSidewaysSlip);
        Assert.Equal(0f, wheel.SlipNormalized);
        Assert.Same(service.DefaultGroundConfig, wheel.CurrentGroundConfig);
        Assert.Equal(temperature, wheel.WheelTemperature);
    }

    [Fact]
    public void Damage_tilts_each_model_child_and_keeps_tilting_once_dead()
    {
        var wheel = FrontLeft();
        var tyre = wheel.WheelView!.GetChild(0);
        var start = tyre.LocalRotation;

        wheel.SetDamage(20f);
        Assert.Equal(80f, wheel.Health);
        // The tilt is one degree for 20 points of damage.
        AssertTurnedAboutUp(start, tyre.LocalRotation, 1f);

        wheel.SetDamage(500f);
        wheel.SetDamage(20f);
        // Health is not held at zero: 100 - 20 - 500 - 20 = -420.
        Assert.Equal(-420f, wheel.Health);
        // The tilts add up, and the hit after death still counts: 20, 500 and 20 points give 1 +
        // 25 + 1 = 27°.
        AssertTurnedAboutUp(start, tyre.LocalRotation, 1f + 25f + 1f);
    }

    [Fact]
    public void A_dead_wheel_drops_its_model_as_a_loose_body_and_stops_acting()
    {
        var wheel = FrontLeft();
        var view = wheel.WheelView!;
        var car = wheel.GetComponentInParent<CarController>()!;
        var worldPosition = view.Position;

        wheel.Kill();

        // The model leaves the car's hierarchy but keeps its world position, so it does not jump
        // when it comes loose.
        Assert.Null(view.Parent);
        Assert.Equal(worldPosition, view.Position);
        Assert.False(wheel.Enabled);
        Assert.False(wheel.PhysicsWheel().Enabled);
        Assert.False(wheel.IsGrounded);
        // From here the model collides and moves by itself, with the mass taken over from the
        // wheel's collider.
        Assert.True(view.GetComponent<MeshCollider>()!.Enabled);
        Assert.Equal(wheel.PhysicsWheel().Mass, view.GetComponent<Rigidbody>()!.Mass);
        Assert.Equal(0f, wheel.CurrentForwardSlip);
        // The dead wheel stays in the car's list, so code that loops over Wheels still meets it
        // and has to allow for a disabled one.
        Assert.Contains(car.Wheels, w => w == wheel);
    }

    [Fact]
    public void A_wheel_outside_any_vehicle_removes_itself()
    {
        // The expectation lasts to the end of the method and so covers the step below.
        using var error = host.ExpectError("[Wheel] Parents without CarController");
        var go = new GameObject("stray");
        go.AddComponent<WheelCollider>();
        go.AddComponent<Wheel>();
        host.Step();
        Assert.Null(go.GetComponent<Wheel>());
    }

    static void AssertTurnedAboutUp(Quaternion start, Quaternion now, float degrees)
    {
        // Multiplying on the right turns the model about its own up axis, not the world's, so the
        // check also holds for a model that starts rotated.
        var expected = start * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Mathf.Deg2Rad);
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(expected, now)), 5);
    }
}
