using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// Turns Jitter's contacts and trigger overlaps into start / continue / end callbacks. Impulses are summed over the
/// sub-steps; events go out after the step on the main thread, ordered by the colliders' ids, to the behaviours on
/// each collider's object and on its body's object.
/// </summary>
internal sealed class ContactReporter
{
    const int MaxPointsPerPair = 8;
    /// <summary>
    /// Two convex shapes touch in at most this many points (one manifold). More come only from a collider made of
    /// many shapes, a mesh or terrain, and their arrays are made the first time.
    /// </summary>
    const int PointsPerManifold = 4;
    /// <summary>Contacts farther apart than this are only predicted, not touching.</summary>
    const float TouchDistance = 0.005f;

    enum Kind { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    sealed class Pair
    {
        public Collider A = null!, B = null!;
        public readonly Collision ForA = new(), ForB = new();
        public readonly ContactPoint[] Points = new ContactPoint[MaxPointsPerPair];
        public int PointCount;
        /// <summary>
        /// The records' contact arrays by point count, made with the pair up to one manifold's points and the others
        /// the first time the pair has that many, so a contact whose count changes from step to step allocates nothing.
        /// </summary>
        public readonly ContactPoint[]?[] ForACounts = CountArrays(), ForBCounts = CountArrays();
        public Vector3 ImpulseOnA;
        public bool Seen, Touching, Asleep, Reported;

        static ContactPoint[]?[] CountArrays()
        {
            var arrays = new ContactPoint[MaxPointsPerPair + 1][];
            arrays[0] = [];
            for (int count = 1; count <= PointsPerManifold; count++) arrays[count] = new ContactPoint[count];
            return arrays;
        }
    }

    readonly PhysicsWorld world;
    readonly Dictionary<(ulong, ulong), Vector3> impulseByArbiter = new();
    readonly Dictionary<(long, long), Pair> pairs = new();
    readonly Stack<Pair> spare = new();
    readonly List<(long, long)> keys = new();
    readonly List<(long, long)> ended = new();
    readonly Dictionary<(long, long), (Collider A, Collider B)> triggers = new();
    readonly Dictionary<(long, long), (Collider A, Collider B)> triggersNow = new();
    readonly List<(Collider Receiver, Collider Other, Kind Kind)> triggerEvents = new();
    // Ends caused by a collider leaving the world; collected apart, since that can happen inside a callback.
    readonly List<(Collider Receiver, Collider Other)> removedPartners = new();
    readonly List<(Collider Receiver, Collider Other)> removedTriggerPartners = new();
    readonly List<(Collider Receiver, Collider Other)> deliver = new();
    readonly List<(long, long)> removedKeys = new();
    readonly List<Component> receivers = new();

    public ContactReporter(PhysicsWorld world) => this.world = world;

    /// <summary>Room for <paramref name="count"/> pairs touching at once, all of them starting or ending in one step.</summary>
    public void Reserve(int count)
    {
        for (int made = pairs.Count + spare.Count; made < count; made++) spare.Push(new Pair());
        pairs.EnsureCapacity(count);
        impulseByArbiter.EnsureCapacity(count);
        keys.EnsureCapacity(count);
        ended.EnsureCapacity(count);
    }

    /// <summary>Room to call the behaviours of an object with <paramref name="components"/> components.</summary>
    public void ReserveReceivers(int components) => receivers.EnsureCapacity(components);

    static (long, long) Key(Collider a, Collider b) => a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);

    public void BeforeStep()
    {
        impulseByArbiter.Clear();
        triggersNow.Clear();
    }

