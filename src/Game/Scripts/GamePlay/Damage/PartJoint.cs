namespace Vexa;

/// <summary>One way a loose part can hang on its vehicle: a hinge in the part's local space.</summary>
[Serializable]
public struct PartJoint
{
    public Vector3 hingeAnchor;
    public Vector3 hingeAxis;
    public bool useLimits;
    /// <summary>Degrees.</summary>
    public float minLimit;
    /// <summary>Degrees.</summary>
    public float maxLimit;
    public float bounciness;
    public bool useSpring;
    /// <summary>Degrees.</summary>
    public float springTargetPosition;
    public float springForce;
    public float springDamper;
}
