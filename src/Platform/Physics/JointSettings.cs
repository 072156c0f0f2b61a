namespace Platform.Physics;

/// <summary>A spring towards a target: force (or torque) = Spring · error + Damper · error rate.</summary>
public struct JointSpring
{
    /// <summary>N/m, or N·m per radian for angular springs.</summary>
    public float Spring;
    public float Damper;
    /// <summary>Target angle in degrees for a hinge; 0..1 along the travel for a wheel suspension.</summary>
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}

/// <summary>Angle range of a hinge, degrees.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;
    public float Bounciness;

    public JointLimits(float min, float max, float bounciness = 0f)
    {
        Min = min;
        Max = max;
        Bounciness = bounciness;
    }
}

/// <summary>Freedom of one axis of a <see cref="ConfigurableJoint"/>.</summary>
public enum ConfigurableJointMotion { Locked, Limited, Free }

/// <summary>A limit (metres, or degrees for angular limits) with optional bounce.</summary>
public struct SoftJointLimit
{
    public float Limit;
    public float Bounciness;
    public float ContactDistance;

    public SoftJointLimit(float limit, float bounciness = 0f, float contactDistance = 0f)
    {
        Limit = limit;
        Bounciness = bounciness;
        ContactDistance = contactDistance;
    }
}

/// <summary>Makes a limit soft: a spring (N/m) and damper (N·s/m) instead of a hard stop; Spring 0 = hard.</summary>
public struct SoftJointLimitSpring
{
    public float Spring;
    public float Damper;

    public SoftJointLimitSpring(float spring, float damper)
    {
        Spring = spring;
        Damper = damper;
    }
}
