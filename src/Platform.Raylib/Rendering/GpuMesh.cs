using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using Mesh = Platform.Rendering.Mesh;

namespace Platform.Raylib.Rendering;

/// <summary>
/// The GPU copy of one <see cref="Mesh"/>: vertex arrays with 16-bit indices, split into chunks of at most 65535
/// vertices when the mesh is bigger (combined city blocks). Follows the mesh's change counters: a vertex edit
/// rewrites just the changed buffers in place, a topology change rebuilds.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    const int MaxChunkVertices = ushort.MaxValue;
    const int PositionSlot = 0, UvSlot = 1, NormalSlot = 2, ColorSlot = 3;

    sealed class Chunk(MeshChunk layout)
    {
        public readonly MeshChunk Layout = layout;
        public uint Vao, Positions, Uvs, Normals, Colors, Indices;
    }

    // Scratch buffers shared by all uploads (the renderer is single-threaded).
    static Vector2[] scratchUvs = [];
    static Color32[] scratchColors = [];
    static int nextId;

    Chunk[] chunks = [];
    int vertexCount = -1;
    int trianglesVersion = -1, positionsVersion = -1, normalsVersion = -1, uvVersion = -1, colorsVersion = -1;
    int syncs;
    int subMeshCount = 1, lodCount = 1;

    public int LastUsedFrame;

    /// <summary>Orders draws so that runs of the same mesh can share one instanced draw.</summary>
    public int Id { get; } = ++nextId;

    /// <summary>The mesh version this copy matches.</summary>
    public int SyncedVersion { get; private set; } = -1;

    /// <summary>The index list that draws <paramref name="subMesh"/> at level of detail <paramref name="lod"/>
    /// (the last level when the mesh has fewer).</summary>
    public int ListOf(int subMesh, int lod) => Math.Clamp(lod, 0, lodCount - 1) * subMeshCount + subMesh;

    /// <summary>Brings the GPU copy up to date with the mesh.</summary>
    public void Sync(Mesh mesh)
    {
        SyncedVersion = mesh.Version;
        if (mesh.VertexCount != vertexCount || mesh.TrianglesVersion != trianglesVersion) Build(mesh);
        else Update(mesh);
        syncs++;
    }

    /// <summary>Draws one index list (<see cref="ListOf"/>) once, with the model matrix the shader already has; returns the triangles sent.</summary>
    public int Draw(int subMesh)
    {
        int indices = 0;
        foreach (var chunk in chunks)
        {
            bool bound = false;
            foreach (var range in chunk.Layout.Ranges)
            {
                if (range.SubMesh != subMesh || range.Count == 0) continue;
                if (!bound) bound = Rlgl.EnableVertexArray(chunk.Vao);
                Rlgl.DrawVertexArrayElements(range.Offset, range.Count, null);
                indices += range.Count;
            }
        }
        return indices / 3;
    }

    /// <summary>Draws one index list <paramref name="count"/> times with the instance matrices from
    /// <paramref name="first"/> on; returns the triangles sent.</summary>
    public int Draw(int subMesh, InstanceBuffer instances, int first, int count)
    {
        int indices = 0;
        foreach (var chunk in chunks)
        {
            bool bound = false;
            foreach (var range in chunk.Layout.Ranges)
            {
                if (range.SubMesh != subMesh || range.Count == 0) continue;
                if (!bound)
                {
                    bound = Rlgl.EnableVertexArray(chunk.Vao);
                    instances.Bind(first);
                }
                Rlgl.DrawVertexArrayElementsInstanced(range.Offset, range.Count, null, count);
                indices += range.Count;
            }
        }
        return indices / 3 * count;
    }

    void Build(Mesh mesh)
    {
        Release();
        vertexCount = mesh.VertexCount;
        subMeshCount = mesh.SubMeshCount;
        lodCount = mesh.LodCount;
        trianglesVersion = mesh.TrianglesVersion;
        positionsVersion = mesh.PositionsVersion;
        normalsVersion = mesh.NormalsVersion;
        uvVersion = mesh.UvVersion;
        colorsVersion = mesh.ColorsVersion;
        if (vertexCount == 0) return;
        var normals = NormalsOf(mesh);
        bool dynamic = syncs > 0;   // changed once already: expect more changes
        var layouts = MeshChunker.Split(mesh, MaxChunkVertices);
        chunks = new Chunk[layouts.Length];
        for (int i = 0; i < layouts.Length; i++)
        {
            var chunk = chunks[i] = new Chunk(layouts[i]);
            var source = layouts[i].Source;
            chunk.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(chunk.Vao);
            chunk.Positions = Buffer(Gather(mesh.VertexData, source), PositionSlot, 3, Rlgl.FLOAT, false, dynamic);
            chunk.Uvs = Buffer(UvsOf(mesh, source), UvSlot, 2, Rlgl.FLOAT, false, dynamic);
            chunk.Normals = Buffer(Gather(normals, source), NormalSlot, 3, Rlgl.FLOAT, false, dynamic);
            chunk.Colors = Buffer(ColorsOf(mesh, source), ColorSlot, 4, Rlgl.UNSIGNED_BYTE, true, dynamic);
            var indices = layouts[i].Indices;
            fixed (ushort* p = indices) chunk.Indices = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
        }
    }

    void Update(Mesh mesh)
    {
        bool positions = mesh.PositionsVersion != positionsVersion;
        bool normals = mesh.NormalsVersion != normalsVersion || (positions && mesh.NormalData.Length != vertexCount);
        bool uvs = mesh.UvVersion != uvVersion;
        bool colors = mesh.ColorsVersion != colorsVersion;
        positionsVersion = mesh.PositionsVersion;
        normalsVersion = mesh.NormalsVersion;
        uvVersion = mesh.UvVersion;
        colorsVersion = mesh.ColorsVersion;
        var normalData = normals ? NormalsOf(mesh) : default;
        foreach (var chunk in chunks)
        {
            var source = chunk.Layout.Source;
            if (positions) Write(chunk.Positions, Gather(mesh.VertexData, source));
            if (normals) Write(chunk.Normals, Gather(normalData, source));
            if (uvs) Write(chunk.Uvs, UvsOf(mesh, source));
            if (colors) Write(chunk.Colors, ColorsOf(mesh, source));
        }
    }

    static uint Buffer<T>(ReadOnlySpan<T> data, int slot, int components, int type, bool normalized, bool dynamic) where T : unmanaged
    {
        uint id;
        fixed (T* p = data) id = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(T), dynamic);
        Rlgl.SetVertexAttribute((uint)slot, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute((uint)slot);
        return id;
    }

    static void Write<T>(uint buffer, ReadOnlySpan<T> data) where T : unmanaged
    {
        fixed (T* p = data) Rlgl.UpdateVertexBuffer(buffer, p, data.Length * sizeof(T), 0);
    }

    static ReadOnlySpan<Vector3> NormalsOf(Mesh mesh)
    {
        if (mesh.NormalData.Length == mesh.VertexCount) return mesh.NormalData;
        // Meshes without normals still get shaded: compute them on a copy, leaving the mesh as it is.
        var copy = mesh.Clone();
        copy.RecalculateNormals();
        return copy.NormalData;
    }

    static ReadOnlySpan<Vector2> UvsOf(Mesh mesh, int[]? source)
    {
        if (mesh.UvData.Length == mesh.VertexCount) return Gather(mesh.UvData, source);
        var zeros = Scratch(ref scratchUvs, source?.Length ?? mesh.VertexCount);
        zeros.Clear();
        return zeros;
    }

    static ReadOnlySpan<Color32> ColorsOf(Mesh mesh, int[]? source)
    {
        var result = Scratch(ref scratchColors, source?.Length ?? mesh.VertexCount);
        var colors = mesh.ColorData;
        if (colors.Length != mesh.VertexCount)
        {
            result.Fill(new Color32(255, 255, 255, 255));
            return result;
        }
        for (int i = 0; i < result.Length; i++) result[i] = colors[source is null ? i : source[i]].ToColor32();
        return result;
    }

    static ReadOnlySpan<T> Gather<T>(ReadOnlySpan<T> data, int[]? source) where T : unmanaged
    {
        if (source is null) return data;
        // Only split meshes (big static geometry) get here, so a fresh array is fine.
        var result = new T[source.Length];
        for (int i = 0; i < source.Length; i++) result[i] = data[source[i]];
        return result;
    }

    static Span<T> Scratch<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new T[Math.Max(length, buffer.Length * 2)];
        return buffer.AsSpan(0, length);
    }

    void Release()
    {
        foreach (var chunk in chunks)
        {
            Rlgl.UnloadVertexBuffer(chunk.Positions);
            Rlgl.UnloadVertexBuffer(chunk.Uvs);
            Rlgl.UnloadVertexBuffer(chunk.Normals);
            Rlgl.UnloadVertexBuffer(chunk.Colors);
            Rlgl.UnloadVertexBuffer(chunk.Indices);
            Rlgl.UnloadVertexArray(chunk.Vao);
        }
        chunks = [];
    }

    public void Dispose() => Release();
}
