using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// The engine system that owns the Jitter world: keeps bodies and colliders in step with the scene, runs one
/// simulation step per fixed step (in sub-steps, single-threaded, so runs repeat exactly) and then reports
/// contacts, triggers and broken joints on the main thread. Created on demand by the first body, collider or
/// physics call; a runtime reset drops it with every body in it.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    /// <summary>Jitter advises steps of at most 1/60 s; a 0.02 s fixed step runs in four sub-steps.</summary>
    internal const int SubstepCount = 4;

    internal static PhysicsWorld? Current { get; private set; }

    internal readonly World Jitter = new();
    internal readonly Dictionary<ulong, IColliderShape> ShapesById = new();
    internal readonly ContactReporter Contacts;
    internal readonly CollisionFilter Filter;
    internal readonly PhysicsQueries Queries;
    internal readonly VehicleSolver Vehicles;
    internal readonly JointSolver Joints;
    internal readonly ContactRoom ContactRoom;
    internal bool ShapesChanged;

    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> colliders = new();
    readonly List<int> depths = new();
    readonly List<Rigidbody> leaving = new();
    bool topologyChanged;
    bool worldBoundsDirty = true;
    Bounds? worldBounds;

    /// <summary>How far past the static world's edges, and how far below its lowest point, a body has left it.</summary>
    public const float WorldEdgeMargin = 1000f, BelowWorldMargin = 200f;

    internal PhysicsWorld()
    {
        Jitter.SubstepCount = SubstepCount;
        Jitter.Gravity = new JVector(0f, -9.81f, 0f);
        Contacts = new ContactReporter(this);
        Filter = new CollisionFilter(this, Jitter.NarrowPhaseFilter);
        Jitter.BroadPhaseFilter = Filter;
        Jitter.NarrowPhaseFilter = Filter;
        Queries = new PhysicsQueries(this);
        Vehicles = new VehicleSolver(this);
        Joints = new JointSolver(this);
        ContactRoom = new ContactRoom(this);
        Jitter.PreSubStep += PreSubStep;
        Jitter.PostSubStep += PostSubStep;
        Jitter.IslandDeactivated += StopSleepers;
    }

    /// <summary>A body that falls asleep is at rest: it reports no motion and wakes up without the crumbs of speed it had.</summary>
    static void StopSleepers(Island island)
    {
        foreach (var body in island.Bodies)
        {
            ref var data = ref body.Data;
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>The current world, created and registered with the runtime when there is none.</summary>
    internal static PhysicsWorld Ensure()
    {
        if (Current is not null) return Current;
        Current = new PhysicsWorld();
        Runtime.AddSystem(Current);
        return Current;
    }

    public override int Order => -100;

    internal IReadOnlyList<Rigidbody> Bodies => bodies;

    // Registration ----------------------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Host is not null) return;
        rb.Host = new PhysicsBody(this, rb);
        rb.OnBodyCreated();
        bodies.Add(rb);
        topologyChanged = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var host = rb.Host;
        if (host is null) return;
        Joints.BodyRemoved(rb);
        rb.OnBodyRemoved();
        host.Destroy();
        // Its colliders go back to being homeless; the next flush finds them a new body.
        foreach (var c in host.Colliders) c.Host = null;
        foreach (var w in host.Wheels) w.Host = null;
        host.Colliders.Clear();
        host.Wheels.Clear();
        bodies.Remove(rb);
        topologyChanged = true;
    }

    internal void AddCollider(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        colliders.Add(c);
        topologyChanged = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        colliders.Remove(c);
        Detach(c);
        Contacts.ColliderRemoved(c);
        topologyChanged = true;
    }

    void Detach(Collider c)
    {
        var host = c.Host;
        if (host is null) return;
        host.Remove(c);
        c.Host = null;
        if (host.IsStatic) host.Destroy();
    }

    internal void RememberShape(RigidBodyShape shape) => ShapesById[shape.ShapeId] = (IColliderShape)shape;

    internal void ForgetShape(RigidBodyShape shape) => ShapesById.Remove(shape.ShapeId);

    // Keeping Jitter in step with the scene -----------------------------------------------

    /// <summary>Applies pending registrations and shape changes; cheap when nothing changed.</summary>
    internal void Flush()
    {
        if (topologyChanged)
        {
            topologyChanged = false;
            worldBoundsDirty = true;
            ResolveHosts();
            ContactRoom.Reserve(colliders, bodies.Count);
        }
        if (ShapesChanged)
        {
            ShapesChanged = false;
            worldBoundsDirty = true;
            foreach (var rb in bodies)
                if (rb.Host!.ShapesDirty) RebuildBody(rb.Host);
            foreach (var c in colliders)
                if (c.Host is { IsStatic: true, ShapesDirty: true } host) host.Rebuild();
            Joints.BodiesChanged();
        }
    }

    static void RebuildBody(PhysicsBody host)
    {
        // Keep the node where it is: a new centre of mass moves the body origin, not the object.
        var rb = host.Owner!;
        var velocity = host.Body.Velocity;
        var angular = host.Body.AngularVelocity;
        host.Rebuild();
        host.Body.Velocity = velocity;
        host.Body.AngularVelocity = angular;
        host.Body.SetActivationState(true);
        rb.RememberWrittenPose();
    }

    /// <summary>Every collider joins the nearest enabled rigid body on its object or above, else its own static body.</summary>
    void ResolveHosts()
    {
        foreach (var c in colliders)
        {
            var rb = NearestBody(c.Transform);
            PhysicsBody? target;
            if (rb is not null) target = rb.Host;
            else if (c is WheelCollider) target = null;
            else target = c.Host is { IsStatic: true } own ? own : new PhysicsBody(this, null);
            if (target == c.Host) continue;
            Detach(c);
            if (target is null) continue;
            target.Add(c);
            c.Host = target;
        }
        Vehicles.WheelsChanged();
    }

    static Rigidbody? NearestBody(Transform from)
    {
        for (var t = from; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody { Host: not null } rb) return rb;
        }
        return null;
    }

    /// <summary>Catches re-parenting: a collider whose nearest body changed gets re-homed.</summary>
    void CheckHierarchy()
    {
        foreach (var c in colliders)
        {
            // Re-parenting bumps the node's version; an untouched node cannot have a new parent.
            int version = c.Transform.Version;
            if (version == c.CheckedVersion) continue;
            c.CheckedVersion = version;
            var expected = NearestBody(c.Transform);
            if (c.Host is null ? expected is not null || c is not WheelCollider : c.Host.Owner != expected)
            {
                topologyChanged = true;
                return;
            }
        }
    }

    // The step --------------------------------------------------------------------------

    public override void FixedStep(float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        RestoreTruePoses();
        CheckHierarchy();
        foreach (var c in colliders)
        {
            if (c.Host is not { IsStatic: true } host) continue;
            host.FollowStaticNode();
            if (c.SourceChanged) host.ShapesDirty = true;
        }
        foreach (var rb in bodies) rb.Host!.CheckColliderChanges();
        Flush();

        foreach (var rb in bodies) rb.BeforeStep(deltaTime);
        Vehicles.BeforeStep(deltaTime);
        Joints.BeforeStep();
        Contacts.BeforeStep();

        Jitter.Step(deltaTime, false);

        foreach (var rb in bodies)
        {
            rb.AfterStep();
            rb.ClearPendingForces();
        }
        WritePoses();
        SendBackBodiesThatLeftTheWorld();
        Vehicles.AfterStep();
        Joints.AfterStep();
        ShowInterpolatedPoses();
        Contacts.AfterStep();
    }

    void SendBackBodiesThatLeftTheWorld()
    {
        if (worldBoundsDirty)
        {
            worldBoundsDirty = false;
            worldBounds = StaticBounds();
        }
        if (worldBounds is not { } world) return;
        var min = world.Min - new Vector3(WorldEdgeMargin, BelowWorldMargin, WorldEdgeMargin);
        var max = world.Max + new Vector3(WorldEdgeMargin, float.PositiveInfinity, WorldEdgeMargin);
        foreach (var rb in bodies)
        {
            if (rb.IsKinematic) continue;
            Vector3 p = rb.Host!.Body.Position;
            if (p.X < min.X || p.Y < min.Y || p.Z < min.Z || p.X > max.X || p.Z > max.Z) leaving.Add(rb);
        }
        foreach (var rb in leaving) rb.LeftWorld();
        leaving.Clear();
    }

    /// <summary>The box around every static collider, or null in a world without any.</summary>
    Bounds? StaticBounds()
    {
        Bounds? all = null;
        foreach (var c in colliders)
        {
            if (c.Host is not { IsStatic: true } || c.Shapes.Count == 0) continue;
            var b = c.Bounds;
            if (all is { } so) { so.Encapsulate(b); all = so; }
            else all = b;
        }
        return all;
    }

    void PreSubStep(Jitter2.TimeStep step)
    {
        float h = step.SubstepDt;
        foreach (var rb in bodies)
            if (rb.HasPendingForce) rb.ApplyPendingForces(h);
        Vehicles.SubStep(h);
        Joints.SubStep(h);
    }

    void PostSubStep(Jitter2.TimeStep step)
    {
        float h = step.SubstepDt;
        Contacts.AccumulateImpulses();
        Joints.AccumulateImpulses(h);
    }

    /// <summary>Parents before children, so a body nested under another body ends up at its own pose.</summary>
    void WritePoses()
    {
        depths.Clear();
        foreach (var rb in bodies)
        {
            int depth = 0;
            for (var t = rb.Transform.Parent; t is not null; t = t.Parent) depth++;
            depths.Add(depth);
        }
        for (int i = 1; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            int depth = depths[i], j = i - 1;
            while (j >= 0 && depths[j] > depth)
            {
                bodies[j + 1] = bodies[j];
                depths[j + 1] = depths[j];
                j--;
            }
            bodies[j + 1] = rb;
            depths[j + 1] = depth;
        }
        foreach (var rb in bodies) rb.WritePose();
        foreach (var rb in bodies) rb.RememberWrittenPose();
    }

    // Interpolation: between steps an interpolating body's object shows the pose between its last two steps; the
    // physics always works from the true pose, put back before anything that reads or moves the bodies.

    /// <summary>Frames with a step due get the true poses back; the others move the shown poses on.</summary>
    public override void BeginFrame()
    {
        if (Time.FrameTime - Time.FixedTime >= Time.FixedDeltaTime - 1e-5f) RestoreTruePoses();
        else ShowInterpolatedPoses();
    }

    void RestoreTruePoses()
    {
        foreach (var rb in bodies)
            if (rb.Interpolate) rb.RestoreTruePose();
    }

    void ShowInterpolatedPoses()
    {
        float alpha = Math.Clamp((Time.FrameTime - Time.FixedTime) / Time.FixedDeltaTime, 0f, 1f);
        foreach (var rb in bodies)
            if (rb.Interpolate) rb.ShowInterpolated(alpha);
    }

    public override void Shutdown()
    {
        if (Current == this) Current = null;
        Jitter.Dispose();
    }
}
