using Platform.Rendering;

namespace Vexa.Content.Lighting;

/// <summary>How a moment of the day looks: sky, sun or moon, ambient light, fog, glow, and whether lamps are lit.</summary>
public sealed record DayLook(
    float Hours,
    Vector3 LightDirection,
    Color LightColor,
    float LightIntensity,
    bool Shadows,
    Color AmbientSky,
    Color AmbientGround,
    Color Zenith,
    Color Horizon,
    Color Ground,
    Color Disc,
    Vector3 DiscDirection,
    float DiscSize,
    float Stars,
    float Bloom,
    float LampsLit)
{
    /// <summary>Lamps, lit windows and head lamps are on.</summary>
    public bool Night => LampsLit > 0.5f;
}

/// <summary>
/// The time of day the levels are lit for: a stored setting in hours (0..24), which the settings panel offers as
/// day, dusk and night and <c>--time HOURS</c> sets from the command line. <see cref="Look"/> turns hours into the
/// sky, sun or moon, ambient light and fog; <see cref="Apply"/> puts a look into the scene.
/// </summary>
public static class TimeOfDay
{
    public const string PreferenceKey = "TimeOfDay";
    /// <summary>Late morning: the look the levels had before there was a time of day.</summary>
    public const float DefaultHours = 11f;

    /// <summary>The settings panel's choices and the hours they stand for.</summary>
    public static readonly (string Name, float Hours)[] Presets = [("Day", 13f), ("Dusk", 19f), ("Night", 22.5f)];

    /// <summary>The stored hours (0 up to 24, wrapping); the default when none is stored.</summary>
    public static float Hours
    {
        get => Wrap(Preferences.GetFloat(PreferenceKey, DefaultHours));
        set => Preferences.SetFloat(PreferenceKey, Wrap(value));
    }

    static float Wrap(float hours) => float.IsFinite(hours) ? ((hours % 24f) + 24f) % 24f : DefaultHours;

    /// <summary>The preset nearest the stored hours, for the settings panel.</summary>
    public static int PresetIndex(float hours)
    {
        int best = 0;
        for (int i = 1; i < Presets.Length; i++)
            if (CircularDistance(hours, Presets[i].Hours) < CircularDistance(hours, Presets[best].Hours)) best = i;
        return best;
    }

    static float CircularDistance(float a, float b)
    {
        float d = MathF.Abs(a - b) % 24f;
        return MathF.Min(d, 24f - d);
    }

    // Colours through the day, keyed by the sun's height (sine of its elevation): night, twilight, sunset, day.
    static readonly float[] Heights = [-0.35f, -0.08f, 0.05f, 0.3f];
    static readonly Color[] Zeniths = [new(0.015f, 0.02f, 0.05f), new(0.1f, 0.12f, 0.28f), new(0.25f, 0.33f, 0.6f), new(0.32f, 0.5f, 0.8f)];
    static readonly Color[] Horizons = [new(0.03f, 0.04f, 0.08f), new(0.45f, 0.3f, 0.35f), new(0.95f, 0.58f, 0.35f), new(0.64f, 0.74f, 0.86f)];
    static readonly Color[] AmbientSkies = [new(0.11f, 0.13f, 0.2f), new(0.32f, 0.3f, 0.42f), new(0.8f, 0.66f, 0.64f), new(0.58f, 0.66f, 0.78f)];
    static readonly Color[] AmbientGrounds = [new(0.05f, 0.05f, 0.06f), new(0.12f, 0.1f, 0.1f), new(0.26f, 0.22f, 0.2f), new(0.32f, 0.3f, 0.27f)];
    static readonly Color[] SunColors = [new(1f, 0.45f, 0.25f), new(1f, 0.45f, 0.25f), new(1f, 0.68f, 0.45f), new(1f, 0.96f, 0.88f)];

