using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// The whole motion state of a rigid body as the simulation holds it: centre-of-mass position, orientation and
/// both velocities, world space. Read and written raw, so a state put back is bit for bit the one taken.
/// </summary>
public struct BodyState
{
    public Vector3 CenterOfMass;
    public Quaternion Rotation;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
}
