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
    /// <summary>The 3D view's share of the window's resolution; the interface stays sharp.</summary>
    public static readonly StoredFloat RenderScale = new("RenderScale", 1f, 0.5f, 1f);

    // Steering
    /// <summary>How much the steering eases off with speed, on top of the car's own limit: 0 none, 0.6 much.</summary>
    public static readonly StoredFloat SpeedSteering = new("SpeedSensitiveSteering", 0f, 0f, 0.6f);
    public static readonly StoredBool SteeringAssist = new("SteeringAssist", false);

    // Phone layout
    /// <summary>How a phone steers: 0 the two arrow buttons, 1 a slider under the thumb, 2 tilting the phone.</summary>
    public static readonly StoredInt TouchSteering = new("TouchSteering", 0, 0, 2);
    public static readonly StoredBool AutoAccelerate = new("AutoAccelerate", false);
    public static readonly StoredFloat TouchLayoutScale = new("TouchLayoutScale", 1f, 0.8f, 1.3f);
    /// <summary>Tilt, as a share of a full steering tilt, that does nothing.</summary>
    public static readonly StoredFloat TiltDeadZone = new("TiltDeadZone", 0.1f, 0f, 0.4f);
    /// <summary>The phone's roll, degrees, that the player calibrated as level.</summary>
    public static readonly StoredFloat TiltLevel = new("TiltLevel", 0f, -60f, 60f);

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

    // Sound
    public static readonly StoredFloat MasterVolume = new("MasterVolume", 1f, 0f, 1f);
    /// <summary>Engines, tyres, impacts and the menus' clicks.</summary>
    public static readonly StoredFloat EffectsVolume = new("EffectsVolume", 1f, 0f, 1f);
    public static readonly StoredFloat MusicVolume = new("MusicVolume", 0.7f, 0f, 1f);
    public static readonly StoredBool Mute = new("Mute", false);
    /// <summary>The menu music loop; off unless chosen.</summary>
    public static readonly StoredBool MenuMusic = new("MenuMusic", false);

    public static MeasurementSystem Units => (MeasurementSystem)SpeedUnits.Value;

    /// <summary>The stored volumes and mute to the mix.</summary>
    public static void ApplySound()
    {
        Platform.Audio.AudioListener.Volume = MasterVolume.Value;
        Platform.Audio.AudioBuses.SetVolume(Platform.Audio.AudioBus.Effects, EffectsVolume.Value);
        Platform.Audio.AudioBuses.SetVolume(Platform.Audio.AudioBus.Music, MusicVolume.Value);
        Platform.Audio.AudioBuses.Mute = Mute.Value;
    }

    public static void ApplyAtStart()
    {
        ApplySound();
        Platform.UI.Text.SizeScale = TextSize.Value;
        Application.TargetFrameRate = DisplaySettings.TargetFrameRate;
        QualitySettings.PlayerRenderScale = RenderScale.Value;
        ApplyStoredGraphicsQuality();
    }

    /// <summary>The quality level last chosen, so a choice survives a restart; a stored level that is none is ignored.</summary>
    static void ApplyStoredGraphicsQuality()
    {
        if (!Preferences.HasKey(Manager.GraphicsQualityKey)) return;
        int stored = Preferences.GetInt(Manager.GraphicsQualityKey, QualitySettings.GetQualityLevel());
        if (stored < 0 || stored >= QualitySettings.Count)
        {
            Log.Warning("Setting '{0}' has a bad stored value; using {1}", Manager.GraphicsQualityKey, QualitySettings.CurrentName);
            return;
        }
        QualitySettings.SetQualityLevel(stored);
        Manager.SetDPIFactor();
    }
}
