using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Color;
using Material = Platform.Rendering.Material;
using Texture2D = Platform.Rendering.Texture2D;

namespace Platform.Raylib.Rendering;

/// <summary>
/// Draws every enabled camera's view with the lit shader: sun shadow map, opaque meshes near to far, transparent
/// ones far to near, then particles and trails. Runs first among the render hooks, so every later system's
/// <see cref="EngineSystem.Render"/> (the UI) draws on top of the 3D scene.
/// </summary>
public sealed class SceneRenderer : EngineSystem, IDisposable
{
    /// <summary>Before any other system's render hook.</summary>
    public const int RenderOrder = int.MinValue / 2;

    /// <summary>Opaque runs sent between flushes: a software renderer's threads then draw the near, large runs
    /// while the rest are sent (a fifth off the city's frame); a GPU driver hardly notices a dozen flushes.</summary>
    const int FlushEveryRuns = 12;

    readonly DrawList list = new();
    readonly GroundLightMap groundLight = new();
    readonly List<Camera> cameras = new();
    readonly InstanceBuffer instances = new();
    readonly InstanceBuffer shadowInstances = new();
    readonly Vector4[] lightPositionReach = new Vector4[ShaderSources.MaxLights];
    readonly Vector4[] lightColorType = new Vector4[ShaderSources.MaxLights];
    readonly Vector4[] lightDirectionCone = new Vector4[ShaderSources.MaxLights];
    int boundLightSet = -1;
    // What the last draw left bound, so a run of draws with one material sets it once.
    Material? boundMaterial;
    int boundCulling = -1;
    int boundInstanced = -1;
    LitShader? bound;
    LitPrograms? lit;
    LitFrame frame;
    // What every lit draw of this pass takes (ground light, soft shadows), and how near a draw must come to take
    // the sun's shadows (0 when there are none).
    LitFeatures passFeatures;
    float shadowReach;
    DepthShader? depth;
    // The first two are drawn in turn one frame ahead for the first camera with shadows; the third serves any other
    // camera, drawn when it is needed.
    readonly ShadowMap?[] shadowMaps = new ShadowMap?[3];
    int aheadMap;
    ShadowLookAhead lookAhead;
    // The map this pass samples.
    ShadowMap? sampled;
    EffectsDrawer? effects;
    PostEffects? post;
    // Where the 3D view is being drawn: the window (0) or the off-screen picture, and its size.
    uint target;
    int targetWidth, targetHeight;
    bool failed;

    public override int Order => RenderOrder;

    /// <summary>Sun shadows; on from the "High" quality level up.</summary>
    public static bool ShadowsEnabled => QualitySettings.GetQualityLevel() >= 2;

