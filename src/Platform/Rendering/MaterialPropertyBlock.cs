namespace Platform.Rendering;

/// <summary>
/// Per-renderer overrides of material colours ("_Color", "_EmissionColor") that leave the shared material alone:
/// a lamp fading its glow without copying its material.
/// </summary>
public sealed class MaterialPropertyBlock
{
    readonly Dictionary<int, Color> colors = new();

    public bool IsEmpty => colors.Count == 0;

    public void SetColor(string name, Color color) => colors[Shader.PropertyToID(name)] = color;
    public void SetColor(int id, Color color) => colors[id] = color;

    /// <summary>The override, or black when none was set.</summary>
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => colors.TryGetValue(id, out var color) ? color : Color.Black;

    public bool TryGetColor(int id, out Color color) => colors.TryGetValue(id, out color);

    public void Clear() => colors.Clear();

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        colors.Clear();
        foreach (var (id, color) in other.colors) colors[id] = color;
    }
}
