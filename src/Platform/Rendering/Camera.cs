using System.Numerics;

namespace Platform.Rendering;

public enum CameraClearFlags { SolidColor, DepthOnly, Nothing }

/// <summary>
/// A view into the scene. Looks along its transform's forward (+z) with y up; cameras draw in <see cref="Depth"/>
/// order, later ones on top. Screen points are pixels from the lower-left corner.
/// </summary>
public sealed class Camera : Behaviour, IRegistered
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public Color BackgroundColor = new(0.55f, 0.68f, 0.82f);
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public int Depth;
    /// <summary>Layers this camera draws and counts for visibility.</summary>
    public int CullingMask = -1;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>This camera's bit in <see cref="Renderer.VisibleMask"/> for the current frame.</summary>
    internal uint VisibilityBit;

    /// <summary>Whether the last visibility pass covered this camera (it tracks the first 32); only those draw.</summary>
    public bool InVisibilityPass => VisibilityBit != 0;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? tagged = null, any = null;
            var cameras = RenderWorld.Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                // Registry order changes on removal; creation order (the object id) decides "first".
                if (any is null || c.Id < any.Id) any = c;
                if (c.CompareTag(MainCameraTag) && (tagged is null || c.Id < tagged.Id)) tagged = c;
            }
            return tagged ?? any;
        }
    }

    public float Aspect => Screen.AspectRatio;

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;

    /// <summary>World to view space: camera at the origin looking along +z (left-handed like the world).</summary>
    public Matrix4x4 WorldToCameraMatrix
        => Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// View to clip space (row vectors): w is the view depth and clip depth runs -w at the near plane to +w at the
    /// far one, as OpenGL expects.
    /// </summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        float f = 1f / MathF.Tan(Math.Clamp(fieldOfView, 0.1f, 179f) * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    public Frustum Frustum => new(ViewProjectionMatrix);

    /// <summary>True unless the world box lies wholly outside the view volume.</summary>
    public bool IsInView(in Bounds worldBounds) => Frustum.Intersects(worldBounds);

    /// <summary>Pixels from the lower-left corner; z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var viewport = WorldToViewportPoint(position);
        return new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);
    }

    /// <summary>0..1 across and up the view; z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var clip = Vector4.Transform(new Vector4(position, 1f), ViewProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, clip.W);
    }

    /// <summary>The world point under a screen pixel at distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var direction = ViewDirection(new Vector2(screen.X, screen.Y));
        return Transform.Position + Vector3.Transform(direction * screen.Z, Transform.Rotation);
    }

    /// <summary>A ray from the near plane through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var direction = ViewDirection(screen);
        var world = Vector3.Transform(direction, Transform.Rotation);
        return new Ray(Transform.Position + world * NearClipPlane, world);
    }

    // View-space direction through a pixel, scaled so its z is 1.
    Vector3 ViewDirection(Vector2 screen)
    {
        float tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        float x = (screen.X / PixelWidth * 2f - 1f) * tan * Aspect;
        float y = (screen.Y / PixelHeight * 2f - 1f) * tan;
        return new Vector3(x, y, 1f);
    }

    protected override void OnEnable()
    {
        RenderWorld.EnsureSystem();
        RenderWorld.Cameras.Add(this);
    }

    protected override void OnDisable() => RenderWorld.Cameras.Remove(this);
}
