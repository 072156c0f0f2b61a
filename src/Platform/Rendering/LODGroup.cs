using System.Numerics;

namespace Platform.Rendering;

/// <summary>One level of a <see cref="LODGroup"/>: shown while the group fills at least
/// <paramref name="ScreenRelativeTransitionHeight"/> of the view's height (0..1), with these renderers.</summary>
public sealed record LOD(float ScreenRelativeTransitionHeight, Renderer[] Renderers);

/// <summary>
/// Levels of detail for the renderers below one object: each frame the view picks the first level whose
/// transition height the group's size on screen reaches (scaled by <see cref="QualitySettings.LodBias"/>), and
/// draws that level's renderers, each with its mesh's matching level of detail (<see cref="Mesh.LodCount"/>).
/// Smaller than the last level's height the group is not drawn. Renderers listed in no level are not affected.
/// </summary>
public sealed class LODGroup : Behaviour, IRegistered
{
    /// <summary>Share of a transition height the group must pass back over before it switches again, so a
    /// group standing at a threshold does not flicker between levels.</summary>
    public const float Hysteresis = 0.1f;

    [SerializeField] LOD[] lods = [];
    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>Center of the group in its object's space.</summary>
    public Vector3 LocalReferencePoint;
    /// <summary>Largest extent of the group in its object's space, metres.</summary>
    public float Size = 1f;
    /// <summary>The level whose renderers (at that level's mesh detail) cast the group's shadows, a cheap
    /// stand-in for the full model; -1 casts with the level on view.</summary>
    public int ShadowLevel = -1;

    /// <summary>The level chosen for the last view drawn (-1: too small to draw); for tests and debugging.</summary>
    public int CurrentLevel { get; internal set; }
    /// <summary>Times the chosen level changed, over the group's life.</summary>
    public int Switches { get; internal set; }

    public int LodCount => lods.Length;

    public LOD[] GetLODs() => (LOD[])lods.Clone();

    /// <summary>Sets the levels (most detailed first) and fits <see cref="Size"/> to their renderers.</summary>
    public void SetLODs(LOD[] levels)
    {
        foreach (var lod in lods)
            foreach (var renderer in lod.Renderers)
                if (renderer is not null && renderer.LodGroup == this) renderer.LodGroup = null;
        lods = (LOD[])levels.Clone();
        Bind();
        RecalculateBounds();
    }

    /// <summary>Tells every listed renderer its group and levels (again after a copy by Instantiate).</summary>
    void Bind()
    {
        for (int level = 0; level < lods.Length && level < 32; level++)
        {
            foreach (var renderer in lods[level].Renderers)
            {
                if (renderer is null) continue;
                if (renderer.LodGroup != this)
                {
                    renderer.LodGroup = this;
                    renderer.LodLevels = 0;
                }
                renderer.LodLevels |= 1u << level;
            }
        }
    }

    /// <summary>Fits <see cref="LocalReferencePoint"/> and <see cref="Size"/> to the renderers' current bounds.</summary>
    public void RecalculateBounds()
    {
        bool any = false;
        Bounds box = default;
        foreach (var lod in lods)
        {
            foreach (var renderer in lod.Renderers)
            {
                if (renderer is null || !renderer.IsAlive) continue;
                var b = renderer.Bounds;
                if (!any) box = b;
                else box.Encapsulate(b);
                any = true;
            }
        }
        if (!any) return;
        LocalReferencePoint = Transform.InverseTransformPoint(box.Center);
        var scale = Transform.LossyScale;
        float largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var size = box.Size / MathF.Max(largest, 1e-6f);
        Size = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
    }

    /// <summary>The group's height on a view's screen, 0..1: its size over the view's height at its distance.</summary>
    public float ScreenRelativeHeight(Vector3 eye, float fieldOfView)
    {
        var scale = Transform.LossyScale;
        float size = Size * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        float distance = Vector3.Distance(Transform.TransformPoint(LocalReferencePoint), eye);
        float viewHeight = 2f * distance * MathF.Tan(Math.Clamp(fieldOfView, 0.1f, 179f) * Mathf.Deg2Rad * 0.5f);
        return viewHeight <= 1e-6f ? float.PositiveInfinity : size / viewHeight;
    }

    /// <summary>
    /// The level for a screen height (after the bias), given the level shown before: the first level whose
    /// threshold the height reaches, except that a switch back to a more detailed level, or away from the current
    /// one, needs the height to pass the threshold by <see cref="Hysteresis"/>. -1 when it is below every level.
    /// </summary>
    public int SelectLevel(float screenHeight, int previous)
    {
        if (lods.Length == 0) return 0;
        int level = -1;
        for (int i = 0; i < lods.Length; i++)
        {
            if (screenHeight >= lods[i].ScreenRelativeTransitionHeight)
            {
                level = i;
                break;
            }
        }
        if (previous < -1 || previous >= lods.Length || level == previous) return level;
        if (level != -1 && (previous == -1 || level < previous))
        {
            // Getting bigger: leave the old level only once clearly past the threshold above it.
            int edge = (previous == -1 ? lods.Length : previous) - 1;
            if (screenHeight < lods[edge].ScreenRelativeTransitionHeight * (1f + Hysteresis)) return previous;
        }
        else if (screenHeight >= lods[previous].ScreenRelativeTransitionHeight * (1f - Hysteresis))
        {
            // Getting smaller: drop only once clearly below the old level's threshold.
            return previous;
        }
        return level;
    }

    /// <summary>Chooses and records the level for a view at <paramref name="eye"/>.</summary>
    internal int Choose(Vector3 eye, float fieldOfView, float bias)
    {
        int level = SelectLevel(ScreenRelativeHeight(eye, fieldOfView) * bias, CurrentLevel);
        if (level != CurrentLevel) Switches++;
        CurrentLevel = level;
        return level;
    }

    protected override void OnEnable()
    {
        Bind();
        RenderWorld.EnsureSystem();
        RenderWorld.LodGroups.Add(this);
    }

    protected override void OnDisable() => RenderWorld.LodGroups.Remove(this);

    protected override void OnDestroy()
    {
        foreach (var lod in lods)
            foreach (var renderer in lod.Renderers)
                if (renderer is not null && renderer.LodGroup == this) renderer.LodGroup = null;
    }
}
