using System.Numerics;

namespace Platform.Rendering;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>Scene-wide lighting: hemisphere ambient, distance fog, the sun, the sky behind everything and the glow
/// of bright lights. Reset when the runtime is reset.</summary>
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

    /// <summary>Draw a sky behind the scene (a gradient from the horizon to the zenith, the ground colour below,
    /// a disc for the sun or moon and stars) instead of the cameras' clear colour.</summary>
    public static bool Sky { get; set; }
    public static Color SkyZenithColor { get; set; }
    public static Color SkyHorizonColor { get; set; }
    public static Color SkyGroundColor { get; set; }
    /// <summary>Where the disc of the sun or moon stands, seen from the camera (pointing at it).</summary>
    public static Vector3 SkyDiscDirection { get; set; }
    /// <summary>The disc's colour; black draws no disc.</summary>
    public static Color SkyDiscColor { get; set; }
    /// <summary>The disc's angular radius in degrees, with a halo of about four times it.</summary>
    public static float SkyDiscSize { get; set; }
    /// <summary>0..1: how bright the stars are (night).</summary>
    public static float Stars { get; set; }

    /// <summary>Strength of the glow bright pixels bleed (0: none); needs the quality level's bloom.</summary>
    public static float BloomIntensity { get; set; }
    /// <summary>Brightness (0..1) above which pixels glow.</summary>
    public static float BloomThreshold { get; set; }

    /// <summary>World height of the ground that baked lights light (<see cref="GroundLightMap"/>).</summary>
    public static float GroundLightHeight { get; set; }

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
        Sky = false;
        SkyZenithColor = new Color(0.32f, 0.5f, 0.78f);
        SkyHorizonColor = new Color(0.70f, 0.76f, 0.84f);
        SkyGroundColor = new Color(0.35f, 0.34f, 0.32f);
        SkyDiscDirection = Vector3.Normalize(new Vector3(-0.45f, 0.75f, -0.5f));
        SkyDiscColor = Color.Black;
        SkyDiscSize = 1.2f;
        Stars = 0f;
        BloomIntensity = 0f;
        BloomThreshold = 0.8f;
        GroundLightHeight = 0f;
    }
}
