using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// A collision shape on an object. It joins the body of the nearest enabled <see cref="Rigidbody"/> on its object or
/// above it; without one it is static geometry. Triggers report overlaps instead of colliding.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] bool isTrigger;
    [SerializeField] PhysicMaterial? sharedMaterial;

    /// <summary>The body this collider is part of now (runtime state, never copied).</summary>
    internal PhysicsBody? Host;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal bool Registered;
    /// <summary>Node version at the last check for a new parent.</summary>
    internal int CheckedVersion = -1;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; ShapeChanged(); } }
    }

    public PhysicMaterial? SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value; ShapeChanged(); }
    }

    public Rigidbody? AttachedRigidbody
    {
        get
        {
            PhysicsWorld.Current?.Flush();
            return Host?.Owner;
        }
    }

    /// <summary>World-space box around the collider.</summary>
    public virtual Bounds Bounds
    {
        get
        {
            PhysicsWorld.Current?.Flush();
            if (Host is null || Shapes.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var body = Host.Body;
            JQuaternion orientation = body.Orientation;
            JVector position = body.Position;
            var box = JBoundingBox.SmallBox;
            foreach (var shape in Shapes)
            {
                shape.CalculateBoundingBox(orientation, position, out var b);
                box = JBoundingBox.CreateMerged(box, b);
            }
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public virtual Vector3 ClosestPoint(Vector3 point) => Bounds.ClosestPoint(point);

    /// <summary>True when the collider's source data changed since its shapes were built.</summary>
    internal virtual bool SourceChanged => false;

    Vector3 placedPosition;
    Quaternion placedRotation = Quaternion.Identity;
    Vector3 placedScale;

    internal void RememberPlacement(Transform bodyNode)
    {
        (placedPosition, placedRotation) = PoseBelow(bodyNode);
        placedScale = Transform.LossyScale;
    }

    /// <summary>Still where its shapes were placed relative to the body node (local values only, no world rounding).</summary>
    internal bool IsPlacedAt(Transform bodyNode)
    {
        var (position, rotation) = PoseBelow(bodyNode);
        return position == placedPosition && rotation == placedRotation && Transform.LossyScale == placedScale;
    }

    /// <summary>This object's pose relative to an ancestor, chained from the local values.</summary>
    (Vector3 Position, Quaternion Rotation) PoseBelow(Transform ancestor)
    {
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        for (var t = Transform; t is not null && t != ancestor; t = t.Parent)
        {
            position = t.LocalPosition + Vector3.Transform(position * t.LocalScale, t.LocalRotation);
            rotation = t.LocalRotation * rotation;
        }
        return (position, rotation);
    }

    /// <summary>Builds the Jitter shapes of this collider placed in the host body's frame.</summary>
    internal abstract void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into);

    /// <summary>Call after any authored value that changes the shape.</summary>
    protected void ShapeChanged()
    {
        if (Host is not null) Host.ShapesDirty = true;
    }

    protected override void OnEnable() => PhysicsWorld.Ensure().AddCollider(this);

    protected override void OnDisable() => PhysicsWorld.Current?.RemoveCollider(this);

    /// <summary>Size scaled by the node's world scale (mirroring ignored).</summary>
    internal Vector3 ScaledSize(Vector3 size) => size * Vector3.Abs(Transform.LossyScale);

    internal float MaxScale
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }
}
