using Platform.Rendering;

namespace Vexa;

/// <summary>
/// A car's parts at one of its lower levels of detail as one mesh: each part's version for that level merged in the
/// car's space, one sub-mesh per kind of surface (materials alike but for their colour, far away but for their gloss
/// too, share one, their colours in the vertices), so the car costs a draw per kind of surface instead of one per
/// part (a software renderer pays for every draw).
/// When a part changes (a dent, a part torn off or hidden, another material), the mesh is made again from the
/// parts as they are, the next time the far level is on view. Lamps, which light by switching their materials and
/// colours, are not merged.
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
    // What the merged mesh was made from; a copy of the car starts without, and makes its own mesh when first seen.
    int[] versions = [];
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
    float nextRebuild;

    /// <summary>The merged view's renderer, for the group's <paramref name="level"/>, standing in for <paramref name="merged"/>.</summary>
    public static MeshRenderer Add(GameObject carRoot, LODGroup group, int level, IReadOnlyList<MeshRenderer> merged)
    {
        var node = new GameObject(level == 1 ? "Mid view" : "Far view");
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
        proxy.Rebuild();
        return proxy.view;
    }

    protected override void Start() => Rebuild();

    protected override void LateUpdate()
    {
        if (!stale)
            for (int i = 0; i < parts.Length && !stale; i++) stale = Changed(i);
        for (int i = 0; i < baked.Count && !stale; i++) stale = baked[i].Surface.Color != baked[i].Color;
        // Near by, where the far view is not seen, made again at most twice a second: a car scraping a wall dents
        // every step. On view, at once.
        if (!stale || group is null || group.CurrentLevel == 0) return;
        if (group.CurrentLevel == level || Time.FrameTime >= nextRebuild) Rebuild();
    }

    bool Changed(int i)
    {
        var part = parts[i];
        if (!part.IsAlive) return shown[i];
        return Shows(part) != shown[i] || part.SharedMaterial != materials[i]
            || (partFilters[i]?.SharedMesh?.Version ?? 0) != versions[i];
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
        nextRebuild = Time.FrameTime + 0.5f;
        if (versions.Length != parts.Length)
        {
            versions = new int[parts.Length];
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
            shown[i] = part.IsAlive && Shows(part);
            materials[i] = part.IsAlive ? part.SharedMaterial : null;
            var mesh = part.IsAlive ? partFilters[i]?.SharedMesh : null;
            versions[i] = mesh?.Version ?? 0;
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
                into.Add(Merged(mesh, source[t], matrix, tint));
                into.Add(Merged(mesh, source[t + (mirrored ? 2 : 1)], matrix, tint));
                into.Add(Merged(mesh, source[t + (mirrored ? 1 : 2)], matrix, tint));
            }
        }

        int Merged(Mesh mesh, int index, Matrix4x4 matrix, Color tint)
        {
            if (remap[index] >= 0) return remap[index];
            remap[index] = positions.Count;
            positions.Add(Vector3.Transform(mesh.VertexData[index], matrix));
            var n = index < mesh.NormalData.Length ? Vector3.TransformNormal(mesh.NormalData[index], matrix) : Vector3.UnitY;
            normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            uv.Add(index < mesh.UvData.Length ? mesh.UvData[index] : Vector2.Zero);
            colors.Add((index < mesh.ColorData.Length ? mesh.ColorData[index] : Color.White) * tint);
            return remap[index];
        }

        var merged = own ??= new Mesh(GameObject.Name);
        merged.Clear();
        merged.SetVertices(positions.ToArray());
        merged.SetNormals(normals.ToArray());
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
