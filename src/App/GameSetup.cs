using Platform;

namespace App;

/// <summary>Registers every scene, template and resource of the game with the engine layer.</summary>
public static class GameSetup
{
    /// <summary>The scene the game opens in when no --scene is given: the consent question, then the main menu.</summary>
    public static readonly string StartScene = Vexa.Content.Menus.MenuScenes.ConsentSceneName;

    /// <summary>Where a scripted driver starts when no --scene is given: it needs a car, not a menu.</summary>
    public const string GameplayScene = Vexa.Content.Levels.City.CityLevel.SceneName;

    public static void RegisterAll()
    {
        // First, so the consent scene is build index 0.
        Vexa.Content.Menus.MenuScenes.Register();
        Vexa.Content.GameContent.Register();
        Vexa.Content.Levels.City.CityLevel.Register();
        Vexa.Content.Damage.CrashTest.Register();
        SceneManager.Register(SampleScene.Name, SampleScene.Build);
    }
}