    /// <summary>
    /// The look at <paramref name="hours"/>: the sun rises at about 6 and sets at about 19:30, climbing to 60° at
    /// midday and turning from the east through the south to the west (<paramref name="northYaw"/> turns the
    /// compass, degrees); when it is down the moon stands high opposite and lights the scene dimly, blue and
    /// without shadows, and the lamps come on.
    /// </summary>
    public static DayLook Look(float hours, float northYaw = 0f)
    {
        hours = Wrap(hours);
        // Day arc from 6:00 to 19:30; the sine of the elevation follows it, peaking at 60°.
        float phase = (hours - 6f) / 13.5f;
        float height = MathF.Sin(phase * MathF.PI) * 0.87f;
        if (phase < 0f || phase > 1f)
        {
            // Night: below the horizon, deepest at the middle of the night.
            float night = phase < 0f ? phase + 24f / 13.5f : phase;
            float span = 24f / 13.5f - 1f;
            height = -0.35f * MathF.Sin(MathF.Min((night - 1f) / span, 1f) * MathF.PI);
        }
        float azimuth = (MathF.PI * Math.Clamp(phase, -0.2f, 1.2f)) + northYaw * Mathf.Deg2Rad;
        float flat = MathF.Sqrt(MathF.Max(1f - height * height, 0f));
        // From the east (+x) over the south (-z) to the west (-x): where the sun stands, seen from the ground.
        var toSun = new Vector3(MathF.Cos(azimuth) * flat, height, -MathF.Sin(azimuth) * flat);

        var zenith = Blend(Zeniths, height);
        var horizon = Blend(Horizons, height);
        float day = Smooth(-0.08f, 0.12f, height);
        float lamps = 1f - Smooth(0.08f, 0.14f, height);
        bool sunUp = height > 0.02f;
        Vector3 light;
        Color color, disc;
        float intensity, size;
        if (sunUp)
        {
            light = -toSun;
            color = Blend(SunColors, height);
            intensity = 1.1f * Smooth(0.02f, 0.2f, height) + 0.25f;
            disc = Color.Lerp(new Color(1f, 0.55f, 0.3f), new Color(1f, 0.97f, 0.9f), Smooth(0.02f, 0.3f, height));
            size = 1.2f;
        }
        else
        {
            // The moon: high in the south-east, opposite where the sun went down.
            var toMoon = Vector3.Normalize(new Vector3(0.35f, 0.8f, -0.5f));
            light = -toMoon;
            color = new Color(0.55f, 0.65f, 0.9f);
            intensity = 0.22f * lamps;
            disc = new Color(0.85f, 0.88f, 0.95f) * Smooth(-0.02f, -0.15f, height);
            size = 0.9f;
            toSun = toMoon;
        }
        return new DayLook(hours, Vector3.Normalize(light), color, intensity, sunUp && height > 0.035f,
            Blend(AmbientSkies, height), Blend(AmbientGrounds, height), zenith, horizon,
            Color.Lerp(new Color(0.02f, 0.02f, 0.025f), new Color(0.35f, 0.34f, 0.32f), day),
            // The glow comes with the dark: at dusk the low sun would make whole sunlit walls bloom.
            disc, Vector3.Normalize(toSun), size, 1f - Smooth(-0.12f, 0f, height), lamps * 0.9f * (1f - Smooth(0f, 0.12f, height)), lamps);
    }

    static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static Color Blend(Color[] keys, float height)
    {
        if (height <= Heights[0]) return keys[0];
        for (int i = 1; i < Heights.Length; i++)
            if (height <= Heights[i]) return Color.Lerp(keys[i - 1], keys[i], (height - Heights[i - 1]) / (Heights[i] - Heights[i - 1]));
        return keys[^1];
    }

    /// <summary>
    /// Lights the scene being built for <paramref name="look"/>: a new sun (or moon) light, ambient, sky, fog in
    /// the horizon's color from <paramref name="fogStart"/> to <paramref name="fogEnd"/> metres, and glow. Returns
    /// the light.
    /// </summary>
    public static Light Apply(DayLook look, float fogStart, float fogEnd)
    {
        var sun = Light.CreateSun(look.LightDirection, look.LightColor, look.LightIntensity);
        sun.Shadows = look.Shadows;
        Set(look, fogStart, fogEnd);
        return sun;
    }

    /// <summary>Everything of <see cref="Apply"/> but the light.</summary>
    public static void Set(DayLook look, float fogStart, float fogEnd)
    {
        RenderSettings.AmbientSkyColor = look.AmbientSky;
        RenderSettings.AmbientGroundColor = look.AmbientGround;
        RenderSettings.AmbientIntensity = 1f;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = look.Horizon;
        RenderSettings.FogStartDistance = fogStart;
        RenderSettings.FogEndDistance = fogEnd;
        RenderSettings.Sky = true;
        RenderSettings.SkyZenithColor = look.Zenith;
        RenderSettings.SkyHorizonColor = look.Horizon;
        RenderSettings.SkyGroundColor = look.Ground;
        RenderSettings.SkyDiscDirection = look.DiscDirection;
        RenderSettings.SkyDiscColor = look.Disc;
        RenderSettings.SkyDiscSize = look.DiscSize;
        RenderSettings.Stars = look.Stars;
        RenderSettings.BloomIntensity = look.Bloom;
        RenderSettings.BloomThreshold = 0.72f;
    }
}
