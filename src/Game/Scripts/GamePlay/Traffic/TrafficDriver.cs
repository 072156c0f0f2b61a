using Platform.Physics;
using Platform.Traffic;

namespace Vexa;

/// <summary>
/// The road traffic's car component: turns what the traffic asks for into the car's pedals and steering while the
/// car is near and fully simulated, holds it as a kinematic body placed on its lane while it is far, and blinks the
/// car's own turn-signal lamps. Once hit, or knocked out of its lanes, it stops driving for good, puts the hazards on
/// and leaves the car to the physics.
/// </summary>
public class TrafficDriver : Behaviour, ICarControl, ITrafficCar, ITrafficVehicle
{
    /// <summary>Throttle per m/s short of the wanted speed, and brake per m/s over it.</summary>
    const float ThrottleGain = 0.35f, BrakeGain = 0.25f;
    /// <summary>Below this speed the foot brake would select reverse: the hand brake holds the car.</summary>
    const float HoldSpeed = 1.2f;
    /// <summary>The pursuit's steer angle is taken a little further, against the tyres' slip.</summary>
    const float SteerGain = 1.4f;

    public float Acceleration { get; private set; }
    public float BrakeReverse { get; private set; }
    public float Horizontal { get; private set; }
    public float Pitch => 0f;
    public bool HandBrake { get; private set; }
    public bool Boost => false;

    public CarController Car { get; private set; } = null!;
    /// <summary>The car no longer drives itself.</summary>
    public bool Crashed { get; private set; }
    /// <summary>Its driving logic is off (a hit switches it off).</summary>
    public bool LogicDisabled { get; private set; }
    public bool Simulated => !Car.RB.IsKinematic;
    public TurnSignal Indicator { get; private set; }
    /// <summary>
    /// Collisions begun with another traffic car while both were still driving: the traffic's own mistakes, not a
    /// car shoved into another by someone else.
    /// </summary>
    public int TrafficContacts { get; private set; }
    /// <summary>Game time of the hit that stopped it.</summary>
    public float CrashedAt { get; private set; } = float.PositiveInfinity;

    CarLighting? lighting;
    bool blinkLit;
    TurnSignal shown;
    Vector3 footprint;
    float rideHeight;
    float kinematicSpeed;
    /// <summary>The root's pose <see cref="Place"/> last gave.</summary>
    Vector3 placedRoot;
    Quaternion placedRotation = Quaternion.Identity;
    float wheelbase = 2.6f, rearAxle = -1.3f;
    WheelCollider[] physicsWheels = [];
    /// <summary>Each wheel's compression when the car rests level at <see cref="rideHeight"/> on a flat road.</summary>
    float[] seatedCompressions = [];

    public Vector3 Position => Transform.TransformPoint(footprint) - Transform.Up * rideHeight;
    public Vector3 Velocity => Simulated ? Car.RB.Velocity : Forward * kinematicSpeed;
    public Vector3 Forward => VectorMath.FlatDirection(Transform.Forward);
    public float HalfLength { get; private set; } = 2.2f;
    public float HalfWidth { get; private set; } = 0.9f;

    protected override void Awake()
    {
        if (GetComponent<CarController>() is not { } car)
        {
            Log.Error("[{0}] TrafficDriver without CarController", Name);
            Enabled = false;
            return;
        }
        Car = car;
        Car.CarControl = this;
        lighting = GetComponent<CarLighting>();
        var bounds = car.Bounds;
        footprint = new Vector3(bounds.Center.X, 0f, bounds.Center.Z);
        HalfLength = MathF.Max(0.5f, bounds.Extents.Z);
        HalfWidth = MathF.Max(0.3f, bounds.Extents.X);
        rideHeight = RideHeight(car);
        var wheels = new List<WheelCollider>();
        foreach (var wheel in car.Wheels)
            if (wheel.GetComponent<WheelCollider>() is { } physics) wheels.Add(physics);
        physicsWheels = [.. wheels];
        seatedCompressions = SeatedCompressions(physicsWheels, car.Transform, rideHeight);
        MeasureAxles(car);
    }

