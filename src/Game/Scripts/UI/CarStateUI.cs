using System.Collections;
using System.Globalization;
using Platform.UI;
using Vexa.GameBalance;

namespace Vexa;

/// <summary>
/// The driving display: speed, gear, tachometer needle and bar coloured by the rev band, turbo needle, boost bar,
/// and a top view of the car with one marker per wheel and one for the engine, coloured by the part's health.
/// </summary>
public class CarStateUI : InitializePlayer
{
    public const string NeutralGear = "N";
    public const string RearGear = "R";

    /// <summary>Engine speeds below the cut-off where the upper bands begin.</summary>
    const float HighBandMargin = 300f;
    const float MediumBandMargin = 1500f;

    public enum RpmState
    {
        Low = 0,
        Medium = 1,
        High = 2,
    }

    /// <summary>Seconds between speed refreshes; 0 refreshes every frame.</summary>
    public float UpdateSpeedTime;
    public Text? CurrentSpeedText;
    public Text? CurrentGearText;
    public Text? MeasurementUnits;
    /// <summary>Ring around the gear, coloured with the rev band.</summary>
    public Image? GearCircleImage;
    /// <summary>Tachometer needle, coloured with the rev band.</summary>
    public Image? ArrowImage;
    /// <summary>The needle's pivot.</summary>
    public Transform? ArrowRotateTransform;
    /// <summary>Needle angle at 0 rpm, degrees about the screen axis.</summary>
    public float ZeroRpmArrowAngle;
    public float MaxRpmArrowAnle;
    public Image? FillTachometrImage;
    public float ZeroRpmFill;
    public float MaxRpmFill;
    public Color LowRpmColor;
    public Color MediumRpmColor;
    public Color HighRpmColor;
    /// <summary>Rate of the colour fade, per second.</summary>
    public float ChangeColorSpeed = 10f;
    /// <summary>Turbo gauge, shown only for turbo cars.</summary>
    public GameObject? TurboStateGO;
    public Transform? TurboArrowTransform;
    public float ZeroTurboAngle;
    public float MaxTurboAngle = -90f;
    /// <summary>Boost gauge, shown only for cars with boost.</summary>
    public GameObject? BoostStateGO;
    public Image? BoostFillImage;
    public float ZeroBoostFillAmount;
    public float MaxBoostFillAmount = 1f;
    public Color FullHPPartColor;
    /// <summary>Upper end of the damaged range.</summary>
    public Color HightHPPartColor;
    public Color LowHPPartColor;
    public Color DeadPartColor;
    /// <summary>Interface units from the schematic's centre to the wheel farthest from the car's origin.</summary>
    public float MaxLocalDistanceBetweenWheels = 20f;
    /// <summary>Template of one wheel marker; hidden once the copies are made.</summary>
    public Image? WheelImageRef;
    public Image? EngineImage;

    int CurrentGear;
    float UpdateSpeedTimer;
    int shownSpeed = int.MinValue;
    RpmState CurrentRpmState = RpmState.Low;
    Routine? SetColorCoroutine;
    Image[] WheelImages = [];
    readonly Dictionary<DamageableObject, Action<float>> ActionsDict = new();

    protected override void Awake()
    {
        if (MeasurementUnits is not null)
            MeasurementUnits.Value = B.GameSettings.EnumMeasurementSystem == MeasurementSystem.Mile ? "mph" : "kmh";
    }

    public override bool Initialize(VehicleController? vehicle)
    {
        base.Initialize(vehicle);
        var car = Car;
        TurboStateGO?.SetActive(car is not null && car.Engine.EnableTurbo);
        BoostStateGO?.SetActive(car is not null && car.Engine.EnableBoost);
        // A repeated binding rebuilds the schematic, so no part ever carries two of our handlers.
        ClearSchematic();
        if (IsInitialized) BuildWheelSchematic(Vehicle!);

        if (car is not null && Alive(car.EngineDamageableObject) && EngineImage is not null)
        {
            EngineImage.SetActive(true);
            Track(car.EngineDamageableObject!, EngineImage);
        }
        else EngineImage?.SetActive(false);
        return IsInitialized;
    }

