/*
 * Answers ray and sphere queries by searching the Jitter tree and turning accepted shapes into
 * colliders and hits. A query checks its input, then Prepare brings the tree up to date and stores
 * the filter in fields that Accepts reads. Raycast hands that filter to the tree, while the
 * collecting queries fetch candidates by bounding box and filter and test them here. Filter fields
 * and scratch lists are shared by the queries, so one must finish before the next starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>Ray casts and overlap tests against the Jitter tree, filtered by layer mask, triggers and an ignored body.</summary>
internal sealed class PhysicsQueries
{
    readonly PhysicsWorld world;
    /// <summary>
    /// Both delegates are built once in the constructor, so a cast does not allocate a new one.
    /// </summary>
    readonly DynamicTree.RayCastFilterPre acceptProxy;
    readonly DynamicTree.RayCastFilterPost acceptHit;
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly List<RaycastHit> hits = new();
    /// <summary>
    /// A set, because a collider with several shapes must be reported once.
    /// </summary>
    readonly HashSet<Collider> overlapped = new();
    readonly List<Collider> overlapList = new();

    // The filter of the query running now (queries run on the main thread, one at a time).
    int mask;
    bool withTriggers;
    PhysicsBody? ignoredBody;

    /// <summary>
    /// Decides about triggers when a query asks for neither Ignore nor Collide.
    /// </summary>
    public bool HitTriggers = true;

    public PhysicsQueries(PhysicsWorld world)
    {
        this.world = world;
        acceptProxy = Accepts;
        // A zero normal is turned down because normalising it in MakeHit would give NaN.
        acceptHit = static result => result.Normal != JVector.Zero;
    }

    /// <summary>
    /// The null test on ignoredBody must stay: without it, a query that ignores nothing would
    /// reject colliders whose Host is null.
    /// </summary>
    bool Accepts(IDynamicTreeProxy proxy)
        => proxy is IColliderShape { Owner: var c }
           && Layers.Contains(mask, c.GameObject.Layer)
           && (withTriggers || !c.IsTrigger)
           && (ignoredBody is null || c.Host != ignoredBody);

    void Prepare(int layerMask, QueryTriggerInteraction triggers, PhysicsBody? ignore)
    {
        // Must come before the search, or colliders added or reshaped since the last flush would
        // be missed or met in their old form.
        world.Flush();
        mask = layerMask;
        withTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => HitTriggers,
        };
        ignoredBody = ignore;
    }

    static bool ValidRay(ref Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        float length = direction.Length();
        // The negated comparison also catches a NaN length, and one NaN or infinite coordinate
        // spoils the sum. Zero and infinite maxDistance both pass.
        if (!(length > 1e-9f) || !float.IsFinite(length) || !float.IsFinite(origin.X + origin.Y + origin.Z) || maxDistance < 0f || float.IsNaN(maxDistance))
            return false;
        // With unit length, lambda is a distance: (0,0,5) becomes (0,0,1), so lambda 3 means 3
        // metres, not 15.
        direction /= length;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, PhysicsBody? ignore = null)
    {
        hit = default;
        if (!ValidRay(ref origin, ref direction, maxDistance)) return false;
        Prepare(layerMask, triggers, ignore);
        bool found = Cast(origin, direction, maxDistance, out var proxy, out var normal, out float lambda);
        if (!found)
        {
            // A ray exactly along the shared edge of two triangles slips between them: look again a hair aside.
            var side = Vector3.Normalize(Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            // Two unit vectors at right angles to the ray give a shift of about 1.4 mm: direction
            // (0,0,1) yields (-0.001,-0.001,0).
            var nudge = (side + Vector3.Cross(direction, side)) * 1e-3f;
            found = Cast(origin + nudge, direction, maxDistance, out proxy, out normal, out lambda);
        }
        // Drops the reference so a body removed later is not kept alive from here.
        ignoredBody = null;
        if (!found || proxy is not IColliderShape shape) return false;
        // Uses the caller's origin even after a nudged cast, so Point stays on the requested ray.
        hit = MakeHit(shape.Owner, origin, direction, normal, lambda);
        return true;
    }

    bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        var tree = world.Jitter.DynamicTree;
        return float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, direction, acceptProxy, acceptHit, out proxy, out normal, out lambda)
            : tree.RayCast(origin, direction, maxDistance, acceptProxy, acceptHit, out proxy, out normal, out lambda);
    }

    static RaycastHit MakeHit(Collider collider, Vector3 origin, Vector3 direction, Vector3 normal, float distance) => new()
    {
        Point = origin + direction * distance,
        Normal = Vector3.Normalize(normal),
        Distance = distance,
        Collider = collider,
    };

    /// <summary>
    /// Leaves the hits in the shared list, nearest first, or empty for an invalid ray. Entries are
    /// per shape, so one collider may appear repeatedly.
    /// </summary>
    void CollectHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hits.Clear();
        if (!ValidRay(ref origin, ref direction, maxDistance)) return;
        Prepare(layerMask, triggers, null);
        candidates.Clear();
        world.Jitter.DynamicTree.Query(candidates, origin, direction);
        JVector o = origin, d = direction;
        foreach (var proxy in candidates)
        {
            if (!Accepts(proxy) || proxy is not IRayCastable castable) continue;
            // The tree query was given no length limit, so hits beyond maxDistance are dropped
            // here; one exactly at it stays.
            if (!castable.RayCast(o, d, out var normal, out float lambda) || normal == JVector.Zero || lambda > maxDistance) continue;
            hits.Add(MakeHit(((IColliderShape)proxy).Owner, origin, direction, normal, lambda));
        }
        candidates.Clear();
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    /// <summary>
    /// Appends to the caller's list without clearing it.
    /// </summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, List<RaycastHit> into)
    {
        CollectHits(origin, direction, maxDistance, layerMask, triggers);
        into.AddRange(hits);
        hits.Clear();
    }

    public int RaycastInto(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        CollectHits(origin, direction, maxDistance, layerMask, triggers);
        // Sorting came first, so a short array gets the nearest hits: five hits and three slots
        // return 3. Slots past the count keep their old contents.
        int count = Math.Min(results.Length, hits.Count);
        for (int i = 0; i < count; i++) results[i] = hits[i];
        hits.Clear();
        return count;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z)) return [];
        Prepare(layerMask, triggers, null);
        candidates.Clear();
        // Only a coarse pass: for radius 1 the box corners lie 1.73 from the centre, so each
        // candidate still needs the exact test below.
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        world.Jitter.DynamicTree.Query(candidates, box);
        // A zero radius is allowed and tested as a tiny sphere.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        JVector position = center;
        JQuaternion identity = JQuaternion.Identity;
        foreach (var proxy in candidates)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
            var owner = ((IColliderShape)proxy).Owner;
            // One overlapping shape is enough, so the collider's other shapes skip the costly
            // test.
            if (overlapped.Contains(owner)) continue;
            JQuaternion orientation = body.Orientation;
            JVector bodyPosition = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, position, bodyPosition)) overlapped.Add(owner);
        }
        candidates.Clear();
        overlapList.Clear();
        overlapList.AddRange(overlapped);
        overlapped.Clear();
        // Set order is not guaranteed; sorting by Id makes the result order repeatable.
        overlapList.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        var result = overlapList.ToArray();
        overlapList.Clear();
        return result;
    }
}
