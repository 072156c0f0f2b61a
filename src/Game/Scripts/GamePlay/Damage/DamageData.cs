namespace Vexa;

/// <summary>One hit on a vehicle, in world space.</summary>
public struct DamageData
{
    public Vector3 DamagePoint;
    /// <summary>The collision's relative velocity, or its impulse scaled by 0.001.</summary>
    public Vector3 DamageForce;
    /// <summary>The contact normal, or the unit impulse direction.</summary>
    public Vector3 SurfaceNormal;
    /// <summary>0..1; smaller for hits by much lighter bodies.</summary>
    public float MassFactor;
}
