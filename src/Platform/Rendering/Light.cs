using System.Numerics;

namespace Platform.Rendering;

public enum LightType { Directional, Point, Spot }

/// <summary>Realtime lights light every draw they reach, up to the shader's budget; baked ones stand still and light
/// the ground through the <see cref="GroundLightMap"/>, at the cost of one texture look-up however many they are.</summary>
public enum LightmapBakeType { Realtime, Baked }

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
    public LightmapBakeType LightmapBakeType = LightmapBakeType.Realtime;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>A new object with a shadow-casting directional light shining along <paramref name="direction"/>, made the scene's sun.</summary>
    public static Light CreateSun(Vector3 direction, Color color, float intensity, string name = "Sun")
    {
        var go = new GameObject(name);
        go.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(direction), Vector3.UnitY);
        var sun = go.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = color;
        sun.Intensity = intensity;
        sun.Shadows = true;
        RenderSettings.Sun = sun;
        return sun;
    }

    protected override void OnEnable()
    {
        RenderWorld.EnsureSystem();
        RenderWorld.Lights.Add(this);
    }

    protected override void OnDisable() => RenderWorld.Lights.Remove(this);
}
