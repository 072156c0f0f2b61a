using Platform.Physics;
using Platform.Rendering;

namespace Vexa.Content;

/// <summary>Small helpers for building object hierarchies in code.</summary>
public static class Nodes
{
    public static GameObject Child(Transform parent, string name, Vector3 localPosition)
        => Child(parent, name, localPosition, Quaternion.Identity);

    public static GameObject Child(Transform parent, string name, Vector3 localPosition, Quaternion localRotation)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation;
        return go;
    }

    /// <summary>A child that draws <paramref name="mesh"/> with one material per sub-mesh.</summary>
    public static MeshRenderer Visual(Transform parent, string name, Vector3 localPosition, Mesh mesh, params Material[] materials)
        => Visual(parent, name, localPosition, Quaternion.Identity, mesh, materials);

    public static MeshRenderer Visual(Transform parent, string name, Vector3 localPosition, Quaternion localRotation, Mesh mesh, params Material[] materials)
        => AddVisual(Child(parent, name, localPosition, localRotation), mesh, materials);

    /// <summary>Makes <paramref name="go"/> draw <paramref name="mesh"/>.</summary>
    public static MeshRenderer AddVisual(GameObject go, Mesh mesh, params Material[] materials)
    {
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = materials;
        return renderer;
    }

    /// <summary>The rigid body of a vehicle root; the shown pose is smoothed between physics steps.</summary>
    public static Rigidbody VehicleBody(GameObject root, float mass, float drag, float angularDrag)
    {
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.Drag = drag;
        body.AngularDrag = angularDrag;
        body.Interpolate = true;
        return body;
    }

    /// <summary>A turn about the up axis, degrees, positive to the right.</summary>
    public static Quaternion Yaw(float degrees) => EulerAngles.FromYaw(degrees);

    /// <summary>A turn about the right axis, degrees, positive tips the front down.</summary>
    public static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Mathf.Deg2Rad);
}
