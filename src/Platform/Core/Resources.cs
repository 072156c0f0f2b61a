using System.Text.Json;

namespace Platform;

/// <summary>
/// Named assets loaded on first use and cached: built by a factory the game registers, or read from
/// <c>Content/Resources/NAME.json</c> next to the executable.
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, Func<object>> factories = new();
    static readonly Dictionary<string, object> cache = new();
    static readonly HashSet<string> reportedMissing = new();
    static readonly JsonSerializerOptions json = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    /// <summary>Folder of JSON assets; hosts and tests may point it elsewhere.</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content", "Resources");

    public static void Register<T>(string name, Func<T> factory) where T : class
    {
        factories[name] = factory;
        cache.Remove(name);
    }

    /// <summary>The asset, or null (logged once per name) when it does not exist or is not a <typeparamref name="T"/>.</summary>
    public static T? Load<T>(string name) where T : class
    {
        if (cache.TryGetValue(name, out var cached)) return cached as T;
        object? asset = null;
        if (factories.TryGetValue(name, out var factory))
        {
            try { asset = factory(); }
            catch (Exception e) { Log.Error("Resource '{0}' failed to build: {1}", name, e.Message); }
        }
        else asset = LoadJson<T>(name);

        if (asset is T typed)
        {
            cache[name] = typed;
            return typed;
        }
        if (reportedMissing.Add(name)) Log.Error("Resource '{0}' of type {1} not found", name, typeof(T).Name);
        return null;
    }

    static T? LoadJson<T>(string name) where T : class
    {
        var path = PathInFolder(name);
        if (path is null || !File.Exists(path)) return null;
        try { return JsonSerializer.Deserialize<T>(File.ReadAllText(path), json); }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("Resource '{0}' could not be read from {1}: {2}", name, path, e.Message);
            return null;
        }
    }

    // A name is a path below the folder: "../x" or an absolute one would read any file the user can.
    static string? PathInFolder(string name)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Folder)) + Path.DirectorySeparatorChar;
        var path = Path.GetFullPath(Path.Combine(root, name + ".json"));
        if (!Path.IsPathRooted(name) && path.StartsWith(root, StringComparison.Ordinal)) return path;
        if (!reportedMissing.Contains(name)) Log.Error("Resource name '{0}' refused: it leads outside the resources folder", name);
        return null;
    }

    /// <summary>Drops a cached asset so the next load builds it again.</summary>
    public static void Unload(string name) => cache.Remove(name);

    public static void UnloadUnusedAssets() => cache.Clear();

    internal static void Reset()
    {
        factories.Clear();
        cache.Clear();
        reportedMissing.Clear();
    }
}
