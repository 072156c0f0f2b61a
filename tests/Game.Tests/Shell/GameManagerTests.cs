/*
 * Exercises the level scene's GameManager: choosing a layout, pausing, leaving the level, and the
 * adverts tied to leaving it. Game registers the menu and then the level, loads the level and
 * steps once, so preferences that steer the start must be set before it. The Manager property
 * finds the component in the current scene, and shell.Ads records the calls that reach the
 * advertising service. The last test leaves GameManager aside and starts the advertising component
 * on its own.
 */
using Platform.Audio;
using Vexa;

namespace Game.Tests.Shell;

public class GameManagerTests
{
    const string Placement = "Interstitial_Android";

    /// <summary>A level scene with <paramref name="layouts"/> inactive level objects, the pause panel and the advert.</summary>
    static void LevelScene(int layouts = 3)
    {
        ShellScene.Scene("Level", () =>
        {
            var levels = new GameObject[layouts];
            for (int i = 0; i < layouts; i++) levels[i] = ShellScene.Inactive("Layout " + i);
            var manager = new GameObject(nameof(GameManager)).AddComponent<GameManager>();
            manager.levels = levels;
            manager.pausedGamecanvas = ShellScene.Inactive("Paused");
            manager.adLoader = new GameObject("Ad").AddComponent<InterstitialAd>();
        });
    }

    /// <summary>
    /// Looks the component up on every use, because a restart rebuilds the scene and a kept
    /// reference would point at the old one. The property hides the menu's class of the same name,
    /// which is why that one is written Vexa.Manager here.
    /// </summary>
    static GameManager Manager => GameObject.FindObjectOfType<GameManager>()!;

    /// <summary>Menu first, then the level: exit goes to the menu and restart reloads the level by build index.</summary>
    static void Game(ShellScene shell, int layouts = 3)
    {
        ShellScene.Scene(Vexa.Manager.MainMenuScene, () => new GameObject(nameof(Vexa.Manager)).AddComponent<Vexa.Manager>());
        LevelScene(layouts);
        ShellScene.Load("Level");
        shell.Step();
    }

