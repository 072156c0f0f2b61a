using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// The fog of <see cref="RenderSettings"/> as one curve for every mode: the share of a surface's own colour left at
/// distance d is clamp(X + Y d, 0, 1) * 2^(Z d + W d²). Linear fog uses the clamp, exponential fogs the power, no
/// fog neither, so a shader evaluates one expression instead of a branch per mode (a software renderer runs every
/// branch).
/// </summary>
public static class FogCurve
{
    const float Log2E = 1.44269504f;

    public static Vector4 Current() => RenderSettings.Fog
        ? For(RenderSettings.FogMode, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.FogDensity)
        : new Vector4(1f, 0f, 0f, 0f);

    public static Vector4 For(FogMode mode, float start, float end, float density) => mode switch
    {
        FogMode.Linear => new Vector4(end, -1f, 0f, 0f) / MathF.Max(end - start, 1e-3f),
        FogMode.Exponential => new Vector4(1f, 0f, -density * Log2E, 0f),
        _ => new Vector4(1f, 0f, 0f, -density * density * Log2E),
    };

    /// <summary>The curve at <paramref name="distance"/>, as the shader works it out.</summary>
    public static float Evaluate(Vector4 curve, float distance)
        => Math.Clamp(curve.X + curve.Y * distance, 0f, 1f) * MathF.Pow(2f, (curve.Z + curve.W * distance) * distance);
}
