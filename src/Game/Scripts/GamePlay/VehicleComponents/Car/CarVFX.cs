using Platform.Rendering;

namespace Vexa;

/// <summary>
/// The visual effects of a car on top of <see cref="VehicleVFX"/>: exhaust under load, boost flames, a flash on
/// each backfire, and engine smoke that grows heavier as the engine part loses health.
/// </summary>
public class CarVFX : VehicleVFX
{
    /// <summary>Engine load from which the exhaust smokes.</summary>
    const float ExhaustLoad = 0.1f;

    [Foldout("CarVFX")] public List<ParticleSystem> ExhaustParticles = new();
    public List<ParticleSystem> BackFireParticles = new();
    public List<ParticleSystem> BoostParticles = new();
    /// <summary>Light smoke between 75 % and 50 % engine health.</summary>
    [Foldout("Car engine")] public ParticleSystem? EngineHealth75Particles;
    /// <summary>Heavier smoke from 50 % down.</summary>
    public ParticleSystem? EngineHealth50Particles;
    /// <summary>Heaviest smoke from 25 % down, on top of the heavier one.</summary>
    public ParticleSystem? EngineHealth25Particles;

    protected CarController? Car;

    protected override void Awake()
    {
        base.Awake();
        if (!Enabled) return;
        if (Vehicle is not CarController car)
        {
            Log.Error("[{0}] VehicleVFX without VehicleController in parent", Name);
            UnsubscribeFromVehicle();
            Enabled = false;
            return;
        }
        Car = car;
        EngineHealth75Particles?.GameObject.SetActive(false);
        EngineHealth50Particles?.GameObject.SetActive(false);
        EngineHealth25Particles?.GameObject.SetActive(false);
        if (car.EngineDamageableObject is { } engine) engine.OnChangeHealthAction += OnChangeHealthEngine;
        car.BackFireAction += OnBackFire;
    }

    protected override void Update()
    {
        base.Update();
        if (Car!.EngineLoad >= ExhaustLoad) EmitOne(ExhaustParticles);
        if (Car.InBoost && Car.CurrentAcceleration > 0f) EmitOne(BoostParticles);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Car is null) return;
        if (Car.EngineDamageableObject is { } engine) engine.OnChangeHealthAction -= OnChangeHealthEngine;
        Car.BackFireAction -= OnBackFire;
    }

    public void OnBackFire() => EmitOne(BackFireParticles);

    /// <summary>Switches the smoke effects to match the engine part's health; health never rises, so smoke stays.</summary>
    public void OnChangeHealthEngine(float changeValue)
    {
        if (Car?.EngineDamageableObject is not { } engine) return;
        float health = engine.HealthPercent;
        EngineHealth75Particles?.GameObject.SetActive(health > 0.5f && health <= 0.75f);
        EngineHealth50Particles?.GameObject.SetActive(health <= 0.5f);
        EngineHealth25Particles?.GameObject.SetActive(health <= 0.25f);
    }

    static void EmitOne(List<ParticleSystem> effects)
    {
        foreach (var effect in effects)
            if (Alive(effect)) effect.Emit(1);
    }
}
