/*
 * Runs the consent scene, the main menu and a small level in a headless host, and checks what one
 * scene hands on to the next: the consent answer, the car slot, the paint, the chosen level and
 * the time scale. A test that needs scenes creates a ShellScene first, which empties the stored
 * preferences and resets the globals, and then calls Game to register the scenes. After that it
 * loads a scene, steps frames so that the scene's objects run, and clicks buttons found by name.
 * Results are read back from Preferences, the active scene or the live objects. Other test classes
 * call Game as well, so a change to it reaches them too.
 */
using Platform.Input;
using Platform.Rendering;
using Platform.UI;
using Vexa;
using Vexa.Content;
using Vexa.Content.Levels.City;
using Vexa.Content.Menus;

namespace Game.Tests.Shell;

/// <summary>The shell's real scenes: the consent scene, the main menu with its cars, and the shell's part of a level.</summary>
public class MenuSceneTests
{
    /// <summary>
    /// Indexed by a level's StartPoint, so it needs an entry for every level that the start point
    /// test loads. The points lie at least 40 apart, which keeps a car at the wrong one far outside
    /// that test's tolerance of 0.5.
    /// </summary>
    static readonly Spot[] Starts =
    [
        new(new Vector3(0f, 0.6f, 0f), 0f),
        new(new Vector3(40f, 0.6f, 0f), 90f),
        new(new Vector3(0f, 0.6f, 40f), 180f),
    ];

    /// <summary>The shell's scenes first, then a small stand-in for the city: its cars, game controller and the shell hook.</summary>
    internal static void Game()
    {
        // Must come first: build indices are given out in order of registration, and LoadScene(0)
        // has to open the consent scene, with the main menu at index 1.
        MenuScenes.Register();
        GameContent.Register();
        // Only registers the builder; the ground, the cars and the shell hook come into being when
        // the level is loaded.
        ShellScene.Scene(CityLevel.SceneName, () =>
        {
            new GameObject("Ground").AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
            // The cars are put at the first start whatever the level, so a level with another
            // StartPoint passes only if the shell moves the player there.
            CityCars.Place(Starts[0]);
            LevelShell.Add(Starts);
        });
    }

    static T Find<T>() where T : class => GameObject.FindObjectOfType<T>()!;

    /// <summary>
    /// Single throws when no button or more than one has the name, so a missing or doubled button
    /// fails the test at once.
    /// </summary>
    static Button ButtonNamed(string name) => GameObject.FindObjectsOfType<Button>().Single(b => b.Name == name);

    static Material ShellPaint(GameObject car) => car.Transform.Find("Body")!.Find("Shell")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!;

    [Fact]
    public void The_consent_scene_is_first_in_the_build_and_the_main_menu_second()
    {
        using var shell = new ShellScene();
        Game();
        Assert.Equal(0, SceneManager.GetBuildIndex(MenuScenes.ConsentSceneName));
        Assert.Equal(1, SceneManager.GetBuildIndex("MenuPrincipal"));
    }

    [Fact]
    public void First_launch_asks_starts_advertising_once_and_opens_the_menu_after_the_answer()
    {
        using var shell = new ShellScene();
        Game();
        SceneManager.LoadScene(0);
        shell.Step(30);
        // The scratch folder holds no earlier answer, so the question is open and time stands
        // still until it is answered.
        Assert.Equal(0f, Time.TimeScale);
        ButtonNamed("NonPersonalized").Click();
        Assert.Equal(1, Preferences.GetInt("npa", -1));
        // The menu follows a moment after the answer, so the test lets 1.2 seconds run instead of
        // a single frame.
        shell.Host.RunSeconds(1.2f);
        Assert.Equal("MenuPrincipal", ShellScene.ActiveScene);

        Find<Manager>().buttonOpenAdsSettings();
        shell.Step(3);
        Assert.Equal("Consent", ShellScene.ActiveScene);
        // Coming back to the consent scene must not leave a second tagged object beside the first,
        // although Initialize has been recorded twice by now.
        Assert.Single(GameObject.FindGameObjectsWithTag("AdmobTag"));
        Assert.Equal(["initialize  True", "initialize  True"], shell.Ads.Calls);
    }

    [Fact]
    public void The_garage_arrows_wrap_round_and_selecting_stores_the_car_slot()
    {
        using var shell = new ShellScene();
        Game();
        SceneManager.LoadScene("MenuPrincipal");
        shell.Step();
        var selection = Find<CarSelection>();
        Assert.Equal(["Display CompactCar"], GameObject.FindGameObjectsWithTag("CarColor").Select(c => c.Name));

        ButtonNamed("GARAGE").Click();
        // From slot 0, Previous wraps to the last car, the motorbike. The first Next wraps back to
        // slot 0 and the second reaches slot 1, the sports coupe, which Select then stores.
        ButtonNamed("Previous").Click();
        Assert.Equal(["Display Motorbike"], GameObject.FindGameObjectsWithTag("CarColor").Select(c => c.Name));
        ButtonNamed("Next").Click();
        ButtonNamed("Next").Click();
        Assert.Equal(["Display SportsCoupe"], GameObject.FindGameObjectsWithTag("CarColor").Select(c => c.Name));
        ButtonNamed("Select").Click();
        // The fallback of 0 differs from the expected 1, so a slot that was not stored cannot
        // pass.
        Assert.Equal(1, Preferences.GetInt("CarSlot01", 0));
        Assert.True(selection.mainMenuCanvas!.ActiveSelf);
    }

