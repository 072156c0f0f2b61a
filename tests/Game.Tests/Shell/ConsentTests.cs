/*
 * Checks the advert consent question that stands in front of the main menu. Scenes registers the
 * consent scene before the menu, and the tests load it with the npa preference unset or set and
 * watch the panel, the time scale and the active scene.
 */
using Vexa;

namespace Game.Tests.Shell;

public class ConsentTests
{
    /// <summary>A consent scene at build index 0 and an empty main menu after it.</summary>
    static void Scenes(Action<UserConsent>? found = null)
    {
        ShellScene.Scene("Consent", () =>
        {
            var consent = new GameObject(nameof(UserConsent)).AddComponent<UserConsent>();
            consent.privacyPolicyCanvas = ShellScene.Inactive("PrivacyPolicy");
            found?.Invoke(consent);
        });
        ShellScene.Scene(Manager.MainMenuScene, () => new GameObject("Menu"));
    }

    /// <summary>
    /// The panel is created inactive and looked up by name, and the tests take null to mean that it
    /// is not showing.
    /// </summary>
    static GameObject? Question => GameObject.Find("PrivacyPolicy");

    /// <summary>
    /// A stored -1 counts as unanswered, like a missing value, while 0 and 1 are both answers.
    /// After 600 further steps an unanswered question still holds the scene, and an answered one
    /// has given way to the menu.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    public void The_question_shows_and_time_stands_still_only_while_consent_was_never_given(int? stored, bool asked)
    {
        using var shell = new ShellScene();
        if (stored is int npa) Preferences.SetInt("npa", npa);
        Scenes();
        ShellScene.Load("Consent");
        shell.Step();

        Assert.Equal(asked, Question is not null);
        Assert.Equal(asked ? 0f : 1f, Time.TimeScale);
        shell.Step(600);
        Assert.Equal(asked ? "Consent" : Manager.MainMenuScene, ShellScene.ActiveScene);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void An_answer_is_stored_hides_the_question_and_the_menu_loads_a_second_later(bool personalized, int expected)
    {
        using var shell = new ShellScene();
        UserConsent consent = null!;
        Scenes(c => consent = c);
        ShellScene.Load("Consent");
        shell.Step(120);
        // Waiting 120 steps must not count as an answer.
        Assert.Equal(-1, Preferences.GetInt("npa", -1));

        if (personalized) consent.buttonPersonalizedAds(); else consent.buttonNonPersonalizedAds();
        Assert.Equal(expected, Preferences.GetInt("npa", -1));
        Assert.Null(Question);
        Assert.Equal(1f, Time.TimeScale);

        // The load is bracketed: still the consent scene after 0.9 seconds, and the menu by 1.2
        // seconds in total.
        shell.Host.RunSeconds(0.9f);
        Assert.Equal("Consent", ShellScene.ActiveScene);
        shell.Host.RunSeconds(0.3f);
        Assert.Equal(Manager.MainMenuScene, ShellScene.ActiveScene);
    }
}
