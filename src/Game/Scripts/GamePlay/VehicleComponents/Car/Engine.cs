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
    }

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
        if (!InCutOff)
        {
            TargetRPM = wheelsRpm * CurrentGear > 0f || InHandBrake
                ? MathF.Abs(wheelsRpm) * MathF.Abs(RatioOfGear(CurrentGear))
                : (EngineRPM + 1000f) * CurrentAcceleration;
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
