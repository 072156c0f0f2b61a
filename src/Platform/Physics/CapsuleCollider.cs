/*
 * Builds a capsule, or a sphere when the height leaves no straight part, from authored values and
 * the node's world scale. WorldDimensions turns those values into a radius and half segment
 * length, which both CreateShapes and ClosestPoint use, so the two agree on size. Setters only
 * mark the host body's shapes dirty.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>
/// A capsule around <see cref="Center"/>: total <see cref="Height"/> including the caps, along the local axis
/// <see cref="Direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] Vector3 center;
    [SerializeField] float radius = 0.5f;
    [SerializeField] float height = 2f;
    [SerializeField] int direction = 1;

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

    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => direction;
        set
        {
            // The unsigned cast turns negatives into huge numbers, so one comparison rejects both
            // -1 and 3.
            if ((uint)value > 2)
            {
                Log.Error("[{0}] capsule direction {1} is not 0, 1 or 2; kept {2}", Name, value, direction);
                return;
            }
            direction = value;
            ShapeChanged();
        }
    }

    /// <summary>Jitter's capsule runs along y; this turns y onto the chosen axis.</summary>
    Quaternion AxisRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    (float Radius, float HalfLength) WorldDimensions()
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        float along = direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        // The cross-section must stay round, so the larger of the two sideways scales wins.
        float across = direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            2 => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        float r = MathF.Max(MathF.Abs(radius) * across, 1e-3f);
        // Height includes the caps, so the radius comes off each half. Radius 0.5, height 2,
        // direction 1 and scale (1, 2, 3) give r = 1.5 and half = 2 - 1.5 = 0.5.
        float half = MathF.Max(MathF.Abs(height) * along * 0.5f - r, 0f);
        return (r, half);
    }

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var (r, half) = WorldDimensions();
        var (translation, rotation) = frame.Place(Transform, center, AxisRotation);
        // Jitter's capsule length excludes the caps, hence 2 * half.
        RigidBodyShape shape = half > 1e-4f ? new CapsuleShape(r, 2f * half) : new SphereShape(r);
        into.Add(new PlacedShape(this, shape, translation, rotation));
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (r, half) = WorldDimensions();
        var worldCenter = Transform.TransformPoint(center);
        var axis = Vector3.Transform(Vector3.UnitY, Transform.Rotation * AxisRotation);
        // Half is never below zero, which keeps Math.Clamp from throwing; at zero the segment
        // shrinks to the centre.
        float t = Math.Clamp(Vector3.Dot(point - worldCenter, axis), -half, half);
        var onSegment = worldCenter + axis * t;
        var offset = point - onSegment;
        float distance = offset.Length();
        // Returning early within the radius also covers distance zero, so the division only sees
        // distances above r.
        return distance <= r ? point : onSegment + offset * (r / distance);
    }
}
