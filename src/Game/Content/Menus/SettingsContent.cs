/*
 * Fills the settings pages with rows. Fill asks its delegate for a page by name and passes it to
 * the method that adds that page's rows; controls and steering have classes of their own. A row
 * that holds a value gets two delegates, one reading the stored setting and one writing it, so no
 * copy of the value is kept here. Where a change must also reach the sound, the engine or the
 * display, the writer stores it first and applies it afterwards.
 */
using System.Globalization;

namespace Vexa.Content.Menus;

/// <summary>
/// What the settings panel offers, page by page: add a setting as one row on the page it belongs to. A page
/// without rows gets no tab. The same rows serve the main menu and the pause panel; rows that only make sense
/// in the main menu check <see cref="Context.Manager"/>.
/// </summary>
internal static class SettingsContent
{
    /// <summary>Where the panel is: the main menu's manager, or null over a level.</summary>
    public readonly record struct Context(Manager? Manager);

    public static void Fill(Func<string, SettingsPage> page, Context context)
    {
        // Of the pages, only this one needs to know whether it is in the main menu or over a
        // level.
        Game(page("GAME"), context);
        Sound(page("SOUND"));
        ControlsPage.Fill(page("CONTROLS"));
        SteeringPage.Fill(page("STEERING"));
        Phone(page("PHONE"));
        Display(page("DISPLAY"));
        Accessibility(page("ACCESSIBILITY"));
    }

    static void Sound(SettingsPage page)
    {
        page.Number("Master volume", "Everything the game plays", 0f, 1f, 0.1f, SettingsPage.Percent,
            () => PlayerSettings.MasterVolume.Value, v => Set(PlayerSettings.MasterVolume, v));
        page.Number("Effects volume", "Engines, tyres, crashes and the menus' clicks", 0f, 1f, 0.1f, SettingsPage.Percent,
            () => PlayerSettings.EffectsVolume.Value, v => Set(PlayerSettings.EffectsVolume, v));
        page.Number("Music volume", "The menu music", 0f, 1f, 0.1f, SettingsPage.Percent,
            () => PlayerSettings.MusicVolume.Value, v => Set(PlayerSettings.MusicVolume, v));
        // Only the flag changes, so the three volumes keep their stored values and come back when
        // it is cleared. ApplySound has to follow, as in Set.
        page.Toggle("Mute", "Silence, keeping the volumes for later", () => PlayerSettings.Mute.Value, v =>
        {
            PlayerSettings.Mute.Value = v;
            PlayerSettings.ApplySound();
        });
        // Needs no apply step: the menu's music player reads the setting every frame and starts or
        // stops by it.
        page.Toggle("Menu music", "A calm loop in the menus", () => PlayerSettings.MenuMusic.Value, v => PlayerSettings.MenuMusic.Value = v);
    }

    /// <summary>
    /// Shared by the three volume rows: the value is stored before ApplySound runs, so that the new
    /// volume is the one put to use.
    /// </summary>
    static void Set(StoredFloat volume, float value)
    {
        volume.Value = value;
        PlayerSettings.ApplySound();
    }

    /// <summary>
    /// The choice row works with positions in this array, so its order is the order on screen. The
    /// 0 at the end stands for no cap and is shown as "None"; it comes last so that stepping up
    /// from 144 leads to it.
    /// </summary>
    static readonly int[] FrameCaps = [30, 60, 90, 120, 144, 0];

    static void Display(SettingsPage page)
    {
        page.Toggle("Fullscreen", "Borderless, on the whole screen (F11)", () => DisplaySettings.Fullscreen.Value, v => DisplaySettings.Fullscreen.Value = v);
        page.Toggle("Vertical sync", "Wait for the screen's refresh: no tearing", () => DisplaySettings.VSync.Value, v => DisplaySettings.VSync.Value = v);
        // A stored cap that is not in the list gives -1, which is raised to 0: a stored 75 shows
        // as "30 fps", and the stored value stays until the player picks another.
        page.Choice("Frame-rate cap", "Frames per second at most", Array.ConvertAll(FrameCaps, f => f > 0 ? f + " fps" : "None"),
            () => Math.Max(0, Array.IndexOf(FrameCaps, DisplaySettings.FrameCap.Value)), i =>
            {
                DisplaySettings.FrameCap.Value = FrameCaps[i];
                // Taken from DisplaySettings once the cap is stored, not from the array entry,
                // whose 0 is this list's own mark.
                Application.TargetFrameRate = DisplaySettings.TargetFrameRate;
            }, wraps: false);
        // The writer's double assignment runs from right to left: the value is stored in the
        // player's settings, then the same value goes to the renderer. The caption turns 0.7 into
        // "70 %".
        page.Number("Render scale", "The 3D view's share of the window's pixels; the interface stays sharp", 0.5f, 1f, 0.1f,
            v => (v * 100f).ToString("0", CultureInfo.InvariantCulture) + " %",
            () => PlayerSettings.RenderScale.Value, v => QualitySettings.PlayerRenderScale = PlayerSettings.RenderScale.Value = v);
        // The value is an offset in degrees, not an angle: 5 reads "+5°", -10 reads "-10°" and 0
        // reads "Standard". The exact test for 0 holds because steps of 5 from -15 land on it
        // without rounding.
        page.Number("Field of view", "Wider or narrower than each camera's own", -15f, 25f, 5f,
            v => v == 0f ? "Standard" : (v > 0f ? "+" : "") + v.ToString("0", CultureInfo.InvariantCulture) + "°",
            () => PlayerSettings.FieldOfViewOffset.Value, v => PlayerSettings.FieldOfViewOffset.Value = v);
        // The position in the list is what gets stored, 0 for km/h and 1 for mph, so the order of
        // the names must not change. It is stored before Units is read for the game's own setting.
        page.Choice("Speed units", "Speedometer and figures", ["km/h", "mph"], () => PlayerSettings.SpeedUnits.Value, i =>
        {
            PlayerSettings.SpeedUnits.Value = i;
            B.GameSettings.EnumMeasurementSystem = PlayerSettings.Units;
        });
        page.Number("Dashboard size", "The gauges and the car schematic", 0.7f, 1.5f, 0.1f, SettingsPage.Percent,
            () => PlayerSettings.HudScale.Value, v => PlayerSettings.HudScale.Value = v);
        page.Toggle("Frame counter", "Frames per second in the corner", () => PlayerSettings.ShowFps.Value, v => PlayerSettings.ShowFps.Value = v);
    }

