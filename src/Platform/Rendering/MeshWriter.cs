using System.Numerics;

namespace Platform.Rendering;

/// <summary>Growing vertex and index lists the procedural builders fill before making a <see cref="Mesh"/>.</summary>
internal sealed class MeshWriter
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<List<int>> subMeshes = [new()];
    int current;

    public int VertexCount => positions.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>Following triangles go into this sub-mesh.</summary>
    public void UseSubMesh(int subMesh)
    {
        while (subMeshes.Count <= subMesh) subMeshes.Add(new());
        current = subMesh;
    }

    /// <summary>A triangle wound clockwise as seen from its front.</summary>
    public void Triangle(int a, int b, int c)
    {
        var list = subMeshes[current];
        list.Add(a); list.Add(b); list.Add(c);
    }

    /// <summary>A quad whose corners run clockwise as seen from its front.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat rectangle facing <paramref name="normal"/>, <paramref name="up"/> being its up direction seen from the front.</summary>
    public void Face(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
    {
        var right = Vector3.Cross(up, -normal) * halfWidth;
        var u = up * halfHeight;
        int a = Vertex(center - right - u, normal, new Vector2(0f, 0f));
        int b = Vertex(center - right + u, normal, new Vector2(0f, 1f));
        int c = Vertex(center + right + u, normal, new Vector2(1f, 1f));
        int d = Vertex(center + right - u, normal, new Vector2(1f, 0f));
        Quad(a, b, c, d);
    }

    /// <summary>A quad wound so that its front faces <paramref name="outward"/>, whatever order the corners come in.</summary>
    public void QuadFacing(int a, int b, int c, int d, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]), outward) >= 0f) Quad(a, b, c, d);
        else Quad(a, d, c, b);
    }

    public void TriangleFacing(int a, int b, int c, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]), outward) >= 0f) Triangle(a, b, c);
        else Triangle(a, c, b);
    }

    /// <summary>Builds the mesh; with <paramref name="smoothNormals"/> the normals come from the triangles instead.</summary>
    public Mesh ToMesh(string name, bool smoothNormals = false)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions));
        mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals));
        mesh.Uv = uvs.ToArray();
        for (int i = 0; i < subMeshes.Count; i++) mesh.SetTriangles(subMeshes[i].ToArray(), i);
        if (smoothNormals) mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
