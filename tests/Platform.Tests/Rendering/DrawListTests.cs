/*
 * Places boxes, lamps and a camera in a scene on a windowless host, runs a frame and compares the
 * resulting draw list with positions worked out by hand. Tests usually go through `Frame`, which
 * steps the host and then calls `Build`; they then read `Opaque`, `Transparent`, `Runs` and
 * `Lights` from the one list. A box is recognised by the Z of the matrix found at its item's
 * `Instance`. The shadow tests add another stage: `ShadowFit.Fit` makes a light view, and
 * `CollectShadowCasters` fills a separate caster list from it.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>The draw list a camera gets, built without a window: culling, batching, light choice and order.</summary>
public class DrawListTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly DrawList list = new();
    /// <summary>
    /// One mesh instance serves the boxes, so two boxes given the same material also share a mesh
    /// and can batch.
    /// </summary>
    static readonly Mesh Cube = MeshBuilder.Box(Vector3.One);

    /// <summary>
    /// xUnit creates a new instance of the class for each test and disposes it afterwards, so each
    /// test has its own host and list.
    /// </summary>
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The camera keeps its default rotation and looks along +Z, which is why the tests can use Z
    /// as depth.
    /// </summary>
    static Camera CameraAt(Vector3 position, float far = 500f)
    {
        var go = new GameObject("camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        var camera = go.AddComponent<Camera>();
        camera.FarClipPlane = far;
        return camera;
    }

    /// <summary>
    /// Without a mesh argument the box is the shared unit cube, reaching 0.5 from its centre; the
    /// distances in the tests count on that size.
    /// </summary>
    static MeshRenderer BoxAt(Vector3 position, Material material, Mesh? mesh = null)
    {
        var go = new GameObject("box");
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh ?? Cube;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    static Light LampAt(Vector3 position, float range = 6f)
    {
        var go = new GameObject("lamp");
        go.Transform.Position = position;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = range;
        return light;
    }

    /// <summary>
    /// The step has to come before `Build`, so that the objects a test has just placed have been
    /// through a frame when the list is made.
    /// </summary>
    Camera Frame(Camera camera)
    {
        host.Step();
        list.Build(camera);
        return camera;
    }

    /// <summary>
    /// With fog ending at 100 only the box at Z 10 is left. Without fog the limit is the far plane
    /// at 500, so the box at 150 comes back and the count is 2; the one behind stays out.
    /// </summary>
    [Fact]
    public void Only_renderers_in_view_and_short_of_the_fog_end_are_listed()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogEndDistance = 100f;
        var stone = new Material("stone");
        var camera = CameraAt(Vector3.Zero);
        BoxAt(new Vector3(0, 0, 10), stone);
        BoxAt(new Vector3(0, 0, -10), stone);    // behind
        BoxAt(new Vector3(0, 0, 150), stone);    // hidden by the fog
        Frame(camera);
        Assert.Equal(1, list.Opaque.Length);
        Assert.Equal(10f, list.Matrices[list.Opaque[0].Instance].Translation.Z, 3);

        RenderSettings.Fog = false;
        // No step is needed here: nothing in the scene has moved, and `Build` reads the fog
        // settings afresh.
        list.Build(camera);
        Assert.Equal(2, list.Opaque.Length);
        Assert.Equal(500f, DrawList.CullDistance(camera));
    }

    /// <summary>
    /// Seven boxes give three runs: the plain brick at 8, the brick with a property block at 9, and
    /// five stones at 20 to 28. The stones are added first, so creation order would fail the test.
    /// </summary>
    [Fact]
    public void Renderers_sharing_mesh_and_material_batch_into_one_run_nearest_run_first()
    {
        var stone = new Material("stone");
        var brick = new Material("brick");
        var camera = CameraAt(Vector3.Zero);
        for (int i = 0; i < 5; i++) BoxAt(new Vector3(0, 0, 20 + i * 2), stone);
        BoxAt(new Vector3(1, 0, 8), brick);
        BoxAt(new Vector3(-1, 0, 9), brick).SetPropertyBlock(Block(Color.Red));   // a block keeps it out of any run
        Frame(camera);

        var runs = list.Runs;
        Assert.Equal(3, runs.Length);
        Assert.Equal(8f, Z(runs[0]), 3);
        Assert.Equal(9f, Z(runs[1]), 3);
        Assert.Equal(5, runs[2].Count);
        // Within the run the matrices follow the items, near first.
        var opaque = list.Opaque;
        for (int i = 1; i < runs[2].Count; i++)
        {
            // A run's instances must be consecutive, so that its matrices form one unbroken
            // stretch of the array.
            Assert.Equal(opaque[runs[2].Start + i - 1].Instance + 1, opaque[runs[2].Start + i].Instance);
            Assert.True(opaque[runs[2].Start + i - 1].Distance <= opaque[runs[2].Start + i].Distance);
        }
    }

    /// <summary>
    /// Identifies a run by its nearest box: `Start` gives the item in `Opaque`, and the item's
    /// `Instance` gives the matrix.
    /// </summary>
    float Z(DrawRun run) => list.Matrices[list.Opaque[run.Start].Instance].Translation.Z;

    static MaterialPropertyBlock Block(Color color)
    {
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", color);
        return block;
    }

    /// <summary>
    /// The glass boxes are created at 10, 30 and 20, an order that is neither ascending nor
    /// descending, so only real sorting yields 30, 20, 10.
    /// </summary>
    [Fact]
    public void Transparent_items_come_far_to_near_after_the_opaque_ones()
    {
        var glass = new Material("glass") { Transparent = true };
        var camera = CameraAt(Vector3.Zero);
        BoxAt(new Vector3(0, 0, 10), glass);
        BoxAt(new Vector3(0, 0, 30), glass);
        BoxAt(new Vector3(0, 0, 20), glass);
        BoxAt(new Vector3(0, 0, 15), new Material("stone"));
        Frame(camera);
        Assert.Equal(1, list.Opaque.Length);
        var z = new List<float>();
        foreach (var item in list.Transparent) z.Add(list.Matrices[item.Instance].Translation.Z);
        Assert.Equal([30f, 20f, 10f], z.Select(v => MathF.Round(v)));
        // Both kinds share one matrix array, with the opaque instances at the front.
        Assert.True(list.Transparent[0].Instance > list.Opaque[0].Instance);
    }

    /// <summary>
    /// The lamp at Z 12 is about 2 from the near box, while the next, at Z 20, is 9.5 away and out
    /// of its range of 6. The road box spans Z 0 to 200, so all 14 lamps reach it and the budget
    /// has to cut some.
    /// </summary>
    [Fact]
    public void Each_draw_gets_the_lights_that_reach_it_nearest_to_the_eye_first_within_the_budget()
    {
        var stone = new Material("stone");
        var camera = CameraAt(Vector3.Zero);
        var near = BoxAt(new Vector3(0, 0, 10), stone);
        var far = BoxAt(new Vector3(0, 0, 60), stone);
        LampAt(new Vector3(0, 2, 12));
        LampAt(new Vector3(0, 2, 58));
        // A road of lamps along the far box: more than the budget reach it.
        var road = BoxAt(new Vector3(0, 0, 100), stone, MeshBuilder.Box(new Vector3(4, 0.2f, 200)));
        for (int i = 0; i < 12; i++) LampAt(new Vector3(0, 2, 20 + i * 12));
        Frame(camera);

        var nearLights = LightPositions(near);
        Assert.Single(nearLights);
        Assert.Equal(12f, nearLights[0].Z, 3);
        // `Contains` rather than `Single`, because the road lamp at Z 56 reaches the far box too.
        Assert.Contains(LightPositions(far), p => MathF.Abs(p.Z - 58f) < 0.01f);

        var roadLights = LightPositions(road);
        Assert.Equal(DrawList.MaxLightsPerDraw, roadLights.Count);
        // Those nearest the eye win.
        Assert.Equal(12f, roadLights[0].Z, 3);
        // The lamps share X 0 and Y 2, so ordering by Z is the same as ordering by distance from
        // the eye.
        Assert.True(roadLights.Zip(roadLights.Skip(1)).All(p => p.First.Z <= p.Second.Z + 0.01f));
        // Eleven lamps stand at Z 116 or nearer, so this holds for a budget of up to 11; a larger
        // one would need more lamps or another limit.
        Assert.DoesNotContain(roadLights, p => p.Z > 120f);

        // Baked lamps light through the ground light map, never per draw.
        foreach (var lamp in GameObject.FindObjectsOfType<Light>()) lamp.LightmapBakeType = LightmapBakeType.Baked;
        Frame(camera);
        Assert.Empty(LightPositions(road));
        Assert.Empty(list.Lights.ToArray());
    }

    /// <summary>
    /// Follows the renderer's item through `LightsOf`, which yields indices into `list.Lights`. A
    /// renderer that was culled throws instead of returning an empty list, so it can't pass for an
    /// unlit one.
    /// </summary>
    List<Vector3> LightPositions(Renderer renderer)
    {
        foreach (var item in list.Opaque)
        {
            if (item.Renderer != renderer) continue;
            var result = new List<Vector3>();
            foreach (int index in list.LightsOf(item)) result.Add(list.Lights[index].Position);
            return result;
        }
        throw new InvalidOperationException("renderer not listed");
    }

    /// <summary>
    /// Three lamps each fail for one reason: behind the camera even with its range of 6, zero
    /// intensity, or disabled. Only the lamp at Z 20 passes.
    /// </summary>
    [Fact]
    public void Lights_out_of_view_or_switched_off_are_not_chosen()
    {
        var camera = CameraAt(Vector3.Zero);
        LampAt(new Vector3(0, 0, -30));
        LampAt(new Vector3(0, 0, 30)).Intensity = 0f;
        LampAt(new Vector3(0, 0, 30)).Enabled = false;
        LampAt(new Vector3(0, 0, 20));
        Frame(camera);
        Assert.Equal(1, list.Lights.Length);
        Assert.Equal(20f, list.Lights[0].Position.Z, 3);
    }

    /// <summary>
    /// Mesh and material are the same here, so light alone splits the run: the lamp is 1.5 above
    /// the first box, within its range of 3, and almost 30 from the second.
    /// </summary>
    [Fact]
    public void Items_lit_differently_do_not_share_a_run()
    {
        var stone = new Material("stone");
        var camera = CameraAt(Vector3.Zero);
        BoxAt(new Vector3(0, 0, 10), stone);
        BoxAt(new Vector3(0, 0, 40), stone);
        LampAt(new Vector3(0, 2, 10), 3f);
        Frame(camera);
        Assert.Equal(2, list.Runs.Length);
        Assert.NotEqual(list.Opaque[0].LightSet, list.Opaque[1].LightSet);
    }

    [Fact]
    public void Shadow_casters_are_those_whose_shadow_can_fall_in_the_view()
    {
        var stone = new Material("stone");
        var camera = CameraAt(new Vector3(0, 2, 0));
        // The light travels down and towards +X and +Z. From the tall box's top at height 20 it
        // takes 25 steps of this vector to reach the ground, moving 7.5 in X and 10 in Z, so the
        // shadow ends near (-0.5, 0, 15), in front of the camera.
        var sun = new Vector3(0.3f, -0.8f, 0.4f);
        BoxAt(new Vector3(0, 0, 20), stone);                              // in view
        BoxAt(new Vector3(0, 0, -40), stone);                             // behind: its shadow falls further behind
        BoxAt(new Vector3(-3, 0, 25), stone).CastShadows = false;
        BoxAt(new Vector3(0, 0, 200), stone);                             // beyond the shadow distance
        BoxAt(new Vector3(200, 0, 20), stone);                            // far to the side
        var tall = BoxAt(new Vector3(-8, 10, 5), stone, MeshBuilder.Box(new Vector3(2, 20, 2)));   // out of view, shadow reaches in
        BoxAt(new Vector3(0, 0, 30), new Material("glass") { Transparent = true });
        Frame(camera);
        var view = ShadowFit.Fit(camera, sun, 50f, 2048);
        list.CollectShadowCasters(view);
        var z = new List<float>();
        foreach (var caster in list.Casters) z.Add(list.CasterMatrices[caster.Instance].Translation.Z);
        // The box at Z 20 and the tall one remain; the box with casting switched off and the glass
        // one are left out although they are in view.
        Assert.Equal(2, list.Casters.Length);
        Assert.Contains(20f, z);
        Assert.Contains(5f, z);
        // Being collected as a caster must not mark a renderer as visible.
        Assert.False(tall.IsVisible);
    }

    [Fact]
    public void The_shadow_view_covers_the_view_up_to_the_shadow_distance_and_snaps_to_texels()
    {
        var camera = CameraAt(new Vector3(0, 2, 0));
        var sun = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.4f));
        host.Step();
        var view = ShadowFit.Fit(camera, sun, 50f, 2048);
        // The slice's far corners lie inside the map.
        float tanY = MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad * 0.5f), tanX = tanY * camera.Aspect;
        // The corners are offsets at depth 1, scaled to 49.9 to stay just inside the distance of
        // 50. They are not rotated, which is right only while the camera has its default rotation.
        foreach (var corner in new[] { new Vector3(tanX, tanY, 1f), new Vector3(-tanX, -tanY, 1f), new Vector3(tanX, -tanY, 1f) })
        {
            var clip = Vector4.Transform(new Vector4(camera.Transform.Position + corner * 49.9f, 1f), view.ViewProjection);
            Assert.InRange(clip.X, -1f, 1f);
            Assert.InRange(clip.Y, -1f, 1f);
            Assert.InRange(clip.Z, -1f, 1f);
        }
        // Moving the camera by part of a texel moves the map by whole texels only.
        camera.Transform.Position += new Vector3(view.TexelSize * 0.3f, 0f, 0f);
        var moved = ShadowFit.Fit(camera, sun, 50f, 2048);
        // The same world point goes through both views, so the difference is the movement of the
        // map itself.
        var a = Vector4.Transform(new Vector4(0, 0, 0, 1), view.ViewProjection);
        var b = Vector4.Transform(new Vector4(0, 0, 0, 1), moved.ViewProjection);
        // Clip space is 2 wide over 2048 texels, so a shift of 2/2048 counts as one texel. Zero is
        // a valid whole number too.
        float texelsX = (b.X - a.X) * 0.5f * 2048f, texelsY = (b.Y - a.Y) * 0.5f * 2048f;
        Assert.Equal(MathF.Round(texelsX), texelsX, 2);
        Assert.Equal(MathF.Round(texelsY), texelsY, 2);
    }
}
