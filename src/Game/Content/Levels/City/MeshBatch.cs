using Platform.Rendering;

namespace Vexa.Content.Levels.City;

/// <summary>Which levels of detail a piece of a batch shows on.</summary>
internal enum Detail { Both, NearOnly, FarOnly }

/// <summary>
/// Flat-shaded static geometry of one material, gathered piece by piece and made into a single mesh, so a whole
/// district costs one draw. Faces are oriented by an outward direction, not by corner order.
/// </summary>
internal sealed class MeshBatch
{
    /// <summary>Kept under the 16-bit index range that GPU back ends may use.</summary>
    public const int MaxVertices = 60000;

    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<int> triangles = new();
    // The far level's triangles, over the same vertices: everything, except what is near-only, plus what is far-only.
    readonly List<int> farTriangles = new();
    bool hasFarLevel;

    public int VertexCount => positions.Count;
    public bool IsEmpty => triangles.Count == 0 && farTriangles.Count == 0;

    /// <summary>Quad a-b-c-d (in order around its edge) facing <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Vector3 outward, Color tint)
    {
        // Front faces wind clockwise in the left-handed frame: Cross(b - a, c - a) points out of the front.
        var face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-12f) return;
        bool flip = Vector3.Dot(face, outward) < 0f;
        var normal = Vector3.Normalize(flip ? -face : face);
        int first = positions.Count;
        Add(a, uvA); Add(b, uvB); Add(c, uvC); Add(d, uvD);
        if (flip) Emit([first, first + 2, first + 1, first, first + 3, first + 2]);
        else Emit([first, first + 1, first + 2, first, first + 2, first + 3]);

