namespace Vexa;

/// <summary>A scene chosen in the editor, used at run time by its name.</summary>
[Serializable]
public struct SceneField
{
    /// <summary>Editor-side reference; not used at run time.</summary>
    public object? SceneAsset;
    public string SceneName;

    public SceneField(string sceneName)
    {
        SceneAsset = null;
        SceneName = sceneName;
    }

    public static implicit operator string(SceneField field) => field.SceneName ?? "";
}
