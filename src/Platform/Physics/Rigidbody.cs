namespace Platform.Physics;

/// <summary>Placeholder until the physics layer lands.</summary>
public sealed class Rigidbody : Behaviour { }
