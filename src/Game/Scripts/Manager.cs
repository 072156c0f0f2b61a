using Platform.Audio;
using Platform.UI;

namespace Vexa;

/// <summary>
/// The main menu: switches between its panels, sets the graphics quality, records the chosen level and loads
/// scenes by build index, opens links and asks the consent question again.
/// </summary>
public class Manager : Behaviour
{
    public const string MainMenuScene = "MenuPrincipal";
    public const string PrivacyPolicyMessageKey = "PrivacyPolicyMessage";
    public const string LevelKey = "levelActual";
    public const string GraphicsQualityKey = "SettingGraphicsQuality";
    public const string AdmobTag = "AdmobTag";

    /// <summary>Fixed-DPI scaling factor of each quality level, lowest first.</summary>
    static readonly float[] DpiFactors = [0.12f, 0.2f, 0.3f, 1f];

    [Foldout("Canvases")] public GameObject? settingsMenuCanvas;
    public GameObject? mainMenuCanvas;
    public GameObject? exitGameCanvas;
    public GameObject? loadingCanvas;
    public GameObject? privacyPolicyMessage;
    public Dropdown? dropdownGraphics;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
        if (Preferences.GetInt(PrivacyPolicyMessageKey, 0) == 1) privacyPolicyMessage?.SetActive(false);
        Application.TargetFrameRate = DisplaySettings.TargetFrameRate;
    }

    // Without notifying: the list shows the level in force, it does not choose it again.
    protected override void Update() => dropdownGraphics?.SetValueWithoutNotify(QualitySettings.GetQualityLevel());

    public void openSettingsCanvas()
    {
        settingsMenuCanvas?.SetActive(true);
        mainMenuCanvas?.SetActive(false);
    }

    public void closeSettingsCanvas()
    {
        settingsMenuCanvas?.SetActive(false);
        mainMenuCanvas?.SetActive(true);
        exitGameCanvas?.SetActive(false);
    }

    public void openExitCanvas()
    {
        exitGameCanvas?.SetActive(true);
        mainMenuCanvas?.SetActive(false);
        settingsMenuCanvas?.SetActive(false);
    }

    public void exitGameButton() => Application.Quit();

    /// <summary>Records the level layout to switch on and shows the loading panel, whose binding loads the scene.</summary>
    public void loadLevel(int levelIndex)
    {
        Preferences.SetInt(LevelKey, levelIndex);
        mainMenuCanvas?.SetActive(false);
        loadingCanvas?.SetActive(true);
    }

    public void loadScene(int levelIndex) => SceneManager.LoadScene(levelIndex);

    /// <summary>Forgets the consent answer and goes back to the first scene, which asks again.</summary>
    public void buttonOpenAdsSettings()
    {
        Preferences.SetInt(UserConsent.ConsentKey, UserConsent.NotAsked);
        if (GameObject.FindWithTag(AdmobTag) is { } ads) Destroy(ads);
        SceneManager.LoadScene(0);
    }

    public void urlManager(string urlLink) => Application.OpenURL(urlLink);

    /// <summary>Quality levels 0..3 are applied; any value is stored, as the player's last choice.</summary>
    public void SetGraphicsQuality(int graphics) => ApplyGraphicsQuality(graphics);

    /// <summary>What <see cref="SetGraphicsQuality"/> does, for the settings panel over a level too.</summary>
    public static void ApplyGraphicsQuality(int graphics)
    {
        if (graphics >= 0 && graphics < DpiFactors.Length) QualitySettings.SetQualityLevel(graphics);
        Preferences.SetInt(GraphicsQualityKey, graphics);
        SetDPIFactor();
    }

    public static void SetDPIFactor()
    {
        int level = QualitySettings.GetQualityLevel();
        if (level >= 0 && level < DpiFactors.Length) QualitySettings.ResolutionScalingFixedDPIFactor = DpiFactors[level];
    }
}
