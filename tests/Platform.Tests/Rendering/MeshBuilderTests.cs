/*
 * Checks the meshes that MeshBuilder generates by measuring them instead of comparing vertex
 * lists. SignedVolume adds up the triangles of all sub-meshes and gives both the size and the
 * winding direction, so one number shows missing, doubled or inside-out faces. Closed shapes run
 * through a shared theory that also holds normals against faces, and the Combine test calls that
 * theory directly. Flat grids and outlines enclose no volume, so they are measured by area.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Shapes listed here must be watertight, since the signed volume of an open surface depends on
    /// where the origin lies. The name is there for the failure messages.
    /// </summary>
    public static TheoryData<string, Func<Mesh>> ClosedShapes => new()
    {
        { "box", () => MeshBuilder.Box(new Vector3(2, 1, 4)) },
        { "rounded box", () => MeshBuilder.RoundedBox(new Vector3(2, 1, 4), 0.3f, 3) },
        { "cylinder", () => MeshBuilder.Cylinder(0.4f, 0.3f, 16) },
        { "tyre", () => MeshBuilder.Tyre(0.35f, 0.25f, 0.22f, 20) },
        { "sphere", () => MeshBuilder.Sphere(1f, 12) },
        { "extruded L", () => MeshBuilder.Extrude([new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(2, 0)], 3f) },
        { "extruded clockwise square", () => MeshBuilder.Extrude([new(-1, -1), new(-1, 1), new(1, 1), new(1, -1)], 2f) },
        { "loft", () => MeshBuilder.Loft([
            new LoftSection(-2f, Octagon(0.5f, 0.4f)), new LoftSection(0f, Octagon(1f, 0.8f)), new LoftSection(2f, Octagon(0.6f, 0.5f))]) },
    };

    /// <summary>
    /// The corners go round in 45 degree steps about (0, 1), not the origin. With radii 1 and 0.8,
    /// corner 0 is (1, 1) and corner 2 is (0, 1.8).
    /// </summary>
    static Vector2[] Octagon(float rx, float ry)
    {
        var points = new Vector2[8];
        for (int i = 0; i < 8; i++) points[i] = new Vector2(MathF.Cos(i * MathF.PI / 4) * rx, MathF.Sin(i * MathF.PI / 4) * ry + 1f);
        return points;
    }

    /// <summary>Signed volume by the divergence theorem: positive when every face's cross(b - a, c - a) points out,
    /// which is the clockwise-from-outside winding in a left-handed frame.</summary>
    static float SignedVolume(Mesh mesh)
    {
        var v = mesh.Vertices;
        float volume = 0f;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            // Each triangle adds the tetrahedron it forms with the origin. For a 2 x 1 x 4 box,
            // the side at x = 1 has area 4 and adds 1 x 4 / 3 = 1.333, as do the other five sides,
            // giving 8.
            for (int i = 0; i < t.Length; i += 3)
                volume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]])) / 6f;
        }
        return volume;
    }

    [Theory, MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_face_outwards_with_matching_normals(string name, Func<Mesh> build)
    {
        var mesh = build();
        Assert.True(SignedVolume(mesh) > 0f, $"{name}: faces wound inwards");
        var v = mesh.Vertices;
        var n = mesh.Normals;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3)
            {
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                // Slivers have no dependable direction, so they are skipped. The cross product is
                // twice the area long, which puts the cut at an area of about 0.000005.
                if (face.LengthSquared() < 1e-10f) continue;
                // A positive dot product lets smooth normals lean away from the face, but by less
                // than 90 degrees.
                for (int k = 0; k < 3; k++)
                    Assert.True(Vector3.Dot(face, n[t[i + k]]) > 0f, $"{name}: normal of vertex {t[i + k]} points against its face");
            }
        }
    }

    [Fact]
    public void Box_volume_and_bounds_match_its_size()
    {
        var mesh = MeshBuilder.Box(new Vector3(2, 1, 4));
        Assert.Equal(8f, SignedVolume(mesh), 3);
        Assert.Equal(new Vector3(2, 1, 4), mesh.Bounds.Size);
    }

    [Fact]
    public void Rounded_box_stays_inside_its_size_and_keeps_most_of_its_volume()
    {
        var mesh = MeshBuilder.RoundedBox(new Vector3(2, 1, 4), 0.25f, 4);
        var size = mesh.Bounds.Size;
        Assert.Equal(2f, size.X, 3); Assert.Equal(1f, size.Y, 3); Assert.Equal(4f, size.Z, 3);
        float volume = SignedVolume(mesh);
        // A sharp box would hold 2 x 1 x 4 = 8, so the rounding may take away at most 0.5.
        Assert.InRange(volume, 7.5f, 8f);
    }

    [Fact]
    public void Cylinder_and_tyre_turn_about_the_x_axis()
    {
        var cylinder = MeshBuilder.Cylinder(0.5f, 0.2f, 24);
        // The width of 0.2 must lie along x, and the diameter, twice the radius of 0.5, along y
        // and z.
        Assert.Equal(0.2f, cylinder.Bounds.Size.X, 4);
        Assert.Equal(1f, cylinder.Bounds.Size.Y, 2);
        Assert.Equal(1f, cylinder.Bounds.Size.Z, 2);
        var tyre = MeshBuilder.Tyre(0.35f, 0.25f, 0.2f, 24);
        Assert.Equal(2, tyre.SubMeshCount);
        Assert.Equal(0.7f, tyre.Bounds.Size.Y, 2);
    }

    [Fact]
    public void Plane_grid_has_one_quad_per_cell_facing_up()
    {
        var grid = MeshBuilder.PlaneGrid(10, 4, 5, 2);
        // 5 x 2 cells need 6 x 3 = 18 shared corners, and two triangles for each cell make 60
        // indices.
        Assert.Equal(6 * 3, grid.VertexCount);
        Assert.Equal(5 * 2 * 6, grid.Triangles.Length);
        Assert.Equal(40f, -SignedVolumeOfPlane(grid), 3);
    }

    // Area seen from above, negative for faces wound clockwise from above (i.e. facing up).
    static float SignedVolumeOfPlane(Mesh mesh)
    {
        var v = mesh.Vertices; var t = mesh.Triangles;
        float area = 0;
        // The y part of the cross product is twice the area seen from above. Triangles facing down
        // would subtract, so the full 10 x 4 = 40 is reached only if they all face up.
        for (int i = 0; i < t.Length; i += 3) area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y / 2f;
        return -area;
    }

    [Fact]
    public void Combine_places_each_piece_and_keeps_mirrored_pieces_facing_out()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // Scale comes before translation in the product, so the mirrored box is stretched about
        // its own centre and then moved, and spans x from -11 to -9.
        var combined = MeshBuilder.Combine([
            new CombineInstance(box, Matrix4x4.CreateTranslation(10, 0, 0)),
            new CombineInstance(box, Matrix4x4.CreateScale(-2, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0)),
        ]);
        Assert.Equal(2 * box.VertexCount, combined.VertexCount);
        Assert.Equal(1, combined.SubMeshCount);
        Assert.Equal(Bounds.FromMinMax(new(-11, -0.5f, -0.5f), new(10.5f, 0.5f, 0.5f)), combined.Bounds);
        // The volumes are 1 and 2. Mirroring reverses the winding, so without turning the
        // triangles back the sum would be 1 - 2 = -1.
        Assert.Equal(3f, SignedVolume(combined), 3);
        Closed_shapes_face_outwards_with_matching_normals("combined", () => combined);
    }

    [Fact]
    public void Combine_can_keep_one_sub_mesh_per_piece()
    {
        var tyre = MeshBuilder.Tyre(0.3f, 0.2f, 0.2f, 8);
        var combined = MeshBuilder.Combine([
            new CombineInstance(tyre, Matrix4x4.Identity, 1),
            new CombineInstance(tyre, Matrix4x4.CreateTranslation(0, 0, 2)),
        ], mergeSubMeshes: false);
        // The first piece asks for sub-mesh 1 alone and becomes sub-mesh 0 of the result; the
        // second brings both of its own as 1 and 2.
        Assert.Equal(3, combined.SubMeshCount);
        Assert.Equal(tyre.GetTriangles(1).Length, combined.GetTriangles(0).Length);
        // The second piece's indices must start beyond a whole tyre's vertices, although the first
        // piece draws just one of its two sub-meshes.
        Assert.All(combined.GetTriangles(1), i => Assert.True(i >= tyre.VertexCount));
    }

    [Fact]
    public void Triangulation_of_a_concave_outline_covers_its_area()
    {
        Vector2[] outline = [new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(2, 0)];
        var tris = Polygon.Triangulate(outline);
        // A simple outline of n corners splits into n - 2 triangles, here 6 - 2 = 4.
        Assert.Equal(4 * 3, tris.Length);
        float area = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = outline[tris[i]]; var b = outline[tris[i + 1]]; var c = outline[tris[i + 2]];
            // Taking the absolute value keeps a flipped triangle from cancelling another, so one
            // laid across the notch pushes the sum above the L's area of 4 - 1 = 3.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        Assert.Equal(3f, area, 4);
    }
}
