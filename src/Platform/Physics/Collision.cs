using System.Numerics;

namespace Platform.Physics;

/// <summary>One contact point of a collision: world point, the normal pointing towards the receiving body, and the
/// separation (negative while the shapes overlap).</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// What the physics tells a component about a collision with another collider. The record belongs to the contact
/// and is refreshed every step while it lasts: copy what you want to keep.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The other collider's body, null for static geometry.</summary>
    public Rigidbody? Rigidbody { get; internal set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>Our own collider that was touched.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    public ContactPoint[] Contacts { get; internal set; } = [];
    public int ContactCount => Contacts.Length;
    /// <summary>Velocity of the other body relative to this one at the contact, at the start of the step: for a car
    /// driving into a wall it points out of the wall, at the car.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Total impulse the contact gave this body during the step, N·s.</summary>
    public Vector3 Impulse { get; internal set; }

    public ContactPoint GetContact(int index) => Contacts[index];
}
