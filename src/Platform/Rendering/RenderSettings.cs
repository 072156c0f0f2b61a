namespace Platform.Rendering;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>Scene-wide lighting: hemisphere ambient, distance fog and the sun. Reset when the runtime is reset.</summary>
public static class RenderSettings
{
    static Light? sun;

    public static Color AmbientSkyColor { get; set; }
    public static Color AmbientGroundColor { get; set; }
    public static float AmbientIntensity { get; set; }

    public static bool Fog { get; set; }
    public static Color FogColor { get; set; }
    public static FogMode FogMode { get; set; }
    public static float FogDensity { get; set; }
    public static float FogStartDistance { get; set; }
    public static float FogEndDistance { get; set; }

    /// <summary>The light used as the sun: the one set here while it is alive and enabled, else the first
    /// enabled directional light.</summary>
    public static Light? Sun
    {
        get
        {
            if (sun is not null && sun.IsActiveAndEnabled) return sun;
            Light? first = null;
            foreach (var light in RenderWorld.Lights.Items)
                if (light.Type == LightType.Directional && (first is null || light.Id < first.Id)) first = light;
            return first;
        }
        set => sun = value;
    }

    static RenderSettings() => Reset();

    internal static void Reset()
    {
        sun = null;
        AmbientSkyColor = new Color(0.62f, 0.70f, 0.80f);
        AmbientGroundColor = new Color(0.30f, 0.28f, 0.25f);
        AmbientIntensity = 1f;
        Fog = true;
        FogColor = new Color(0.70f, 0.76f, 0.84f);
        FogMode = FogMode.Linear;
        FogDensity = 0.01f;
        FogStartDistance = 150f;
        FogEndDistance = 800f;
    }
}
