using Platform.Audio;

namespace Vexa;

/// <summary>
/// What makes one engine sound like itself: its cylinders and their unevenness, the resonances of its intake and
/// exhaust, how hard and bright its pulses are on and off load.
/// </summary>
public sealed record EngineCharacter
{
    public required string Name { get; init; }
    public required int Cylinders { get; init; }
    /// <summary>Intake and exhaust resonances, Hz: fixed whatever the revs, they carry the engine on small speakers.</summary>
    public required float[] Resonances { get; init; }
    /// <summary>How sharp each resonance rings (its Q).</summary>
    public float Sharpness { get; init; } = 3f;
    /// <summary>Strength of each cylinder's pulse in firing order (1 = nominal): the unevenness that gives half orders.</summary>
    public required float[] PulseStrengths { get; init; }
    /// <summary>Each firing's shift from its even slot, as a fraction of the slot (a cross-plane V8's lope).</summary>
    public float[]? PulseTiming { get; init; }
    /// <summary>Random firing-to-firing spread of the pulse strength (combustion roughness).</summary>
    public float Roughness { get; init; } = 0.06f;
    /// <summary>Corner of the low body of the exhaust note, Hz.</summary>
    public float BodyHz { get; init; } = 180f;
    /// <summary>Combustion hiss mixed into the resonances on load, 0..1.</summary>
    public float Roar { get; init; } = 0.3f;
    /// <summary>Pops through the exhaust for a moment after lifting off at high revs (tuned sports engines).</summary>
    public bool CrackleOnLift { get; init; }
    /// <summary>Overall level of the output.</summary>
    public float Level { get; init; } = 1f;
}

/// <summary>
/// An engine made as it plays: one pressure pulse per firing, at rpm / 60 × cylinders / 2 per second (four
/// strokes), each cylinder a little different, through the engine's fixed intake and exhaust resonances and a low
/// body. Load crossfades a soft, dark off-load layer into a loud, bright on-load one; the rev limiter's ignition
/// cut drops the pulses; a tuned engine crackles after a lift-off. The game sets <see cref="Rpm"/>,
/// <see cref="Load"/> and <see cref="CutOff"/> every frame; they are smoothed sample by sample here.
/// </summary>
public sealed class EngineSynth(EngineCharacter character) : AudioGenerator
{
    /// <summary>Scale of the off-load layer; with its weaker, darker resonances it sits about 9 dB under full load.</summary>
    const float OffLoadLevel = 0.9f;
    const float BodyOn = 1.4f, BodyOff = 0.35f;
    const float AttackHz = 1500f;
    /// <summary>Combustion noise stays under this, so it roars instead of fizzing.</summary>
    const float HissHz = 2500f;
    /// <summary>Gain into the soft clip, and the level out of it.</summary>
    const float Drive = 0.6f, OutputLevel = 0.8f;
    /// <summary>The body's corner against the firing frequency.</summary>
    const float BodyOverFiring = 1.5f;
    const float ReferenceFiringHz = 100f;
    const float RpmSmoothingSeconds = 0.015f;
    const float LoadSmoothingSeconds = 0.06f;
    /// <summary>A pulse's share left during the ignition cut.</summary>
    const float CutPulse = 0.08f;
    const float CrackleSeconds = 0.8f;
    const float CrackleMinRpm = 3500f;
    const float CrackleChance = 0.18f;
    /// <summary>How far an engine's running speed may lie off its revs, either way.</summary>
    const float Detune = 0.012f;

    static uint made;

    static EngineSynth() => Runtime.OnReset(static () => made = 0);

    static uint NextSeed() => (++made * 0x9E3779B9u) | 1u;

    public EngineCharacter Character { get; } = character;
    /// <summary>Engine speed, revolutions per minute.</summary>
    public float Rpm = 800f;
    /// <summary>0 coasting .. 1 full load.</summary>
    public float Load;
    /// <summary>The rev limiter is cutting the ignition.</summary>
    public bool CutOff;

