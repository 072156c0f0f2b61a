namespace Vexa.Content.Models;

/// <summary>Curves made of straight segments, for profiles with crisp corners (a cab's back, a bed's edge).</summary>
public static class Lines
{
    /// <summary>Straight between the points (sorted by time), each key taking its segments' slopes.</summary>
    public static Curve Through(params (float Time, float Value)[] points)
    {
        var sorted = points.OrderBy(p => p.Time).ToArray();
        var keys = new Keyframe[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            float slopeIn = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            float slopeOut = i + 1 < sorted.Length ? Slope(sorted[i], sorted[i + 1]) : 0f;
            keys[i] = new Keyframe(sorted[i].Time, sorted[i].Value, slopeIn, slopeOut);
        }
        return new Curve(keys);
    }

    static float Slope((float Time, float Value) a, (float Time, float Value) b)
        => b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;
}
