using Platform.Audio;

namespace Vexa;

/// <summary>
/// The sound of a car on top of <see cref="VehicleSFX"/>: the engine (an <see cref="EngineSynth"/> of the car's
/// <see cref="EngineSound"/> fed its revs, load and rev-limiter cut, or else a clip loop pitched by the engine
/// speed), the turbo whistle and its blow-off when the throttle lifts, the boost loop and backfire bangs.
/// </summary>
public class CarSFX : VehicleSFX
{
    /// <summary>Turbo pressure above which lifting the throttle blows off.</summary>
    const float BlowOffPressure = 0.2f;
    /// <summary>Throttle below which the turbo counts as lifted.</summary>
    const float LiftedThrottle = 0.2f;
    /// <summary>Backfires vary their pitch by up to this fraction either way, so no two sound the same.</summary>
    const float BackfirePitchSpread = 0.05f;
    /// <summary>A gear change is felt more than heard: the clunk sits well under the engine.</summary>
    const float GearShiftVolume = 0.35f;
    /// <summary>Load an idling engine sounds at, fading out over the first revs above idle.</summary>
    const float IdleLoad = 0.35f;
    const float IdleLoadRpmSpan = 500f;

    /// <summary>The looping engine sound; its volume stays as authored.</summary>
    [Foldout("CarSFX")] public AudioSource? EngineSource;
    /// <summary>The engine to synthesise on <see cref="EngineSource"/>; without one the source's clip is pitched.</summary>
    public EngineCharacter? EngineSound;
    /// <summary>Pitch at <c>MinRPM</c>.</summary>
    public float MinEnginePitch = 0.5f;
    /// <summary>Pitch at <c>MaxRPM</c>.</summary>
    public float MaxEnginePitch = 1.5f;
    public AudioSource? TurboSource;
    public AudioClip? TurboBlowOffClip;
    /// <summary>Blow-off volume at full turbo pressure.</summary>
    public float MaxBlowOffVolume = 0.5f;
    /// <summary>Seconds of real time between blow-offs.</summary>
    public float MinTimeBetweenBlowOffSounds = 1f;
    /// <summary>Whistle volume at full turbo pressure.</summary>
    public float MaxTurboVolume = 0.5f;
    public float MinTurboPith = 0.5f;
    public float MaxTurboPith = 1.5f;
    public AudioSource? BoostSource;
    public List<AudioClip> BackFireClips = new();
    /// <summary>Plays the blow-off, backfire and gear-shift one-shots.</summary>
    public AudioSource? OtherEffectsSource;
    /// <summary>The clunk of a gear change.</summary>
    public AudioClip? GearShiftClip;
    /// <summary>The horn loop, sounding while <see cref="Horn"/> is held.</summary>
    public AudioSource? HornSource;
    /// <summary>The driver presses the horn.</summary>
    public bool Horn;
    /// <summary>The engine is running; a parked car's is switched off and silent.</summary>
    public bool EngineRunning = true;

    protected CarController? Car;
    /// <summary>This car's own engine synthesiser, made at start from <see cref="EngineSound"/>.</summary>
    public EngineSynth? Engine { get; private set; }
    /// <summary>Real time since start-up of the latest blow-off.</summary>
    protected float LastBlowOffTime;

    protected override void Start()
    {
        base.Start();
        if (!Enabled) return;
        if (Vehicle is not CarController car)
        {
            Log.Error("[{0}] CarSFX without CarController in parent", Name);
            UnsubscribeFromVehicle();
            Enabled = false;
            return;
        }
        Car = car;
        if (!car.Engine.EnableBoost && BoostSource is not null) BoostSource.Stop();
        if (!car.Engine.EnableTurbo && TurboSource is not null) TurboSource.Stop();
        UpdateTurbo();
        UpdateBoost();
        car.BackFireAction += OnBackFire;
        car.OnChangeGearAction += OnChangeGear;
        if (EngineSound is not null && EngineSource is not null)
        {
            // Fed before it starts, so its first sound is already at the engine's revs.
            Engine = new EngineSynth(EngineSound);
            FeedEngine();
            EngineSource.Generator = Engine;
            if (EngineRunning) EngineSource.Play();
        }
    }

