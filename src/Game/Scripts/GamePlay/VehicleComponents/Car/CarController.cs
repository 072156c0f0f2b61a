using Platform.Physics;

namespace Vexa;

/// <summary>
/// Every motor vehicle: reads its driver each fixed step and runs, in this order, the engine, the gearbox, the
/// brakes and the steering, then turns the visible steering wheel (a car placed without physics runs no drivetrain:
/// its engine only follows its rolling wheels). Also hitches trailers in reach.
/// </summary>
public partial class CarController : VehicleController
{
    /// <summary>Layers of the trailer connector trigger volumes.</summary>
    public int TrailerConnectorMask;
    /// <summary>The hitch point a trailer attaches to.</summary>
    public Transform? TrailerConnectorPosition;
    /// <summary>Turn of the visible steering wheel at full steer, degrees.</summary>
    public float SteerWheelMaxAngle;
    public Transform? SteerWheel;
    float SteerWheelStartXAngle;
    /// <summary>Raised after a trailer is connected or disconnected.</summary>
    public event Action? OnConnectTrailer;
    /// <summary>A trailer connector is within reach.</summary>
    public bool CanConnectTrailer { get; private set; }
    public TrailerController? ConnectedTrailer { get; private set; }
    public TrailerController? NearestTrailer { get; private set; }
    /// <summary>The driver: the player's input or a computer driver.</summary>
    public ICarControl? CarControl { get; set; }
    /// <summary>While true every driver input reads as released.</summary>
    public bool BlockControl { get; protected set; }

    public EngineConfig Engine = new();
    /// <summary>The engine as a damageable part; its health scales the throttle.</summary>
    public DamageableObject? EngineDamageableObject;
    public float EngineRPM { get; private set; }
    public float TargetRPM { get; private set; }
    /// <summary>-1..1, read by sound and exhaust.</summary>
    public float EngineLoad { get; private set; }
    public event Action? BackFireAction;
    /// <summary>Peak motor torque per driven wheel.</summary>
    internal float MaxMotorTorque;
    internal float CutOffTimer;
    internal bool InCutOff;
    /// <summary>Throttle in use this step, after engine damage.</summary>
    public float CurrentAcceleration { get; private set; }
    /// <summary>Turbo pressure, 0..1.</summary>
    public float CurrentTurbo { get; private set; }
    public float CurrentBrake { get; private set; }
    /// <summary>Boost seconds left; never refilled.</summary>
    public float BoostAmount { get; private set; }
    public bool InBoost { get; private set; }

    public SteerConfig Steer = new();
    protected internal float PrevSteerAngle;
    /// <summary>Steer angle now applied, degrees, positive to the right.</summary>
    protected internal float CurrentSteerAngle;
    /// <summary>Largest |SteerPercent| among the steering wheels.</summary>
    protected internal float WheelMaxSteerAngle;
    protected internal Wheel[] SteeringWheels = [];

    public GearboxConfig Gearbox = new();
    public event Action<int>? OnChangeGearAction;
    int _CurrentGear;
    /// <summary>Seconds left in the running gear change.</summary>
    public float ChangeGearTimer { get; private set; }
    /// <summary>Overall ratio by gear index: [0] reverse, [1] neutral, [2..] forward gears.</summary>
    internal float[] AllGearsRatio = [];
    internal Wheel[] DriveWheels = [];

    public float HorizontalControl => BlockControl || Driver is not { } driver ? 0f : driver.Horizontal;

    public bool InHandBrake => !BlockControl && Driver is { HandBrake: true };

    /// <summary>Seconds of a timer that count as run out, so durations are whole steps despite float rounding.</summary>
    const float TimerTolerance = 1e-5f;

    /// <summary>The timer after <paramref name="dt"/> more seconds; 0 once run out.</summary>
    static float CountDown(float timer, float dt) => timer - dt > TimerTolerance ? timer - dt : 0f;

    /// <summary>The installed driver unless it has been destroyed.</summary>
    protected ICarControl? Driver => CarControl is EngineObject obj && !Alive(obj) ? null : CarControl;

    protected override void Awake()
    {
        base.Awake();
        CarControl ??= GetComponent<ICarControl>();
        SetupGearbox();
        SetupEngine();
        SetupSteering();
        if (SteerWheel is not null) SteerWheelStartXAngle = SteerWheel.LocalEulerAngles.X;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (RB.IsKinematic) CruiseWithoutPhysics();
        else
        {
            UpdateEngine();
            UpdateTransmission();
        }
        UpdateBrakes();
        UpdateSteer();
        UpdateSteerWheel();
    }

    /// <summary>Puts the car upright (handlers still see the old engine state), then idles the engine in neutral.</summary>
    /// <summary>
    /// Takes up driving again from a recorded moment (a rewind): its gear and engine speed, and every wheel rolling
    /// at the speed the body has there.
    /// </summary>
    public void ResumeFrom(int gear, float engineRpm)
    {
        CurrentGear = gear;
        if (float.IsFinite(engineRpm)) EngineRPM = Math.Clamp(engineRpm, Engine.MinRPM, Engine.MaxRPM);
        foreach (var wheel in GetComponentsInChildren<WheelCollider>()) wheel.RollWithBody();
    }

    public override void ResetVehicle()
    {
        base.ResetVehicle();
        EngineRPM = Engine.MinRPM;
        CurrentGear = 0;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TrailerConnectorMask.LayerInMask(other.GameObject.Layer) || other.AttachedRigidbody is not { } body) return;
        CanConnectTrailer = true;
        NearestTrailer = body.GetComponent<TrailerController>();
    }

    protected override void OnTriggerExit(Collider other)
    {
        // While a trailer is hitched, leaving its connector volume changes nothing.
        if (Alive(ConnectedTrailer) || !TrailerConnectorMask.LayerInMask(other.GameObject.Layer)) return;
        NearestTrailer = null;
        CanConnectTrailer = false;
    }

    /// <summary>Hitches the trailer in reach, or releases the hitched one (which stays the nearest).</summary>
    public virtual void TryConnectDisconnectTrailer()
    {
        if (Alive(ConnectedTrailer))
        {
            ConnectedTrailer!.ConnectVehicle(null);
            ConnectedTrailer = null;
        }
        else if (Alive(NearestTrailer))
        {
            ConnectedTrailer = NearestTrailer;
            ConnectedTrailer!.ConnectVehicle(this);
        }
        else return;
        OnConnectTrailer.SafeInvoke();
    }
}