    public override void Render()
    {
        RenderStats.BeginFrame();
        if (!EnsureResources())
        {
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        int width = Raylib_cs.Raylib.GetRenderWidth(), height = Raylib_cs.Raylib.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        bool glow = false;
        bool offScreen = post!.IsValid && PostEffects.Wanted(width, height, out targetWidth, out targetHeight, out glow);
        if (offScreen) target = post.BeginScene(targetWidth, targetHeight);
        else
        {
            target = 0;
            targetWidth = width;
            targetHeight = height;
        }

        DrawList.SortedCameras(cameras);
        if (cameras.Count == 0) Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        foreach (var camera in cameras)
        {
            if (!camera.InVisibilityPass) continue;   // beyond the 32 cameras the frustum pass tracks
            DrawCamera(camera, targetWidth, targetHeight);
        }
        if (offScreen) post.EndScene(width, height, glow);
        RestoreState();
        GpuResources.EndFrame();
    }

    bool EnsureResources()
    {
        if (lit is not null) return true;
        if (failed) return false;
        lit = new LitPrograms();
        if (lit.Plain is null)
        {
            Log.Error("The lit shader did not compile; the 3D view stays black");
            failed = true;
            lit.Dispose();
            lit = null;
            return false;
        }
        depth = new DepthShader();
        effects = new EffectsDrawer();
        post = new PostEffects();
        if (!post.IsValid) Log.Warning("The sky or glow shaders did not compile; the view is drawn without them");
        return true;
    }

    void DrawCamera(Camera camera, int width, int height)
    {
        bool sky = RenderSettings.Sky && camera.ClearFlags == CameraClearFlags.SolidColor && post!.IsValid;
        list.Build(camera);
        var sun = RenderSettings.Sun;
        float shadowDistance = QualitySettings.ShadowDistance;
        bool shadows = shadowDistance > 0f && sun is not null && sun.Shadows && sun.Intensity > 0f;
        ShadowView shadow = default;
        if (shadows) shadows = DrawShadows(camera, SunDirection(sun!), shadowDistance, width, height, out shadow);

        // Cleared after the shadow map: the software renderer then draws the sun's map while this view is being
        // sent, and the view starts from a clear instead of reloading its pixels after the switch of target.
        if (sky) PostEffects.ClearForSky();
        else Clear(camera);
        instances.Clear();
        foreach (var matrix in list.Matrices) instances.Add(matrix);
        instances.Upload();
        PrepareFrame(camera, sun, shadows ? shadow : null);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        bound = null;
        boundCulling = -1;
        var opaque = list.Opaque;
        var runs = list.Runs;
        for (int i = 0; i < runs.Length; i++)
        {
            Draw(opaque[runs[i].Start], runs[i].Count, list.MayReceiveShadows(runs[i], shadowReach));
            if ((i + 1) % FlushEveryRuns == 0) SystemGl.Flush();
        }
        if (sky)
        {
            post!.DrawSky(camera);
            post.DrawSkyLights(camera);
            bound = null;
            boundCulling = -1;
        }
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        var transparent = list.Transparent;
        for (int i = 0; i < transparent.Length; i++) Draw(transparent[i], 1, DrawList.MayReceiveShadows(transparent[i], shadowReach));
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        UnbindTextures();

        effects!.Draw(camera, list);
    }

    static void Clear(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib_cs.Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                // Colour writes off: the clear then only resets depth.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    /// <summary>
    /// Readies the sun's shadow map this pass samples. The first camera with shadows in a frame samples the map drawn
    /// for it in the frame before, unless it cut or turned since, and draws the next frame's map before its view:
    /// the software renderer then draws that map while the view is being sent, where sampling a map just drawn
    /// would wait for it. Any other camera draws its own map first.
    /// </summary>
    bool DrawShadows(Camera camera, Vector3 sunDirection, float distance, int width, int height, out ShadowView view)
    {
        view = default;
        int size = QualitySettings.ShadowResolution;
        if (size <= 0) return false;
        int frameNumber = Time.FrameCount;
        var fitted = ShadowFit.Fit(camera, sunDirection, distance, size);
        if (lookAhead.DrawnIn(frameNumber))
        {
            sampled = EnsureShadowMap(2, size);
            if (sampled is null) return false;
            view = fitted;
            DrawShadowMap(sampled, view, false, width, height);
            return true;
        }
        var now = EnsureShadowMap(aheadMap, size);
        var next = EnsureShadowMap(aheadMap ^ 1, size);
        if (now is null || next is null) return false;
        if (!lookAhead.TryGet(camera, sunDirection, frameNumber, size, out view))
        {
            view = fitted;
            DrawShadowMap(now, view, false, width, height);
        }
        DrawShadowMap(next, fitted, true, width, height);
        lookAhead.Remember(camera, frameNumber, size, fitted);
        aheadMap ^= 1;
        sampled = now;
        return true;
    }

    /// <summary>Shadow map <paramref name="index"/> at the quality level's size, made again when the level changes
    /// it; null when it cannot be made.</summary>
    ShadowMap? EnsureShadowMap(int index, int size)
    {
        var map = shadowMaps[index];
        if (map is null || map.Size != size)
        {
            map?.Dispose();
            shadowMaps[index] = map = new ShadowMap(size);
        }
        return map.IsValid ? map : null;
    }

    void DrawShadowMap(ShadowMap map, in ShadowView view, bool lookAhead, int width, int height)
    {
        list.CollectShadowCasters(view, lookAhead);
        shadowInstances.Clear();
        foreach (var matrix in list.CasterMatrices) shadowInstances.Add(matrix);
        shadowInstances.Upload();
        map.Begin();
        Rlgl.EnableShader(depth!.Id);
        LitShader.SetMatrix(depth.ViewProj, view.ViewProjection);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        int mode = -1;
        var casters = list.Casters;
        foreach (var run in list.CasterRuns)
        {
            var first = casters[run.Start];
            RenderStats.ShadowTriangles += DrawMesh(depth.Instanced, depth.Model, ref mode, GpuResources.Mesh(first.Mesh), first.SubMesh, first.Lod,
                shadowInstances, first.Instance, run.Count);
            RenderStats.ShadowDrawCalls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        ShadowMap.End(target, width, height);
    }

    /// <summary>Works out the pass's uniforms and binds its shadow map and ground light for the programs that
    /// sample them.</summary>
    void PrepareFrame(Camera camera, Light? sun, ShadowView? shadow)
    {
        frame.Pass++;
        frame.ViewProjection = camera.ViewProjectionMatrix;
        frame.CameraPosition = camera.Transform.Position;
        frame.SunDirection = sun is not null ? SunDirection(sun) : -Vector3.UnitY;
        frame.SunColor = sun is not null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        float ambient = RenderSettings.AmbientIntensity;
        frame.AmbientSky = Rgb(RenderSettings.AmbientSkyColor) * ambient;
        frame.AmbientGround = Rgb(RenderSettings.AmbientGroundColor) * ambient;
        frame.SkyZenith = Rgb(RenderSettings.Sky ? RenderSettings.SkyZenithColor : RenderSettings.AmbientSkyColor);
        frame.SkyHorizon = Rgb(RenderSettings.Sky ? RenderSettings.SkyHorizonColor : RenderSettings.FogColor);
        frame.SkyGround = Rgb(RenderSettings.Sky ? RenderSettings.SkyGroundColor : RenderSettings.AmbientGroundColor);
        frame.FogColor = Rgb(RenderSettings.FogColor);
        frame.FogCurve = FogCurve.Current();
        passFeatures = LitFeatures.None;
        shadowReach = 0f;

        if (shadow is { } view)
        {
            frame.LightViewProjection = view.ViewProjection;
            // Depth margin against acne: about two texels' worth of slope, in the map's 0..1 depth.
            float bias = (0.02f + view.TexelSize) / view.Depth;
            frame.ShadowParams = new Vector4(0f, 1f / sampled!.Size, bias, view.TexelSize * 1.5f);
            shadowReach = QualitySettings.ShadowDistance;
            frame.ShadowFade = new Vector2(shadowReach * 0.8f, shadowReach);
            if (QualitySettings.GetQualityLevel() >= 3) passFeatures |= LitFeatures.SoftShadows;   // sixteen taps only at the highest level
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(sampled.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }

        groundLight.Refresh();
        if (groundLight.Texture is { } texture)
        {
            var origin = groundLight.Origin;
            var size = groundLight.Size;
            frame.GroundLightArea = new Vector4(origin.X, origin.Y, 1f / size.X, 1f / size.Y);
            frame.GroundLightParams = new Vector4(0f, groundLight.Fade.X, groundLight.Fade.Y, GroundLightMap.MaxIrradiance);
            passFeatures |= LitFeatures.GroundLight;
            Rlgl.ActiveTextureSlot(3);
            Rlgl.EnableTexture(GpuResources.TextureId(texture));
            Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>What an item's draw needs of the lit shader.</summary>
    LitFeatures FeaturesOf(in DrawItem item, bool shadowed)
    {
        var material = item.Material;
        if (material.Unlit) return LitFeatures.Unlit;
        var features = passFeatures;
        if (shadowed) features |= LitFeatures.Shadows;
        else features &= ~LitFeatures.SoftShadows;
        if (material.Reflectivity > 0f || material.ClearCoat > 0f) features |= LitFeatures.Reflection;
        if (EmissionMapOf(material, item.PropertyBlock) is not null) features |= LitFeatures.EmissionMap;
        return ShaderSources.WithLights(features, list.LightSet(item.LightSet).Length);
    }

    /// <summary>Makes <paramref name="program"/> the one in use, with this pass's uniforms; what the last one had
    /// bound (material, lights, instancing) is sent again.</summary>
    void Use(LitShader program)
    {
        if (program == bound) return;
        bound = program;
        Rlgl.EnableShader(program.Id);
        frame.SendTo(program);
        boundMaterial = null;
        boundLightSet = -1;
        boundInstanced = -1;
    }

    /// <summary>Sends the lights of one of the list's light sets.</summary>
    void SetLights(int set)
    {
        var shader = bound!;
        var chosen = list.LightSet(set);
        var all = list.Lights;
        int count = Math.Min(chosen.Length, ShaderSources.MaxLights);
        for (int i = 0; i < count; i++)
        {
            var light = all[chosen[i]];
            lightPositionReach[i] = new Vector4(light.Position, 1f / MathF.Max(light.Range * light.Range, 1e-6f));
            lightColorType[i] = new Vector4(light.Color, light.Type == LightType.Spot ? 2f : 1f);
            lightDirectionCone[i] = new Vector4(light.Direction, light.SpotCosine);
        }
        LitShader.Set(shader.LightPositionReach, lightPositionReach.AsSpan(0, count));
        LitShader.Set(shader.LightColorType, lightColorType.AsSpan(0, count));
        LitShader.Set(shader.LightDirectionCone, lightDirectionCone.AsSpan(0, count));
    }

    /// <summary>One item (or an instanced run of <paramref name="count"/>); <paramref name="shadowed"/> when it
    /// takes the sun's shadows.</summary>
    void Draw(in DrawItem item, int count, bool shadowed)
    {
        Use(lit!.Get(FeaturesOf(item, shadowed)));
        var material = item.Material;
        var block = item.PropertyBlock;
        if (material != boundMaterial || block is not null)
        {
            SetMaterial(material, block);
            // A block's colours belong to its renderer only; the next draw sets the material again.
            boundMaterial = block is null ? material : null;
        }
        if (item.LightSet != boundLightSet)
        {
            boundLightSet = item.LightSet;
            SetLights(item.LightSet);
        }
        int culling = material.DoubleSided ? 0 : 1;
        if (culling != boundCulling)
        {
            boundCulling = culling;
            if (culling == 0) Rlgl.DisableBackfaceCulling();
            else
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(0);   // our clockwise front faces are OpenGL's back faces: cull its front ones
            }
        }
        RenderStats.Triangles += DrawMesh(bound!.Instanced, bound.Model, ref boundInstanced, GpuResources.Mesh(item.Mesh), item.SubMesh, item.Lod, instances, item.Instance, count);
        RenderStats.DrawCalls++;
    }

    /// <summary>A run of one as a plain draw with a model matrix uniform (cheaper for the driver), longer runs
    /// instanced; the shader's mode switch is set only when it changes.</summary>
    static int DrawMesh(int instancedLocation, int modelLocation, ref int mode, GpuMesh mesh, int subMesh, int lod, InstanceBuffer buffer, int first, int count)
    {
        int wanted = count > 1 ? 1 : 0;
        if (wanted != mode)
        {
            mode = wanted;
            LitShader.Set(instancedLocation, wanted);
        }
        int indexList = mesh.ListOf(subMesh, lod);
        if (count > 1) return mesh.Draw(indexList, buffer, first, count);
        LitShader.SetMatrix(modelLocation, buffer[first]);
        return mesh.Draw(indexList);
    }

    void SetMaterial(Material material, MaterialPropertyBlock? block)
    {
        var shader = bound!;
        LitShader.Set(shader.Diffuse, ColorOf(material, block).ToVector4());
        LitShader.Set(shader.Emission, Rgb(EmissionOf(material, block)));
        LitShader.Set(shader.Smoothness, Math.Clamp(material.Smoothness, 0f, 1f));
        LitShader.Set(shader.DoubleSided, material.DoubleSided ? 1f : 0f);
        LitShader.Set(shader.SurfaceGloss, new Vector2(Math.Clamp(material.Reflectivity, 0f, 1f), Math.Clamp(material.ClearCoat, 0f, 1f)));
        if (EmissionMapOf(material, block) is { } emissionMap)
        {
            Rlgl.ActiveTextureSlot(2);
            Rlgl.EnableTexture(GpuResources.TextureId(emissionMap));
        }
        var scale = material.MainTextureScale;
        var offset = material.MainTextureOffset;
        LitShader.Set(shader.UvTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(material.MainTexture is { } texture ? GpuResources.TextureId(texture) : Rlgl.GetTextureIdDefault());
    }

    static Color ColorOf(Material material, MaterialPropertyBlock? block)
        => block is not null && block.TryGetColor(Platform.Rendering.Shader.ColorId, out var c) ? c : material.Color;

    static Color EmissionOf(Material material, MaterialPropertyBlock? block)
        => block is not null && block.TryGetColor(Platform.Rendering.Shader.EmissionColorId, out var e) ? e : material.EmissionColor;

    /// <summary>A map only matters while there is emission to place (facade windows by night, not by day).</summary>
    static Texture2D? EmissionMapOf(Material material, MaterialPropertyBlock? block)
    {
        if (material.EmissionMap is null) return null;
        var emission = EmissionOf(material, block);
        return emission.R + emission.G + emission.B > 0f ? material.EmissionMap : null;
    }

    static Vector3 SunDirection(Light sun)
    {
        var forward = sun.Transform.Forward;
        return forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : -Vector3.UnitY;
    }

    static void UnbindTextures()
    {
        Rlgl.ActiveTextureSlot(3);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(2);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    /// <summary>Back to raylib's 2D defaults for the overlays that follow.</summary>
    static void RestoreState()
    {
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    static Raylib_cs.Color ToRaylib(Color c)
    {
        var c32 = c.ToColor32();
        return new Raylib_cs.Color(c32.R, c32.G, c32.B, c32.A);
    }

    public override void Shutdown() => Dispose();

    public void Dispose()
    {
        GpuResources.Clear();
        lit?.Dispose();
        depth?.Dispose();
        instances.Dispose();
        shadowInstances.Dispose();
        for (int i = 0; i < shadowMaps.Length; i++)
        {
            shadowMaps[i]?.Dispose();
            shadowMaps[i] = null;
        }
        sampled = null;
        post?.Dispose();
        post = null;
        lit = null;
        depth = null;
    }
}
