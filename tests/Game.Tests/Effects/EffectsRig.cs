using Game.Tests.Vehicle;
using Platform.Audio;
using Platform.Rendering;
using Vexa;

namespace Game.Tests.Effects;

/// <summary>A surface whose clips and particle systems a test can tell apart.</summary>
public sealed class TestSurface
{
    public readonly GroundConfig Config;
    public readonly AudioClip Rolling, Slipping;
    public readonly ParticleSystem IdleParticles, SlipParticles;

    /// <summary>Configured start size and lifetime of both particle systems: large, so the scale factor reads off directly.</summary>
    public const float StartSize = 100f, StartLifetime = 10f;
    public static readonly Color StartColor = new(0.3f, 0.4f, 0.5f, 0.6f);

    public TestSurface(string name, bool temperatureDependent = false, bool speedDependent = false)
    {
        Rolling = EffectsRig.Clip(name + " rolling");
        Slipping = EffectsRig.Clip(name + " slipping");
        IdleParticles = Particles(name + " idle");
        SlipParticles = Particles(name + " slip");
        Config = new GroundConfig
        {
            Caption = name, IdleAudioClip = Rolling, SlipAudioClip = Slipping,
            IdleParticles = IdleParticles, SlipParticles = SlipParticles,
            TemperatureDependent = temperatureDependent, SpeedDependent = speedDependent, WheelStiffness = 1f,
        };
    }

    /// <summary>World-space, no forces, emitting only when asked.</summary>
    static ParticleSystem Particles(string name)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Main.PlayOnAwake = false;
        ps.Main.StartSize = StartSize;
        ps.Main.StartSizeVariation = 0f;
        ps.Main.StartLifetime = StartLifetime;
        ps.Main.StartColor = StartColor;
        ps.Emission.Enabled = false;
        ps.Stop();
        return ps;
    }
}

/// <summary>
/// The test saloon with a <see cref="CarSFX"/> and a <see cref="CarVFX"/> wired to sources and effects of its own, a
/// camera that sees it, and wheels whose slip, surface and contact the test sets (their own measuring is switched
/// off). Friction curves run from 0 to 1, so a smoothed forward slip reads directly as the normalised slip
/// (a sideways one counts from 1).
/// </summary>
public sealed class EffectsRig
{
    public readonly CarController Car;
    public readonly CarSFX Sfx;
    public readonly CarVFX Vfx;
    public readonly Camera Camera;

    public static readonly AudioClip EngineLoop = Clip("engine"), Whistle = Clip("whistle"), BlowOff = Clip("blow-off"),
        BoostLoop = Clip("boost"), DefaultImpact = Clip("default impact"), DefaultScrape = Clip("default scrape");
    public static readonly AudioClip[] Backfires = [Clip("pop 1"), Clip("pop 2"), Clip("pop 3")];

    public Wheel[] Wheels => Car.Wheels;

    EffectsRig(CarController car)
    {
        Car = car;
        Sfx = car.GetComponent<CarSFX>()!;
        Vfx = car.GetComponent<CarVFX>()!;
        foreach (var wheel in car.Wheels) wheel.Enabled = false;
        var eye = new GameObject("Camera");
        eye.Transform.Position = car.Transform.Position + new Vector3(0f, 3f, -14f);
        eye.Transform.LookAt(car.Transform.Position);
        Camera = eye.AddComponent<Camera>();
    }

    /// <summary>A car floating without gravity and held at <paramref name="velocity"/>; its wheels touch nothing.</summary>
    public static EffectsRig Airborne(Vector3 velocity = default, Action<CarController>? tune = null)
    {
        Service();
        var rig = new EffectsRig(TestCar.Airborne(car => Equip(car, tune)));
        var pin = rig.Car.GameObject.AddComponent<MotionPin>();
        pin.Body = rig.Car.RB;
        pin.Velocity = velocity;
        return rig;
    }

    /// <summary>A car standing on a floor, its wheels on the ground.</summary>
    public static EffectsRig OnGround(Action<CarController>? tune = null)
    {
        Service();
        TestCar.Ground();
        return new EffectsRig(TestCar.Spawn(new Vector3(0f, 0.1f, 0f), car => Equip(car, tune)));
    }

    /// <summary>Runs the frames the visibility test needs before it first reports the car on screen.</summary>
    public void SettleVisible(HeadlessHost host)
    {
        host.RunSeconds(0.6f);
        Assert.True(Car.VehicleIsVisible);
    }