    /// <summary>The phone layout's choices; on a desktop they apply with --mobile, the tilt emulated by the steering keys.</summary>
    static void Phone(SettingsPage page)
    {
        page.Choice("Steering", "Arrow buttons, a slider under the thumb, or tilting the phone", ["BUTTONS", "SLIDER", "TILT"],
            () => PlayerSettings.TouchSteering.Value, i => PlayerSettings.TouchSteering.Value = i);
        page.Number("Tilt dead zone", "Tilt round level that does not steer", 0f, 0.4f, 0.05f, SettingsPage.Percent,
            () => PlayerSettings.TiltDeadZone.Value, v => PlayerSettings.TiltDeadZone.Value = v);
        page.Action("Tilt calibration", "Hold the phone as you drive it, then set that as level", "SET LEVEL", () =>
        {
            // Calibrating changes nothing visible on the page, so the message is the player's sign
            // that it worked.
            TiltSteering.Calibrate();
            page.Book.Say("The phone's position now counts as level");
        });
        page.Toggle("Auto-accelerate", "The car drives on by itself; hold the brake to slow", () => PlayerSettings.AutoAccelerate.Value,
            v => PlayerSettings.AutoAccelerate.Value = v);
        page.Number("Layout size", "Size of the on-screen pedals and buttons", 0.8f, 1.3f, 0.1f, SettingsPage.Percent,
            () => PlayerSettings.TouchLayoutScale.Value, v => PlayerSettings.TouchLayoutScale.Value = v);
    }

    static void Accessibility(SettingsPage page)
    {
        page.Toggle("Colour-blind palette", "Rev bands, damage and boost told apart by brightness too",
            () => PlayerSettings.ColorBlindPalette.Value, v => PlayerSettings.ColorBlindPalette.Value = v);
        page.Toggle("Camera shake", "The view trembles at speed", () => PlayerSettings.CameraShake.Value, v => PlayerSettings.CameraShake.Value = v);
        page.Toggle("Camera tilt", "The view swings into slides and pulls back under acceleration",
            () => PlayerSettings.CameraTilt.Value, v => PlayerSettings.CameraTilt.Value = v);
        // The setting is a flag but the row works with positions, so false maps to 0 (HOLD) and
        // true to 1 (TOGGLE), and back again.
        page.Choice("Hand brake", "Hold the key, or press once for on and again for off", HoldOrToggle,
            () => PlayerSettings.ToggleHandBrake.Value ? 1 : 0, i => PlayerSettings.ToggleHandBrake.Value = i == 1);
        page.Choice("Boost", "Hold the key, or press once for on and again for off", HoldOrToggle,
            () => PlayerSettings.ToggleBoost.Value ? 1 : 0, i => PlayerSettings.ToggleBoost.Value = i == 1);
        // Steps of 0.15 give three sizes: 1, 1.15 and 1.3. The scale is also handed to the text
        // class, which does not get it from the stored setting here.
        page.Number("Text size", "Every label and caption", 1f, 1.3f, 0.15f, SettingsPage.Percent, () => PlayerSettings.TextSize.Value, v =>
        {
            PlayerSettings.TextSize.Value = v;
            Platform.UI.Text.SizeScale = v;
        });
    }

    /// <summary>
    /// Shared by the hand brake and boost rows, both of which count on TOGGLE being at position 1.
    /// </summary>
    static readonly string[] HoldOrToggle = ["HOLD", "TOGGLE"];

    static void Game(SettingsPage page, Context context)
    {
        // The writer is a static method, so the row also works over a level, where there is no
        // manager.
        page.Choice("Graphics quality", "Sharper shadows and smoother edges cost speed", QualitySettings.Names,
            QualitySettings.GetQualityLevel, Manager.ApplyGraphicsQuality);
        var times = Lighting.TimeOfDay.Presets;
        // A level that is running follows the stored hours at once.
        page.Choice("Time of day", "Day, dusk or night in the levels", Array.ConvertAll(times, t => t.Name),
            () => Lighting.TimeOfDay.PresetIndex(Lighting.TimeOfDay.Hours), i => Lighting.TimeOfDay.Hours = times[Math.Clamp(i, 0, times.Length - 1)].Hours);
        page.Choice("Traffic", "How many cars drive the city's streets", TrafficDensity.Names, () => TrafficDensity.Current, level => TrafficDensity.Current = level, wraps: false);
        // Over a level the method ends here. A row meant for both places has to be added above
        // this line, and one that needs the manager below it.
        if (context.Manager is not { } manager) return;
        page.Action("Advert consent", "Answer the advert question again", "CHANGE", manager.buttonOpenAdsSettings);
        string link = AdsSettings.Current.PrivacyPolicyUrl;
        page.Action("Privacy policy", "How adverts use your data", "OPEN", () => manager.urlManager(link));
    }
}
