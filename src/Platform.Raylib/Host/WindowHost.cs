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

    readonly Stopwatch clock = new();
    readonly float? fixedFrameTime;
    readonly bool uncapped;
    string? screenshotPath;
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
        var flags = ConfigFlags.AlwaysRunWindow;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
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
        UpdateScreen();
        foreach (var system in BackendSystems()) Runtime.AddSystem(system);
    }

    /// <summary>The window's close button was pressed or the game asked to quit.</summary>
    public bool CloseRequested => !open || RaylibApi.WindowShouldClose() || Application.QuitRequested;

    /// <summary>Saves the next frame to <paramref name="path"/> just before it is shown.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>Runs and shows one frame.</summary>
    public void Step()
    {
        if (!open) return;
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
        UpdateScreen();
        ApplyFrameRate();
        float dt = fixedFrameTime ?? (clock.IsRunning ? (float)clock.Elapsed.TotalSeconds : FirstFrameTime);
        clock.Restart();

        RaylibApi.BeginDrawing();
        Runtime.Frame(dt);
        if (screenshotPath is { } path)
        {
            screenshotPath = null;
            Screenshot.Save(path);
        }
        RaylibApi.EndDrawing();
    }

    void HandleHotkeys()
    {
        bool alt = RaylibApi.IsKeyDown(KeyboardKey.LeftAlt) || RaylibApi.IsKeyDown(KeyboardKey.RightAlt);
        if (RaylibApi.IsKeyPressed(KeyboardKey.F11) || (alt && RaylibApi.IsKeyPressed(KeyboardKey.Enter)))
            RaylibApi.ToggleBorderlessWindowed();
        if (RaylibApi.IsKeyPressed(KeyboardKey.F12)) screenshotPath ??= Screenshot.NextDefaultPath();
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
        RaylibApi.CloseWindow();
    }
}
