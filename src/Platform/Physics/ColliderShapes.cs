using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>A Jitter shape that knows the collider it was built for (contacts, queries and filters map back through it).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A convex shape placed in its body's frame; the translation also carries the centre-of-mass shift.</summary>
internal sealed class PlacedShape : TransformedShape, IColliderShape
{
    public Collider Owner { get; }

    /// <summary>Where the shape sits in the body node's frame, before the centre-of-mass shift.</summary>
    public readonly JVector FrameTranslation;

    public PlacedShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Owner = owner;
        FrameTranslation = translation;
    }
}

/// <summary>One triangle of a static mesh or terrain.</summary>
internal sealed class MeshTriangle : TriangleShape, IColliderShape
{
    public Collider Owner { get; }

    public MeshTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;
}
