/*
 * Builds objects with three levels of detail and checks which level is picked, which renderers and
 * mesh levels reach the draw list, and what the mesh simplifier produces. `Object` assembles a
 * group from two renderers made by `Part`; `Drawn` steps the host, builds the list and returns
 * each opaque renderer with its mesh level. Some tests call `SelectLevel` directly with a screen
 * height, others move the camera and let `Build` update `CurrentLevel`. The last tests work on
 * meshes alone or measure allocations.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>Levels of detail: which level a group shows, what its renderers then draw, and the generated meshes.</summary>
public class LodTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly DrawList list = new();

    public void Dispose() => host.Dispose();

    static Camera CameraAt(Vector3 position)
    {
        var go = new GameObject("camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        var camera = go.AddComponent<Camera>();
        // Far beyond the 200 m used in the tests, so an object that disappears there was culled by
        // its group and not by the far plane.
        camera.FarClipPlane = 2000f;
        return camera;
    }

    /// <summary>A 2 m object of three levels: a detailed sphere and a box at level 0, the sphere at 1 and 2.</summary>
    static (LODGroup Group, MeshRenderer Sphere, MeshRenderer Detail) Object(Vector3 position)
    {
        var root = new GameObject("object");
        root.Transform.Position = position;
        var sphereMesh = MeshBuilder.Sphere(1f, 24);
        // Each number adds one simplified level to the full mesh, so two of them give the three
        // levels the group needs.
        MeshSimplifier.GenerateLods(sphereMesh, 0.4f, 0.8f);
        var sphere = Part(root, "sphere", sphereMesh);
        var detail = Part(root, "detail", MeshBuilder.Box(new Vector3(0.2f)));
        var group = root.AddComponent<LODGroup>();
        // The sphere is listed in all three levels and changes only its mesh level, while the
        // detail box is listed in level 0 alone and vanishes from level 1 on. The numbers are the
        // smallest screen heights for each level; below 0.02 the group shows nothing.
        group.SetLODs([new LOD(0.3f, [sphere, detail]), new LOD(0.1f, [sphere]), new LOD(0.02f, [sphere])]);
        return (group, sphere, detail);
    }

    static MeshRenderer Part(GameObject root, string name, Mesh mesh)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(name);
        return renderer;
    }

    /// <summary>
    /// The result follows the list's own order, so tests with several renderers use `Contains`. It
    /// is also called just to bring `CurrentLevel` up to date.
    /// </summary>
    List<(MeshRenderer Renderer, int Lod)> Drawn(Camera camera)
    {
        host.Step();
        list.Build(camera);
        var result = new List<(MeshRenderer, int)>();
        foreach (var item in list.Opaque) result.Add(((MeshRenderer)item.Renderer, item.Lod));
        return result;
    }

    /// <summary>
    /// The second argument is the level shown so far. It is set to the expected level here, so the
    /// margin around the thresholds plays no part: 0.2 lies below 0.3 but above 0.1 and gives level
    /// 1.
    /// </summary>
    [Fact]
    public void The_first_level_whose_height_the_group_reaches_is_chosen_and_below_the_last_nothing()
    {
        var (group, _, _) = Object(Vector3.Zero);
        Assert.Equal(0, group.SelectLevel(0.5f, 0));
        Assert.Equal(1, group.SelectLevel(0.2f, 1));
        Assert.Equal(2, group.SelectLevel(0.05f, 2));
        Assert.Equal(-1, group.SelectLevel(0.01f, -1));
    }

    [Fact]
    public void A_group_near_a_threshold_keeps_its_level_until_clearly_past_it()
    {
        var (group, _, _) = Object(Vector3.Zero);
        // Level 0 down to 1 only below 0.3 by the margin; back up only above it by the margin.
        Assert.Equal(0, group.SelectLevel(0.29f, 0));
        // 0.29 is still within the margin below 0.3, while 0.26 is past it. Without the margin an
        // object hovering around the threshold would flip between levels from frame to frame.
        Assert.Equal(1, group.SelectLevel(0.26f, 0));
        Assert.Equal(1, group.SelectLevel(0.31f, 1));
        // The way back up has the same kind of margin: 0.31 keeps level 1 and 0.34 returns to
        // level 0.
        Assert.Equal(0, group.SelectLevel(0.34f, 1));
        // A jump of several levels at once goes straight there.
        Assert.Equal(2, group.SelectLevel(0.03f, 0));
        // A culled group, level -1, comes back straight to the level its height calls for.
        Assert.Equal(0, group.SelectLevel(0.9f, -1));
    }

    /// <summary>
    /// Screen height falls as one over distance, so 3, 12, 40 and 200 m land in levels 0, 1, 2 and
    /// below the last threshold.
    /// </summary>
    [Fact]
    public void Moving_away_swaps_renderers_and_mesh_detail_then_culls_the_group()
    {
        var (group, sphere, detail) = Object(new Vector3(0, 0, 0));
        var camera = CameraAt(new Vector3(0, 0, -3));
        var near = Drawn(camera);
        Assert.Equal(0, group.CurrentLevel);
        Assert.Contains((sphere, 0), near);
        Assert.Contains((detail, 0), near);

        camera.Transform.Position = new Vector3(0, 0, -12);
        var mid = Drawn(camera);
        Assert.Equal(1, group.CurrentLevel);
        // Comparing the whole list also proves that the detail box is no longer drawn.
        Assert.Equal([(sphere, 1)], mid);

        camera.Transform.Position = new Vector3(0, 0, -40);
        Assert.Equal([(sphere, 2)], Drawn(camera));

        camera.Transform.Position = new Vector3(0, 0, -200);
        Assert.Empty(Drawn(camera));
        Assert.Equal(-1, group.CurrentLevel);
    }

    /// <summary>
    /// The camera stays at 4.5 m, so the quality setting is the only thing that can move the group
    /// from level 0 to 1.
    /// </summary>
    [Fact]
    public void A_lower_quality_bias_switches_to_less_detail_sooner()
    {
        var (group, _, _) = Object(Vector3.Zero);
        var camera = CameraAt(new Vector3(0, 0, -4.5f));
        Drawn(camera);
        Assert.Equal(0, group.CurrentLevel);
        QualitySettings.SetQualityLevel(0);
        Drawn(camera);
        Assert.Equal(1, group.CurrentLevel);
    }

    /// <summary>
    /// At this distance the group is culled, while the loose box at the same spot is still drawn
    /// with its full mesh.
    /// </summary>
    [Fact]
    public void Renderers_outside_a_group_are_not_affected()
    {
        Object(Vector3.Zero);
        var loose = Part(new GameObject("loose"), "loose", MeshBuilder.Box(Vector3.One));
        var camera = CameraAt(new Vector3(0, 0, -200));
        Assert.Equal([(loose, 0)], Drawn(camera));
    }

    /// <summary>
    /// The eye is close enough for level 0, but the shadow uses level 2. That level holds only the
    /// sphere, so there is one caster.
    /// </summary>
    [Fact]
    public void Shadows_are_cast_by_the_shadow_level()
    {
        var (group, sphere, _) = Object(new Vector3(0, 0, 0));
        group.ShadowLevel = 2;
        var camera = CameraAt(new Vector3(0, 1, -3));
        Drawn(camera);
        list.CollectShadowCasters(ShadowFit.Fit(camera, new Vector3(0.2f, -1f, 0.3f), 30f, 1024));
        Assert.Equal(1, list.Casters.Length);
        Assert.Equal(sphere, list.Casters[0].Renderer);
        Assert.Equal(2, list.Casters[0].Lod);
        // Comparing triangles shows that the coarser index list is really used, not just reported
        // in `Lod`.
        Assert.True(list.CasterTriangles < sphere.Filter!.SharedMesh!.TriangleCount(0));
    }

    [Fact]
    public void Simplified_levels_have_fewer_triangles_over_the_same_vertices()
    {
        var mesh = MeshBuilder.Sphere(1f, 24);
        MeshSimplifier.GenerateLods(mesh, 0.4f, 0.8f);
        Assert.Equal(3, mesh.LodCount);
        Assert.True(mesh.TriangleCount(1) < mesh.TriangleCount(0) / 2, $"{mesh.TriangleCount(1)} of {mesh.TriangleCount(0)}");
        Assert.True(mesh.TriangleCount(2) < mesh.TriangleCount(1));
        Assert.True(mesh.TriangleCount(2) >= 8);
        // Levels store only indices and share the mesh's vertices, so each index must lie within
        // that one array.
        foreach (int index in mesh.LodTriangleData(2, 0)) Assert.InRange(index, 0, mesh.VertexCount - 1);
        // A level past the last reads as the last.
        Assert.Equal(mesh.TriangleCount(2), mesh.TriangleCount(5));
    }

    [Fact]
    public void A_dent_shows_on_every_level_and_a_copy_keeps_the_levels()
    {
        var mesh = MeshBuilder.Sphere(1f, 24);
        MeshSimplifier.GenerateLods(mesh, 0.3f);
        var own = mesh.Clone();
        Assert.Equal(2, own.LodCount);
        var vertices = own.Vertices;
        // Takes a vertex that level 1 actually uses; simplification may have skipped others, and
        // moving one of those would prove nothing about this level.
        int used = own.LodTriangleData(1, 0)[0];
        vertices[used] *= 0.8f;
        own.SetVertices(vertices);
        // Moving vertices leaves the index lists valid, so the levels stay. Setting triangles
        // drops them even when, as below, the triangles are the same ones.
        Assert.Equal(2, own.LodCount);
        Assert.Equal(vertices[used], own.VertexData[own.LodTriangleData(1, 0)[0]]);
        // New triangles drop the levels made from the old ones.
        own.SetTriangles(own.GetTriangles(0), 0);
        Assert.Equal(1, own.LodCount);
    }

    [Fact]
    public void Switching_levels_allocates_nothing()
    {
        var camera = CameraAt(new Vector3(0, 0, -3));
        for (int i = 0; i < 10; i++) Object(new Vector3(i * 3f, 0, 0));
        host.Step();
        // The path runs through every level, into culling and back again, so switches in both
        // directions are measured.
        float[] distances = [-3f, -12f, -40f, -200f, -40f, -12f, -3f];
        // The first pass visits the same positions as the measured one, so the lists have already
        // grown to the size they need and later growth can't be blamed on switching.
        foreach (float z in distances)
        {
            camera.Transform.Position = new Vector3(0, 0, z);
            list.Build(camera);   // warm the lists up
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (float z in distances)
        {
            camera.Transform.Position = new Vector3(0, 0, z);
            list.Build(camera);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
