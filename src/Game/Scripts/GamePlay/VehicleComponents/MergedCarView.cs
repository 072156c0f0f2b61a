using Platform.Rendering;

namespace Vexa;

/// <summary>
/// A car's parts at one of its lower levels of detail as one mesh: each part's version for that level merged in the
/// car's space, one sub-mesh per material, so the car costs a draw per material instead of one per part (a software
/// renderer pays for every draw).
/// When a part changes (a dent, a part torn off or hidden, another material), the mesh is made again from the
/// parts as they are, the next time the far level is on view. Lamps, which light by switching their materials and
/// colours, are not merged.
/// </summary>
public sealed class MergedCarView : Behaviour
{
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
    // Where each vertex of the part being merged went (-1: not used by its far triangles); grown, never shrunk.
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

    /// <summary>Merges the shown parts' far versions, grouped by material, in the car's space.</summary>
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
        var toCar = Transform.Parent!.WorldToLocalMatrix;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var colors = new List<Color>();
        var byMaterial = new Dictionary<Material, List<int>>(ReferenceEqualityComparer.Instance);
        var order = new List<Material>();
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            shown[i] = part.IsAlive && Shows(part);
            materials[i] = part.IsAlive ? part.SharedMaterial : null;
            var mesh = part.IsAlive ? partFilters[i]?.SharedMesh : null;
            versions[i] = mesh?.Version ?? 0;
            if (!shown[i] || mesh is null) continue;
            var matrix = part.Transform.LocalToWorldMatrix * toCar;
            bool mirrored = matrix.GetDeterminant() < 0f;
            var vertices = mesh.VertexData;
            if (remap.Length < vertices.Length) remap = new int[vertices.Length];
            remap.AsSpan(0, vertices.Length).Fill(-1);
            var slots = part.SharedMaterials;
            for (int s = 0; s < mesh.SubMeshCount && s < slots.Length; s++)
            {
                if (slots[s] is not { } material) continue;
                if (!byMaterial.TryGetValue(material, out var triangles))
                {
                    byMaterial[material] = triangles = new List<int>();
                    order.Add(material);
                }
                var source = mesh.LodTriangleData(Math.Min(level, mesh.LodCount - 1), s);
                for (int t = 0; t + 2 < source.Length; t += 3)
                {
                    triangles.Add(Merged(mesh, source[t], matrix));
                    triangles.Add(Merged(mesh, source[t + (mirrored ? 2 : 1)], matrix));
                    triangles.Add(Merged(mesh, source[t + (mirrored ? 1 : 2)], matrix));
                }
            }
        }

        int Merged(Mesh mesh, int index, Matrix4x4 matrix)
        {
            if (remap[index] >= 0) return remap[index];
            remap[index] = positions.Count;
            positions.Add(Vector3.Transform(mesh.VertexData[index], matrix));
            var n = index < mesh.NormalData.Length ? Vector3.TransformNormal(mesh.NormalData[index], matrix) : Vector3.UnitY;
            normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            uv.Add(index < mesh.UvData.Length ? mesh.UvData[index] : Vector2.Zero);
            colors.Add(index < mesh.ColorData.Length ? mesh.ColorData[index] : Color.White);
            return remap[index];
        }

        var merged = own ??= new Mesh(GameObject.Name);
        merged.Clear();
        merged.SetVertices(positions.ToArray());
        merged.SetNormals(normals.ToArray());
        merged.Uv = uv.ToArray();
        merged.Colors = colors.ToArray();
        merged.SubMeshCount = Math.Max(1, order.Count);
        for (int s = 0; s < order.Count; s++) merged.SetTriangles(byMaterial[order[s]].ToArray(), s);
        merged.RecalculateBounds();
        filter!.SharedMesh = merged;
        view!.SharedMaterials = order.Count > 0 ? [.. order] : [];
    }
}
