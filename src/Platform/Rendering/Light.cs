namespace Platform.Rendering;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// A light source. Directional lights shine along the transform's forward (the first one is the sun); point and
/// spot lights reach <see cref="Range"/> metres, spots along forward within <see cref="SpotAngle"/>. Switching the
/// component or its object off turns it off.
/// </summary>
public sealed class Light : Behaviour, IRegistered
{
    public LightType Type = LightType.Point;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
    /// <summary>Full cone angle in degrees.</summary>
    public float SpotAngle = 30f;
    /// <summary>Casts shadows (the sun only; other lights are unshadowed).</summary>
    public bool Shadows;

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable()
    {
        RenderWorld.EnsureSystem();
        RenderWorld.Lights.Add(this);
    }

    protected override void OnDisable() => RenderWorld.Lights.Remove(this);
}
