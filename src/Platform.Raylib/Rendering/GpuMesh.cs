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

    readonly record struct Range(int SubMesh, int Offset, int Count);

    sealed class Chunk
    {
        public uint Vao, Positions, Uvs, Normals, Colors, Indices;
        public int VertexCount;
        /// <summary>Mesh vertex of each chunk vertex; null when the chunk is the whole mesh in order.</summary>
        public int[]? Source;
        public Range[] Ranges = [];
    }

    // Scratch buffers shared by all uploads (the renderer is single-threaded).
    static Vector2[] scratch2 = [];
    static Color32[] scratchColors = [];
    static ushort[] scratchIndices = [];

    Chunk[] chunks = [];
    int vertexCount = -1;
    int trianglesVersion = -1, positionsVersion = -1, normalsVersion = -1, uvVersion = -1, colorsVersion = -1;
    int syncs;

    public int LastUsedFrame;

    /// <summary>The mesh version this copy matches.</summary>
    public int SyncedVersion { get; private set; } = -1;

    /// <summary>Brings the GPU copy up to date with the mesh.</summary>
    public void Sync(Mesh mesh)
    {
        SyncedVersion = mesh.Version;
        bool rebuild = mesh.VertexCount != vertexCount || mesh.TrianglesVersion != trianglesVersion;
        if (rebuild) Build(mesh);
        else Update(mesh);
        syncs++;
    }

    static int nextId;

    /// <summary>Orders draws so that runs of the same mesh can share one instanced draw.</summary>
    public int Id { get; } = ++nextId;

    /// <summary>Draws one sub-mesh <paramref name="count"/> times with the instance matrices from
    /// <paramref name="first"/> on.</summary>
    public void Draw(int subMesh, InstanceBuffer instances, int first, int count)
    {
        foreach (var chunk in chunks)
        {
            bool bound = false;
            foreach (var range in chunk.Ranges)
            {
                if (range.SubMesh != subMesh || range.Count == 0) continue;
                if (!bound)
                {
                    bound = Rlgl.EnableVertexArray(chunk.Vao);
                    instances.Bind(first);
                }
                Rlgl.DrawVertexArrayElementsInstanced(range.Offset, range.Count, null, count);
            }
        }
    }

    void Build(Mesh mesh)
    {
        Release();
        vertexCount = mesh.VertexCount;
        trianglesVersion = mesh.TrianglesVersion;
        positionsVersion = mesh.PositionsVersion;
        normalsVersion = mesh.NormalsVersion;
        uvVersion = mesh.UvVersion;
        colorsVersion = mesh.ColorsVersion;
        if (vertexCount == 0) return;
        var normals = NormalsOf(mesh);
        bool dynamic = syncs > 0;
        if (vertexCount <= MaxChunkVertices) chunks = [WholeChunk(mesh, normals, dynamic)];
        else chunks = SplitChunks(mesh, normals.ToArray(), dynamic);
    }

    Chunk WholeChunk(Mesh mesh, ReadOnlySpan<Vector3> normals, bool dynamic)
    {
        var chunk = new Chunk { VertexCount = vertexCount };
        var ranges = new List<Range>();
        int total = mesh.IndexCount;
        var indices = Scratch(ref scratchIndices, total);
        int at = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.TriangleData(s);
            for (int i = 0; i < tris.Length; i++) indices[at + i] = (ushort)tris[i];
            ranges.Add(new Range(s, at, tris.Length));
            at += tris.Length;
        }
        chunk.Ranges = ranges.ToArray();
        Upload(chunk, mesh.VertexData, normals, UvsOf(mesh, null), ColorsOf(mesh, null), indices[..total], dynamic);
        return chunk;
    }

    Chunk[] SplitChunks(Mesh mesh, Vector3[] normals, bool dynamic)
    {
        var result = new List<Chunk>();
        var local = new int[vertexCount];
        var stamp = new int[vertexCount];
        int chunkNumber = 1;
        var source = new List<int>();
        var indices = new List<ushort>();
        var ranges = new List<Range>();
        int rangeStart = 0;

        void Close(int subMesh)
        {
            if (indices.Count > rangeStart) ranges.Add(new Range(subMesh, rangeStart, indices.Count - rangeStart));
            rangeStart = indices.Count;
        }

        void Flush(int subMesh)
        {
            Close(subMesh);
            if (indices.Count == 0) return;
            var chunk = new Chunk { VertexCount = source.Count, Source = source.ToArray(), Ranges = ranges.ToArray() };
            Upload(chunk, Gather(mesh.VertexData, chunk.Source), Gather(normals, chunk.Source), UvsOf(mesh, chunk.Source),
                ColorsOf(mesh, chunk.Source), indices.ToArray(), dynamic);
            result.Add(chunk);
            source.Clear(); indices.Clear(); ranges.Clear();
            rangeStart = 0;
            chunkNumber++;
        }

        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.TriangleData(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                if (source.Count + 3 > MaxChunkVertices) Flush(s);
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[t + k];
                    if (stamp[v] != chunkNumber)
                    {
                        stamp[v] = chunkNumber;
                        local[v] = source.Count;
                        source.Add(v);
                    }
                    indices.Add((ushort)local[v]);
                }
            }
            Close(s);
        }
        Flush(mesh.SubMeshCount - 1);
        return result.ToArray();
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
            if (positions) Write(chunk.Positions, Gather(mesh.VertexData, chunk.Source));
            if (normals) Write(chunk.Normals, Gather(normalData, chunk.Source));
            if (uvs) Write(chunk.Uvs, UvsOf(mesh, chunk.Source));
            if (colors) Write(chunk.Colors, ColorsOf(mesh, chunk.Source));
        }
    }

    static void Upload(Chunk chunk, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Color32> colors, ReadOnlySpan<ushort> indices, bool dynamic)
    {
        chunk.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(chunk.Vao);
        chunk.Positions = Buffer(positions, PositionSlot, 3, Rlgl.FLOAT, false, dynamic);
        chunk.Uvs = Buffer(uvs, UvSlot, 2, Rlgl.FLOAT, false, dynamic);
        chunk.Normals = Buffer(normals, NormalSlot, 3, Rlgl.FLOAT, false, dynamic);
        chunk.Colors = Buffer(colors, ColorSlot, 4, Rlgl.UNSIGNED_BYTE, true, dynamic);
        fixed (ushort* p = indices) chunk.Indices = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        RenderStats.UploadedBytes += positions.Length * 36L + indices.Length * 2L;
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
        RenderStats.UploadedBytes += data.Length * sizeof(T);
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
        var zeros = Scratch(ref scratch2, source?.Length ?? mesh.VertexCount);
        zeros.Clear();
        return zeros;
    }

    static ReadOnlySpan<Color32> ColorsOf(Mesh mesh, int[]? source)
    {
        int n = source?.Length ?? mesh.VertexCount;
        var result = Scratch(ref scratchColors, n);
        var colors = mesh.ColorData;
        if (colors.Length != mesh.VertexCount)
        {
            result.Fill(new Color32(255, 255, 255, 255));
            return result;
        }
        for (int i = 0; i < n; i++) result[i] = colors[source is null ? i : source[i]].ToColor32();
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
