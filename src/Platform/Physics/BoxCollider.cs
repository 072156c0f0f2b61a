/*
 * Turns an authored centre and size into one Jitter box for the host body; the setters only mark
 * that body's shapes dirty, while ClosestPoint works straight from the current transform.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 center;
    [SerializeField] Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        // A zero or negative edge is raised to 1e-3, so a size of (2, 0, 2) still gives a thin
        // solid box.
        var extent = Vector3.Max(ScaledSize(size), new Vector3(1e-3f));
        var (translation, rotation) = frame.Place(Transform, center, Quaternion.Identity);
        into.Add(new PlacedShape(this, new BoxShape(extent), translation, rotation));
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var half = ScaledSize(size) * 0.5f;
        var rotation = Transform.Rotation;
        var worldCenter = Transform.TransformPoint(center);
        // Only the rotation is undone, so local stays in world units and matches the scaled half
        // extents.
        var local = Vector3.Transform(point - worldCenter, Quaternion.Inverse(rotation));
        return worldCenter + Vector3.Transform(Vector3.Clamp(local, -half, half), rotation);
    }
}
