namespace Platform.Rendering;

/// <summary>
/// Everything drawable that is live and enabled, as the frustum pass and the GPU backend see it. Components add
/// themselves when enabled; the first one also installs the <see cref="RenderingSystem"/>.
/// </summary>
internal static class RenderWorld
{
    public static readonly Registry<Renderer> Renderers = new();
    public static readonly Registry<Camera> Cameras = new();
    public static readonly Registry<Light> Lights = new();
    public static readonly Registry<ParticleSystem> ParticleSystems = new();
    public static readonly Registry<TrailRenderer> Trails = new();
    public static readonly Registry<LODGroup> LodGroups = new();

    public static void EnsureSystem()
    {
        if (Runtime.GetSystem<RenderingSystem>() is null) Runtime.AddSystem(new RenderingSystem());
    }

    public static void Clear()
    {
        Renderers.Clear();
        Cameras.Clear();
        Lights.Clear();
        ParticleSystems.Clear();
        Trails.Clear();
        LodGroups.Clear();
    }
}
