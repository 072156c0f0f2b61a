namespace Platform.Rendering;

/// <summary>
/// The logic side of rendering, run after every late update so it sees the frame's final poses: advances
/// particles and trails, then tests every renderer against every camera's frustum. Works without a window, so
/// headless runs and tests see the same visibility the screen would.
/// </summary>
public sealed class RenderingSystem : EngineSystem
{
    /// <summary>Late, so effects and visibility follow everything else that moves in the frame.</summary>
    public override int Order => 1000;

    public override void AfterLateUpdate()
    {
        float dt = Time.DeltaTime;
        var particles = RenderWorld.ParticleSystems;
        for (int i = 0; i < particles.Count; i++) particles[i].Simulate(dt);
        var trails = RenderWorld.Trails;
        for (int i = 0; i < trails.Count; i++) trails[i].Sample(Time.FrameTime);
        UpdateVisibility();
    }

    static void UpdateVisibility()
    {
        var cameras = RenderWorld.Cameras;
        int cameraCount = Math.Min(cameras.Count, 32);
        Span<Frustum> frusta = stackalloc Frustum[cameraCount];
        for (int c = 0; c < cameraCount; c++)
        {
            cameras[c].VisibilityBit = 1u << c;
            frusta[c] = cameras[c].Frustum;
        }
        for (int c = cameraCount; c < cameras.Count; c++) cameras[c].VisibilityBit = 0;

        var renderers = RenderWorld.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var bounds = renderer.Bounds;
            int layerBit = 1 << renderer.GameObject.Layer;
            uint mask = 0;
            for (int c = 0; c < cameraCount; c++)
                if ((cameras[c].CullingMask & layerBit) != 0 && frusta[c].Intersects(bounds)) mask |= 1u << c;
            renderer.VisibleMask = mask;
        }
    }

    public override void Shutdown()
    {
        RenderWorld.Clear();
        RenderSettings.Reset();
    }
}