    [Fact]
    public void Paint_chosen_in_the_menu_is_on_the_level_car_of_the_same_slot()
    {
        using var shell = new ShellScene();
        // Stored before the menu loads, so that the menu opens on slot 2 and both the paint and
        // the level car belong to the pickup.
        Preferences.SetInt("CarSlot01", 2);
        Game();
        SceneManager.LoadScene("MenuPrincipal");
        shell.Step();
        Find<CarSelection>().BackToMenu();
        ButtonNamed("OpenPaint").Click();
        Find<UiCarCustomization>().setColorOrange();

        ButtonNamed("Level 0").Click();
        shell.Step(4);
        Assert.Equal(CityLevel.SceneName, ShellScene.ActiveScene);
        // This car was built by the level's own scene and is not the display car, so its orange
        // shell shows that the paint outlived the scene change.
        var car = Find<GameController>().PlayerCar1!;
        Assert.Equal(Vexa.Content.Cars.Pickup.VehicleName, car.VehicleName);
        Assert.Equal(UiCarCustomization.Orange, ShellPaint(car.GameObject).Color);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_chosen_level_starts_the_player_at_its_own_start_point(int level)
    {
        using var shell = new ShellScene();
        Game();
        SceneManager.LoadScene("MenuPrincipal");
        shell.Step();
        ButtonNamed($"Level {level}").Click();
        Assert.Equal(level, Preferences.GetInt("levelActual", -1));
        shell.Step(4);

        var car = Find<GameController>().PlayerCar1!;
        var start = Starts[CityLevels.All[level].StartPoint];
        Assert.True(Vector3.Distance(start.Position, car.Transform.Position) < 0.5f, $"car at {car.Transform.Position}");
    }

    [Fact]
    public void Every_level_starts_on_a_start_point_of_the_city()
    {
        var city = CityLayout.Generate(CityLevel.DefaultSeed);
        // The last valid index is Count - 1, as InRange includes both ends.
        Assert.All(CityLevels.All, level => Assert.InRange(level.StartPoint, 0, city.StartPoints.Count - 1));
        // Street races and time trials may share a start point; the levels of other kinds must
        // each have their own.
        var ownStart = CityLevels.All.Where(l => l.Kind is not (LevelKind.StreetRace or LevelKind.TimeTrial)).ToList();
        Assert.Equal(ownStart.Count, ownStart.Select(l => l.StartPoint).Distinct().Count());
    }

    [Fact]
    public void The_menu_after_a_night_level_shows_its_studio_without_the_levels_sky()
    {
        using var shell = new ShellScene();
        Game();
        SceneManager.LoadScene(CityLevel.SceneName);
        shell.Step();
        // The level's look, as its time of day sets it.
        RenderSettings.Sky = true;
        // RenderSettings is global and outlives a scene, so the menu has to reset these values
        // itself. They are set away from zero to make a missed reset show.
        RenderSettings.Stars = 0.8f;
        RenderSettings.BloomIntensity = 0.6f;
        SceneManager.LoadScene("MenuPrincipal");
        shell.Step();
        Assert.False(RenderSettings.Sky);
        Assert.Equal(0f, RenderSettings.Stars);
        Assert.Equal(0f, RenderSettings.BloomIntensity);
    }

    [Fact]
    public void The_pause_button_and_the_P_key_pause_and_continue_the_level()
    {
        using var shell = new ShellScene();
        Game();
        SceneManager.LoadScene(CityLevel.SceneName);
        shell.Step();
        ButtonNamed("Pause").Click();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Find<GameManager>().pausedGamecanvas!.ActiveSelf);

        // A key press needs one frame with the key down and one with it up, or a later press would
        // not count as new.
        Input.Simulate.SetKey(KeyCode.P, true);
        shell.Step();
        Input.Simulate.SetKey(KeyCode.P, false);
        shell.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Find<GameManager>().pausedGamecanvas!.ActiveSelf);

        // Over the settings the pause panel opened, P is no way back into the game.
        ButtonNamed("Pause").Click();
        shell.Step();
        ButtonNamed("Settings").Click();
        shell.Step();
        Input.Simulate.SetKey(KeyCode.P, true);
        shell.Step();
        Input.Simulate.SetKey(KeyCode.P, false);
        shell.Step();
        // Time still stands after P because the settings lie over the pause panel. Back has to
        // close them before Exit is used.
        Assert.Equal(0f, Time.TimeScale);
        ButtonNamed("Back").Click();

        ButtonNamed("Exit").Click();
        shell.Step();
        Assert.Equal("MenuPrincipal", ShellScene.ActiveScene);
        // Leaving from the pause must start time again, or the menu would open with the time scale
        // at 0.
        Assert.Equal(1f, Time.TimeScale);
    }
}
