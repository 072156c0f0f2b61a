using Platform.Rendering;

namespace Vexa;

/// <summary>
/// A car's parts at one of its levels of detail as one mesh: each part's version for that level merged in the
/// car's space, one sub-mesh per kind of surface (materials alike but for their colour, far away but for their gloss
/// too, share one, their colours in the vertices), so the car costs a draw per kind of surface instead of one per
/// part (a software renderer pays for every draw).
/// When a part changes (a dent, a part torn off or hidden, another material), the mesh is made again from the
/// parts as they are, the next time its level is on view. Lamps, which light by switching their materials and
/// colours, are not merged. At full detail the parts themselves are parked in a level-of-detail group that never
/// shows; a part that leaves its place on the car (a panel hanging loose or torn off) leaves the merge for good
/// and draws on its own at full detail.
/// </summary>
public sealed class MergedCarView : Behaviour
{
    /// <summary>From this level on, surfaces that differ in gloss too are one draw (the least glossy): too few
    /// pixels for the gloss to tell.</summary>
    const int GlossBlendLevel = 2;

    [SerializeField] int level;
    [SerializeField] MeshRenderer[] parts = [];
    [SerializeField] MeshFilter?[] partFilters = [];
    [SerializeField] LODGroup? group;
    [SerializeField] MeshFilter? filter;
    [SerializeField] MeshRenderer? view;
    // Full detail only: the group holding the merged parts, and each part's place in the car as it was built.
    [SerializeField] LODGroup? parked;
    [SerializeField] Matrix4x4[] places = [];
    bool[] released = [];
    // What the merged mesh was made from; a copy of the car starts without, and makes its own mesh when first seen.
    int[] versions = [];
    // Each part's mesh and the version of its triangles, UVs and colours: while they hold, a dent only moves
    // vertices, and the merged mesh takes the moved ones in place instead of being made again.
    Mesh?[] meshes = [];
    int[] layouts = [];
    bool dented;
    // Where each merged vertex came from, the merged vertices, and the parts a dent moved with their placing.
    int[] sourcePart = [], sourceVertex = [];
    Vector3[] mergedPositions = [], mergedNormals = [];
    bool[] movedParts = [];
    Matrix4x4[] partMatrices = [];
    Material?[] materials = [];
    bool[] shown = [];
    Mesh? own;
    // Colours baked into the vertices as they were baked: a recoloured surface makes the mesh again.
    readonly List<(Material Surface, Color Color)> baked = new();
    // The materials of blended draws, kept for the next rebuild.
    readonly List<Material> blends = new();
    // Where each vertex of the sub-mesh being merged went (-1: not used by its triangles); grown, never shrunk.
    int[] remap = [];
    bool stale = true;
    /// <summary>Made once: from then on made again only while shown.</summary>
    bool built;

    /// <summary>The merged view's renderer, for the group's <paramref name="level"/>, standing in for <paramref name="merged"/>.</summary>
    public static MeshRenderer Add(GameObject carRoot, LODGroup group, int level, IReadOnlyList<MeshRenderer> merged)
    {
        var node = new GameObject(level switch { 0 => "Near view", 1 => "Mid view", _ => "Far view" });
        node.Transform.SetParent(carRoot.Transform, false);
        var proxy = node.AddComponent<MergedCarView>();
        proxy.group = group;
        proxy.level = level;
        proxy.parts = [.. merged];
        proxy.partFilters = [.. merged.Select(part => part.GetComponent<MeshFilter>())];
        proxy.filter = node.AddComponent<MeshFilter>();
        proxy.view = node.AddComponent<MeshRenderer>();
        // Dents reach it through its parts; denting it as well would only share each hit with a copy.
        carRoot.GetComponent<VehicleDamageController>()?.IgnoreDeformMeshes.Add(proxy.filter);
        if (level == 0)
        {
            proxy.parked = node.AddComponent<LODGroup>();
            proxy.parked.SetLODs([new LOD(float.PositiveInfinity, [.. merged])]);
            var toCar = carRoot.Transform.WorldToLocalMatrix;
            proxy.places = [.. merged.Select(part => part.Transform.LocalToWorldMatrix * toCar)];
        }
        proxy.Rebuild();
        return proxy.view;
    }

