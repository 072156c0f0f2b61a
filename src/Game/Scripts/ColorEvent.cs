namespace Vexa;

/// <summary>An event carrying one colour, for handlers bound in the scene.</summary>
public sealed class ColorEvent
{
    readonly List<Action<Color>> listeners = new();

    public void AddListener(Action<Color> listener) => listeners.Add(listener);

    public void RemoveListener(Action<Color> listener) => listeners.Remove(listener);

    public void Invoke(Color color)
    {
        foreach (var listener in listeners.ToArray()) listener(color);
    }
}
