using System.Numerics;

namespace Platform.Physics;

/// <summary>One contact point of a collision: world point and the normal pointing towards the receiving body.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>What the physics tells a component about a collision with another collider.</summary>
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
    public int ContactCount { get; internal set; }
    /// <summary>Velocity of this body relative to the other at the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Total impulse of this step's contact resolution, N·s.</summary>
    public Vector3 Impulse { get; internal set; }

    public ContactPoint GetContact(int index) => Contacts[index];
}
