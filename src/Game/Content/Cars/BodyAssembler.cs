/*
 * Builds the visible outside of a car in two passes over the panel drafts that BodyMesher makes
 * from the design's body shape. The first pass turns the opaque panels into nodes and files them
 * in a dictionary by panel. The second hangs the glass, looking up doors and tailgate in that
 * dictionary, so it can only run once they are there. Bumpers, mirrors, grille, spoiler, bed walls
 * and exhaust follow, some of them attached to panels from the same dictionary. Positions are
 * worked out in car space, z forward, and converted where the parent is a panel with its own
 * pivot.
 */
using Platform.Rendering;
using Vexa.Content.Models;
using static Vexa.Content.Nodes;

namespace Vexa.Content.Cars;

/// <summary>
/// Hangs the body panels on their own nodes under "Body": the shell, bonnet ("Hood"), boot or tailgate
/// ("Trunk"), doors with their windows and mirrors, bumpers, glass panes (each a <see cref="GlassDO"/>), grille,
/// number plates and the model's add-ons. Doors pivot on their front edge, bonnet and boot on their hinge edge.
/// </summary>
internal static class BodyAssembler
{
    /// <summary>
    /// Panels holds only what was built: a panel whose draft is empty has no entry, so look it up
    /// with a fallback. The trunk and both bumpers are present for every design.
    /// </summary>
    public sealed record Result(Transform Body, MeshRenderer Shell, IReadOnlyDictionary<BodyPanel, Transform> Panels);

    public static Result Build(Transform root, CarDesign design, CarPalette palette)
    {
        var shape = design.Body;
        var body = Child(root, "Body", Vector3.Zero).Transform;
        var drafts = BodyMesher.Build(shape);
        var nodes = new Dictionary<BodyPanel, Transform>();

        MeshRenderer? shell = null;
        foreach (var (panel, draft) in drafts)
        {
            // Glass waits for the second pass because its parent door or tailgate may not have a
            // node yet.
            if (panel.IsGlass() || draft.IsEmpty) continue;
            var pivot = Pivot(shape, panel, draft);
            // The same pivot places the node and goes to the mesh, so the panel keeps its place on
            // the car while turning about its hinge. Change one without the other and the panel
            // shifts.
            var renderer = Visual(body, NodeName(panel), pivot, draft.ToMesh(NodeName(panel), pivot), MaterialOf(panel, palette));
            nodes[panel] = renderer.Transform;
            if (panel == BodyPanel.Shell) shell = renderer;
        }
        // With no trunk panel from the mesher, a separate tailgate takes its key. This must come
        // before the glass pass and the spoiler, which both look the trunk up.
        if (!nodes.ContainsKey(BodyPanel.Trunk)) nodes[BodyPanel.Trunk] = Tailgate(body, design, palette);

        foreach (var (panel, draft) in drafts)
        {
            if (!panel.IsGlass() || draft.IsEmpty) continue;
            var parent = GlassParent(panel, shape, nodes) ?? body;
            var center = draft.Center();
            // The pane's centre is in car space, while a door's or tailgate's origin is its hinge,
            // hence the conversion. It treats car space as world space, which holds while the root
            // stands unmoved at the origin during the build.
            var pane = Visual(parent, NodeName(panel), parent.InverseTransformPoint(center), draft.ToMesh(NodeName(panel), center), palette.Glass);
            pane.GameObject.AddComponent<GlassDO>().BrokenGlassMaterial = palette.BrokenGlass;
            nodes[panel] = pane.Transform;
        }

        Bumpers(body, design, palette, nodes);
        Mirrors(design, palette, nodes);
        Grille(body, design, palette);
        if (design.Look.RearSpoiler) Spoiler(nodes[BodyPanel.Trunk], design, palette);
        if (design.Look.BedWallHeight > 0f) BedWalls(body, design, palette);
        Exhaust(body, design, palette);
        return new Result(body, shell ?? throw new InvalidOperationException($"{design.VehicleName}: body without shell"), nodes);
    }

    static string NodeName(BodyPanel panel) => panel switch
    {
        BodyPanel.DoorFrontLeft => "Door_FL",
        BodyPanel.DoorFrontRight => "Door_FR",
        BodyPanel.DoorRearLeft => "Door_RL",
        BodyPanel.DoorRearRight => "Door_RR",
        BodyPanel.WindowFrontLeft => "Window_FL",
        BodyPanel.WindowFrontRight => "Window_FR",
        BodyPanel.WindowRearLeft => "Window_RL",
        BodyPanel.WindowRearRight => "Window_RR",
        BodyPanel.QuarterGlassLeft => "QuarterGlass_L",
        BodyPanel.QuarterGlassRight => "QuarterGlass_R",
        _ => panel.ToString(),
    };

    static Material MaterialOf(BodyPanel panel, CarPalette palette) => panel switch
    {
        BodyPanel.Underbody => palette.Underbody,
        BodyPanel.Trim => palette.Trim,
        BodyPanel.BedFloor => palette.Underbody,
        BodyPanel.CabinTrim => palette.Interior,
        _ => palette.Paint,
    };

