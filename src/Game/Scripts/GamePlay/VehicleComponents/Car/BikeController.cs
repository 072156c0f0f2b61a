using Platform.Physics;

namespace Vexa;

/// <summary>
/// A two-wheeled car: after the whole car step it holds the bike at a lean that grows with speed and steering,
/// shifts the centre of mass with the rider's pitch, gives the rider pitch and yaw in the air, backs up by setting
/// the speed directly and detects crashes, which take the controls away until a reset. Each frame it poses the
/// handlebar, the front fork and the rear swing-arm to the wheels. Wheels: front first, rear second.
/// </summary>
public class BikeController : CarController
{
    [Serializable]
    public class BikeConfig
    {
        /// <summary>Target lean, degrees (positive leaning left), over the lateral acceleration, m/s² (positive turning right).</summary>
        public Curve SpeedRollAngle = new();
        /// <summary>Largest roll rate over the lean error.</summary>
        public Curve RollAngualrLimit = new();
        /// <summary>Wheel height difference, metres, that undoes the centre-of-mass shift.</summary>
        public float MaxHeightDiffWheelsForChangeCom = 1f;
        /// <summary>Pitch rate added per fixed step per unit of pitch input in the air.</summary>
        public float MaxPitchAngularInAir = 0.02f;
        /// <summary>Yaw rate added per fixed step per unit of steering with the front wheel off the ground.</summary>
        public float MaxYawAngularInAir = 0.02f;
        /// <summary>Backward speed on the ground that counts as a crash, m/s.</summary>
        public float MaxReverseSpeedForCrash = 5f;
        /// <summary>Squared change of velocity between two fixed steps that counts as a crash, (m/s)².</summary>
        public float MaxSqrGForceForCrash = 100f;
        /// <summary>Backward speed at full reverse input, m/s.</summary>
        public float TargetReverseSpeed = 3f;
    }

    /// <summary>m/s² at which reversing changes the speed.</summary>
    const float ReverseAcceleration = 5f;
    /// <summary>A nudge that tells a resting drive wheel which way to turn.</summary>
    const float ReverseNudgeTorque = -0.001f;
    const float PoseFollow = 0.5f;
    /// <summary>Smallest centre-of-mass move that is applied, metres.</summary>
    const float CenterOfMassStep = 0.005f;

    [Foldout("Bike Settings")] public BikeConfig Bike = new();
    public Transform? Handlebar;
    public Transform? FrontFork;
    public Transform? RearForkParent;
    public Transform? RearFork;
    public Transform? FrontComPosition;
    public Transform? RearComPosition;

    /// <summary>Raised once when the bike crashes.</summary>
    public event Action? OnCrashAction;
    public bool InCrash { get; private set; }

    public Quaternion HandlebarAwakeRotation { get; private set; } = Quaternion.Identity;
    public Vector3 FrontForkAwakePosition { get; private set; }
    public Quaternion RearForkAwakeLockRotation { get; private set; } = Quaternion.Identity;
    /// <summary>Velocity in the bike's own axes at the previous fixed step.</summary>
    public Vector3 PrevVelocity { get; private set; }
    /// <summary>Pitch rate added each fixed step (air control), rad/s.</summary>
    public float AdditionalPitchAngular { get; private set; }
    /// <summary>Yaw rate added each fixed step (air control), rad/s.</summary>
    public float AdditionalYawAngular { get; private set; }

    WheelCollider? FrontPhysicsWheel, RearPhysicsWheel;

    public Wheel FrontWheel => Wheels[0];
    public Wheel RearWheel => Wheels[1];

    protected override void Awake()
    {
        base.Awake();
        if (Wheels.Length < 2)
        {
            Log.Error("[{0}] bike needs a front and a rear wheel; bike steps are off", Name);
            Enabled = false;
            return;
        }
        FrontPhysicsWheel = FrontWheel.GetComponent<WheelCollider>();
        RearPhysicsWheel = RearWheel.GetComponent<WheelCollider>();
        if (RearFork is not null)
        {
            if (RearForkParent is null) RearForkParent = CreateRearForkParent(RearFork);
            RearForkAwakeLockRotation = RearForkLockRotation(RearFork.InverseTransformPoint(RearWheel.Transform.Position));
        }
        if (Handlebar is not null) HandlebarAwakeRotation = Handlebar.LocalRotation;
        if (FrontFork is not null) FrontForkAwakePosition = FrontFork.LocalPosition;
    }

    /// <summary>The correction that maps the swing-arm's rest pose, with the rear wheel at <paramref name="wheelInArm"/> in its space, to no turn.</summary>
    public static Quaternion RearForkLockRotation(Vector3 wheelInArm)
    {
        var e = EulerAngles.FromQuaternion(Transform.LookRotation(-wheelInArm, Vector3.UnitY));
        return EulerAngles.ToQuaternion(new Vector3(-e.X, e.Y, e.Z));
    }

