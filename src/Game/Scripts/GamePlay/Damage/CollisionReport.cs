using Platform.Physics;

namespace Vexa;

/// <summary>
/// What the damage needs from one collision record.
/// </summary>
internal readonly struct CollisionReport(ContactPoint[] contacts, Vector3 impulse, Vector3 relativeVelocity, Rigidbody? otherBody)
{
    /// <summary>World points with normals pointing into the vehicle.</summary>
    public readonly ContactPoint[] Contacts = contacts;
    /// <summary>Total impulse of the step, N·s.</summary>
    public readonly Vector3 Impulse = impulse;
    /// <summary>The other body's velocity relative to the vehicle at the contact.</summary>
    public readonly Vector3 RelativeVelocity = relativeVelocity;
    public readonly Rigidbody? OtherBody = otherBody;

    public static CollisionReport From(Collision collision)
        => new(collision.Contacts, collision.Impulse, collision.RelativeVelocity, collision.Rigidbody);
}
