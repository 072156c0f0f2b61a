namespace Platform.Raylib.Host;

/// <summary>How the game's window opens.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = Application.ProductName;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Wait for the display's refresh; benchmarks turn it off.</summary>
    public bool VSync { get; init; } = true;
    /// <summary>Ignore <see cref="Application.TargetFrameRate"/>: frames run as fast as they can (benchmarks).</summary>
    public bool Uncapped { get; init; }
    public bool Resizable { get; init; } = true;
    /// <summary>Open at the size and place the player left the window (fitted to the screen), in fullscreen if
    /// it was, and remember them on close. Captures and benchmarks keep the size they ask for.</summary>
    public bool RememberLayout { get; init; }
    /// <summary>When set, every frame advances the game by this many seconds whatever the wall clock says, so a
    /// capture of N frames shows the same moment on a fast or a slow machine.</summary>
    public float? FixedFrameTime { get; init; }
}
