namespace Platform.Physics;

/// <summary>Holds two bodies together as if welded.</summary>
public sealed class FixedJoint : Joint
{
    internal override void BuildLinear(JointBuilder builder)
    {
        var (own, connected) = WorldAnchors();
        builder.BallSocket(own, connected);
    }

    internal override void BuildAngular(JointBuilder builder) => builder.FixedAngle();
}