    /// <summary>After each sub-step: the solver's impulses of that sub-step.</summary>
    public void AccumulateImpulses()
    {
        var contacts = world.Jitter.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            var sum = Vector3.Zero;
            uint mask = cd.UsageMask;
            if ((mask & ContactData.MaskContact0) != 0) sum += ImpulseOf(cd.Contact0);
            if ((mask & ContactData.MaskContact1) != 0) sum += ImpulseOf(cd.Contact1);
            if ((mask & ContactData.MaskContact2) != 0) sum += ImpulseOf(cd.Contact2);
            if ((mask & ContactData.MaskContact3) != 0) sum += ImpulseOf(cd.Contact3);
            if (sum == Vector3.Zero) continue;
            var key = (cd.Key.Key1, cd.Key.Key2);
            impulseByArbiter[key] = impulseByArbiter.GetValueOrDefault(key) + sum;
        }
    }

    /// <summary>Impulse on the second body of the arbiter.</summary>
    static Vector3 ImpulseOf(in ContactData.Contact c)
        => (Vector3)c.Normal * c.Impulse + (Vector3)c.Tangent1 * c.TangentImpulse1 + (Vector3)c.Tangent2 * c.TangentImpulse2;

    /// <summary>Called from the narrow phase for every overlapping pair that involves a trigger.</summary>
    public void TriggerOverlap(Collider a, Collider b) => triggersNow[Key(a, b)] = a.Id < b.Id ? (a, b) : (b, a);

    /// <summary>A collider left the world: its partners get their end event after the next step.</summary>
    public void ColliderRemoved(Collider c)
    {
        foreach (var (key, pair) in pairs)
        {
            if (pair.A != c && pair.B != c) continue;
            if (pair.Reported) removedPartners.Add((pair.A == c ? pair.B : pair.A, c));
            removedKeys.Add(key);
        }
        foreach (var key in removedKeys) Release(key);
        removedKeys.Clear();
        foreach (var (key, (a, b)) in triggers)
        {
            if (a != c && b != c) continue;
            removedTriggerPartners.Add((a == c ? b : a, c));
            removedKeys.Add(key);
        }
        foreach (var key in removedKeys) triggers.Remove(key);
        removedKeys.Clear();
    }

    public void AfterStep()
    {
        GatherCollisions();
        GatherTriggers();
        Dispatch();
    }

    // Collisions ----------------------------------------------------------------

    void GatherCollisions()
    {
        foreach (var pair in pairs.Values)
        {
            pair.Seen = pair.Touching = pair.Asleep = false;
            pair.PointCount = 0;
            pair.ImpulseOnA = Vector3.Zero;
        }
        var data = world.Jitter.RawData;
        var active = data.ActiveContacts;
        for (int i = 0; i < active.Length; i++) Gather(ref active[i], false);
        var inactive = data.InactiveContacts;
        for (int i = 0; i < inactive.Length; i++) Gather(ref inactive[i], true);
    }

    void Gather(ref ContactData cd, bool asleep)
    {
        if (!world.ShapesById.TryGetValue(cd.Key.Key1, out var s1) || !world.ShapesById.TryGetValue(cd.Key.Key2, out var s2)) return;
        Collider c1 = s1.Owner, c2 = s2.Owner;
        if (c1 == c2 || c1.IsTrigger || c2.IsTrigger) return;
        var key = Key(c1, c2);
        pairs.TryGetValue(key, out var pair);
        if (asleep)
        {
            if (pair is not null) pair.Seen = pair.Asleep = true;
            return;
        }

        var impulse = impulseByArbiter.GetValueOrDefault((cd.Key.Key1, cd.Key.Key2));
        bool touching = impulse != Vector3.Zero;
        JVector p1 = cd.Body1.Data.Position, p2 = cd.Body2.Data.Position;
        uint mask = cd.UsageMask;
        for (int k = 0; k < 4 && !touching; k++)
            if ((mask & (1u << k)) != 0 && Separation(ContactAt(ref cd, k), p1, p2) <= TouchDistance) touching = true;
        if (pair is null)
        {
            if (!touching) return;
            pair = spare.Count > 0 ? spare.Pop() : new Pair();
            pair.A = c1.Id < c2.Id ? c1 : c2;
            pair.B = c1.Id < c2.Id ? c2 : c1;
            pair.Reported = false;
            pair.PointCount = 0;
            pair.ImpulseOnA = Vector3.Zero;
            pairs.Add(key, pair);
        }
        pair.Seen = true;
        pair.Touching |= touching;
        // Normals point from body 1 to body 2; the record wants them towards A.
        bool aIsSecond = pair.A == c2;
        pair.ImpulseOnA += aIsSecond ? impulse : -impulse;
        // A contact predicted for a fast body stops it before the shapes meet and is gone by the end of the step;
        // its point and normal stay behind, and are where the hit happened.
        bool predicted = mask == 0 && !pair.Reported && impulse != Vector3.Zero;
        for (int k = 0; k < 4; k++)
        {
            if (pair.PointCount == MaxPointsPerPair) continue;
            ref var c = ref ContactAt(ref cd, k);
            if ((mask & (1u << k)) == 0 && !(predicted && c.Impulse != 0f)) continue;
            var point = ((Vector3)(p1 + c.RelativePosition1) + (Vector3)(p2 + c.RelativePosition2)) * 0.5f;
            Vector3 normal = c.Normal;
            pair.Points[pair.PointCount++] = new ContactPoint(point, aIsSecond ? normal : -normal, Separation(c, p1, p2));
        }
    }

    static ref ContactData.Contact ContactAt(ref ContactData cd, int index)
    {
        switch (index)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    static float Separation(in ContactData.Contact c, JVector p1, JVector p2)
        => Vector3.Dot((Vector3)(p2 + c.RelativePosition2) - (Vector3)(p1 + c.RelativePosition1), c.Normal);

    void Release((long, long) key)
    {
        if (!pairs.Remove(key, out var pair)) return;
        pair.A = pair.B = null!;
        spare.Push(pair);
    }

    // Triggers ------------------------------------------------------------------

    void GatherTriggers()
    {
        foreach (var (key, (a, b)) in triggersNow)
            triggerEvents.Add((a, b, triggers.ContainsKey(key) ? Kind.TriggerStay : Kind.TriggerEnter));
        foreach (var (key, (a, b)) in triggers)
        {
            if (triggersNow.ContainsKey(key)) continue;
            // A sleeping or static partner is not re-tested by the narrow phase; it is still inside.
            if (!IsAwake(a) && !IsAwake(b))
            {
                triggersNow[key] = (a, b);
                continue;
            }
            triggerEvents.Add((a, b, Kind.TriggerExit));
        }
        triggers.Clear();
        foreach (var (key, value) in triggersNow) triggers[key] = value;
    }

    static bool IsAwake(Collider c) => c.Host is { Owner: not null } host && host.Body.IsActive;

    // Dispatch --------------------------------------------------------------------

    void Dispatch()
    {
        keys.Clear();
        foreach (var key in pairs.Keys) keys.Add(key);
        keys.Sort();
        foreach (var key in keys)
        {
            // A callback may have removed a collider, and its pairs with it.
            if (!pairs.TryGetValue(key, out var pair)) continue;
            if (!pair.Seen) { ended.Add(key); continue; }
            if (pair.Asleep || !pair.Touching) continue;
            var kind = pair.Reported ? Kind.CollisionStay : Kind.CollisionEnter;
            pair.Reported = true;
            Fill(pair, pair.ForA, pair.ForACounts, pair.A, pair.B, 1f);
            Fill(pair, pair.ForB, pair.ForBCounts, pair.B, pair.A, -1f);
            Send(pair.A, pair.ForA, null, kind);
            Send(pair.B, pair.ForB, null, kind);
        }
        foreach (var key in ended)
        {
            if (!pairs.TryGetValue(key, out var pair)) continue;
            if (pair.Reported)
            {
                Send(pair.A, pair.ForA, null, Kind.CollisionExit);
                Send(pair.B, pair.ForB, null, Kind.CollisionExit);
            }
            Release(key);
        }
        ended.Clear();
        deliver.AddRange(removedPartners);
        removedPartners.Clear();
        foreach (var (receiver, other) in deliver)
            Send(receiver, new Collision { Collider = other, ThisCollider = receiver }, null, Kind.CollisionExit);
        deliver.Clear();
        deliver.AddRange(removedTriggerPartners);
        removedTriggerPartners.Clear();
        foreach (var (receiver, other) in deliver) Send(receiver, null, other, Kind.TriggerExit);
        deliver.Clear();

        triggerEvents.Sort(static (x, y) => Key(x.Receiver, x.Other).CompareTo(Key(y.Receiver, y.Other)));
        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var (a, b, kind) = triggerEvents[i];
            Send(a, null, b, kind);
            Send(b, null, a, kind);
        }
        triggerEvents.Clear();
    }

    static void Fill(Pair pair, Collision record, ContactPoint[]?[] arraysByCount, Collider self, Collider other, float sign)
    {
        record.ThisCollider = self;
        record.Collider = other;
        record.Rigidbody = other.Host?.Owner;
        record.Contacts = arraysByCount[pair.PointCount] ??= new ContactPoint[pair.PointCount];
        for (int i = 0; i < pair.PointCount; i++)
        {
            var p = pair.Points[i];
            record.Contacts[i] = sign > 0f ? p : p with { Normal = -p.Normal };
        }
        record.Impulse = pair.ImpulseOnA * sign;
        var at = pair.PointCount > 0 ? record.Contacts[0].Point : self.Transform.Position;
        record.RelativeVelocity = VelocityAt(other, at) - VelocityAt(self, at);
    }

    static Vector3 VelocityAt(Collider c, Vector3 point)
    {
        if (c.Host?.Owner is not { } rb) return Vector3.Zero;
        Vector3 center = c.Host.Body.Position;
        return rb.StepStartVelocity + Vector3.Cross(rb.StepStartAngularVelocity, point - center);
    }

    /// <summary>Calls the callback on the behaviours of the collider's object and of its body's object.</summary>
    void Send(Collider receiver, Collision? collision, Collider? other, Kind kind)
    {
        if (!Collider.Alive(receiver)) return;
        SendTo(receiver.GameObject, collision, other, kind);
        var bodyObject = receiver.Host?.Owner?.GameObject;
        if (bodyObject is not null && bodyObject != receiver.GameObject) SendTo(bodyObject, collision, other, kind);
    }

    void SendTo(GameObject target, Collision? collision, Collider? other, Kind kind)
    {
        if (!GameObject.Alive(target)) return;
        receivers.Clear();
        receivers.AddRange(target.Components);
        foreach (var component in receivers)
        {
            if (component is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.CollisionEnter: b.CallOnCollisionEnter(collision!); break;
                    case Kind.CollisionStay: b.CallOnCollisionStay(collision!); break;
                    case Kind.CollisionExit: b.CallOnCollisionExit(collision!); break;
                    case Kind.TriggerEnter: b.CallOnTriggerEnter(other!); break;
                    case Kind.TriggerStay: b.CallOnTriggerStay(other!); break;
                    case Kind.TriggerExit: b.CallOnTriggerExit(other!); break;
                }
            }
            catch (Exception e)
            {
                Runtime.ReportException(b, e);
            }
        }
        receivers.Clear();
    }
}
