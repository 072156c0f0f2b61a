namespace Platform;

/// <summary>
/// Base of everything the scene owns (objects and components). A destroyed object stays a valid
/// C# reference but reports <see cref="IsAlive"/> false; use <see cref="Alive"/> for "present and not destroyed".
/// </summary>
public abstract class EngineObject
{
    static long nextId;

    internal readonly long Id = Interlocked.Increment(ref nextId);
    internal bool DestroyRequested;

    public virtual string Name { get; set; } = "";

    /// <summary>False once destroyed (after the end-of-frame sweep, or at once when destruction was requested).</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>True when the reference is set and the object has not been destroyed or queued for destruction.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && obj.IsAlive && !obj.DestroyRequested;

    /// <summary>Destroys at the end of the current frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || !obj.IsAlive) return;
        Runtime.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys now, running disable and destruction callbacks; for scene unloads and tooling.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        Runtime.DestroyNow(obj);
    }

    public static T Instantiate<T>(T original) where T : EngineObject
        => Cloner.Instantiate(original, null, null, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
        => Cloner.Instantiate(original, parent, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, position, rotation);

    public static void DontDestroyOnLoad(EngineObject obj) => SceneManager.KeepAcrossLoads(obj);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
