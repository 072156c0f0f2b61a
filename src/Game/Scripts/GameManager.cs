using Platform.Audio;

namespace Vexa;

/// <summary>
/// A level in play: switches on the layout chosen in the main menu and serves the pause panel (pause, continue,
/// restart, exit). Every second restart or exit, counted across levels and launches, shows an advert.
/// </summary>
public class GameManager : Behaviour
{
    public const string InterstitialCounterKey = "ContadorIntersticial";

    [Foldout("Canvases")] public GameObject? gameplayCanvas;
    public GameObject? pausedGamecanvas;
    /// <summary>One object per level layout, indexed by the stored "levelActual".</summary>
    [Foldout("Levels")] public GameObject[] levels = [];
    public InterstitialAd? adLoader;

    protected override void OnEnable()
    {
        int chosen = Preferences.GetInt(Manager.LevelKey, 0);
        for (int i = 0; i < levels.Length; i++)
            if (i == chosen) levels[i]?.SetActive(true);
        Preferences.SetInt(Manager.PrivacyPolicyMessageKey, 1);
        Application.TargetFrameRate = DisplaySettings.TargetFrameRate;
    }

    protected override void Start()
    {
        // Loaded now, so the advert the next restart or exit shows is ready by then.
        if (Preferences.GetInt(InterstitialCounterKey, 0) > 0) adLoader?.LoadAd();
        Time.TimeScale = 1f;
    }

    public void pauseGame()
    {
        AudioListener.Pause = true;
        Time.TimeScale = 0f;
        pausedGamecanvas?.SetActive(true);
    }

    public void continueGame()
    {
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
        pausedGamecanvas?.SetActive(false);
    }

    public void restartLevel()
    {
        InterstitialStep();
        AudioListener.Pause = false;
        Time.TimeScale = 1f;
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
    }

    public void exitLevel()
    {
        InterstitialStep();
        Time.TimeScale = 1f;
        SceneManager.LoadScene(Manager.MainMenuScene);
    }

    void InterstitialStep()
    {
        int counter = Preferences.GetInt(InterstitialCounterKey, 0);
        if (counter <= 0)
        {
            Preferences.SetInt(InterstitialCounterKey, counter + 1);
            return;
        }
        Preferences.SetInt(InterstitialCounterKey, 0);
        adLoader?.ShowAd();
    }
}
