namespace Platform;

/// <summary>Named graphics quality levels; the renderer listens to <see cref="QualityChanged"/> to apply one.</summary>
public static class QualitySettings
{
    const int DefaultLevel = 2;
    static readonly string[] LevelNames = ["Low", "Medium", "High", "Ultra"];
    static int level = DefaultLevel;
    static float fixedDpiFactor = 1f;

    /// <summary>Raised with the new level index and whether expensive changes (anti-aliasing, shadow maps) should
    /// be applied now; only when the level actually changes.</summary>
    public static event Action<int, bool>? QualityChanged;

    /// <summary>Level names, lowest first (a copy).</summary>
    public static string[] Names => (string[])LevelNames.Clone();

    public static int Count => LevelNames.Length;

    public static int GetQualityLevel() => level;

    // What each level costs, lowest first: the lowest draws no shadows, the least detail and fewer pixels; the
    // highest everything.
    static readonly float[] LodBiases = [0.5f, 0.75f, 1f, 1.5f];
    static readonly float[] ShadowDistances = [0f, 30f, 40f, 60f];
    // Texels along each side of the sun's shadow map: the depth pass fills every texel the casters cover, so the
    // highest level alone pays for the finest edges.
    static readonly int[] ShadowResolutions = [0, 1024, 1024, 2048];
    static readonly float[] RenderScales = [0.75f, 1f, 1f, 1f];
    // The glow's off-screen picture and full-size sum cost about a fifth of a night frame on a software renderer:
    // the highest level only.
    static readonly bool[] Blooms = [false, false, false, true];

    /// <summary>Multiplies every <see cref="Rendering.LODGroup"/>'s screen height: below 1 switches to less detail sooner.</summary>
    public static float LodBias => LodBiases[level];

    /// <summary>Metres of the view that get sun shadows; 0: no shadows.</summary>
    public static float ShadowDistance => ShadowDistances[level];

    /// <summary>Texels along each side of the sun's shadow map; 0 with no shadows.</summary>
    public static int ShadowResolution => ShadowResolutions[level];

    /// <summary>The 3D view's resolution as a share of the window's, upscaled for display: the level's, or the
    /// player's own choice when that is lower. The interface is always drawn at the window's resolution.</summary>
    public static float RenderScale => MathF.Min(RenderScales[level], playerRenderScale);

    static float playerRenderScale = 1f;

    /// <summary>The player's render scale, 0.5..1 (other values are clamped; NaN counts as 1).</summary>
    public static float PlayerRenderScale
    {
        get => playerRenderScale;
        set => playerRenderScale = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.5f, 1f);
    }

    /// <summary>Bright lamps and emissive surfaces bleed a glow (a half-resolution blur added back).</summary>
    public static bool Bloom => Blooms[level];

    public static string CurrentName => LevelNames[level];

    /// <summary>Render-resolution factor for screens scaled to a fixed density; phone builds apply it, desktop
    /// windows render at full size. Values that are not positive and finite are ignored.</summary>
    public static float ResolutionScalingFixedDPIFactor
    {
        get => fixedDpiFactor;
        set { if (float.IsFinite(value) && value > 0f) fixedDpiFactor = value; }
    }

    /// <summary>Selects a level; out-of-range indexes are clamped to the nearest level.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        int clamped = Mathf.Clamp(index, 0, LevelNames.Length - 1);
        if (clamped == level) return;
        level = clamped;
        QualityChanged?.Invoke(level, applyExpensiveChanges);
    }

    internal static void Reset()
    {
        level = DefaultLevel;
        fixedDpiFactor = 1f;
        QualityChanged = null;
    }
}
