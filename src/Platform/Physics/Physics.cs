using System.Numerics;

namespace Platform.Physics;

/// <summary>World-wide physics settings and queries.</summary>
public static class Physics
{
    public const int AllLayers = -1;

    /// <summary>Makes sure the physics system runs; hosts call it at start-up, bodies and colliders do it themselves.</summary>
    public static void EnsureWorld() => PhysicsWorld.Ensure();

    public static Vector3 Gravity
    {
        get => PhysicsWorld.Ensure().Jitter.Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                Log.Error("Gravity {0} refused", value);
                return;
            }
            PhysicsWorld.Ensure().Jitter.Gravity = value;
        }
    }

    /// <summary>Whether queries report trigger colliders when they ask to follow the global setting.</summary>
    public static bool QueriesHitTriggers
    {
        get => PhysicsWorld.Ensure().Queries.HitTriggers;
        set => PhysicsWorld.Ensure().Queries.HitTriggers = value;
    }

    /// <summary>Constraint solver iterations per sub-step.</summary>
    public static int SolverIterations
    {
        get => PhysicsWorld.Ensure().Jitter.SolverIterations.solver;
        set
        {
            var world = PhysicsWorld.Ensure().Jitter;
            world.SolverIterations = (Math.Clamp(value, 1, 64), world.SolverIterations.relaxation);
        }
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
        => PhysicsWorld.Ensure().Filter.IgnoreLayers(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => PhysicsWorld.Ensure().Filter.LayersIgnored(layer1, layer2);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Ensure().Queries.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var hits = new List<RaycastHit>();
        PhysicsWorld.Ensure().Queries.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, hits);
        return hits.ToArray();
    }

    /// <summary>Like <see cref="RaycastAll"/> into a caller's array (nearest first); returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Ensure().Queries.RaycastInto(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Colliders touching or inside the sphere, in a stable order (by creation).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsWorld.Ensure().Queries.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <summary>Every rigid body in the world, in the order the simulation steps them.</summary>
    public static IReadOnlyList<Rigidbody> Bodies => PhysicsWorld.Current?.Bodies ?? [];

    /// <summary>
    /// FNV-1a hash of every body's raw pose, in step order: two runs that agree on it agree bit for bit, so it
    /// shows any nondeterminism or unintended change of the physics.
    /// </summary>
    public static ulong PoseHash()
    {
        ulong hash = 14695981039346656037UL;
        var bodies = Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (!bodies[i].TryGetState(out var state)) continue;
            hash = Mix(hash, state.CenterOfMass.X); hash = Mix(hash, state.CenterOfMass.Y); hash = Mix(hash, state.CenterOfMass.Z);
            hash = Mix(hash, state.Rotation.X); hash = Mix(hash, state.Rotation.Y);
            hash = Mix(hash, state.Rotation.Z); hash = Mix(hash, state.Rotation.W);
        }
        return hash;
    }

    static ulong Mix(ulong hash, float value)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value);
        for (int b = 0; b < 4; b++)
        {
            hash ^= (bits >> (8 * b)) & 0xFF;
            hash *= 1099511628211UL;
        }
        return hash;
    }
}
