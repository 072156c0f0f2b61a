using System.Numerics;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Raylib.Rendering;

/// <summary>
/// The sun's depth picture of the area around the camera, for shadows. An orthographic view along the sun covers
/// a sphere of <see cref="Distance"/> in front of the camera, snapped to whole texels so shadows do not shimmer
/// while the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    readonly uint framebuffer;
    readonly uint depthTexture;

    public int Size { get; }
    public float Distance { get; set; } = 60f;

    /// <summary>Depth margin against acne, in the map's 0..1 depth, which spans twice <see cref="Distance"/>: about 4 cm.</summary>
    public float DepthBias => 0.04f / (Distance * 2f);
    public bool IsValid { get; }

    /// <summary>World to the sun's clip space (row vectors) for the current frame.</summary>
    public Matrix4x4 ViewProjection { get; private set; }
    public uint DepthTexture => depthTexture;

    public ShadowMap(int size)
    {
        Size = size;
        framebuffer = Rlgl.LoadFramebuffer();
        depthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depthTexture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        if (!IsValid) Log.Warning("Shadow map framebuffer is incomplete; shadows are off");
    }

    /// <summary>Places the sun's view around what <paramref name="camera"/> sees near it.</summary>
    public void Fit(Camera camera, Vector3 sunDirection)
    {
        float radius = Distance * 0.5f;
        var center = camera.Transform.Position + camera.Transform.Forward * radius;
        var rotation = Transform.LookRotation(sunDirection, MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var inverse = Quaternion.Inverse(rotation);

        // Snap the centre to the texel grid in the sun's view.
        float texel = 2f * radius / Size;
        var local = Vector3.Transform(center, inverse);
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        center = Vector3.Transform(local, rotation);

        float depth = radius * 4f;   // room for casters between the sun and the covered area
        var eye = center - sunDirection * depth * 0.5f;
        var view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(inverse);
        var projection = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -1f, 1);
        ViewProjection = view * projection;
    }

    public void Begin()
    {
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
    }

    public static void End(int screenWidth, int screenHeight)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    public void Dispose() => Rlgl.UnloadFramebuffer(framebuffer);
}
