using Vexa.GameBalance;

namespace Vexa;

/// <summary>
/// The player's choices for how the game looks and feels, kept in the preferences (see <see cref="StoredFloat"/>
/// for how a bad stored value falls back). Each is read where it takes effect, so a change shows at once;
/// <see cref="ApplyAtStart"/> hands the few that live elsewhere to their owners when the game starts.
/// </summary>
public static class PlayerSettings
{
    // Display
    public static readonly StoredBool ShowFps = new("ShowFps", false);
    public static readonly StoredInt SpeedUnits = new("SpeedUnits", (int)MeasurementSystem.KM, 0, 1);
    public static readonly StoredFloat HudScale = new("HudScale", 1f, 0.7f, 1.5f);
    /// <summary>Degrees added to every camera's field of view.</summary>
    public static readonly StoredFloat FieldOfViewOffset = new("FieldOfViewOffset", 0f, -15f, 25f);

    // Steering
    /// <summary>How much the steering eases off with speed, on top of the car's own limit: 0 none, 0.6 much.</summary>
    public static readonly StoredFloat SpeedSteering = new("SpeedSensitiveSteering", 0f, 0f, 0.6f);
    public static readonly StoredBool SteeringAssist = new("SteeringAssist", false);

    // Accessibility
    public static readonly StoredBool ColorBlindPalette = new("ColorBlindPalette", false);
    public static readonly StoredBool CameraShake = new("CameraShake", true);
    /// <summary>The camera swinging into slides and pulling back under acceleration.</summary>
    public static readonly StoredBool CameraTilt = new("CameraTilt", true);
    public static readonly StoredBool ToggleHandBrake = new("ToggleHandBrake", false);
    public static readonly StoredBool ToggleBoost = new("ToggleBoost", false);
    public static readonly StoredFloat TextSize = new("TextSize", 1f, 1f, 1.3f);

    // Driving
    /// <summary>The foot brake stops short of locking the wheels.</summary>
    public static readonly StoredBool AntiLockBrakes = new("AntiLockBrakes", true);

    public static MeasurementSystem Units => (MeasurementSystem)SpeedUnits.Value;

    public static void ApplyAtStart()
    {
        Platform.UI.Text.SizeScale = TextSize.Value;
        Application.TargetFrameRate = DisplaySettings.TargetFrameRate;
    }
}
