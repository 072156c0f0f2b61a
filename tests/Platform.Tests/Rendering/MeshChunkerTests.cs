/*
 * Checks that MeshChunker.Split cuts a mesh into chunks within a vertex limit without losing,
 * doubling or reordering triangles. A chunk holds 16-bit indices, ranges that tie index runs to
 * sub-meshes, and a Source table from its own vertex numbers to the mesh's. The big-mesh test
 * follows that table back and rebuilds each sub-mesh's triangle list for comparison.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class MeshChunkerTests
{
    [Fact]
    public void Small_mesh_is_one_chunk_in_mesh_order()
    {
        var tyre = MeshBuilder.Tyre(0.3f, 0.2f, 0.2f, 12);
        var chunks = MeshChunker.Split(tyre, ushort.MaxValue);
        var chunk = Assert.Single(chunks);
        // A null Source means the chunk's indices are the mesh's own vertex numbers, so they can
        // be compared directly below.
        Assert.Null(chunk.Source);
        Assert.Equal(2, chunk.Ranges.Length);
        Assert.Equal(tyre.GetTriangles(1).Select(i => (ushort)i), chunk.Indices.Skip(chunk.Ranges[1].Offset).Take(chunk.Ranges[1].Count));
    }

    [Fact]
    public void Big_mesh_splits_into_chunks_that_redraw_every_triangle_of_every_sub_mesh()
    {
        // Two sub-meshes, 3 x 3000 grid vertices against a limit of 1000 per chunk.
        var a = MeshBuilder.PlaneGrid(10, 10, 49, 59);
        var b = MeshBuilder.PlaneGrid(10, 10, 29, 99);
        var mesh = MeshBuilder.Combine([new CombineInstance(a, Matrix4x4.Identity), new CombineInstance(b, Matrix4x4.CreateTranslation(20, 0, 0))],
            mergeSubMeshes: false);
        var chunks = MeshChunker.Split(mesh, 1000);
        // The grids have 50 x 60 and 30 x 100 corners, 6000 in all, so chunks of 1000 can't number
        // fewer than 6.
        Assert.True(chunks.Length > 5);

        var redrawn = new List<(Vector3, Vector3, Vector3)>[mesh.SubMeshCount];
        for (int s = 0; s < redrawn.Length; s++) redrawn[s] = new();
        var vertices = mesh.Vertices;
        foreach (var chunk in chunks)
        {
            Assert.True(chunk.VertexCount <= 1000);
            Assert.Equal(chunk.VertexCount, chunk.Source!.Length);
            foreach (var range in chunk.Ranges)
                for (int i = range.Offset; i < range.Offset + range.Count; i += 3)
                {
                    Assert.All(chunk.Indices.AsSpan(i, 3).ToArray(), index => Assert.True(index < chunk.VertexCount));
                    // Two lookups are needed: the chunk index picks an entry in Source, and that
                    // entry picks the mesh vertex.
                    redrawn[range.SubMesh].Add((vertices[chunk.Source[chunk.Indices[i]]], vertices[chunk.Source[chunk.Indices[i + 1]]],
                        vertices[chunk.Source[chunk.Indices[i + 2]]]));
                }
        }
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            var expected = new List<(Vector3, Vector3, Vector3)>();
            for (int i = 0; i < tris.Length; i += 3) expected.Add((vertices[tris[i]], vertices[tris[i + 1]], vertices[tris[i + 2]]));
            // Comparing as lists also fixes the order, so triangles must come out of the chunks in
            // the order the sub-mesh had them.
            Assert.Equal(expected, redrawn[s]);
        }
    }
}
