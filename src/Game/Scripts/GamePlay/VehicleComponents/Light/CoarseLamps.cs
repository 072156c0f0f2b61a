using Platform.Rendering;

namespace Vexa;

/// <summary>
/// A car's lamps drawn with every other car's alike lamps, one instanced draw instead of one draw each. At full
/// detail each lamp shows the mesh its kind shares with every car until the lamp's own copy (the one the damage
/// dents) takes a dent. At the lower levels each stands in as its lens, a square of one mesh that every car shares,
/// sized to the lamp's face and showing it lit or dark, broken or gone, in the lamps' shared materials; a dented
/// lamp's lens shows the lamp's own mesh instead.
/// </summary>
public sealed class CoarseLamps : Behaviour
{
    /// <summary>The lens of every car's lamps: a unit square facing forward.</summary>
    static readonly Mesh Lens = UnitLens();

    [SerializeField] LightObject[] lamps = [];
    [SerializeField] MeshRenderer[] lampViews = [];
    [SerializeField] MeshFilter[] lampFilters = [];
    [SerializeField] MeshRenderer[] lenses = [];
    [SerializeField] MeshFilter[] lensFilters = [];
    /// <summary>The mesh each lamp shares with the alike lamps of every car, as the car was built.</summary>
    [SerializeField] Mesh?[] shared = [];
    // Each lamp's own copy of its mesh, made before any dent, and the version of its vertices then: once they moved,
    // the lamp is dented and shows its copy from then on.
    Mesh?[] own = [];
    int[] versions = [];

    /// <summary>The stand-ins, one child of each lamp, for the car's lower levels of detail.</summary>
    public static IReadOnlyList<MeshRenderer> Add(GameObject carRoot, IReadOnlyList<MeshRenderer> lampViews)
    {
        var coarse = carRoot.AddComponent<CoarseLamps>();
        var damage = carRoot.GetComponent<VehicleDamageController>();
        coarse.lampViews = [.. lampViews];
        coarse.lamps = [.. lampViews.Select(view => view.GetComponent<LightObject>()!)];
        coarse.lampFilters = [.. lampViews.Select(view => view.GetComponent<MeshFilter>()!)];
        coarse.shared = [.. coarse.lampFilters.Select(filter => filter.SharedMesh)];
        coarse.lenses = new MeshRenderer[lampViews.Count];
        coarse.lensFilters = new MeshFilter[lampViews.Count];
        for (int i = 0; i < lampViews.Count; i++)
        {
            var lamp = lampViews[i].Transform;
            var node = new GameObject("Coarse lamp");
            node.Transform.SetParent(lamp, false);
            // Lamps behind the car's middle look backwards.
            bool rear = carRoot.Transform.InverseTransformPoint(lamp.Position).Z < 0f;
            var (center, size) = Face(coarse.lampFilters[i].SharedMesh, rear ? -1f : 1f);
            node.Transform.LocalPosition = center;
            node.Transform.LocalRotation = rear ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
            node.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
            coarse.lensFilters[i] = node.AddComponent<MeshFilter>();
            coarse.lensFilters[i].SharedMesh = Lens;
            // Dents reach it through its lamp.
            damage?.IgnoreDeformMeshes.Add(coarse.lensFilters[i]);
            var lens = coarse.lenses[i] = node.AddComponent<MeshRenderer>();
            lens.SharedMaterial = lampViews[i].SharedMaterial;
            // Inside the body's own shadow.
            lens.CastShadows = false;
        }
        return coarse.lenses;
    }

    protected override void LateUpdate()
    {
        if (own.Length != lamps.Length)
        {
            own = new Mesh?[lamps.Length];
            versions = new int[lamps.Length];
        }
        for (int i = 0; i < lamps.Length; i++)
        {
            var lens = lenses[i];
            if (!lens.IsAlive) continue;
            var look = lamps[i].SteadyGlass ?? lampViews[i].SharedMaterial;
            if (lens.SharedMaterial != look) lens.SharedMaterial = look;
            bool shown = lampViews[i].Enabled;
            if (lens.Enabled != shown) lens.Enabled = shown;
            var mesh = lampFilters[i].SharedMesh;
            if (mesh is not null && mesh != shared[i] && mesh != own[i])
            {
                own[i] = mesh;
                versions[i] = mesh.PositionsVersion;
            }
            var copy = own[i];
            bool dented = copy is not null && copy.PositionsVersion != versions[i];
            var drawn = dented || shared[i] is null ? copy : shared[i];
            if (drawn is not null && mesh != drawn) lampFilters[i].SharedMesh = drawn;
            if (dented && lensFilters[i].SharedMesh != copy) ShowOwnMesh(i, copy!);
        }
    }

    /// <summary>The lamp's own mesh, dent and all, in the lens's place.</summary>
    void ShowOwnMesh(int i, Mesh mesh)
    {
        lensFilters[i].SharedMesh = mesh;
        lenses[i].Transform.LocalPosition = Vector3.Zero;
        lenses[i].Transform.LocalRotation = Quaternion.Identity;
        lenses[i].Transform.LocalScale = Vector3.One;
    }

    /// <summary>What shows of a lamp from <paramref name="outward"/> (+1 ahead, -1 behind): its vertices facing that
    /// way within 45° (the flat face and half the rounded rim round it), in the plane of its outermost point.</summary>
    static (Vector3 Center, Vector2 Size) Face(Mesh? mesh, float outward)
    {
        if (mesh is null || mesh.VertexCount == 0) return (Vector3.Zero, Vector2.Zero);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        float front = float.MinValue;
        var vertices = mesh.VertexData;
        var normals = mesh.NormalData;
        for (int v = 0; v < vertices.Length; v++)
        {
            front = MathF.Max(front, vertices[v].Z * outward);
            if (v >= normals.Length || normals[v].Z * outward < 0.7f) continue;
            min = Vector2.Min(min, new Vector2(vertices[v].X, vertices[v].Y));
            max = Vector2.Max(max, new Vector2(vertices[v].X, vertices[v].Y));
        }
        if (min.X > max.X) return (mesh.Bounds.Center, new Vector2(mesh.Bounds.Size.X, mesh.Bounds.Size.Y));
        var middle = (min + max) * 0.5f;
        return (new Vector3(middle.X, middle.Y, front * outward), max - min);
    }

    static Mesh UnitLens()
    {
        var mesh = new Mesh("Lamp lens");
        mesh.SetVertices([new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f), new(-0.5f, -0.5f, 0f)]);
        mesh.SetNormals([Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);
        // Clockwise as seen from the front.
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}
