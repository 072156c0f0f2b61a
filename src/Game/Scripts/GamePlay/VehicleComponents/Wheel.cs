using Platform.Physics;

namespace Vexa;

/// <summary>
/// One wheel of a vehicle: turns the car's commands into settings of the physics wheel, measures slip, tyre
/// temperature and the surface under it, draws its model, and as a damageable part tilts and finally falls off.
/// </summary>
public class Wheel : MoveableDO
{
    /// <summary>Temperature units per second.</summary>
    const float TemperatureChangeSpeed = 0.1f;

    /// <summary>-1..1: share of the car's steer angle; 0 does not steer, negative steers opposite.</summary>
    public float SteerPercent;
    public bool DriveWheel;
    /// <summary>Brake torque at full brake, N·m.</summary>
    public float MaxBrakeTorque;
    public bool HandBrakeWheel;
    /// <summary>Brake torque of the hand brake, N·m: enough to lock the wheel whatever the brake balance.</summary>
    public float HandBrakeTorque;
    /// <summary>The foot brake stops short of locking the wheel (the hand brake always locks it).</summary>
    public bool AntiLock;
    /// <summary>
    /// Ackermann geometry: the distance along the car from the unsteered axle (m) and the offset to the right of
    /// the centre line (m). The car's steer angle is that of a wheel on the centre line; off it, the inner wheel of a
    /// turn steers more and the outer less, so both roll round the same centre. 0 base steers at the plain angle.
    /// </summary>
    public float SteerBase, SteerOffset;
    /// <summary>The visible wheel model.</summary>
    public Transform? WheelView;
    /// <summary>Follows the wheel's position and steering, not its spin.</summary>
    public Transform? BrakeSupport;
    /// <summary>Tilt of the model, degrees per unit of damage relative to the initial health.</summary>
    public float MaxVisualDamageAngle = 5f;

    public float CurrentForwardSlip { get; private set; }
    public float CurrentSidewaysSlip { get; private set; }
    /// <summary>0..1: how far the slip lies beyond the peak of the friction curves.</summary>
    public float SlipNormalized { get; private set; }
    /// <summary>0..1.</summary>
    public float WheelTemperature { get; private set; }
    public Vector3 HitPoint { get; private set; }
    /// <summary>Suppresses this wheel's slip effects.</summary>
    public bool StopEmitFX { get; set; }
    public Vector3 LocalPositionOnAwake { get; private set; }

    GroundConfig? _CurrentGroundConfig;

    protected Transform[] ViewChilds = [];
    protected WheelCollider? PhysicsWheel;
    protected Vector3 Position;
    protected Quaternion Rotation;
    protected VehicleController Vehicle = null!;
    protected WheelHit Hit;

    /// <summary>Spin rate, revolutions per minute, signed.</summary>
    public float RPM => PhysicsWheel?.Rpm ?? 0f;
    public float Radius => PhysicsWheel?.Radius ?? 0f;
    /// <summary>Suspension compression, metres.</summary>
    public float SuspensionCompression => PhysicsWheel?.SuspensionCompression ?? 0f;
    public float CurrentMaxSlip => MathF.Max(CurrentForwardSlip, CurrentSidewaysSlip);
    public bool HasForwardSlip => PhysicsWheel is not null && CurrentForwardSlip > PhysicsWheel.ForwardFriction.AsymptoteSlip;
    public bool HasSideSlip => PhysicsWheel is not null && CurrentSidewaysSlip > PhysicsWheel.SidewaysFriction.AsymptoteSlip;
    public WheelHit GetHit => Hit;
    public bool IsGrounded => !IsDead && PhysicsWheel is not null && PhysicsWheel.IsGrounded;
    public bool IsSteeringWheel => SteerPercent != 0f;
    public GroundConfig DefaultGroundConfig => GroundDetection.GetDefaultGroundConfig;

