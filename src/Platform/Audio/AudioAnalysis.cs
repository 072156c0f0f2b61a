using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// Measurements of rendered sound, for the tests and benchmarks that check the mix by numbers: loudness, where
/// the energy lies in the spectrum, the strongest frequency in a range, and the largest jump between samples.
/// </summary>
public static class AudioAnalysis
{
    /// <summary>Root mean square of the samples.</summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty) return 0f;
        double sum = 0;
        foreach (float s in samples) sum += s * (double)s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Decibels of an amplitude ratio; a silent side counts as -200 dB rather than infinity.</summary>
    public static float Decibels(float ratio) => ratio > 1e-10f ? 20f * MathF.Log10(ratio) : -200f;

    /// <summary>The mono average of interleaved stereo.</summary>
    public static float[] Mono(ReadOnlySpan<float> stereo)
    {
        var mono = new float[stereo.Length / 2];
        for (int i = 0; i < mono.Length; i++) mono[i] = 0.5f * (stereo[2 * i] + stereo[2 * i + 1]);
        return mono;
    }

    /// <summary>
    /// Share of the energy (0..1) between <paramref name="lowHz"/> and <paramref name="highHz"/>, of all energy
    /// above 20 Hz, averaged over Hann-windowed blocks of 4096 samples.
    /// </summary>
    public static float BandEnergyFraction(ReadOnlySpan<float> mono, int sampleRate, float lowHz, float highHz)
    {
        var power = PowerSpectrum(mono, out int size);
        double band = 0, total = 0;
        for (int k = 1; k < power.Length; k++)
        {
            float f = (float)k * sampleRate / size;
            if (f < 20f) continue;
            total += power[k];
            if (f >= lowHz && f <= highHz) band += power[k];
        }
        return total > 0 ? (float)(band / total) : 0f;
    }

    /// <summary>The frequency of the strongest spectral line between the two bounds, refined between bins.</summary>
    public static float PeakFrequency(ReadOnlySpan<float> mono, int sampleRate, float lowHz, float highHz)
    {
        var power = PowerSpectrum(mono, out int size);
        int best = -1;
        for (int k = 1; k < power.Length - 1; k++)
        {
            float f = (float)k * sampleRate / size;
            if (f < lowHz || f > highHz) continue;
            if (best < 0 || power[k] > power[best]) best = k;
        }
        if (best < 1) return 0f;
        // A parabola through the log power of the peak and its neighbours finds the line between bins.
        double a = Math.Log(power[best - 1] + 1e-30), b = Math.Log(power[best] + 1e-30), c = Math.Log(power[best + 1] + 1e-30);
        double denominator = a - 2 * b + c;
        double shift = Math.Abs(denominator) > 1e-12 ? 0.5 * (a - c) / denominator : 0;
        return (float)((best + Math.Clamp(shift, -0.5, 0.5)) * sampleRate / size);
    }

    /// <summary>Largest difference between neighbouring samples of each channel of interleaved audio.</summary>
    public static float LargestStep(ReadOnlySpan<float> interleaved, int channels)
    {
        float step = 0f;
        for (int i = channels; i < interleaved.Length; i++) step = MathF.Max(step, MathF.Abs(interleaved[i] - interleaved[i - channels]));
        return step;
    }

    /// <summary>
    /// Largest third difference between neighbouring samples of each channel: a jump of A scores 2A, while a loud
    /// tone of a few kHz scores a few hundredths and lower ones next to nothing, so it picks out clicks.
    /// </summary>
    public static float ClickPeak(ReadOnlySpan<float> interleaved, int channels)
    {
        float peak = 0f;
        for (int i = 3 * channels; i < interleaved.Length; i++)
        {
            float d = interleaved[i] - 3f * interleaved[i - channels] + 3f * interleaved[i - 2 * channels] - interleaved[i - 3 * channels];
            peak = MathF.Max(peak, MathF.Abs(d));
        }
        return peak;
    }

    const int BlockSize = 4096;

    /// <summary>Power per bin, summed over half-overlapping Hann-windowed blocks (one zero-padded block if short).</summary>
    static double[] PowerSpectrum(ReadOnlySpan<float> mono, out int size)
    {
        size = BlockSize;
        while (size > 256 && size > mono.Length) size /= 2;
        var power = new double[size / 2];
        var buffer = new Complex[size];
        for (int start = 0; start == 0 || start + size <= mono.Length; start += size / 2)
        {
            for (int i = 0; i < size; i++)
            {
                double window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1));
                buffer[i] = start + i < mono.Length ? mono[start + i] * window : 0;
            }
            Fft(buffer);
            for (int k = 0; k < power.Length; k++) power[k] += buffer[k].Magnitude * buffer[k].Magnitude;
        }
        return power;
    }

    /// <summary>In-place radix-2 transform; the length is a power of two.</summary>
    static void Fft(Complex[] x)
    {
        int n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (int length = 2; length <= n; length <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / length);
            for (int i = 0; i < n; i += length)
            {
                var w = Complex.One;
                for (int k = 0; k < length / 2; k++)
                {
                    var u = x[i + k];
                    var v = x[i + k + length / 2] * w;
                    x[i + k] = u + v;
                    x[i + k + length / 2] = u - v;
                    w *= step;
                }
            }
        }
    }
}
