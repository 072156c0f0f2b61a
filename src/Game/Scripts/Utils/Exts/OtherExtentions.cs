namespace Vexa;

public static class OtherExtentions
{
    /// <summary>Activates or deactivates the object that carries the component.</summary>
    public static void SetActive(this Component component, bool value) => component.GameObject.SetActive(value);

    /// <summary>Sets the layer of the object, then of each descendant depth first in child order.</summary>
    public static void SetLayerRecursively(this GameObject obj, int layer)
    {
        obj.Layer = layer;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetLayerRecursively(layer);
    }
}