    /// <summary>The surface under the wheel; a new record writes its stiffness into both friction curves.</summary>
    public GroundConfig? CurrentGroundConfig
    {
        get => _CurrentGroundConfig;
        set
        {
            if (ReferenceEquals(_CurrentGroundConfig, value)) return;
            _CurrentGroundConfig = value;
            if (value is null || PhysicsWheel is null) return;
            var forward = PhysicsWheel.ForwardFriction;
            forward.Stiffness = value.WheelStiffness;
            PhysicsWheel.ForwardFriction = forward;
            var sideways = PhysicsWheel.SidewaysFriction;
            sideways.Stiffness = value.WheelStiffness;
            PhysicsWheel.SidewaysFriction = sideways;
        }
    }

    protected override void Awake()
    {
        if (GetComponentInParent<VehicleController>() is not { } vehicle)
        {
            Log.Error("[Wheel] Parents without CarController");
            Destroy(this);
            return;
        }
        Vehicle = vehicle;
        PhysicsWheel = GetComponent<WheelCollider>();
        if (PhysicsWheel is null) Log.Error("[{0}] Wheel without WheelCollider", Name);
        else PhysicsWheel.ConfigureVehicleSubsteps(40f, 13, 8);
        LocalPositionOnAwake = Transform.LocalPosition;
        InitDamageObject();
        ViewChilds = WheelView is null ? [] : [.. WheelView.Children];
        CurrentGroundConfig = DefaultGroundConfig;
        Vehicle.ResetVehicleAction += OnResetVehicle;
    }

    protected override void OnDestroy()
    {
        if (Vehicle is not null) Vehicle.ResetVehicleAction -= OnResetVehicle;
    }

    /// <summary>Sets the motor torque when this is a drive wheel or when forced (trailers).</summary>
    public void SetMotorTorque(float motorTorque, bool forceSetTroque)
    {
        if ((forceSetTroque || DriveWheel) && PhysicsWheel is not null) PhysicsWheel.MotorTorque = motorTorque;
    }

    /// <summary>Brake pedal 0..1 times <see cref="MaxBrakeTorque"/>, anti-lock as <see cref="AntiLock"/> says.</summary>
    public void SetBrakeTorque(float brakeTorque)
    {
        if (PhysicsWheel is null) return;
        PhysicsWheel.BrakeTorque = MaxBrakeTorque * brakeTorque;
        PhysicsWheel.AntiLock = AntiLock;
    }

    /// <summary>The hand brake locks hand-brake wheels while held; otherwise releases the brake.</summary>
    public void SetHandBrake(bool handBrake)
    {
        if (PhysicsWheel is null) return;
        bool locks = HandBrakeWheel && handBrake;
        PhysicsWheel.BrakeTorque = locks ? HandBrakeTorque : 0f;
        PhysicsWheel.AntiLock = AntiLock && !locks;
    }

    /// <summary>The car's steer angle in degrees, scaled by <see cref="SteerPercent"/>, and turned for Ackermann geometry.</summary>
    public void SetSteerAngle(float steerAngle)
    {
        if (IsSteeringWheel && PhysicsWheel is not null) PhysicsWheel.SteerAngle = AckermannAngle(SteerPercent * steerAngle, SteerBase, SteerOffset);
    }

    /// <summary>The angle of a wheel <paramref name="offset"/> right of the centre line whose axle turns about the same point as one steered by <paramref name="angle"/> on it.</summary>
    internal static float AckermannAngle(float angle, float steerBase, float offset)
    {
        if (steerBase <= 0f || MathF.Abs(angle) < 1e-3f || offset == 0f) return angle;
        float radius = steerBase / MathF.Tan(MathF.Abs(angle) * Mathf.Deg2Rad);
        // Turning right, a wheel on the right is on the inside: nearer the centre.
        float own = radius - MathF.Sign(angle) * offset;
        return MathF.Sign(angle) * MathF.Atan2(steerBase, own) * Mathf.Rad2Deg;
    }

    protected sealed override void FixedUpdate()
    {
        if (PhysicsWheel is null) return;
        bool grounded = PhysicsWheel.GetGroundHit(out var hit);
        Measure(grounded, hit, Time.FixedDeltaTime);
    }

