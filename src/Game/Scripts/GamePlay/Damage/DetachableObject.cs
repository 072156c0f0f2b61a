using Platform.Physics;

namespace Vexa;

/// <summary>
/// A body panel (bumper, door, bonnet, boot) that hits tear off in two stages. Once the forces passed to
/// <see cref="SetDamageForce"/> use up <see cref="LooseForce"/> it gets a body of its own and hangs on the vehicle by a
/// hinge chosen at random from <see cref="Joints"/>, and everything damageable mounted on it dies. It detaches and falls
/// free when the hinge breaks, when it is dragged more than half a metre from its hinge point, or when it has no hinge.
/// </summary>
public class DetachableObject : Behaviour
{
    /// <summary>Half a metre, squared.</summary>
    const float MaxHingeDriftSq = 0.25f;

    /// <summary>Kilograms of the part's own body once loose; taken off the vehicle's mass at that moment.</summary>
    public float Mass = 0.1f;
    public float Drag;
    public float AngularDrag = 0.05f;
    /// <summary>Force that makes the part loose; 0 makes it loose at start.</summary>
    public float LooseForce = 1f;
    /// <summary>Break force of the hinge, newtons (its break torque is infinite).</summary>
    public float BreakForce = 25f;
    /// <summary>Possible hinges; one is chosen at random when the part comes loose.</summary>
    public PartJoint[] Joints = [];
    /// <summary>Part-local points at which the vehicle's damage measures the distance to a hit.</summary>
    public Vector3[] DamageCheckPoints = [Vector3.Zero];
    /// <summary>True: forces add up until <see cref="LooseForce"/> is used up; false: one force of at least it is needed.</summary>
    public bool UseLoseHealth = true;
    public bool SetNewLayerAfterDetach;
    public Layer LayerAfterDetach;

    /// <summary>The damageable parts mounted on this one were killed.</summary>
    public bool ChildsIsDestroyed { get; private set; }
    DamageableObject[] DestroyableChilds = [];
    Collider[] Colliders = [];
    Transform TR => Transform;
    /// <summary>The part's own body, from the moment it comes loose.</summary>
    public Rigidbody? RB { get; private set; }
    /// <summary>The vehicle's body: that of the topmost ancestor carrying one.</summary>
    public Rigidbody? ParentBody { get; private set; }
    VehicleDamageController? VehicleDamageController;
    VehicleController? Vehicle;
    /// <summary>The hinge point at the moment of loosening, in the parent's space.</summary>
    Vector3 OnStartJointPos;
    /// <summary>What is left of <see cref="LooseForce"/> while forces add up.</summary>
    public float LooseHealth { get; private set; }

    /// <summary>
    /// The recorded step from which the part has its own body, -1 when it has none or had it all recorded time;
    /// before it a replay shows the part on the vehicle at <see cref="LoosePosition"/> and <see cref="LooseRotation"/>.
    /// </summary>
    public int LooseStep { get; internal set; } = -1;
    /// <summary>Where the part sat on the vehicle's body just before it came loose, in that body's space.</summary>
    public Vector3 LoosePosition { get; private set; }
    public Quaternion LooseRotation { get; private set; } = Quaternion.Identity;

    public bool IsLoose { get; private set; }
    public bool IsDetached { get; private set; }
    public HingeJoint? Hinge { get; private set; }
    /// <summary>Local position at start.</summary>
    public Vector3 InitialPos { get; private set; }

    protected override void Start()
    {
        DestroyableChilds = GetComponentsInChildren<DamageableObject>();
        Colliders = GetComponentsInChildren<Collider>();
        ParentBody = TR.GetTopmostParentComponent<Rigidbody>();
        VehicleDamageController = GetComponentInParent<VehicleDamageController>();
        if (VehicleDamageController is not null) Vehicle = VehicleDamageController.GetComponent<VehicleController>();
        InitialPos = TR.LocalPosition;
        LooseHealth = LooseForce;
        if (LooseForce == 0f) SetAsLoose();
    }

    /// <summary>A share of a hit on the vehicle that reached one of the check points.</summary>
    public void SetDamageForce(float force)
    {
        if (IsLoose || LooseForce <= 0f) return;
        if (UseLoseHealth)
        {
            LooseHealth -= force;
            if (LooseHealth <= 0f) SetAsLoose();
        }
        else if (force >= LooseForce) SetAsLoose();
    }

