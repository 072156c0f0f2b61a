using Platform.Rendering;

namespace Vexa.Content.Models;

/// <summary>
/// A mesh under construction in car space. Faces are oriented by an outward hint instead of by index order, so
/// generators need not track winding; vertices added under the same key are shared and so shaded smoothly.
/// </summary>
public sealed class MeshDraft
{
    readonly List<Vector3> vertices = new();
    readonly List<int> triangles = new();
    readonly Dictionary<long, int> keyed = new();

    public bool IsEmpty => triangles.Count == 0;

    public int Vertex(Vector3 position)
    {
        vertices.Add(position);
        return vertices.Count - 1;
    }

    /// <summary>The vertex stored under <paramref name="key"/>, added at <paramref name="position"/> the first time.</summary>
    public int Vertex(long key, Vector3 position)
    {
        if (keyed.TryGetValue(key, out int index)) return index;
        index = Vertex(position);
        keyed[key] = index;
        return index;
    }

    /// <summary>Adds the triangle facing <paramref name="outward"/>; slivers without area are dropped.</summary>
    public void Triangle(int a, int b, int c, Vector3 outward)
    {
        // Front faces wind clockwise in the left-handed frame: Cross(b - a, c - a) points out of the front.
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>Quad a-b-c-d (in order around its edge) as two triangles facing <paramref name="outward"/>.</summary>
    public void Quad(int a, int b, int c, int d, Vector3 outward)
    {
        Triangle(a, b, c, outward);
        Triangle(a, c, d, outward);
    }

    /// <summary>Geometric centre of the vertices (the origin when empty).</summary>
    public Vector3 Center()
    {
        if (vertices.Count == 0) return Vector3.Zero;
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min + max) * 0.5f;
    }

    /// <summary>A mesh whose origin is <paramref name="pivot"/> (the node the mesh hangs on sits there).</summary>
    public Mesh ToMesh(string name, Vector3 pivot)
    {
        var local = new Vector3[vertices.Count];
        for (int i = 0; i < local.Length; i++) local[i] = vertices[i] - pivot;
        var mesh = new Mesh(name) { Vertices = local };
        mesh.SetTriangles(triangles.ToArray(), 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
