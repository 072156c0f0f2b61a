using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Draws something with materials. Knows its world bounds and whether any camera saw it in the last frustum pass
/// (computed on the logic side, so it holds in headless runs too).
/// </summary>
public abstract class Renderer : Behaviour, IRegistered
{
    [SerializeField] Material?[] materials = [];
    public bool CastShadows = true;
    public bool ReceiveShadows = true;

    // Runtime state, never copied by Instantiate.
    MaterialPropertyBlock? propertyBlock;
    HashSet<Material>? ownMaterials;
    Bounds worldBounds;
    int boundsTransformVersion = -1;
    int boundsSourceVersion = -1;
    Mesh? boundsSource;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>One bit per camera (<see cref="Camera.VisibilityBit"/>) that had this renderer in view.</summary>
    internal uint VisibleMask;

    /// <summary>The group whose levels of detail list this renderer, and a bit per level it is listed in.</summary>
    internal LODGroup? LodGroup;
    internal uint LodLevels;

    /// <summary>Where the renderer stood at the look-ahead shadow pass of <see cref="CasterFrame"/> and of the frame
    /// before, for <see cref="DrawList.CollectShadowCasters"/> to carry a moving caster on by one frame.</summary>
    internal Matrix4x4 CasterMatrix, PreviousCasterMatrix;
    internal int CasterFrame = -1;

    /// <summary>In view of any enabled camera as of the last frame.</summary>
    public bool IsVisible => VisibleMask != 0 && IsActiveAndEnabled;

    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0) materials = [value];
            else materials[0] = value;
        }
    }

    /// <summary>The material slots (a copy of the array; the materials themselves are shared).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])materials.Clone();
        set => materials = (Material?[])value.Clone();
    }

    /// <summary>Puts a shared material in one slot, as it is: no copy, nothing allocated, and it does not become this
    /// renderer's own, so a later <see cref="Materials"/> still copies it before anyone changes it.</summary>
    public void SetSharedMaterial(int slot, Material? material)
    {
        if ((uint)slot >= (uint)materials.Length)
        {
            Log.Error("[{0}] material slot {1} is outside its {2} slots", GameObject.Name, slot, materials.Length);
            return;
        }
        materials[slot] = material;
    }

    /// <summary>This renderer's own copy of the first material, made on first use; changes affect only it.</summary>
    public Material Material
    {
        get
        {
            if (materials.Length == 0) materials = [null];
            return OwnSlot(0);
        }
        set
        {
            SharedMaterial = value;
            (ownMaterials ??= new(ReferenceEqualityComparer.Instance)).Add(value);
        }
    }

    /// <summary>Own copies of every slot (made on first use); write the array back to change slots.</summary>
    public Material[] Materials
    {
        get
        {
            var result = new Material[materials.Length];
            for (int i = 0; i < materials.Length; i++) result[i] = OwnSlot(i);
            return result;
        }
        set
        {
            // The same number of slots is copied in place, so swapping one allocates nothing.
            if (value.Length == materials.Length) Array.Copy(value, materials, value.Length);
            else materials = [.. value];
            ownMaterials ??= new(ReferenceEqualityComparer.Instance);
            foreach (var m in value) ownMaterials.Add(m);
        }
    }

    internal int MaterialCount => materials.Length;
    internal Material? MaterialAt(int slot) => materials[slot];

    Material OwnSlot(int slot)
    {
        var shared = materials[slot];
        ownMaterials ??= new(ReferenceEqualityComparer.Instance);
        if (shared is not null && ownMaterials.Contains(shared)) return shared;
        var own = shared is null ? new Material("Default") : new Material(shared) { Name = shared.Name + " (Instance)" };
        ownMaterials.Add(own);
        materials[slot] = own;
        return own;
    }

    /// <summary>Overrides colours for this renderer only; the block's values are copied, null removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            propertyBlock = null;
            return;
        }
        (propertyBlock ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    /// <summary>Fills <paramref name="block"/> with this renderer's overrides (empty when none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        if (propertyBlock is null) block.Clear();
        else block.CopyFrom(propertyBlock);
    }

    internal MaterialPropertyBlock? PropertyBlock => propertyBlock;

    /// <summary>World-space box around what this renderer draws.</summary>
    public Bounds Bounds
    {
        get
        {
            var source = BoundsSource;
            int sourceVersion = source?.Version ?? 0;
            if (boundsTransformVersion != Transform.Version || boundsSource != source || boundsSourceVersion != sourceVersion)
            {
                worldBounds = source is null ? new Bounds(Transform.Position, Vector3.Zero) : TransformBounds(source.Bounds, Transform.LocalToWorldMatrix);
                boundsTransformVersion = Transform.Version;
                boundsSource = source;
                boundsSourceVersion = sourceVersion;
            }
            return worldBounds;
        }
    }

    /// <summary>The mesh whose local bounds this renderer covers.</summary>
    internal abstract Mesh? BoundsSource { get; }

    /// <summary>The axis-aligned box around a transformed box.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var center = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var extents = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(center, extents * 2f);
    }

    protected override void OnEnable()
    {
        RenderWorld.EnsureSystem();
        RenderWorld.Renderers.Add(this);
    }

    protected override void OnDisable()
    {
        RenderWorld.Renderers.Remove(this);
        VisibleMask = 0;
    }
}