    /// <summary>One step of slip, surface and tyre temperature from the physics wheel's ground query.</summary>
    internal void Measure(bool grounded, in WheelHit hit, float dt)
    {
        Hit = hit;
        float temperatureTarget = 0f;
        if (grounded && PhysicsWheel is not null)
        {
            CurrentForwardSlip = (CurrentForwardSlip + MathF.Abs(hit.ForwardSlip)) / 2f;
            CurrentSidewaysSlip = (CurrentSidewaysSlip + MathF.Abs(hit.SidewaysSlip)) / 2f;
            HitPoint = hit.Point;
            SlipNormalized = NormalizedSlip(CurrentForwardSlip, CurrentSidewaysSlip, PhysicsWheel.ForwardFriction, PhysicsWheel.SidewaysFriction);
            var surface = SurfaceAt(hit);
            if (HasForwardSlip || HasSideSlip) temperatureTarget = 1f;
            CurrentGroundConfig = surface;
        }
        else
        {
            ClearSlip();
            CurrentGroundConfig = DefaultGroundConfig;
        }
        WheelTemperature = Mathf.MoveTowards(WheelTemperature, temperatureTarget, TemperatureChangeSpeed * dt);
    }

    /// <summary>
    /// The larger of the forward share (counted from the extremum slip) and the sideways share (counted from the
    /// asymptote slip), each clamped to 0..1.
    /// </summary>
    internal static float NormalizedSlip(float forwardSlip, float sidewaysSlip, WheelFrictionCurve forward, WheelFrictionCurve sideways)
    {
        float f = ((forwardSlip - forward.ExtremumSlip) / (forward.AsymptoteSlip - forward.ExtremumSlip)).Clamp();
        float s = ((sidewaysSlip - sideways.AsymptoteSlip) / (sideways.AsymptoteSlip - sideways.ExtremumSlip)).Clamp();
        return MathF.Max(f, s);
    }

    GroundConfig? SurfaceAt(in WheelHit hit)
    {
        var entity = hit.Collider is { } ground ? GroundDetection.GetGroundEntity(ground.GameObject) : null;
        return entity is not null ? entity.GetGroundConfig(hit.Point) : DefaultGroundConfig;
    }

    protected override void Update()
    {
        if (!Vehicle.VehicleIsVisible || PhysicsWheel is null) return;
        PhysicsWheel.GetWorldPose(out Position, out Rotation);
        WheelView?.SetPositionAndRotation(Position, Rotation);
        if (BrakeSupport is not null)
        {
            BrakeSupport.Position = Position;
            BrakeSupport.LocalRotation = EulerAngles.FromYaw(PhysicsWheel.SteerAngle);
        }
    }

    /// <summary>Health loss as for any part, and the model's children tilt about their own up axis, also once dead.</summary>
    public override void SetDamage(float damage)
    {
        float d = GetClampedDamage(damage);
        base.SetDamage(d);
        if (!(InitHealth > 0f)) return;
        var tilt = EulerAngles.FromYaw(MaxVisualDamageAngle * d / InitHealth);
        foreach (var child in ViewChilds) child.LocalRotation *= tilt;
    }

    /// <summary>Stops acting, and the model comes off as a loose body.</summary>
    public override void DoDeath()
    {
        base.DoDeath();
        ClearSlip();
        Hit = default;
        Enabled = false;
        if (PhysicsWheel is not null) PhysicsWheel.Enabled = false;
        if (WheelView is null) return;

        WheelView.SetParent(null, true);
        var meshCollider = WheelView.GetComponentInChildren<MeshCollider>(includeInactive: true);
        if (meshCollider is not null) meshCollider.Enabled = true;
        var body = WheelView.GameObject.AddComponent<Rigidbody>();
        body.Mass = PhysicsWheel?.Mass ?? 1f;
    }

    void OnResetVehicle()
    {
        ClearSlip();
        CurrentGroundConfig = DefaultGroundConfig;
    }

    void ClearSlip()
    {
        CurrentForwardSlip = 0f;
        CurrentSidewaysSlip = 0f;
        SlipNormalized = 0f;
    }
}
