/*
 * Turns a local centre and radius into one Jitter sphere placed in the body's frame, and answers
 * closest-point queries in world space with the same scaled radius.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A sphere around <see cref="Center"/>; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] Vector3 center;
    [SerializeField] float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    /// <summary>
    /// The radius loses its sign and is held at 0.001 or more, so a zero radius or scale still
    /// gives a sphere of positive size.
    /// </summary>
    float WorldRadius => MathF.Max(MathF.Abs(radius) * MaxScale, 1e-3f);

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var (translation, rotation) = frame.Place(Transform, center, Quaternion.Identity);
        into.Add(new PlacedShape(this, new SphereShape(WorldRadius), translation, rotation));
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var worldCenter = Transform.TransformPoint(center);
        var offset = point - worldCenter;
        float distance = offset.Length();
        float r = WorldRadius;
        // Returning inside points unchanged also keeps a zero distance out of the division, since
        // r is positive.
        return distance <= r ? point : worldCenter + offset * (r / distance);
    }
}
