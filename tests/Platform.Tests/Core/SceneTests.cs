/*
 * Checks when scenes are built, woken, replaced and kept. Register defines two scenes by name and
 * resets the static totals in Counter, so each test calls it before loading anything. The tests
 * then load by name or index, directly, from within an Update or asynchronously, and look at the
 * active scene and the counters.
 */
namespace Platform.Tests.Core;

public class SceneTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    sealed class Counter : Behaviour
    {
        public static int Awakes;
        public static int Destroys;
        public bool SawSiblingInAwake;
        protected override void Awake()
        {
            Awakes++;
            // "second" is created after this component's object, so it can be found only if Awake
            // is held back until the scene builder has finished.
            SawSiblingInAwake = GameObject.Find("second") is not null;
        }
        protected override void OnDestroy() => Destroys++;
    }

    /// <summary>
    /// Registration order gives the build index: Menu is 0 and Level is 1, which the index-based
    /// loads rely on.
    /// </summary>
    void Register()
    {
        Counter.Awakes = 0;
        Counter.Destroys = 0;
        SceneManager.Register("Menu", () =>
        {
            new GameObject("first").AddComponent<Counter>();
            new GameObject("second");
        });
        SceneManager.Register("Level", () => new GameObject("level"));
    }

    [Fact]
    public void Scene_wakes_after_it_is_fully_built()
    {
        Register();
        SceneManager.LoadScene("Menu");
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
        Assert.True(GameObject.FindObjectOfType<Counter>()!.SawSiblingInAwake);
    }

    [Fact]
    public void Reload_destroys_the_scene_but_keeps_kept_objects()
    {
        Register();
        SceneManager.LoadScene(0);
        var kept = new GameObject("kept");
        kept.AddComponent<Counter>();
        EngineObject.DontDestroyOnLoad(kept);

        SceneManager.LoadScene(0);
        Assert.True(kept.IsAlive);
        // Only the scene's own Counter is destroyed. Awakes are the first load, the kept object
        // and the reload, 1 + 1 + 1 = 3, and two of those three remain.
        Assert.Equal(1, Counter.Destroys);
        Assert.Equal(3, Counter.Awakes);
        Assert.Equal(2, GameObject.FindObjectsOfType<Counter>().Length);
    }

    [Fact]
    public void Load_requested_during_a_frame_happens_after_it()
    {
        Register();
        SceneManager.LoadScene("Menu");
        new GameObject("loader").AddComponent<LoadOnUpdate>();
        host.Step();
        Assert.Equal("Level", SceneManager.ActiveScene.Name);
        Assert.True(LoadOnUpdate.StillInMenuAfterRequest);
    }

    sealed class LoadOnUpdate : Behaviour
    {
        /// <summary>
        /// Static, so the result can be read without a reference to the loader, which was created
        /// in Menu and goes away with it.
        /// </summary>
        public static bool StillInMenuAfterRequest;
        protected override void Update()
        {
            SceneManager.LoadScene("Level");
            // Inside a frame the request is only queued, so the old scene is still active on the
            // next statement.
            StillInMenuAfterRequest = SceneManager.ActiveScene.Name == "Menu";
        }
    }

    [Fact]
    public void Async_load_reports_progress_and_completes_over_frames()
    {
        Register();
        var op = SceneManager.LoadSceneAsync(1);
        Assert.False(op.IsDone);
        host.Step();
        // Until the load completes, progress stays at or below 0.9; it reads 1 only once IsDone is
        // true.
        Assert.InRange(op.Progress, 0f, 0.9f);
        Assert.True(host.RunUntil(() => op.IsDone, 10));
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Level", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Unknown_scene_logs_and_keeps_the_current_one()
    {
        Register();
        SceneManager.LoadScene("Menu");
        using var error = host.ExpectError("Scene 'Nope' couldn't be loaded");
        SceneManager.LoadScene("Nope");
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        Assert.Equal(1, error.Count);
    }
}
