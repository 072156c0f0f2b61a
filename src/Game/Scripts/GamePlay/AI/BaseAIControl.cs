using Platform.Physics;
using Platform.Replay;
using Vexa.GameBalance;

namespace Vexa;

/// <summary>
/// Base of the computer drivers: the six driver values the car reads, the link to the car, the general settings,
/// boost from marked trigger volumes, and the driving rules the race, drift and pursuit drivers share. A rewind puts
/// its controls, its stuck recovery and what the drivers built on it remember (<see cref="DriverMemory"/>) back.
/// </summary>
public class BaseAIControl : Behaviour, ICarControl, IRewindable
{
    public BaseAIConfigAsset? AIConfigAsset;
    protected BaseAIConfig BaseAIConfig = null!;

    public virtual float Acceleration { get; protected set; }
    public virtual float BrakeReverse { get; protected set; }
    public virtual float Horizontal { get; protected set; }
    public virtual float Pitch { get; protected set; }
    public virtual bool HandBrake { get; protected set; }
    public virtual bool Boost { get; protected set; }

    public CarController Car { get; protected set; } = null!;
    protected AITrigger? ActiveTrigger;

    // Stuck recovery: reversing now, seconds counted stuck or reversed, and when the last reverse ended.
    protected bool Reverse;
    protected float ReverseTimer;
    // Never sampled: it stays 0, so "stuck" means below 1 m/s.
    protected float PrevSpeed = 0f;
    protected float LastReverceTime;

    readonly StepRing<DriverMemory> memory = new(ReplayRecorder.Steps);

    protected float MaxSpeed => BaseAIConfig.MaxSpeed;
    protected float MinSpeed => BaseAIConfig.MinSpeed;
    protected float ReverceWaitTime => BaseAIConfig.ReverceWaitTime;
    protected float ReverceTime => BaseAIConfig.ReverceTime;
    protected float BetweenReverceTimeForReset => BaseAIConfig.BetweenReverceTimeForReset;
    protected float OffsetToTargetPoint => BaseAIConfig.OffsetToTargetPoint;
    protected float SpeedFactorToTargetPoint => BaseAIConfig.SpeedFactorToTargetPoint;
    protected float OffsetTurnPrediction => BaseAIConfig.OffsetTurnPrediction;
    protected float SpeedFactorToTurnPrediction => BaseAIConfig.SpeedFactorToTurnPrediction;
    protected float LookAngleSppedFactor => BaseAIConfig.LookAngleSppedFactor;
    protected float SetSteerAngleMultiplayer => BaseAIConfig.SetSteerAngleMultiplayer;

    /// <summary>Total pedal; writing a negative value brakes (or reverses) by its size.</summary>
    protected float Vertical
    {
        get => Acceleration + BrakeReverse;
        set
        {
            Acceleration = MathF.Max(value, 0f);
            BrakeReverse = MathF.Max(-value, 0f);
        }
    }

    protected override void Awake() => Rewindables.Add(this);

    protected override void OnDestroy() => Rewindables.Remove(this);

    public void Record(int step)
    {
        ref var m = ref memory.Add(step);
        m = new DriverMemory
        {
            Acceleration = Acceleration, BrakeReverse = BrakeReverse, Horizontal = Horizontal, Pitch = Pitch,
            HandBrake = HandBrake, Boost = Boost, Reverse = Reverse, ReverseTimer = ReverseTimer, LastReverceTime = LastReverceTime,
        };
        Remember(ref m);
    }

    public void RewindTo(int step)
    {
        if (memory.Contains(step))
        {
            ref readonly var m = ref memory[step];
            (Acceleration, BrakeReverse, Horizontal, Pitch, HandBrake, Boost) = (m.Acceleration, m.BrakeReverse, m.Horizontal, m.Pitch, m.HandBrake, m.Boost);
            (Reverse, ReverseTimer, LastReverceTime) = (m.Reverse, m.ReverseTimer, m.LastReverceTime);
            Recall(in m);
        }
        memory.TruncateAfter(step);
    }

    public void Forget() => memory.Clear();

    /// <summary>Adds what a driver built on this one keeps between steps.</summary>
    protected virtual void Remember(ref DriverMemory memory) { }

    /// <summary>Puts back what <see cref="Remember"/> kept.</summary>
    protected virtual void Recall(in DriverMemory memory) { }

    /// <summary>Becomes the car's driver and takes the settings of its asset (defaults, logged, without one).</summary>
    protected override void Start()
    {
        if (!TakeCar()) return;
        if (AIConfigAsset is not null) BaseAIConfig = AIConfigAsset.AIConfig;
        else
        {
            Log.Error("AIConfig not found");
            BaseAIConfig = new BaseAIConfig();
        }
    }