    /// <summary>Where a panel's node sits: its hinge line for the opening panels, the origin for the rest.</summary>
    static Vector3 Pivot(BodyShape shape, BodyPanel panel, MeshDraft draft)
    {
        // Only doors use the centre: its x tells left from right and its y sets the height of the
        // node.
        var center = draft.Center();
        switch (panel)
        {
            case BodyPanel.Hood:
                return new Vector3(0f, shape.Top(shape.WindshieldBaseZ), shape.WindshieldBaseZ);
            case BodyPanel.Trunk:
                // A tailgate on the rear face hinges at the rear edge of the roof; a boot lid
                // hinges at its front edge, on the body's top line.
                return shape.TailgateOnRearFace
                    ? new Vector3(0f, shape.RoofLine.Evaluate(shape.RoofRearZ), shape.RoofRearZ)
                    : new Vector3(0f, shape.Top(shape.TrunkFrontZ), shape.TrunkFrontZ);
            case var door when door.IsDoor():
                float front = DoorSpanOf(shape, door).FrontZ;
                // The sign picks the side: a door centred at x = -0.8 where the half width is 0.9
                // gets its hinge at x = -0.9.
                float side = MathF.Sign(center.X) * shape.HalfWidth.Evaluate(front);
                return new Vector3(side, center.Y, front);
            default:
                return Vector3.Zero;
        }
    }

    /// <summary>
    /// The last span serves the rear doors, so with a single span front and rear share it. The list
    /// must not be empty when a door panel is built.
    /// </summary>
    static DoorSpan DoorSpanOf(BodyShape shape, BodyPanel door)
        => door is BodyPanel.DoorFrontLeft or BodyPanel.DoorFrontRight ? shape.Doors[0] : shape.Doors[^1];

    /// <summary>Door windows go down with their doors; a hatch's rear window opens with the tailgate.</summary>
    static Transform? GlassParent(BodyPanel panel, BodyShape shape, Dictionary<BodyPanel, Transform> nodes)
    {
        // A window whose door was not built yields null here, and Build then hangs it on the body.
        if (panel.DoorOf() is { } door) return nodes.GetValueOrDefault(door);
        if (panel == BodyPanel.RearWindow && shape.TailgateOnRearFace) return nodes.GetValueOrDefault(BodyPanel.Trunk);
        return null;
    }

    /// <summary>Pickups: the tailgate closing the bed, hinged at its foot.</summary>
    static Transform Tailgate(Transform body, CarDesign design, CarPalette palette)
    {
        var shape = design.Body;
        float floor = shape.Top(shape.RearZ + 0.05f);
        // At least 0.3 high, even when the design has no bed walls. The mesh is raised by half its
        // height below, so a 0.3 gate spans 0 to 0.3 above the hinge node and turns about its
        // foot.
        float height = MathF.Max(design.Look.BedWallHeight, 0.3f);
        float halfWidth = shape.HalfWidth.Evaluate(shape.RearZ + 0.05f) - 0.02f;
        // Its rounded edges are a few centimetres: one rounding step shows them as round as two.
        var mesh = MeshBuilder.RoundedBox(new Vector3(halfWidth * 2f, height, 0.06f), 0.02f, 1);
        var hinge = Child(body, "Trunk", new Vector3(0f, floor, shape.RearZ + 0.04f));
        Visual(hinge.Transform, "Tailgate", new Vector3(0f, height * 0.5f, 0f), mesh, palette.Paint);
        return hinge.Transform;
    }

    static void Bumpers(Transform body, CarDesign design, CarPalette palette, Dictionary<BodyPanel, Transform> nodes)
    {
        var shape = design.Body;
        foreach (bool front in new[] { true, false })
        {
            float end = front ? shape.FrontZ : shape.RearZ;
            float bottom = shape.SillLine.Evaluate(end) + 0.02f;
            var (mesh, center) = BumperMesher.Build(shape, front, bottom, bottom + 0.2f, 0.32f);
            var panel = front ? BodyPanel.FrontBumper : BodyPanel.RearBumper;
            var bumper = Visual(body, panel.ToString(), center, mesh, palette.Bumper).Transform;
            nodes[panel] = bumper;
            // Relative to the bumper's centre, then 3 cm outwards: an end at 2.1 with the centre
            // at 1.95 gives 0.15 + 0.03 = 0.18, and the rear mirrors it to -0.18.
            float plateZ = (end - center.Z) + (front ? 0.03f : -0.03f);
            Visual(bumper, "Plate", new Vector3(0f, 0.02f, plateZ), MeshBuilder.RoundedBox(new Vector3(0.52f, 0.12f, 0.012f), 0.01f, 1), palette.Plate);
        }
    }

