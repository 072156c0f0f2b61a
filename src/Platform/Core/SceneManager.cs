/*
 * Keeps the registered scene builders and swaps the active scene by running one of them. A load
 * unloads the old scene, tells the systems, builds the new one inside a construction scope and
 * then raises SceneLoaded. Requests made during a frame wait in pendingLoad or asyncLoads until
 * Runtime.Frame calls ApplyPendingLoad at its end. New objects go to the scene being built, or
 * else to the active one. Kept objects sit in the persistent scene, which only UnloadAll empties.
 */
namespace Platform;

/// <summary>Progress of an asynchronous scene load; completes over a few frames.</summary>
public sealed class SceneLoadOperation
{
    /// <summary>
    /// Counted down once per frame by ApplyPendingLoad; the load may activate once it has reached
    /// 1.
    /// </summary>
    internal int FramesLeft;
    internal SceneLoadOperation(int frames) => FramesLeft = frames;

    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false the load stops at 0.9, like a loading screen that waits for the player.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// Scenes registered by name in build order, each built by code. Loading replaces the active scene; objects marked
/// to survive loads live in a separate scene that is never unloaded.
/// </summary>
public static class SceneManager
{
    sealed record Entry(string Name, Action Build);

    static readonly List<Entry> registered = new();
    static Scene? active;
    /// <summary>
    /// Set only while a builder runs; new objects go to this scene first.
    /// </summary>
    static Scene? building;
    static Scene? persistent;
    /// <summary>
    /// Holds a single request, so the last LoadScene of a frame wins.
    /// </summary>
    static int? pendingLoad;
    static readonly List<(int Index, SceneLoadOperation Op)> asyncLoads = new();

    public static event Action<Scene>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;

    public static int SceneCountInBuildSettings => registered.Count;

    /// <summary>The scene new objects go to; a scratch scene is created when nothing is loaded yet.</summary>
    public static Scene ActiveScene => active ??= new Scene("Untitled", -1);

    /// <summary>Adds a scene at the next build index; the builder creates its objects.</summary>
    public static int Register(string name, Action build)
    {
        // Registering a known name swaps its builder and keeps its build index, so indices already
        // handed out stay valid.
        for (int i = 0; i < registered.Count; i++)
            if (registered[i].Name == name) { registered[i] = new Entry(name, build); return i; }
        registered.Add(new Entry(name, build));
        return registered.Count - 1;
    }

    public static int GetBuildIndex(string name)
    {
        for (int i = 0; i < registered.Count; i++)
            if (registered[i].Name == name) return i;
        return -1;
    }

    public static string? GetSceneName(int buildIndex)
        => buildIndex >= 0 && buildIndex < registered.Count ? registered[buildIndex].Name : null;

    public static void LoadScene(string name) => LoadScene(IndexOrLog(name));

    /// <summary>Loads now when called between frames, else at the end of the current frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        if (!Valid(buildIndex)) return;
        if (Runtime.InFrame) pendingLoad = buildIndex;
        else Load(buildIndex);
    }

    public static SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(IndexOrLog(name));