    int rate;
    float rpm = float.NaN, load, rpmStep, loadStep;
    double cycle;
    int slot = -1;
    float crackleLeft, peakLoad;
    /// <summary>
    /// Each synthesiser's own noise: two cars of a model side by side would otherwise roar in the same samples and
    /// comb each other (a swirling, phasing hiss).
    /// </summary>
    uint noise = NextSeed();
    /// <summary>
    /// Each engine runs a shade off its revs, as no two idle at quite the same speed: two cars of a model side by side
    /// beat slowly instead of cancelling some of each other's harmonics.
    /// </summary>
    float tune = float.NaN;
    float pop;
    Biquad[] onResonators = [], offResonators = [];
    Biquad popFilter;
    OnePole bodyA, bodyB, attackA, attackB, hissFilter, dcBlock;

    public override void Render(Span<float> output, int sampleRate, float pitch)
    {
        if (sampleRate != rate) Prepare(sampleRate);
        if (float.IsNaN(tune)) tune = 1f + Detune * NextSigned();
        if (float.IsNaN(rpm)) rpm = Sanitised(Rpm, 800f);
        float targetRpm = Sanitised(Rpm, rpm), targetLoad = Math.Clamp(Sanitised(Load, 0f), 0f, 1f);
        bool cut = CutOff;
        int cylinders = Math.Max(1, Character.Cylinders);
        var strengths = Character.PulseStrengths;
        var timing = Character.PulseTiming;
        float roughness = Character.Roughness, roar = Character.Roar;
        float firing = MathF.Max(1f, rpm / 120f * cylinders);
        // The low body keeps the firing note itself, however high the revs take it.
        float bodyHz = MathF.Max(Character.BodyHz, BodyOverFiring * firing * pitch);
        bodyA.Tune(bodyHz, rate);
        bodyB.Tune(bodyHz, rate);
        // Sparse pulses at low revs hit a little harder, so idle is not lost under everything else.
        float pulseLevel = Math.Clamp(MathF.Pow(ReferenceFiringHz / firing, 0.3f), 0.6f, 2.2f);
        for (int i = 0; i < output.Length; i++)
        {
            rpm += (targetRpm - rpm) * rpmStep;
            load += (targetLoad - load) * loadStep;
            TrackLift();

            // One engine cycle is two revolutions; each cylinder owns one slot of it.
            cycle += rpm * tune / 120.0 * pitch / rate;
            if (cycle >= 1.0)
            {
                cycle -= Math.Floor(cycle);
                // A new cycle: the first slot fires again, even on a single cylinder.
                slot = -1;
            }
            double position = cycle * cylinders;
            int current = (int)position;
            float excitation = 0f;
            float offset = timing is { Length: > 0 } ? timing[current % timing.Length] : 0f;
            if (current != slot && position - current >= offset)
            {
                slot = current;
                float strength = strengths.Length > 0 ? strengths[current % strengths.Length] : 1f;
                excitation = pulseLevel * strength * (1f + roughness * NextSigned());
                if (cut) excitation *= CutPulse;
                else if (crackleLeft > 0f && Next01() < CrackleChance) pop = 1f;
            }
            // Combustion noise follows the pulse; it grows with load.
            float hiss = hissFilter.Process(NextSigned() * roar * (0.2f + load) * MathF.Abs(bodyA.State) * 3f);

            float body = bodyB.Process(bodyA.Process(excitation * 40f));
            // The pulse's front is rounded off a little, so it rings the resonances without a spike of its own.
            float front = attackB.Process(attackA.Process(excitation * 3f)) * 2.5f;
            float on = 0f, off = 0f;
            for (int r = 0; r < onResonators.Length; r++)
            {
                on += onResonators[r].Process(front + hiss);
                off += offResonators[r].Process(front);
            }
            float onLoad = BodyOn * body + on, offLoad = BodyOff * body + off;
            float mixed = MathF.Sqrt(load) * onLoad + OffLoadLevel * MathF.Sqrt(1f - load) * offLoad;

            if (pop > 0.001f)
            {
                mixed += popFilter.Process(NextSigned() * pop * 3f);
                pop *= 0.993f;
            }
            output[i] = OutputLevel * SoftClip(dcBlock.HighPass(mixed) * Character.Level * Drive);
        }
    }

