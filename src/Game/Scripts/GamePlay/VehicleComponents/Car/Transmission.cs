namespace Vexa;

public partial class CarController
{
    [Serializable]
    public class GearboxConfig
    {
        /// <summary>Seconds the drive is cut during an up-shift.</summary>
        public float ChangeUpGearTime = 0.3f;
        public float ChangeDownGearTime = 0.2f;

        [Foldout("Automatic gearbox")] public bool AutomaticGearBox = true;
        /// <summary>A driven wheel slipping more than this blocks up-shifts.</summary>
        public float MaxForwardSlipToBlockChangeGear = 0.5f;

        /// <summary>Forward gears, first gear first.</summary>
        [Foldout("Ratio")] public float[] GearsRatio = [];
        /// <summary>Final drive, multiplies every gear.</summary>
        public float MainRatio;
        /// <summary>Ratio of reverse, a positive number.</summary>
        public float ReversGearRatio;
        /// <summary>Backward speed, m/s, above which reverse drives no more (0 = no limit).</summary>
        public float MaxReverseSpeed;
    }

    /// <summary>An allowance of engine speed over the wheel-matched speed before drive turns into braking.</summary>
    const float OverrevAllowanceRPM = 400f;
    /// <summary>
    /// Road speed, m/s, below which the automatic gearbox is in first whatever the wheels do: it knows the car's own
    /// speed, so a car pushing against a post with its wheels spinning, or held there by its launch clutch, is in first.
    /// </summary>
    const float FirstGearSpeed = 2f;

    /// <summary>-1 reverse, 0 neutral, 1..n forward gears; every change raises <see cref="OnChangeGearAction"/>.</summary>
    public int CurrentGear
    {
        get => _CurrentGear;
        set
        {
            if (_CurrentGear == value) return;
            _CurrentGear = value;
            OnChangeGearAction.SafeInvoke(value);
        }
    }

    public int CurrentGearIndex => CurrentGear + 1;
    public bool InChangeGear => ChangeGearTimer > 0f;

    /// <summary>Number of forward gears.</summary>
    int TopGear => AllGearsRatio.Length - 2;

    /// <summary>Up-shift, ignored during a change or in top gear; may backfire.</summary>
    public void NextGear()
    {
        if (ChangeGearTimer > 0f || CurrentGear >= TopGear) return;
        CurrentGear++;
        ChangeGearTimer = Gearbox.ChangeUpGearTime;
        PlayBackfireWithProbability();
    }

    /// <summary>Down-shift, ignored during a change or in reverse.</summary>
    public void PrevGear()
    {
        if (ChangeGearTimer > 0f || CurrentGear < 0) return;
        CurrentGear--;
        ChangeGearTimer = Gearbox.ChangeDownGearTime;
    }

    void SetupGearbox()
    {
        var gears = Gearbox.GearsRatio ?? [];
        AllGearsRatio = new float[gears.Length + 2];
        AllGearsRatio[0] = Gearbox.MainRatio * -Gearbox.ReversGearRatio;
        AllGearsRatio[1] = 0f;
        for (int i = 0; i < gears.Length; i++) AllGearsRatio[i + 2] = gears[i] * Gearbox.MainRatio;
        DriveWheels = Array.FindAll(Wheels, w => w.DriveWheel);
    }

    /// <summary>Overall ratio of a gear; 0 (no drive) for a gear the box does not have.</summary>
    float RatioOfGear(int gear)
    {
        int index = gear + 1;
        return (uint)index < (uint)AllGearsRatio.Length ? AllGearsRatio[index] : 0f;
    }

    void UpdateTransmission()
    {
        ApplyDriveTorque();
        if (ChangeGearTimer > 0f) ChangeGearTimer = CountDown(ChangeGearTimer, Time.FixedDeltaTime);
        if (ChangeGearTimer > 0f || !Gearbox.AutomaticGearBox) return;
        ChooseGear();
    }

    void ApplyDriveTorque()
    {
        float a = CurrentAcceleration;
        if (IsZero(a))
        {
            foreach (var wheel in DriveWheels) wheel.SetMotorTorque(0f, false);
            return;
        }
        float r = RatioOfGear(CurrentGear);
        float torque = ChangeGearTimer > 0f ? 0f : a * CurrentMotorTorque * MaxMotorTorque * r * ReverseLimiter();
        float matchedRpm = r != 0f ? EngineRPM / r : 0f;
        float allowance = MathF.Abs(OverrevAllowanceRPM / r);
        foreach (var wheel in DriveWheels)
        {
            float t = torque;
            float rpm = wheel.RPM;
            if (matchedRpm != 0f && matchedRpm * rpm >= 0f)
            {
                // A wheel spinning past the engine speed plus the allowance is held back instead of driven.
                float k = MathF.Abs(rpm) / (allowance + MathF.Abs(matchedRpm));
                if (k >= 1f) t = torque * (1f - k);
            }
            wheel.SetMotorTorque(t, false);
        }
    }

    /// <summary>1, or in reverse a share that fades to 0 over the last tenth below <see cref="GearboxConfig.MaxReverseSpeed"/>.</summary>
    float ReverseLimiter()
    {
        float limit = Gearbox.MaxReverseSpeed;
        if (CurrentGear >= 0 || limit <= 0f) return 1f;
        return ((limit - CurrentSpeed) / (0.1f * limit)).Clamp();
    }

    void ChooseGear()
    {
        bool slipping = false, grounded = false;
        float spin = 0f;
        foreach (var wheel in DriveWheels)
        {
            slipping |= wheel.CurrentForwardSlip > Gearbox.MaxForwardSlipToBlockChangeGear;
            grounded |= wheel.IsGrounded;
            spin += wheel.RPM;
        }

        // At part throttle both shift points come down together, so the margin between them keeps its share.
        float upShift = UpShiftRPM;
        float margin = Engine.RPMToPrevGearDiff * (Engine.RPMToNextGear > 0f ? upShift / Engine.RPMToNextGear : 1f);
        // Only under throttle: off it the part-throttle shift point lies below the revs of any gear, and a braking
        // car would climb through every gear, neutral on the display the whole way.
        bool crawling = CurrentSpeed < FirstGearSpeed;
        if (grounded && !slipping && !ClutchSlipping && !crawling && CurrentAcceleration > 0f && EngineRPM > upShift && CurrentGear >= 0 && CurrentGear < TopGear)
            NextGear();
        else if (CurrentGear > 1 || (CurrentGear == 1 && EngineRPM + 10f <= Engine.MinRPM))
        {
            float predicted = EngineRPM / RatioOfGear(CurrentGear) * RatioOfGear(CurrentGear - 1);
            if (upShift > predicted + margin || (crawling && CurrentGear > 1)) PrevGear();
        }

        if (CurrentGear == 0)
        {
            if (CurrentBrake > 0f) { CurrentGear = -1; return; }
            if (CurrentAcceleration > 0f) { CurrentGear = 1; return; }
        }
        else if (CurrentGear < 0 && spin >= 0f)
        {
            if (IsZero(CurrentAcceleration)) CurrentGear = 0;
            return;
        }
        if (CurrentSpeed < 1f && IsZero(CurrentAcceleration)) CurrentGear = 0;
    }

    /// <summary>Zero within 8 times the smallest positive float.</summary>
    static bool IsZero(float value) => MathF.Abs(value) < 8f * float.Epsilon;
}
