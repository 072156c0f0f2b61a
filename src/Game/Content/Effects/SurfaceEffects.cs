using Vexa.Content.Sounds;
using Vexa.Content.Surfaces;

namespace Vexa.Content.Effects;

/// <summary>
/// Gives the ground surfaces their sounds and, in the running scene, the particle effects their wheels throw up:
/// smoke from sliding tyres on asphalt, dust on dirt and sand, grass bits. The effects are shared by every vehicle
/// and live on one object of the scene, made by the first car that wakes there.
/// </summary>
public static class SurfaceEffects
{
    static GameObject? holder;

    static SurfaceEffects() => Runtime.OnReset(static () => holder = null);

    /// <summary>The scene's shared surface effects, made on first use.</summary>
    public static GameObject Bind()
    {
        SurfaceSounds.Bind();
        if (EngineObject.Alive(holder)) return holder!;
        holder = new GameObject("Surface effects");
        var parent = holder.Transform;

        var asphalt = GroundSurfaces.Asphalt;
        asphalt.IdleParticles = null;
        asphalt.SlipParticles = ParticlePresets.TyreSmoke(parent);

        var grass = GroundSurfaces.Grass;
        grass.IdleParticles = ParticlePresets.GrassBits(parent, "Grass bits", lifetime: 0.7f);
        grass.SlipParticles = ParticlePresets.GrassBits(parent, "Grass tearing", lifetime: 1.1f);

        var dirtColor = new Color(0.55f, 0.45f, 0.33f);
        var dirt = GroundSurfaces.Dirt;
        dirt.IdleParticles = ParticlePresets.Dust(parent, "Dirt dust", dirtColor, 0.25f);
        dirt.SlipParticles = ParticlePresets.Dust(parent, "Dirt cloud", dirtColor, 0.45f);

        var sand = GroundSurfaces.Sand;
        sand.IdleParticles = ParticlePresets.Dust(parent, "Sand dust", new Color(0.82f, 0.72f, 0.52f), 0.25f);
        sand.SlipParticles = ParticlePresets.SandSpray(parent);
        return holder;
    }
}

/// <summary>On a car: makes sure the scene has the surfaces' effects before the wheels need them.</summary>
public sealed class SurfaceEffectsBinder : Behaviour
{
    protected override void Awake() => SurfaceEffects.Bind();
}
