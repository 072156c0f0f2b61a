using Platform.Audio;
using Platform.Input;
using Vexa;

namespace Game.Tests.Shell;

/// <summary>
/// A headless runtime for the game shell: stored preferences in a scratch folder, an advertising service that
/// records every call before failing like the offline one, and the global time scale, audio pause and quality
/// level put back afterwards.
/// </summary>
public sealed class ShellScene : IDisposable
{
    readonly string preferences = Path.Combine(Path.GetTempPath(), "vexa-shell-tests-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }
    public RecordingAdvertising Ads { get; } = new();

    public ShellScene()
    {
        Host = new HeadlessHost();
        Directory.CreateDirectory(preferences);
        Preferences.UseFolder(preferences);
        Advertising.Service = Ads;
        Restore();
    }

    public void Dispose()
    {
        Host.Dispose();
        Restore();
        Preferences.UseFolder(null);
        try { Directory.Delete(preferences, true); } catch (IOException) { }
    }

    static void Restore()
    {
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
        QualitySettings.SetQualityLevel(2);
        Application.TargetFrameRate = -1;
        Input.Simulate.Clear();
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Registers a scene built by <paramref name="build"/> at the next build index.</summary>
    public static int Scene(string name, Action build) => SceneManager.Register(name, build);

    /// <summary>Loads the scene now (between frames).</summary>
    public static void Load(string name) => SceneManager.LoadScene(name);

    public static string ActiveScene => SceneManager.ActiveScene.Name;

    public static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }
}

/// <summary>Records the shell's advertising calls, then answers like a build without a service.</summary>
public sealed class RecordingAdvertising : IAdvertising
{
    readonly OfflineAdvertising offline = new();

    public List<string> Calls { get; } = new();

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener)
    {
        Calls.Add($"initialize {gameId} {testMode}");
        offline.Initialize(gameId, testMode, listener);
    }

    public void Load(string placementId, IAdsLoadListener listener)
    {
        Calls.Add("load " + placementId);
        offline.Load(placementId, listener);
    }

    public void Show(string placementId, IAdsShowListener listener)
    {
        Calls.Add("show " + placementId);
        offline.Show(placementId, listener);
    }
}
