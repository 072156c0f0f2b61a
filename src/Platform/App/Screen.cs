namespace Platform;

/// <summary>Size and density of the game's window or display, kept current by the host.</summary>
public static class Screen
{
    const int DefaultWidth = 1280, DefaultHeight = 720;
    const float DefaultDpi = 96f;

    static int width = DefaultWidth, height = DefaultHeight;
    static float dpi = DefaultDpi;

    /// <summary>Pixels across; values below 1 become 1 so layouts never divide by zero.</summary>
    public static int Width
    {
        get => width;
        set => width = Math.Max(1, value);
    }

    /// <summary>Pixels down; values below 1 become 1.</summary>
    public static int Height
    {
        get => height;
        set => height = Math.Max(1, value);
    }

    /// <summary>Dots per inch; anything not positive and finite falls back to 96.</summary>
    public static float Dpi
    {
        get => dpi;
        set => dpi = float.IsFinite(value) && value > 0f ? value : DefaultDpi;
    }

    public static float AspectRatio => (float)width / height;

    internal static void Reset()
    {
        width = DefaultWidth;
        height = DefaultHeight;
        dpi = DefaultDpi;
    }
}
