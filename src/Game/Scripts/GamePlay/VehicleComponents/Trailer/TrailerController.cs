using Platform.Physics;

namespace Vexa;

/// <summary>
/// A towed vehicle without engine. A car hitches it with a joint that pulls it in to the hitch; while hitched its
/// support leg is up, the car's lamp commands repeat on its lamps and its wheels brake with the car.
/// A joint broken under load makes the car let go of it.
/// </summary>
public class TrailerController : VehicleController
{
    /// <summary>Joint limit below which the hitch counts as pulled in, metres.</summary>
    const float PulledInDistance = 0.01f;
    /// <summary>A torque too small to push, that keeps the wheels from holding the trailer like a parking brake.</summary>
    const float RollingTorque = 1e-7f;
    const float LimitSpringStiffness = 10000000f;
    /// <summary>Metres per second.</summary>
    const float SupportSpeed = 1f;

    /// <summary>The hitch point, a direct child of the trailer root.</summary>
    public Transform? TrailerConnectorPosition;
    /// <summary>The leg that lowers when parked.</summary>
    public GameObject? TrailerSupportObject;
    /// <summary>Leg position relative to its parent while hitched.</summary>
    public Vector3 ConnectedSupportPosition;
    public Vector3 DisconnectedSupportPosition;
    /// <summary>Rate at which the hitch distance is pulled in, 1/s.</summary>
    public float ConnectSpeed = 2f;
    public ConfigurableJointConfig JointConfig = new();
    public CarLighting? CarLighting;

    /// <summary>The towing car, or null while parked.</summary>
    public CarController? ConnectedToCar { get; private set; }
    /// <summary>The joint while hitched; outlives a release until the next fixed step.</summary>
    public ConfigurableJoint? HitchJoint { get; private set; }
    /// <summary>Where the support leg is moving to.</summary>
    public Vector3 SupportTargetPos { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (TrailerSupportObject is null) Log.Error("[{0}] trailer without TrailerSupportObject", Name);
        SupportTargetPos = DisconnectedSupportPosition;
        CarLighting ??= GetComponent<CarLighting>();
    }

    /// <summary>Attaches to <paramref name="car"/>, or detaches with null; the car's <see cref="CarController.TryConnectDisconnectTrailer"/> calls it.</summary>
    public virtual void ConnectVehicle(CarController? car)
    {
        var previous = ConnectedToCar;
        ConnectedToCar = car;
        if (previous is not null)
        {
            if (Alive(previous) && previous.GetComponent<CarLighting>() is { } previousLighting) previousLighting.AdditionalLighting = null;
            if (Alive(CarLighting)) CarLighting!.SwithOffAllLights();
        }
        if (car is not null)
        {
            CreateJoint();
            if (car.GetComponent<CarLighting>() is { } carLighting) carLighting.AdditionalLighting = CarLighting;
        }
        SupportTargetPos = car is not null ? ConnectedSupportPosition : DisconnectedSupportPosition;
    }

    /// <summary>Joins the trailer to <see cref="ConnectedToCar"/> with the rest pose aligned to the car, at the present hitch distance.</summary>
    public void CreateJoint()
    {
        var car = ConnectedToCar;
        if (car is null) return;
        var rotation = Transform.Rotation;
        Transform.Rotation = car.Transform.Rotation;

        var joint = GameObject.AddComponent<ConfigurableJoint>();
        HitchJoint = joint;
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedBody = car.RB;
        joint.ConnectedAnchor = car.TrailerConnectorPosition?.LocalPosition ?? Vector3.Zero;
        joint.Anchor = TrailerConnectorPosition?.LocalPosition ?? Vector3.Zero;
        var config = JointConfig;
        joint.Axis = config.Axis;
        joint.XMotion = config.XMotion;
        joint.YMotion = config.YMotion;
        joint.ZMotion = config.ZMotion;
        joint.AngularXMotion = config.AngularXMotion;
        joint.AngularYMotion = config.AngularYMotion;
        joint.AngularZMotion = config.AngularZMotion;
        joint.HighAngularXLimit = new SoftJointLimit(config.HighAngularXLimit);
        joint.LowAngularXLimit = new SoftJointLimit(config.LowAngularXLimit);
        joint.AngularYLimit = new SoftJointLimit(config.AngularYLimit);
        joint.AngularZLimit = new SoftJointLimit(config.AngularZLimit);

        Transform.Rotation = rotation;
        joint.LinearLimit = new SoftJointLimit(Vector3.Distance(WorldPoint(car.TrailerConnectorPosition, car.Transform), WorldPoint(TrailerConnectorPosition, Transform)));
        joint.LinearLimitSpring = new SoftJointLimitSpring(LimitSpringStiffness, 0f);
        joint.BreakForce = config.BrakeForce;
        joint.BreakTorque = config.BreakTorque;
        joint.EnableCollision = false;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        MoveSupport(Time.FixedDeltaTime);

        bool jointAlive = Alive(HitchJoint);
        // A joint the physics removed under load is gone for good.
        if (!jointAlive) HitchJoint = null;
        if (ConnectedToCar is not null && !Alive(ConnectedToCar))
        {
            // The towing car is gone: let go as if released.
            ConnectVehicle(null);
        }
        else if (!jointAlive && ConnectedToCar is not null)
        {
            ConnectedToCar.TryConnectDisconnectTrailer();
        }
        if (jointAlive && ConnectedToCar is null)
        {
            Destroy(HitchJoint!);
            HitchJoint = null;
            jointAlive = false;
        }

        float brake = 0f, motorTorque = 0f;
        if (jointAlive && HitchJoint!.LinearLimit.Limit > 0f)
        {
            PullIn(HitchJoint, Time.FixedDeltaTime);
            motorTorque = RollingTorque;
        }
        else if (ConnectedToCar is not null)
        {
            brake = ConnectedToCar.CurrentBrake;
            motorTorque = ConnectedToCar.CurrentGear == 0 ? 0f : RollingTorque;
        }

        foreach (var wheel in Wheels)
        {
            wheel.SetMotorTorque(motorTorque, true);
            wheel.SetBrakeTorque(brake);
        }
    }

    void MoveSupport(float dt)
    {
        if (TrailerSupportObject is null) return;
        var support = TrailerSupportObject.Transform;
        var position = support.LocalPosition;
        if (position == SupportTargetPos) return;
        // The last float step can stop a hair short: within 1e-5 m the leg is put on its target.
        support.LocalPosition = Vector3.DistanceSquared(position, SupportTargetPos) < 1e-10f
            ? SupportTargetPos
            : VectorMath.MoveTowards(position, SupportTargetPos, SupportSpeed * dt);
    }

    /// <summary>Shrinks the hitch distance towards 0 at <see cref="ConnectSpeed"/>, snapping to 0 once close.</summary>
    void PullIn(ConfigurableJoint joint, float dt)
    {
        float current = joint.LinearLimit.Limit;
        float next = current < PulledInDistance ? 0f : current + (0f - current) * Mathf.Clamp01(dt * ConnectSpeed);
        joint.LinearLimit = new SoftJointLimit(next);
    }

    static Vector3 WorldPoint(Transform? connector, Transform root) => connector?.Position ?? root.Position;
}
