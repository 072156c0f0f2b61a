/*
 * Draws the sky around the opaque meshes and turns an off-screen view into the window's picture.
 * Wanted decides whether a frame goes off screen; if so, BeginScene binds the scene target before
 * the 3D view and EndScene filters and scales it afterwards, relying on the targets and sizes
 * BeginScene left. Within the view, ClearForSky comes first, then the opaque meshes, then DrawSky
 * and DrawSkyLights, which use the depth buffer to stay behind them. The methods change global
 * OpenGL state, and uniforms are written through LitShader's static setters to the enabled
 * program.
 */
using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using Camera = Platform.Rendering.Camera;
using Color = Platform.Color;
using Shader = Raylib_cs.Shader;

namespace Platform.Raylib.Rendering;

/// <summary>
/// Work around the 3D view: the sky behind it (a gradient, the sun or moon and the stars), and, when the view is drawn off screen (a render
/// scale below 1, or the glow of bright lights), the glow's quarter-size bright pass and blur and the final sum
/// scaled onto the window.
/// </summary>
internal sealed unsafe class PostEffects : IDisposable
{
    const int Stars = 700;

    readonly Shader sky, disc, bright, blur, composite;
    readonly int skyScreenToWorld, skyCamera, skyZenith, skyHorizon, skyGround;
    readonly int discViewProj, discCamera, discDirection, discColor, discParams;
    readonly Vector3[] stars = MakeStars();
    readonly int brightSource, brightTexel, brightThreshold, blurSource, blurTexel, compositeSource, compositeBloom, compositeIntensity;
    readonly uint triangleVao, triangleVbo, quadVao, quadVbo;
    /// <summary>
    /// Both half targets are a quarter of the scene's width and height, whatever their name says.
    /// There are two because a pass cannot read the texture it is drawing into.
    /// </summary>
    RenderTexture2D scene, half, halfBlur;
    /// <summary>
    /// The size the targets were made for; a width of 0 means no targets exist.
    /// </summary>
    int sceneWidth, sceneHeight;

    public bool IsValid { get; }

