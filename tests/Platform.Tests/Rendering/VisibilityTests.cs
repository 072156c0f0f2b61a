/*
 * Checks which renderers the cameras see, along with the renderer bounds and screen projections
 * that go with it. Tests place cameras and unit boxes with CameraAt and BoxAt, step the host, and
 * then read IsVisible, so a step always comes between a change and the check. The projection,
 * bounds and main-camera tests ask the objects directly and need no step.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class VisibilityTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With no yaw the camera looks along +z, and a yaw of 90 degrees turns it to +x.
    /// </summary>
    static Camera CameraAt(Vector3 position, float yawDegrees = 0f)
    {
        var go = new GameObject("camera") { Tag = Camera.MainCameraTag };
        go.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Mathf.Deg2Rad));
        var camera = go.AddComponent<Camera>();
        // Fixed here because the placement at z = 150 counts on lying past the far plane.
        camera.FarClipPlane = 100f;
        return camera;
    }

    static MeshRenderer BoxAt(Vector3 position)
    {
        var go = new GameObject("box");
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(Vector3.One);
        return go.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// Positions are box centres, and a box reaches 0.5 to each side. The one at z = 0.2 spans -0.3
    /// to 0.7, so it is partly behind the camera and must still count as visible.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Placements => new()
    {
        { "straight ahead", new(0, 0, 10), true },
        { "behind", new(0, 0, -10), false },
        { "far off to the right", new(40, 0, 10), false },
        { "just inside the left edge", new(-6, 0, 10), true },
        { "above the view", new(0, 30, 10), false },
        { "past the far plane", new(0, 0, 150), false },
        { "straddling the near plane", new(0, 0, 0.2f), true },
    };

    [Theory, MemberData(nameof(Placements))]
    public void Renderer_is_visible_only_inside_the_view_volume(string where, Vector3 position, bool expected)
    {
        CameraAt(Vector3.Zero);
        var box = BoxAt(position);
        host.Step();
        Assert.True(expected == box.IsVisible, where);
    }

    [Fact]
    public void A_positive_yaw_turns_the_view_to_the_right()
    {
        var camera = CameraAt(Vector3.Zero, 90f);
        var right = BoxAt(new Vector3(10, 0, 0));
        var ahead = BoxAt(new Vector3(0, 0, 10));
        host.Step();
        Assert.True(right.IsVisible);
        Assert.False(ahead.IsVisible);
        // A point ahead and a little to the right of the view lands right of the screen centre.
        var screen = camera.WorldToScreenPoint(new Vector3(10, 0, -1));
        // Looking along +x, the camera has -z on its right, so (10, 0, -1) is 10 ahead and 1 to
        // the right. The z of a screen point is that depth of 10.
        Assert.True(screen.X > Screen.Width / 2f, $"x {screen.X}");
        Assert.Equal(10f, screen.Z, 3);
    }

    [Fact]
    public void Visibility_follows_moves_disabled_renderers_and_any_camera()
    {
        CameraAt(Vector3.Zero);
        var box = BoxAt(new Vector3(0, 0, -10));
        host.Step();
        Assert.False(box.IsVisible);

        CameraAt(Vector3.Zero, 180f);   // a second camera looking back
        host.Step();
        // The first camera still has the box behind it, so being seen by one camera is enough.
        Assert.True(box.IsVisible);

        box.Enabled = false;
        host.Step();
        Assert.False(box.IsVisible);
    }

    [Fact]
    public void World_bounds_follow_the_transform_and_mesh_changes()
    {
        var box = BoxAt(new Vector3(5, 0, 0));
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        // The quarter turn lays the doubled x side along z, so the world size becomes 1 x 1 x 2.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var bounds = box.Bounds;
        Assert.Equal(new Vector3(5, 0, 0), bounds.Center);
        Assert.Equal(1f, bounds.Size.X, 4);
        Assert.Equal(2f, bounds.Size.Z, 4);

        var mesh = box.GetComponent<MeshFilter>()!.Mesh;
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++) vertices[i] += new Vector3(0, 3, 0);
        // The loop changed a copy, so the bounds can rise by 3 only after this write back.
        mesh.Vertices = vertices;
        Assert.Equal(3f, box.Bounds.Center.Y, 4);
    }

    [Fact]
    public void Screen_point_ray_passes_through_the_projected_point()
    {
        var camera = CameraAt(new Vector3(1, 2, 3), 30f);
        var target = new Vector3(4, 1, 20);
        var screen = camera.WorldToScreenPoint(target);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toTarget = Vector3.Normalize(target - ray.Origin);
        // A dot product of 0.9999 allows about 0.8 degrees between the two directions.
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0.9999f);
        // The ray needed just x and y, but going back to a world point also uses the depth kept in
        // screen.Z.
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(target, back) < 1e-3f, $"{back}");
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one()
    {
        var plain = new GameObject("plain").AddComponent<Camera>();
        Assert.Same(plain, Camera.Main);
        var tagged = CameraAt(Vector3.Zero);
        Assert.Same(tagged, Camera.Main);
        // Deactivating the tagged camera takes it out of the choice, so Main falls back to the
        // untagged one.
        tagged.GameObject.SetActive(false);
        Assert.Same(plain, Camera.Main);
    }
}
