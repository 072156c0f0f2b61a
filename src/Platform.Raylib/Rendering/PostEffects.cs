using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;
using Color = Platform.Color;
using Shader = Raylib_cs.Shader;

namespace Platform.Raylib.Rendering;

/// <summary>
/// Full-screen work around the 3D view: the sky behind it, and, when the view is drawn off screen (a render
/// scale below 1, or the glow of bright lights), the glow's half-size bright pass and blur and the final sum
/// scaled onto the window.
/// </summary>
internal sealed unsafe class PostEffects : IDisposable
{
    readonly Shader sky, bright, blur, composite;
    readonly int skyInverse, skyCamera, skyBottom, skyZenith, skyHorizon, skyGround, skyDisc, skyDiscColor, skyParams;
    readonly int brightSource, brightTexel, brightThreshold, blurSource, blurTexel, compositeSource, compositeBloom, compositeIntensity;
    readonly uint triangleVao, triangleVbo;
    RenderTexture2D scene, half, halfBlur;
    int sceneWidth, sceneHeight;

    public bool IsValid { get; }

    public PostEffects()
    {
        sky = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        bright = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.PostVertex, ShaderSources.BrightFragment);
        blur = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.PostVertex, ShaderSources.BlurFragment);
        composite = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.PostVertex, ShaderSources.CompositeFragment);
        uint fallback = Rlgl.GetShaderIdDefault();
        IsValid = sky.Id != fallback && bright.Id != fallback && blur.Id != fallback && composite.Id != fallback;
        skyInverse = Location(sky, "matInverseViewProj"); skyCamera = Location(sky, "cameraPosition"); skyBottom = Location(sky, "skyBottom");
        skyZenith = Location(sky, "skyZenith"); skyHorizon = Location(sky, "skyHorizon"); skyGround = Location(sky, "skyGround");
        skyDisc = Location(sky, "discDirection"); skyDiscColor = Location(sky, "discColor"); skyParams = Location(sky, "discParams");
        brightSource = Location(bright, "source"); brightTexel = Location(bright, "texelSize"); brightThreshold = Location(bright, "threshold");
        blurSource = Location(blur, "source"); blurTexel = Location(blur, "texelSize");
        compositeSource = Location(composite, "source"); compositeBloom = Location(composite, "bloom");
        compositeIntensity = Location(composite, "bloomIntensity");

        // One triangle that covers the screen.
        Vector3[] corners = [new(-1f, -1f, 0f), new(3f, -1f, 0f), new(-1f, 3f, 0f)];
        triangleVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(triangleVao);
        fixed (Vector3* p = corners) triangleVbo = Rlgl.LoadVertexBuffer(p, corners.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
    }

    static int Location(Shader shader, string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);

    void DrawTriangle()
    {
        Rlgl.EnableVertexArray(triangleVao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
    }

    /// <summary>The sky where nothing was drawn, depth-tested at the far plane; only the part of the screen above the
    /// lowest point of the horizon (less a margin) is covered, since the ground hides the rest.</summary>
    public void DrawSky(Camera camera)
    {
        var viewProjection = camera.ViewProjectionMatrix;
        if (!Matrix4x4.Invert(viewProjection, out var inverse)) return;
        float bottom = HorizonBottom(camera, viewProjection);
        if (bottom >= 1f) return;   // looking down: no sky on screen
        Rlgl.EnableShader(sky.Id);
        LitShader.Set(skyBottom, bottom);
        LitShader.SetMatrix(skyInverse, inverse);
        LitShader.Set(skyCamera, camera.Transform.Position);
        LitShader.Set(skyZenith, Rgb(RenderSettings.SkyZenithColor));
        LitShader.Set(skyHorizon, Rgb(RenderSettings.SkyHorizonColor));
        LitShader.Set(skyGround, Rgb(RenderSettings.SkyGroundColor));
        var disc = RenderSettings.SkyDiscDirection;
        LitShader.Set(skyDisc, disc.LengthSquared() > 1e-8f ? Vector3.Normalize(disc) : Vector3.UnitY);
        LitShader.Set(skyDiscColor, Rgb(RenderSettings.SkyDiscColor));
        float radius = Math.Clamp(RenderSettings.SkyDiscSize, 0.05f, 20f) * Mathf.Deg2Rad;
        LitShader.Set(skyParams, new Vector3(MathF.Cos(radius), MathF.Cos(radius * 4f), Math.Clamp(RenderSettings.Stars, 0f, 1f)));
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        DrawTriangle();
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();
    }

    /// <summary>The lowest screen height (-1..1) of the horizon across the view, less a margin for the haze below it;
    /// -1 when the view looks so far up that the horizon is off the bottom or behind.</summary>
    static float HorizonBottom(Camera camera, in Matrix4x4 viewProjection)
    {
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f) return -1f;
        flat = Vector3.Normalize(flat);
        var side = new Vector3(flat.Z, 0f, -flat.X);
        float spread = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * Mathf.Deg2Rad * 0.5f) * MathF.Max(camera.Aspect, 1e-3f) * 1.05f;
        var eye = camera.Transform.Position;
        float lowest = 1f;
        for (int i = -1; i <= 1; i++)
        {
            var clip = Vector4.Transform(new Vector4(eye + (flat + side * (spread * i)) * 1000f, 1f), viewProjection);
            if (clip.W <= 1e-4f) return -1f;
            lowest = MathF.Min(lowest, clip.Y / clip.W);
        }
        return Math.Clamp(lowest - 0.08f, -1f, 1f);
    }

    /// <summary>Whether the view must be drawn off screen this frame, and at what size.</summary>
    public static bool Wanted(int width, int height, out int sceneW, out int sceneH, out bool glow)
    {
        float scale = Math.Clamp(QualitySettings.RenderScale, 0.25f, 1f);
        glow = QualitySettings.Bloom && RenderSettings.BloomIntensity > 0f;
        sceneW = Math.Max(1, (int)(width * scale));
        sceneH = Math.Max(1, (int)(height * scale));
        return glow || sceneW != width || sceneH != height;
    }

    /// <summary>Binds the off-screen picture of the given size (made or remade as needed) for the 3D view.</summary>
    public uint BeginScene(int width, int height)
    {
        if (width != sceneWidth || height != sceneHeight)
        {
            Release();
            sceneWidth = width;
            sceneHeight = height;
            scene = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            half = Raylib_cs.Raylib.LoadRenderTexture(Math.Max(1, width / 2), Math.Max(1, height / 2));
            halfBlur = Raylib_cs.Raylib.LoadRenderTexture(Math.Max(1, width / 2), Math.Max(1, height / 2));
            foreach (var target in new[] { scene, half, halfBlur }) Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            foreach (var target in new[] { half, halfBlur }) Raylib_cs.Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        }
        Rlgl.EnableFramebuffer(scene.Id);
        Rlgl.Viewport(0, 0, width, height);
        return scene.Id;
    }

    /// <summary>The glow (when wanted) and the view scaled onto the window.</summary>
    public void EndScene(int windowWidth, int windowHeight, bool glow)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        int hw = half.Texture.Width, hh = half.Texture.Height;
        if (glow)
        {
            Pass(half.Id, hw, hh, bright, brightSource, scene.Texture.Id);
            LitShader.Set(brightTexel, new Vector2(1f / sceneWidth, 1f / sceneHeight));
            LitShader.Set(brightThreshold, Math.Clamp(RenderSettings.BloomThreshold, 0f, 0.99f));
            DrawTriangle();
            Pass(halfBlur.Id, hw, hh, blur, blurSource, half.Texture.Id);
            LitShader.Set(blurTexel, new Vector2(1f / hw, 0f));
            DrawTriangle();
            Pass(half.Id, hw, hh, blur, blurSource, halfBlur.Texture.Id);
            LitShader.Set(blurTexel, new Vector2(0f, 1f / hh));
            DrawTriangle();
        }
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        Rlgl.EnableShader(composite.Id);
        Bind(0, compositeSource, scene.Texture.Id);
        Bind(1, compositeBloom, half.Texture.Id);
        LitShader.Set(compositeIntensity, glow ? RenderSettings.BloomIntensity : 0f);
        DrawTriangle();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    static void Pass(uint framebuffer, int width, int height, Shader shader, int sourceLocation, uint source)
    {
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.EnableShader(shader.Id);
        Bind(0, sourceLocation, source);
    }

    static void Bind(int slot, int location, uint texture)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture);
        LitShader.Set(location, slot);
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    void Release()
    {
        if (sceneWidth == 0) return;
        Raylib_cs.Raylib.UnloadRenderTexture(scene);
        Raylib_cs.Raylib.UnloadRenderTexture(half);
        Raylib_cs.Raylib.UnloadRenderTexture(halfBlur);
        sceneWidth = sceneHeight = 0;
    }

    public void Dispose()
    {
        Release();
        Rlgl.UnloadVertexBuffer(triangleVbo);
        Rlgl.UnloadVertexArray(triangleVao);
        foreach (var shader in new[] { sky, bright, blur, composite }) Raylib_cs.Raylib.UnloadShader(shader);
    }
}
