/*
 * Keeps the list of enabled joints and carries them through each physics step. BeforeStep builds
 * or rebuilds whatever is dirty or has changed bodies, SubStep runs the joints' own work,
 * AccumulateImpulses turns solver impulses into loads, and AfterStep breaks joints whose peaks
 * passed their limits. A non-null BuiltOwn marks a joint as built, and the later stages skip the
 * others. Setters and body changes only raise flags, so constraints are created in BeforeStep
 * alone.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Builds the joints' Jitter constraints (the orientation part at the rest pose the joint captured), applies
/// springs in the sub-steps, measures each joint's peak force and torque and breaks the overloaded ones after the step.
/// </summary>
internal sealed class JointSolver
{
    readonly PhysicsWorld world;
    readonly List<Joint> joints = new();
    readonly List<Joint> broken = new();
    readonly List<Component> receivers = new();

    public JointSolver(PhysicsWorld world) => this.world = world;

    public void Add(Joint joint)
    {
        if (!joints.Contains(joint)) joints.Add(joint);
        // Set even when the joint was already listed, so adding it again forces a full rebuild.
        joint.Dirty = true;
    }

    public void Remove(Joint joint)
    {
        // An unlisted joint is left alone, so removing one that AfterStep has already taken out
        // does nothing.
        if (!joints.Remove(joint)) return;
        Clear(joint, joint.Linear);
        Clear(joint, joint.Angular);
        Unbind(joint);
    }

    /// <summary>Jitter drops a removed body's constraints itself; the joint forgets them and rebuilds later.</summary>
    public void BodyRemoved(Rigidbody rb)
    {
        // The body is matched through Host, so this must run while Host is still set; otherwise
        // joints built on the body are not found.
        var body = rb.Host?.Body;
        foreach (var joint in joints)
        {
            if (joint.BuiltOwn != body && joint.BuiltConnected != body) continue;
            joint.Linear.Clear();
            joint.Angular.Clear();
            Unbind(joint);
            joint.Dirty = true;
        }
    }

    /// <summary>Shapes were rebuilt: a moved centre of mass moves the body origin the anchors were stored against.</summary>
    public void BodiesChanged()
    {
        foreach (var joint in joints) joint.LinearDirty = true;
    }

    void Clear(Joint joint, List<Constraint> constraints)
    {
        foreach (var c in constraints)
            if (c.IsValid) world.Jitter.Remove(c);
        constraints.Clear();
    }

    void Unbind(Joint joint)
    {
        if (joint.BuiltOwn is { } a && joint.BuiltConnected is { } b && !joint.EnableCollision)
            world.Filter.IgnoreBodies(a.RigidBodyId, b.RigidBodyId, false);
        joint.BuiltOwn = joint.BuiltConnected = null;
    }

    public void BeforeStep()
    {
        foreach (var joint in joints)
        {
            // Peaks cover one whole step: reset here, then raised by each sub-step.
            joint.PeakForce = joint.PeakTorque = 0f;
            var own = joint.OwnBody?.Host?.Body;
            // No connected body means the world, Jitter's NullBody. A connected body that is set
            // but no longer alive gives null instead, so the joint is taken down rather than
            // pinned to the world.
            var connected = joint.ConnectedBody is { } rb ? (Rigidbody.Alive(rb) ? rb.Host?.Body : null) : world.Jitter.NullBody;
            if (own is null || connected is null || own == connected)
            {
                // Staying listed lets the joint be rebuilt once both bodies exist again, and keeps
                // the list unchanged during this loop.
                if (joint.BuiltOwn is not null) Remove(joint, keepListed: true);
                continue;
            }
            // Comparing the bodies also catches one that was recreated without the joint being
            // marked dirty.
            if (joint.Dirty || own != joint.BuiltOwn || connected != joint.BuiltConnected) Build(joint, own, connected);
            else if (joint.LinearDirty) BuildLinear(joint, own, connected);
        }
    }

    void Remove(Joint joint, bool keepListed)
    {
        Clear(joint, joint.Linear);
        Clear(joint, joint.Angular);
        Unbind(joint);
        if (!keepListed) joints.Remove(joint);
        joint.Dirty = true;
    }

    void Build(Joint joint, JBody own, JBody connected)
    {
        Clear(joint, joint.Linear);
        Clear(joint, joint.Angular);
        Unbind(joint);
        joint.Dirty = false;
        joint.LinearDirty = false;
        var builder = new JointBuilder(world.Jitter, joint, own, connected);
        joint.BuildLinear(builder);

        // The orientation constraints remember the pose they are made in: make them at the captured rest pose.
        JQuaternion actual = own.Orientation;
        Quaternion other = connected == world.Jitter.NullBody ? Quaternion.Identity : (Quaternion)connected.Orientation;
        // ReferenceRotation is inverse(connected) · own at capture, so this gives the rest pose
        // relative to the connected body's present orientation. Captured at 0° and 30° about one
        // axis, with the connected body now at 90°, own is posed at 120° while the constraints are
        // made, then put back.
        own.Orientation = Quaternion.Normalize(other * joint.ReferenceRotation);
        joint.BuildAngular(builder);
        own.Orientation = actual;

        joint.BuiltOwn = own;
        joint.BuiltConnected = connected;
        // A joint to the world has no body pair to exclude from collision.
        if (!joint.EnableCollision && connected != world.Jitter.NullBody)
            world.Filter.IgnoreBodies(own.RigidBodyId, connected.RigidBodyId, true);
        // A sleeping body would not respond to the new constraints until something else woke it.
        own.SetActivationState(true);
    }

    void BuildLinear(Joint joint, JBody own, JBody connected)
    {
        joint.LinearDirty = false;
        // Angular constraints stay as they are, so a moving limit does not disturb the rest
        // orientation.
        Clear(joint, joint.Linear);
        joint.BuildLinear(new JointBuilder(world.Jitter, joint, own, connected));
        own.SetActivationState(true);
    }

    public void SubStep(float h)
    {
        foreach (var joint in joints)
            if (joint.BuiltOwn is not null) joint.SubStep(h);
    }

    /// <summary>After each sub-step: the constraint impulses as force and torque.</summary>
    public void AccumulateImpulses(float h)
    {
        // The impulses are divided by h below, so a zero step has no meaningful force.
        if (h <= 0f) return;
        foreach (var joint in joints)
        {
            if (joint.BuiltOwn is null) continue;
            var (forceVector, force) = Load(joint.Linear);
            var (torqueVector, torque) = Load(joint.Angular);
            // Force is impulse over time: 2 N·s in a 0.005 s sub-step is 400 N. The vectors are
            // overwritten each time and end up holding the last sub-step, while the peaks keep the
            // largest.
            joint.CurrentForce = forceVector / h;
            joint.CurrentTorque = torqueVector / h;
            joint.PeakForce = MathF.Max(joint.PeakForce, force / h);
            joint.PeakTorque = MathF.Max(joint.PeakTorque, torque / h);
        }
    }

    /// <summary>
    /// Magnitude adds up the lengths, so opposing impulses of 3 and -3 give a zero vector but a
    /// magnitude of 6. Constraints with a scalar impulse count only in the magnitude. A type
    /// without a case here adds no load, so a new one in JointBuilder needs its own.
    /// </summary>
    static (Vector3 Vector, float Magnitude) Load(List<Constraint> constraints)
    {
        var vector = Vector3.Zero;
        float magnitude = 0f;
        foreach (var c in constraints)
        {
            if (!c.IsValid) continue;
            switch (c)
            {
                case BallSocket b: Add((Vector3)b.Impulse); break;
                case PointOnLine p: Add((Vector3)p.Impulse); break;
                case FixedAngle f: Add((Vector3)f.Impulse); break;
                case HingeAngle a: Add((Vector3)a.Impulse); break;
                case PointOnPlane p: magnitude += MathF.Abs(p.Impulse); break;
                case DistanceLimit d: magnitude += MathF.Abs(d.Impulse); break;
                case TwistAngle t: magnitude += MathF.Abs(t.Impulse); break;
                case EllipticalConeLimit e: magnitude += MathF.Abs(e.Impulse); break;
            }
        }
        return (vector, magnitude);

        void Add(Vector3 impulse)
        {
            vector += impulse;
            magnitude += impulse.Length();
        }
    }

    /// <summary>Removes the overloaded joints and tells the behaviours on their objects.</summary>
    public void AfterStep()
    {
        // Broken joints are collected first because Remove edits the list being walked. The
        // comparison is strict, so a load equal to the limit holds.
        foreach (var joint in joints)
            if (joint.BuiltOwn is not null && (joint.PeakForce > joint.BreakForce || joint.PeakTorque > joint.BreakTorque))
                broken.Add(joint);
        foreach (var joint in broken)
        {
            Remove(joint, keepListed: false);
            receivers.Clear();
            // Iterating a copy lets a handler add or remove components on the object.
            receivers.AddRange(joint.GameObject.Components);
            foreach (var component in receivers)
            {
                if (component is not Behaviour b || !b.IsActiveAndEnabled) continue;
                // An exception is reported per behaviour, so the remaining ones still hear of the
                // break.
                try { b.CallOnJointBreak(joint.BreakForce); }
                catch (Exception e) { Runtime.ReportException(b, e); }
            }
            // Destroyed last, so the handlers run before the joint is gone.
            EngineObject.Destroy(joint);
        }
        broken.Clear();
        receivers.Clear();
    }
}