    /// <summary>The swing-arm's turn (relative to its pivot) that points it at the rear wheel at <paramref name="wheelInPivot"/>.</summary>
    public static Quaternion RearForkAim(Quaternion lockRotation, Vector3 wheelInPivot) => lockRotation * Transform.LookRotation(-wheelInPivot, Vector3.UnitY);

    /// <summary>A pivot at the swing-arm's place under its parent, so the arm can be turned about it.</summary>
    static Transform CreateRearForkParent(Transform rearFork)
    {
        var pivot = new GameObject(rearFork.Name + "_Parent").Transform;
        pivot.SetParent(rearFork.Parent, false);
        pivot.LocalPosition = rearFork.LocalPosition;
        pivot.LocalRotation = Quaternion.Identity;
        rearFork.SetParent(pivot, true);
        return pivot;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        var v = Transform.InverseTransformDirection(RB.Velocity);
        var u = PrevVelocity;
        PrevVelocity = v;
        if (InCrash || FrontWheel.IsDead || RearWheel.IsDead) return;

        if ((u - v).LengthSquared() > Bike.MaxSqrGForceForCrash || (v.Z < -Bike.MaxReverseSpeedForCrash && VehicleIsGrounded))
        {
            Crash();
            return;
        }

        float roll = CurrentRoll();
        float target = TargetRoll();
        var driver = Driver;
        if (driver is not null) RiderInput(driver);
        if (CurrentGear == -1) Reverse(v, driver?.BrakeReverse ?? 0f);
        Balance(target - roll);
    }

    void Crash()
    {
        InCrash = true;
        OnCrashAction.SafeInvoke();
        BlockControl = true;
        if (COM is not null) SetCenterOfMass(COM.LocalPosition);
    }

    /// <summary>Degrees, positive while the right side is up (leaning left).</summary>
    float CurrentRoll()
    {
        var up = Transform.Up;
        var right = Transform.Right;
        var forward = Transform.Forward.ZeroHeight();
        if (up.Y < 0f) forward = -forward;
        var horizontalRight = Vector3.Cross(Vector3.UnitY, forward);
        float length = horizontalRight.Length();
        if (length <= 1e-5f) return 0f;
        float roll = VectorMath.Angle(horizontalRight / length, right);
        return right.Y < 0f ? -roll : roll;
    }

    /// <summary>
    /// The lean the turn asks for, degrees: a rider balances the bike where gravity and the turn's lateral
    /// acceleration add up along it, atan(a/g), as authored in the curve. a is the body's own (the change of its
    /// velocity across its path), but only as far as the steering asks for that turn (the path the front wheel
    /// steers, v²·tan(steer)/wheelbase): a turn the bike makes by itself from its lean does not lean it further, so
    /// it rides straight hands-off.
    /// </summary>
    float TargetRoll()
    {
        var velocity = RB.Velocity;
        float speed = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
        float steered = WheelBase > 0f ? speed * speed * MathF.Tan(CurrentSteerAngle * Mathf.Deg2Rad) / WheelBase : 0f;
        // Positive to the right of the path.
        var across = speed > 1e-3f ? new Vector3(velocity.Z, 0f, -velocity.X) / speed : Vector3.Zero;
        float turning = Vector3.Dot(velocity - PrevWorldVelocity, across) / Time.FixedDeltaTime;
        PrevWorldVelocity = velocity;
        float lateral = MathF.Sign(steered) * MathF.Min(MathF.Max(turning * MathF.Sign(steered), 0f), MathF.Abs(steered));
        // A rider feels the turn over a moment, not a step: the tyres' shudder at the grip limit does not rock the bike.
        LateralAcceleration += (lateral - LateralAcceleration) * (Time.FixedDeltaTime / LeanResponseTime).Clamp();
        return Bike.SpeedRollAngle.Evaluate(LateralAcceleration);
    }

    /// <summary>Seconds over which the lean follows a change of the turn.</summary>
    const float LeanResponseTime = 0.3f;

    /// <summary>The lateral acceleration the lean balances, m/s², positive turning right.</summary>
    public float LateralAcceleration { get; private set; }

    Vector3 PrevWorldVelocity;

    /// <summary>Front to rear axle, metres.</summary>
    float WheelBase => Transform.InverseTransformPoint(FrontWheel.Transform.Position).Z - Transform.InverseTransformPoint(RearWheel.Transform.Position).Z;

