using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Color;
using Material = Platform.Rendering.Material;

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
    const int ShadowMapSize = 2048;

    struct DrawItem
    {
        public MeshRenderer Renderer;
        public GpuMesh Mesh;
        public int SubMesh;
        public Material Material;
        public int MaterialKey;
        public float Distance;
        public int Instance;
    }

    readonly record struct Run(int Start, int Count, float Distance);

    struct ShadowCaster
    {
        public GpuMesh Mesh;
        public int SubMesh;
        public Matrix4x4 Model;
    }

    static readonly Material DefaultMaterial = new("Default") { Color = new Color(0.8f, 0.8f, 0.8f) };
    // Opaque draws group by material and mesh so runs become one instanced draw, near first within a run; the runs
    // then go near to far by their nearest member, so the depth test spares most hidden pixels.
    static readonly Comparison<DrawItem> ByBatch = (a, b) =>
        a.MaterialKey != b.MaterialKey ? a.MaterialKey.CompareTo(b.MaterialKey)
        : a.Mesh.Id != b.Mesh.Id ? a.Mesh.Id.CompareTo(b.Mesh.Id)
        : a.SubMesh != b.SubMesh ? a.SubMesh.CompareTo(b.SubMesh)
        : a.Distance.CompareTo(b.Distance);
    static readonly Comparison<DrawItem> FarFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    static readonly Comparison<Run> NearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);
    static readonly Comparison<ShadowCaster> ByMesh = (a, b) =>
        a.Mesh.Id != b.Mesh.Id ? a.Mesh.Id.CompareTo(b.Mesh.Id) : a.SubMesh.CompareTo(b.SubMesh);

    readonly List<DrawItem> opaque = new();
    readonly List<DrawItem> transparent = new();
    readonly List<Camera> cameras = new();
    readonly List<ShadowCaster> casters = new();
    readonly List<Run> runs = new();
    readonly Dictionary<Material, int> materialKeys = new(ReferenceEqualityComparer.Instance);
    readonly InstanceBuffer instances = new();
    readonly InstanceBuffer shadowInstances = new();
    readonly Vector4[] lightPositionRange = new Vector4[ShaderSources.MaxLights];
    readonly Vector4[] lightColorType = new Vector4[ShaderSources.MaxLights];
    readonly Vector4[] lightDirectionCone = new Vector4[ShaderSources.MaxLights];
    readonly List<(Light Light, float Score)> lightChoice = new();
    // What the last draw left bound, so a run of draws with one material sets it once.
    Material? boundMaterial;
    bool boundReceiveShadows;
    int boundCulling = -1;
    int boundInstanced = -1;
    LitShader? lit;
    DepthShader? depth;
    ShadowMap? shadowMap;
    EffectsDrawer? effects;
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

        cameras.Clear();
        for (int i = 0; i < RenderWorld.Cameras.Count; i++) cameras.Add(RenderWorld.Cameras[i]);
        cameras.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Id.CompareTo(b.Id));
        if (cameras.Count == 0) Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        foreach (var camera in cameras)
        {
            if (camera.VisibilityBit == 0) continue;   // beyond the 32 cameras the frustum pass tracks
            DrawCamera(camera, width, height);
        }
        RestoreState();
        GpuResources.EndFrame();
    }

    bool EnsureResources()
    {
        if (lit is not null) return true;
        if (failed) return false;
        lit = new LitShader();
        if (!lit.IsValid)
        {
            Log.Error("The lit shader did not compile; the 3D view stays black");
            failed = true;
            lit = null;
            return false;
        }
        depth = new DepthShader();
        shadowMap = new ShadowMap(ShadowMapSize);
        effects = new EffectsDrawer();
        Rlgl.EnableShader(lit.Id);
        LitShader.Set(lit.Texture, 0);
        LitShader.Set(lit.ShadowMap, 1);
        Rlgl.DisableShader();
        return true;
    }

    void DrawCamera(Camera camera, int width, int height)
    {
        Clear(camera);
        Collect(camera);
        var sun = RenderSettings.Sun;
        bool shadows = ShadowsEnabled && sun is not null && sun.Shadows && shadowMap!.IsValid;
        if (shadows) DrawShadowMap(camera, sun!, width, height);

        Rlgl.EnableShader(lit!.Id);
        SetFrameUniforms(camera, sun, shadows);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        boundMaterial = null;
        boundCulling = -1;
        boundInstanced = -1;
        foreach (var run in runs) Draw(opaque[run.Start], run.Count);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        foreach (var item in transparent) Draw(item, 1);
        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        UnbindTextures();

        effects!.Draw(camera);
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

    void Collect(Camera camera)
    {
        opaque.Clear();
        transparent.Clear();
        materialKeys.Clear();
        var eye = camera.Transform.Position;
        var renderers = RenderWorld.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if ((renderers[i].VisibleMask & camera.VisibilityBit) == 0 || renderers[i] is not MeshRenderer renderer) continue;
            var mesh = renderer.Mesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            var gpu = GpuResources.Mesh(mesh);
            float distance = Vector3.DistanceSquared(renderer.Bounds.Center, eye);
            int slots = renderer.MaterialCount;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                if (s >= slots && slots > 0) break;   // sub-meshes without a material slot are not drawn
                var material = slots > 0 ? renderer.MaterialAt(s) ?? DefaultMaterial : DefaultMaterial;
                if (!materialKeys.TryGetValue(material, out int key)) materialKeys[material] = key = materialKeys.Count;
                var item = new DrawItem { Renderer = renderer, Mesh = gpu, SubMesh = s, Material = material, MaterialKey = key, Distance = distance };
                (material.Transparent ? transparent : opaque).Add(item);
            }
        }
        opaque.Sort(ByBatch);
        transparent.Sort(FarFirst);

        instances.Clear();
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(opaque);
        for (int i = 0; i < items.Length; i++) items[i].Instance = instances.Add(items[i].Renderer.Transform.LocalToWorldMatrix);
        items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(transparent);
        for (int i = 0; i < items.Length; i++) items[i].Instance = instances.Add(items[i].Renderer.Transform.LocalToWorldMatrix);
        instances.Upload();

        runs.Clear();
        for (int i = 0; i < opaque.Count;)
        {
            int count = RunLength(i);
            runs.Add(new Run(i, count, opaque[i].Distance));
            i += count;
        }
        runs.Sort(NearestFirst);
    }

    /// <summary>How many opaque draws from <paramref name="start"/> on can go as one instanced draw.</summary>
    int RunLength(int start)
    {
        var first = opaque[start];
        if (first.Renderer.PropertyBlock is not null) return 1;
        int end = start + 1;
        while (end < opaque.Count)
        {
            var next = opaque[end];
            if (next.Mesh != first.Mesh || next.SubMesh != first.SubMesh || next.Material != first.Material
                || next.Renderer.PropertyBlock is not null || next.Renderer.ReceiveShadows != first.Renderer.ReceiveShadows) break;
            end++;
        }
        return end - start;
    }

    void DrawShadowMap(Camera camera, Light sun, int width, int height)
    {
        var map = shadowMap!;
        map.Fit(camera, SunDirection(sun));
        CollectCasters(new Frustum(map.ViewProjection));
        map.Begin();
        Rlgl.EnableShader(depth!.Id);
        LitShader.SetMatrix(depth.ViewProj, map.ViewProjection);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        int mode = -1;
        for (int i = 0; i < casters.Count;)
        {
            var first = casters[i];
            int end = i + 1;
            while (end < casters.Count && casters[end].Mesh == first.Mesh && casters[end].SubMesh == first.SubMesh) end++;
            RenderStats.ShadowTriangles += DrawMesh(depth.Instanced, depth.Model, ref mode, first.Mesh, first.SubMesh, shadowInstances, i, end - i);   // caster i is instance i
            RenderStats.ShadowDrawCalls++;
            i = end;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        ShadowMap.End(width, height);
    }

    void CollectCasters(in Frustum frustum)
    {
        casters.Clear();
        var renderers = RenderWorld.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { CastShadows: true } renderer) continue;
            var mesh = renderer.Mesh;
            if (mesh is null || mesh.VertexCount == 0 || !frustum.Intersects(renderer.Bounds)) continue;
            var gpu = GpuResources.Mesh(mesh);
            int slots = renderer.MaterialCount;
            for (int s = 0; s < mesh.SubMeshCount && (slots == 0 || s < slots); s++)
            {
                if (slots > 0 && renderer.MaterialAt(s)?.Transparent == true) continue;   // glass lets the sun through
                casters.Add(new ShadowCaster { Mesh = gpu, SubMesh = s, Model = renderer.Transform.LocalToWorldMatrix });
            }
        }
        casters.Sort(ByMesh);
        shadowInstances.Clear();
        foreach (var caster in casters) shadowInstances.Add(caster.Model);
        shadowInstances.Upload();
    }

    void SetFrameUniforms(Camera camera, Light? sun, bool shadows)
    {
        var shader = lit!;
        LitShader.SetMatrix(shader.ViewProj, camera.ViewProjectionMatrix);
        LitShader.Set(shader.CameraPosition, camera.Transform.Position);
        if (sun is not null)
        {
            LitShader.Set(shader.SunDirection, SunDirection(sun));
            LitShader.Set(shader.SunColor, Rgb(sun.Color) * sun.Intensity);
        }
        else
        {
            LitShader.Set(shader.SunDirection, -Vector3.UnitY);
            LitShader.Set(shader.SunColor, Vector3.Zero);
        }
        float ambient = RenderSettings.AmbientIntensity;
        LitShader.Set(shader.AmbientSky, Rgb(RenderSettings.AmbientSkyColor) * ambient);
        LitShader.Set(shader.AmbientGround, Rgb(RenderSettings.AmbientGroundColor) * ambient);

        if (shadows)
        {
            LitShader.SetMatrix(shader.Light, shadowMap!.ViewProjection);
            float texelMetres = shadowMap.Distance / shadowMap.Size;
            LitShader.Set(shader.ShadowParams, new Vector4(1f, 1f / shadowMap.Size, shadowMap.DepthBias, texelMetres * 1.5f));
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowMap.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        else LitShader.Set(shader.ShadowParams, Vector4.Zero);

        int count = ChooseLights(camera);
        LitShader.Set(shader.LightCount, count);
        LitShader.Set(shader.LightPositionRange, lightPositionRange.AsSpan(0, count));
        LitShader.Set(shader.LightColorType, lightColorType.AsSpan(0, count));
        LitShader.Set(shader.LightDirectionCone, lightDirectionCone.AsSpan(0, count));

        float mode = !RenderSettings.Fog ? 0f : RenderSettings.FogMode switch
        {
            FogMode.Linear => 1f,
            FogMode.Exponential => 2f,
            _ => 3f,
        };
        LitShader.Set(shader.FogColor, new Vector4(Rgb(RenderSettings.FogColor), mode));
        LitShader.Set(shader.FogParams, new Vector3(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance, RenderSettings.FogDensity));
    }

    /// <summary>Picks the point and spot lights that matter most to this view: in view, closest first.</summary>
    int ChooseLights(Camera camera)
    {
        lightChoice.Clear();
        var frustum = camera.Frustum;
        var eye = camera.Transform.Position;
        foreach (var light in RenderWorld.Lights.Items)
        {
            if (light.Type == LightType.Directional || light.Intensity <= 0f || light.Range <= 0f) continue;
            var position = light.Transform.Position;
            if (!frustum.Intersects(new Bounds(position, new Vector3(light.Range * 2f)))) continue;
            lightChoice.Add((light, Vector3.Distance(position, eye) - light.Range));
        }
        lightChoice.Sort(static (a, b) => a.Score.CompareTo(b.Score));
        int count = Math.Min(lightChoice.Count, ShaderSources.MaxLights);
        for (int i = 0; i < count; i++)
        {
            var light = lightChoice[i].Light;
            lightPositionRange[i] = new Vector4(light.Transform.Position, light.Range);
            lightColorType[i] = new Vector4(Rgb(light.Color) * light.Intensity, light.Type == LightType.Spot ? 2f : 1f);
            float cone = MathF.Cos(Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
            lightDirectionCone[i] = new Vector4(light.Transform.Forward, cone);
        }
        return count;
    }

    void Draw(in DrawItem item, int count)
    {
        var renderer = item.Renderer;
        var material = item.Material;
        var block = renderer.PropertyBlock;
        if (material != boundMaterial || block is not null || renderer.ReceiveShadows != boundReceiveShadows)
        {
            SetMaterial(material, block, renderer.ReceiveShadows);
            // A block's colours belong to its renderer only; the next draw sets the material again.
            boundMaterial = block is null ? material : null;
            boundReceiveShadows = renderer.ReceiveShadows;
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
        RenderStats.Triangles += DrawMesh(lit!.Instanced, lit.Model, ref boundInstanced, item.Mesh, item.SubMesh, instances, item.Instance, count);
        RenderStats.DrawCalls++;
    }

    /// <summary>A run of one as a plain draw with a model matrix uniform (cheaper for the driver), longer runs
    /// instanced; the shader's mode switch is set only when it changes.</summary>
    static int DrawMesh(int instancedLocation, int modelLocation, ref int mode, GpuMesh mesh, int subMesh, InstanceBuffer buffer, int first, int count)
    {
        int wanted = count > 1 ? 1 : 0;
        if (wanted != mode)
        {
            mode = wanted;
            LitShader.Set(instancedLocation, wanted);
        }
        if (count > 1) return mesh.Draw(subMesh, buffer, first, count);
        LitShader.SetMatrix(modelLocation, buffer[first]);
        return mesh.Draw(subMesh);
    }

    void SetMaterial(Material material, MaterialPropertyBlock? block, bool receiveShadows)
    {
        var shader = lit!;
        var color = material.Color;
        var emission = material.EmissionColor;
        if (block is not null)
        {
            if (block.TryGetColor(Platform.Rendering.Shader.ColorId, out var c)) color = c;
            if (block.TryGetColor(Platform.Rendering.Shader.EmissionColorId, out var e)) emission = e;
        }
        LitShader.Set(shader.Diffuse, color.ToVector4());
        LitShader.Set(shader.Emission, Rgb(emission));
        LitShader.Set(shader.Smoothness, Math.Clamp(material.Smoothness, 0f, 1f));
        LitShader.Set(shader.SurfaceFlags, new Vector3(material.Unlit ? 1f : 0f, material.DoubleSided ? 1f : 0f, receiveShadows ? 1f : 0f));
        var scale = material.MainTextureScale;
        var offset = material.MainTextureOffset;
        LitShader.Set(shader.UvTransform, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(material.MainTexture is { } texture ? GpuResources.TextureId(texture) : Rlgl.GetTextureIdDefault());
    }

    static Vector3 SunDirection(Light sun)
    {
        var forward = sun.Transform.Forward;
        return forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : -Vector3.UnitY;
    }

    static void UnbindTextures()
    {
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
        shadowMap?.Dispose();
        lit = null;
        depth = null;
        shadowMap = null;
    }
}
