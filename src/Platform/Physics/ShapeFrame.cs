using System.Numerics;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>The node frame a body's shapes are placed in: the body node's world position and rotation, no scale.</summary>
internal readonly struct ShapeFrame
{
    public readonly Vector3 Position;
    public readonly Quaternion Rotation;
    public readonly Quaternion InverseRotation;
    /// <summary>Shapes of moving bodies must be convex.</summary>
    public readonly bool Moving;

    public ShapeFrame(Transform node, bool moving)
    {
        Position = node.Position;
        Rotation = node.Rotation;
        InverseRotation = Quaternion.Inverse(Rotation);
        Moving = moving;
    }

    public Vector3 PointToFrame(Vector3 world) => Vector3.Transform(world - Position, InverseRotation);

    public Quaternion RotationToFrame(Quaternion world) => InverseRotation * world;

    /// <summary>Translation and rotation of a collider-local placement, in the frame, as Jitter wants them.</summary>
    public (JVector Translation, JMatrix Rotation) Place(Transform collider, Vector3 localCenter, Quaternion localRotation)
    {
        var translation = PointToFrame(collider.TransformPoint(localCenter));
        var rotation = RotationToFrame(collider.Rotation * localRotation);
        return (translation, JMatrix.CreateFromQuaternion(rotation));
    }
}