    public static SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(3);
        if (!Valid(buildIndex))
        {
            // A load that can't happen returns an operation that is already done, so code waiting
            // on IsDone does not hang.
            op.IsDone = true;
            return op;
        }
        asyncLoads.Add((buildIndex, op));
        return op;
    }

    static int IndexOrLog(string name)
    {
        int index = GetBuildIndex(name);
        if (index < 0) Log.Error("Scene '{0}' couldn't be loaded because it has not been added to the build settings", name);
        return index;
    }

    static bool Valid(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < registered.Count) return true;
        // A negative index fails silently, because IndexOrLog has already logged the unknown name
        // that produced it.
        if (buildIndex >= 0) Log.Error("Cannot load scene: invalid build index {0}", buildIndex);
        return false;
    }

    /// <summary>
    /// Applies at most one load per call, with asynchronous loads ahead of a plain one.
    /// </summary>
    internal static void ApplyPendingLoad()
    {
        for (int i = 0; i < asyncLoads.Count; i++)
        {
            var (index, op) = asyncLoads[i];
            // Starting at 3, the first call leaves 2 and shows 0.3, the second leaves 1 and shows
            // 0.6, and the third shows 0.9 and loads if activation is allowed.
            if (op.FramesLeft > 1) { op.FramesLeft--; op.Progress = 0.9f * (1f - op.FramesLeft / 3f); continue; }
            op.Progress = 0.9f;
            // A load that is held back stays in the list and is looked at again each frame,
            // without blocking those behind it.
            if (!op.AllowSceneActivation) continue;
            // Removed before Load, whose callbacks may add loads of their own to the list.
            asyncLoads.RemoveAt(i);
            Load(index);
            op.Complete();
            return;
        }
        if (pendingLoad is int next)
        {
            pendingLoad = null;
            Load(next);
        }
    }

    static void Load(int buildIndex)
    {
        // Drops any request still waiting, so a plain load asked for in the same frame gives way
        // to an asynchronous one that activates at its end.
        pendingLoad = null;
        var old = active;
        if (old is not null) Unload(old);
        // The systems hear of the unload after the old objects are gone and before any new one
        // exists.
        for (int i = 0; i < Runtime.Systems.Count; i++) Runtime.Systems[i].SceneUnloaded();

        var scene = new Scene(registered[buildIndex].Name, buildIndex);
        // Made active before the build, so code that asks for ActiveScene while building gets the
        // new scene.
        active = scene;
        building = scene;
        try
        {
            // Holds back every Awake until the builder has returned, so objects wake with the
            // whole scene in place.
            using (Runtime.BeginConstruction())
            {
                try { registered[buildIndex].Build(); }
                catch (Exception e) { Log.Error("Scene '{0}' failed to build: {1}", scene.Name, e); }
                finally { building = null; }
            }
        }
        finally { building = null; }
        SceneLoaded?.Invoke(scene);
    }

    static void Unload(Scene scene)
    {
        // Walks a copy, because DestroyNow takes each root out of the scene's list.
        foreach (var root in scene.GetRootGameObjects()) Runtime.DestroyNow(root);
        scene.IsLoaded = false;
        SceneUnloaded?.Invoke(scene);
    }

    internal static Scene SceneForNewObjects() => building ?? ActiveScene;

    internal static void KeepAcrossLoads(EngineObject obj)
    {
        // Accepts an object or one of its components; anything else, and any template, is ignored.
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null || go.IsTemplate) return;
        // The whole hierarchy moves, so keeping a child keeps its root and all its siblings too.
        var root = go.Transform.Root.GameObject;
        persistent ??= new Scene("DontDestroyOnLoad", -1);
        // Already kept, so a repeated call changes nothing.
        if (root.Scene == persistent) return;
        root.Scene?.RemoveRoot(root);
        Runtime.MoveToScene(root, persistent);
        persistent.AddRoot(root);
    }

    /// <summary>Roots of the active scene, then of the kept-objects scene.</summary>
    internal static IEnumerable<GameObject> AllLiveRoots()
    {
        // Each scene's roots are copied when the walk reaches it, so callers may destroy objects
        // as they go.
        if (active is not null)
            foreach (var r in active.GetRootGameObjects()) yield return r;
        if (persistent is not null)
            foreach (var r in persistent.GetRootGameObjects()) yield return r;
    }

    internal static void UnloadAll()
    {
        if (active is not null) Unload(active);
        if (persistent is not null) Unload(persistent);
        active = null;
        persistent = null;
    }

    internal static void Reset()
    {
        registered.Clear();
        asyncLoads.Clear();
        pendingLoad = null;
        active = null;
        persistent = null;
        building = null;
        // Handlers are dropped only here, after UnloadAll, so during Runtime.Reset they still hear
        // of the last scenes being unloaded.
        SceneLoaded = null;
        SceneUnloaded = null;
    }
}
