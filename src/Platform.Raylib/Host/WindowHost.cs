using System.Diagnostics;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Platform.Raylib.Host;

/// <summary>
/// Runs the game in a window: the same frame and fixed-step loop as <see cref="HeadlessHost"/>, with the GPU,
/// sound and device backends plugged in as engine systems. Every frame: read the window size into
/// <see cref="Screen"/>, run <see cref="Runtime.Frame"/> (whose render hooks draw the scene, then the overlays in
/// system order), save a requested screenshot, present. F11 or Alt+Enter toggle fullscreen, F12 saves a
/// screenshot. Minimised, the game waits without running frames.
/// </summary>
public sealed class WindowHost : IDisposable
{
    const float FirstFrameTime = 1f / 60f;

    /// <summary>Share of the screen a window may take when the size asked for does not fit.</summary>
    const float FitShare = 0.9f;

    readonly Stopwatch clock = new();
    readonly float? fixedFrameTime;
    readonly bool uncapped;
    readonly bool vsyncAllowed;
    readonly bool rememberLayout;
    bool appliedVSync;
    // The fullscreen setting last acted on: a change of it, from the settings or F11, toggles the window.
    bool wantedFullscreen;
    string? screenshotPath;
    bool screenshotRequested;
    int appliedFrameRate = int.MinValue;
    bool open;

    /// <summary>
    /// False when no window could be opened (no display); nothing else may touch the GPU then. Opening resets the
    /// runtime like a new <see cref="HeadlessHost"/>.
    /// </summary>
    public bool IsOpen => open;

    public WindowHost(WindowOptions options)
    {
        Runtime.Reset();
        uncapped = options.Uncapped;
        fixedFrameTime = options.FixedFrameTime is > 0f and var t && float.IsFinite(t) ? t : null;
        if (!DisplayAvailable())
        {
            Log.Error("No display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless");
            return;
        }
        RaylibApi.SetTraceLogLevel(TraceLogLevel.Warning);
        vsyncAllowed = options.VSync;
        rememberLayout = options.RememberLayout;
        appliedVSync = vsyncAllowed && DisplaySettings.VSync.Value;
        var flags = ConfigFlags.AlwaysRunWindow;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (appliedVSync) flags |= ConfigFlags.VSyncHint;
        RaylibApi.SetConfigFlags(flags);
        RaylibApi.InitWindow(options.Width, options.Height, options.Title);
        if (!RaylibApi.IsWindowReady())
        {
            Log.Error("The window could not be opened");
            return;
        }
        open = true;
        RaylibApi.SetExitKey(KeyboardKey.Null);   // Escape belongs to the game's menus
        RaylibApi.SetWindowMinSize(320, 240);
        PlaceWindow(options);
        UpdateScreen();
        foreach (var system in BackendSystems()) Runtime.AddSystem(system);
    }

    /// <summary>The window's close button was pressed or the game asked to quit.</summary>
    public bool CloseRequested => !open || RaylibApi.WindowShouldClose() || Application.QuitRequested;

    /// <summary>Saves the next frame to <paramref name="path"/> just before it is shown.</summary>
    public void RequestScreenshot(string path)
    {
        screenshotPath = path;
        screenshotRequested = true;
    }

    /// <summary>A screenshot asked for with <see cref="RequestScreenshot"/> could not be written.</summary>
    public bool RequestedScreenshotFailed { get; private set; }

    /// <summary>Runs and shows one frame.</summary>
    public void Step()
    {
        if (!open) return;
        // Minimised, the sound fades out and holds too: the sound card would otherwise go on playing the last frame.
        Platform.Audio.AudioListener.Suspended = RaylibApi.IsWindowMinimized();
        if (RaylibApi.IsWindowMinimized())
        {
            // Nothing to show: keep the window responsive and the game paused until it comes back.
            RaylibApi.BeginDrawing();
            RaylibApi.EndDrawing();
            RaylibApi.WaitTime(0.05);
            clock.Reset();
            return;
        }
        HandleHotkeys();
        ApplyDisplaySettings();
        UpdateScreen();
        ApplyFrameRate();
        float dt = fixedFrameTime ?? (clock.IsRunning ? (float)clock.Elapsed.TotalSeconds : FirstFrameTime);
        clock.Restart();

        RaylibApi.BeginDrawing();
        Runtime.Frame(dt);
        // Read from the frame's input, which keeps a key tapped and released between two frames.
        if (Platform.Input.Input.GetKeyDown(Platform.Input.KeyCode.F12)) screenshotPath ??= Screenshot.NextDefaultPath();
        if (screenshotPath is { } path)
        {
            screenshotPath = null;
            if (!Screenshot.Save(path) && screenshotRequested) RequestedScreenshotFailed = true;
            screenshotRequested = false;
        }
        RaylibApi.EndDrawing();
    }

