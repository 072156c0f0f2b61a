/*
 * Runs the built-in adverts both through a real level restart and by calling HouseAdvertising
 * directly with a recording listener. Every test builds on the scenes set up by
 * MenuSceneTests.Game and sets the consent preference, or leaves it out, before an advert is
 * shown. Card and CardButton then inspect whichever card is up, and Listener keeps the callbacks
 * in the order they arrive.
 */
using Platform.Audio;
using Platform.Input;
using Platform.UI;
using Vexa;
using Vexa.Content.Menus;

namespace Game.Tests.Shell;

using Input = Platform.Input.Input;

/// <summary>The built-in house adverts behind the shell's unchanged calls: shown every second restart or exit, over the next scene.</summary>
public class HouseAdvertTests
{
    sealed class Listener : IAdsShowListener
    {
        public readonly List<string> Calls = new();
        public void OnAdsShowFailure(string placementId, AdsError error, string message) => Calls.Add($"failure {error} {message}");
        public void OnAdsShowStart(string placementId) => Calls.Add("start");
        public void OnAdsShowClick(string placementId) => Calls.Add("click");
        public void OnAdsShowComplete(string placementId, AdsShowCompletionState state) => Calls.Add("complete " + state);
    }

    static HouseAdvertCard? Card => GameObject.FindObjectOfType<HouseAdvertCard>();

    /// <summary>
    /// Single throws if the name is missing or occurs twice, and a call without a card on screen
    /// fails as well.
    /// </summary>
    static Button CardButton(string name) => Card!.GetComponentsInChildren<Button>().Single(b => b.Name == name);

    /// <summary>
    /// Holds the key for one step and releases it for another, so that a later press of the same
    /// key counts as a new one.
    /// </summary>
    static void Press(ShellScene shell, KeyCode key)
    {
        Input.Simulate.SetKey(key, true);
        shell.Step();
        Input.Simulate.SetKey(key, false);
        shell.Step();
    }

    [Fact]
    public void The_second_restart_shows_a_card_over_the_reloaded_level_that_holds_time_and_sound_until_it_may_close()
    {
        using var shell = new ShellScene();
        Preferences.SetInt(UserConsent.ConsentKey, UserConsent.NonPersonalized);
        MenuSceneTests.Game();
        // Replaces the advertising service once the shell is up, so the level's ordinary advert
        // calls end in a house card.
        Advertising.Service = new HouseAdvertising();
        SceneManager.LoadScene("City");
        shell.Step(2);

        var manager = GameObject.FindObjectOfType<GameManager>()!;
        manager.restartLevel();
        shell.Step(2);
        Assert.Null(Card);
        // The first restart rebuilt the level, so the manager has to be found again. This second
        // restart is the one that brings the card.
        GameObject.FindObjectOfType<GameManager>()!.restartLevel();
        shell.Step(3);

        Assert.NotNull(Card);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioListener.Pause);
        Assert.False(CardButton("Close").Interactable);
        // Escape is tried too early on purpose: while the Close button is disabled, the key must
        // not dismiss the card either.
        Press(shell, KeyCode.Escape);
        Assert.NotNull(Card);

        // Time stands still under the card, so count real frames.
        shell.Step((int)(HouseAdvertising.CloseAfter * 60f) + 2);
        Assert.True(CardButton("Close").Interactable);
        Press(shell, KeyCode.Escape);
        Assert.Null(Card);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioListener.Pause);
    }

    [Fact]
    public void Without_a_consent_answer_nothing_shows()
    {
        using var shell = new ShellScene();
        MenuSceneTests.Game();
        var listener = new Listener();
        // Show is called without a step afterwards, so the refusal has to reach the listener
        // within the call. No start callback comes before it.
        new HouseAdvertising().Show("placement", listener);
        Assert.Equal(["failure ServiceError " + HouseAdvertising.NoConsentMessage], listener.Calls);
        Assert.Null(Card);
    }

    [Fact]
    public void Personalised_cards_follow_on_from_the_players_car_and_level_and_the_offer_takes_effect()
    {
        using var shell = new ShellScene();
        MenuSceneTests.Game();
        Preferences.SetInt(UserConsent.ConsentKey, UserConsent.Personalized);
        Preferences.SetInt(GameController.CarSlotKey, 0);
        Preferences.SetInt(Manager.LevelKey, 2);
        // The same instance serves both shows, as the second card is expected to move on from a
        // car offer to a level offer.
        var ads = new HouseAdvertising();
        var listener = new Listener();

        ads.Show("placement", listener);
        shell.Step();
        Assert.Equal("TRY THE " + Vexa.Content.GameContent.Cars[1].VehicleName.ToUpperInvariant(), Card!.GetComponentsInChildren<Text>().Single(t => t.Name == "Title").Value);
        // Taking the offer stores car 1 in place of 0 and also closes the card, which is why click
        // is followed by complete in the recorded calls.
        CardButton("Offer").Click();
        Assert.Equal(1, Preferences.GetInt(GameController.CarSlotKey, -1));
        shell.Step();

        ads.Show("placement", listener);
        shell.Step();
        // The stored level is 2, so the offer is the one after it, and the remainder wraps to the
        // first level when 2 is the last. With three levels, 3 % 3 gives 0.
        var next = CityLevels.All[3 % CityLevels.All.Length];
        Assert.Equal("DRIVE " + next.Title.ToUpperInvariant(), Card!.GetComponentsInChildren<Text>().Single(t => t.Name == "Title").Value);
        // The list ends in a bare start because the second card is still open.
        Assert.Equal(["start", "click", "complete Completed", "start"], listener.Calls);
    }
}
