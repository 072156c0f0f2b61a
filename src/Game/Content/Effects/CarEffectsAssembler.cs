using Platform.Audio;
using Platform.Rendering;
using Vexa.Content.Cars;
using Vexa.Content.Levels.City;
using Vexa.Content.Sounds;
using static Vexa.Content.Nodes;

namespace Vexa.Content.Effects;

/// <summary>
/// Gives a car template its sound and visual effects: under "Sounds" the engine, turbo, boost, one-shot, wheel
/// and scraping sources with <see cref="CarSFX"/>; under "Effects" exhaust, boost flame, backfire, engine smoke,
/// collision sparks, debris and scraping sparks, the skid-mark template with <see cref="CarVFX"/>, and the glass
/// shards every pane and lamp bursts into when it breaks. Runs once the car's body, engine part
/// and wheels are built.
/// </summary>
public static class CarEffectsAssembler
{
    /// <summary>Skid marks last this long, seconds.</summary>
    const float SkidMarkLifetime = 12f;
    /// <summary>Impacts up to this strength are knocks, up to <see cref="HardHit"/> bangs, beyond that crashes.</summary>
    const float LightHit = 4f;
    const float HardHit = 12f;
    /// <summary>Hits from this strength on throw sparks.</summary>
    const float SparkingHit = 6f;

    public static void Add(GameObject root, CarDesign design)
    {
        var car = root.GetComponent<CarController>()
            ?? throw new InvalidOperationException($"{design.VehicleName}: effects need the CarController first");
        var exhaust = ExhaustTip(root.Transform, design);
        var engineBay = car.EngineDamageableObject is { } engine ? engine.Transform.LocalPosition : new Vector3(0f, 0.8f, design.Front.Z);
        AddSounds(root, car, design, exhaust, engineBay);
        AddVisuals(root, car, design, exhaust, engineBay + new Vector3(0f, 0.32f, 0f));
        root.AddComponent<SurfaceEffectsBinder>();
    }

    static void AddSounds(GameObject root, CarController car, CarDesign design, Vector3 exhaust, Vector3 engineBay)
    {
        var sounds = Child(root.Transform, "Sounds", Vector3.Zero).Transform;
        var voice = VoiceOf(design);
        var sfx = root.AddComponent<CarSFX>();

        // Started by the sound component once it can feed the synthesiser the engine's revs.
        var engine = Source(sounds, "Engine", engineBay, null, loop: true, playOnAwake: false, minDistance: 5f);
        engine.Volume = 0.8f;
        engine.Bus = AudioBus.Engine;
        sfx.EngineSource = engine;
        sfx.EngineSound = voice;

        if (car.Engine.EnableTurbo)
        {
            sfx.TurboSource = Source(sounds, "Turbo", engineBay, VehicleSounds.TurboWhistle, loop: true, playOnAwake: true, minDistance: 3f);
            sfx.TurboSource.Volume = 0f;
            sfx.TurboBlowOffClip = VehicleSounds.TurboBlowOff;
        }
        if (car.Engine.EnableBoost)
            sfx.BoostSource = Source(sounds, "Boost", exhaust, VehicleSounds.Boost, loop: true, playOnAwake: false, minDistance: 4f);
        sfx.BackFireClips = [.. VehicleSounds.Backfires];
        sfx.OtherEffectsSource = Source(sounds, "Other effects", exhaust, null, loop: false, playOnAwake: false, minDistance: 6f);
        sfx.GearShiftClip = VehicleSounds.GearShift;
        sfx.HornSource = Source(sounds, "Horn", new Vector3(0f, 0.5f, design.Front.Z), VehicleSounds.Horn, loop: true, playOnAwake: false, minDistance: 8f);
        sfx.LandingClip = VehicleSounds.Landing;
        VehicleSounds.GiveGlassItsSound(root);

        sfx.WheelsEffectSourceRef = Source(sounds, "Wheels", new Vector3(0f, 0.3f, 0f), null, loop: true, playOnAwake: false, minDistance: 4f);
        sfx.FrictionEffectSourceRef = Source(sounds, "Friction", new Vector3(0f, 0.5f, 0f), VehicleSounds.MetalScrape, loop: true, playOnAwake: false, minDistance: 4f);

        int hard = Layers.Mask(Layers.Default), ground = CityLayers.DrivableMask;
        sfx.DefaultCollisionClip = VehicleSounds.Bang;
        sfx.CollisionEvents =
        [
            Row(VehicleSounds.Knock, hard, 0f, LightHit),
            Row(VehicleSounds.Bang, hard, LightHit, HardHit),
            Row(VehicleSounds.Crash, hard, HardHit, float.PositiveInfinity),
            Row(VehicleSounds.Thud, ground, 0f, float.PositiveInfinity),
        ];
        sfx.DefaultFrictionClip = VehicleSounds.MetalScrape;
        sfx.FrictionEvents =
        [
            Row(VehicleSounds.MetalScrape, hard, 0f, float.PositiveInfinity),
            Row(VehicleSounds.ConcreteScrape, ground, 0f, float.PositiveInfinity),
        ];
    }

