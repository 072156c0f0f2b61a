namespace Platform.Rendering;

/// <summary>Ids for the material properties the lit shader knows, so hot code can skip string compares.</summary>
public static class Shader
{
    static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);

    public static readonly int ColorId = PropertyToID("_Color");
    public static readonly int EmissionColorId = PropertyToID("_EmissionColor");

    /// <summary>The same id for the same name for the whole run.</summary>
    public static int PropertyToID(string name)
    {
        lock (ids)
        {
            if (!ids.TryGetValue(name, out int id)) ids[name] = id = ids.Count + 1;
            return id;
        }
    }
}
