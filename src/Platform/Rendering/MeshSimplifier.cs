using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Makes lower levels of detail of a mesh by vertex clustering: vertices are grouped by a grid of cells (and by
/// the rough direction of their normal, so hard edges stay hard), every group is represented by its vertex nearest
/// the group's middle, and the triangles are re-pointed at the representatives; those that collapse are dropped.
/// The result indexes the original vertices, so a level made once follows later vertex edits (dents).
/// </summary>
public static class MeshSimplifier
{
    /// <summary>Adds one lower level per cell size (metres, growing), keeping the levels already set.</summary>
    public static void GenerateLods(Mesh mesh, params float[] cellSizes)
    {
        foreach (float cell in cellSizes)
        {
            var level = Cluster(mesh, cell);
            mesh.SetLodTriangles(mesh.LodCount, level);
        }
    }

    /// <summary>The index lists (one per sub-mesh) of <paramref name="mesh"/> clustered on a grid of
    /// <paramref name="cellSize"/> metres.</summary>
    public static int[][] Cluster(Mesh mesh, float cellSize)
    {
        var vertices = mesh.VertexData;
        var normals = mesh.NormalData;
        int count = vertices.Length;
        var result = new int[mesh.SubMeshCount][];
        if (count == 0 || !(cellSize > 0f))
        {
            for (int s = 0; s < result.Length; s++) result[s] = mesh.TriangleData(s).ToArray();
            return result;
        }

        var origin = mesh.Bounds.Min;
        var groups = new Dictionary<long, int>();
        var groupOf = new int[count];
        var sums = new List<Vector3>();
        var members = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var cell = (vertices[i] - origin) / cellSize;
            long key = ((long)(int)MathF.Floor(cell.X) & 0xFFFFF) | (((long)(int)MathF.Floor(cell.Y) & 0xFFFFF) << 20)
                | (((long)(int)MathF.Floor(cell.Z) & 0xFFFFF) << 40) | ((long)Direction(i < normals.Length ? normals[i] : Vector3.Zero) << 60);
            if (!groups.TryGetValue(key, out int group))
            {
                groups[key] = group = sums.Count;
                sums.Add(Vector3.Zero);
                members.Add(0);
            }
            groupOf[i] = group;
            sums[group] += vertices[i];
            members[group]++;
        }

        var representative = new int[sums.Count];
        var best = new float[sums.Count];
        Array.Fill(representative, -1);
        for (int i = 0; i < count; i++)
        {
            int g = groupOf[i];
            float d = Vector3.DistanceSquared(vertices[i], sums[g] / members[g]);
            if (representative[g] < 0 || d < best[g])
            {
                representative[g] = i;
                best[g] = d;
            }
        }

        var seen = new HashSet<(int, int, int)>();
        var kept = new List<int>();
        for (int s = 0; s < result.Length; s++)
        {
            kept.Clear();
            seen.Clear();
            var tris = mesh.TriangleData(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = representative[groupOf[tris[t]]], b = representative[groupOf[tris[t + 1]]], c = representative[groupOf[tris[t + 2]]];
                if (a == b || b == c || a == c) continue;
                if (!seen.Add(Canonical(a, b, c))) continue;
                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }
            result[s] = kept.ToArray();
        }
        return result;
    }

    /// <summary>The same triangle whichever corner it starts from (winding kept).</summary>
    static (int, int, int) Canonical(int a, int b, int c)
    {
        if (a < b && a < c) return (a, b, c);
        if (b < a && b < c) return (b, c, a);
        return (c, a, b);
    }

    /// <summary>Which of the six axis directions a normal leans to most (0 for none).</summary>
    static int Direction(Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z) return n.X > 0f ? 1 : a.X > 0f ? 2 : 0;
        if (a.Y >= a.Z) return n.Y > 0f ? 3 : 4;
        return n.Z > 0f ? 5 : 6;
    }
}
