/*
 * Setters that change one coordinate of a position, and two searches that climb the Parent links
 * from a node. A setter reads the whole vector into a local, changes one component and assigns it
 * back; that last assignment is what moves the object. Both searches begin at the parent and end
 * where Parent is null.
 */
using Platform.UI;

namespace Vexa;

public static class TransformExtensions
{
    public static void SetGlobalX(this Transform t, float value) { var p = t.Position; p.X = value; t.Position = p; }
    public static void SetGlobalY(this Transform t, float value) { var p = t.Position; p.Y = value; t.Position = p; }
    public static void SetGlobalZ(this Transform t, float value) { var p = t.Position; p.Z = value; t.Position = p; }
    public static void SetLocalX(this Transform t, float value) { var p = t.LocalPosition; p.X = value; t.LocalPosition = p; }
    public static void SetLocalY(this Transform t, float value) { var p = t.LocalPosition; p.Y = value; t.LocalPosition = p; }
    public static void SetLocalZ(this Transform t, float value) { var p = t.LocalPosition; p.Z = value; t.LocalPosition = p; }

    public static void SetAnchoredX(this RectTransform rect, float value) { var p = rect.AnchoredPosition; p.X = value; rect.AnchoredPosition = p; }
    public static void SetAnchoredY(this RectTransform rect, float value) { var p = rect.AnchoredPosition; p.Y = value; rect.AnchoredPosition = p; }
    /// <summary>
    /// Goes through AnchoredPosition3D, since the two-component AnchoredPosition has no Z.
    /// </summary>
    public static void SetAnchoredZ(this RectTransform rect, float value) { var p = rect.AnchoredPosition3D; p.Z = value; rect.AnchoredPosition3D = p; }

    /// <summary>True when <paramref name="parent"/> is a proper ancestor of <paramref name="transform"/>.</summary>
    public static bool CheckParent(this Transform transform, Transform parent)
    {
        for (var p = transform.Parent; p is not null; p = p.Parent)
            if (p == parent) return true;
        return false;
    }

    /// <summary>The component on the topmost ancestor that carries one; the node itself is not examined.</summary>
    public static T? GetTopmostParentComponent<T>(this Transform transform) where T : class
    {
        T? found = null;
        for (var p = transform.Parent; p is not null; p = p.Parent)
        {
            var c = p.GameObject.GetComponent<T>();
            // The climb does not stop at a hit: a later one is higher up and replaces it, so with
            // carriers at the parent and the great-grandparent the latter is returned. With no
            // carrier the result stays null.
            if (c is not null) found = c;
        }
        return found;
    }
}
