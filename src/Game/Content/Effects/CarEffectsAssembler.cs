using Platform.Audio;
using Platform.Rendering;
using Vexa.Content.Cars;
using Vexa.Content.Sounds;
using static Vexa.Content.Nodes;

namespace Vexa.Content.Effects;

/// <summary>
/// Gives a car template its sound and visual effects: its sounds by <see cref="VehicleSoundsAssembler"/>; under "Effects" exhaust, boost flame, backfire, engine smoke,
/// collision sparks, debris and scraping sparks, the skid-mark template with <see cref="CarVFX"/>, and the glass
/// shards every pane and lamp bursts into when it breaks. Runs once the car's body, engine part
/// and wheels are built.
/// </summary>
public static class CarEffectsAssembler
{
    /// <summary>Skid marks last this long, seconds.</summary>
    const float SkidMarkLifetime = 12f;
    /// <summary>Hits from this strength on throw sparks.</summary>
    const float SparkingHit = 6f;

    public static void Add(GameObject root, CarDesign design)
    {
        var car = root.GetComponent<CarController>()
            ?? throw new InvalidOperationException($"{design.VehicleName}: effects need the CarController first");
        var exhaust = ExhaustTip(root.Transform, design);
        var engineBay = car.EngineDamageableObject is { } engine ? engine.Transform.LocalPosition : new Vector3(0f, 0.8f, design.Front.Z);
        VehicleSoundsAssembler.Add(root, car, VoiceOf(design), exhaust, engineBay, new Vector3(0f, 0.5f, design.Front.Z));
        AddVisuals(root, car, design, exhaust, engineBay + new Vector3(0f, 0.32f, 0f));
        root.AddComponent<SurfaceEffectsBinder>();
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

    static ParticleSystem Inactive(ParticleSystem effect)
    {
        effect.GameObject.SetActive(false);
        return effect;
    }
}