    void HandleHotkeys()
    {
        bool alt = RaylibApi.IsKeyDown(KeyboardKey.LeftAlt) || RaylibApi.IsKeyDown(KeyboardKey.RightAlt);
        if (RaylibApi.IsKeyPressed(KeyboardKey.F11) || (alt && RaylibApi.IsKeyPressed(KeyboardKey.Enter)))
            DisplaySettings.Fullscreen.Value = !IsFullscreen;
    }

    static bool IsFullscreen => RaylibApi.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Fullscreen and vsync follow the stored settings, whoever changed them.</summary>
    void ApplyDisplaySettings()
    {
        bool fullscreen = DisplaySettings.Fullscreen.Value;
        if (fullscreen != wantedFullscreen)
        {
            wantedFullscreen = fullscreen;
            if (fullscreen != IsFullscreen) RaylibApi.ToggleBorderlessWindowed();
        }
        bool vsync = vsyncAllowed && DisplaySettings.VSync.Value;
        if (vsync == appliedVSync) return;
        appliedVSync = vsync;
        if (vsync) RaylibApi.SetWindowState(ConfigFlags.VSyncHint);
        else RaylibApi.ClearWindowState(ConfigFlags.VSyncHint);
    }

    /// <summary>
    /// A window larger than its screen shrinks to fit, keeping its shape, and is centred; with a remembered
    /// layout it takes back the size and place it was closed with, as far as they fit the screen.
    /// </summary>
    void PlaceWindow(WindowOptions options)
    {
        int monitor = RaylibApi.GetCurrentMonitor();
        int screenWidth = RaylibApi.GetMonitorWidth(monitor), screenHeight = RaylibApi.GetMonitorHeight(monitor);
        if (screenWidth <= 0 || screenHeight <= 0) return;
        var origin = RaylibApi.GetMonitorPosition(monitor);
        var layout = WindowLayout.Choose(options.Width, options.Height, screenWidth, screenHeight, FitShare,
            rememberLayout ? DisplaySettings.WindowWidth.Value : 0, rememberLayout ? DisplaySettings.WindowHeight.Value : 0,
            DisplaySettings.WindowX.Value - (int)origin.X, DisplaySettings.WindowY.Value - (int)origin.Y, rememberLayout);
        if (layout.Width != options.Width || layout.Height != options.Height) RaylibApi.SetWindowSize(layout.Width, layout.Height);
        if (layout.Moved) RaylibApi.SetWindowPosition((int)origin.X + layout.X, (int)origin.Y + layout.Y);
        wantedFullscreen = DisplaySettings.Fullscreen.Value;
        if (rememberLayout && wantedFullscreen && !IsFullscreen) RaylibApi.ToggleBorderlessWindowed();
    }

    void RememberLayout()
    {
        if (!rememberLayout || IsFullscreen || RaylibApi.IsWindowMinimized()) return;
        var position = RaylibApi.GetWindowPosition();
        DisplaySettings.WindowWidth.Value = RaylibApi.GetScreenWidth();
        DisplaySettings.WindowHeight.Value = RaylibApi.GetScreenHeight();
        DisplaySettings.WindowX.Value = (int)position.X;
        DisplaySettings.WindowY.Value = (int)position.Y;
    }

    static void UpdateScreen()
    {
        Screen.Width = RaylibApi.GetScreenWidth();
        Screen.Height = RaylibApi.GetScreenHeight();
        Screen.Dpi = 96f * RaylibApi.GetWindowScaleDPI().X;
    }

    void ApplyFrameRate()
    {
        int target = uncapped ? 0 : Application.TargetFrameRate;
        if (target == appliedFrameRate) return;
        appliedFrameRate = target;
        RaylibApi.SetTargetFPS(Math.Max(0, target));
    }

    /// <summary>
    /// The windowed services, listed here rather than found by reflection: the scene renderer, the UI drawer,
    /// device input and sound output. One that fails to start is reported and left out.
    /// </summary>
    static IEnumerable<EngineSystem> BackendSystems()
    {
        Func<EngineSystem>[] makers =
        [
            () => new Rendering.SceneRenderer(),
            () => new UI.RaylibUiRenderer(),
            () => new Input.RaylibInputDevice(),
            () => new Audio.RaylibAudioOutput(),
        ];
        foreach (var make in makers)
        {
            EngineSystem? system = null;
            try { system = make(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("Backend {0} failed to start: {1}", e.TargetSite?.DeclaringType?.Name ?? "system", e.Message);
            }
            if (system is not null) yield return system;
        }
    }

    static bool DisplayAvailable()
        => !OperatingSystem.IsLinux()
           || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
           || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Shuts the runtime down while the GPU objects still exist, then closes the window.</summary>
    public void Dispose()
    {
        Runtime.Reset();
        if (!open) return;
        open = false;
        RememberLayout();
        RaylibApi.CloseWindow();
    }
}
