using Platform.Audio;
using Vexa.Content.Levels.City;
using static Vexa.Content.Nodes;

namespace Vexa.Content.Sounds;

/// <summary>
/// Gives a car or a bike template its sound: under "Sounds" the engine, turbo, boost, one-shot, horn, wheel and
/// scraping sources with <see cref="CarSFX"/>, the impact and scraping tables, and the glass sound of every pane
/// and lamp. Runs once the vehicle's engine and wheels are built.
/// </summary>
public static class VehicleSoundsAssembler
{
    /// <summary>Impacts up to this strength are knocks, up to <see cref="HardHit"/> bangs, beyond that crashes.</summary>
    const float LightHit = 4f;
    const float HardHit = 12f;

    /// <summary>
    /// <paramref name="exhaust"/>, <paramref name="engineBay"/> and <paramref name="horn"/> are where those sounds
    /// come from, in the vehicle's own space.
    /// </summary>
    public static CarSFX Add(GameObject root, CarController car, EngineCharacter voice, Vector3 exhaust, Vector3 engineBay, Vector3 horn)
    {
        var sounds = Child(root.Transform, "Sounds", Vector3.Zero).Transform;
        var sfx = root.AddComponent<CarSFX>();

        // Started by the sound component once it can feed the synthesiser the engine's revs.
        var engine = Source(sounds, "Engine", engineBay, null, loop: true, playOnAwake: false, minDistance: 5f);
        // The engines carry the mix: full load on the player's car sits near -18 dBFS, crashes some 13 dB over it.
        engine.Volume = 1f;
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
        sfx.HornSource = Source(sounds, "Horn", horn, VehicleSounds.Horn, loop: true, playOnAwake: false, minDistance: 8f);
        // A horn is loud, but the driver's own should not drown the engine by 10 dB: about -16 dBFS at the wheel.
        sfx.HornSource.Volume = 0.4f;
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
        return sfx;
    }

    static AudioSource Source(Transform parent, string name, Vector3 position, AudioClip? clip, bool loop, bool playOnAwake, float minDistance)
        => VehicleSounds.Spatial(Child(parent, name, position), clip, loop, playOnAwake, minDistance, maxDistance: 300f);

    static ColissionEvent Row(AudioClip clip, int mask, float min, float max)
        => new() { AudioClip = clip, CollisionMask = mask, MinMagnitudeCollision = min, MaxMagnitudeCollision = max };
}
