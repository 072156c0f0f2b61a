namespace Vexa;

public partial class CarController
{
    [Serializable]
    public class EngineConfig
    {
        /// <summary>Total motor torque at a curve value of 1 and an overall ratio of 1, shared by the driven wheels.</summary>
        [Foldout("Power")] public float MaxMotorTorque = 150f;
        /// <summary>Torque factor over engine speed in thousands of RPM.</summary>
        public Curve MotorTorqueFromRpmCurve = new();
        /// <summary>Upper bound of the target engine speed.</summary>
        public float MaxRPM = 7000f;
        /// <summary>Idle; lower bound of the target engine speed.</summary>
        public float MinRPM = 700f;
        /// <summary>1/s: how fast the engine speed follows its target while accelerating.</summary>
        public float RPMEngineToRPMWheelsFast = 15f;
        public float RPMEngineToRPMWheelsSlow = 4f;

        [Foldout("Cut off")] public float CutOffRPM = 6800f;
        /// <summary>Engine speed the cut-off pulls down to.</summary>
        public float TargetCutOffRPM = 6400f;
        public float CutOffTime = 0.1f;

        [Foldout("Turbo")] public bool EnableTurbo;
        [ShowInInspectorIf(nameof(EnableTurbo))] public float TurboIncreaseSpeed = 3f;
        [ShowInInspectorIf(nameof(EnableTurbo))] public float TurboDecreaseSpeed = 10f;
        /// <summary>Extra torque share at full turbo.</summary>
        [ShowInInspectorIf(nameof(EnableTurbo))] public float TurboAdditionalTorque = 0.2f;

        [Foldout("Boost")] public bool EnableBoost;
        /// <summary>Seconds of boost available after creation.</summary>
        [ShowInInspectorIf(nameof(EnableBoost))] public float BoostAmount = 2f;
        /// <summary>Extra torque share while boosting.</summary>
        [ShowInInspectorIf(nameof(EnableBoost))] public float BoostAdditionalPower = 1f;

        /// <summary>0..1: chance of a backfire at each cut-off and each up-shift.</summary>
        [Foldout("Back fire")] public float ProbabilityBackfire = 0.2f;

        /// <summary>Up-shift threshold of the automatic gearbox.</summary>
        [Foldout("Automatic change gear")] public float RPMToNextGear = 6500f;
        /// <summary>Down-shift margin of the automatic gearbox.</summary>
        public float RPMToPrevGearDiff = 500f;
        /// <summary>
        /// Up-shift point at light throttle (0 = always <see cref="RPMToNextGear"/>): between a fifth and nine tenths
        /// of throttle the point rises to <see cref="RPMToNextGear"/>, so a gentle driver cruises at low revs while full
        /// throttle keeps the written shift points.
        /// </summary>
        public float PartThrottleRPMToNextGear;

        /// <summary>
        /// Engine speed the launch clutch lets the engine reach at full throttle while the wheels are too slow to
        /// carry it (0 = no slip: the engine follows the wheels from rest).
        /// </summary>
        [Foldout("Clutch")] public float LaunchRPM;
    }

    /// <summary>Throttle share from which the up-shift point starts to rise, and from which it is the written one.</summary>
    const float PartThrottleFrom = 0.2f, FullThrottleFrom = 0.9f;

    /// <summary>The clutch slips this step: the engine runs above the wheels' speed.</summary>
    public bool ClutchSlipping { get; private set; }

    public float MaxRPM => Engine.MaxRPM;
    public float MinRPM => Engine.MinRPM;
    /// <summary>0..1; 1 without an engine part.</summary>
    public float EngineHealth => Alive(EngineDamageableObject) ? EngineDamageableObject!.HealthPercent : 1f;

    /// <summary>Engine torque factor: the torque curve at the engine speed, raised by turbo and boost.</summary>
    public float CurrentMotorTorque =>
        Engine.MotorTorqueFromRpmCurve.Evaluate(EngineRPM * 0.001f)
        * (1f + CurrentTurbo * Engine.TurboAdditionalTorque)
        * (InBoost ? 1f + Engine.BoostAdditionalPower : 1f);

    void SetupEngine()
    {
        // Without driven wheels nothing takes torque; a zero peak keeps the value a number.
        MaxMotorTorque = DriveWheels.Length > 0 ? Engine.MaxMotorTorque / DriveWheels.Length : 0f;
        BoostAmount = Engine.BoostAmount;
    }

