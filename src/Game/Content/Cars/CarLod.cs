using Platform.Rendering;
using Vexa.Content.Models;
using static Vexa.Content.Nodes;

namespace Vexa.Content.Cars;

/// <summary>
/// Levels of detail for a built car: full detail near, every part that stays in its place merged into one mesh
/// beside the wheels, the steering wheel and the lamps; at mid distance no interior, brakes or small trim and plain
/// discs for the spoked rims, with every other part's coarser version merged into one mesh beside the turning
/// wheels; far away the coarsest versions of everything merged, which also cast the car's shadow. The merged meshes
/// (<see cref="MergedCarView"/>) are made again when a part changes, and the coarser versions index the part's own
/// vertices, so dents show on every level. On both lower levels the lamps are lenses of one mesh all cars share
/// (<see cref="CoarseLamps"/>).
/// </summary>
public static class CarLod
{
    /// <summary>Share of the view's height the car must fill for each level: full detail within about 15 m of a
    /// 60° view, mid to about 60 m, far to about 370 m, then not drawn (the fog has it by then).</summary>
    public static readonly float[] TransitionHeights = [0.25f, 0.06f, 0.01f];

    /// <summary>Grid cells, metres, of the mid and far versions of each part.</summary>
    public const float MidCell = 0.1f, FarCell = 0.3f;

    /// <summary>Parts drawn at full detail only: what is small or hidden from further than a few metres (the bright
    /// number plates stay: they would pop).</summary>
    static readonly string[] NearOnly = ["Exhaust", "Brake", "Strut_L", "Strut_R", "Grille", "Rim"];

    public static LODGroup Add(GameObject carRoot)
    {
        var root = carRoot.Transform;
        var interior = root.Find("Body")?.Find("Interior");
        var near = new List<Renderer>();
        var mid = new List<Renderer>();
        var far = new List<Renderer>();
        var simplified = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var renderer in carRoot.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            near.Add(renderer);
            var t = renderer.Transform;
            if ((interior is not null && t.IsChildOf(interior)) || NearOnly.Contains(t.GameObject.Name)) continue;
            var mesh = renderer.GetComponent<MeshFilter>()?.SharedMesh;
            if (mesh is null) continue;
            if (simplified.Add(mesh) && mesh.LodCount == 1) MeshSimplifier.GenerateLods(mesh, MidCell, FarCell);
            mid.Add(renderer);
            far.Add(renderer);
        }
        var discs = new Dictionary<(float Radius, float Width), Mesh>();
        foreach (var rim in carRoot.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (rim.GameObject.Name != "Rim" || rim.Transform.Parent is not { } view) continue;
            var plain = PlainRim(view, rim, discs);
            mid.Add(plain);
            far.Add(plain);
        }
        var group = carRoot.AddComponent<LODGroup>();
        // Lamps light by switching their materials and colours: not merged, but lenses of one mesh that all cars share.
        static bool IsLamp(Renderer r) => r.GetComponent<LightObject>() is not null;
        // Near by, what turns or springs on its own (wheels, brakes, the steering wheel) and the lamps stay their own.
        var wheels = root.Find("Wheels");
        var steering = carRoot.GetComponent<CarController>()?.SteerWheel;
        bool Moves(Renderer r) => IsLamp(r) || (wheels is not null && r.Transform.IsChildOf(wheels)) || (steering is not null && r.Transform.IsChildOf(steering));
        var nearMerged = near.Where(r => !Moves(r)).Cast<MeshRenderer>().ToList();
        List<Renderer> nearView = [MergedCarView.Add(carRoot, group, 0, nearMerged), .. near.Where(Moves)];
        // Mid way the wheels still turn and steer: they stay their own, drawn together across cars (one mesh each).
        static bool IsWheel(Renderer r) => r.GameObject.Name is "Tyre" or "RimPlain";
        var lamps = CoarseLamps.Add(carRoot, [.. mid.Where(IsLamp).Cast<MeshRenderer>()]);
        var midMerged = mid.Where(r => !IsLamp(r) && !IsWheel(r)).Cast<MeshRenderer>().ToList();
        List<Renderer> midView = [MergedCarView.Add(carRoot, group, 1, midMerged), .. mid.Where(IsWheel), .. lamps];
        var farMerged = far.Where(r => !IsLamp(r)).Cast<MeshRenderer>().ToList();
        List<Renderer> farView = [MergedCarView.Add(carRoot, group, 2, farMerged), .. lamps];
        group.SetLODs([new LOD(TransitionHeights[0], [.. nearView]), new LOD(TransitionHeights[1], [.. midView]), new LOD(TransitionHeights[2], [.. farView])]);
        group.ShadowLevel = 2;
        return group;
    }

    /// <summary>A flat disc in the rim's place and material, for the lower levels; rims of one size share a disc, so
    /// they draw together.</summary>
    static MeshRenderer PlainRim(Transform view, MeshRenderer rim, Dictionary<(float, float), Mesh> discs)
    {
        var bounds = rim.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
        float radius = MathF.Max(bounds.Extents.Y, bounds.Extents.Z);
        float width = bounds.Size.X;
        if (!discs.TryGetValue((radius, width), out var mesh))
        {
            discs[(radius, width)] = mesh = MeshBuilder.Cylinder(radius, width, 10);
            MeshSimplifier.GenerateLods(mesh, MidCell, FarCell);
        }
        var rotation = rim.Transform.LocalRotation;
        var materials = rim.SharedMaterials.Select(m => m ?? new Material("Rim")).ToArray();
        return Visual(view, "RimPlain", rim.Transform.LocalPosition + Vector3.Transform(bounds.Center, rotation), rotation, mesh, materials);
    }
}