        void Add(Vector3 p, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(normal);
            uvs.Add(uv);
            colors.Add(tint);
        }
    }

    /// <summary>Triangle a-b-c facing <paramref name="outward"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector3 outward, Color tint)
    {
        var face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-12f) return;
        bool flip = Vector3.Dot(face, outward) < 0f;
        var normal = Vector3.Normalize(flip ? -face : face);
        int first = positions.Count;
        positions.AddRange([a, b, c]);
        normals.AddRange([normal, normal, normal]);
        uvs.AddRange([uvA, uvB, uvC]);
        colors.AddRange([tint, tint, tint]);
        if (flip) Emit([first, first + 2, first + 1]);
        else Emit([first, first + 1, first + 2]);
    }

    /// <summary>Horizontal rectangle at height <paramref name="y"/>, facing up, UVs from world X/Z over <paramref name="tile"/> metres.</summary>
    public void Ground(Area area, float y, float tile, Color tint)
    {
        Quad(new(area.MinX, y, area.MinZ), new(area.MaxX, y, area.MinZ), new(area.MaxX, y, area.MaxZ), new(area.MinX, y, area.MaxZ),
            new(area.MinX / tile, area.MinZ / tile), new(area.MaxX / tile, area.MinZ / tile),
            new(area.MaxX / tile, area.MaxZ / tile), new(area.MinX / tile, area.MaxZ / tile), Vector3.UnitY, tint);
    }

    /// <summary>A vertical face from ground point <paramref name="a"/> to <paramref name="b"/>, mapped along it and up over <paramref name="tile"/> metres.</summary>
    public void Wall(Vector3 a, Vector3 b, float y0, float y1, float tile, Vector3 outward, Color tint)
    {
        float u = Vector3.Distance(a, b) / tile;
        Quad(a with { Y = y0 }, b with { Y = y0 }, b with { Y = y1 }, a with { Y = y1 },
            new(0f, y0 / tile), new(u, y0 / tile), new(u, y1 / tile), new(0f, y1 / tile), outward, tint);
    }

    /// <summary>The four vertical sides of <paramref name="area"/> from <paramref name="y0"/> to <paramref name="y1"/>, facing out.</summary>
    public void Walls(Area area, float y0, float y1, float tile, Color tint)
    {
        var min = new Vector3(area.MinX, y0, area.MinZ);
        var max = new Vector3(area.MaxX, y1, area.MaxZ);
        Side(min, max, 0, -1f, tile, tint);
        Side(min, max, 0, 1f, tile, tint);
        Side(min, max, 2, -1f, tile, tint);
        Side(min, max, 2, 1f, tile, tint);
    }

    /// <summary>Axis-aligned box, every face mapped from world coordinates over <paramref name="tile"/> metres.</summary>
    public void Box(Vector3 min, Vector3 max, float tile, Color tint, bool bottom = false)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            foreach (float sign in (float[])[-1f, 1f])
            {
                if (axis == 1 && sign < 0f && !bottom) continue;
                Side(min, max, axis, sign, tile, tint);
            }
        }
    }

    void Side(Vector3 min, Vector3 max, int axis, float sign, float tile, Color tint)
    {
        // u and v run along the two other axes; the face sits at min or max of its own axis.
        int uAxis = axis == 0 ? 2 : 0, vAxis = axis == 1 ? 2 : 1;
        var outward = Axis(axis) * sign;
        float at = sign > 0f ? Get(max, axis) : Get(min, axis);
        Vector3 Corner(float u, float v) => Axis(axis) * at + Axis(uAxis) * u + Axis(vAxis) * v;
        float u0 = Get(min, uAxis), u1 = Get(max, uAxis), v0 = Get(min, vAxis), v1 = Get(max, vAxis);
        Quad(Corner(u0, v0), Corner(u1, v0), Corner(u1, v1), Corner(u0, v1),
            new(u0 / tile, v0 / tile), new(u1 / tile, v0 / tile), new(u1 / tile, v1 / tile), new(u0 / tile, v1 / tile), outward, tint);
    }

    void Emit(ReadOnlySpan<int> indices, Detail detail = Detail.Both)
    {
        if (detail != Detail.FarOnly) triangles.AddRange(indices);
        if (detail != Detail.NearOnly) farTriangles.AddRange(indices);
    }

    /// <summary>Appends a ready mesh (sub-mesh 0) placed by <paramref name="transform"/>, tinted; near-only or
    /// far-only pieces give the batch a far level of detail (<see cref="Mesh.LodCount"/> 2).</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color tint, Detail detail = Detail.Both)
    {
        hasFarLevel |= detail != Detail.Both;
        Matrix4x4.Invert(transform, out var inverse);
        var normalTransform = Matrix4x4.Transpose(inverse);
        int first = positions.Count;
        var vertices = mesh.VertexData;
        var meshNormals = mesh.NormalData;
        var meshUvs = mesh.UvData;
        for (int i = 0; i < vertices.Length; i++)
        {
            positions.Add(Vector3.Transform(vertices[i], transform));
            normals.Add(i < meshNormals.Length ? Vector3.Normalize(Vector3.TransformNormal(meshNormals[i], normalTransform)) : Vector3.UnitY);
            uvs.Add(i < meshUvs.Length ? meshUvs[i] : Vector2.Zero);
            colors.Add(tint);
        }
        var indices = mesh.TriangleData(0);
        for (int i = 0; i < indices.Length; i++)
        {
            if (detail != Detail.FarOnly) triangles.Add(first + indices[i]);
            if (detail != Detail.NearOnly) farTriangles.Add(first + indices[i]);
        }
    }

    /// <summary>Takes in everything of <paramref name="other"/>, levels of detail included.</summary>
    public void Absorb(MeshBatch other)
    {
        hasFarLevel |= other.hasFarLevel;
        int first = positions.Count;
        positions.AddRange(other.positions);
        normals.AddRange(other.normals);
        uvs.AddRange(other.uvs);
        colors.AddRange(other.colors);
        foreach (int i in other.triangles) triangles.Add(first + i);
        foreach (int i in other.farTriangles) farTriangles.Add(first + i);
    }

    public int TriangleCount => Math.Max(triangles.Count, farTriangles.Count) / 3;

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name) { Vertices = positions.ToArray() };
        mesh.Normals = normals.ToArray();
        mesh.Uv = uvs.ToArray();
        mesh.Colors = colors.ToArray();
        mesh.SetTriangles(triangles.ToArray(), 0);
        if (hasFarLevel) mesh.SetLodTriangles(1, [farTriangles.ToArray()]);
        mesh.RecalculateBounds();
        return mesh;
    }

    static Vector3 Axis(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
