/*
 * Screens shape pairs in two stages, where returning false drops the pair. The broad-phase Filter
 * tests the layer masks and then the ignored body pairs; the narrow-phase Filter reports trigger
 * overlaps to the world's contacts and hands solid pairs to the optional inner filter.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// Decides which shape pairs touch: the layer collision matrix and joints with collision off drop pairs early;
/// triggers record their overlaps and never push.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    readonly PhysicsWorld world;
    readonly INarrowPhaseFilter? inner;
    /// <summary>
    /// Bit b of entry a means layers a and b ignore each other; all bits start clear, so every
    /// layer collides.
    /// </summary>
    readonly uint[] ignoredLayers = new uint[Layers.Count];
    readonly HashSet<(ulong, ulong)> ignoredBodyPairs = new();
    /// <summary>
    /// Serialises trigger reports, because Jitter can run the narrow phase on several threads.
    /// </summary>
    readonly object gate = new();

    public CollisionFilter(PhysicsWorld world, INarrowPhaseFilter? inner)
    {
        this.world = world;
        this.inner = inner;
    }

    public void IgnoreLayers(int a, int b, bool ignore)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count)
        {
            Log.Error("Layer collision {0}/{1}: layers are 0..31", a, b);
            return;
        }
        if (ignore)
        {
            // Both entries change together, so lookups work in either order: ignoring 3 and 8 sets
            // bit 8 of entry 3 and bit 3 of entry 8.
            ignoredLayers[a] |= 1u << b;
            ignoredLayers[b] |= 1u << a;
        }
        else
        {
            ignoredLayers[a] &= ~(1u << b);
            ignoredLayers[b] &= ~(1u << a);
        }
    }

    public bool LayersIgnored(int a, int b) => (uint)a < Layers.Count && (uint)b < Layers.Count && (ignoredLayers[a] & (1u << b)) != 0;

    /// <summary>The layers an object on <paramref name="layer"/> collides with.</summary>
    public int CollisionMask(int layer) => (uint)layer < Layers.Count ? (int)~ignoredLayers[layer] : Layers.AllMask;

    public void IgnoreBodies(ulong a, ulong b, bool ignore)
    {
        // Smaller id first, so (7, 3) and (3, 7) share one key; the broad-phase lookup must order
        // ids the same way.
        var key = a < b ? (a, b) : (b, a);
        if (ignore) ignoredBodyPairs.Add(key);
        else ignoredBodyPairs.Remove(key);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Proxies without a collider owner have no layer to test, so they pass.
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        if (LayersIgnored(a.Owner.GameObject.Layer, b.Owner.GameObject.Layer)) return false;
        if (ignoredBodyPairs.Count > 0)
        {
            ulong ia = ((RigidBodyShape)proxyA).RigidBody.RigidBodyId, ib = ((RigidBodyShape)proxyB).RigidBody.RigidBodyId;
            if (ignoredBodyPairs.Contains(ia < ib ? (ia, ib) : (ib, ia))) return false;
        }
        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = ((IColliderShape)shapeA).Owner;
        var b = ((IColliderShape)shapeB).Owner;
        if (a.IsTrigger || b.IsTrigger)
        {
            // Negative penetration means the shapes are still apart, so nothing is recorded, yet
            // the pair is dropped either way.
            if (penetration >= 0f)
                lock (gate) world.Contacts.TriggerOverlap(a, b);
            return false;
        }
        return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }
}