    void UpdateEngine()
    {
        float dt = Time.FixedDeltaTime;
        var driver = BlockControl ? null : Driver;
        ReadPedals(driver);
        CurrentAcceleration *= EngineHealth;

        if (InCutOff)
        {
            if (CutOffTimer > 0f)
            {
                CutOffTimer = CountDown(CutOffTimer, dt);
                EngineRPM += (Engine.TargetCutOffRPM - EngineRPM) * (Engine.RPMEngineToRPMWheelsFast * dt).Clamp();
            }
            else
            {
                EngineRPM = Engine.TargetCutOffRPM;
                InCutOff = false;
            }
        }

        float wheelsRpm = DriveWheelsMeanRpm();
        EngineLoad = 0f;
        ClutchSlipping = false;
        if (!InCutOff)
        {
            TargetRPM = wheelsRpm * CurrentGear > 0f || InHandBrake
                ? MathF.Abs(wheelsRpm) * MathF.Abs(RatioOfGear(CurrentGear))
                : (EngineRPM + 1000f) * CurrentAcceleration;
            if (Engine.LaunchRPM > 0f && CurrentGear != 0 && !InHandBrake) TargetRPM = LaunchTarget(wheelsRpm);
            TargetRPM = TargetRPM.Clamp(MinRPM, MaxRPM);
            float rate = MathF.Abs(CurrentAcceleration) > 0.1f && TargetRPM > EngineRPM
                ? Engine.RPMEngineToRPMWheelsFast
                : Engine.RPMEngineToRPMWheelsSlow;
            EngineLoad = (TargetRPM - EngineRPM).Clamp(-300f, 300f) / 300f * CurrentAcceleration;
            EngineRPM += (TargetRPM - EngineRPM) * (rate * dt).Clamp();
        }

        if (EngineRPM >= Engine.CutOffRPM)
        {
            PlayBackfireWithProbability();
            InCutOff = true;
            CutOffTimer = Engine.CutOffTime;
        }

        if (Engine.EnableTurbo) UpdateTurbo(dt);

        InBoost = Engine.EnableBoost && driver is { Boost: true } && BoostAmount > 0f;
        if (InBoost) BoostAmount = CountDown(BoostAmount, dt);
    }

    /// <summary>
    /// In gear, the clutch slips while the wheels would hold the engine below the throttle's launch speed: the
    /// engine then runs at that speed (idle at no throttle, <see cref="EngineConfig.LaunchRPM"/> at full).
    /// </summary>
    float LaunchTarget(float wheelsRpm)
    {
        float matched = wheelsRpm * CurrentGear > 0f ? MathF.Abs(wheelsRpm * RatioOfGear(CurrentGear)) : 0f;
        float launch = Engine.MinRPM + (Engine.LaunchRPM - Engine.MinRPM) * CurrentAcceleration.Clamp();
        ClutchSlipping = matched < launch;
        return MathF.Max(matched, launch);
    }

    /// <summary>The automatic gearbox's up-shift point at the throttle now in use.</summary>
    public float UpShiftRPM
    {
        get
        {
            if (Engine.PartThrottleRPMToNextGear <= 0f) return Engine.RPMToNextGear;
            float t = ((CurrentAcceleration - PartThrottleFrom) / (FullThrottleFrom - PartThrottleFrom)).Clamp();
            return Engine.PartThrottleRPMToNextGear + (Engine.RPMToNextGear - Engine.PartThrottleRPMToNextGear) * t;
        }
    }

    void ReadPedals(ICarControl? driver)
    {
        if (driver is null)
        {
            CurrentAcceleration = 0f;
            CurrentBrake = 0f;
        }
        else if (Gearbox.AutomaticGearBox && CurrentGear < 0)
        {
            // In reverse the pedals swap: brake/reverse drives backwards, the accelerator brakes.
            CurrentAcceleration = driver.BrakeReverse;
            CurrentBrake = driver.Acceleration;
        }
        else
        {
            CurrentAcceleration = driver.Acceleration;
            CurrentBrake = driver.BrakeReverse;
        }
    }

    /// <summary>Mean signed spin of the driven wheels still working; idle speed when none is.</summary>
    float DriveWheelsMeanRpm()
    {
        float sum = 0f;
        int count = 0;
        foreach (var wheel in DriveWheels)
        {
            if (!wheel.Enabled) continue;
            sum += wheel.RPM;
            count++;
        }
        return count > 0 ? sum / count : Engine.MinRPM;
    }

    void UpdateTurbo(float dt)
    {
        float t = (EngineRPM / Engine.CutOffRPM).Clamp();
        float target = ChangeGearTimer > 0f || CurrentAcceleration < 0.2f ? 0f : t;
        float speed = target > CurrentTurbo ? t * Engine.TurboIncreaseSpeed : Engine.TurboDecreaseSpeed;
        CurrentTurbo += (target - CurrentTurbo) * (speed * dt).Clamp();
    }

    void PlayBackfireWithProbability() => PlayBackfireWithProbability(Engine.ProbabilityBackfire);

    void PlayBackfireWithProbability(float probability)
    {
        if (Rng.Value <= probability) BackFireAction.SafeInvoke();
    }
}
