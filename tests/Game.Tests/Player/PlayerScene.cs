using Platform.Input;
using Platform.UI;
using Vexa;
using Vexa.Content.Player;

namespace Game.Tests.Player;

/// <summary>
/// A headless runtime with stored preferences in a scratch folder, the desktop platform by default, and helpers
/// for fingers, buttons and the player's templates.
/// </summary>
public sealed class PlayerScene : IDisposable
{
    readonly string preferences = Path.Combine(Path.GetTempPath(), "vexa-player-tests-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }

    public PlayerScene(float frameTime = 1f / 60f, bool mobile = false)
    {
        Host = new HeadlessHost(frameTime);
        Application.EmulateMobile(mobile);
        Directory.CreateDirectory(preferences);
        Preferences.UseFolder(preferences);
        // The keys the game binds when it registers its content.
        Input.DefaultBindings = GameBindings.Defaults;
        Time.TimeScale = 1f;
    }

    public void Dispose()
    {
        Host.Dispose();
        Application.EmulateMobile(false);
        Preferences.UseFolder(null);
        try { Directory.Delete(preferences, true); } catch (IOException) { }
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>The settings asset with the player templates, as the game registers it.</summary>
    public static void RegisterSettings(Action<Vexa.GameBalance.Settings>? tune = null)
    {
        PlayerTemplates.Register();
        Resources.Register("Settings", () =>
        {
            var settings = new Vexa.GameBalance.Settings();
            settings.ResourcesSettings.PlayerControllerPrefab = PlayerTemplates.DesktopTemplate;
            settings.ResourcesSettings.PlayerControllerPrefab_ForMobile = PlayerTemplates.MobileTemplate;
            tune?.Invoke(settings);
            return settings;
        });
    }

    /// <summary>The screen point in the middle of a widget.</summary>
    public static Vector2 CenterOf(Component widget) => widget.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>A point no widget covers.</summary>
    public static Vector2 EmptySpot => new(Screen.Width * 0.5f, Screen.Height * 0.45f);

    public static InputState Devices => Input.Simulate;
}
