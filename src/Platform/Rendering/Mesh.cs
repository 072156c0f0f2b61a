using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Triangle mesh data: positions, normals, UVs, vertex colours and one index list per sub-mesh. Front faces wind
/// clockwise seen from the front (left-handed). The array properties read and write whole copies; every change
/// bumps <see cref="Version"/> so the GPU copy is refreshed once per change.
/// </summary>
public sealed class Mesh : ISharedAsset
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector2[] uv = [];
    Color[] colors = [];
    readonly List<int[]> subMeshes = [[]];
    // Lower levels of detail: per level (1, 2, ...) one index list per sub-mesh, over the same vertices, so an
    // edit of the vertices (a dent) shows on every level.
    readonly List<int[][]> lods = [];
    Bounds bounds;
    bool boundsDirty;

    public string Name { get; set; }

    /// <summary>Changes on every edit; renderers compare it with what they uploaded.</summary>
    public int Version { get; private set; }

    // The Version at which each kind of data last changed, so the GPU copy refreshes only what moved.
    public int PositionsVersion { get; private set; }
    public int NormalsVersion { get; private set; }
    public int UvVersion { get; private set; }
    public int ColorsVersion { get; private set; }
    public int TrianglesVersion { get; private set; }

    public Mesh(string name = "Mesh") => Name = name;

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set => SetVertices(value);
    }

    /// <summary>Empty, or one per vertex.</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set
        {
            if (!FitsVertices(value, nameof(Normals))) return;
            normals = (Vector3[])value.Clone();
            NormalsVersion = Changed();
        }
    }

    /// <summary>Empty, or one per vertex.</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])uv.Clone();
        set
        {
            if (!FitsVertices(value, nameof(Uv))) return;
            uv = (Vector2[])value.Clone();
            UvVersion = Changed();
        }
    }

    /// <summary>Empty (white), or one per vertex.</summary>
    public Color[] Colors
    {
        get => (Color[])colors.Clone();
        set
        {
            if (!FitsVertices(value, nameof(Colors))) return;
            colors = (Color[])value.Clone();
            ColorsVersion = Changed();
        }
    }

    /// <summary>The triangles of sub-mesh 0.</summary>
    public int[] Triangles
    {
        get => GetTriangles(0);
        set => SetTriangles(value, 0);
    }

    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            int count = Math.Max(1, value);
            while (subMeshes.Count > count) subMeshes.RemoveAt(subMeshes.Count - 1);
            while (subMeshes.Count < count) subMeshes.Add([]);
            lods.Clear();
            TrianglesVersion = Changed();
        }
    }

    /// <summary>Local bounding box of the vertices, recomputed lazily after a vertex change; may be set by hand.</summary>
    public Bounds Bounds
    {
        get
        {
            if (boundsDirty) RecalculateBounds();
            return bounds;
        }
        set
        {
            bounds = value;
            boundsDirty = false;
            Changed();
        }
    }

    // Read-only views for the renderer and colliders, so they need not copy.
    public ReadOnlySpan<Vector3> VertexData => vertices;
    public ReadOnlySpan<Vector3> NormalData => normals;
    public ReadOnlySpan<Vector2> UvData => uv;
    public ReadOnlySpan<Color> ColorData => colors;
    public ReadOnlySpan<int> TriangleData(int subMesh) => subMeshes[subMesh];

    /// <summary>Number of indices over all sub-meshes.</summary>
    public int IndexCount
    {
        get
        {
            int count = 0;
            foreach (var tris in subMeshes) count += tris.Length;
            return count;
        }
    }

    /// <summary>
    /// Replaces the positions. A vertex count that no longer covers the triangles is refused; a new count drops
    /// normals, UVs and colours that no longer match. Same-sized writes reuse the array (no allocation).
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length <= MaxIndex())
        {
            Log.Error("Mesh '{0}': {1} vertices are too few for its triangles (index {2}); vertices unchanged",
                Name, positions.Length, MaxIndex());
            return;
        }
        for (int i = 0; i < positions.Length; i++)
        {
            if (!float.IsFinite(positions[i].X) || !float.IsFinite(positions[i].Y) || !float.IsFinite(positions[i].Z))
            {
                Log.Error("Mesh '{0}': vertex {1} is not finite ({2}); vertices unchanged", Name, i, positions[i]);
                return;
            }
        }
        boundsDirty = true;
        if (positions.Length == vertices.Length)
        {
            positions.CopyTo(vertices);
            PositionsVersion = Changed();
            return;
        }
        vertices = positions.ToArray();
        if (MaxLodIndex() >= vertices.Length) lods.Clear();
        if (normals.Length != vertices.Length) normals = [];
        if (uv.Length != vertices.Length) uv = [];
        if (colors.Length != vertices.Length) colors = [];
        ChangedAll();
    }

    /// <summary>Same-sized normal write without allocation (deformed meshes).</summary>
    public void SetNormals(ReadOnlySpan<Vector3> values)
    {
        if (values.Length != vertices.Length && values.Length != 0)
        {
            Log.Error("Mesh '{0}': {1} normals for {2} vertices; normals unchanged", Name, values.Length, vertices.Length);
            return;
        }
        if (values.Length == normals.Length) values.CopyTo(normals);
        else normals = values.ToArray();
        NormalsVersion = Changed();
    }

    public int[] GetTriangles(int subMesh)
    {
        if ((uint)subMesh >= (uint)subMeshes.Count)
        {
            Log.Error("Mesh '{0}': no sub-mesh {1} (has {2})", Name, subMesh, subMeshes.Count);
            return [];
        }
        return (int[])subMeshes[subMesh].Clone();
    }

    /// <summary>Sets one sub-mesh's indices (adding sub-meshes as needed); bad indices are refused with an error.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        if (subMesh < 0)
        {
            Log.Error("Mesh '{0}': sub-mesh index {1} is negative", Name, subMesh);
            return;
        }
        if (triangles.Length % 3 != 0)
        {
            Log.Error("Mesh '{0}': {1} indices are not whole triangles; triangles unchanged", Name, triangles.Length);
            return;
        }
        foreach (int index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                Log.Error("Mesh '{0}': index {1} is outside its {2} vertices; triangles unchanged", Name, index, vertices.Length);
                return;
            }
        }
        while (subMeshes.Count <= subMesh) subMeshes.Add([]);
        subMeshes[subMesh] = (int[])triangles.Clone();
        lods.Clear();   // made from the old triangles
        boundsDirty = true;
        TrianglesVersion = Changed();
    }

    /// <summary>Empties the mesh back to one empty sub-mesh.</summary>
    public void Clear()
    {
        vertices = []; normals = []; uv = []; colors = [];
        subMeshes.Clear();
        subMeshes.Add([]);
        lods.Clear();
        bounds = default;
        boundsDirty = false;
        ChangedAll();
    }

    public void RecalculateBounds()
    {
        boundsDirty = false;
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 min = vertices[0], max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Smooth normals: each vertex gets the area-weighted sum of its triangles' face normals. Vertices shared by
    /// index are smoothed; duplicated vertices (hard edges) stay hard. A vertex with no area gets up.
    /// </summary>
    public void RecalculateNormals()
    {
        var sums = normals.Length == vertices.Length ? normals : new Vector3[vertices.Length];
        Array.Clear(sums);
        foreach (var tris in subMeshes)
        {
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                // Clockwise front faces in a left-handed frame: this cross product points out of the front.
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                sums[a] += face; sums[b] += face; sums[c] += face;
            }
        }
        for (int i = 0; i < sums.Length; i++)
        {
            float length = sums[i].Length();
            sums[i] = length > 1e-12f ? sums[i] / length : Vector3.UnitY;
        }
        normals = sums;
        NormalsVersion = Changed();
    }

    /// <summary>A deep copy with its own arrays (a renderer's private mesh).</summary>
    public Mesh Clone()
    {
        var copy = new Mesh(Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            colors = (Color[])colors.Clone(),
            bounds = bounds,
            boundsDirty = boundsDirty,
        };
        copy.subMeshes.Clear();
        foreach (var tris in subMeshes) copy.subMeshes.Add((int[])tris.Clone());
        // Index lists are never written in place: the copy can share them.
        foreach (var level in lods) copy.lods.Add((int[][])level.Clone());
        return copy;
    }

    public override string ToString() => $"Mesh '{Name}' ({vertices.Length} vertices, {IndexCount / 3} triangles)";

    int Changed() => ++Version;

    void ChangedAll()
    {
        int version = Changed();
        PositionsVersion = NormalsVersion = UvVersion = ColorsVersion = TrianglesVersion = version;
    }

    // Levels of detail -------------------------------------------------------------------------------------------

    /// <summary>Levels of detail: 1 (the triangles themselves) plus the lower levels set with
    /// <see cref="SetLodTriangles"/>. Every level draws the same vertices, so vertex edits show on all of them;
    /// changing the triangles or the sub-mesh count drops the lower levels.</summary>
    public int LodCount => 1 + lods.Count;

    /// <summary>
    /// Sets the whole of level <paramref name="level"/> (1 = the first lower one, at most <see cref="LodCount"/>):
    /// one index list per sub-mesh, over this mesh's vertices. Bad lists are refused with an error.
    /// </summary>
    public void SetLodTriangles(int level, int[][] perSubMesh)
    {
        if (level < 1 || level > LodCount)
        {
            Log.Error("Mesh '{0}': level of detail {1} cannot be set (has {2})", Name, level, LodCount);
            return;
        }
        if (perSubMesh.Length != subMeshes.Count)
        {
            Log.Error("Mesh '{0}': {1} index lists for {2} sub-meshes; level {3} unchanged", Name, perSubMesh.Length, subMeshes.Count, level);
            return;
        }
        var copy = new int[perSubMesh.Length][];
        for (int s = 0; s < perSubMesh.Length; s++)
        {
            var triangles = perSubMesh[s];
            if (triangles.Length % 3 != 0 || triangles.Any(i => (uint)i >= (uint)vertices.Length))
            {
                Log.Error("Mesh '{0}': level {1}, sub-mesh {2}: indices are not whole triangles of its vertices; level unchanged", Name, level, s);
                return;
            }
            copy[s] = (int[])triangles.Clone();
        }
        if (level == LodCount) lods.Add(copy);
        else lods[level - 1] = copy;
        TrianglesVersion = Changed();
    }

    /// <summary>The indices of one sub-mesh at a level of detail (0 = <see cref="TriangleData"/>); a level beyond
    /// the last gives the last.</summary>
    public ReadOnlySpan<int> LodTriangleData(int level, int subMesh)
    {
        level = Math.Clamp(level, 0, lods.Count);
        return level == 0 ? subMeshes[subMesh] : lods[level - 1][subMesh];
    }

    /// <summary>Triangles over all sub-meshes at a level of detail.</summary>
    public int TriangleCount(int level = 0)
    {
        int count = 0;
        for (int s = 0; s < subMeshes.Count; s++) count += LodTriangleData(level, s).Length;
        return count / 3;
    }

    int MaxLodIndex()
    {
        int max = -1;
        foreach (var level in lods)
            foreach (var tris in level)
                foreach (int index in tris)
                    if (index > max) max = index;
        return max;
    }

    int MaxIndex()
    {
        int max = -1;
        foreach (var tris in subMeshes)
            foreach (int index in tris)
                if (index > max) max = index;
        return max;
    }

    bool FitsVertices<T>(T[] values, string what)
    {
        if (values.Length == 0 || values.Length == vertices.Length) return true;
        Log.Error("Mesh '{0}': {1} {2} for {3} vertices; {2} unchanged", Name, values.Length, what, vertices.Length);
        return false;
    }
}