    public PostEffects()
    {
        sky = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.PostVertex, ShaderSources.SkyFragment);
        disc = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.DiscVertex, ShaderSources.DiscFragment);
        bright = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.PostVertex, ShaderSources.BrightFragment);
        blur = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.PostVertex, ShaderSources.BlurFragment);
        composite = Raylib_cs.Raylib.LoadShaderFromMemory(ShaderSources.PostVertex, ShaderSources.CompositeFragment);
        uint fallback = Rlgl.GetShaderIdDefault();
        // One failed shader makes the whole object invalid, since raylib returns its default
        // program for a source that does not compile.
        IsValid = sky.Id != fallback && disc.Id != fallback && bright.Id != fallback && blur.Id != fallback && composite.Id != fallback;
        skyScreenToWorld = Location(sky, "matScreenToWorld"); skyCamera = Location(sky, "cameraPosition");
        skyZenith = Location(sky, "skyZenith"); skyHorizon = Location(sky, "skyHorizon"); skyGround = Location(sky, "skyGround");
        discViewProj = Location(disc, "matViewProj"); discCamera = Location(disc, "cameraPosition");
        discDirection = Location(disc, "discDirection"); discColor = Location(disc, "discColor"); discParams = Location(disc, "discParams");
        brightSource = Location(bright, "source"); brightTexel = Location(bright, "texelSize"); brightThreshold = Location(bright, "threshold");
        blurSource = Location(blur, "source"); blurTexel = Location(blur, "texelSize");
        compositeSource = Location(composite, "source"); compositeBloom = Location(composite, "bloom");
        compositeIntensity = Location(composite, "bloomIntensity");

        // One triangle that covers the screen.
        (triangleVao, triangleVbo) = LoadPositions([new(-1f, -1f, 0f), new(3f, -1f, 0f), new(-1f, 3f, 0f)], dynamic: false);
        // Two triangles for the disc, rewritten each frame.
        (quadVao, quadVbo) = LoadPositions(new Vector3[6], dynamic: true);
    }

    /// <summary>A vertex array of positions only, in attribute slot 0.</summary>
    static (uint Vao, uint Vbo) LoadPositions(Vector3[] positions, bool dynamic)
    {
        // The attribute call records the vertex buffer bound at that moment in the bound vertex
        // array, so the array has to be bound first and the buffer loaded before the attribute is
        // described.
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo;
        fixed (Vector3* p = positions) vbo = Rlgl.LoadVertexBuffer(p, positions.Length * sizeof(Vector3), dynamic);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
        return (vao, vbo);
    }

    static int Location(Shader shader, string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);

    void DrawTriangle()
    {
        // The caller has already enabled the program, target and render state; this adds just the
        // geometry.
        Rlgl.EnableVertexArray(triangleVao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Clears colour and depth for a view whose sky is drawn later (<see cref="DrawSky"/>): a full clear,
    /// which the software renderer does per tile at no shading cost.</summary>
    public static void ClearForSky()
    {
        var c32 = RenderSettings.SkyHorizonColor.ToColor32();
        Rlgl.ClearColor(c32.R, c32.G, c32.B, 255);
        // OpenGL's clear respects the depth mask, so depth writes must be on here. That is why the
        // sky methods turn the mask back on before they return.
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>The sky's gradient where nothing opaque was drawn: after the opaque meshes, with the depth test on.</summary>
    public void DrawSky(Camera camera)
    {
        // A view-projection matrix without an inverse gives no view rays; the horizon colour from
        // the clear then remains as the sky.
        if (!Matrix4x4.Invert(camera.ViewProjectionMatrix, out var screenToWorld)) return;
        Rlgl.EnableDepthTest();
        // The sky is tested against depth but does not write it, so the depth buffer still holds
        // just the scene for whatever is drawn next.
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(sky.Id);
        LitShader.SetMatrix(skyScreenToWorld, screenToWorld);
        LitShader.Set(skyCamera, camera.Transform.Position);
        LitShader.Set(skyZenith, Rgb(RenderSettings.SkyZenithColor));
        LitShader.Set(skyHorizon, Rgb(RenderSettings.SkyHorizonColor));
        LitShader.Set(skyGround, Rgb(RenderSettings.SkyGroundColor));
        DrawTriangle();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The sun or moon and, at night, the stars, over the sky where nothing stands in front.</summary>
    public void DrawSkyLights(Camera camera)
    {
        var eye = camera.Transform.Position;
        // Staying at 90% of the far distance keeps the stars and the disc's centre from being
        // clipped by the far plane: with a far plane at 1000 they sit 900 from the eye.
        float far = camera.FarClipPlane * 0.9f;
        var direction = RenderSettings.SkyDiscDirection;
        // Normalizing a zero vector would give NaN, so a direction shorter than 0.0001 becomes
        // straight up.
        direction = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : Vector3.UnitY;
        var color = RenderSettings.SkyDiscColor;
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        // Additive blending sums light onto the gradient, so black adds nothing; that is why a
        // black disc colour or zero starlight can skip its drawing.
        Rlgl.SetBlendMode(BlendMode.Additive);
        if (color.R + color.G + color.B > 0f && camera.IsInView(new Bounds(eye + direction * far, new Vector3(far * 0.2f))))
        {
            // The size is used as an angular radius in degrees, and the halo reaches four times as
            // far. The upper limit of 20 keeps the halo at 80 degrees, short of the 90 where the
            // tangent below has no finite value.
            float radius = Math.Clamp(RenderSettings.SkyDiscSize, 0.05f, 20f) * Mathf.Deg2Rad;
            float halo = radius * 4f;
            // The cross product shrinks to zero when both vectors are parallel, so a nearly
            // vertical direction is crossed with Z instead of Y. The up vector needs no
            // normalizing, as side and direction are perpendicular unit vectors.
            var side = Vector3.Normalize(Vector3.Cross(direction, MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY));
            var up = Vector3.Cross(side, direction);
            var center = eye + direction * far;
            // Half the quad's width, enough to hold the halo at that distance: a size of 1 gives a
            // halo of 4 degrees, and at 900 units about 63. This local hides the field of the same
            // name.
            float half = far * MathF.Tan(halo);
            // Flushes what raylib has queued, so that it is drawn before this code switches
            // programs.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableShader(disc.Id);
            LitShader.SetMatrix(discViewProj, camera.ViewProjectionMatrix);
            LitShader.Set(discCamera, eye);
            LitShader.Set(discDirection, direction);
            LitShader.Set(discColor, new Vector3(color.R, color.G, color.B));
            // Both angles go out as cosines, so the inner radius has the larger number: for a size
            // of 1, about 0.9998 and 0.9976.
            LitShader.Set(discParams, new Vector2(MathF.Cos(radius), MathF.Cos(halo)));
            Quad(center, side * half, up * half);
            Rlgl.DisableShader();
        }
        float starlight = Math.Clamp(RenderSettings.Stars, 0f, 1f);
        if (starlight > 0f)
        {
            // Immediate quads through raylib's batch, with its own view set for them.
            var projection = Rlgl.GetMatrixProjection();
            var modelview = Rlgl.GetMatrixModelview();
            // raylib's matrices follow the column-vector convention, hence the transposes.
            Rlgl.SetMatrixProjection(GlMath.ToGl(camera.ProjectionMatrix));
            Rlgl.SetMatrixModelView(GlMath.ToGl(camera.WorldToCameraMatrix));
            // raylib's default texture is a single white pixel, so the vertex colours come through
            // unchanged.
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            var right = camera.Transform.Right;
            var upward = camera.Transform.Up;
            for (int i = 0; i < stars.Length; i++)
            {
                var s = stars[i];
                // Scaling by distance keeps a star's apparent size the same for any far plane. The
                // index varies it in five steps from 0.6 to 1.4 times the base, so at 900 units
                // the half-width runs from about 0.59 to 1.39.
                float size = far * 0.0011f * (0.6f + (i % 5) * 0.2f);
                // The remainder runs from 0 to 10 and scatters brightness between 45% and 100%. At
                // full starlight star 0 gets 114 and star 1, whose remainder is 10, gets 255.
                byte v = (byte)(255f * starlight * (0.45f + 0.55f * ((i * 7919) % 11) / 10f));
                var p = eye + s * far;
                // Flushes the batch early if four more vertices would not fit, so a quad is not
                // split between batches.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(v, v, v, 255);
                Vertex(p - right * size - upward * size);
                Vertex(p + right * size - upward * size);
                Vertex(p + right * size + upward * size);
                Vertex(p - right * size + upward * size);
            }
            Rlgl.End();
            // The batch uses the matrices in force when it is flushed, so the stars must be drawn
            // before the saved ones return.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(modelview);
        }
        // Blend mode is global state; left additive, it would affect later blended draws.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthMask();
    }

    static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    void Quad(Vector3 center, Vector3 side, Vector3 up)
    {
        // Two triangles sharing a diagonal. Side and up are half extents, and the six corners
        // exactly fill the buffer made in the constructor, so it can be rewritten in place.
        Span<Vector3> corners = [center - side - up, center + side - up, center + side + up, center - side - up, center + side + up, center - side + up];
        fixed (Vector3* p = corners) Rlgl.UpdateVertexBuffer(quadVbo, p, corners.Length * sizeof(Vector3), 0);
        Rlgl.EnableVertexArray(quadVao);
        Rlgl.DrawVertexArray(0, 6);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Directions of the stars: above the horizon, scattered from a fixed seed.</summary>
    static Vector3[] MakeStars()
    {
        // The fixed seed repeats the same pattern on each start. Height and angle are drawn in
        // turn from one sequence, so an extra draw would move the stars after it.
        var random = new Random(2718);
        var result = new Vector3[Stars];
        for (int i = 0; i < result.Length; i++)
        {
            // Heights start at 0.06, about 3.4 degrees above the horizon, and the square root
            // favours higher ones: a random 0.25 becomes 0.5 and then 0.53.
            float y = 0.06f + 0.94f * MathF.Sqrt((float)random.NextDouble());
            float a = (float)(random.NextDouble() * MathF.Tau);
            // The horizontal part that brings the direction to unit length: 0.848 for a height of
            // 0.53.
            float flat = MathF.Sqrt(1f - y * y);
            result[i] = new Vector3(MathF.Cos(a) * flat, y, MathF.Sin(a) * flat);
        }
        return result;
    }

    /// <summary>Whether the view must be drawn off screen this frame, and at what size.</summary>
    public static bool Wanted(int width, int height, out int sceneW, out int sceneH, out bool glow)
    {
        // The scale can shrink the view but not enlarge it beyond the window.
        float scale = Math.Clamp(QualitySettings.RenderScale, 0.25f, 1f);
        glow = QualitySettings.Bloom && RenderSettings.BloomIntensity > 0f;
        // Fractions are cut off, and the minimum of 1 keeps the targets valid for a tiny window.
        // At scale 0.5, 1920 by 1080 becomes 960 by 540 and goes off screen; at scale 1 without
        // glow the sizes match and the view is drawn directly.
        sceneW = Math.Max(1, (int)(width * scale));
        sceneH = Math.Max(1, (int)(height * scale));
        return glow || sceneW != width || sceneH != height;
    }

    /// <summary>Binds the off-screen picture of the given size (made or remade as needed) for the 3D view.</summary>
    public uint BeginScene(int width, int height)
    {
        if (width != sceneWidth || height != sceneHeight)
        {
            // Release resets the stored size, so the new one must be stored after it. On the first
            // call there is nothing to free.
            Release();
            sceneWidth = width;
            sceneHeight = height;
            scene = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            // The glow works at a quarter of the size each way: its passes then cost a sixteenth of a full one.
            half = Raylib_cs.Raylib.LoadRenderTexture(Math.Max(1, width / 4), Math.Max(1, height / 4));
            halfBlur = Raylib_cs.Raylib.LoadRenderTexture(Math.Max(1, width / 4), Math.Max(1, height / 4));
            // Bilinear filtering smooths the scene when it is stretched to the window and the
            // small glow picture when it is enlarged over it.
            foreach (var target in new[] { scene, half, halfBlur }) Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            // Clamping makes samples beyond an edge repeat the edge pixel, so glow does not wrap
            // to the opposite side.
            foreach (var target in new[] { half, halfBlur }) Raylib_cs.Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        }
        // Binding does not clear: the previous frame's picture stays until the view clears it.
        Rlgl.EnableFramebuffer(scene.Id);
        Rlgl.Viewport(0, 0, width, height);
        return scene.Id;
    }

    /// <summary>The glow (when wanted) and the view scaled onto the window.</summary>
    public void EndScene(int windowWidth, int windowHeight, bool glow)
    {
        // Anything still queued in raylib's batch belongs to the view and must land in the scene
        // target before the target changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        int hw = half.Texture.Width, hh = half.Texture.Height;
        if (glow)
        {
            // The glow goes from scene to half, then half to halfBlur for the horizontal blur, and
            // back to half for the vertical one, so the result ends in half, where the final sum
            // reads it.
            Pass(half.Id, hw, hh, bright, brightSource, scene.Texture.Id);
            // One source pixel of the full scene, because this pass reads the scene; the blur
            // passes step by pixels of the small picture, along one axis at a time.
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
        // Back to the window's own framebuffer; the viewport must follow, as the earlier passes
        // left it at their target's size.
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        Rlgl.EnableShader(composite.Id);
        Bind(0, compositeSource, scene.Texture.Id);
        Bind(1, compositeBloom, half.Texture.Id);
        // Without glow, half still holds whatever was last written to it, so an intensity of 0
        // goes with it.
        LitShader.Set(compositeIntensity, glow ? RenderSettings.BloomIntensity : 0f);
        DrawTriangle();
        Rlgl.DisableShader();
        // Unit 1 is released first so that unit 0 ends up active, which later texture calls act
        // on.
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    /// <summary>
    /// Prepares a pass without drawing it: the program stays enabled so the caller can set its
    /// other uniforms before DrawTriangle.
    /// </summary>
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
        // Writes the unit number to the enabled program, so the program owning this location must
        // be enabled first.
        LitShader.Set(location, slot);
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    void Release()
    {
        // Makes a repeated call harmless, since the size is zeroed once the targets are gone.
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
        Rlgl.UnloadVertexBuffer(quadVbo);
        Rlgl.UnloadVertexArray(quadVao);
        foreach (var shader in new[] { sky, disc, bright, blur, composite }) Raylib_cs.Raylib.UnloadShader(shader);
    }
}