    /// <summary>
    /// An index without a layout, such as 2 with two layouts or -1, leaves them all off, yet the
    /// level still counts as entered. With nothing stored, layout 0 is used.
    /// </summary>
    [Theory]
    [InlineData(null, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(1, 3, 1)]
    [InlineData(2, 2, -1)]
    [InlineData(-1, 3, -1)]
    public void Entering_switches_on_the_chosen_layout_only_and_marks_a_level_as_entered(int? chosen, int layouts, int expected)
    {
        using var shell = new ShellScene();
        if (chosen is int level) Preferences.SetInt("levelActual", level);
        Game(shell, layouts);

        var active = Array.FindIndex(Manager.levels, l => l.ActiveSelf);
        Assert.Equal(expected, active);
        // FindIndex stops at the first active layout, so the count is needed to catch a second one
        // left on.
        Assert.Equal(expected < 0 ? 0 : 1, Manager.levels.Count(l => l.ActiveSelf));
        Assert.Equal(1, Preferences.GetInt("PrivacyPolicyMessage", 0));
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Fact]
    public void Pause_stops_time_and_sound_and_continue_restores_both()
    {
        using var shell = new ShellScene();
        Game(shell);
        Manager.pauseGame();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioListener.Pause);
        Assert.True(Manager.pausedGamecanvas!.ActiveSelf);

        Manager.continueGame();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioListener.Pause);
        Assert.False(Manager.pausedGamecanvas.ActiveSelf);
    }

    /// <summary>
    /// Time scale and audio pause are global and outlive a scene, so leaving while paused would
    /// freeze the next scene unless they are reset on the way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restart_or_exit_from_the_pause_panel_runs_with_time_and_sound_again(bool restart)
    {
        using var shell = new ShellScene();
        Game(shell);
        Manager.pauseGame();
        if (restart) Manager.restartLevel(); else Manager.exitLevel();
        shell.Step();
        Assert.Equal(restart ? "Level" : Vexa.Manager.MainMenuScene, ShellScene.ActiveScene);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioListener.Pause);
    }

    /// <summary>Each step restarts (R) or exits (E) and enters the level again; the ads are the calls of the whole run.</summary>
    [Theory]
    [InlineData(0, "R", "1", "load")]
    [InlineData(0, "RR", "1,0", "load,show")]
    [InlineData(0, "ER", "1,0", "load,show")]
    [InlineData(0, "RERE", "1,0,1,0", "load,show,load,show")]
    [InlineData(1, "E", "0", "load,show")]
    [InlineData(5, "R", "0", "load,show")]
    [InlineData(-3, "R", "-2", "")]
    public void Every_second_restart_or_exit_shows_the_advert_loaded_at_level_start(int counter, string steps, string counters, string ads)
    {
        using var shell = new ShellScene();
        // An advert is loaded when a level is entered with the counter at 1 or more, and shown by
        // the restart or exit that takes the counter back to 0. For RR from 0, the first entry
        // loads nothing, the first R gives 1 and the reloaded level loads, and the second R shows
        // and gives 0. A counter of 5 also drops to 0, while -3 just climbs to -2 with no call.
        Preferences.SetInt("ContadorIntersticial", counter);
        Game(shell);
        var seen = new List<string>();
        foreach (char step in steps)
        {
            if (step == 'R') Manager.restartLevel(); else Manager.exitLevel();
            // The counter is read before the step, as the call itself updates it. The default of
            // 99 would expose a missing value.
            seen.Add(Preferences.GetInt("ContadorIntersticial", 99).ToString());
            shell.Step();
            // An exit lands in the menu, so the level has to be entered again by hand. A restart
            // brings it back by itself.
            if (step == 'E') { ShellScene.Load("Level"); shell.Step(); }
        }
        Assert.Equal(counters, string.Join(",", seen));
        // A recorded call starts with its verb and ends with the placement, so the first word
        // gives the order and the next assertion checks the rest.
        Assert.Equal(ads, string.Join(",", shell.Ads.Calls.Select(c => c.Split(' ')[0])));
        Assert.All(shell.Ads.Calls, c => Assert.EndsWith(Placement, c));
    }

    [Fact]
    public void Advert_requests_and_their_failures_are_logged_and_the_level_goes_on()
    {
        using var shell = new ShellScene();
        // Starting at 1 makes this entry load an advert and the exit show it, so a single run
        // covers both failures.
        Preferences.SetInt("ContadorIntersticial", 1);
        var log = Log.BeginCapture();
        try
        {
            Game(shell);
            Manager.exitLevel();
            shell.Step();
        }
        finally { Log.EndCapture(); }

        Assert.Equal(Vexa.Manager.MainMenuScene, ShellScene.ActiveScene);
        string[] expected =
        [
            "Loading Ad: " + Placement,
            $"Error loading Ad Unit: {Placement} - NotAvailable - {OfflineAdvertising.Message}",
            "Showing Ad: " + Placement,
            $"Error showing Ad Unit {Placement}: NotAvailable - {OfflineAdvertising.Message}",
        ];
        // The filter is case-sensitive and keeps messages containing "Ad". The comparison covers
        // their order as well as their text.
        Assert.Equal(expected, log.Select(e => e.Message).Where(m => m.Contains("Ad")));
    }

    [Fact]
    public void The_advertising_service_starts_once_with_the_platform_game_id_and_test_mode()
    {
        using var shell = new ShellScene();
        var log = Log.BeginCapture();
        try
        {
            // The object stays inactive until both ids are set, because activating it starts the
            // initialization, which needs them.
            var go = ShellScene.Inactive("Advertising");
            var ads = go.AddComponent<AdsInitializer>();
            ads._androidGameId = "1234";
            ads._iOSGameId = "5678";
            go.SetActive(true);
            Assert.Equal("1234", ads.GameId);
        }
        finally { Log.EndCapture(); }
        // Comparing the whole list also proves that no second initialization was made.
        Assert.Equal(["initialize 1234 True"], shell.Ads.Calls);
        Assert.Contains(log, e => e.Message == $"Advertising initialization failed: NotAvailable - {OfflineAdvertising.Message}");
    }
}
