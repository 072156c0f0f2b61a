using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Ties this object's rigid body to <see cref="ConnectedBody"/> (or to the world when none). Anchors are local to each
/// body's object. The rest orientation is the bodies' relative orientation when the joint was enabled or connected.
/// A joint whose force or torque exceeds its break limit is removed, and every behaviour on its object hears
/// <see cref="Behaviour"/>.OnJointBreak.
/// </summary>
public abstract class Joint : Behaviour
{
    [SerializeField] Rigidbody? connectedBody;
    [SerializeField] Vector3 anchor;
    [SerializeField] Vector3 connectedAnchor;
    [SerializeField] bool autoConfigureConnectedAnchor = true;
    [SerializeField] Vector3 axis = Vector3.UnitX;
    [SerializeField] float breakForce = float.PositiveInfinity;
    [SerializeField] float breakTorque = float.PositiveInfinity;
    [SerializeField] bool enableCollision;

    // Runtime state.
    internal readonly List<Constraint> Linear = new();
    internal readonly List<Constraint> Angular = new();
    internal JBody? BuiltOwn, BuiltConnected;
    internal bool Dirty = true;
    internal bool LinearDirty;
    internal Quaternion ReferenceRotation = Quaternion.Identity;
    internal float PeakForce, PeakTorque;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            CaptureReference();
            Changed();
        }
    }

    public Vector3 Anchor { get => anchor; set { anchor = value; Changed(); } }

    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set { connectedAnchor = value; Changed(); }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set { autoConfigureConnectedAnchor = value; Changed(); }
    }

    /// <summary>The main axis in this object's local space.</summary>
    public Vector3 Axis { get => axis; set { axis = value; Changed(); } }

    /// <summary>Newtons; +∞ never breaks.</summary>
    public float BreakForce { get => breakForce; set => breakForce = value; }

    /// <summary>Newton-metres; +∞ never breaks.</summary>
    public float BreakTorque { get => breakTorque; set => breakTorque = value; }

    /// <summary>Whether the two connected bodies still collide with each other.</summary>
    public bool EnableCollision { get => enableCollision; set { enableCollision = value; Changed(); } }

    /// <summary>Force the joint applied to hold its bodies during the last step, N (vector parts only).</summary>
    public Vector3 CurrentForce { get; internal set; }

    /// <summary>Torque the joint applied during the last step, N·m (vector parts only).</summary>
    public Vector3 CurrentTorque { get; internal set; }

    internal Rigidbody? OwnBody => GetComponent<Rigidbody>();

    protected void Changed() => Dirty = true;

    /// <summary>Only the linear part changed (a moving limit): rebuilt without touching the rest orientation.</summary>
    protected void LinearChanged() => LinearDirty = true;

    protected override void OnEnable()
    {
        CaptureReference();
        PhysicsWorld.Ensure().Joints.Add(this);
    }

    protected override void OnDisable() => PhysicsWorld.Current?.Joints.Remove(this);

    void CaptureReference()
    {
        var own = Transform.Rotation;
        var other = connectedBody is not null ? connectedBody.Transform.Rotation : Quaternion.Identity;
        ReferenceRotation = Quaternion.Inverse(other) * own;
    }

    /// <summary>The joint's world anchor on this body, and the connected one (auto-configured to coincide when asked).</summary>
    internal (Vector3 Own, Vector3 Connected) WorldAnchors()
    {
        var own = Transform.TransformPoint(anchor);
        if (autoConfigureConnectedAnchor)
        {
            connectedAnchor = connectedBody is not null ? connectedBody.Transform.InverseTransformPoint(own) : own;
            return (own, own);
        }
        var connected = connectedBody is not null ? connectedBody.Transform.TransformPoint(connectedAnchor) : connectedAnchor;
        return (own, connected);
    }

    internal Vector3 WorldAxis => Vector3.Normalize(Transform.TransformDirection(axis.LengthSquared() > 1e-12f ? axis : Vector3.UnitX));

    /// <summary>Creates the constraints that hold the position (<see cref="Linear"/>).</summary>
    internal abstract void BuildLinear(JointBuilder builder);

    /// <summary>Creates the constraints that hold the orientation (<see cref="Angular"/>), with the bodies at their rest pose.</summary>
    internal abstract void BuildAngular(JointBuilder builder);

    /// <summary>Per sub-step work such as springs.</summary>
    internal virtual void SubStep(float h) { }
}
