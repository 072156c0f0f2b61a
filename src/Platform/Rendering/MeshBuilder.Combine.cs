/*
 * Bakes several placed meshes into a single set of vertex arrays with one or more index lists.
 * Combine walks the instances twice: the first pass sizes the arrays, the second transforms each
 * mesh into its own slice and has AppendTriangles shift the indices to that slice's start. Both
 * passes have to count the same vertices, or the slices run out of step. WithNormals steps in for
 * meshes without one normal per vertex.
 */
using System.Numerics;

namespace Platform.Rendering;

/// <summary>One mesh placed by a matrix, for <see cref="MeshBuilder.Combine"/>. A negative sub-mesh takes all of them.</summary>
public readonly record struct CombineInstance(Mesh Mesh, Matrix4x4 Transform, int SubMeshIndex = -1);

public static partial class MeshBuilder
{
    /// <summary>
    /// Merges placed meshes into one, so static level geometry costs one draw per material instead of one per
    /// piece. With <paramref name="mergeSubMeshes"/> everything lands in sub-mesh 0, otherwise each instance's
    /// sub-mesh becomes a sub-mesh of its own, in order. Mirroring transforms keep their faces pointing outwards.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<CombineInstance> instances, bool mergeSubMeshes = true, string name = "Combined")
    {
        int vertexTotal = 0;
        bool anyColors = false;
        foreach (var instance in instances)
        {
            // Counts the whole mesh even when the instance picks one sub-mesh: all its vertices
            // are copied, so indices need only an offset, not renumbering.
            vertexTotal += instance.Mesh.VertexCount;
            anyColors |= instance.Mesh.ColorData.Length > 0;
        }
        var positions = new Vector3[vertexTotal];
        var normals = new Vector3[vertexTotal];
        var uv = new Vector2[vertexTotal];
        var colors = anyColors ? new Color[vertexTotal] : [];
        var merged = new List<int>();
        var separate = new List<int[]>();

        int offset = 0;
        foreach (var instance in instances)
        {
            var mesh = instance.Mesh;
            var source = mesh.NormalData.Length == mesh.VertexCount ? mesh : WithNormals(mesh);
            var matrix = instance.Transform;
            // The inverse transpose keeps normals perpendicular to their surface under uneven
            // scale: doubling x turns (1, 1, 0) into (0.5, 1, 0) before normalizing.
            Matrix4x4.Invert(matrix, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var vertices = source.VertexData;
            var sourceNormals = source.NormalData;
            for (int i = 0; i < vertices.Length; i++)
            {
                positions[offset + i] = Vector3.Transform(vertices[i], matrix);
                var n = Vector3.TransformNormal(sourceNormals[i], normalMatrix);
                // A zero or NaN length fails the comparison, so such a normal becomes UnitY
                // instead of being divided by zero.
                normals[offset + i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            }
            source.UvData.CopyTo(uv.AsSpan(offset));
            if (anyColors)
            {
                if (source.ColorData.Length > 0) source.ColorData.CopyTo(colors.AsSpan(offset));
                else colors.AsSpan(offset, vertices.Length).Fill(Color.White);
            }
            bool mirrored = matrix.GetDeterminant() < 0f;
            int firstSub = instance.SubMeshIndex < 0 ? 0 : instance.SubMeshIndex;
            // An index past the last sub-mesh leaves an empty range: 5 in a mesh of two runs from
            // 5 to 1, adding no triangles.
            int lastSub = instance.SubMeshIndex < 0 ? mesh.SubMeshCount - 1 : Math.Min(instance.SubMeshIndex, mesh.SubMeshCount - 1);
            for (int s = firstSub; s <= lastSub; s++)
            {
                var target = mergeSubMeshes ? merged : new List<int>();
                AppendTriangles(target, mesh.TriangleData(s), offset, mirrored);
                if (!mergeSubMeshes) separate.Add(target.ToArray());
            }
            offset += vertices.Length;
        }

        var result = new Mesh(name);
        result.SetVertices(positions);
        result.SetNormals(normals);
        result.Uv = uv;
        result.Colors = colors;
        if (mergeSubMeshes) result.SetTriangles(merged.ToArray(), 0);
        else
        {
            result.SubMeshCount = Math.Max(1, separate.Count);
            for (int s = 0; s < separate.Count; s++) result.SetTriangles(separate[s], s);
        }
        result.RecalculateBounds();
        return result;
    }

    /// <summary>
    /// Works on a clone so that the caller's mesh keeps its own normal data.
    /// </summary>
    static Mesh WithNormals(Mesh mesh)
    {
        var copy = mesh.Clone();
        copy.RecalculateNormals();
        return copy;
    }

    /// <summary>
    /// Swapping the last two corners reverses the winding, which a mirroring matrix has turned
    /// over: with offset 10 and flip, 0, 1, 2 becomes 10, 12, 11. Leftover indices short of a full
    /// triangle are dropped.
    /// </summary>
    static void AppendTriangles(List<int> target, ReadOnlySpan<int> triangles, int offset, bool flip)
    {
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            target.Add(triangles[t] + offset);
            target.Add(triangles[t + (flip ? 2 : 1)] + offset);
            target.Add(triangles[t + (flip ? 1 : 2)] + offset);
        }
    }
}
