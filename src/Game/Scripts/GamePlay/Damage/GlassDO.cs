using Platform.Audio;
using Platform.Rendering;

namespace Vexa;

/// <summary>A pane that shatters when its health runs out: broken material (or gone), shards and a sound.</summary>
public class GlassDO : DamageableObject
{
    const float BreakPitchSpread = 0.1f;

    public Material? BrokenGlassMaterial;
    /// <summary>Kept inactive until the pane breaks; may be shared by every pane of a vehicle.</summary>
    public ParticleSystem? ShardsParticles;
    /// <summary>Fragments burst from the middle of the pane when it breaks.</summary>
    public int ShardCount = 60;
    /// <summary>Index of the glass among the renderer's materials.</summary>
    public int GlassMaterialIndex;
    public AudioClip? DestroyClip;

    protected Renderer? Renderer;
    /// <summary>The renderer's materials as they are shared: a pane only swaps its glass slot and never changes a
    /// material, so whole panes of every car still draw alike (and merge far away).</summary>
    protected Material[] Materials = [];
    protected Material? DefaultGlassMaterial;

    public override void InitDamageObject()
    {
        if (IsInited) return;
        base.InitDamageObject();
        if (ShardsParticles is not null) ShardsParticles.SetActive(false);

        Renderer = GetComponent<Renderer>();
        if (Renderer is null) return;
        Materials = Array.ConvertAll(Renderer.SharedMaterials, m => m ?? new Material("Default"));
        if (HasGlassSlot) DefaultGlassMaterial = Materials[GlassMaterialIndex];
        else Log.Error("[{0}] GlassMaterialIndex {1} is outside the renderer's {2} materials", Name, GlassMaterialIndex, Materials.Length);
    }

    /// <summary>Puts <paramref name="glass"/> in the glass slot, shared as it is.</summary>
    protected void SwapGlass(Material glass)
    {
        Materials[GlassMaterialIndex] = glass;
        Renderer!.SetSharedMaterial(GlassMaterialIndex, glass);
    }

    public override void DoDeath()
    {
        base.DoDeath();
        if (Renderer is not null)
        {
            if (BrokenGlassMaterial is not null && HasGlassSlot)
            {
                SwapGlass(BrokenGlassMaterial);
            }
            else Renderer.Enabled = false;
        }
        if (ShardsParticles is not null)
        {
            ShardsParticles.SetActive(true);
            ShardsParticles.Transform.Position = Renderer is not null ? Renderer.Bounds.Center : Transform.Position;
            ShardsParticles.Emit(ShardCount);
            ShardsParticles.Play();
        }
        // Panes breaking together each ring at a pitch of their own instead of doubling one sound.
        if (DestroyClip is not null) AudioSource.PlayClipAtPoint(DestroyClip, Transform.Position, 1f, pitch: SoundVariety.Around(BreakPitchSpread));
    }

    bool HasGlassSlot => (uint)GlassMaterialIndex < (uint)Materials.Length;
}
