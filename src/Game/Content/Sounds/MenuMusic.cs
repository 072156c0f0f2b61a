using Platform.Audio;

namespace Vexa.Content.Sounds;

/// <summary>
/// A calm loop for the menus, made by code: four bars of A minor, F, C and G at 100 beats a minute, a soft pad, a
/// plucked arpeggio, a round bass on the beats and a quiet hat between them. Every note that rings past the end
/// carries on at the start, so it loops without a seam.
/// </summary>
public static class MenuMusic
{
    const int Rate = SoundSynth.SampleRate;
    const float Beat = 0.6f;
    const int BeatsPerChord = 4;
    const float Tau = MathF.PI * 2f;

    /// <summary>Each chord as its root (Hz) and the semitones of its third and fifth above it.</summary>
    static readonly (float Root, int Third, int Fifth)[] Chords =
    [
        (110f, 3, 7),       // A minor
        (87.31f, 4, 7),     // F major
        (130.81f, 4, 7),    // C major
        (98f, 4, 7),        // G major
    ];

    static readonly Lazy<AudioClip> loop = new(Make);

    public static AudioClip Loop => loop.Value;

    static AudioClip Make()
    {
        float chordSeconds = Beat * BeatsPerChord;
        var s = new float[(int)(Chords.Length * chordSeconds * Rate)];
        var random = new Random(23);
        for (int c = 0; c < Chords.Length; c++)
        {
            var (root, third, fifth) = Chords[c];
            float start = c * chordSeconds;
            float[] tones = [root * 2f, Semitones(root * 2f, third), Semitones(root * 2f, fifth)];
            // The pad swells over its chord and hands over to the next across a beat.
            foreach (float tone in tones)
                Note(s, start - Beat * 0.5f, chordSeconds + Beat, tone, 0.08f, pad: true);
            for (int b = 0; b < BeatsPerChord; b++)
            {
                float beat = start + b * Beat;
                Note(s, beat, Beat * 0.9f, root, 0.22f, pad: false);
                Note(s, beat, 0.5f, tones[b % 3] * 2f, 0.1f, pad: false);
                Note(s, beat + Beat * 0.5f, 0.5f, tones[(b + 1) % 3] * 2f, 0.07f, pad: false);
                Hat(s, beat + Beat * 0.5f, random);
            }
        }
        float peak = 1e-6f;
        foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
        for (int i = 0; i < s.Length; i++) s[i] *= 0.7f / peak;
        return AudioClip.Create("Menu music", s, 1, Rate);
    }

    static float Semitones(float frequency, int semitones) => frequency * MathF.Pow(2f, semitones / 12f);

    /// <summary>A pad (slow swell, two detuned sines) or a pluck (quick attack, decaying, one overtone), wrapped around the loop.</summary>
    static void Note(float[] s, float start, float seconds, float frequency, float gain, bool pad)
    {
        int first = (int)(start * Rate), count = (int)(seconds * Rate);
        for (int k = 0; k < count; k++)
        {
            float t = (float)k / Rate;
            float envelope = pad
                ? MathF.Pow(MathF.Sin(MathF.PI * k / count), 2f)
                : MathF.Min(1f, t / 0.005f) * MathF.Exp(-t / (seconds * 0.35f));
            float wave = pad
                ? 0.5f * (MathF.Sin(Tau * frequency * 0.997f * t) + MathF.Sin(Tau * frequency * 1.003f * t))
                : MathF.Sin(Tau * frequency * t) + 0.25f * MathF.Sin(Tau * 2f * frequency * t);
            int i = ((first + k) % s.Length + s.Length) % s.Length;
            s[i] += gain * envelope * wave;
        }
    }

    static void Hat(float[] s, float start, Random random)
    {
        int first = (int)(start * Rate), count = Rate / 25;
        float previous = 0f;
        for (int k = 0; k < count; k++)
        {
            float white = (float)(random.NextDouble() * 2.0 - 1.0);
            // The difference of successive noise samples: only the hiss, no thump.
            float hiss = white - previous;
            previous = white;
            s[(first + k) % s.Length] += 0.025f * hiss * MathF.Exp(-k / (count * 0.2f));
        }
    }
}
