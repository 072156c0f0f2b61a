using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>Holds the anchors together and lets the bodies turn about <see cref="Joint.Axis"/> only, within optional limits and with an optional spring.</summary>
public sealed class HingeJoint : Joint
{
    [SerializeField] bool useLimits;
    [SerializeField] JointLimits limits;
    [SerializeField] bool useSpring;
    [SerializeField] JointSpring spring;
    HingeAngle? hinge;

    public bool UseLimits { get => useLimits; set { useLimits = value; Changed(); } }

    /// <summary>Degrees from the rest orientation; bounciness is not simulated.</summary>
    public JointLimits Limits { get => limits; set { limits = value; Changed(); } }

    public bool UseSpring { get => useSpring; set => useSpring = value; }

    /// <summary>Spring in N·m per radian towards TargetPosition (degrees), damper in N·m·s per radian.</summary>
    public JointSpring Spring { get => spring; set => spring = value; }

    /// <summary>Current angle from the rest orientation, degrees, positive when this body turns positively about the axis.</summary>
    public float Angle => AngleRadians * (180f / MathF.PI);

    /// <summary>Jitter measures the connected body against this one; the joint reports it the other way round.</summary>
    float AngleRadians => hinge is { IsValid: true } h ? -(float)h.Angle : 0f;

    internal override void BuildLinear(JointBuilder builder)
    {
        var (own, connected) = WorldAnchors();
        builder.BallSocket(own, connected);
    }

    internal override void BuildAngular(JointBuilder builder)
    {
        // Jitter's angle runs the other way (see AngleRadians), so the limits swap sides.
        hinge = useLimits
            ? builder.HingeAngle(WorldAxis, -MathF.Max(limits.Min, limits.Max), -MathF.Min(limits.Min, limits.Max))
            : builder.HingeAngle(WorldAxis, null, null);
    }

    internal override void SubStep(float h)
    {
        if (!useSpring || hinge is not { IsValid: true } c || (spring.Spring == 0f && spring.Damper == 0f)) return;
        var own = c.Body1;
        var other = c.Body2;
        var axis = WorldAxis;
        float angle = AngleRadians;
        float rate = Vector3.Dot((Vector3)own.AngularVelocity - (Vector3)other.AngularVelocity, axis);
        float torque = -spring.Spring * (angle - spring.TargetPosition * (MathF.PI / 180f)) - spring.Damper * rate;
        JVector impulse = axis * (torque * h);
        ref var a = ref own.Data;
        a.AngularVelocity += JVector.Transform(impulse, a.InverseInertiaWorld);
        ref var b = ref other.Data;
        b.AngularVelocity -= JVector.Transform(impulse, b.InverseInertiaWorld);
    }
}
