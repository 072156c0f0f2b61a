namespace Vexa;

/// <summary>Small numeric helpers on 32-bit floats and integers.</summary>
public static class MathExtentions
{
    /// <summary>0..1; NaN gives 0.</summary>
    public static float Clamp(this float value)
    {
        if (!(value > 0f)) return 0f;
        return value > 1f ? 1f : value;
    }

    /// <summary>When <paramref name="minValue"/> exceeds <paramref name="maxValue"/>, the minimum wins.</summary>
    public static float Clamp(this float value, float minValue, float maxValue)
    {
        if (value > maxValue) value = maxValue;
        if (value < minValue) value = minValue;
        return value;
    }

    public static float AbsClamp(this float value) => MathF.Min(MathF.Abs(value), 1f);

    public static float AbsClamp(this float value, float minValue, float maxValue) => MathF.Abs(value).Clamp(minValue, maxValue);

    public static float Abs(this float value) => MathF.Abs(value);

    public static int Abs(this int value) => Math.Abs(value);

    /// <summary>Nearest integer, ties to even; out of range (or NaN) gives <see cref="int.MinValue"/>.</summary>
    public static int ToInt(this float value)
    {
        double rounded = Math.Round((double)value, MidpointRounding.ToEven);
        if (double.IsNaN(rounded) || rounded > int.MaxValue || rounded < int.MinValue) return int.MinValue;
        return (int)rounded;
    }

    /// <summary>Wraps into the closed range; an empty range gives <paramref name="minValue"/>.</summary>
    public static int Repeat(this int value, int minValue, int maxValue)
    {
        long range = (long)maxValue - minValue + 1;
        if (range <= 0) return minValue;
        long offset = ((long)value - minValue) % range;
        if (offset < 0) offset += range;
        return (int)(minValue + offset);
    }

    /// <summary>Wraps into the half-open range [min, max); an empty range or a non-finite value gives <paramref name="minValue"/>.</summary>
    public static float Repeat(this float value, float minValue, float maxValue)
    {
        float range = maxValue - minValue;
        if (!(range > 0f) || !float.IsFinite(value)) return minValue;
        if (value >= minValue && value < maxValue) return value;
        float result = value - MathF.Floor((value - minValue) / range) * range;
        // Rounding can land exactly on the upper end.
        return result >= maxValue || result < minValue ? minValue : result;
    }

    /// <summary>-1..1 to a byte around 128; 1 maps to 255 (not wrapped to 0).</summary>
    public static byte ToByte01(this float value)
    {
        if (!(value >= -1f)) return 0;
        float scaled = MathF.Min(value, 1f) * 128f + 128f;
        return scaled >= 255f ? (byte)255 : (byte)scaled;
    }

    public static float ToFloat01(this byte value) => (value - 128) / 128f;
}