    /// <summary>
    /// Sets what a wheel reports: smoothed slips, the surface, the last contact
    /// and, with <paramref name="heat"/>, a tyre temperature driven fully towards its target.
    /// </summary>
    public static void SetWheel(Wheel wheel, GroundConfig? surface, float forwardSlip = 0f, float sidewaysSlip = 0f,
        Vector3 contact = default, bool heat = false)
    {
        wheel.Measure(false, default, 0f);
        var hit = new WheelHit
        {
            Point = contact, Normal = Vector3.UnitY,
            ForwardDir = Vector3.UnitZ, SidewaysDir = Vector3.UnitX,
            ForwardSlip = forwardSlip * 2f, SidewaysSlip = sidewaysSlip * 2f,
        };
        wheel.Measure(true, hit, heat ? 100f : 0f);
        wheel.CurrentGroundConfig = surface;
    }

    public static AudioClip Clip(string name) => AudioClip.Create(name, new float[4000], 1, 8000);

    /// <summary>The sound voices playing <paramref name="clip"/> right now.</summary>
    public static AudioVoice[] VoicesOf(AudioClip? clip) => AudioWorld.Voices.Where(v => v.Clip == clip).ToArray();

    static void Service()
    {
        var service = new GameObject("Ground detection");
        service.AddComponent<GroundDetection>().DefaultGroundConfig = new GroundConfig { Caption = "default", WheelStiffness = 1f };
    }

    static void Equip(CarController car, Action<CarController>? tune)
    {
        car.Gearbox.AutomaticGearBox = false;
        var unitCurve = new WheelFrictionCurve { ExtremumSlip = 0f, ExtremumValue = 1f, AsymptoteSlip = 1f, AsymptoteValue = 0.75f, Stiffness = 1f };
        foreach (var wheel in car.Wheels)
        {
            var physics = wheel.GetComponent<WheelCollider>()!;
            physics.ForwardFriction = unitCurve;
            physics.SidewaysFriction = unitCurve;
        }
        var engine = Node(car.Transform, "Engine part");
        car.EngineDamageableObject = engine.AddComponent<DamageableObject>();
        AddSound(car);
        AddVisuals(car);
        tune?.Invoke(car);
    }

    static void AddSound(CarController car)
    {
        var sounds = Node(car.Transform, "Sounds");
        var sfx = car.GameObject.AddComponent<CarSFX>();
        sfx.EngineSource = Source(sounds, "Engine", EngineLoop, loop: true, playOnAwake: true);
        sfx.EngineSource.Volume = 0.8f;
        sfx.TurboSource = Source(sounds, "Turbo", Whistle, loop: true, playOnAwake: true);
        sfx.TurboBlowOffClip = BlowOff;
        sfx.BoostSource = Source(sounds, "Boost", BoostLoop, loop: true, playOnAwake: true);
        sfx.BackFireClips = [.. Backfires];
        sfx.OtherEffectsSource = Source(sounds, "Other", null, loop: false, playOnAwake: false);
        sfx.WheelsEffectSourceRef = Source(sounds, "Wheels", null, loop: true, playOnAwake: false);
        sfx.FrictionEffectSourceRef = Source(sounds, "Friction", DefaultScrape, loop: true, playOnAwake: false);
        sfx.DefaultCollisionClip = DefaultImpact;
        sfx.DefaultFrictionClip = DefaultScrape;
    }

    static void AddVisuals(CarController car)
    {
        var effects = Node(car.Transform, "Effects");
        var vfx = car.GameObject.AddComponent<CarVFX>();
        vfx.ExhaustParticles = [Effect(effects, "Exhaust")];
        vfx.BoostParticles = [Effect(effects, "Boost flame")];
        vfx.BackFireParticles = [Effect(effects, "Backfire flash"), Effect(effects, "Backfire smoke")];
        vfx.EngineHealth75Particles = Effect(effects, "Smoke 75");
        vfx.EngineHealth50Particles = Effect(effects, "Smoke 50");
        vfx.EngineHealth25Particles = Effect(effects, "Smoke 25");
        vfx.DefaultCollisionParticles = Effect(effects, "Default hit");
        var trail = Node(effects.Transform, "Skid mark").AddComponent<TrailRenderer>();
        trail.Time = 2f;
        vfx.TrailRef = trail;
    }

    static AudioSource Source(GameObject parent, string name, AudioClip? clip, bool loop, bool playOnAwake)
    {
        var source = Node(parent.Transform, name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnAwake = playOnAwake;
        source.SpatialBlend = 0f;
        return source;
    }

    /// <summary>An effect whose particles outlive the test's frames.</summary>
    public static ParticleSystem Effect(GameObject parent, string name)
    {
        var ps = Node(parent.Transform, name).AddComponent<ParticleSystem>();
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Main.PlayOnAwake = false;
        ps.Main.StartLifetime = 5f;
        ps.Main.Looping = false;
        ps.Main.Duration = 0.1f;
        ps.Emission.Enabled = false;
        return ps;
    }

    static GameObject Node(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go;
    }
}