    protected override void Update()
    {
        base.Update();
        UpdateTurbo();
        UpdateBoost();
        UpdateHorn();
        if (EngineSource is not null && EngineRunning != EngineSource.IsPlaying)
        {
            if (EngineRunning) EngineSource.Play();
            else EngineSource.Stop();
        }
        if (Engine is not null) FeedEngine();
        else if (EngineSource is not null)
            EngineSource.Pitch = EnginePitch(Car!.EngineRPM, Car.MinRPM, Car.MaxRPM, MinEnginePitch, MaxEnginePitch);
    }

    /// <summary>
    /// Revs, load and the cut. The load is the throttle, or the engine's own pull when higher, or near idle the
    /// little it takes to keep turning; none while the limiter cuts.
    /// </summary>
    void FeedEngine()
    {
        var car = Car!;
        float idle = IdleLoad * (1f - (car.EngineRPM - car.MinRPM) / IdleLoadRpmSpan).Clamp();
        Engine!.Rpm = car.EngineRPM;
        Engine.CutOff = car.InCutOff;
        Engine.Load = car.InCutOff ? 0f : MathF.Max(idle, MathF.Max(car.CurrentAcceleration, car.EngineLoad)).Clamp();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Car is null) return;
        Car.BackFireAction -= OnBackFire;
        Car.OnChangeGearAction -= OnChangeGear;
    }

    /// <summary>Linear from the minimum pitch at the idle speed to the maximum pitch at the top speed, held beyond.</summary>
    internal static float EnginePitch(float rpm, float minRpm, float maxRpm, float minPitch, float maxPitch)
        => minPitch + (maxPitch - minPitch) * ((rpm - minRpm) / (maxRpm - minRpm)).Clamp();

    /// <summary>Whistle from the turbo pressure, and a blow-off when the throttle lifts or a gear change runs.</summary>
    public void UpdateTurbo()
    {
        if (Car is null || !Car.Engine.EnableTurbo || TurboSource is null) return;
        float turbo = Car.CurrentTurbo;
        float pressure = turbo.Clamp();
        TurboSource.Volume = pressure * MaxTurboVolume;
        TurboSource.Pitch = MinTurboPith + (MaxTurboPith - MinTurboPith) * pressure;

        bool lifted = Car.CurrentAcceleration < LiftedThrottle || Car.ChangeGearTimer > 0f;
        float now = Time.RealtimeSinceStartup;
        if (turbo > BlowOffPressure && lifted && now - LastBlowOffTime > MinTimeBetweenBlowOffSounds)
        {
            OtherEffectsSource?.PlayOneShot(TurboBlowOffClip, MaxBlowOffVolume * turbo);
            LastBlowOffTime = now;
        }
    }

    /// <summary>The boost loop plays exactly while the car boosts.</summary>
    public void UpdateBoost()
    {
        if (Car is null || !Car.Engine.EnableBoost || BoostSource is null) return;
        if (Car.InBoost && !BoostSource.IsPlaying) BoostSource.Play();
        else if (!Car.InBoost && BoostSource.IsPlaying) BoostSource.Stop();
    }

    /// <summary>One of the backfire clips, any of them, at the source's own volume and a slightly random pitch.</summary>
    public void OnBackFire()
    {
        if (BackFireClips.Count == 0 || OtherEffectsSource is null) return;
        var clip = BackFireClips[Rng.Range(0, BackFireClips.Count)];
        OtherEffectsSource.PlayOneShot(clip, 1f, 1f + Rng.Range(-BackfirePitchSpread, BackfirePitchSpread));
    }

    void OnChangeGear(int gear) => OtherEffectsSource?.PlayOneShot(GearShiftClip, GearShiftVolume);

    /// <summary>The horn sounds exactly while it is held.</summary>
    void UpdateHorn()
    {
        if (HornSource is null) return;
        if (Horn && !HornSource.IsPlaying) HornSource.Play();
        else if (!Horn && HornSource.IsPlaying) HornSource.Stop();
    }
}
