using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// A Jitter body and the colliders that make it up: the body of a <see cref="Rigidbody"/>, or the static body of one
/// collider without a rigid body above it. Rebuilds its shapes, mass, centre of mass and inertia when they change.
/// Jitter has no centre-of-mass offset, so the body origin is the centre of mass and the shapes are shifted by it.
/// </summary>
internal sealed class PhysicsBody
{
    static readonly List<RigidBodyShape> scratch = new();

    public readonly PhysicsWorld World;
    public readonly JBody Body;
    /// <summary>Null for the static body of a lone collider.</summary>
    public readonly Rigidbody? Owner;
    public readonly List<Collider> Colliders = new();
    public readonly List<WheelCollider> Wheels = new();
    bool shapesDirty = true;
    /// <summary>Node version the static body last followed.</summary>
    public int FollowedVersion = -1;

    /// <summary>The body origin (centre of mass) in the node's frame.</summary>
    public Vector3 CenterOfMass { get; private set; }
    /// <summary>Principal moments about the centre of mass in the node's axes, kg·m².</summary>
    public Vector3 InertiaDiagonal { get; private set; }
    /// <summary>Node scale the static shapes were built with; a change rebuilds them.</summary>
    Vector3 builtScale;

    /// <summary>Shapes, mass or centre of mass must be rebuilt before the next step or query.</summary>
    public bool ShapesDirty
    {
        get => shapesDirty;
        set
        {
            shapesDirty = value;
            if (value) World.ShapesChanged = true;
        }
    }

    public PhysicsBody(PhysicsWorld world, Rigidbody? owner)
    {
        World = world;
        World.ShapesChanged = true;
        Owner = owner;
        Body = world.Jitter.CreateRigidBody();
        Body.Tag = this;
        Body.Friction = 0.6f;
        // Drag comes from Rigidbody.Drag; without one Jitter's default damping would slow every body a little.
        Body.Damping = (0f, 0f);
        // Sleep only when really still (rad/s, m/s), not while a car is still settling on its springs.
        Body.DeactivationThreshold = (0.05f, 0.03f);
        world.ContactRoom.BodyMade(Body, owner is null);
    }

    public Transform Node => Owner?.Transform ?? Colliders[0].Transform;

    public bool IsStatic => Owner is null;

    public void Add(Collider collider)
    {
        if (collider is WheelCollider wheel) Wheels.Add(wheel);
        else Colliders.Add(collider);
        ShapesDirty = true;
    }

    public void Remove(Collider collider)
    {
        if (collider is WheelCollider wheel) Wheels.Remove(wheel);
        else if (Colliders.Remove(collider)) RemoveShapesOf(collider);
        ShapesDirty = true;
    }

    void RemoveShapesOf(Collider collider)
    {
        var shapes = collider.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            World.ForgetShape(shapes[i]);
            if (shapes[i].RigidBody == Body) Body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
        shapes.Clear();
    }

    public void Destroy()
    {
        foreach (var c in Colliders) RemoveShapesOf(c);
        World.Jitter.Remove(Body);
    }

    /// <summary>Static bodies follow their node; a new scale rebuilds the shapes.</summary>
    public void FollowStaticNode()
    {
        var node = Node;
        if (node.Version == FollowedVersion) return;
        FollowedVersion = node.Version;
        if (node.LossyScale != builtScale) ShapesDirty = true;
        Body.Position = node.Position;
        Body.Orientation = node.Rotation;
    }

    /// <summary>
    /// Moving bodies: a collider on a child object that moved relative to the body, or whose source changed
    /// (a replaced mesh), rebuilds the shapes.
    /// </summary>
    public void CheckColliderChanges()
    {
        if (ShapesDirty) return;
        var node = Node;
        foreach (var c in Colliders)
        {
            if (c.SourceChanged || (Owner is not null && c.Transform != node && !c.IsPlacedAt(node)))
            {
                ShapesDirty = true;
                return;
            }
        }
    }

    public void Rebuild()
    {
        shapesDirty = false;
        foreach (var c in Colliders) RemoveShapesOf(c);

        var node = Node;
        builtScale = node.LossyScale;
        var frame = new ShapeFrame(node, Owner is not null);
        PhysicMaterial? material = null;
        scratch.Clear();
        foreach (var c in Colliders)
        {
            int first = scratch.Count;
            c.CreateShapes(frame, scratch);
            c.RememberPlacement(node);
            for (int i = first; i < scratch.Count; i++) c.Shapes.Add(scratch[i]);
            if (!c.IsTrigger && material is null) material = c.SharedMaterial;
        }

        Body.Friction = material?.DynamicFriction ?? 0.6f;
        Body.Restitution = material?.Bounciness ?? 0f;

        if (Owner is null)
        {
            CenterOfMass = Vector3.Zero;
            if (scratch.Count > 0) Body.AddShapes(scratch, MassInertiaUpdateMode.Preserve);
            Body.MotionType = MotionType.Static;
            Body.Position = frame.Position;
            Body.Orientation = frame.Rotation;
            FollowedVersion = node.Version;
        }
        else
        {
            ApplyMass(scratch);
            if (scratch.Count > 0) Body.AddShapes(scratch, MassInertiaUpdateMode.Preserve);
            Body.MotionType = Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            Body.Position = frame.Position + Vector3.Transform(CenterOfMass, frame.Rotation);
            Body.Orientation = frame.Rotation;
        }
        foreach (var shape in scratch) World.RememberShape(shape);
        scratch.Clear();
    }

    /// <summary>Mass from the owner; centre of mass and inertia from the solid shapes at uniform density.</summary>
    void ApplyMass(List<RigidBodyShape> shapes)
    {
        var owner = Owner!;
        float unitMass = 0f;
        var weighted = Vector3.Zero;
        var aboutOrigin = JSymmetricMatrix.Zero;
        foreach (var shape in shapes)
        {
            if (((IColliderShape)shape).Owner.IsTrigger) continue;
            shape.CalculateMassInertia(out var inertia, out var shapeCenter, out float shapeMass);
            if (!(shapeMass > 0f) || !float.IsFinite(shapeMass)) continue;
            unitMass += shapeMass;
            weighted += (Vector3)shapeCenter * shapeMass;
            aboutOrigin += inertia;
        }

        var centroid = unitMass > 0f ? weighted / unitMass : Vector3.Zero;
        var com = owner.HasCustomCenterOfMass ? owner.CustomCenterOfMass : centroid;
        CenterOfMass = com;
        foreach (var shape in shapes)
            if (shape is PlacedShape placed) placed.Translation = placed.FrameTranslation - com;

        float mass = owner.Mass;
        JSymmetricMatrix centroidal;
        if (unitMass > 0f)
        {
            // Parallel axis back to the centroid, then scaled to the body's mass.
            var c = centroid;
            var shift = new JSymmetricMatrix(
                c.Y * c.Y + c.Z * c.Z, -c.X * c.Y, -c.X * c.Z,
                c.X * c.X + c.Z * c.Z, -c.Y * c.Z,
                c.X * c.X + c.Y * c.Y);
            centroidal = (aboutOrigin - unitMass * shift) * (mass / unitMass);
        }
        else
        {
            // No solid collider: a point-like body with the inertia of a small sphere.
            centroidal = JSymmetricMatrix.Identity * (0.1f * mass);
        }
        InertiaDiagonal = new Vector3(centroidal.M11, centroidal.M22, centroidal.M33);
        Body.SetMassInertia(centroidal, mass);
    }
}
