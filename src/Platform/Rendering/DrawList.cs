using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>One sub-mesh of one renderer to draw: what, with which material and lights, and where.</summary>
public struct DrawItem
{
    public Mesh Mesh { get; internal set; }
    public int SubMesh { get; internal set; }
    /// <summary>The mesh's level of detail to draw (its index lists at <see cref="Mesh.LodTriangleData"/>).</summary>
    public int Lod { get; internal set; }
    public Material Material { get; internal set; }
    public MaterialPropertyBlock? PropertyBlock { get; internal set; }
    public bool ReceiveShadows { get; internal set; }
    /// <summary>Squared distance from the view to the renderer's bounds center.</summary>
    public float Distance { get; internal set; }
    /// <summary>Squared distance from the view to the nearest point of the renderer's bounds.</summary>
    public float NearestDistance { get; internal set; }
    /// <summary>Index of the model matrix in <see cref="DrawList.Matrices"/> (or <see cref="DrawList.CasterMatrices"/>).</summary>
    public int Instance { get; internal set; }
    /// <summary>Index of the lights that reach it, for <see cref="DrawList.LightsOf"/>.</summary>
    public int LightSet { get; internal set; }

    internal Renderer Renderer;
    internal int MaterialKey;
    internal int MeshKey;
}

/// <summary>Items from <paramref name="Start"/> on that draw together: more than one is one instanced draw.</summary>
public readonly record struct DrawRun(int Start, int Count);

/// <summary>A point or spot light as the shader takes it: color already times intensity, spot cone as the cosine of
/// half its angle.</summary>
public readonly record struct VisibleLight(Vector3 Position, float Range, Vector3 Color, LightType Type, Vector3 Direction, float SpotCosine);

/// <summary>
/// Everything one camera draws in a frame, worked out on the CPU so it can be tested without a window: the
/// renderers in view (frustum from the logic side's visibility pass, levels of detail, nothing past the end of the
/// fog), opaque ones grouped by material, mesh and lights into runs that can be drawn instanced, nearest run
/// first; transparent ones far to near; per renderer the nearest point and spot lights within the shader's
/// budget; and the sun's shadow casters for a light volume. The GPU backend reads only this.
/// </summary>
public sealed class DrawList
{
    /// <summary>Point and spot lights one draw takes at most (the shader's budget). Every pixel of a draw pays for
    /// each of its lights, lit or not; lamps that stand still are baked instead (<see cref="GroundLightMap"/>).</summary>
    public const int MaxLightsPerDraw = 4;

    /// <summary>Metres a caster may move in a frame and still be carried on by a look-ahead shadow pass; anything
    /// faster jumped (120 m/s at 60 frames a second).</summary>
    public const float MaxLeadPerFrame = 2f;

    static readonly Material DefaultMaterial = new("Default") { Color = new Color(0.8f, 0.8f, 0.8f) };

    // Opaque items group by material, mesh, sub-mesh, detail and lights, so a run becomes one instanced draw; near
    // first within a run.
    static readonly Comparison<DrawItem> ByBatch = (a, b) =>
        a.MaterialKey != b.MaterialKey ? a.MaterialKey.CompareTo(b.MaterialKey)
        : a.MeshKey != b.MeshKey ? a.MeshKey.CompareTo(b.MeshKey)
        : a.SubMesh != b.SubMesh ? a.SubMesh.CompareTo(b.SubMesh)
        : a.Lod != b.Lod ? a.Lod.CompareTo(b.Lod)
        : a.LightSet != b.LightSet ? a.LightSet.CompareTo(b.LightSet)
        : a.Distance.CompareTo(b.Distance);
    static readonly Comparison<DrawItem> FarFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    static readonly Comparison<DrawItem> ByMesh = (a, b) =>
        a.MeshKey != b.MeshKey ? a.MeshKey.CompareTo(b.MeshKey)
        : a.SubMesh != b.SubMesh ? a.SubMesh.CompareTo(b.SubMesh)
        : a.Lod.CompareTo(b.Lod);