    /// <summary>Gives the part a body of its own hanging on one of its hinges; it stays a child of its parent.</summary>
    public void SetAsLoose()
    {
        if (IsLoose) return;
        IsLoose = true;
        if (Alive(ParentBody))
        {
            var vehicle = ParentBody!.Transform;
            LooseStep = ReplayRecorder.StepInProgress;
            LoosePosition = vehicle.InverseTransformPoint(TR.Position);
            LooseRotation = Quaternion.Inverse(vehicle.Rotation) * TR.Rotation;
        }
        RB = GameObject.AddComponent<Rigidbody>();
        RB.Mass = Mass;
        RB.Drag = Drag;
        RB.AngularDrag = AngularDrag;
        foreach (var collider in Colliders)
            if (Alive(collider)) collider.Enabled = true;

        if (!Alive(ParentBody))
        {
            TR.SetParent(null, true);
            return;
        }
        var vehicleBody = ParentBody!;
        RB.Interpolate = vehicleBody.Interpolate;
        vehicleBody.Mass -= Mass;
        RB.Velocity = vehicleBody.GetPointVelocity(TR.Position);
        RB.AngularVelocity = vehicleBody.AngularVelocity;
        if (Joints.Length == 0) return;

        var joint = Joints[Rng.Range(0, Joints.Length)];
        var hinge = GameObject.AddComponent<HingeJoint>();
        Hinge = hinge;
        hinge.AutoConfigureConnectedAnchor = false;
        hinge.ConnectedBody = vehicleBody;
        hinge.Anchor = joint.hingeAnchor;
        hinge.Axis = joint.hingeAxis;
        hinge.ConnectedAnchor = InitialPos + joint.hingeAnchor;
        hinge.EnableCollision = false;
        hinge.UseLimits = joint.useLimits;
        hinge.Limits = new JointLimits(joint.minLimit, joint.maxLimit, joint.bounciness);
        hinge.UseSpring = joint.useSpring;
        hinge.Spring = new JointSpring(joint.springForce, joint.springDamper, joint.springTargetPosition);
        hinge.BreakForce = BreakForce;
        hinge.BreakTorque = float.PositiveInfinity;
        if (TR.Parent is { } parent) OnStartJointPos = parent.InverseTransformPoint(TR.TransformPoint(joint.hingeAnchor));
    }

    /// <summary>The pose <see cref="LoosePosition"/> and <see cref="LooseRotation"/> give with the vehicle where it is now.</summary>
    public (Vector3 Position, Quaternion Rotation) PoseOnVehicle()
    {
        var vehicle = ParentBody!.Transform;
        return (vehicle.TransformPoint(LoosePosition), vehicle.Rotation * LooseRotation);
    }

    protected override void Update()
    {
        if (!IsLoose || IsDetached) return;
        if (!ChildsIsDestroyed)
        {
            foreach (var child in DestroyableChilds)
                if (Alive(child)) child.Kill();
            ChildsIsDestroyed = true;
        }
        if (!Alive(Hinge))
        {
            Detach();
            return;
        }
        if (TR.Parent is { } parent)
        {
            var start = parent.TransformPoint(OnStartJointPos);
            var now = TR.TransformPoint(Hinge!.Anchor);
            if (Vector3.DistanceSquared(start, now) > MaxHingeDriftSq) Detach();
        }
    }

    protected override void OnJointBreak(float breakForce) => Detach();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!IsLoose || IsDetached) return;
        if (Alive(VehicleDamageController)) VehicleDamageController!.OnCollision(collision, false);
        if (Alive(Vehicle)) Vehicle!.OnPartCollisionEnter(collision);
    }

    /// <summary>Leaves the vehicle for good: a free physics object from now on.</summary>
    void Detach()
    {
        if (IsDetached) return;
        Enabled = false;
        IsDetached = true;
        if (SetNewLayerAfterDetach) GameObject.Layer = LayerAfterDetach;
        // A hinge that still holds would keep the part hanging on the car it left.
        if (Alive(Hinge))
        {
            Hinge!.Enabled = false;
            Destroy(Hinge);
        }
        TR.SetParent(null, true);
    }
}
