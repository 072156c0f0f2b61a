using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// Makes room for contacts ahead of need, so that bodies piling up allocate nothing in the step: in our contact
/// reports and in Jitter's bookkeeping, sized by the number of moving bodies. A body gets its room when it is made;
/// the world-wide room grows in doublings of the moving bodies, so a scene filling up body by body reserves a few
/// times only, and a change of bodies or colliders within that room reserves nothing.
/// </summary>
internal sealed class ContactRoom
{
    /// <summary>Shapes a moving body has room to touch at once (a box in a heap touches up to nine).</summary>
    const int ContactsPerBody = 12;
    /// <summary>Moving bodies a static body has room to touch at once, when there are that many (a ground under a pile).</summary>
    const int ContactsPerStatic = 32;
    /// <summary>Pairs of colliders touching at once, per moving body (a heap of boxes has about 1.7).</summary>
    const int PairsPerBody = 2;
    /// <summary>Pairs of shapes touching at once, per moving body: a collider may be made of several shapes.</summary>
    const int ArbitersPerBody = 4;
    /// <summary>Bodies an island has room for: a pile of every moving body, up to this many.</summary>
    const int MaxIslandRoom = 128;

    readonly PhysicsWorld world;
    int roomForBodies;

    public ContactRoom(PhysicsWorld world) => this.world = world;

    JitterStorage.Room Room => new(roomForBodies * ArbitersPerBody, ContactsPerBody,
        Math.Min(roomForBodies, ContactsPerStatic), Math.Min(roomForBodies, MaxIslandRoom));

    /// <summary>Room on a body and in its island, given once when the body is made.</summary>
    public void BodyMade(Jitter2.Dynamics.RigidBody body, bool isStatic) => JitterStorage.ReserveBody(body, isStatic, Room);

    /// <summary>After bodies or colliders changed: more room everywhere once the moving bodies outgrow it.</summary>
    public void Reserve(List<Collider> colliders, int movingBodies)
    {
        if (movingBodies > roomForBodies)
        {
            roomForBodies = (int)BitOperations.RoundUpToPowerOf2((uint)movingBodies);
            world.Contacts.Reserve(roomForBodies * PairsPerBody);
            JitterStorage.ReserveWorld(world.Jitter, Room);
        }
        JitterStorage.ReserveBroadPhase(world.Jitter);
        foreach (var c in colliders)
        {
            world.Contacts.ReserveReceivers(c.GameObject.Components.Count);
            if (c.Host?.Owner is { } rb) world.Contacts.ReserveReceivers(rb.GameObject.Components.Count);
        }
    }
}
