using Platform.Audio;

namespace Vexa.Content.Player;

/// <summary>A seamless loop of soft, low-passed noise: the rush of air the camera hears at speed.</summary>
public static class WindNoise
{
    const int Frequency = 22050;
    const float Seconds = 3f;
    const int Seed = 7;

    static readonly Lazy<AudioClip> clip = new(Make);

    public static AudioClip Clip => clip.Value;

    static AudioClip Make()
    {
        int length = (int)(Frequency * Seconds);
        var raw = new float[length];
        var random = new Random(Seed);
        // Two one-pole low-passes of white noise, with a slow swell so the gusts move.
        float a = 0f, b = 0f;
        for (int i = 0; i < length; i++)
        {
            float white = (float)(random.NextDouble() * 2.0 - 1.0);
            a += (white - a) * 0.08f;
            b += (a - b) * 0.12f;
            float swell = 0.75f + 0.25f * MathF.Sin(i * (2f * MathF.PI * 2f / length));
            raw[i] = b * swell;
        }

        // Cross-fade the end into the start so the loop has no click.
        int fade = Frequency / 4;
        var samples = new float[length - fade];
        for (int i = 0; i < samples.Length; i++) samples[i] = raw[i];
        for (int i = 0; i < fade; i++)
        {
            float t = (float)i / fade;
            samples[i] = raw[i] * t + raw[length - fade + i] * (1f - t);
        }

        float peak = 1e-6f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        for (int i = 0; i < samples.Length; i++) samples[i] *= 0.8f / peak;
        return AudioClip.Create("Wind", samples, 1, Frequency);
    }
}
