using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>The sun's shadow map drawn a frame ahead: moving casters are drawn where they will be, and the map is
/// used only by the camera it was drawn for when that camera has barely moved.</summary>
public class ShadowLookAheadTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly DrawList list = new();
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.4f));

    public void Dispose() => host.Dispose();

    static Camera CameraAt(Vector3 position)
    {
        var go = new GameObject("camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        return go.AddComponent<Camera>();
    }

    static MeshRenderer BoxAt(Vector3 position, Mesh mesh)
    {
        var go = new GameObject("box");
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = new Material?[mesh.SubMeshCount];
        for (int s = 0; s < mesh.SubMeshCount; s++) renderer.SetSharedMaterial(s, new Material("paint " + s));
        return renderer;
    }

    /// <summary>Steps a frame and returns where each caster is drawn in a look-ahead pass, by renderer.</summary>
    List<(Renderer Renderer, Vector3 At)> AheadPass(Camera camera)
    {
        host.Step();
        list.Build(camera);
        list.CollectShadowCasters(ShadowFit.Fit(camera, Sun, 50f, 1024), lookAhead: true);
        var found = new List<(Renderer, Vector3)>();
        foreach (var caster in list.Casters) found.Add((caster.Renderer, list.CasterMatrices[caster.Instance].Translation));
        return found;
    }

    [Fact]
    public void A_moving_caster_is_drawn_one_frame_ahead_and_one_new_or_jumping_where_it_stands()
    {
        var camera = CameraAt(new Vector3(0, 2, 0));
        var twoPart = MeshBuilder.Combine([new CombineInstance(MeshBuilder.Box(Vector3.One), Matrix4x4.Identity), new CombineInstance(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateTranslation(0, 1, 0))], mergeSubMeshes: false);
        var car = BoxAt(new Vector3(0, 0, 10), twoPart);
        var wall = BoxAt(new Vector3(4, 0, 12), MeshBuilder.Box(Vector3.One));

        // First pass: nothing to go by yet.
        Assert.All(AheadPass(camera), c => Assert.Equal(c.Renderer.Transform.Position, c.At));

        car.Transform.Position = new Vector3(0, 0, 10.5f);
        var moving = AheadPass(camera);
        // Both parts of the car are carried on by the half metre it moved; the wall stays.
        Assert.Equal(2, moving.FindAll(c => c.Renderer == car).Count);
        Assert.All(moving.FindAll(c => c.Renderer == car), c => Assert.Equal(11f, c.At.Z, 4));
        Assert.Equal(new Vector3(4, 0, 12), moving.Find(c => c.Renderer == wall).At);

        // A respawn several metres away is not carried on.
        car.Transform.Position = new Vector3(0, 0, 20f);
        Assert.All(AheadPass(camera).FindAll(c => c.Renderer == car), c => Assert.Equal(20f, c.At.Z, 4));

        // Missing from a frame's pass, it starts afresh.
        car.Transform.Position = new Vector3(0, 0, 20.5f);
        host.Step();
        car.Transform.Position = new Vector3(0, 0, 21f);
        Assert.All(AheadPass(camera).FindAll(c => c.Renderer == car), c => Assert.Equal(21f, c.At.Z, 4));

        // A plain pass draws every caster where it is.
        car.Transform.Position = new Vector3(0, 0, 21.5f);
        host.Step();
        list.Build(camera);
        list.CollectShadowCasters(ShadowFit.Fit(camera, Sun, 50f, 1024));
        foreach (var caster in list.Casters)
            Assert.Equal(caster.Renderer.Transform.Position, list.CasterMatrices[caster.Instance].Translation);
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", true },
        { "moved a metre", true },
        { "moved three metres", false },
        { "turned three degrees", true },
        { "turned ten degrees", false },
        { "sun turned ten degrees", false },
        { "a frame skipped", false },
        { "another camera", false },
        { "another map size", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_map_drawn_ahead_serves_only_the_same_camera_in_the_next_frame_near_where_it_was(string change, bool serves)
    {
        var camera = CameraAt(new Vector3(0, 2, 0));
        var other = CameraAt(new Vector3(0, 2, 0));
        var view = ShadowFit.Fit(camera, Sun, 50f, 1024);
        var ahead = new ShadowLookAhead();
        ahead.Remember(camera, 10, 1024, view);

        var viewer = change == "another camera" ? other : camera;
        var sun = change == "sun turned ten degrees" ? Vector3.Transform(Sun, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 10f * Mathf.Deg2Rad)) : Sun;
        int frame = change == "a frame skipped" ? 12 : 11;
        int size = change == "another map size" ? 2048 : 1024;
        if (change == "moved a metre") camera.Transform.Position += new Vector3(1, 0, 0);
        if (change == "moved three metres") camera.Transform.Position += new Vector3(0, 0, 3);
        if (change.StartsWith("turned")) camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (change == "turned ten degrees" ? 10f : 3f) * Mathf.Deg2Rad);

        Assert.Equal(serves, ahead.TryGet(viewer, sun, frame, size, out var got));
        if (serves) Assert.Equal(view.ViewProjection, got.ViewProjection);
    }
}
