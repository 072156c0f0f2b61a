using System.Numerics;

namespace Platform.Physics;

/// <summary>Where and how a <see cref="WheelCollider"/> touches the ground this step.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>The wheel's rolling direction on the ground (steer included).</summary>
    public Vector3 ForwardDir;
    /// <summary>Right of <see cref="ForwardDir"/> on the ground.</summary>
    public Vector3 SidewaysDir;
    /// <summary>Load on the tyre along the normal, newtons.</summary>
    public float Force;
    /// <summary>Tyre force along <see cref="ForwardDir"/>, newtons (positive drives forward).</summary>
    public float ForwardForce;
    /// <summary>Tyre force along <see cref="SidewaysDir"/>, newtons.</summary>
    public float SidewaysForce;
    /// <summary>See <see cref="WheelCollider"/> for the definition.</summary>
    public float ForwardSlip;
    public float SidewaysSlip;
    public Collider? Collider;
}
