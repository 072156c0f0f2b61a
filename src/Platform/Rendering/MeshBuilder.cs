using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Procedural meshes for code-built content. All are centred on the origin, wound clockwise seen from outside,
/// with normals and UVs; the cylinder family turns about the x axis (a wheel's axle).
/// </summary>
public static partial class MeshBuilder
{
    public static Mesh Box(Vector3 size)
    {
        var w = new MeshWriter();
        var h = Vector3.Abs(size) * 0.5f;
        w.Face(new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        w.Face(new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y);
        w.Face(new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        w.Face(new Vector3(0, 0, -h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y);
        w.Face(new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z);
        w.Face(new Vector3(0, -h.Y, 0), -Vector3.UnitY, -Vector3.UnitZ, h.X, h.Z);
        return w.ToMesh("Box");
    }

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/> (at most half the smallest
    /// side), each rounded edge split into <paramref name="segments"/> steps per face.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments)
    {
        var half = Vector3.Abs(size) * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        segments = Math.Max(1, segments);
        var inner = half - new Vector3(radius);
        var w = new MeshWriter();
        RoundedFace(w, Vector3.UnitX, Vector3.UnitY, half, inner, radius, segments);
        RoundedFace(w, -Vector3.UnitX, Vector3.UnitY, half, inner, radius, segments);
        RoundedFace(w, Vector3.UnitZ, Vector3.UnitY, half, inner, radius, segments);
        RoundedFace(w, -Vector3.UnitZ, Vector3.UnitY, half, inner, radius, segments);
        RoundedFace(w, Vector3.UnitY, Vector3.UnitZ, half, inner, radius, segments);
        RoundedFace(w, -Vector3.UnitY, -Vector3.UnitZ, half, inner, radius, segments);
        return w.ToMesh("RoundedBox");
    }

    static void RoundedFace(MeshWriter w, Vector3 normal, Vector3 up, Vector3 half, Vector3 inner, float radius, int segments)
    {
        var right = Vector3.Cross(up, -normal);
        var xs = EdgeSpacing(Dot(half, right), Dot(inner, right), radius, segments);
        var ys = EdgeSpacing(Dot(half, up), Dot(inner, up), radius, segments);
        float depth = Dot(half, normal);
        int first = w.VertexCount;
        for (int i = 0; i < xs.Length; i++)
        {
            for (int j = 0; j < ys.Length; j++)
            {
                var flat = normal * depth + right * xs[i] + up * ys[j];
                var core = Vector3.Clamp(flat, -inner, inner);
                var outward = flat - core;
                var n = outward.LengthSquared() > 1e-12f ? Vector3.Normalize(outward) : normal;
                var uv = new Vector2((xs[i] - xs[0]) / (xs[^1] - xs[0]), (ys[j] - ys[0]) / (ys[^1] - ys[0]));
                w.Vertex(core + n * radius, n, uv);
            }
        }
        for (int i = 0; i + 1 < xs.Length; i++)
            for (int j = 0; j + 1 < ys.Length; j++)
            {
                int bl = first + i * ys.Length + j;
                w.Quad(bl, bl + 1, bl + ys.Length + 1, bl + ys.Length);
            }
    }

    // Flat-face coordinates whose projection onto the rounded edge is evenly spaced in angle (45° per face side).
    static float[] EdgeSpacing(float half, float inner, float radius, int segments)
    {
        if (radius <= 0f) return [-half, half];
        bool flatMiddle = inner > 1e-5f;
        var values = new List<float>(2 * segments + 2);
        for (int i = segments; i >= 0; i--) values.Add(-(inner + radius * MathF.Tan(MathF.PI / 4f * i / segments)));
        for (int i = flatMiddle ? 0 : 1; i <= segments; i++) values.Add(inner + radius * MathF.Tan(MathF.PI / 4f * i / segments));
        return values.ToArray();
    }

    static float Dot(Vector3 values, Vector3 axis) => MathF.Abs(Vector3.Dot(values, axis));

    /// <summary>A closed cylinder about the x axis, <paramref name="width"/> long.</summary>
    public static Mesh Cylinder(float radius, float width, int segments)
    {
        var w = new MeshWriter();
        Lathe(w, CylinderProfile(radius, width * 0.5f), segments);
        return w.ToMesh("Cylinder");
    }

    static Vector2[] CylinderProfile(float radius, float halfWidth) =>
    [
        new(-halfWidth, 0f), new(-halfWidth, radius), new(-halfWidth, radius),
        new(halfWidth, radius), new(halfWidth, radius), new(halfWidth, 0f),
    ];

    /// <summary>
    /// A tyre about the x axis: rounded rubber (sub-mesh 0) from <paramref name="rimRadius"/> out to
    /// <paramref name="radius"/>, and a slightly recessed rim disc (sub-mesh 1) filling the middle.
    /// </summary>
    public static Mesh Tyre(float radius, float width, float rimRadius, int segments)
    {
        rimRadius = Math.Clamp(rimRadius, 0f, radius * 0.95f);
        float hw = width * 0.5f;
        float shoulder = MathF.Min(width * 0.5f, radius - rimRadius) * 0.4f;
        var profile = new List<Vector2> { new(-hw, rimRadius) };
        AddArc(profile, new Vector2(-hw + shoulder, radius - shoulder), shoulder, MathF.PI, MathF.PI / 2f, 4);
        AddArc(profile, new Vector2(hw - shoulder, radius - shoulder), shoulder, MathF.PI / 2f, 0f, 4);
        profile.Add(new(hw, rimRadius));
        // Close the tube along the rim so no gap shows between rubber and rim disc.
        profile.Add(new(hw, rimRadius));
        profile.Add(new(-hw, rimRadius));
        var w = new MeshWriter();
        Lathe(w, profile.ToArray(), segments);
        w.UseSubMesh(1);
        Lathe(w, CylinderProfile(rimRadius, hw * 0.85f), segments);
        return w.ToMesh("Tyre");
    }

    static void AddArc(List<Vector2> points, Vector2 center, float radius, float from, float to, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = from + (to - from) * i / steps;
            points.Add(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }

    public static Mesh Sphere(float radius, int segments)
    {
        segments = Math.Max(3, segments);
        var profile = new List<Vector2>();
        AddArc(profile, Vector2.Zero, radius, MathF.PI, 0f, segments / 2 + 1);
        var w = new MeshWriter();
        Lathe(w, profile.ToArray(), segments);
        return w.ToMesh("Sphere");
    }

    /// <summary>
    /// Turns a profile about the x axis: X along the axis, Y the distance from it. The profile runs so that the
    /// outside lies on its left when x points right (from the -x end over the rim to the +x end). A repeated point
    /// makes a hard edge; elsewhere normals are smooth.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments)
    {
        var w = new MeshWriter();
        Lathe(w, profile, segments);
        return w.ToMesh("Lathe");
    }

    static void Lathe(MeshWriter w, IReadOnlyList<Vector2> profile, int segments)
    {
        segments = Math.Max(3, segments);
        int count = profile.Count;
        var normals = ProfileNormals(profile);
        var lengths = new float[count];
        for (int j = 1; j < count; j++) lengths[j] = lengths[j - 1] + Vector2.Distance(profile[j - 1], profile[j]);
        float total = MathF.Max(lengths[^1], 1e-6f);

        int first = w.VertexCount;
        int ring = segments + 1;   // the seam is doubled so UVs wrap cleanly
        for (int j = 0; j < count; j++)
        {
            for (int i = 0; i < ring; i++)
            {
                float angle = 2f * MathF.PI * i / segments;
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                var p = new Vector3(profile[j].X, profile[j].Y * cos, profile[j].Y * sin);
                var n = new Vector3(normals[j].X, normals[j].Y * cos, normals[j].Y * sin);
                w.Vertex(p, n, new Vector2((float)i / segments, lengths[j] / total));
            }
        }
        for (int j = 0; j + 1 < count; j++)
        {
            if (Vector2.DistanceSquared(profile[j], profile[j + 1]) < 1e-12f) continue;
            for (int i = 0; i < segments; i++)
            {
                int a = first + j * ring + i;   // this profile point, this angle
                int b = a + ring;               // next profile point
                w.Quad(a, a + 1, b + 1, b);
            }
        }
    }

    static Vector2[] ProfileNormals(IReadOnlyList<Vector2> profile)
    {
        var result = new Vector2[profile.Count];
        for (int j = 0; j < profile.Count; j++)
        {
            var sum = Vector2.Zero;
            if (j > 0) sum += SegmentNormal(profile[j - 1], profile[j]);
            if (j + 1 < profile.Count) sum += SegmentNormal(profile[j], profile[j + 1]);
            result[j] = sum.LengthSquared() > 1e-12f ? Vector2.Normalize(sum) : Vector2.UnitY;
        }
        return result;
    }

    // Outward normal of a profile segment; zero for a repeated point, so hard edges keep one side's normal.
    static Vector2 SegmentNormal(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float length = d.Length();
        return length < 1e-6f ? Vector2.Zero : new Vector2(-d.Y, d.X) / length;
    }

    /// <summary>A flat grid facing up in the xz plane, split into cells (for terrain-like ground and roads).</summary>
    public static Mesh PlaneGrid(float sizeX, float sizeZ, int cellsX, int cellsZ)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var w = new MeshWriter();
        for (int i = 0; i <= cellsX; i++)
            for (int j = 0; j <= cellsZ; j++)
            {
                float u = (float)i / cellsX, v = (float)j / cellsZ;
                w.Vertex(new Vector3((u - 0.5f) * sizeX, 0f, (v - 0.5f) * sizeZ), Vector3.UnitY, new Vector2(u, v));
            }
        for (int i = 0; i < cellsX; i++)
            for (int j = 0; j < cellsZ; j++)
            {
                int bl = i * (cellsZ + 1) + j;
                w.Quad(bl, bl + 1, bl + cellsZ + 2, bl + cellsZ + 1);
            }
        return w.ToMesh("PlaneGrid");
    }
}