    /// <summary>
    /// Height of the root above the ground when the car rests on its wheels: each spring carries its share of the
    /// weight on top of its preload.
    /// </summary>
    static float RideHeight(CarController car)
    {
        float sum = 0f;
        int count = 0;
        var root = car.Transform;
        foreach (var wheel in car.Wheels)
            if (wheel.GetComponent<WheelCollider>() is not null) count++;
        if (count == 0) return 0f;
        float weight = car.RB.Mass * 9.81f / count;
        foreach (var wheel in car.Wheels)
        {
            if (wheel.GetComponent<WheelCollider>() is not { } physics) continue;
            var spring = physics.SuspensionSpring;
            float travel = physics.SuspensionDistance;
            float compression = spring.Spring > 0f ? Math.Clamp(spring.TargetPosition * travel + weight / spring.Spring, 0f, travel) : travel;
            var top = root.InverseTransformPoint(physics.Transform.TransformPoint(physics.Center));
            sum += travel + physics.Radius - compression - top.Y;
        }
        return sum / count;
    }

    /// <summary>How far each spring is compressed with its tyre on the road under a car held level at <paramref name="rideHeight"/>.</summary>
    static float[] SeatedCompressions(WheelCollider[] wheels, Transform root, float rideHeight)
    {
        var compressions = new float[wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            var physics = wheels[i];
            var top = root.InverseTransformPoint(physics.Transform.TransformPoint(physics.Center));
            compressions[i] = physics.SuspensionDistance + physics.Radius - top.Y - rideHeight;
        }
        return compressions;
    }

    void MeasureAxles(CarController car)
    {
        float front = float.MinValue, rear = float.MaxValue;
        foreach (var wheel in car.Wheels)
        {
            float z = car.Transform.InverseTransformPoint(wheel.Transform.Position).Z;
            front = MathF.Max(front, z);
            rear = MathF.Min(rear, z);
        }
        if (front - rear < 0.5f) return;
        wheelbase = front - rear;
        rearAxle = rear;
    }

    public void Simulate(bool simulated, Vector3 velocity)
    {
        var body = Car.RB;
        if (!simulated)
        {
            body.IsKinematic = true;
            return;
        }
        if (body.IsKinematic)
        {
            body.IsKinematic = false;
            // A kinematic body only gets to where it was placed at the end of the step: a car placed and handed
            // over in one step would start from its old pose, on another street or facing another way.
            body.Position = placedRoot;
            body.Rotation = placedRotation;
        }
        body.Velocity = velocity;
        body.AngularVelocity = Vector3.Zero;
        // Its wheels take up rolling at its speed, so the tyres do not scrub.
        foreach (var wheel in physicsWheels) wheel.RollWithBody();
    }

    public void Place(Vector3 position, Vector3 forward, float speed)
    {
        kinematicSpeed = speed;
        var rotation = Transform.LookRotation(forward, Vector3.UnitY);
        var root = position - Vector3.Transform(footprint, rotation) + Vector3.UnitY * rideHeight;
        placedRoot = root;
        placedRotation = rotation;
        var body = Car.RB;
        if (body.IsKinematic)
        {
            body.MovePosition(root);
            body.MoveRotation(rotation);
            // The solver leaves a kinematic car's wheels alone: they would hang at full travel.
            for (int i = 0; i < physicsWheels.Length; i++) physicsWheels[i].ShowRolling(seatedCompressions[i], speed);
        }
        else
        {
            Transform.Position = root;
            Transform.Rotation = rotation;
        }
        Release();
    }

