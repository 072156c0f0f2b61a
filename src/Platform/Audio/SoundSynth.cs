namespace Platform.Audio;

/// <summary>
/// The game's sounds made by code, mono at <see cref="SampleRate"/>. Loops are built from whole cycles so they
/// repeat without a click; noise is seeded, so the same call always makes the same clip.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>A sine tone with short fades at both ends (or none, as a loop of whole cycles).</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, bool loop = false)
    {
        if (loop) frequency = WholeCycles(frequency, seconds);
        var s = Buffer(seconds);
        for (int i = 0; i < s.Length; i++) s[i] = volume * MathF.Sin(Tau * frequency * i / SampleRate);
        if (!loop) Fade(s, 0.005f);
        return Clip(name, s);
    }

    /// <summary>
    /// Noise through a one-pole low-pass: <paramref name="brightness"/> 1 is white hiss, near 0 a dull rumble
    /// (tyres rolling, wind, scraping). Its ends are cross-faded so it loops smoothly.
    /// </summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, float brightness = 0.5f, int seed = 1)
    {
        var s = Buffer(seconds);
        var random = new Random32(seed);
        float alpha = Math.Clamp(brightness, 0.001f, 1f), y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            y += alpha * (random.NextSigned() - y);
            s[i] = y;
        }
        Normalize(s, volume);
        return Clip(name, CrossfadeEnds(s, 0.05f));
    }

    /// <summary>
    /// An engine-like loop: a fundamental with falling harmonics (odd ones stronger for a growl), its loudness
    /// wobbling for roughness. Pitch it up and down with the engine speed.
    /// </summary>
    public static AudioClip EngineLoop(string name, float fundamental = 55f, int harmonics = 8, float roughness = 0.3f,
        float seconds = 1f, float volume = 0.6f, int seed = 7)
    {
        fundamental = WholeCycles(fundamental, seconds);
        var s = Buffer(seconds);
        var random = new Random32(seed);
        // The wobble repeats a whole number of times per clip as well, so the loop stays seamless.
        Span<float> wobblePhase = [random.NextSigned() * MathF.PI, random.NextSigned() * MathF.PI, random.NextSigned() * MathF.PI];
        for (int i = 0; i < s.Length; i++)
        {
            float phase = Tau * fundamental * i / SampleRate;
            float v = 0f;
            for (int h = 1; h <= harmonics; h++) v += MathF.Sin(phase * h) / (h % 2 == 1 ? h : h * 1.8f);
            float cycle = Tau * i / s.Length;
            float wobble = (MathF.Sin(cycle * 3f + wobblePhase[0]) + MathF.Sin(cycle * 7f + wobblePhase[1])
                + MathF.Sin(cycle * 13f + wobblePhase[2])) / 3f;
            s[i] = v * (1f + roughness * wobble);
        }
        Normalize(s, volume);
        return Clip(name, s);
    }

    /// <summary>
    /// A hit: a bright click, a noise burst, the ring of struck sheet metal (inharmonic modes) and a low thump, all
    /// decaying; <paramref name="weight"/> near 1 is a heavy crash (lower, longer ring, deep thump), near 0 a light
    /// knock. Backfires are short, heavy impacts.
    /// </summary>
    public static AudioClip Impact(string name, float seconds = 0.4f, float weight = 0.5f, float volume = 0.8f, int seed = 3)
    {
        var s = Buffer(seconds);
        var random = new Random32(seed);
        float thump = 40f + 80f * (1f - weight), decay = 6f + 20f * (1f - weight), y = 0f;
        float alpha = 0.15f + 0.6f * (1f - weight);
        // Panel modes: ratios of a struck plate, lower and longer-ringing for heavier hits.
        Span<float> ratios = [1f, 1.47f, 2.09f, 2.56f, 3.39f, 4.17f];
        Span<float> phases = stackalloc float[ratios.Length];
        for (int k = 0; k < phases.Length; k++) phases[k] = random.NextSigned() * MathF.PI;
        float baseMode = 380f + 500f * (1f - weight), ring = 0.06f + 0.22f * weight;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            y += alpha * (random.NextSigned() - y);
            float envelope = MathF.Exp(-decay * t);
            float click = random.NextSigned() * MathF.Exp(-t / 0.0012f);
            float metal = 0f;
            for (int k = 0; k < ratios.Length; k++)
                metal += MathF.Sin(Tau * baseMode * ratios[k] * t + phases[k]) * MathF.Exp(-t / (ring / (1f + 0.3f * k))) / (1f + 0.5f * k);
            s[i] = envelope * (0.6f * y + weight * MathF.Sin(Tau * thump * t) * MathF.Exp(-decay * 0.5f * t)) + 0.8f * click + 0.35f * metal;
        }
        Normalize(s, volume);
        Fade(s, 0.002f);
        return Clip(name, s);
    }

    /// <summary>A sharp crack of noise between 1 and 5 kHz with a short low pop under it: a backfire through the exhaust.</summary>
    public static AudioClip Crack(string name, float seconds = 0.15f, float volume = 0.9f, int seed = 13)
    {
        var s = Buffer(seconds);
        var random = new Random32(seed);
        float low = 0f, high = 0f;
        float lowAlpha = 1f - MathF.Exp(-Tau * 1000f / SampleRate), highAlpha = 1f - MathF.Exp(-Tau * 5000f / SampleRate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float white = random.NextSigned();
            low += lowAlpha * (white - low);
            high += highAlpha * (white - high);
            // A second, weaker bang a few milliseconds on, as the flame front hits the silencer.
            float envelope = MathF.Exp(-t / 0.012f) + 0.5f * (t > 0.009f ? MathF.Exp(-(t - 0.009f) / 0.015f) : 0f);
            s[i] = envelope * 3f * (high - low) + 0.35f * MathF.Sin(Tau * 95f * t) * MathF.Exp(-t / 0.03f);
        }
        Normalize(s, volume);
        Fade(s, 0.001f);
        return Clip(name, s);
    }

    /// <summary>Breaking glass: a crack, then a shower of short bright tinkles thinning out over the clip.</summary>
    public static AudioClip Shatter(string name, float seconds = 0.7f, float volume = 0.8f, int seed = 17)
    {
        var s = Buffer(seconds);
        var random = new Random32(seed);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            s[i] = random.NextSigned() * MathF.Exp(-t / 0.01f);
        }
        int shards = 60;
        for (int n = 0; n < shards; n++)
        {
            float u = random.NextSigned() * 0.5f + 0.5f;
            // Most shards fall early: onsets crowd at the start.
            int start = (int)(u * u * 0.8f * s.Length);
            float frequency = 2500f + 4500f * (random.NextSigned() * 0.5f + 0.5f);
            float decay = 0.015f + 0.04f * (random.NextSigned() * 0.5f + 0.5f);
            float gain = (0.3f + 0.7f * (random.NextSigned() * 0.5f + 0.5f)) * (1f - 0.6f * u);
            for (int i = start; i < s.Length; i++)
            {
                float t = (float)(i - start) / SampleRate;
                if (t > 5f * decay) break;
                s[i] += gain * MathF.Sin(Tau * frequency * t) * MathF.Exp(-t / decay);
            }
        }
        Normalize(s, volume);
        Fade(s, 0.002f);
        return Clip(name, s);
    }

    /// <summary>A car horn: two reedy tones a third apart, as a loop of whole cycles to hold for as long as it is pressed.</summary>
    public static AudioClip Horn(string name, float low = 400f, float high = 500f, float seconds = 1f, float volume = 0.6f)
    {
        low = WholeCycles(low, seconds);
        high = WholeCycles(high, seconds);
        var s = Buffer(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            // Overdriven sines: the buzz of a diaphragm horn.
            s[i] = MathF.Tanh(3f * MathF.Sin(Tau * low * t)) + 0.8f * MathF.Tanh(3f * MathF.Sin(Tau * high * t));
        }
        Normalize(s, volume);
        return Clip(name, s);
    }

    /// <summary>
    /// One cycle of a siren's wail as a loop: a horn-speaker tone rising from <paramref name="low"/> to
    /// <paramref name="high"/> Hz and falling back over <paramref name="seconds"/>, its mean pitch rounded so the
    /// cycle holds whole periods and repeats without a click.
    /// </summary>
    public static AudioClip Siren(string name, float low = 650f, float high = 1500f, float seconds = 4f, float volume = 0.6f)
    {
        var s = Buffer(seconds);
        float mean = WholeCycles(0.5f * (low + high), seconds), swing = 0.5f * (high - low) * mean / (0.5f * (low + high));
        float cycle = (float)s.Length / SampleRate;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            // The phase integral of mean - swing·cos(2πt/T): whole cycles of the mean over the loop, the swing's part back to zero.
            float phase = Tau * (mean * t - swing * cycle / Tau * MathF.Sin(Tau * t / cycle));
            // From a crest of the wave, where the loop's seam is flat.
            s[i] = MathF.Tanh(2.5f * MathF.Cos(phase)) + 0.2f * MathF.Cos(2f * phase);
        }
        Normalize(s, volume);
        return Clip(name, s);
    }

    /// <summary>A few milliseconds of a decaying tick, for buttons.</summary>
    public static AudioClip Click(string name, float frequency = 2000f, float volume = 0.5f)
    {
        var s = Buffer(0.03f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            s[i] = volume * MathF.Sin(Tau * frequency * t) * MathF.Exp(-200f * t);
        }
        return Clip(name, s);
    }

    /// <summary>A tone gliding from one frequency to another, with noise mixed in (a turbo's blow-off, a squeal).</summary>
    public static AudioClip Sweep(string name, float fromFrequency, float toFrequency, float seconds, float noise = 0.3f,
        float volume = 0.5f, int seed = 5)
    {
        var s = Buffer(seconds);
        var random = new Random32(seed);
        double phase = 0;
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / s.Length;
            phase += Tau * (fromFrequency + (toFrequency - fromFrequency) * t) / SampleRate;
            y += 0.5f * (random.NextSigned() - y);
            s[i] = (1f - noise) * MathF.Sin((float)phase) + noise * y;
        }
        Normalize(s, volume);
        Fade(s, Math.Min(0.05f, seconds * 0.2f));
        return Clip(name, s);
    }

    /// <summary>
    /// A loop of a tone whose pitch wavers by ± <paramref name="vibrato"/> (a fraction of the frequency) at
    /// <paramref name="vibratoRate"/> Hz, with breathy noise mixed in: a tyre squeal, a turbo's whistle, a whine.
    /// Frequency and rate are rounded to whole cycles of the clip so it loops without a click.
    /// </summary>
    public static AudioClip Warble(string name, float frequency, float seconds, float vibrato = 0.03f, float vibratoRate = 6f,
        float noise = 0.2f, float volume = 0.5f, int seed = 9)
    {
        frequency = WholeCycles(frequency, seconds);
        vibratoRate = WholeCycles(vibratoRate, seconds);
        var s = Buffer(seconds);
        var hiss = LoopedNoise(s.Length, 0.6f, seed);
        float depth = frequency * vibrato / vibratoRate;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            // The phase integral of the wavering frequency: whole cycles of both over the clip.
            float phase = Tau * frequency * t - depth * MathF.Cos(Tau * vibratoRate * t);
            s[i] = (1f - noise) * MathF.Sin(phase) + noise * hiss[i];
        }
        Normalize(s, volume);
        return Clip(name, s);
    }

    /// <summary>
    /// A loop of low rumble scattered with short grains: gravel under a tyre, a grinding scrape.
    /// <paramref name="grainsPerSecond"/> sets how dense the crackle is, <paramref name="brightness"/> (0..1) how
    /// sharp the grains and the bed are.
    /// </summary>
    public static AudioClip Crackle(string name, float seconds, float grainsPerSecond = 120f, float brightness = 0.5f,
        float volume = 0.5f, int seed = 11)
    {
        var s = Buffer(seconds);
        float sharpness = Math.Clamp(brightness, 0.05f, 1f);
        var bed = LoopedNoise(s.Length, 0.05f + 0.3f * sharpness, seed);
        for (int i = 0; i < s.Length; i++) s[i] = 0.35f * bed[i];

        var random = new Random32(seed + 1);
        int grains = Math.Max(1, (int)(grainsPerSecond * seconds));
        int grainLength = Math.Max(8, (int)(SampleRate * (0.004f + 0.012f * (1f - sharpness))));
        float decay = 5f / grainLength;
        for (int g = 0; g < grains; g++)
        {
            int start = (int)((random.NextSigned() * 0.5f + 0.5f) * (s.Length - 1));
            float gain = 0.4f + 0.6f * (random.NextSigned() * 0.5f + 0.5f);
            float y = 0f;
            for (int k = 0; k < grainLength; k++)
            {
                y += sharpness * (random.NextSigned() - y);
                // Grains running past the end carry on at the start, so the loop stays seamless.
                s[(start + k) % s.Length] += gain * y * MathF.Exp(-decay * k);
            }
        }
        Normalize(s, volume);
        return Clip(name, s);
    }

    /// <summary>Low-passed noise of exactly <paramref name="frames"/> frames whose end flows into its start.</summary>
    static float[] LoopedNoise(int frames, float brightness, int seed)
    {
        int overlap = Math.Max(1, Math.Min(frames / 4, SampleRate / 20));
        var raw = new float[frames + overlap];
        var random = new Random32(seed);
        float alpha = Math.Clamp(brightness, 0.001f, 1f), y = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            y += alpha * (random.NextSigned() - y);
            raw[i] = y;
        }
        Normalize(raw, 1f);
        var s = new float[frames];
        Array.Copy(raw, s, frames);
        for (int i = 0; i < overlap; i++)
        {
            float k = (float)i / overlap;
            s[i] = raw[i] * k + raw[frames + i] * (1f - k);
        }
        return s;
    }

    const float Tau = MathF.PI * 2f;

    static float[] Buffer(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a positive length");
        return new float[Math.Max(1, (int)(seconds * SampleRate))];
    }

    static AudioClip Clip(string name, float[] samples) => AudioClip.Create(name, samples, 1, SampleRate);

    /// <summary>The nearest frequency that fits a whole number of cycles into the clip.</summary>
    static float WholeCycles(float frequency, float seconds)
    {
        int frames = Math.Max(1, (int)(seconds * SampleRate));
        float cycles = MathF.Max(1f, MathF.Round(frequency * frames / SampleRate));
        return cycles * SampleRate / frames;
    }

    static void Normalize(float[] s, float volume)
    {
        float peak = 0f;
        foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak <= 0f) return;
        float k = volume / peak;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    static void Fade(float[] s, float seconds)
    {
        int n = Math.Min(s.Length / 2, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            s[i] *= k;
            s[^(i + 1)] *= k;
        }
    }

    /// <summary>Blends the tail into the head and cuts it off, so the last sample flows into the first when looping.</summary>
    static float[] CrossfadeEnds(float[] s, float seconds)
    {
        int n = Math.Min(s.Length / 4, (int)(seconds * SampleRate));
        int tail = s.Length - n;
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            s[i] = s[i] * k + s[tail + i] * (1f - k);
        }
        return s[..tail];
    }

    /// <summary>A small deterministic generator, independent of the game's random stream.</summary>
    struct Random32(int seed)
    {
        uint state = (uint)seed * 2654435761u | 1u;

        public float NextSigned()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
