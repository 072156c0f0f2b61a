using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// Makes its object a moving body: the colliders on it and below it (down to the next rigid body) form one body.
/// The physics writes the object's pose after each step; setting the object's pose from code teleports the body.
/// Velocities are world-space; angular velocity in rad/s.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [SerializeField] float mass = 1f;
    [SerializeField] float drag;
    [SerializeField] float angularDrag = 0.05f;
    [SerializeField] bool useGravity = true;
    [SerializeField] bool isKinematic;
    [SerializeField] bool interpolate;
    [SerializeField] float maxAngularVelocity = 50f;
    [SerializeField] Vector3 customCenterOfMass;
    [SerializeField] bool hasCustomCenterOfMass;

    // Runtime state (never copied by Instantiate).
    internal PhysicsBody? Host;
    internal int WrittenVersion = -1;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal bool HasPendingForce;
    internal Vector3 StepStartVelocity;
    internal Vector3 StepStartAngularVelocity;
    Vector3 velocityBeforeBody;
    Vector3 angularVelocityBeforeBody;
    Vector3 lastSanePosition;
    bool invalidReported;
    Quaternion lastSaneRotation = Quaternion.Identity;
    Vector3 previousPosition, currentPosition;
    Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    Vector3? kinematicTargetPosition;
    Quaternion? kinematicTargetRotation;

    /// <summary>
    /// Metres per second from which a body's contacts are found continuously along its path: half a metre per
    /// 0.02 s step, where a step could carry it half through a 1 m wall. Slower bodies keep the plain contacts,
    /// which meet a wall at full speed and so dent what hits it.
    /// </summary>
    public const float ContinuousCollisionSpeed = 25f;

    internal bool HasCustomCenterOfMass => hasCustomCenterOfMass;
    internal Vector3 CustomCenterOfMass => customCenterOfMass;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error("[{0}] rigid body mass {1} refused; must be positive", Name, value);
                return;
            }
            mass = value;
            MassChanged();
        }
    }

    /// <summary>Linear drag: each step divides the velocity by 1 + Drag·dt.</summary>
    public float Drag { get => drag; set => drag = MathF.Max(0f, value); }

    public float AngularDrag { get => angularDrag; set => angularDrag = MathF.Max(0f, value); }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Host is not null) Host.Body.AffectedByGravity = value;
        }
    }

    /// <summary>A kinematic body follows its object (or <see cref="MovePosition"/>) and pushes others, unmoved by them.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Host is null) return;
            Host.Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) Host.Body.Velocity = Host.Body.AngularVelocity = JVector.Zero;
            Host.Body.SetActivationState(true);
        }
    }

    /// <summary>
    /// Show the object between the last two steps (smooth motion when frames and steps do not line up). The object then
    /// trails the simulation by up to one step between steps.
    /// </summary>
    public bool Interpolate { get => interpolate; set => interpolate = value; }

    public float MaxAngularVelocity { get => maxAngularVelocity; set => maxAngularVelocity = MathF.Max(0f, value); }

    /// <summary>Centre of mass in the object's local space; by default the centroid of the solid colliders.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (hasCustomCenterOfMass) return customCenterOfMass;
            World?.Flush();
            return Host?.CenterOfMass ?? Vector3.Zero;
        }
        set
        {
            if (!IsFinite(value))
            {
                Log.Error("[{0}] centre of mass {1} refused", Name, value);
                return;
            }
            customCenterOfMass = value;
            hasCustomCenterOfMass = true;
            MassChanged();
        }
    }

    /// <summary>Forgets a set centre of mass and goes back to the colliders' centroid.</summary>
    public void ResetCenterOfMass()
    {
        hasCustomCenterOfMass = false;
        MassChanged();
    }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            var body = SyncedBody();
            return body is null ? Transform.TransformPoint(CenterOfMass) : body.Position;
        }
    }

    /// <summary>Principal moments of inertia about the centre of mass, local axes, kg·m².</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            World?.Flush();
            return Host?.InertiaDiagonal ?? Vector3.Zero;
        }
    }

    public Vector3 Velocity
    {
        get => SyncedBody() is { } body ? body.Velocity : velocityBeforeBody;
        set
        {
            if (!IsFinite(value)) { Log.Error("[{0}] velocity {1} refused", Name, value); return; }
            if (SyncedBody() is { } body)
            {
                body.Velocity = value;
                body.SetActivationState(true);
            }
            else velocityBeforeBody = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => SyncedBody() is { } body ? body.AngularVelocity : angularVelocityBeforeBody;
        set
        {
            if (!IsFinite(value)) { Log.Error("[{0}] angular velocity {1} refused", Name, value); return; }
            if (SyncedBody() is { } body)
            {
                body.AngularVelocity = value;
                body.SetActivationState(true);
            }
            else angularVelocityBeforeBody = value;
        }
    }

    /// <summary>The object's pivot position as the physics sees it (the node, not the centre of mass).</summary>
    public Vector3 Position
    {
        get
        {
            var body = SyncedBody();
            if (body is null) return Transform.Position;
            return (Vector3)body.Position - Vector3.Transform(Host!.CenterOfMass, (Quaternion)body.Orientation);
        }
        set => Teleport(value, Rotation);
    }

    public Quaternion Rotation
    {
        get => SyncedBody() is { } body ? body.Orientation : Transform.Rotation;
        set => Teleport(Position, value);
    }

    /// <summary>The body's motion state; false when it has no simulated body yet.</summary>
    public bool TryGetState(out BodyState state)
    {
        if (SyncedBody() is not { } body) { state = default; return false; }
        state = new BodyState
        {
            CenterOfMass = body.Position, Rotation = body.Orientation,
            Velocity = body.Velocity, AngularVelocity = body.AngularVelocity,
        };
        return true;
    }

    /// <summary>Puts a state taken by <see cref="TryGetState"/> back exactly; the object follows at once.</summary>
    public void SetState(in BodyState state)
    {
        var q = state.Rotation;
        if (!IsFinite(state.CenterOfMass) || !IsFinite(state.Velocity) || !IsFinite(state.AngularVelocity)
            || !float.IsFinite(q.X + q.Y + q.Z + q.W) || MathF.Abs(q.LengthSquared() - 1f) > 0.01f)
        {
            Log.Error("[{0}] body state refused: not finite", Name);
            return;
        }
        if (SyncedBody() is not { } body) return;
        // Taken as it is: renormalising would change the bits of a state that was taken from the body.
        var rotation = state.Rotation;
        body.Position = state.CenterOfMass;
        body.Orientation = rotation;
        body.Velocity = state.Velocity;
        body.AngularVelocity = state.AngularVelocity;
        body.SetActivationState(true);
        var position = state.CenterOfMass - Vector3.Transform(Host!.CenterOfMass, rotation);
        Transform.SetPositionAndRotation(position, rotation);
        kinematicTargetPosition = null;
        kinematicTargetRotation = null;
        previousPosition = currentPosition = position;
        previousRotation = currentRotation = rotation;
        RememberWrittenPose();
    }

    // Forces ------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) { Log.Error("[{0}] force {1} ignored", Name, force); return; }
        switch (mode)
        {
            case ForceMode.Force: Accumulate(force, Vector3.Zero); break;
            case ForceMode.Acceleration: Accumulate(force * mass, Vector3.Zero); break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
        => AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(worldPoint)) { Log.Error("[{0}] force {1} at {2} ignored", Name, force, worldPoint); return; }
        var torque = Vector3.Cross(worldPoint - WorldCenterOfMass, force);
        AddForce(force, mode);
        AddTorque(torque, mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) { Log.Error("[{0}] torque {1} ignored", Name, torque); return; }
        switch (mode)
        {
            case ForceMode.Force: Accumulate(Vector3.Zero, torque); break;
            case ForceMode.Acceleration: Accumulate(Vector3.Zero, ApplyInertia(torque)); break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
        => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Velocity of the body at a world point, including its spin.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves the body: a kinematic body glides there during the next step, a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) { Log.Error("[{0}] move to {1} ignored", Name, position); return; }
        if (isKinematic && Host is not null) kinematicTargetPosition = position;
        else Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (isKinematic && Host is not null) kinematicTargetRotation = Quaternion.Normalize(rotation);
        else Rotation = rotation;
    }

    public void Sleep() => SyncedBody()?.SetActivationState(false);

    public void WakeUp() => SyncedBody()?.SetActivationState(true);

    public bool IsSleeping() => SyncedBody() is { } body && !body.IsActive;

    // Lifecycle -------------------------------------------------------------------

    protected override void OnEnable() => PhysicsWorld.Ensure().AddBody(this);

    protected override void OnDisable() => PhysicsWorld.Current?.RemoveBody(this);

    PhysicsWorld? World => Host?.World;

    Jitter2.Dynamics.RigidBody? SyncedBody()
    {
        if (Host is null) return null;
        Host.World.Flush();
        return Host?.Body;
    }

    void MassChanged()
    {
        if (Host is not null) Host.ShapesDirty = true;
    }

    void Accumulate(Vector3 force, Vector3 torque)
    {
        PendingForce += force;
        PendingTorque += torque;
        HasPendingForce = true;
    }

    /// <summary>Places body and node together (teleport), keeping the velocities.</summary>
    void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!IsFinite(position)) { Log.Error("[{0}] position {1} refused", Name, position); return; }
        rotation = Quaternion.Normalize(rotation);
        Transform.SetPositionAndRotation(position, rotation);
        if (SyncedBody() is not { } body) return;
        body.Position = position + Vector3.Transform(Host!.CenterOfMass, rotation);
        body.Orientation = rotation;
        body.SetActivationState(true);
        kinematicTargetPosition = null;
        kinematicTargetRotation = null;
        previousPosition = currentPosition = position;
        previousRotation = currentRotation = rotation;
        RememberWrittenPose();
    }

    internal Vector3 ApplyInverseInertia(Vector3 worldVector)
    {
        if (Host is null) return Vector3.Zero;
        var body = Host.Body;
        if (body.MotionType != MotionType.Dynamic) return Vector3.Zero;
        JQuaternion orientation = body.Orientation;
        var local = JVector.ConjugatedTransform(worldVector, orientation);
        var inverse = body.InverseInertia;
        local = JVector.Transform(local, inverse);
        return JVector.Transform(local, orientation);
    }

    Vector3 ApplyInertia(Vector3 worldVector)
    {
        if (Host is null) return Vector3.Zero;
        var rotation = Rotation;
        var local = Vector3.Transform(worldVector, Quaternion.Inverse(rotation));
        return Vector3.Transform(local * Host.InertiaDiagonal, rotation);
    }

    // Step synchronisation (called by the world) ---------------------------------

    internal void OnBodyCreated()
    {
        var body = Host!.Body;
        body.AffectedByGravity = useGravity;
        body.Velocity = velocityBeforeBody;
        body.AngularVelocity = angularVelocityBeforeBody;
        lastSanePosition = previousPosition = currentPosition = Transform.Position;
        lastSaneRotation = previousRotation = currentRotation = Transform.Rotation;
    }

    internal void OnBodyRemoved()
    {
        if (Host is not null)
        {
            velocityBeforeBody = Host.Body.Velocity;
            angularVelocityBeforeBody = Host.Body.AngularVelocity;
        }
        Host = null;
        WrittenVersion = -1;
    }

    /// <summary>Before a step: follow code that moved the object, steer kinematic bodies, apply drag.</summary>
    internal void BeforeStep(float dt)
    {
        var body = Host!.Body;
        var node = Transform;
        if (isKinematic)
        {
            var target = kinematicTargetPosition ?? node.Position;
            var targetRotation = kinematicTargetRotation ?? node.Rotation;
            var current = Position;
            var currentRotation = (Quaternion)body.Orientation;
            body.Velocity = (target - current) / dt;
            body.AngularVelocity = AngularVelocityBetween(currentRotation, targetRotation, dt);
            if (body.Velocity != JVector.Zero || body.AngularVelocity != JVector.Zero) body.SetActivationState(true);
        }
        else
        {
            if (node.Version != WrittenVersion)
            {
                body.Position = node.Position + Vector3.Transform(Host.CenterOfMass, node.Rotation);
                body.Orientation = node.Rotation;
                body.SetActivationState(true);
            }
            var damping = (1f - 1f / (1f + drag * dt), 1f - 1f / (1f + angularDrag * dt));
            // Jitter applies it once per step; writing velocities ourselves would keep the body from sleeping.
            if (body.Damping != damping) body.Damping = damping;
            if (HasPendingForce) body.SetActivationState(true);
            // A body that moves further in a step than a wall is thick would be found on its far side: fast ones
            // get their contacts predicted along the way.
            bool fast = body.Velocity.LengthSquared() > ContinuousCollisionSpeed * ContinuousCollisionSpeed;
            if (body.EnableCcd != fast) body.EnableCcd = fast;
        }
        StepStartVelocity = body.Velocity;
        StepStartAngularVelocity = body.AngularVelocity;
    }

    /// <summary>During each sub-step: the accumulated forces as velocity changes (no one-step lag).</summary>
    internal void ApplyPendingForces(float h)
    {
        if (Host is null || isKinematic) return;
        var body = Host.Body;
        if (PendingForce != Vector3.Zero) body.Velocity += PendingForce * (h / mass);
        if (PendingTorque != Vector3.Zero) body.AngularVelocity += ApplyInverseInertia(PendingTorque) * h;
    }

    internal void ClearPendingForces()
    {
        PendingForce = PendingTorque = Vector3.Zero;
        HasPendingForce = false;
    }

    /// <summary>After a step: guard against a broken body, then write the object's pose.</summary>
    internal void AfterStep()
    {
        var body = Host!.Body;
        if (isKinematic)
        {
            body.Velocity = body.AngularVelocity = JVector.Zero;
            if (kinematicTargetPosition is { } p || kinematicTargetRotation is not null)
            {
                var rotation = kinematicTargetRotation ?? (Quaternion)body.Orientation;
                body.Position = (kinematicTargetPosition ?? Position) + Vector3.Transform(Host.CenterOfMass, rotation);
                body.Orientation = rotation;
            }
            kinematicTargetPosition = null;
            kinematicTargetRotation = null;
        }
        else if (!IsSane(body))
        {
            // Once per body: one that keeps breaking would otherwise fill the log.
            if (!invalidReported)
                Log.Error("[{0}] rigid body became invalid (position {1}, velocity {2}); reset to its last valid pose",
                    Name, (Vector3)body.Position, (Vector3)body.Velocity);
            invalidReported = true;
            body.Position = lastSanePosition + Vector3.Transform(Host.CenterOfMass, lastSaneRotation);
            body.Orientation = lastSaneRotation;
            body.Velocity = body.AngularVelocity = JVector.Zero;
        }
        else if (maxAngularVelocity > 0f)
        {
            Vector3 w = body.AngularVelocity;
            float speed = w.Length();
            if (speed > maxAngularVelocity) body.AngularVelocity = w * (maxAngularVelocity / speed);
        }
    }

    internal void WritePose()
    {
        var body = Host!.Body;
        var node = Transform;
        previousPosition = currentPosition;
        previousRotation = currentRotation;
        if (node.Version == WrittenVersion && !body.IsActive && !interpolate) return;
        Quaternion rotation = body.Orientation;
        var position = (Vector3)body.Position - Vector3.Transform(Host.CenterOfMass, rotation);
        node.SetPositionAndRotation(position, rotation);
        lastSanePosition = currentPosition = position;
        lastSaneRotation = currentRotation = rotation;
    }

    /// <summary>Shows the pose <paramref name="alpha"/> of the way from the previous step to the last one.</summary>
    internal void ShowInterpolated(float alpha)
    {
        if (Host is null || Transform.Version != WrittenVersion) return;
        var position = Vector3.Lerp(previousPosition, currentPosition, alpha);
        var rotation = Quaternion.Slerp(previousRotation, currentRotation, alpha);
        Transform.SetPositionAndRotation(position, rotation);
        // Our own write: it must not read as a teleport at the next step.
        RememberWrittenPose();
    }

    /// <summary>Puts the object back at the last step's pose, unless code has moved it since (then it teleports).</summary>
    internal void RestoreTruePose()
    {
        if (Host is null || Transform.Version != WrittenVersion) return;
        Transform.SetPositionAndRotation(currentPosition, currentRotation);
        RememberWrittenPose();
    }

    internal void RememberWrittenPose() => WrittenVersion = Transform.Version;

    /// <summary>The body fell below the world or went far past its edges: its object's handler takes it back,
    /// or, with none, the object is removed.</summary>
    internal void LeftWorld()
    {
        if (GameObject.GetComponent<IWorldLeaveHandler>() is { } handler)
        {
            try { handler.OnLeftWorld(); }
            catch (Exception e) { Log.Error("[{0}] OnLeftWorld failed: {1}", Name, e); }
            return;
        }
        Log.Info("[{0}] left the world and is removed", Name);
        Destroy(GameObject);
    }

    static bool IsSane(Jitter2.Dynamics.RigidBody body)
    {
        Vector3 p = body.Position, v = body.Velocity, w = body.AngularVelocity;
        Quaternion q = body.Orientation;
        return IsFinite(p) && IsFinite(v) && IsFinite(w)
            && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)
            && p.LengthSquared() < 1e14f;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = to * Quaternion.Inverse(from);
        if (delta.W < 0f) delta = -delta;
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) * (angle / (sinHalf * dt));
    }
}
