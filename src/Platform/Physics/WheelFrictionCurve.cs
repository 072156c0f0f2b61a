namespace Platform.Physics;

/// <summary>
/// Tyre grip over slip, as a multiple of the wheel's load. Two Hermite pieces: from (0, 0) rising to
/// (<see cref="ExtremumSlip"/>, <see cref="ExtremumValue"/>) with zero slope there, then easing to
/// (<see cref="AsymptoteSlip"/>, <see cref="AsymptoteValue"/>) with zero slope there, and constant beyond.
/// <see cref="Stiffness"/> scales the whole curve (the surface's grip).
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>A road tyre: peak grip 1 at slip 0.4, sliding grip 0.5 from slip 0.8.</summary>
    public static WheelFrictionCurve Default => new(0.4f, 1f, 0.8f, 0.5f);

    /// <summary>Grip at a slip (its sign is ignored), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (float.IsNaN(s)) return 0f;
        float peak = MathF.Max(ExtremumSlip, 1e-5f);
        float value;
        if (s <= peak)
        {
            // The cubic Hermite with end slope zero and start slope 2·value/slip is the parabola 2t − t².
            float t = s / peak;
            value = ExtremumValue * t * (2f - t);
        }
        else if (s < AsymptoteSlip)
        {
            float u = (s - peak) / (AsymptoteSlip - peak);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * u * u * (3f - 2f * u);
        }
        else value = AsymptoteValue;
        return value * Stiffness;
    }
}