    protected override void Update()
    {
        if (!IsInitialized || !Alive(Vehicle)) return;
        // A replay or rewind shows a recorded moment: the display reads what the car did then.
        if (Car is { } shown && ReplayDirector.TryGetShownSample(shown, out var sample))
        {
            UpdateSpeed(sample.Speed);
            UpdateGear(sample.ChangingGear, sample.Gear);
            UpdateTachometr(shown, sample.EngineRpm);
            UpdateColors(shown, sample.EngineRpm);
            return;
        }
        UpdateSpeed(Vehicle!.CurrentSpeed);
        if (Car is not { } car) return;
        UpdateGear(car.InChangeGear, car.CurrentGear);
        UpdateTachometr(car, car.EngineRPM);
        UpdateColors(car, car.EngineRPM);
        if (car.Engine.EnableTurbo) UpdateTurbo(car);
        if (car.Engine.EnableBoost) UpdateBoost(car);
    }

    protected override void OnDestroy() => DetachHandlers();

    void UpdateSpeed(float metresPerSecond)
    {
        // Real time: the display also refreshes while a replay holds the game clock.
        if (UpdateSpeedTimer > 0f)
        {
            UpdateSpeedTimer -= Time.UnscaledDeltaTime;
            return;
        }
        int speed = VehicleController.PerHour(metresPerSecond).ToInt();
        // The same number again would only make garbage, once per frame.
        if (CurrentSpeedText is not null && speed != shownSpeed)
        {
            CurrentSpeedText.Value = speed.ToString(CultureInfo.InvariantCulture);
            shownSpeed = speed;
        }
        UpdateSpeedTimer = UpdateSpeedTime;
    }

    void UpdateGear(bool changing, int gear)
    {
        if (changing)
        {
            if (CurrentGear == 0) return;
            CurrentGear = 0;
            SetGearText(NeutralGear);
            return;
        }
        if (gear == CurrentGear) return;
        CurrentGear = gear;
        SetGearText(GearLabel(gear));
    }

    /// <summary>"R" for reverse, "N" for neutral, else the gear number.</summary>
    public static string GearLabel(int gear) => gear < 0 ? RearGear : gear == 0 ? NeutralGear : gear.ToString(CultureInfo.InvariantCulture);

    void SetGearText(string text)
    {
        if (CurrentGearText is not null) CurrentGearText.Value = text;
    }

    void UpdateTachometr(CarController car, float rpm)
    {
        float t = car.MaxRPM > 0f ? (rpm / car.MaxRPM).Clamp() : 0f;
        if (ArrowRotateTransform is not null)
            ArrowRotateTransform.LocalRotation = ScreenRotation(ZeroRpmArrowAngle + (MaxRpmArrowAnle - ZeroRpmArrowAngle) * t);
        if (FillTachometrImage is not null) FillTachometrImage.FillAmount = ZeroRpmFill + t * (MaxRpmFill - ZeroRpmFill);
    }

    /// <summary>High within 300 rpm of the cut-off, medium within 1500, else low; the bounds are strict.</summary>
    public static RpmState BandOf(float engineRpm, float cutOffRpm)
        => engineRpm > cutOffRpm - HighBandMargin ? RpmState.High
            : engineRpm > cutOffRpm - MediumBandMargin ? RpmState.Medium
            : RpmState.Low;

    void UpdateColors(CarController car, float rpm)
    {
        var band = BandOf(rpm, car.Engine.CutOffRPM);
        if (band == CurrentRpmState) return;
        CurrentRpmState = band;
        StopCoroutine(SetColorCoroutine);
        SetColorCoroutine = null;
        var target = band switch
        {
            RpmState.High => HighRpmColor,
            RpmState.Medium => MediumRpmColor,
            _ => LowRpmColor,
        };
        var routine = StartCoroutine(DoSetColor(target));
        SetColorCoroutine = routine.IsDone ? null : routine;
    }

