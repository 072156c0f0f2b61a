/*
 * Checks the rules Mesh keeps for its data: how normals and bounds are derived, that array
 * properties hand out copies, and that bad writes are refused whole. Most tests start from the
 * small Roof mesh, take an array out, change it and write it back. Only the write back may alter
 * the mesh, and Version shows whether it did.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class MeshTests
{
    // A unit quad in the xz plane facing up (clockwise seen from above) and a tilted triangle sharing one edge.
    static Mesh Roof()
    {
        // No triangle uses vertex 4 at (2, 1, 0.5). It still counts towards the bounds, and it
        // lets tests move a point without bending the quad.
        var mesh = new Mesh("roof")
        {
            Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), new(2, 1, 0.5f)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        return mesh;
    }

    [Fact]
    public void Normals_of_a_flat_quad_point_out_of_its_clockwise_front()
    {
        var mesh = Roof();
        mesh.RecalculateNormals();
        var normals = mesh.Normals;
        for (int i = 0; i < 4; i++) Assert.Equal(Vector3.UnitY, normals[i]);
        Assert.Equal(Vector3.UnitY, normals[4]);   // unused vertex: no area, falls back to up
    }

    [Fact]
    public void Shared_vertices_average_the_faces_they_touch_and_reversed_winding_flips_the_normal()
    {
        var mesh = new Mesh
        {
            // Two faces meeting at a right-angled ridge along z: one faces +y, one faces +x.
            Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(0, -1, 0), new(0, -1, 1)],
            Triangles = [0, 1, 2, 0, 3, 4, 0, 4, 1],
        };
        mesh.RecalculateNormals();
        var n = mesh.Normals;
        Assert.Equal(Vector3.UnitY, n[2]);
        // The side triangle 0, 3, 4 has cross((0, -1, 0), (0, -1, 1)) = (-1, 0, 0). Vertex 0 is on
        // both that side and the top, so its normal leans to negative x and positive y, while
        // vertex 2 touches the top alone.
        Assert.True(n[0].X < -0.1f && n[0].Y > 0.1f, $"ridge vertex should lean between the faces, got {n[0]}");

        mesh.Triangles = [0, 2, 1];
        mesh.RecalculateNormals();
        Assert.Equal(-Vector3.UnitY, mesh.Normals[2]);
    }

    [Fact]
    public void Bounds_follow_new_vertices_and_recalculate_after_a_manual_override()
    {
        var mesh = Roof();
        Assert.Equal(Bounds.FromMinMax(new(0, 0, 0), new(2, 1, 1)), mesh.Bounds);

        var dented = mesh.Vertices;
        // Vertex 4 alone set the old maximum x of 2, so moving it must shrink that side to 1 as
        // well as stretch the others.
        dented[4] = new Vector3(-3, 5, 0.5f);
        mesh.Vertices = dented;
        Assert.Equal(Bounds.FromMinMax(new(-3, 0, 0), new(1, 5, 1)), mesh.Bounds);

        // The override matches no vertices, so the last check passes only if RecalculateBounds
        // replaces it with values from the vertices.
        mesh.Bounds = new Bounds(Vector3.Zero, Vector3.One);
        mesh.RecalculateBounds();
        Assert.Equal(Bounds.FromMinMax(new(-3, 0, 0), new(1, 5, 1)), mesh.Bounds);
    }

    [Fact]
    public void Array_properties_are_copies_so_only_writing_back_changes_the_mesh()
    {
        var mesh = Roof();
        // Version must stay the same while just the copy is edited, and change once the array is
        // written back.
        int version = mesh.Version;
        var vertices = mesh.Vertices;
        vertices[0] = new Vector3(9, 9, 9);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.Equal(version, mesh.Version);

        mesh.Vertices = vertices;
        Assert.Equal(new Vector3(9, 9, 9), mesh.Vertices[0]);
        Assert.NotEqual(version, mesh.Version);
    }

    [Fact]
    public void Clone_is_independent_of_its_source()
    {
        var mesh = Roof();
        mesh.SetTriangles([0, 1, 4], 1);
        var copy = mesh.Clone();
        // Five zeros match the vertex count, so the copy accepts the write and the source can be
        // checked for leaks.
        copy.Vertices = new Vector3[5];
        Assert.Equal(new Vector3(2, 1, 0.5f), mesh.Vertices[4]);
        Assert.Equal(2, copy.SubMeshCount);
        Assert.Equal([0, 1, 4], copy.GetTriangles(1));
    }

    /// <summary>
    /// Each write breaks one rule of Roof, which has 5 vertices and triangles reaching index 3:
    /// index 7 is too high, 2 indices make no triangle, 2 vertices leave indices 2 and 3 without a
    /// target, and 1 normal can't serve 5 vertices.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> BadWrites => new()
    {
        { "index past the vertices", m => m.Triangles = [0, 1, 7] },
        { "not whole triangles", m => m.Triangles = [0, 1] },
        { "too few vertices for the triangles", m => m.Vertices = [Vector3.Zero, Vector3.One] },
        { "NaN vertex", m => m.Vertices = [new(float.NaN, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), Vector3.One] },
        { "normals of the wrong length", m => m.Normals = [Vector3.UnitY] },
    };

    [Theory, MemberData(nameof(BadWrites))]
    public void Bad_writes_are_refused_with_an_error_and_leave_the_mesh_intact(string what, Action<Mesh> write)
    {
        var mesh = Roof();
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        using var host = new HeadlessHost();
        // Registered before the write so that the error is caught; Count is read afterwards and
        // must be exactly one.
        var error = host.ExpectError("Mesh 'roof': ");
        write(mesh);
        Assert.True(error.Count == 1, what);
        Assert.Equal(vertices, mesh.Vertices);
        Assert.Equal(triangles, mesh.Triangles);
    }
}
