/*
 * Wraps Jitter's constraint creation for one joint and its two bodies, so that a joint type only
 * has to supply anchors, axes and limits. Each factory method goes through Create, which files the
 * constraint in the joint's Linear or Angular list; JointSolver later clears, rebuilds and
 * measures by those lists. Angular constraints take the orientations the bodies have at the call
 * as their rest pose, so the caller must pose the bodies first.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>Creates Jitter constraints between a joint's two bodies and files them under the joint.</summary>
internal readonly struct JointBuilder
{
    readonly World world;
    readonly Joint joint;
    public readonly JBody Own, Connected;

    public JointBuilder(World world, Joint joint, JBody own, JBody connected)
    {
        this.world = world;
        this.joint = joint;
        Own = own;
        Connected = connected;
    }

    /// <summary>
    /// The list chosen decides how the load is counted: impulses in Linear are summed as force,
    /// those in Angular as torque.
    /// </summary>
    T Create<T>(List<Constraint> into) where T : Constraint, new()
    {
        var c = world.CreateConstraint<T>(Own, Connected);
        c.Tag = joint;
        into.Add(c);
        return c;
    }

    public BallSocket BallSocket(Vector3 own, Vector3 connected)
    {
        var c = Create<BallSocket>(joint.Linear);
        c.Initialize(own);
        // Initialize puts both anchors at own, so the connected side has to be moved afterwards.
        c.Anchor2 = connected;
        return c;
    }

    public PointOnLine PointOnLine(Vector3 axis, Vector3 own, Vector3 connected, float halfRange)
    {
        var c = Create<PointOnLine>(joint.Linear);
        // A half range of 0.5 allows travel from -0.5 to 0.5 along the axis; +∞ leaves the slide
        // free.
        var limit = float.IsPositiveInfinity(halfRange) ? LinearLimit.Full : LinearLimit.FromMinMax(-halfRange, halfRange);
        c.Initialize(axis, own, connected, limit);
        return c;
    }

    public PointOnPlane PointOnPlane(Vector3 normal, Vector3 own, Vector3 connected)
    {
        var c = Create<PointOnPlane>(joint.Linear);
        c.Initialize(normal, own, connected);
        return c;
    }

    public DistanceLimit DistanceLimit(Vector3 own, Vector3 connected, float max)
    {
        var c = Create<DistanceLimit>(joint.Linear);
        // With a minimum of 0 the anchors may come together freely and are held only beyond max.
        c.Initialize(own, connected, LinearLimit.FromMinMax(0f, max));
        return c;
    }

    public FixedAngle FixedAngle()
    {
        var c = Create<FixedAngle>(joint.Angular);
        c.Initialize();
        return c;
    }

    public HingeAngle HingeAngle(Vector3 axis, float? minDegrees, float? maxDegrees)
    {
        var c = Create<HingeAngle>(joint.Angular);
        // Both ends are needed for a limit: -30 and 60 give that range, but -30 with null turns
        // freely.
        var limit = minDegrees is float lo && maxDegrees is float hi ? AngularLimit.FromDegree(lo, hi) : AngularLimit.Full;
        c.Initialize(axis, limit);
        // Jitter's default limit is soft enough to overshoot by several degrees under load.
        c.LimitSoftness = 0.0001f;
        c.LimitBias = 0.3f;
        return c;
    }

    public TwistAngle TwistAngle(Vector3 axis, float minDegrees, float maxDegrees)
    {
        var c = Create<TwistAngle>(joint.Angular);
        c.Initialize(axis, axis, AngularLimit.FromDegree(minDegrees, maxDegrees));
        return c;
    }

    /// <summary>Swing of <paramref name="axis"/> limited towards <paramref name="reference"/> and across it, degrees.</summary>
    public EllipticalConeLimit Cone(Vector3 axis, Vector3 reference, float towardsReference, float across)
    {
        var c = Create<EllipticalConeLimit>(joint.Angular);
        c.Initialize(axis, reference, AngularLimit.FromDegree(0f, towardsReference), AngularLimit.FromDegree(0f, across));
        return c;
    }
}
