using Platform.Rendering;

namespace Vexa.Content.Menus;

/// <summary>
/// A standing copy of a car template for the showroom: only its drawn parts, sharing the template's meshes and
/// materials, so painting its body paints the level's car of the same model. Tagged "CarColor" and turning on
/// the spot.
/// </summary>
internal static class DisplayCar
{
    public static GameObject Build(string templateName, Transform parent)
    {
        var root = new GameObject("Display " + templateName) { Tag = CarColor.TagName };
        root.Transform.SetParent(parent, false);
        var template = Templates.Get(templateName);
        if (template is null) return root;

        // Its full detail only: the lower levels' merged views and lamp boxes would draw over it.
        var near = template.GetComponent<LODGroup>()?.GetLODs()[0].Renderers;
        CopyDrawnParts(template.Transform, root.Transform, near);
        root.AddComponent<CarColor>().materialBodyColor = BodyMaterial(template);
        root.AddComponent<CarRotationMenu>();
        return root;
    }

    /// <summary>The material of the body shell, which every painted panel of the model shares.</summary>
    public static Material? BodyMaterial(GameObject carTemplate)
    {
        var shell = carTemplate.Transform.Find("Body")?.Find("Shell");
        var material = shell?.GameObject.GetComponent<MeshRenderer>()?.SharedMaterial;
        if (material is null) Log.Warning("[{0}] Car template without a painted body shell", carTemplate.Name);
        return material;
    }

    static void CopyDrawnParts(Transform source, Transform copy, Renderer[]? near)
    {
        for (int i = 0; i < source.ChildCount; i++)
        {
            var child = source.GetChild(i);
            if (!child.GameObject.ActiveSelf) continue;
            var node = new GameObject(child.GameObject.Name);
            node.Transform.SetParent(copy, false);
            node.Transform.LocalPosition = child.LocalPosition;
            node.Transform.LocalRotation = child.LocalRotation;
            node.Transform.LocalScale = child.LocalScale;
            if (child.GameObject.GetComponent<MeshRenderer>() is { Enabled: true } renderer && (near is null || near.Contains(renderer))
                && child.GameObject.GetComponent<MeshFilter>() is { SharedMesh: { } mesh })
            {
                node.AddComponent<MeshFilter>().SharedMesh = mesh;
                var drawn = node.AddComponent<MeshRenderer>();
                drawn.SharedMaterials = renderer.SharedMaterials;
                drawn.CastShadows = renderer.CastShadows;
            }
            CopyDrawnParts(child, node.Transform, near);
        }
    }
}
