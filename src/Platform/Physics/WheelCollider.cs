using Jitter2.Collision.Shapes;

namespace Platform.Physics;

public sealed class WheelCollider : Collider
{
    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into) { }
}
