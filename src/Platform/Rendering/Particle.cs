using System.Numerics;

namespace Platform.Rendering;

/// <summary>One live particle, stored by value in its system's pool.</summary>
public struct Particle
{
    /// <summary>In the system's simulation space (world, or local to the system's transform).</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartSize;
    public Color StartColor;
    public float Lifetime;
    public float Age;
    /// <summary>Turn of the sprite in radians, fixed at birth so smoke puffs do not all look alike.</summary>
    public float Rotation;

    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Values for <see cref="ParticleSystem.Emit(in EmitParams, int)"/>; every null field takes the system's own
/// setting. Position and velocity are in the system's simulation space.
/// </summary>
public struct EmitParams
{
    public Vector3? Position;
    public Vector3? Velocity;
    public float? StartSize;
    public Color? StartColor;
    public float? StartLifetime;
}
