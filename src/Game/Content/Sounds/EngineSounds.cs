using Platform.Audio;

namespace Vexa.Content.Sounds;

/// <summary>
/// An engine's voice: one loop pitched with the engine speed. The clip's pitch at idle and at the top speed are
/// chosen so the lowest and highest notes are believable for the engine (about 30 to 200 Hz of firing pulses).
/// </summary>
public sealed record EngineVoice(AudioClip Loop, float MinPitch, float MaxPitch, float Volume);

public static class EngineSounds
{
    static readonly Lazy<EngineVoice> small = new(() => new EngineVoice(
        SoundSynth.EngineLoop("Engine small four", fundamental: 70f, harmonics: 7, roughness: 0.25f, seed: 61), 0.45f, 2.3f, 0.7f));
    static readonly Lazy<EngineVoice> sports = new(() => new EngineVoice(
        SoundSynth.EngineLoop("Engine turbo four", fundamental: 85f, harmonics: 10, roughness: 0.2f, seed: 62), 0.4f, 2.4f, 0.75f));
    static readonly Lazy<EngineVoice> big = new(() => new EngineVoice(
        SoundSynth.EngineLoop("Engine big V8", fundamental: 55f, harmonics: 12, roughness: 0.5f, seed: 63), 0.6f, 2.2f, 0.8f));

    /// <summary>A small, revvy four: the compact's.</summary>
    public static EngineVoice SmallFour => small.Value;
    /// <summary>A tuned turbo four with more harmonics: the coupé's.</summary>
    public static EngineVoice SportsFour => sports.Value;
    /// <summary>A slow, lumpy big engine: the pickup's.</summary>
    public static EngineVoice BigEight => big.Value;
}
