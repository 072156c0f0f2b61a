namespace Vexa.Content.Menus;

/// <summary>The shell's scenes. Registered before every other scene, so the consent scene gets build index 0.</summary>
public static class MenuScenes
{
    public static string ConsentSceneName => ConsentScene.SceneName;

    public static void Register()
    {
        PlayerSettings.ApplyAtStart();
        Sounds.UiSounds.Hook();
        SceneManager.Register(ConsentScene.SceneName, ConsentScene.Build);
        SceneManager.Register(Manager.MainMenuScene, MainMenuScene.Build);
    }
}
