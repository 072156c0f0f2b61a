using Platform.Audio;
using Vexa.Content.Surfaces;

namespace Vexa.Content.Sounds;

/// <summary>
/// What tyres sound like on each surface: a soft roar rolling on asphalt and a squeal sliding on it, a swish and a
/// tearing scrub on grass, gravel crunch on dirt, a hiss and a spray on sand. The slipping clips sit near -20 dBFS
/// RMS (the squeal a little over, a pure tone cuts through), so a full slide matches the engine on any surface; the
/// rolling ones between -24 and -20 (asphalt the quietest, gravel crunching as loud as it).
/// </summary>
public static class SurfaceSounds
{
    static readonly Lazy<AudioClip> asphaltRoll = new(() => SoundSynth.Noise("Asphalt rolling", 2f, volume: 0.25f, brightness: 0.08f, seed: 71));
    static readonly Lazy<AudioClip> asphaltSqueal = new(() => SoundSynth.Warble("Asphalt squeal", 900f, 1f, vibrato: 0.04f, vibratoRate: 7f, noise: 0.25f, volume: 0.25f, seed: 72));
    static readonly Lazy<AudioClip> grassRoll = new(() => SoundSynth.Noise("Grass rolling", 2f, volume: 0.3f, brightness: 0.3f, seed: 73));
    static readonly Lazy<AudioClip> grassSlip = new(() => SoundSynth.Crackle("Grass slipping", 1.5f, grainsPerSecond: 250f, brightness: 0.3f, volume: 0.5f, seed: 74));
    static readonly Lazy<AudioClip> dirtRoll = new(() => SoundSynth.Crackle("Gravel rolling", 2f, grainsPerSecond: 90f, brightness: 0.55f, volume: 0.6f, seed: 75));
    static readonly Lazy<AudioClip> dirtSlip = new(() => SoundSynth.Crackle("Gravel slipping", 1.5f, grainsPerSecond: 600f, brightness: 0.5f, volume: 0.6f, seed: 76));
    static readonly Lazy<AudioClip> sandRoll = new(() => SoundSynth.Noise("Sand rolling", 2f, volume: 0.3f, brightness: 0.45f, seed: 77));
    static readonly Lazy<AudioClip> sandSlip = new(() => SoundSynth.Crackle("Sand slipping", 1.5f, grainsPerSecond: 900f, brightness: 0.7f, volume: 0.5f, seed: 78));

    /// <summary>Gives every surface of <see cref="GroundSurfaces"/> its rolling and slipping clips.</summary>
    public static void Bind()
    {
        Set(GroundSurfaces.Asphalt, asphaltRoll, asphaltSqueal);
        Set(GroundSurfaces.Grass, grassRoll, grassSlip);
        Set(GroundSurfaces.Dirt, dirtRoll, dirtSlip);
        Set(GroundSurfaces.Sand, sandRoll, sandSlip);
    }

    static void Set(GroundConfig surface, Lazy<AudioClip> rolling, Lazy<AudioClip> slipping)
    {
        surface.IdleAudioClip = rolling.Value;
        surface.SlipAudioClip = slipping.Value;
    }
}
