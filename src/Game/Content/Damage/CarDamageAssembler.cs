using Platform.Physics;
using Platform.Rendering;
using Vexa.Content.Cars;

namespace Vexa.Content.Damage;

/// <summary>
/// Makes a built car damageable: the damage controller on its root (wheels and cabin interior kept out of the
/// dents), and doors, bonnet, boot and bumpers as detachable parts, each with its hinges, the points where hits
/// reach it and a box collider that stays off until the part comes loose.
/// </summary>
public static class CarDamageAssembler
{
    /// <summary>Kilograms, the force budget that loosens the part, and the hinge's break force in newtons.</summary>
    readonly record struct Panel(float Mass, float LooseForce, float BreakForce);

    static readonly Panel Door = new(18f, 14f, 3500f);
    static readonly Panel Bonnet = new(12f, 10f, 2500f);
    static readonly Panel Boot = new(10f, 10f, 2500f);
    static readonly Panel Bumper = new(6f, 6f, 1500f);

    /// <summary>Metres taken off each side of a panel's collider, across and along the car.</summary>
    const float SeamInset = 0.06f;

    public static void Add(GameObject carRoot, CarDesign design)
    {
        var root = carRoot.Transform;
        var controller = carRoot.AddComponent<VehicleDamageController>();
        // The game's cars dent visibly at town speeds; the stock depth is for much larger hits.
        controller.DeformMultiplier = 4f;
        foreach (var name in new[] { "Wheels", "Body/Interior" })
            if (Find(root, name) is { } ignored) controller.IgnoreFindInChildsMeshesAndColliders.Add(ignored);

        var body = Find(root, "Body");
        if (body is null)
        {
            Log.Error("[{0}] car without Body node: no detachable parts", design.VehicleName);
            return;
        }
        foreach (var name in new[] { "Door_FL", "Door_FR", "Door_RL", "Door_RR" })
            if (body.Find(name) is { } door) Detachable(door, Door, DoorJoints(door));
        if (body.Find("Hood") is { } hood) Detachable(hood, Bonnet, HoodJoints(hood));
        if (body.Find("Trunk") is { } trunk) Detachable(trunk, Boot, TrunkJoints(trunk));
        foreach (var name in new[] { "FrontBumper", "RearBumper" })
            if (body.Find(name) is { } bumper) Detachable(bumper, Bumper, BumperJoints(bumper));
    }

    static Transform? Find(Transform root, string path)
    {
        var node = root;
        foreach (var name in path.Split('/'))
        {
            node = node.Find(name);
            if (node is null) return null;
        }
        return node;
    }

    static void Detachable(Transform node, Panel panel, PartJoint[] joints)
    {
        var box = LocalBounds(node);
        var part = node.GameObject.AddComponent<DetachableObject>();
        part.Mass = panel.Mass;
        part.LooseForce = panel.LooseForce;
        part.BreakForce = panel.BreakForce;
        part.Joints = joints;
        part.DamageCheckPoints = CheckPoints(box);

        // Drawn panels overlap their neighbours a little at the seams; loose ones must not start out inside each other.
        var collider = node.GameObject.AddComponent<BoxCollider>();
        collider.Center = box.Center;
        collider.Size = Vector3.Max(box.Size - new Vector3(SeamInset * 2f, 0f, SeamInset * 2f), new Vector3(0.04f));
        collider.Enabled = false;
    }

    /// <summary>The centre and two points towards the ends of the part's longest side, so wide parts feel hits at their corners.</summary>
    static Vector3[] CheckPoints(Bounds box)
    {
        var size = box.Size;
        var along = size.X >= size.Z ? new Vector3(size.X * 0.35f, 0f, 0f) : new Vector3(0f, 0f, size.Z * 0.35f);
        return [box.Center, box.Center - along, box.Center + along];
    }

    /// <summary>Doors swing out about their front edge or tip out about their sill.</summary>
    static PartJoint[] DoorJoints(Transform door)
    {
        var box = LocalBounds(door);
        // Outward is a positive turn for a left door, negative for a right one, about both up and forward.
        float outward = door.LocalPosition.X < 0f ? 1f : -1f;
        return
        [
            Hinge(Vector3.Zero, Vector3.UnitY, 0f, 70f * outward),
            Hinge(new Vector3(box.Center.X, box.Min.Y, box.Center.Z), Vector3.UnitZ, 0f, 35f * outward),
        ];
    }

    /// <summary>The bonnet lifts at its front about the scuttle, or folds up at its rear about the nose.</summary>
    static PartJoint[] HoodJoints(Transform hood)
    {
        var box = LocalBounds(hood);
        return
        [
            Hinge(Vector3.Zero, Vector3.UnitX, -50f, 0f),
            Hinge(new Vector3(0f, box.Center.Y, box.Max.Z), Vector3.UnitX, 0f, 40f),
        ];
    }

    /// <summary>A boot lid or hatch swings up about its top edge; a pickup's tailgate falls back about its foot.</summary>
    static PartJoint[] TrunkJoints(Transform trunk)
    {
        bool tailgate = LocalBounds(trunk).Center.Y > 0f;
        return [tailgate ? Hinge(Vector3.Zero, Vector3.UnitX, -90f, 0f) : Hinge(Vector3.Zero, Vector3.UnitX, 0f, 70f)];
    }

    /// <summary>A bumper hangs from one end while the other drops.</summary>
    static PartJoint[] BumperJoints(Transform bumper)
    {
        float end = LocalBounds(bumper).Extents.X * 0.85f;
        return
        [
            Hinge(new Vector3(-end, 0f, 0f), Vector3.UnitZ, -70f, 0f),
            Hinge(new Vector3(end, 0f, 0f), Vector3.UnitZ, 0f, 70f),
        ];
    }

    static PartJoint Hinge(Vector3 anchor, Vector3 axis, float limitA, float limitB) => new()
    {
        hingeAnchor = anchor,
        hingeAxis = axis,
        useLimits = true,
        minLimit = MathF.Min(limitA, limitB),
        maxLimit = MathF.Max(limitA, limitB),
        useSpring = true,
        springForce = 0f,
        // A little friction in the hinge so a hanging panel settles instead of swinging for ever.
        springDamper = 4f,
    };

    /// <summary>The node's own mesh box, or for a bare hinge node (a pickup's tailgate) the box of the meshes below it.</summary>
    static Bounds LocalBounds(Transform node)
    {
        if (node.GameObject.GetComponent<MeshFilter>()?.SharedMesh is { VertexCount: > 0 } own) return own.Bounds;
        Bounds? box = null;
        foreach (var filter in node.GetComponentsInChildren<MeshFilter>(true))
        {
            if (filter.SharedMesh is not { VertexCount: > 0 } mesh) continue;
            var toNode = filter.Transform.LocalToWorldMatrix * node.WorldToLocalMatrix;
            var local = mesh.Bounds;
            foreach (var corner in Corners(local))
            {
                var p = Vector3.Transform(corner, toNode);
                if (box is { } b) { b.Encapsulate(p); box = b; }
                else box = new Bounds(p, Vector3.Zero);
            }
        }
        return box ?? new Bounds(Vector3.Zero, new Vector3(0.5f));
    }

    static IEnumerable<Vector3> Corners(Bounds box)
    {
        var (min, max) = (box.Min, box.Max);
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
    }
}
