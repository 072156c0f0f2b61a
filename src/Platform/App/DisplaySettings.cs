namespace Platform;

/// <summary>
/// The player's display choices, stored in the preferences and applied by the windowed host as soon as they
/// change: borderless fullscreen, waiting for the display's refresh, the frame-rate cap and the window's last
/// size and place.
/// </summary>
public static class DisplaySettings
{
    public static readonly StoredBool Fullscreen = new("Fullscreen", false);
    public static readonly StoredBool VSync = new("VSync", true);
    /// <summary>Frames per second at most; 0 for no cap.</summary>
    public static readonly StoredInt FrameCap = new("FrameRateCap", 60, 0, 1000);

    /// <summary>The window's size when last closed; 0 when never stored.</summary>
    public static readonly StoredInt WindowWidth = new("WindowWidth", 0, 0, 16384);
    public static readonly StoredInt WindowHeight = new("WindowHeight", 0, 0, 16384);
    public static readonly StoredInt WindowX = new("WindowX", int.MinValue, -65536, 65536);
    public static readonly StoredInt WindowY = new("WindowY", int.MinValue, -65536, 65536);

    /// <summary>The cap as <see cref="Application.TargetFrameRate"/> takes it: -1 for none.</summary>
    public static int TargetFrameRate => FrameCap.Value > 0 ? FrameCap.Value : -1;
}
