namespace Vexa;

/// <summary>
/// The start scene: asks once whether adverts may be personalised, and loads the main menu a moment after the
/// question has been answered (or at once when it was answered on an earlier launch).
/// </summary>
public class UserConsent : Behaviour
{
    /// <summary>-1 not asked yet, 0 personalised adverts, 1 non-personalised adverts.</summary>
    public const string ConsentKey = "npa";
    public const int NotAsked = -1;
    public const int Personalized = 0;
    public const int NonPersonalized = 1;

    public GameObject? privacyPolicyCanvas;
    /// <summary>Seconds of game time before the main menu loads; time stands still while the question shows.</summary>
    public float loadingDelay = 1f;

    protected override void Start()
    {
        checkForGDPR();
        Invoke(nameof(StartGame), loadingDelay);
    }

    public void StartGame() => SceneManager.LoadSceneAsync(Manager.MainMenuScene);

    public void urlManager(string urlLink) => Application.OpenURL(urlLink);

    public void buttonPersonalizedAds() => Answer(Personalized);

    public void buttonNonPersonalizedAds() => Answer(NonPersonalized);

    public void checkForGDPR()
    {
        if (Preferences.GetInt(ConsentKey, NotAsked) != NotAsked) return;
        Time.TimeScale = 0f;
        privacyPolicyCanvas?.SetActive(true);
    }

    void Answer(int consent)
    {
        Preferences.SetInt(ConsentKey, consent);
        privacyPolicyCanvas?.SetActive(false);
        Time.TimeScale = 1f;
    }
}
