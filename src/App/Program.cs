using Platform;
using Platform.Audio;
using Platform.Input;
using Platform.Raylib.Host;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        // The headless run is the game, not a test: errors are logged and it goes on.
        HeadlessHost.FailOnUnexpectedErrors = false;
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        return options.Headless ? RunHeadless(options) : RunWindowed(options);
    }

    static int RunHeadless(CommandLine options)
    {
        using var host = new HeadlessHost();
        if (options.Screenshot is not null) Log.Warning("--screenshot needs a window; ignored with --headless");
        if (!Prepare(options, out var scene)) return 2;
        int frames = options.Frames ?? 600;
        for (int i = 0; i < frames && !Application.QuitRequested; i++) host.Step();
        Log.Info("Ran {0} frames of '{1}' headless", Time.FrameCount, scene);
        return 0;
    }

    /// <summary>
    /// Runs until the window closes, the game quits or <c>--frames</c> have run. A <c>--screenshot</c> is taken
    /// of the last frame shown: the last of <c>--frames</c>, or one more frame drawn after a close request.
    /// </summary>
    static int RunWindowed(CommandLine options)
    {
        using var host = new WindowHost(new WindowOptions
        {
            // A run of a set number of frames is a capture: give each frame the same game time.
            FixedFrameTime = options.Frames is null ? null : 1f / 60f,
            RememberLayout = options.Frames is null,
        });
        if (!host.IsOpen) return 1;
        if (!Prepare(options, out var scene)) return 2;
        // Over the bindings the game registered: the player's own keys, from the preferences folder.
        Input.LoadBindings(Path.Combine(Preferences.Folder, InputBindingsFile.FileName));
        int frames = 0;
        while (options.Frames is not int limit || frames < limit)
        {
            bool last = options.Frames is int n && frames == n - 1;
            if (host.CloseRequested)
            {
                if (options.Screenshot is { } final)
                {
                    host.RequestScreenshot(final);
                    host.Step();
                }
                break;
            }
            if (last && options.Screenshot is { } path) host.RequestScreenshot(path);
            host.Step();
            frames++;
        }
        Log.Info("Ran {0} frames of '{1}' in a window", Time.FrameCount, scene);
        return host.RequestedScreenshotFailed ? 1 : 0;
    }

    static bool Prepare(CommandLine options, out string scene)
    {
        if (options.Seed is int seed) Rng.InitState(seed);
        Application.EmulateMobile(options.Mobile);
        Vexa.DeveloperOverlay.Enabled = options.Developer;
        GameSetup.RegisterAll();
        // The level places the car of the stored slot, so choosing a car means storing it first.
        if (options.Car is int car) Preferences.SetInt("CarSlot01", car);
        if (options.Time is float hours) Vexa.Content.Lighting.TimeOfDay.Hours = hours;
        if (options.Level is int level)
        {
            int count = Vexa.Content.Menus.CityLevels.All.Length;
            if (level >= count)
            {
                scene = "";
                Console.Error.WriteLine($"--level {level} does not exist: there are {count} levels, 0 to {count - 1}");
                return false;
            }
            // Stored like the menu's choice, so the level switches on this layout.
            Preferences.SetInt(Vexa.Manager.LevelKey, level);
        }
        bool straightToDriving = options.AutodriveSeconds is not null || options.Level is not null;
        scene = options.Scene ?? (straightToDriving ? GameSetup.GameplayScene : GameSetup.StartScene);
        if (SceneManager.GetBuildIndex(scene) < 0)
        {
            Console.Error.WriteLine($"unknown scene '{scene}'");
            return false;
        }
        if (options.RecordAudio is { } wav && !AudioRecording.Start(wav)) return false;
        SceneManager.LoadScene(scene);
        if (options.Telemetry is { } telemetry && !Vexa.TelemetryLog.Start(telemetry)) return false;
        if (options.AutodriveSeconds is float seconds) Vexa.Content.Drivers.ScriptedDriver.Autodrive(seconds);
        return true;
    }
}
