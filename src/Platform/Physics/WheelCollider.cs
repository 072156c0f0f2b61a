using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>
/// A ray-cast suspension wheel of the nearest rigid body above it. The object's own pose is the top of the suspension
/// (plus <see cref="Center"/>); the wheel travels down its local −y by up to <see cref="SuspensionDistance"/>. The
/// spring pushes with <c>Spring · (compression − TargetPosition · SuspensionDistance) + Damper · compression rate</c>,
/// so <see cref="JointSpring.TargetPosition"/> (0 = fully extended, 1 = fully compressed) is where it rests unloaded.
/// The visible wheel is separate: read <see cref="GetWorldPose"/>.
/// <para>Slips (see <see cref="WheelHit"/>), with v the contact's velocity over the ground, ω the spin and r the radius:
/// forward slip = (ω·r − v·forward) / max(|v·forward|, 1 m/s), positive when the tyre drives;
/// sideways slip = (v·sideways) / max(|v·forward|, 1 m/s), positive when the contact slides to the right.
/// Grip = curve(slip) · μ(load) · load, where μ falls as the load rises past the wheel's share of the weight
/// (<see cref="LoadSensitivity"/>); the two slips combine so that the force stays inside the friction ellipse. The
/// sideways slip the curve reads builds up over <see cref="RelaxationLength"/> of rolling instead of at once.</para>
/// </summary>
public sealed class WheelCollider : Collider
{
    [SerializeField] Vector3 center;
    [SerializeField] float radius = 0.35f;
    [SerializeField] float mass = 20f;
    [SerializeField] float suspensionDistance = 0.3f;
    [SerializeField] JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    [SerializeField] float forceAppPointDistance;
    [SerializeField] float wheelDampingRate = 0.25f;
    [SerializeField] WheelFrictionCurve forwardFriction = WheelFrictionCurve.Default;
    [SerializeField] WheelFrictionCurve sidewaysFriction = new(0.2f, 1f, 0.5f, 0.75f);
    [SerializeField] float loadSensitivity;
    [SerializeField] float nominalLoad;
    [SerializeField] float relaxationLength;
    [SerializeField] float rollingResistance;
    [SerializeField] float substepSpeedThreshold = 5f;
    [SerializeField] int substepsBelowThreshold = 12;
    [SerializeField] int substepsAboveThreshold = 8;

    internal readonly WheelSolver Solver;

    public WheelCollider() => Solver = new WheelSolver(this);

    /// <summary>Wheel centre at full compression, in the object's local space.</summary>
    public Vector3 Center { get => center; set => center = value; }

    public float Radius { get => radius; set => radius = MathF.Max(0.01f, value); }

    /// <summary>Mass of the wheel, kg: its spin inertia is ½·m·r².</summary>
    public float Mass { get => mass; set => mass = MathF.Max(0.01f, value); }

    public float SuspensionDistance { get => suspensionDistance; set => suspensionDistance = MathF.Max(0f, value); }

    public JointSpring SuspensionSpring
    {
        get => suspensionSpring;
        set => suspensionSpring = new JointSpring(MathF.Max(0f, value.Spring), MathF.Max(0f, value.Damper), Math.Clamp(value.TargetPosition, 0f, 1f));
    }

    /// <summary>Tyre forces act this far above the contact along the suspension (less body roll when raised).</summary>
    public float ForceAppPointDistance { get => forceAppPointDistance; set => forceAppPointDistance = value; }

    /// <summary>Spin damping, N·m per rad/s.</summary>
    public float WheelDampingRate { get => wheelDampingRate; set => wheelDampingRate = MathF.Max(0f, value); }

    public WheelFrictionCurve ForwardFriction { get => forwardFriction; set => forwardFriction = value; }

    public WheelFrictionCurve SidewaysFriction { get => sidewaysFriction; set => sidewaysFriction = value; }

    /// <summary>
    /// k in μ = 1 − k·(load / <see cref="NominalLoad"/> − 1): how much grip each extra newton of load brings less
    /// than the last. 0 = grip strictly proportional to load.
    /// </summary>
    public float LoadSensitivity { get => loadSensitivity; set => loadSensitivity = Math.Clamp(value, 0f, 0.5f); }

