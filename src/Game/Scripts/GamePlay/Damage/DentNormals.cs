using Platform.Rendering;

namespace Vexa;

/// <summary>
/// Keeps a dented mesh's normals in step with its vertices, redoing only the normals of vertices that share a
/// triangle with a moved one: a dent touches a few hundred vertices of a body of thousands. Normals are the
/// area-weighted sums of the face normals around each vertex, as the mesh would compute them. Everything is
/// allocated once, when the mesh is taken.
/// </summary>
internal sealed class DentNormals
{
    readonly int[] triangles;
    // The triangles around vertex v are vertexTriangles[firstTriangle[v] .. firstTriangle[v + 1]].
    readonly int[] firstTriangle;
    readonly int[] vertexTriangles;
    readonly Vector3[] normals;
    readonly bool[] moved, stale;
    readonly int[] movedList, staleList;
    int movedCount, staleCount;

    public DentNormals(Mesh mesh)
    {
        int vertexCount = mesh.VertexCount;
        var indices = new List<int>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
            foreach (int index in mesh.TriangleData(s)) indices.Add(index);
        triangles = indices.ToArray();

        firstTriangle = new int[vertexCount + 1];
        foreach (int v in triangles) firstTriangle[v + 1]++;
        for (int v = 0; v < vertexCount; v++) firstTriangle[v + 1] += firstTriangle[v];
        vertexTriangles = new int[triangles.Length];
        var fill = (int[])firstTriangle.Clone();
        for (int corner = 0; corner < triangles.Length; corner++) vertexTriangles[fill[triangles[corner]]++] = corner / 3;

        moved = new bool[vertexCount];
        stale = new bool[vertexCount];
        movedList = new int[vertexCount];
        staleList = new int[vertexCount];
        normals = mesh.NormalData.Length == vertexCount ? mesh.NormalData.ToArray() : new Vector3[vertexCount];
        if (mesh.NormalData.Length != vertexCount)
            for (int v = 0; v < vertexCount; v++) normals[v] = NormalAt(v, mesh.VertexData);
    }

    public void VertexMoved(int vertex)
    {
        if (moved[vertex]) return;
        moved[vertex] = true;
        movedList[movedCount++] = vertex;
    }

    /// <summary>New normals around the vertices moved since the last call, written to <paramref name="mesh"/>.</summary>
    public void Apply(Mesh mesh, Vector3[] positions)
    {
        if (movedCount == 0) return;
        for (int i = 0; i < movedCount; i++)
        {
            int v = movedList[i];
            moved[v] = false;
            for (int k = firstTriangle[v]; k < firstTriangle[v + 1]; k++)
            {
                int corner = vertexTriangles[k] * 3;
                MarkStale(triangles[corner]);
                MarkStale(triangles[corner + 1]);
                MarkStale(triangles[corner + 2]);
            }
        }
        movedCount = 0;
        for (int i = 0; i < staleCount; i++)
        {
            int v = staleList[i];
            stale[v] = false;
            normals[v] = NormalAt(v, positions);
        }
        staleCount = 0;
        mesh.SetNormals(normals);
    }

    void MarkStale(int vertex)
    {
        if (stale[vertex]) return;
        stale[vertex] = true;
        staleList[staleCount++] = vertex;
    }

    Vector3 NormalAt(int vertex, ReadOnlySpan<Vector3> positions)
    {
        var sum = Vector3.Zero;
        for (int k = firstTriangle[vertex]; k < firstTriangle[vertex + 1]; k++)
        {
            int corner = vertexTriangles[k] * 3;
            var a = positions[triangles[corner]];
            // Clockwise front faces: this cross product points out of the front, as the mesh computes it.
            sum += Vector3.Cross(positions[triangles[corner + 1]] - a, positions[triangles[corner + 2]] - a);
        }
        float length = sum.Length();
        return length > 1e-12f ? sum / length : Vector3.UnitY;
    }
}