    static void AddVisuals(GameObject root, CarController car, CarDesign design, Vector3 exhaust, Vector3 bonnet)
    {
        var effects = Child(root.Transform, "Effects", Vector3.Zero).Transform;
        var vfx = root.AddComponent<CarVFX>();
        var backwards = Yaw(180f);

        vfx.ExhaustParticles = [ParticlePresets.Exhaust(effects, exhaust, backwards)];
        vfx.BackFireParticles = [ParticlePresets.BackfireFlash(effects, exhaust, backwards), ParticlePresets.BackfireSmoke(effects, exhaust, backwards)];
        if (car.Engine.EnableBoost) vfx.BoostParticles = [ParticlePresets.BoostFlame(effects, exhaust, backwards)];

        vfx.EngineHealth75Particles = Inactive(ParticlePresets.EngineSmoke(effects, "Engine smoke light", bonnet, 0));
        vfx.EngineHealth50Particles = Inactive(ParticlePresets.EngineSmoke(effects, "Engine smoke heavy", bonnet, 1));
        vfx.EngineHealth25Particles = Inactive(ParticlePresets.EngineSmoke(effects, "Engine smoke black", bonnet, 2));

        vfx.DefaultCollisionParticles = ParticlePresets.ImpactDust(effects);
        vfx.CollisionParticlesList =
        [
            new CollissionParticles { Particles = ParticlePresets.Sparks(effects), CollisionLayer = Layers.Mask(Layers.Default), MinMagnitudeCollision = SparkingHit, MaxMagnitudeCollision = float.PositiveInfinity },
        ];
        // A crash at town speed throws a shower of sparks and bits that reads from the chase camera.
        vfx.ImpactParticlesPerStrength = 5f;
        vfx.MaxImpactParticles = 200;
        vfx.DebrisParticles = ParticlePresets.Debris(effects);
        vfx.DebrisPerStrength = 5f;
        vfx.MaxDebris = 120;
        vfx.ScrapeParticles = ParticlePresets.ScrapeSparks(effects);
        vfx.ScrapeLayers = Layers.Mask(Layers.Default);
        vfx.TrailRef = SkidMark(effects, design.Rear.Tyre.Width);
        var shards = ParticlePresets.GlassShards(effects);
        foreach (var pane in root.GetComponentsInChildren<GlassDO>(includeInactive: true)) pane.ShardsParticles ??= shards;
    }

    /// <summary>The skid-mark template: a dark tyre print lying flat on the road (its forward axis points up).</summary>
    static TrailRenderer SkidMark(Transform parent, float tyreWidth)
    {
        var go = Child(parent, "Skid mark", Vector3.Zero, Pitch(-90f));
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = SkidMarkLifetime;
        trail.StartWidth = tyreWidth;
        trail.EndWidth = tyreWidth;
        trail.StartColor = new Color(0.05f, 0.05f, 0.05f, 0.75f);
        trail.EndColor = new Color(0.05f, 0.05f, 0.05f, 0f);
        trail.MinVertexDistance = 0.2f;
        trail.Alignment = TrailAlignment.TransformZ;
        trail.SharedMaterial = new Material("Skid mark") { MainTexture = EffectTextures.SkidPrint, Transparent = true };
        go.SetActive(false);
        return trail;
    }

    /// <summary>Just behind the end of the car's exhaust pipe, or under the middle of the rear bumper without one.</summary>
    static Vector3 ExhaustTip(Transform root, CarDesign design)
    {
        if (Find(root, "Exhaust") is { } pipe) return root.InverseTransformPoint(pipe.Position) + new Vector3(0f, 0f, -0.12f);
        var shape = design.Body;
        return new Vector3(0f, shape.SillLine.Evaluate(shape.RearZ), shape.RearZ - 0.05f);
    }

    static Transform? Find(Transform node, string name)
    {
        foreach (var child in node.Children)
        {
            if (child.GameObject.Name == name) return child;
            if (Find(child, name) is { } found) return found;
        }
        return null;
    }

    static EngineCharacter VoiceOf(CarDesign design) => design.TemplateName switch
    {
        SportsCoupe.TemplateName => EngineSounds.TurboSix,
        Pickup.TemplateName => EngineSounds.CrossPlaneEight,
        _ => EngineSounds.SmallFour,
    };

    static AudioSource Source(Transform parent, string name, Vector3 position, AudioClip? clip, bool loop, bool playOnAwake, float minDistance)
    {
        var source = Child(parent, name, position).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnAwake = playOnAwake;
        source.SpatialBlend = 1f;
        source.MinDistance = minDistance;
        source.MaxDistance = 300f;
        return source;
    }

    static ColissionEvent Row(AudioClip clip, int mask, float min, float max)
        => new() { AudioClip = clip, CollisionMask = mask, MinMagnitudeCollision = min, MaxMagnitudeCollision = max };

    static ParticleSystem Inactive(ParticleSystem effect)
    {
        effect.GameObject.SetActive(false);
        return effect;
    }
}
