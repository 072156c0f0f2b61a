namespace Vexa.Content.Menus;

/// <summary>The shell's scenes and settings. Registered before every other scene, so the consent scene gets build index 0.</summary>
public static class MenuScenes
{
    public static string ConsentSceneName => ConsentScene.SceneName;

    public static void Register()
    {
        Resources.Register(AdsSettings.ResourceName, () => new AdsSettings());
        SceneManager.Register(ConsentScene.SceneName, ConsentScene.Build);
        SceneManager.Register(Manager.MainMenuScene, MainMenuScene.Build);
    }
}
