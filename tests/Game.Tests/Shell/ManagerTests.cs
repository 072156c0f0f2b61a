/*
 * Tests the main menu's Manager: its panels, the quality setting, level loading and the way back
 * to the consent question. Open registers a menu scene, loads it and steps once, so preferences
 * and global state that the start should react to are set beforehand. Build indices follow the
 * order in which scenes are registered, so a test that needs another scene in front of the menu
 * registers it before calling Open. Shown reduces the four panels to a string for comparison.
 */
using Platform.Audio;
using Platform.UI;
using Vexa;

namespace Game.Tests.Shell;

public class ManagerTests
{
    /// <summary>The main menu with plain panels, the privacy notice and the quality list; the main panel shows.</summary>
    static void MenuScene(Action<Manager> found)
    {
        ShellScene.Scene(Manager.MainMenuScene, () =>
        {
            var manager = new GameObject(nameof(Manager)).AddComponent<Manager>();
            manager.mainMenuCanvas = new GameObject("Main");
            manager.settingsMenuCanvas = ShellScene.Inactive("Settings");
            manager.exitGameCanvas = ShellScene.Inactive("Exit");
            manager.loadingCanvas = ShellScene.Inactive("Loading");
            manager.privacyPolicyMessage = new GameObject("PrivacyPolicyMessage");
            var list = new GameObject("Quality").AddComponent<Dropdown>();
            list.Options = [.. QualitySettings.Names];
            manager.dropdownGraphics = list;
            found(manager);
        });
    }

    static Manager Open(ShellScene shell)
    {
        Manager manager = null!;
        MenuScene(m => manager = m);
        ShellScene.Load(Manager.MainMenuScene);
        shell.Step();
        return manager;
    }

    /// <summary>
    /// Joins the names of the active panels in a fixed order. Two open at once would read
    /// "Main,Settings" and none would read as empty, so comparing with one name also proves that
    /// the others are closed.
    /// </summary>
    static string Shown(Manager m) => string.Join(",",
        new[] { m.mainMenuCanvas, m.settingsMenuCanvas, m.exitGameCanvas, m.loadingCanvas }.Where(p => p!.ActiveSelf).Select(p => p!.Name));

    /// <summary>
    /// A missing value counts as 0. The level scene's GameManager stores the 1 that hides the
    /// notice.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_privacy_notice_shows_until_a_level_has_been_entered(int? stored, bool visible)
    {
        using var shell = new ShellScene();
        if (stored is int value) Preferences.SetInt("PrivacyPolicyMessage", value);
        var manager = Open(shell);
        Assert.Equal(visible, manager.privacyPolicyMessage!.ActiveSelf);
    }

    [Fact]
    public void The_menu_starts_with_time_running_audio_resumed_and_sixty_frames_a_second()
    {
        using var shell = new ShellScene();
        // Sets up the state a paused level could leave behind, since both values are global and
        // survive a scene change.
        Time.TimeScale = 0f;
        AudioListener.Pause = true;
        Open(shell);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioListener.Pause);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    /// <summary>
    /// The first operation sets the starting panel and the second is the one under test. In the
    /// third case closing the settings while the exit panel is open also leads back to the main
    /// panel.
    /// </summary>
    [Theory]
    [InlineData("closeSettingsCanvas", "openSettingsCanvas", "Settings")]
    [InlineData("openSettingsCanvas", "closeSettingsCanvas", "Main")]
    [InlineData("openExitCanvas", "closeSettingsCanvas", "Main")]
    [InlineData("closeSettingsCanvas", "openExitCanvas", "Exit")]
    [InlineData("openSettingsCanvas", "openExitCanvas", "Exit")]
    public void Panels_switch_one_at_a_time(string from, string operation, string expected)
    {
        using var shell = new ShellScene();
        var manager = Open(shell);
        // The operations are found by name, so renaming one in Manager still compiles and fails
        // here at run time.
        typeof(Manager).GetMethod(from)!.Invoke(manager, null);
        typeof(Manager).GetMethod(operation)!.Invoke(manager, null);
        Assert.Equal(expected, Shown(manager));
    }

