namespace Platform.Rendering;

/// <summary>A run of one index list's indices inside a chunk's index list. The list is a sub-mesh at a level of
/// detail: <c>level * SubMeshCount + subMesh</c> (see <see cref="MeshChunker.ListOf"/>).</summary>
public readonly record struct ChunkRange(int SubMesh, int Offset, int Count);

/// <summary>
/// A piece of a mesh small enough for 16-bit indices: which mesh vertices it holds (null when it is the whole mesh
/// in order), its re-numbered triangles, and where each sub-mesh's triangles lie in them.
/// </summary>
public sealed record MeshChunk(int[]? Source, int VertexCount, ushort[] Indices, ChunkRange[] Ranges);

/// <summary>Cuts meshes into chunks of at most a given number of vertices, keeping every triangle whole.</summary>
public static class MeshChunker
{
    /// <summary>The index list a chunk range holds for a sub-mesh at a level of detail.</summary>
    public static int ListOf(Mesh mesh, int level, int subMesh) => Math.Clamp(level, 0, mesh.LodCount - 1) * mesh.SubMeshCount + subMesh;

    static ReadOnlySpan<int> List(Mesh mesh, int list) => mesh.LodTriangleData(list / mesh.SubMeshCount, list % mesh.SubMeshCount);

    static int ListCount(Mesh mesh) => mesh.LodCount * mesh.SubMeshCount;

    public static MeshChunk[] Split(Mesh mesh, int maxVertices)
    {
        if (mesh.VertexCount <= maxVertices) return [Whole(mesh)];
        var result = new List<MeshChunk>();
        var local = new int[mesh.VertexCount];
        var stamp = new int[mesh.VertexCount];   // chunk number that last took each vertex
        int chunkNumber = 1;
        var source = new List<int>();
        var indices = new List<ushort>();
        var ranges = new List<ChunkRange>();
        int rangeStart = 0;

        void CloseRange(int subMesh)
        {
            if (indices.Count > rangeStart) ranges.Add(new ChunkRange(subMesh, rangeStart, indices.Count - rangeStart));
            rangeStart = indices.Count;
        }

        void CloseChunk(int subMesh)
        {
            CloseRange(subMesh);
            if (indices.Count > 0) result.Add(new MeshChunk(source.ToArray(), source.Count, indices.ToArray(), ranges.ToArray()));
            source.Clear();
            indices.Clear();
            ranges.Clear();
            rangeStart = 0;
            chunkNumber++;
        }

        for (int s = 0; s < ListCount(mesh); s++)
        {
            var tris = List(mesh, s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                if (source.Count + 3 > maxVertices) CloseChunk(s);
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
            CloseRange(s);
        }
        CloseChunk(ListCount(mesh) - 1);
        return result.ToArray();
    }

    static MeshChunk Whole(Mesh mesh)
    {
        int total = 0;
        for (int s = 0; s < ListCount(mesh); s++) total += List(mesh, s).Length;
        var indices = new ushort[total];
        var ranges = new ChunkRange[ListCount(mesh)];
        int at = 0;
        for (int s = 0; s < ListCount(mesh); s++)
        {
            var tris = List(mesh, s);
            for (int i = 0; i < tris.Length; i++) indices[at + i] = (ushort)tris[i];
            ranges[s] = new ChunkRange(s, at, tris.Length);
            at += tris.Length;
        }
        return new MeshChunk(null, mesh.VertexCount, indices, ranges);
    }
}
