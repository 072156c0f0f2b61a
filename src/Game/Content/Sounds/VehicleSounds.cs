using Platform.Audio;

namespace Vexa.Content.Sounds;

/// <summary>
/// The cars' own sounds, made by code once and shared: turbo whistle and blow-off, boost roar, backfire cracks,
/// impacts from a knock to a crash, breaking glass, the gear-shift clunk, the horn, the police siren, landing from a jump, and
/// scraping on metal and on concrete. Engine loops are per car
/// (<see cref="EngineSounds"/>); tyres on each surface are in <see cref="SurfaceSounds"/>.
/// </summary>
public static class VehicleSounds
{
    const float SirenVolume = 0.15f;
    /// <summary>A siren is at full loudness this close, metres; much louder than an engine, it carries far.</summary>
    const float SirenMinDistance = 10f;

    static readonly Lazy<AudioClip> turboWhistle = new(() => SoundSynth.Warble("Turbo whistle", 2600f, 1f, vibrato: 0.01f, vibratoRate: 3f, noise: 0.35f, volume: 0.35f));
    static readonly Lazy<AudioClip> blowOff = new(() => SoundSynth.Sweep("Turbo blow-off", 2200f, 600f, 0.45f, noise: 0.85f, volume: 0.6f, seed: 31));
    static readonly Lazy<AudioClip> boost = new(() => SoundSynth.Crackle("Boost roar", 1.5f, grainsPerSecond: 500f, brightness: 0.3f, volume: 0.55f, seed: 33));
    static readonly Lazy<AudioClip[]> backfires = new(() =>
    [
        SoundSynth.Crack("Backfire 1", 0.14f, volume: 0.95f, seed: 21),
        SoundSynth.Crack("Backfire 2", 0.18f, volume: 0.9f, seed: 22),
        SoundSynth.Crack("Backfire 3", 0.12f, volume: 0.9f, seed: 23),
    ]);
    static readonly Lazy<AudioClip> glass = new(() => SoundSynth.Shatter("Glass breaking", 0.7f, volume: 0.8f, seed: 45));
    static readonly Lazy<AudioClip> gearShift = new(() => SoundSynth.Impact("Gear shift clunk", 0.12f, weight: 0.45f, volume: 0.6f, seed: 46));
    static readonly Lazy<AudioClip> horn = new(() => SoundSynth.Horn("Horn"));
    static readonly Lazy<AudioClip> siren = new(() => SoundSynth.Siren("Police siren"));
    static readonly Lazy<AudioClip> landing = new(() => SoundSynth.Impact("Suspension landing", 0.35f, weight: 1f, volume: 0.85f, seed: 47));
    static readonly Lazy<AudioClip> knock = new(() => SoundSynth.Impact("Impact knock", 0.25f, weight: 0.25f, volume: 0.7f, seed: 41));
    static readonly Lazy<AudioClip> bang = new(() => SoundSynth.Impact("Impact bang", 0.45f, weight: 0.55f, volume: 0.85f, seed: 42));
    static readonly Lazy<AudioClip> crash = new(() => SoundSynth.Impact("Impact crash", 0.9f, weight: 0.95f, volume: 1f, seed: 43));
    static readonly Lazy<AudioClip> thud = new(() => SoundSynth.Impact("Impact thud", 0.3f, weight: 0.8f, volume: 0.8f, seed: 44));
    static readonly Lazy<AudioClip> metalScrape = new(() => SoundSynth.Warble("Metal scrape", 1700f, 1.2f, vibrato: 0.06f, vibratoRate: 9f, noise: 0.7f, volume: 0.5f, seed: 51));
    static readonly Lazy<AudioClip> concreteScrape = new(() => SoundSynth.Crackle("Concrete scrape", 1.2f, grainsPerSecond: 500f, brightness: 0.45f, volume: 0.55f, seed: 52));

    public static AudioClip TurboWhistle => turboWhistle.Value;
    public static AudioClip TurboBlowOff => blowOff.Value;
    public static AudioClip Boost => boost.Value;
    public static IReadOnlyList<AudioClip> Backfires => backfires.Value;

    /// <summary>A light bump: parking taps, a cone.</summary>
    public static AudioClip Knock => knock.Value;
    public static AudioClip Bang => bang.Value;
    /// <summary>A hard crash into a wall or another car.</summary>
    public static AudioClip Crash => crash.Value;
    /// <summary>Bottoming out on a kerb or the ground.</summary>
    public static AudioClip Thud => thud.Value;

    /// <summary>A window or a lamp breaking.</summary>
    public static AudioClip Glass => glass.Value;
    public static AudioClip GearShift => gearShift.Value;
    public static AudioClip Horn => horn.Value;
    /// <summary>A police car's wail.</summary>
    public static AudioClip Siren => siren.Value;
    /// <summary>The suspension bottoming out as the car lands from a jump.</summary>
    public static AudioClip Landing => landing.Value;

    public static AudioClip MetalScrape => metalScrape.Value;
    public static AudioClip ConcreteScrape => concreteScrape.Value;

    /// <summary>The siren wailing from <paramref name="lightBar"/> for as long as it is active: heard a street away.</summary>
    public static AudioSource FitSiren(Transform lightBar)
    {
        var source = Spatial(lightBar.GameObject, Siren, loop: true, playOnAwake: true, SirenMinDistance, maxDistance: 400f);
        source.Volume = SirenVolume;
        return source;
    }

    /// <summary>A 3D source of a vehicle's on <paramref name="go"/>: full volume within <paramref name="minDistance"/>,
    /// falling off up to <paramref name="maxDistance"/>.</summary>
    public static AudioSource Spatial(GameObject go, AudioClip? clip, bool loop, bool playOnAwake, float minDistance, float maxDistance)
    {
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.PlayOnAwake = playOnAwake;
        source.SpatialBlend = 1f;
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
        return source;
    }

    /// <summary>Every window and lamp under <paramref name="root"/> that has no breaking sound gets the glass one.</summary>
    public static void GiveGlassItsSound(GameObject root)
    {
        foreach (var pane in root.GetComponentsInChildren<GlassDO>(includeInactive: true)) pane.DestroyClip ??= Glass;
    }
}
