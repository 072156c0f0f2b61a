using Platform;

namespace App;

/// <summary>Registers every scene, template and resource of the game with the engine layer.</summary>
public static class GameSetup
{
    public const string StartScene = "Empty";

    public static void RegisterAll()
    {
        SceneManager.Register("Empty", () => new GameObject("Main Camera"));
        SceneManager.Register(SampleScene.Name, SampleScene.Build);
    }
}