    /// <summary>Installs this driver on the car of its own object; without one it disables itself.</summary>
    protected bool TakeCar()
    {
        if (GetComponent<CarController>() is not { } car)
        {
            Log.Error("[{0}] {1} without CarController", Name, GetType().Name);
            Enabled = false;
            return false;
        }
        Car = car;
        Car.CarControl = this;
        return true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var trigger = other.GetComponent<AITrigger>();
        if (trigger is not null && trigger != ActiveTrigger) SetActiveTrigger(trigger);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (ActiveTrigger is not null && other.GameObject == ActiveTrigger.GameObject) SetActiveTrigger(null);
    }

    /// <summary>A boost granted by the old volume ends; a marked new volume draws again.</summary>
    void SetActiveTrigger(AITrigger? trigger)
    {
        if (ActiveTrigger is not null && Boost && ActiveTrigger.BoostProbability > 0f) Boost = false;
        ActiveTrigger = trigger;
        if (trigger is not null && trigger.BoostProbability > 0f && Rng.Value < trigger.BoostProbability) Boost = true;
    }

    // Shared driving rules ---------------------------------------------------------------------

    /// <summary>Signed degrees about the car's up axis from its nose to the point, positive to the right.</summary>
    protected float LookAngle(Vector3 point)
    {
        var local = Transform.InverseTransformPoint(point);
        return MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
    }

    /// <summary>Steers by the look angle to the point, in proportion to the car's full lock.</summary>
    protected void SteerTowards(float lookAngle)
    {
        float maxSteerAngle = Car.Steer.MaxSteerAngle;
        float share = maxSteerAngle != 0f ? lookAngle / maxSteerAngle : 0f;
        Horizontal = Mathf.Clamp(share * SetSteerAngleMultiplayer, -1f, 1f);
    }

    /// <summary>1 straight ahead, 0 at <see cref="LookAngleSppedFactor"/> degrees, back to 1 at twice that and beyond.</summary>
    protected float LookAngleSpeedFactor(float lookAngle)
        => MathF.Min(MathF.Abs(1f - MathF.Abs(lookAngle) / LookAngleSppedFactor), 1f);

    /// <summary>Between the lower bound and <paramref name="upper"/> by the factor, then kept within the general bounds.</summary>
    protected float DesiredSpeed(float factor, float upper)
    {
        float s = MinSpeed + (upper - MinSpeed) * factor;
        return s < MinSpeed ? MinSpeed : MathF.Min(s, MaxSpeed);
    }

    /// <summary>Throttle or brake toward the speed, in proportion to how far off it the car is.</summary>
    protected void KeepSpeed(float desiredSpeed) => KeepSpeed(desiredSpeed, 1f);

    /// <summary>The same with the pedal <paramref name="gain"/> times firmer: a racer floors it out of a corner.</summary>
    protected void KeepSpeed(float desiredSpeed, float gain) => Vertical = Mathf.Clamp(SpeedCorrection(desiredSpeed) * gain, -1f, 1f);

    /// <summary>How far off the speed the car is, as a share of its speed: positive when too slow, infinite from rest.</summary>
    protected float SpeedCorrection(float desiredSpeed)
    {
        float c = desiredSpeed / Car.CurrentSpeed - 1f;
        // Undefined (asked to stand still at a standstill, or a broken speed): neither pedal.
        return float.IsNaN(c) ? 0f : c;
    }

    /// <summary>Stands the car on its hand brake with every other control at rest.</summary>
    protected void HoldOnHandBrake()
    {
        HandBrake = true;
        Horizontal = Acceleration = BrakeReverse = 0f;
    }

    /// <summary>Pedals set when a stuck car starts reversing: the pedal amount goes to the brake.</summary>
    protected virtual void SetReversePedals() => Vertical = -Vertical;

    /// <summary>
    /// Counts how long the car has been stuck; then reverses it with the steering mirrored, or, stuck again soon
    /// after a reverse ended, resets it.
    /// </summary>
    protected void UpdateStuckRecovery()
    {
        float speed = Car.CurrentSpeed;
        bool stuck = speed < 10f && MathF.Abs(speed - PrevSpeed) < 1f && Acceleration + BrakeReverse > 0.1f;
        if (!stuck)
        {
            ReverseTimer = 0f;
            return;
        }
        if (ReverseTimer < ReverceWaitTime)
        {
            ReverseTimer += Time.FixedDeltaTime;
            return;
        }
        if (Time.GameTime - LastReverceTime > BetweenReverceTimeForReset)
        {
            ReverseTimer = 0f;
            SetReversePedals();
            Horizontal = -Horizontal;
            Reverse = true;
            return;
        }
        Horizontal = Acceleration = BrakeReverse = 0f;
        Car.ResetVehicle();
        ReverseTimer = 0f;
    }

    /// <summary>Keeps the reversing pedals for the reverse time, then drives forward again.</summary>
    protected void UpdateReversing()
    {
        if (ReverseTimer < ReverceTime)
        {
            ReverseTimer += Time.FixedDeltaTime;
            return;
        }
        LastReverceTime = Time.GameTime;
        ReverseTimer = 0f;
        Reverse = false;
    }
}
