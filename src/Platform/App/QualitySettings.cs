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
