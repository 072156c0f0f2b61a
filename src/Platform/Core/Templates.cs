namespace Platform;

/// <summary>
/// Named templates built by code on first use. A template is a complete object hierarchy that is never live;
/// <see cref="EngineObject.Instantiate{T}(T)"/> makes live copies of it.
/// </summary>
public static class Templates
{
    static readonly Dictionary<string, Func<GameObject>> builders = new();
    static readonly Dictionary<string, GameObject> built = new();

    public static void Register(string name, Func<GameObject> builder)
    {
        builders[name] = builder;
        built.Remove(name);
    }

    public static bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>The template of this name, built once; null (with an error) when nothing is registered under it.</summary>
    public static GameObject? Get(string name)
    {
        if (built.TryGetValue(name, out var go)) return go;
        if (!builders.TryGetValue(name, out var builder))
        {
            Log.Error("Template '{0}' is not registered", name);
            return null;
        }
        go = Build(builder);
        built[name] = go;
        return go;
    }

    public static T? Get<T>(string name) where T : Component => Get(name)?.GetComponent<T>();

    /// <summary>Runs <paramref name="builder"/> so that every object it creates is part of a template.</summary>
    public static GameObject Build(Func<GameObject> builder)
    {
        using (Runtime.BeginTemplate()) return builder();
    }

    internal static void Reset()
    {
        builders.Clear();
        built.Clear();
    }
}