    [Theory]
    [InlineData(0, 0, 0.12f)]
    [InlineData(1, 1, 0.2f)]
    [InlineData(2, 2, 0.3f)]
    [InlineData(3, 3, 1f)]
    [InlineData(-1, 1, 0.2f)]
    [InlineData(4, 1, 0.2f)]
    public void A_quality_choice_sets_level_and_dpi_factor_and_is_stored_even_out_of_range(int choice, int level, float factor)
    {
        using var shell = new ShellScene();
        var manager = Open(shell);
        // Gives a known starting level. The choices -1 and 4 then have to leave level 1 and its
        // factor 0.2 in place.
        manager.SetGraphicsQuality(1);

        manager.SetGraphicsQuality(choice);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(factor, QualitySettings.ResolutionScalingFixedDPIFactor);
        // The raw choice is stored, even -1 or 4. The default is int.MinValue so that a missing
        // value cannot pass for a stored -1.
        Assert.Equal(choice, Preferences.GetInt("SettingGraphicsQuality", int.MinValue));
        shell.Step();
        // The list picks up the level during a step, and it shows the level in force, not the
        // rejected choice.
        Assert.Equal(level, manager.dropdownGraphics!.Value);
    }

    [Fact]
    public void The_list_follows_a_quality_changed_elsewhere_without_choosing_it_again()
    {
        using var shell = new ShellScene();
        var manager = Open(shell);
        // Connects the list to the setter. If following the level raised the change event, the
        // setter would store 0 and the last assertion would fail.
        manager.dropdownGraphics!.OnValueChanged += manager.SetGraphicsQuality;
        QualitySettings.SetQualityLevel(0);
        shell.Step();
        Assert.Equal(0, manager.dropdownGraphics.Value);
        Assert.Equal(int.MinValue, Preferences.GetInt("SettingGraphicsQuality", int.MinValue));
    }

    [Fact]
    public void Choosing_a_level_stores_it_and_shows_the_loading_panel_which_loads_by_build_index()
    {
        using var shell = new ShellScene();
        var manager = Open(shell);
        // Registered after the menu. The returned build index is what loadScene takes, whereas the
        // 2 given to loadLevel is a stored level choice.
        int level = ShellScene.Scene("Level", () => new GameObject("Level"));

        manager.loadLevel(2);
        Assert.Equal(2, Preferences.GetInt("levelActual", 0));
        Assert.Equal("Loading", Shown(manager));
        // Choosing a level does not load anything by itself: five steps later the menu is still
        // the active scene.
        shell.Step(5);
        Assert.Equal(Manager.MainMenuScene, ShellScene.ActiveScene);

        manager.loadScene(level);
        shell.Step();
        Assert.Equal("Level", ShellScene.ActiveScene);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Asking_consent_again_forgets_the_answer_removes_the_advert_object_and_returns_to_the_first_scene(bool withAdvertObject)
    {
        using var shell = new ShellScene();
        // Registered before Open so that the consent scene gets build index 0, the scene the
        // button returns to.
        ShellScene.Scene("Consent", () =>
        {
            var consent = new GameObject(nameof(UserConsent)).AddComponent<UserConsent>();
            consent.privacyPolicyCanvas = ShellScene.Inactive("PrivacyPolicy");
        });
        Preferences.SetInt("npa", 1);
        var manager = Open(shell);
        GameObject? ads = null;
        if (withAdvertObject)
        {
            ads = new GameObject("Advertising") { Tag = "AdmobTag" };
            // The object would outlive the scene change, so finding it dead at the end shows that
            // the button removed it.
            EngineObject.DontDestroyOnLoad(ads);
        }

        manager.buttonOpenAdsSettings();
        shell.Step(2);
        // Reading with a default of 5 tells a stored -1 from a deleted value: the answer is
        // overwritten with -1, which the consent scene treats as unanswered.
        Assert.Equal(-1, Preferences.GetInt("npa", 5));
        Assert.Equal("Consent", ShellScene.ActiveScene);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        Assert.NotNull(GameObject.Find("PrivacyPolicy"));
        if (ads is not null) Assert.False(ads.IsAlive);
    }
}