    /// <summary>A lift-off from a good load at high revs opens the crackle window of a tuned engine.</summary>
    void TrackLift()
    {
        if (!Character.CrackleOnLift) return;
        peakLoad = MathF.Max(load, peakLoad - 1f / rate);
        if (crackleLeft > 0f) crackleLeft -= 1f / rate;
        if (peakLoad > 0.6f && load < 0.15f && rpm > CrackleMinRpm)
        {
            crackleLeft = CrackleSeconds;
            peakLoad = 0f;
        }
    }

    void Prepare(int sampleRate)
    {
        rate = sampleRate;
        rpmStep = 1f - MathF.Exp(-1f / (RpmSmoothingSeconds * sampleRate));
        loadStep = 1f - MathF.Exp(-1f / (LoadSmoothingSeconds * sampleRate));
        var resonances = Character.Resonances;
        onResonators = new Biquad[resonances.Length];
        offResonators = new Biquad[resonances.Length];
        for (int r = 0; r < resonances.Length; r++)
        {
            // Higher resonances weigh less; off load they ring lower and softer.
            float weight = 1f / (1f + 0.35f * r);
            onResonators[r] = Biquad.BandPass(resonances[r], Character.Sharpness, sampleRate, weight * 2.5f);
            offResonators[r] = Biquad.BandPass(resonances[r] * 0.8f, Character.Sharpness * 0.7f, sampleRate, weight * 2f / (1f + r));
        }
        popFilter = Biquad.BandPass(2600f, 1.2f, sampleRate, 1f);
        attackA = OnePole.LowPass(AttackHz, sampleRate);
        attackB = OnePole.LowPass(AttackHz, sampleRate);
        hissFilter = OnePole.LowPass(HissHz, sampleRate);
        bodyA = OnePole.LowPass(Character.BodyHz, sampleRate);
        bodyB = OnePole.LowPass(Character.BodyHz, sampleRate);
        dcBlock = OnePole.LowPass(25f, sampleRate);
    }

    /// <summary>Rounds off the loudest pulses like an exhaust pushed hard: x - 4x³/27, flat at ±1 from 1.5 on.</summary>
    static float SoftClip(float x)
    {
        if (!float.IsFinite(x)) return 0f;
        x = Math.Clamp(x, -1.5f, 1.5f);
        return x - 4f / 27f * x * x * x;
    }

    static float Sanitised(float value, float fallback) => float.IsFinite(value) ? MathF.Max(0f, value) : fallback;

    float Next01()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return noise / (float)uint.MaxValue;
    }

    float NextSigned() => Next01() * 2f - 1f;

    /// <summary>A two-pole band-pass with the given peak gain.</summary>
    struct Biquad
    {
        float b0, b2, a1, a2, z1, z2;

        public static Biquad BandPass(float frequency, float q, int sampleRate, float gain)
        {
            float w0 = 2f * MathF.PI * Math.Clamp(frequency, 20f, sampleRate * 0.45f) / sampleRate;
            float alpha = MathF.Sin(w0) / (2f * MathF.Max(q, 0.1f));
            float a0 = 1f + alpha;
            return new Biquad { b0 = gain * alpha / a0, b2 = -gain * alpha / a0, a1 = -2f * MathF.Cos(w0) / a0, a2 = (1f - alpha) / a0 };
        }

        public float Process(float x)
        {
            float y = b0 * x + z1;
            z1 = -a1 * y + z2;
            z2 = b2 * x - a2 * y;
            return y;
        }
    }

    struct OnePole
    {
        float k;
        public float State;

        public static OnePole LowPass(float frequency, int sampleRate)
        {
            var filter = new OnePole();
            filter.Tune(frequency, sampleRate);
            return filter;
        }

        public void Tune(float frequency, int sampleRate) => k = 1f - MathF.Exp(-2f * MathF.PI * frequency / sampleRate);

        public float Process(float x) => State += (x - State) * k;

        /// <summary>The input less its low-passed part: a high-pass.</summary>
        public float HighPass(float x) => x - Process(x);
    }
}
