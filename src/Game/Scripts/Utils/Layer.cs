namespace Vexa;

/// <summary>A layer index chosen in the editor.</summary>
[Serializable]
public struct Layer
{
    [SerializeField] int value;

    public Layer(int layer) => value = layer;

    public static implicit operator int(Layer layer) => layer.value;
    public static implicit operator Layer(int layer) => new(layer);
}