    void RiderInput(ICarControl driver)
    {
        AdditionalYawAngular = FrontWheel.IsGrounded ? 0f : Bike.MaxYawAngularInAir * driver.Horizontal;
        if (VehicleIsGrounded)
        {
            if (COM is not null) SetCenterOfMass(PitchedCenterOfMass(driver.Pitch, COM.LocalPosition));
            AdditionalPitchAngular = 0f;
        }
        else
        {
            AdditionalPitchAngular = Bike.MaxPitchAngularInAir * driver.Pitch;
        }
    }

    /// <summary>
    /// Full shift towards the favoured end on level ground or with the favoured wheel higher, fading out as that
    /// wheel ends up lower by <see cref="BikeConfig.MaxHeightDiffWheelsForChangeCom"/>.
    /// </summary>
    Vector3 PitchedCenterOfMass(float pitch, Vector3 rest)
    {
        float t = (FrontWheel.Transform.Position.Y - RearWheel.Transform.Position.Y) / Bike.MaxHeightDiffWheelsForChangeCom;
        if (pitch > 0f && FrontComPosition is not null) return Vector3.Lerp(FrontComPosition.LocalPosition, rest, Mathf.Clamp01(-t));
        if (pitch < 0f && RearComPosition is not null) return Vector3.Lerp(RearComPosition.LocalPosition, rest, Mathf.Clamp01(t));
        return rest;
    }

    /// <summary>
    /// Every change rebuilds the body's mass properties, which allocates: the suspension's millimetre jitter in the
    /// wheel heights is not worth one, so moves under <see cref="CenterOfMassStep"/> are skipped.
    /// </summary>
    void SetCenterOfMass(Vector3 center)
    {
        if (Vector3.DistanceSquared(RB.CenterOfMass, center) >= CenterOfMassStep * CenterOfMassStep) RB.CenterOfMass = center;
    }

    /// <summary>The engine does not drive a bike backwards: the speed is set towards the reverse target instead.</summary>
    void Reverse(Vector3 v, float brakeReverse)
    {
        RearWheel.SetMotorTorque(RearWheel.RPM == 0f ? ReverseNudgeTorque : 0f, false);
        float forward = Mathf.MoveTowards(v.Z, -Bike.TargetReverseSpeed * brakeReverse, ReverseAcceleration * Time.FixedDeltaTime);
        RB.Velocity = Transform.TransformDirection(new Vector3(v.X, v.Y, forward));
    }

    /// <summary>
    /// Sets the roll rate outright from the lean error; the air pitch and yaw add up step after step. On the ground
    /// the bike leans about its tyres' contact line, as a ridden bike does, not about its centre of mass: the body
    /// moves sideways with the change of roll rate so the contacts do not slide.
    /// </summary>
    void Balance(float error)
    {
        float limit = Bike.RollAngualrLimit.Evaluate(MathF.Abs(error));
        var w = Transform.InverseTransformDirection(RB.AngularVelocity);
        float roll = Mathf.Clamp(error, -limit, limit);
        var local = new Vector3(w.X + AdditionalPitchAngular, w.Y, roll);
        var world = Transform.TransformDirection(local);
        world.Y += AdditionalYawAngular;
        RB.AngularVelocity = world;
        if (VehicleIsGrounded)
        {
            var up = Transform.Up;
            float height = RB.CenterOfMass.Y;
            RB.Velocity += Vector3.Cross(Transform.Forward * (roll - w.Z), up * height);
        }
    }

    protected override void LateUpdate()
    {
        if (!VehicleIsVisible) return;
        if (Handlebar is not null)
            Handlebar.LocalRotation = HandlebarAwakeRotation * EulerAngles.FromYaw(CurrentSteerAngle);
        if (FrontFork is not null && !FrontWheel.IsDead && FrontPhysicsWheel is not null)
        {
            FrontPhysicsWheel.GetWorldPose(out var position, out _);
            var travel = FrontWheel.Transform.InverseTransformPoint(position);
            FrontFork.LocalPosition = Vector3.Lerp(FrontFork.LocalPosition, FrontForkAwakePosition + travel, PoseFollow);
        }
        if (RearFork is not null && RearForkParent is not null && !RearWheel.IsDead && RearPhysicsWheel is not null)
        {
            RearPhysicsWheel.GetWorldPose(out var position, out _);
            var q = RearForkParent.InverseTransformPoint(position);
            RearFork.LocalRotation = Quaternion.Slerp(RearFork.LocalRotation, RearForkAim(RearForkAwakeLockRotation, q), PoseFollow);
        }
    }

    /// <summary>The car reset, and the bike rideable again.</summary>
    public override void ResetVehicle()
    {
        base.ResetVehicle();
        InCrash = false;
        BlockControl = false;
        PrevVelocity = Vector3.Zero;
        LateralAcceleration = 0f;
        PrevWorldVelocity = Vector3.Zero;
    }
}
