using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Makes room ahead of need in Jitter's own contact bookkeeping: each body's contact set and connection list, each
/// island's body set, the arbiter table, the pools of arbiters and islands, and the broad phase's list of moved
/// proxies. Jitter starts them empty, grows them in the step at every new high of contacts and offers no way to
/// reserve, so these accessors reach the fields of the version we build against (by reflection where the field's
/// type is Jitter's own: this runs only when bodies or colliders change). Should a field be gone in another version,
/// no room is made (logged once) and the step allocates as it grows. Only capacity changes, never what a collection
/// holds or its order, so a simulation runs the same with or without the room.
/// </summary>
internal static class JitterStorage
{
    /// <summary>
    /// Room for this many arbiters in the world at once, all of them made or ended in one step; on a moving body
    /// for this many arbiters and as many connections, on a static one for this many arbiters; in an island for this
    /// many bodies.
    /// </summary>
    public readonly record struct Room(int Arbiters, int BodyContacts, int StaticContacts, int IslandBodies);

    static bool unavailable;

    /// <summary>The room world-wide: in the arbiter table and pools, on every body and in every island, live or pooled.</summary>
    public static void ReserveWorld(World world, Room room)
    {
        if (unavailable) return;
        try
        {
            ReserveArbiters(world, room.Arbiters);
            foreach (var island in IslandPoolOf(world)) BodiesOf(island).EnsureCapacity(room.IslandBodies);
            foreach (var body in world.RigidBodies) ReserveOn(body, body.MotionType == MotionType.Static, room);
        }
        catch (Exception e) when (IsMissing(e))
        {
            GiveUp(e);
        }
    }

    /// <summary>The room on a body just made, and in its island.</summary>
    public static void ReserveBody(JBody body, bool isStatic, Room room)
    {
        if (unavailable) return;
        try
        {
            ReserveOn(body, isStatic, room);
        }
        catch (Exception e) when (IsMissing(e))
        {
            GiveUp(e);
        }
    }

    /// <summary>Room to pool an island for every body and to move every proxy of the broad phase in one step.</summary>
    public static void ReserveBroadPhase(World world)
    {
        if (unavailable) return;
        try
        {
            int islands = world.RigidBodies.Count;
            IslandPoolOf(world).EnsureCapacity(islands);
            IslandsToSleepOf(world).EnsureCapacity(islands);
            int proxies = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(world.DynamicTree.Proxies.Count, 1));
            GrowBag<IDynamicTreeProxy>(Field(world.DynamicTree, "movedProxies"), proxies);
        }
        catch (Exception e) when (IsMissing(e))
        {
            GiveUp(e);
        }
    }

    static void ReserveOn(JBody body, bool isStatic, Room room)
    {
        if (isStatic)
        {
            ContactsOf(body).EnsureCapacity(room.StaticContacts);
            return;
        }
        ContactsOf(body).EnsureCapacity(room.BodyContacts);
        ConnectionsOf(body).EnsureCapacity(room.BodyContacts);
        BodiesOf(body.Island).EnsureCapacity(room.IslandBodies);
    }

    static void ReserveArbiters(World world, int arbiters)
    {
        var shards = (Dictionary<ArbiterKey, Arbiter>[])Field(Field(world, "arbiters"), "dictionaries");
        // Keys spread over the shards by hash: twice the even share leaves room for an uneven spread.
        foreach (var shard in shards) shard.EnsureCapacity(2 * arbiters / shards.Length + 1);
        var pool = ArbiterPoolOf(world);
        pool.EnsureCapacity(arbiters);
        for (int made = pool.Count + world.RawData.Contacts.Length; made < arbiters; made++) pool.Push(new Arbiter());
        GrowBag<Arbiter>(Field(world, "deferredArbiters"), arbiters);
        GrowBag<JHandle<ContactData>>(Field(world, "brokenArbiters"), arbiters);
        DispatchArbitersOf(world).EnsureCapacity(arbiters);
        RetiredArbitersOf(world).EnsureCapacity(arbiters);
    }

    /// <summary>A field of a type of Jitter's own, which we cannot name.</summary>
    static object Field(object owner, string name)
    {
        var field = owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new MissingFieldException(owner.GetType().FullName, name);
        return field.GetValue(owner)!;
    }

    static bool IsMissing(Exception e) => e is MissingMemberException or TypeLoadException or InvalidCastException;

    static void GiveUp(Exception e)
    {
        unavailable = true;
        Log.Warning("Physics: no room reserved in the physics library's contact storage ({0}); contacts allocate as they grow", e.Message);
    }

    /// <summary>Jitter's bag grows its array by doubling as items are added; between steps it is empty.</summary>
    static void GrowBag<T>(object bag, int length)
    {
        var field = bag.GetType().GetField("array", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new MissingFieldException(bag.GetType().FullName, "array");
        var array = (T[])field.GetValue(bag)!;
        if (array.Length >= length) return;
        Array.Resize(ref array, length);
        field.SetValue(bag, array);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    static extern ref HashSet<JBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    static extern ref Stack<Arbiter> ArbiterPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    static extern ref List<Arbiter> DispatchArbitersOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    static extern ref List<Arbiter> RetiredArbitersOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> IslandPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    static extern ref Stack<(Island Island, bool RaiseEvent)> IslandsToSleepOf(World world);
}
