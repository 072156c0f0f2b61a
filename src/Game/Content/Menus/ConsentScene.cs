/*
 * Builds the opening scene in code: camera and title first, then the consent component with its
 * question panel, and last the advertising object. Build is the entry point; Question wires the
 * panel's buttons to the UserConsent it is given, and Build hands the finished panel back to that
 * component. The panel is left inactive, so the title shows alone until something activates it.
 * The advertising object is marked to survive scene loads, and its tag is how a later Build finds
 * it.
 */
using Platform.Rendering;
using Platform.UI;
using Vexa.Content.Player;

namespace Vexa.Content.Menus;

/// <summary>
/// The first scene of the build, "Consent": the game's title while the main menu loads, the advert consent
/// question on first launch, and the advertising service started once for the whole run.
/// </summary>
internal static class ConsentScene
{
    public const string SceneName = "Consent";

    public static void Build()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = MenuStyle.Studio;
        camera.GameObject.AddComponent<Platform.Audio.AudioListener>();

        var ui = new GameObject("ConsentCanvas");
        UiBuilder.Canvas(ui, sortingOrder: 0);
        var t = ui.Transform;
        MenuWidgets.Label("Title", t, UiBuilder.Center, new Vector2(0f, 30f), new Vector2(600f, 110f), "VEXA", 96, Palette.Text, TextAnchor.MiddleCenter, bold: true);
        MenuWidgets.Underline(t, UiBuilder.Center, new Vector2(0f, -32f), 110f);
        MenuWidgets.Label("Subtitle", t, UiBuilder.Center, new Vector2(0f, -60f), new Vector2(600f, 30f), "S T R E E T   D R I V I N G", 18,
            Palette.DimText, TextAnchor.MiddleCenter, bold: true);

        // The component has to exist before Question runs, because the button handlers made there
        // are bound to this instance. Storing the returned panel gives the component a reference
        // to an object that starts out inactive.
        var consent = new GameObject(nameof(UserConsent)).AddComponent<UserConsent>();
        consent.privacyPolicyCanvas = Question(t, consent);
        StartAdvertising();
    }

    static GameObject Question(Transform parent, UserConsent consent)
    {
        var panel = MenuWidgets.Overlay("PrivacyPolicy", parent, MenuStyle.Studio.WithAlpha(0.94f));
        var card = MenuWidgets.Card("Card", panel.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(680f, 360f));
        var c = card.Transform;
        MenuWidgets.Label("Heading", c, UiBuilder.TopLeft, new Vector2(40f, -30f), new Vector2(600f, 46f), "Your privacy", 34, Palette.Text, bold: true);
        MenuWidgets.Underline(c, UiBuilder.TopLeft, new Vector2(42f, -82f), 80f);
        MenuWidgets.Label("Text", c, UiBuilder.TopLeft, new Vector2(40f, -100f), new Vector2(600f, 110f),
            "Adverts keep this game free. May our advertising partner use data from\nthis device to show adverts that suit you? You can change your answer\nat any time in the settings.",
            16, Palette.DimText, TextAnchor.UpperLeft);
        // Read while the panel is built and captured by the POLICY handler, so a later change to
        // the settings does not reach this button.
        string link = AdsSettings.Current.PrivacyPolicyUrl;
        MenuWidgets.Button("PrivacyPolicy", c, UiBuilder.BottomLeft, new Vector2(40f, 36f), new Vector2(170f, 54f), "POLICY", () => consent.urlManager(link), 16);
        // Enter alone gives the answer that shares the least.
        MenuWidgets.Button("NonPersonalized", c, UiBuilder.BottomRight, new Vector2(-250f, 36f), new Vector2(190f, 54f), "GENERAL ADS",
            consent.buttonNonPersonalizedAds, 16).FocusFirst = true;
        MenuWidgets.AccentButton("Personalized", c, UiBuilder.BottomRight, new Vector2(-40f, 36f), new Vector2(190f, 54f), "SUITED ADS",
            consent.buttonPersonalizedAds, 16);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Once per run: the service object outlives the scene, and asking for consent again removes it first.</summary>
    static void StartAdvertising()
    {
        // A service object kept from an earlier Build makes this return before anything is
        // created. The tag sought here and the one set below must therefore stay the same, or each
        // Build would add another.
        if (GameObject.FindWithTag(Manager.AdmobTag) is not null) return;
        var go = new GameObject("Advertising") { Tag = Manager.AdmobTag };
        var settings = AdsSettings.Current;
        var ads = go.AddComponent<AdsInitializer>();
        ads._androidGameId = settings.AndroidGameId;
        ads._iOSGameId = settings.IOSGameId;
        ads._testMode = settings.TestMode;
        EngineObject.DontDestroyOnLoad(go);
    }
}
