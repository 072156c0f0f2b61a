namespace Platform;

/// <summary>
/// One key of a <see cref="Curve"/>. Tangents are slopes (value per unit time); an infinite tangent on either
/// side of a segment makes that segment a step that holds the left key's value.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent, float OutTangent)
{
    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }
}