    readonly List<DrawItem> opaque = new();
    readonly List<DrawItem> transparent = new();
    readonly List<DrawRun> runs = new();
    readonly List<(DrawRun Run, float Distance)> sortedRuns = new();
    readonly List<Matrix4x4> matrices = new();
    readonly List<DrawItem> casters = new();
    readonly List<DrawRun> casterRuns = new();
    readonly List<Matrix4x4> casterMatrices = new();
    readonly List<VisibleLight> lights = new();
    readonly List<Bounds> lightBounds = new();
    readonly List<float> lightScores = new();
    readonly List<int> lightSetIndices = new() { };
    readonly List<(int Start, int Count)> lightSets = new();
    readonly Dictionary<LightKey, int> lightSetIds = new();
    readonly List<ParticleSystem> particles = new();
    readonly List<TrailRenderer> trails = new();
    readonly Dictionary<Material, int> materialKeys = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Mesh, int> meshKeys = new(ReferenceEqualityComparer.Instance);
    readonly int[] chosen = new int[MaxLightsPerDraw];
    readonly float[] chosenScores = new float[MaxLightsPerDraw];

    /// <summary>Opaque items, grouped into <see cref="Runs"/>.</summary>
    public ReadOnlySpan<DrawItem> Opaque => CollectionsMarshal.AsSpan(opaque);
    /// <summary>The opaque items' runs, the one with the nearest member first.</summary>
    public ReadOnlySpan<DrawRun> Runs => CollectionsMarshal.AsSpan(runs);
    /// <summary>Transparent items, far to near, each drawn alone.</summary>
    public ReadOnlySpan<DrawItem> Transparent => CollectionsMarshal.AsSpan(transparent);
    /// <summary>Model matrices of every item (row vectors), in draw order: a run's matrices lie side by side.</summary>
    public ReadOnlySpan<Matrix4x4> Matrices => CollectionsMarshal.AsSpan(matrices);
    /// <summary>The point and spot lights in view.</summary>
    public ReadOnlySpan<VisibleLight> Lights => CollectionsMarshal.AsSpan(lights);

    /// <summary>Shadow casters of the last <see cref="CollectShadowCasters"/>, grouped by mesh into <see cref="CasterRuns"/>.</summary>
    public ReadOnlySpan<DrawItem> Casters => CollectionsMarshal.AsSpan(casters);
    public ReadOnlySpan<DrawRun> CasterRuns => CollectionsMarshal.AsSpan(casterRuns);
    public ReadOnlySpan<Matrix4x4> CasterMatrices => CollectionsMarshal.AsSpan(casterMatrices);
    /// <summary>Triangles the shadow casters send.</summary>
    public long CasterTriangles { get; private set; }

    /// <summary>Particle systems and trails on the camera's layers.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => particles;
    public IReadOnlyList<TrailRenderer> Trails => trails;

    /// <summary>Triangles the camera's items send (instances counted).</summary>
    public long Triangles { get; private set; }

    /// <summary>Indices into <see cref="Lights"/> of the lights reaching an item, the most important first.</summary>
    public ReadOnlySpan<int> LightsOf(in DrawItem item) => LightSet(item.LightSet);

    public ReadOnlySpan<int> LightSet(int set)
    {
        var (start, count) = lightSets[set];
        return CollectionsMarshal.AsSpan(lightSetIndices).Slice(start, count);
    }