    /// <summary>Fades the gear text, gear ring and needle to <paramref name="targetColor"/>.</summary>
    public IEnumerator DoSetColor(Color targetColor)
    {
        var start = CurrentGearText?.Color ?? targetColor;
        float t = 0f;
        while (t < 1f)
        {
            t += Time.UnscaledDeltaTime * ChangeColorSpeed;
            SetBandColor(start + (targetColor - start) * t.Clamp());
            yield return null;
        }
        SetBandColor(targetColor);
        SetColorCoroutine = null;
    }

    void SetBandColor(Color color)
    {
        if (CurrentGearText is not null) CurrentGearText.Color = color;
        if (GearCircleImage is not null) GearCircleImage.Color = color;
        if (ArrowImage is not null) ArrowImage.Color = color;
    }

    void UpdateTurbo(CarController car)
    {
        if (TurboArrowTransform is not null)
            TurboArrowTransform.LocalRotation = ScreenRotation(ZeroTurboAngle + (MaxTurboAngle - ZeroTurboAngle) * car.CurrentTurbo.Clamp());
    }

    void UpdateBoost(CarController car)
    {
        if (BoostFillImage is null) return;
        float share = car.Engine.BoostAmount > 0f ? (car.BoostAmount / car.Engine.BoostAmount).Clamp() : 0f;
        BoostFillImage.FillAmount = ZeroBoostFillAmount + share * (MaxBoostFillAmount - ZeroBoostFillAmount);
    }

    /// <summary>Colours one schematic marker from the part's health.</summary>
    public void OnChangeHealthPart(DamageableObject part, Image image) => image.Color = HealthColor(part.HealthPercent);

    /// <summary>The full colour only when undamaged, the dead colour at 0, else a blend from low to high health.</summary>
    public Color HealthColor(float healthPercent)
        => healthPercent >= 1f ? FullHPPartColor
            : healthPercent <= 0f ? DeadPartColor
            : LowHPPartColor + (HightHPPartColor - LowHPPartColor) * healthPercent;

    /// <summary>One marker per wheel, placed as seen from above: right stays right, forward becomes up.</summary>
    void BuildWheelSchematic(VehicleController vehicle)
    {
        var wheels = vehicle.Wheels ?? [];
        WheelImages = new Image[wheels.Length];
        if (WheelImageRef is null) return;

        float farthest = 0f;
        for (int j = 0; j < wheels.Length; j++)
        {
            var clone = Instantiate(WheelImageRef.GameObject, WheelImageRef.Transform.Parent);
            clone.Name = string.Format("{0}_{1}", WheelImageRef.Name, j);
            // The template is hidden after the first build; a rebuild copies it hidden.
            clone.SetActive(true);
            var image = clone.GetComponent<Image>()!;
            WheelImages[j] = image;
            Track(wheels[j], image);
            farthest = MathF.Max(farthest, wheels[j].LocalPositionOnAwake.Length());
        }
        WheelImageRef.SetActive(false);

        float scale = farthest > 0f ? MaxLocalDistanceBetweenWheels / farthest : 0f;
        for (int j = 0; j < wheels.Length; j++)
        {
            var p = wheels[j].LocalPositionOnAwake;
            WheelImages[j].Transform.LocalPosition = new Vector3(p.X * scale, p.Z * scale, 0f);
        }
    }

    void Track(DamageableObject part, Image image)
    {
        Action<float> handler = _ => OnChangeHealthPart(part, image);
        handler(0f);
        part.OnChangeHealthAction += handler;
        ActionsDict[part] = handler;
    }

    void ClearSchematic()
    {
        DetachHandlers();
        foreach (var image in WheelImages)
        {
            if (!Alive(image)) continue;
            image.SetActive(false);
            Destroy(image.GameObject);
        }
        WheelImages = [];
    }

    void DetachHandlers()
    {
        foreach (var (part, handler) in ActionsDict)
            if (part is not null) part.OnChangeHealthAction -= handler;
        ActionsDict.Clear();
    }

    static Quaternion ScreenRotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Mathf.Deg2Rad);
}