    public void Drive(in TrafficCommand command)
    {
        if (Crashed || LogicDisabled) return;
        Indicator = command.Indicator;
        float speed = Vector3.Dot(Car.RB.Velocity, Transform.Forward);
        float error = command.TargetSpeed - speed;
        HandBrake = false;
        if (command.TargetSpeed < 0.3f && speed < HoldSpeed)
        {
            Acceleration = BrakeReverse = 0f;
            HandBrake = true;
        }
        else if (error >= 0f || command.Acceleration > 0f)
        {
            Acceleration = Math.Clamp(error * ThrottleGain + MathF.Max(command.Acceleration, 0f) * 0.2f, 0f, 1f);
            BrakeReverse = 0f;
            // Rolling forward in reverse (a car handed over from kinematic sits in neutral, where braking selects
            // reverse): coast a step, so the gearbox goes back to neutral and then into first.
            if (Car.CurrentGear < 0) Acceleration = 0f;
        }
        else
        {
            Acceleration = 0f;
            BrakeReverse = speed > HoldSpeed ? Math.Clamp(-error * BrakeGain - command.Acceleration * 0.08f, 0f, 1f) : 0f;
            // In reverse the pedals swap: rolling forward in reverse gear, the accelerator is the brake.
            if (Car.CurrentGear < 0) (Acceleration, BrakeReverse) = (BrakeReverse, 0f);
        }
        Horizontal = PursuitSteer(command.SteerPoint);
    }

    /// <summary>
    /// Pure pursuit: the steer angle that puts the rear axle on a circle through the aim point, as a share of full lock.
    /// </summary>
    float PursuitSteer(Vector3 aim)
    {
        var local = Transform.InverseTransformPoint(aim) - new Vector3(0f, 0f, rearAxle);
        float distanceSq = local.X * local.X + local.Z * local.Z;
        float lockAngle = Car.Steer.MaxSteerAngle;
        if (distanceSq < 0.01f || lockAngle <= 0f) return 0f;
        float angle = MathF.Atan(2f * wheelbase * local.X / distanceSq) * Mathf.Rad2Deg;
        return Math.Clamp(angle / lockAngle * SteerGain, -1f, 1f);
    }

    /// <summary>Lets go of every control (a kinematic car has nobody at the wheel).</summary>
    void Release()
    {
        Acceleration = BrakeReverse = Horizontal = 0f;
        HandBrake = false;
    }

    public void StopDriving()
    {
        if (Crashed) return;
        Crashed = true;
        CrashedAt = Time.GameTime;
        Indicator = TurnSignal.Off;
        ShowIndicator(TurnSignal.Off, false);
        Release();
        if (Car.RB.IsKinematic) Simulate(true, Forward * kinematicSpeed);
        lighting?.TurnsEnable(TurnsStates.Alarm);
    }

    public void DisableDrivingLogic()
    {
        LogicDisabled = true;
        Release();
    }

    public void EnableDrivingLogic() => LogicDisabled = false;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Rigidbody?.GetComponent<TrafficDriver>() is { } other && CrashedAt >= Time.GameTime && other.CrashedAt >= Time.GameTime)
            TrafficContacts++;
    }

    /// <summary>Indicators blink on the game clock, so all the city's blink together, without a routine per car.</summary>
    protected override void Update()
    {
        if (Crashed || lighting is null) return;
        bool lit = Indicator != TurnSignal.Off && Time.GameTime % (lighting.TurnsSwitchHalfRepeatTime * 2f) < lighting.TurnsSwitchHalfRepeatTime;
        if (lit == blinkLit && Indicator == shown) return;
        ShowIndicator(Indicator, lit);
    }

    void ShowIndicator(TurnSignal side, bool lit)
    {
        if (lighting is null) return;
        if (shown != side && shown != TurnSignal.Off) Switch(shown == TurnSignal.Left ? lighting.LeftTurnLights : lighting.RightTurnLights, false);
        if (side != TurnSignal.Off) Switch(side == TurnSignal.Left ? lighting.LeftTurnLights : lighting.RightTurnLights, lit);
        shown = side;
        blinkLit = lit;
    }

    static void Switch(List<LightObject> lamps, bool on)
    {
        for (int i = 0; i < lamps.Count; i++)
            if (Alive(lamps[i])) lamps[i].Switch(on, false);
    }
}