    /// <summary>Load, N, at which the tyre has the grip of its curves; 0 = the wheel's share of the body's weight at rest.</summary>
    public float NominalLoad { get => nominalLoad; set => nominalLoad = MathF.Max(0f, value); }

    /// <summary>Metres of rolling over which the sideways slip follows a change (0 = at once).</summary>
    public float RelaxationLength { get => relaxationLength; set => relaxationLength = MathF.Max(0f, value); }

    /// <summary>Rolling resistance coefficient: a torque of coefficient · load · radius against the spin.</summary>
    public float RollingResistance { get => rollingResistance; set => rollingResistance = Math.Clamp(value, 0f, 0.5f); }

    /// <summary>
    /// Anti-lock braking: while the contact moves faster than walking pace, the brake is held back so the wheel's
    /// forward slip stays at the peak of the forward curve instead of locking.
    /// </summary>
    public bool AntiLock { get; set; }

    /// <summary>Drive torque on the axle, N·m (positive drives forward).</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, N·m (its sign is ignored).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle about the suspension axis, degrees, positive to the right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Spin rate, revolutions per minute, positive rolling forward.</summary>
    public float Rpm => Solver.SpinVelocity * (60f / (2f * MathF.PI));

    public bool IsGrounded => Solver.Grounded;

    /// <summary>How far the suspension is compressed, metres, within its travel.</summary>
    public float SuspensionCompression => Solver.VisibleCompression;

    /// <summary>The share of the body's mass this wheel carries at rest, kg.</summary>
    public float SprungMass => Solver.SprungMass;

    internal float SubstepSpeedThreshold => substepSpeedThreshold;
    internal int SubstepsBelowThreshold => substepsBelowThreshold;
    internal int SubstepsAboveThreshold => substepsAboveThreshold;

    /// <summary>How many sub-steps the wheel takes per fixed step below and above a body speed (m/s).</summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold)
    {
        substepSpeedThreshold = MathF.Max(0f, speedThreshold);
        substepsBelowThreshold = Math.Clamp(stepsBelowThreshold, 1, 100);
        substepsAboveThreshold = Math.Clamp(stepsAboveThreshold, 1, 100);
    }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Solver.Grounded ? Solver.Hit : default;
        return Solver.Grounded;
    }

    /// <summary>
    /// Spins the wheel at the speed its hub moves over the ground, as a free-rolling wheel would: after the body was
    /// put into another state (a rewind), so the tyre does not start by scrubbing off a speed the car no longer has.
    /// </summary>
    public void RollWithBody()
    {
        if (AttachedRigidbody is not { } body) return;
        var node = Transform;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var forward = Vector3.Transform(Vector3.UnitZ, node.Rotation * steer);
        Solver.SpinVelocity = Vector3.Dot(body.GetPointVelocity(node.TransformPoint(center)), forward) / radius;
    }

    /// <summary>
    /// For a body the game moves kinematically, whose wheels the solver leaves alone: the visible wheel sits on the
    /// suspension compressed by <paramref name="compression"/> metres and rolls on at <paramref name="speed"/> m/s,
    /// so a car placed on the road shows its wheels on the road.
    /// </summary>
    public void ShowRolling(float compression, float speed)
    {
        Solver.VisibleCompression = float.IsFinite(compression) ? Math.Clamp(compression, 0f, suspensionDistance) : 0f;
        Solver.SpinVelocity = float.IsFinite(speed) && radius > 0f ? speed / radius : 0f;
    }

    /// <summary>Where the visible wheel goes: on the compressed suspension, turned by steer and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var node = Transform;
        var up = node.Up;
        position = node.TransformPoint(center) - up * (suspensionDistance - Solver.VisibleCompression);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Solver.SpinAngle);
        rotation = Quaternion.Normalize(node.Rotation * steer * spin);
    }

    public override Bounds Bounds
    {
        get
        {
            GetWorldPose(out var position, out _);
            return new Bounds(position, new Vector3(2f * radius));
        }
    }

    /// <summary>A wheel is a ray, not a shape: bodies do not touch it.</summary>
    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into) { }

    protected override void OnDisable()
    {
        base.OnDisable();
        Solver.Reset();
    }
}
