using System.Diagnostics;
using System.Reflection;

namespace Platform;

/// <summary>Process-level facts and requests: platform identity, frame-rate target, quitting, opening links.</summary>
public static class Application
{
    static readonly RuntimePlatform DetectedPlatform = Detect();
    static bool emulateMobile;
    static int targetFrameRate = -1;

    /// <summary>Starts the process that opens a URL; tests swap it so no browser ever opens.</summary>
    internal static Action<ProcessStartInfo> Launcher = DefaultLauncher;

    /// <summary>Raised once, when <see cref="Quit"/> is first called.</summary>
    public static event Action? Quitting;

    /// <summary>
    /// The running app's name, from its project (<c>Product</c>, else the assembly name): it names the preferences
    /// folder and titles the window, so the engine never spells out a game's name.
    /// </summary>
    public static string ProductName { get; } = EntryProductName();

    /// <summary>The running platform; <see cref="RuntimePlatform.Android"/> while mobile is emulated.</summary>
    public static RuntimePlatform Platform => emulateMobile ? RuntimePlatform.Android : DetectedPlatform;

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Makes a desktop build report itself as a phone, so touch layouts and mobile quality can be tried
    /// without a device.</summary>
    public static void EmulateMobile(bool enabled) => emulateMobile = enabled;

    /// <summary>Frames per second the host aims for; -1 (also what any value ≤ 0 becomes) means no cap beyond
    /// vsync.</summary>
    public static int TargetFrameRate
    {
        get => targetFrameRate;
        set => targetFrameRate = value > 0 ? value : -1;
    }

    /// <summary>Keep the display awake; phones honour it, desktops ignore it.</summary>
    public static bool ScreenNeverSleep { get; set; }

    /// <summary>Set by <see cref="Quit"/>; the host polls it and ends the loop.</summary>
    public static bool QuitRequested { get; private set; }

    public static void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>
    /// Opens an absolute http or https link in the user's browser. Anything else is refused with a warning. The
    /// opener is started directly (no shell), with the link as one argument, so it cannot be read as a command.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            Log.Warning("OpenURL refused '{0}': only absolute http and https links are opened", url);
            return;
        }

        var start = new ProcessStartInfo
        {
            FileName = OpenerFor(DetectedPlatform),
            UseShellExecute = false,
        };
        // The escaped form: no spaces or control characters reach the opener.
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            Launcher(start);
        }
        catch (Exception e)
        {
            Log.Warning("OpenURL could not start '{0}' for '{1}': {2}", start.FileName, uri.AbsoluteUri, e.Message);
        }
    }

    /// <summary>Restores every default in the App group (also quality and screen); clears event handlers.</summary>
    internal static void Reset()
    {
        emulateMobile = false;
        targetFrameRate = -1;
        ScreenNeverSleep = false;
        QuitRequested = false;
        Quitting = null;
        Launcher = DefaultLauncher;
        QualitySettings.Reset();
        Screen.Reset();
    }

    static string OpenerFor(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.WindowsPlayer => "explorer.exe",
        RuntimePlatform.OSXPlayer or RuntimePlatform.IPhonePlayer => "open",
        _ => "xdg-open",
    };

    static void DefaultLauncher(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
    }

    static string EntryProductName()
    {
        var entry = Assembly.GetEntryAssembly();
        string? product = entry?.GetCustomAttribute<AssemblyProductAttribute>()?.Product;
        return !string.IsNullOrWhiteSpace(product) ? product : entry?.GetName().Name ?? "Platform";
    }

    static RuntimePlatform Detect()
    {
        if (OperatingSystem.IsAndroid()) return RuntimePlatform.Android;
        if (OperatingSystem.IsIOS()) return RuntimePlatform.IPhonePlayer;
        if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
        return RuntimePlatform.LinuxPlayer;
    }
}
