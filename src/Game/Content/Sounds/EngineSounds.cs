namespace Vexa.Content.Sounds;

/// <summary>
/// The engines of the car classes, each played by an <see cref="EngineSynth"/>: a buzzy small four, a smooth,
/// bright turbo six that crackles on lift-off, a lumpy cross-plane V8 whose bank pulses come unevenly, and the
/// motorbike's rasping 270° twin. Their levels bring them within about 3 dB of each other on full load (the coupe
/// loudest, as a sports exhaust is).
/// </summary>
public static class EngineSounds
{
    /// <summary>The compact's.</summary>
    public static EngineCharacter SmallFour { get; } = new()
    {
        Name = "Small four",
        Cylinders = 4,
        Resonances = [560f, 1300f, 2700f],
        Sharpness = 3f,
        PulseStrengths = [1f, 0.93f, 1.05f, 0.96f],
        Roughness = 0.07f,
        BodyHz = 200f,
        Roar = 0.35f,
        Level = 1f,
    };

    /// <summary>The coupé's.</summary>
    public static EngineCharacter TurboSix { get; } = new()
    {
        Name = "Turbo six",
        Cylinders = 6,
        Resonances = [680f, 1650f, 3300f],
        Sharpness = 3.5f,
        PulseStrengths = [1f, 0.97f, 1.02f, 0.98f, 1.03f, 0.96f],
        Roughness = 0.04f,
        BodyHz = 230f,
        Roar = 0.45f,
        CrackleOnLift = true,
        Level = 0.75f,
    };

    /// <summary>The pickup's: the firing order 1-8-4-3-6-5-7-2 puts two pulses in a row on one bank.</summary>
    public static EngineCharacter CrossPlaneEight { get; } = new()
    {
        Name = "Cross-plane V8",
        Cylinders = 8,
        Resonances = [420f, 950f, 2200f],
        Sharpness = 2.5f,
        PulseStrengths = [1f, 0.82f, 0.88f, 1.06f, 0.84f, 1.04f, 1.1f, 0.86f],
        PulseTiming = [0f, 0.12f, 0.05f, 0f, 0.1f, 0.02f, 0f, 0.14f],
        Roughness = 0.1f,
        BodyHz = 150f,
        Roar = 0.3f,
        Level = 1.1f,
    };

    /// <summary>
    /// The motorbike's: a parallel twin with a 270° crank fires 270° and then 450° apart, the loping beat of a
    /// V-twin; light, bright and quick to rev, it pops on a lift-off.
    /// </summary>
    public static EngineCharacter TwinBike { get; } = new()
    {
        Name = "270° twin",
        Cylinders = 2,
        Resonances = [780f, 1900f, 3800f],
        Sharpness = 3f,
        PulseStrengths = [1f, 0.9f],
        PulseTiming = [0.25f, 0f],
        Roughness = 0.09f,
        BodyHz = 110f,
        Roar = 0.5f,
        CrackleOnLift = true,
        Level = 1.2f,
    };
}