    /// <summary>Cameras in the order they draw: by depth, then by creation.</summary>
    public static void SortedCameras(List<Camera> into)
    {
        into.Clear();
        for (int i = 0; i < RenderWorld.Cameras.Count; i++) into.Add(RenderWorld.Cameras[i]);
        into.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Id.CompareTo(b.Id));
    }

    /// <summary>Distance at which this camera stops drawing: its far plane, or the end of a linear fog before it
    /// (nothing past it would show).</summary>
    public static float CullDistance(Camera camera)
    {
        float far = camera.FarClipPlane;
        if (RenderSettings.Fog && RenderSettings.FogMode == FogMode.Linear && RenderSettings.FogEndDistance > 0f)
            far = MathF.Min(far, RenderSettings.FogEndDistance);
        return far;
    }

    /// <summary>Fills the list for <paramref name="camera"/> (which must have taken part in the last visibility
    /// pass); also picks every level-of-detail group's level for it.</summary>
    public void Build(Camera camera)
    {
        Clear();
        var eye = camera.Transform.Position;
        uint bit = camera.VisibilityBit;
        ChooseLevels(eye, camera.FieldOfView);
        float cull = CullDistance(camera);
        float cullSquared = cull * cull;
        CollectLights(camera, cull);
        int layers = camera.CullingMask;

        var renderers = RenderWorld.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if ((renderers[i].VisibleMask & bit) == 0 || renderers[i] is not MeshRenderer renderer) continue;
            var mesh = renderer.Mesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            if (!LevelOf(renderer, out int lod)) continue;
            var bounds = renderer.Bounds;
            float nearest = Vector3.DistanceSquared(bounds.ClosestPoint(eye), eye);
            if (nearest > cullSquared) continue;
            float distance = Vector3.DistanceSquared(bounds.Center, eye);
            int lightSet = ChooseLights(bounds);
            int meshKey = KeyOf(mesh);
            int slots = renderer.MaterialCount;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                if (s >= slots && slots > 0) break;   // sub-meshes without a material slot are not drawn
                var material = slots > 0 ? renderer.MaterialAt(s) ?? DefaultMaterial : DefaultMaterial;
                if (!materialKeys.TryGetValue(material, out int key)) materialKeys[material] = key = materialKeys.Count;
                var item = new DrawItem
                {
                    Renderer = renderer,
                    Mesh = mesh,
                    SubMesh = s,
                    Lod = lod,
                    Material = material,
                    PropertyBlock = renderer.PropertyBlock,
                    ReceiveShadows = renderer.ReceiveShadows,
                    MaterialKey = key,
                    MeshKey = meshKey,
                    Distance = distance,
                    NearestDistance = nearest,
                    LightSet = lightSet,
                };
                (material.Transparent ? transparent : opaque).Add(item);
            }
        }
        opaque.Sort(ByBatch);
        transparent.Sort(FarFirst);
        MakeRuns();
        var items = CollectionsMarshal.AsSpan(opaque);
        foreach (var run in runs)
            for (int i = run.Start; i < run.Start + run.Count; i++)
            {
                items[i].Instance = matrices.Count;
                matrices.Add(items[i].Renderer.Transform.LocalToWorldMatrix);
            }
        items = CollectionsMarshal.AsSpan(transparent);
        for (int i = 0; i < items.Length; i++)
        {
            items[i].Instance = matrices.Count;
            matrices.Add(items[i].Renderer.Transform.LocalToWorldMatrix);
        }
        Triangles = 0;
        foreach (var run in runs) Triangles += (long)TrianglesOf(opaque[run.Start]) * run.Count;
        foreach (var item in transparent) Triangles += TrianglesOf(item);

        // Index loops: the registries' enumerators would allocate every frame.
        var systems = RenderWorld.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
            if ((layers & (1 << systems[i].GameObject.Layer)) != 0) particles.Add(systems[i]);
        var ribbons = RenderWorld.Trails;
        for (int i = 0; i < ribbons.Count; i++)
            if ((layers & (1 << ribbons[i].GameObject.Layer)) != 0) trails.Add(ribbons[i]);
    }

    static int TrianglesOf(in DrawItem item) => item.Mesh.LodTriangleData(item.Lod, item.SubMesh).Length / 3;

    void Clear()
    {
        opaque.Clear();
        transparent.Clear();
        runs.Clear();
        matrices.Clear();
        casters.Clear();
        casterRuns.Clear();
        casterMatrices.Clear();
        lights.Clear();
        lightBounds.Clear();
        lightScores.Clear();
        lightSetIndices.Clear();
        lightSets.Clear();
        lightSetIds.Clear();
        particles.Clear();
        trails.Clear();
        materialKeys.Clear();
        meshKeys.Clear();
    }

    int KeyOf(Mesh mesh)
    {
        if (!meshKeys.TryGetValue(mesh, out int key)) meshKeys[mesh] = key = meshKeys.Count;
        return key;
    }

    static void ChooseLevels(Vector3 eye, float fieldOfView)
    {
        float bias = QualitySettings.LodBias;
        var groups = RenderWorld.LodGroups;
        for (int i = 0; i < groups.Count; i++) groups[i].Choose(eye, fieldOfView, bias);
    }

    /// <summary>Whether a renderer shows at its group's level, and the mesh detail it then draws.</summary>
    static bool LevelOf(Renderer renderer, out int lod)
    {
        lod = 0;
        var group = renderer.LodGroup;
        if (group is null || !group.IsActiveAndEnabled) return true;
        int level = group.CurrentLevel;
        if (level < 0 || (renderer.LodLevels & (1u << level)) == 0) return false;
        lod = level;
        return true;
    }

    /// <summary>Runs of items that differ only in where they stand; the run with the nearest member first.</summary>
    void MakeRuns()
    {
        sortedRuns.Clear();
        for (int i = 0; i < opaque.Count;)
        {
            int count = RunLength(i);
            sortedRuns.Add((new DrawRun(i, count), opaque[i].Distance));
            i += count;
        }
        sortedRuns.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (run, _) in sortedRuns) runs.Add(run);
    }

    /// <summary>Whether any item of an opaque run takes shadows and comes within <paramref name="reach"/> of the view.</summary>
    public bool MayReceiveShadows(in DrawRun run, float reach)
    {
        for (int i = run.Start; i < run.Start + run.Count; i++)
            if (MayReceiveShadows(opaque[i], reach)) return true;
        return false;
    }

    /// <summary>Whether an item takes shadows and comes within <paramref name="reach"/> of the view.</summary>
    public static bool MayReceiveShadows(in DrawItem item, float reach) => item.ReceiveShadows && item.NearestDistance < reach * reach;

    /// <summary>How many opaque items from <paramref name="start"/> on can go as one instanced draw.</summary>
    int RunLength(int start)
    {
        var first = opaque[start];
        if (first.PropertyBlock is not null) return 1;
        int end = start + 1;
        while (end < opaque.Count)
        {
            var next = opaque[end];
            if (next.MeshKey != first.MeshKey || next.SubMesh != first.SubMesh || next.Lod != first.Lod || next.Material != first.Material
                || next.LightSet != first.LightSet || next.PropertyBlock is not null || next.ReceiveShadows != first.ReceiveShadows) break;
            end++;
        }
        return end - start;
    }

    // Lights ------------------------------------------------------------------------------------------------------

    /// <summary>The point and spot lights whose reach is in view and nearer than the cull distance, scored by how
    /// close their reach comes to the eye.</summary>
    void CollectLights(Camera camera, float cull)
    {
        var frustum = camera.Frustum;
        var eye = camera.Transform.Position;
        int layers = camera.CullingMask;
        var all = RenderWorld.Lights;
        for (int l = 0; l < all.Count; l++)
        {
            var light = all[l];
            if (light.Type == LightType.Directional || light.Intensity <= 0f || light.Range <= 0f) continue;
            if (light.LightmapBakeType == LightmapBakeType.Baked) continue;   // in the ground light map instead
            if ((layers & (1 << light.GameObject.Layer)) == 0) continue;
            var position = light.Transform.Position;
            var reach = new Bounds(position, new Vector3(light.Range * 2f));
            float score = Vector3.Distance(position, eye) - light.Range;
            if (score > cull || !frustum.Intersects(reach)) continue;
            var color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            float cone = MathF.Cos(Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
            var forward = light.Transform.Forward;
            lights.Add(new VisibleLight(position, light.Range, color, light.Type, forward, light.Type == LightType.Spot ? cone : -1f));
            lightBounds.Add(reach);
            lightScores.Add(score);
        }
        // Set 0 is the empty set.
        lightSets.Add((0, 0));
        lightSetIds[default] = 0;
    }

    /// <summary>The set of at most <see cref="MaxLightsPerDraw"/> lights that reach a box, those nearest the eye
    /// first; equal sets share one index, so items lit alike still batch.</summary>
    int ChooseLights(in Bounds bounds)
    {
        if (lights.Count == 0) return 0;
        int count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (Vector3.DistanceSquared(bounds.ClosestPoint(light.Position), light.Position) > light.Range * light.Range) continue;
            float score = lightScores[i];
            if (count == MaxLightsPerDraw && score >= chosenScores[count - 1]) continue;
            int at = count < MaxLightsPerDraw ? count++ : count - 1;
            while (at > 0 && chosenScores[at - 1] > score)
            {
                chosen[at] = chosen[at - 1];
                chosenScores[at] = chosenScores[at - 1];
                at--;
            }
            chosen[at] = i;
            chosenScores[at] = score;
        }
        if (count == 0) return 0;
        var key = new LightKey(chosen, count);
        if (lightSetIds.TryGetValue(key, out int set)) return set;
        set = lightSets.Count;
        lightSets.Add((lightSetIndices.Count, count));
        for (int i = 0; i < count; i++) lightSetIndices.Add(chosen[i]);
        lightSetIds[key] = set;
        return set;
    }

    /// <summary>Up to eight light indices in order, as a dictionary key.</summary>
    readonly struct LightKey : IEquatable<LightKey>
    {
        readonly long a, b, c, d;
        readonly int count;

        public LightKey(int[] lights, int count)
        {
            this.count = count;
            long Pair(int i) => (i < count ? lights[i] + 1L : 0L) | ((i + 1 < count ? lights[i + 1] + 1L : 0L) << 32);
            a = Pair(0);
            b = Pair(2);
            c = Pair(4);
            d = Pair(6);
        }

        public bool Equals(LightKey other) => count == other.count && a == other.a && b == other.b && c == other.c && d == other.d;
        public override bool Equals(object? obj) => obj is LightKey other && Equals(other);
        public override int GetHashCode() => HashCode.Combine(a, b, c, d, count);
    }

    // Shadows ------------------------------------------------------------------------------------------------------

    /// <summary>
    /// The sun's shadow casters that may shadow what <paramref name="view"/> covers (<see cref="ShadowView.MayShadow"/>),
    /// after <see cref="Build"/> picked the levels of detail: groups cast with their <see cref="LODGroup.ShadowLevel"/>,
    /// glass and renderers that cast no shadows are left out; grouped by mesh for instanced draws. A
    /// <paramref name="lookAhead"/> pass is for the next frame's map: moving casters stand where they will be then.
    /// </summary>
    public void CollectShadowCasters(in ShadowView view, bool lookAhead = false)
    {
        casters.Clear();
        casterRuns.Clear();
        casterMatrices.Clear();
        var renderers = RenderWorld.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { CastShadows: true } renderer) continue;
            var mesh = renderer.Mesh;
            if (mesh is null || mesh.VertexCount == 0 || !ShadowLevelOf(renderer, out int lod)) continue;
            if (!view.MayShadow(renderer.Bounds)) continue;
            int meshKey = KeyOf(mesh);
            int slots = renderer.MaterialCount;
            for (int s = 0; s < mesh.SubMeshCount && (slots == 0 || s < slots); s++)
            {
                if (slots > 0 && renderer.MaterialAt(s)?.Transparent == true) continue;   // glass lets the sun through
                casters.Add(new DrawItem { Renderer = renderer, Mesh = mesh, SubMesh = s, Lod = lod, MeshKey = meshKey, Material = DefaultMaterial });
            }
        }
        casters.Sort(ByMesh);
        var items = CollectionsMarshal.AsSpan(casters);
        for (int i = 0; i < items.Length;)
        {
            int end = i + 1;
            while (end < items.Length && items[end].MeshKey == items[i].MeshKey && items[end].SubMesh == items[i].SubMesh && items[end].Lod == items[i].Lod) end++;
            casterRuns.Add(new DrawRun(i, end - i));
            i = end;
        }
        CasterTriangles = 0;
        for (int i = 0; i < items.Length; i++)
        {
            items[i].Instance = i;
            casterMatrices.Add(lookAhead ? AheadMatrix(items[i].Renderer) : items[i].Renderer.Transform.LocalToWorldMatrix);
            CasterTriangles += TrianglesOf(items[i]);
        }
    }

    /// <summary>Where a caster will stand in the next frame if it keeps moving as it did since the last one; a
    /// caster new to the pass, or one that jumped (a respawn), stays where it is.</summary>
    static Matrix4x4 AheadMatrix(Renderer renderer)
    {
        var now = renderer.Transform.LocalToWorldMatrix;
        int frame = Time.FrameCount;
        if (renderer.CasterFrame != frame)
        {
            renderer.PreviousCasterMatrix = renderer.CasterFrame == frame - 1 ? renderer.CasterMatrix : now;
            renderer.CasterMatrix = now;
            renderer.CasterFrame = frame;
        }
        var before = renderer.PreviousCasterMatrix;
        if (Vector3.DistanceSquared(now.Translation, before.Translation) > MaxLeadPerFrame * MaxLeadPerFrame) return now;
        return now + (now - before);
    }

    static bool ShadowLevelOf(Renderer renderer, out int lod)
    {
        lod = 0;
        var group = renderer.LodGroup;
        if (group is null || !group.IsActiveAndEnabled) return true;
        int level = group.CurrentLevel;
        if (level < 0) return false;
        if (group.ShadowLevel >= 0) level = Math.Min(group.ShadowLevel, group.LodCount - 1);
        if ((renderer.LodLevels & (1u << level)) == 0) return false;
        lod = level;
        return true;
    }
}