    protected override void Start() => Rebuild();

    protected override void LateUpdate()
    {
        // Once made, a view is looked after only while it shows: it catches up the frame the car comes to its
        // distance, instead of every car checking every part of every view every frame.
        if (group is null || (built && group.CurrentLevel != level)) return;
        if (level == 0) ReleaseMovedParts();
        if (!stale)
            for (int i = 0; i < parts.Length && !stale; i++)
            {
                stale = Changed(i);
                dented |= Dented(i);
            }
        for (int i = 0; i < baked.Count && !stale; i++) stale = baked[i].Surface.Color != baked[i].Color;
        if (!stale && !dented) return;
        if (stale) Rebuild();
        else Refresh();
    }

    /// <summary>Parts that left their place (hanging loose, torn off) draw on their own from now on.</summary>
    void ReleaseMovedParts()
    {
        if (released.Length != parts.Length) released = new bool[parts.Length];
        var toCar = Transform.Parent!.WorldToLocalMatrix;
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (released[i] || !part.IsAlive || i >= places.Length) continue;
            if (!part.Transform.IsChildOf(Transform.Parent!) || !SamePlace(part.Transform.LocalToWorldMatrix * toCar, places[i])) Release(i);
        }
    }

    /// <summary>Within a millimetre and a thousandth of a turn's cosine: world matrices of a moving car round off.</summary>
    static bool SamePlace(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float Tolerance = 1e-3f;
        return MathF.Abs(a.M11 - b.M11) < Tolerance && MathF.Abs(a.M12 - b.M12) < Tolerance && MathF.Abs(a.M13 - b.M13) < Tolerance
            && MathF.Abs(a.M21 - b.M21) < Tolerance && MathF.Abs(a.M22 - b.M22) < Tolerance && MathF.Abs(a.M23 - b.M23) < Tolerance
            && MathF.Abs(a.M31 - b.M31) < Tolerance && MathF.Abs(a.M32 - b.M32) < Tolerance && MathF.Abs(a.M33 - b.M33) < Tolerance
            && Vector3.DistanceSquared(a.Translation, b.Translation) < Tolerance * Tolerance;
    }

    /// <summary>Takes a part out of the merge and out of the parked group into the car's full detail; the car's
    /// size for choosing levels stays as built (a torn-off door may lie far away).</summary>
    void Release(int i)
    {
        released[i] = true;
        stale = true;
        var part = parts[i];
        var still = parked!.GetLODs()[0];
        parked.SetLODs([new LOD(still.ScreenRelativeTransitionHeight, [.. still.Renderers.Where(r => r != part)])]);
        var lods = group!.GetLODs();
        lods[0] = new LOD(lods[0].ScreenRelativeTransitionHeight, [.. lods[0].Renderers, part]);
        var (point, size) = (group.LocalReferencePoint, group.Size);
        group.SetLODs(lods);
        (group.LocalReferencePoint, group.Size) = (point, size);
    }

    bool Changed(int i)
    {
        if (i < released.Length && released[i]) return false;
        var part = parts[i];
        if (!part.IsAlive) return shown[i];
        var mesh = partFilters[i]?.SharedMesh;
        return Shows(part) != shown[i] || part.SharedMaterial != materials[i] || mesh != meshes[i] || Layout(mesh) != layouts[i];
    }

    /// <summary>Whether the part's vertices moved (a dent) since the merged mesh last took them; read while the
    /// part still has the mesh it was merged from.</summary>
    bool Dented(int i) => shown[i] && (meshes[i]?.Version ?? 0) != versions[i];

    static int Layout(Mesh? mesh) => mesh is null ? 0 : HashCode.Combine(mesh.TrianglesVersion, mesh.UvVersion, mesh.ColorsVersion, mesh.VertexCount);

    /// <summary>Takes the dented parts' vertices into the merged mesh where they are, allocating nothing.</summary>
    void Refresh()
    {
        dented = false;
        var toCar = Transform.Parent!.WorldToLocalMatrix;
        for (int p = 0; p < parts.Length; p++)
        {
            movedParts[p] = Dented(p);
            if (!movedParts[p]) continue;
            versions[p] = meshes[p]!.Version;
            partMatrices[p] = parts[p].Transform.LocalToWorldMatrix * toCar;
        }
        for (int v = 0; v < sourcePart.Length; v++)
        {
            int p = sourcePart[v];
            if (!movedParts[p]) continue;
            var mesh = meshes[p]!;
            (mergedPositions[v], mergedNormals[v]) = Placed(mesh, sourceVertex[v], partMatrices[p]);
        }
        own!.SetVertices(mergedPositions);
        own.SetNormals(mergedNormals);
        own.RecalculateBounds();
    }

    static (Vector3 Position, Vector3 Normal) Placed(Mesh mesh, int index, in Matrix4x4 matrix)
    {
        var n = index < mesh.NormalData.Length ? Vector3.TransformNormal(mesh.NormalData[index], matrix) : Vector3.UnitY;
        return (Vector3.Transform(mesh.VertexData[index], matrix), n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
    }

    /// <summary>Enabled, still on the car and active up to its root (a stored template is inactive as a whole).</summary>
    bool Shows(MeshRenderer part)
    {
        if (!part.Enabled) return false;
        var root = Transform.Parent!;
        for (var t = part.Transform; t != root; t = t.Parent)
            if (t is null || !t.GameObject.ActiveSelf) return false;
        return true;
    }

    /// <summary>Merges the shown parts' versions for the level, one sub-mesh per drawn material, in the car's space.</summary>
    void Rebuild()
    {
        stale = false;
        built = true;
        dented = false;
        if (versions.Length != parts.Length)
        {
            versions = new int[parts.Length];
            meshes = new Mesh?[parts.Length];
            layouts = new int[parts.Length];
            movedParts = new bool[parts.Length];
            partMatrices = new Matrix4x4[parts.Length];
            materials = new Material?[parts.Length];
            shown = new bool[parts.Length];
        }
        // First what is drawn: each shown part's sub-meshes that keep triangles at this level, and the draw each
        // falls into (with the surfaces it takes in).
        var pieces = new List<(int Part, int SubMesh, Material Surface, int Draw)>();
        var draws = new Dictionary<Material, int>(level >= GlossBlendLevel ? SurfaceComparer.ButGloss : SurfaceComparer.Exact);
        var surfaces = new List<List<Material>>();
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            shown[i] = part.IsAlive && !(i < released.Length && released[i]) && Shows(part);
            materials[i] = part.IsAlive ? part.SharedMaterial : null;
            var mesh = part.IsAlive ? partFilters[i]?.SharedMesh : null;
            versions[i] = mesh?.Version ?? 0;
            meshes[i] = mesh;
            layouts[i] = Layout(mesh);
            if (!shown[i] || mesh is null) continue;
            var slots = part.SharedMaterials;
            for (int s = 0; s < mesh.SubMeshCount && s < slots.Length; s++)
            {
                if (slots[s] is not { } material || mesh.LodTriangleData(LodOf(mesh), s).Length < 3) continue;
                if (!draws.TryGetValue(material, out int draw))
                {
                    draws[material] = draw = surfaces.Count;
                    surfaces.Add(new List<Material>());
                }
                if (!surfaces[draw].Contains(material)) surfaces[draw].Add(material);
                pieces.Add((i, s, material, draw));
            }
        }
        var drawn = new Material[surfaces.Count];
        baked.Clear();
        for (int d = 0; d < drawn.Length; d++) drawn[d] = DrawnMaterial(d, surfaces[d]);

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var fromPart = new List<int>();
        var fromVertex = new List<int>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var triangles = new List<int>[drawn.Length];
        for (int d = 0; d < drawn.Length; d++) triangles[d] = new List<int>();
        var toCar = Transform.Parent!.WorldToLocalMatrix;
        foreach (var (p, s, surface, draw) in pieces)
        {
            var mesh = partFilters[p]!.SharedMesh!;
            var matrix = parts[p].Transform.LocalToWorldMatrix * toCar;
            bool mirrored = matrix.GetDeterminant() < 0f;
            // A blended draw takes each surface's colour from its vertices.
            var tint = surfaces[draw].Count > 1 ? surface.Color : Color.White;
            if (remap.Length < mesh.VertexCount) remap = new int[mesh.VertexCount];
            remap.AsSpan(0, mesh.VertexCount).Fill(-1);
            var into = triangles[draw];
            var source = mesh.LodTriangleData(LodOf(mesh), s);
            for (int t = 0; t + 2 < source.Length; t += 3)
            {
                into.Add(Merged(p, mesh, source[t], matrix, tint));
                into.Add(Merged(p, mesh, source[t + (mirrored ? 2 : 1)], matrix, tint));
                into.Add(Merged(p, mesh, source[t + (mirrored ? 1 : 2)], matrix, tint));
            }
        }

        int Merged(int part, Mesh mesh, int index, Matrix4x4 matrix, Color tint)
        {
            if (remap[index] >= 0) return remap[index];
            remap[index] = positions.Count;
            var (position, normal) = Placed(mesh, index, matrix);
            positions.Add(position);
            normals.Add(normal);
            fromPart.Add(part);
            fromVertex.Add(index);
            uv.Add(index < mesh.UvData.Length ? mesh.UvData[index] : Vector2.Zero);
            colors.Add((index < mesh.ColorData.Length ? mesh.ColorData[index] : Color.White) * tint);
            return remap[index];
        }

        var merged = own ??= new Mesh(GameObject.Name);
        merged.Clear();
        mergedPositions = positions.ToArray();
        mergedNormals = normals.ToArray();
        sourcePart = fromPart.ToArray();
        sourceVertex = fromVertex.ToArray();
        merged.SetVertices(mergedPositions);
        merged.SetNormals(mergedNormals);
        merged.Uv = uv.ToArray();
        merged.Colors = colors.ToArray();
        merged.SubMeshCount = Math.Max(1, drawn.Length);
        for (int d = 0; d < drawn.Length; d++) merged.SetTriangles(triangles[d].ToArray(), d);
        merged.RecalculateBounds();
        filter!.SharedMesh = merged;
        view!.SharedMaterials = drawn;
    }

    int LodOf(Mesh mesh) => Math.Min(level, mesh.LodCount - 1);

    /// <summary>
    /// The material a draw takes: the one material its surfaces share, or for several (alike but for colour, far
    /// away for gloss too) a white one of their kind, the least glossy, their colours baked into the vertices, which
    /// the shader multiplies in as it would the material's.
    /// </summary>
    Material DrawnMaterial(int draw, List<Material> surfaces)
    {
        if (surfaces.Count == 1) return surfaces[0];
        while (blends.Count <= draw) blends.Add(new Material());
        var blend = blends[draw];
        blend.CopyPropertiesFrom(surfaces[0]);
        blend.Name = $"{surfaces[0].Name} and {surfaces.Count - 1} more";
        blend.Color = Color.White;
        foreach (var surface in surfaces)
        {
            blend.Smoothness = MathF.Min(blend.Smoothness, surface.Smoothness);
            baked.Add((surface, surface.Color));
        }
        return blend;
    }

    /// <summary>Materials alike in all but colour (and with <see cref="ButGloss"/> gloss).</summary>
    sealed class SurfaceComparer(bool gloss) : IEqualityComparer<Material>
    {
        public static readonly SurfaceComparer Exact = new(gloss: true), ButGloss = new(gloss: false);

        public bool Equals(Material? a, Material? b) => ReferenceEquals(a, b) || (a is not null && b is not null
            && (!gloss || a.Smoothness == b.Smoothness) && a.EmissionColor == b.EmissionColor && a.EmissionMap == b.EmissionMap && a.MainTexture == b.MainTexture
            && a.MainTextureScale == b.MainTextureScale && a.MainTextureOffset == b.MainTextureOffset
            && a.Reflectivity == b.Reflectivity && a.ClearCoat == b.ClearCoat && a.Transparent == b.Transparent
            && a.DoubleSided == b.DoubleSided && a.Unlit == b.Unlit);

        public int GetHashCode(Material m) => HashCode.Combine(m.EmissionColor, m.Reflectivity, m.ClearCoat, m.Transparent, m.DoubleSided, m.Unlit, m.MainTexture);
    }
}
