using System.Collections;

namespace Vexa.Content.Menus;

/// <summary>The loading panel's binding: once the panel has been on screen for a frame, the manager loads the level scene.</summary>
internal sealed class LoadingPanel : Behaviour
{
    public Manager? manager;
    public string sceneName = "";

    protected override void OnEnable() => StartCoroutine(LoadAfterOneFrame());

    IEnumerator LoadAfterOneFrame()
    {
        yield return null;
        int buildIndex = SceneManager.GetBuildIndex(sceneName);
        if (buildIndex < 0) Log.Error("[{0}] Level scene '{1}' is not in the build", Name, sceneName);
        else manager?.loadScene(buildIndex);
    }
}