    static void Mirrors(CarDesign design, CarPalette palette, Dictionary<BodyPanel, Transform> nodes)
    {
        var shape = design.Body;
        var mesh = MeshBuilder.RoundedBox(new Vector3(0.1f, 0.12f, 0.17f), 0.04f, 2);
        float z = shape.WindshieldBaseZ - 0.12f;
        float y = shape.Top(z) + 0.04f;
        float x = shape.HalfWidth.Evaluate(z) - shape.Tumblehome + 0.01f;
        foreach (var (panel, sign, name) in new[] { (BodyPanel.DoorFrontLeft, -1f, "Mirror_L"), (BodyPanel.DoorFrontRight, 1f, "Mirror_R") })
        {
            if (!nodes.TryGetValue(panel, out var door)) continue;
            // Hung on the door so that it swings along when the door opens.
            Visual(door, name, door.InverseTransformPoint(new Vector3(sign * x, y, z)), mesh, palette.Paint);
        }
    }

    static void Grille(Transform body, CarDesign design, CarPalette palette)
    {
        var shape = design.Body;
        // Midway between 22 cm above the sill and the top line just behind the nose: sill 0.2 and
        // top 0.7 give 0.56.
        float y = (shape.SillLine.Evaluate(shape.FrontZ) + 0.22f + shape.Top(shape.FrontZ - 0.05f)) * 0.5f;
        float z = shape.SurfaceZ(0f, y, front: true);
        float halfWidth = shape.HalfWidth.Evaluate(shape.FrontZ) * 0.55f;
        // Black: its rounding shows as its outline only, one step is enough.
        var mesh = MeshBuilder.RoundedBox(new Vector3(halfWidth * 2f, 0.13f, 0.06f), 0.03f, 1);
        Visual(body, "Grille", new Vector3(0f, y, z), mesh, palette.Trim);
    }

    /// <summary>A wing on two struts at the tail of the boot lid.</summary>
    static void Spoiler(Transform trunk, CarDesign design, CarPalette palette)
    {
        var shape = design.Body;
        float z = shape.RearZ + 0.18f;
        float y = shape.Top(z);
        float halfWidth = shape.HalfWidth.Evaluate(z) - 0.1f;
        var wing = MeshBuilder.RoundedBox(new Vector3(halfWidth * 2f, 0.035f, 0.24f), 0.015f, 2);
        var strut = MeshBuilder.RoundedBox(new Vector3(0.04f, 0.1f, 0.1f), 0.015f, 1);
        var spoiler = Child(trunk, "Spoiler", trunk.InverseTransformPoint(new Vector3(0f, y, z))).Transform;
        // The struts reach from 0 to 0.1 above the spoiler node; the wing, 0.035 thick around
        // 0.11, starts near 0.093 and so sinks slightly into them.
        Visual(spoiler, "Wing", new Vector3(0f, 0.11f, -0.02f), Pitch(-6f), wing, palette.Trim);
        foreach (float side in new[] { -1f, 1f })
            Visual(spoiler, side < 0f ? "Strut_L" : "Strut_R", new Vector3(side * halfWidth * 0.7f, 0.05f, 0f), strut, palette.Trim);
    }

    /// <summary>Pickups: the bed's side walls from the cab back to the tail, and its front wall.</summary>
    static void BedWalls(Transform body, CarDesign design, CarPalette palette)
    {
        var shape = design.Body;
        float height = design.Look.BedWallHeight;
        // z points forward, so front must be greater than rear: their difference is the length of
        // the side walls.
        float front = shape.BedFrontZ, rear = shape.RearZ + 0.01f;
        float floor = shape.Top((front + rear) * 0.5f);
        float halfWidth = shape.HalfWidth.Evaluate((front + rear) * 0.5f) - shape.Tumblehome;
        // Thin walls with edges rounded a few centimetres: one rounding step shows them as round as two.
        var side = MeshBuilder.RoundedBox(new Vector3(0.07f, height, front - rear), 0.025f, 1);
        var bed = Child(body, "Bed", new Vector3(0f, floor, (front + rear) * 0.5f)).Transform;
        // Moved in by half the 0.07 thickness, which keeps the outer face at the half width: for
        // 0.8 the wall is centred at 0.765.
        foreach (float sign in new[] { -1f, 1f })
            Visual(bed, sign < 0f ? "BedWall_L" : "BedWall_R", new Vector3(sign * (halfWidth - 0.035f), height * 0.5f, 0f), side, palette.Paint);
        var wall = MeshBuilder.RoundedBox(new Vector3(halfWidth * 2f, height, 0.06f), 0.02f, 1);
        // Set back by half its thickness from the bed's front end: a bed 2 m long puts the centre
        // at 0.97 and the front face at 1.
        Visual(bed, "BedWall_Front", new Vector3(0f, height * 0.5f, (front - rear) * 0.5f - 0.03f), wall, palette.Paint);
    }

    static void Exhaust(Transform body, CarDesign design, CarPalette palette)
    {
        var shape = design.Body;
        float x = shape.HalfWidth.Evaluate(shape.RearZ) * 0.55f;
        var pipe = MeshBuilder.Cylinder(0.035f, 0.2f, 12);
        // On the left side, turned by 90° to lie along the car. Centred 3 cm ahead of the tail,
        // the 0.2 long pipe sticks out 7 cm behind it.
        Visual(body, "Exhaust", new Vector3(-x, shape.SillLine.Evaluate(shape.RearZ) - 0.04f, shape.RearZ + 0.03f), Yaw(90f), pipe, palette.Chrome);
    }
}
