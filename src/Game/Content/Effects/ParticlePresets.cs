using Platform.Rendering;
using static Vexa.Content.Nodes;

namespace Vexa.Content.Effects;

/// <summary>
/// The particle effects of the cars and the surfaces, each a child object with its settings. Every effect
/// simulates in world space, so what leaves a moving car stays behind it; unless said otherwise an effect only
/// emits when code asks it to. Ground particles are born on the ground and drift along the tyre's slip, so they
/// rise a little instead of falling: a sprite half under the road shows a hard edge.
/// </summary>
public static class ParticlePresets
{
    /// <summary>
    /// Tyre smoke: big, slow, pale puffs that billow out low round the tyre, spread and fade. Its life scales with
    /// the tyre's heat, so a long life at full heat lets a tyre that has only just warmed up already smoke visibly.
    /// Smoke is carried by the air: the strong drag stops a puff thrown at the tyre's slip speed within some 8 m
    /// (a burnout spins the tyre at 20 m/s), and it only just rises, so a burnout does not stack a column.
    /// </summary>
    public static ParticleSystem TyreSmoke(Transform parent) => Surface(parent, "Tyre smoke", 5f, 1.8f, new Color(0.92f, 0.92f, 0.92f, 0.4f), ps =>
    {
        ps.Main.EndSizeMultiplier = 5f;
        ps.Main.GravityModifier = -0.06f;
        ps.Main.Drag = 2.5f;
        ps.Main.MaxParticles = 3000;
    });

    /// <summary>Dust kicked up on dirt or sand, in the ground's colour; <paramref name="opacity"/> thickens it for slides.</summary>
    public static ParticleSystem Dust(Transform parent, string name, Color ground, float opacity) =>
        Surface(parent, name, 1.8f, 1.5f, ground.WithAlpha(opacity), ps =>
        {
            ps.Main.EndSizeMultiplier = 3f;
            ps.Main.GravityModifier = -0.12f;
            ps.Main.Drag = 1.5f;
            ps.Main.MaxParticles = 2500;
        });

    /// <summary>Grass bits and clods: a spray of small pieces lifted off the ground that soon fades.</summary>
    public static ParticleSystem GrassBits(Transform parent, string name, float lifetime) =>
        Surface(parent, name, lifetime, 1f, new Color(0.36f, 0.52f, 0.2f), ps =>
        {
            ps.Main.EndSizeMultiplier = 1.2f;
            ps.Main.GravityModifier = -0.2f;
            ps.Main.Drag = 0.5f;
            ps.Main.MaxParticles = 1500;
            ps.SharedMaterial = new Material("Grass bits") { MainTexture = EffectTextures.ScatteredBits };
        });

    /// <summary>Sand thrown out by a spinning or sliding tyre: grains in a short-lived spray.</summary>
    public static ParticleSystem SandSpray(Transform parent) => Surface(parent, "Sand spray", 1.2f, 1.2f, new Color(0.8f, 0.7f, 0.5f, 0.5f), ps =>
    {
        ps.Main.EndSizeMultiplier = 2f;
        ps.Main.GravityModifier = -0.1f;
        ps.Main.Drag = 1f;
        ps.Main.MaxParticles = 2000;
        ps.SharedMaterial = new Material("Sand spray") { MainTexture = EffectTextures.ScatteredBits };
    });

    /// <summary>Thin grey exhaust leaving the pipe backwards (the object's +z points out of the pipe).</summary>
    public static ParticleSystem Exhaust(Transform parent, Vector3 position, Quaternion outward)
    {
        var ps = Create(parent, "Exhaust", position, outward);
        Look(ps, lifetime: 1f, size: 0.12f, new Color(0.55f, 0.55f, 0.58f, 0.22f));
        ps.Main.StartSpeed = 1.2f;
        ps.Main.EndSizeMultiplier = 5f;
        ps.Main.GravityModifier = -0.02f;
        ps.Main.Drag = 1f;
        ps.Main.MaxParticles = 200;
        Cone(ps, 8f, 0.03f);
        return ps;
    }

    /// <summary>A short blue-orange flame out of the pipe while boosting.</summary>
    public static ParticleSystem BoostFlame(Transform parent, Vector3 position, Quaternion outward)
    {
        var ps = Create(parent, "Boost flame", position, outward);
        Look(ps, lifetime: 0.12f, size: 0.3f, new Color(1f, 0.55f, 0.2f, 0.9f));
        ps.Main.EndColor = new Color(0.5f, 0.7f, 1f, 0f);
        ps.Main.StartSpeed = 5f;
        ps.Main.EndSizeMultiplier = 0.4f;
        ps.Main.MaxParticles = 100;
        ps.Blend = ParticleBlend.Additive;
        Cone(ps, 4f, 0.02f);
        return ps;
    }

    /// <summary>The flash of a backfire: one bright, short-lived ball of flame.</summary>
    public static ParticleSystem BackfireFlash(Transform parent, Vector3 position, Quaternion outward)
    {
        var ps = Create(parent, "Backfire flash", position, outward);
        Look(ps, lifetime: 0.09f, size: 0.55f, new Color(1f, 0.6f, 0.15f));
        ps.Main.EndColor = new Color(1f, 0.5f, 0.3f, 0f);
        ps.Main.StartSpeed = 2f;
        ps.Main.EndSizeMultiplier = 1.6f;
        ps.Main.MaxParticles = 20;
        ps.Blend = ParticleBlend.Additive;
        Cone(ps, 2f, 0.01f);
        return ps;
    }

    /// <summary>The dark puff a backfire leaves behind.</summary>
    public static ParticleSystem BackfireSmoke(Transform parent, Vector3 position, Quaternion outward)
    {
        var ps = Create(parent, "Backfire smoke", position, outward);
        Look(ps, lifetime: 0.8f, size: 0.25f, new Color(0.2f, 0.2f, 0.2f, 0.4f));
        ps.Main.StartSpeed = 1.5f;
        ps.Main.EndSizeMultiplier = 4f;
        ps.Main.Drag = 2f;
        ps.Main.MaxParticles = 20;
        Cone(ps, 10f, 0.02f);
        return ps;
    }

    /// <summary>
    /// Smoke rising from a damaged engine, plays by itself once switched on. <paramref name="severity"/> 0 is a
    /// light white wisp, 1 thick grey smoke, 2 black smoke.
    /// </summary>
    public static ParticleSystem EngineSmoke(Transform parent, string name, Vector3 position, int severity)
    {
        var ps = Create(parent, name, position, Pitch(-90f));
        Color[] colors = [new(0.85f, 0.85f, 0.85f, 0.25f), new(0.45f, 0.45f, 0.45f, 0.4f), new(0.08f, 0.08f, 0.08f, 0.55f)];
        int level = Math.Clamp(severity, 0, 2);
        Look(ps, lifetime: 2f + 0.6f * level, size: 0.35f + 0.22f * level, colors[level]);
        ps.Main.StartSpeed = 0.8f;
        ps.Main.EndSizeMultiplier = 4f;
        ps.Main.GravityModifier = -0.05f;
        ps.Main.Drag = 0.6f;
        ps.Main.MaxParticles = 300;
        ps.Main.PlayOnAwake = true;
        ps.Emission.Enabled = true;
        ps.Emission.RateOverTime = 6f + 8f * level;
        Cone(ps, 15f, 0.25f);
        return ps;
    }

    /// <summary>
    /// Hot sparks sprayed out of a hit, that fall and fade from white-yellow to orange, with a puff of debris dust as
    /// its child. Big and long-lived enough to read from the chase camera.
    /// </summary>
    public static ParticleSystem Sparks(Transform parent)
    {
        var ps = Burst(Create(parent, "Sparks", Vector3.Zero, Quaternion.Identity), 0.15f, 400f);
        SparkLook(ps, lifetime: 0.8f, speed: 9f);
        ps.Main.MaxParticles = 600;
        Cone(ps, 55f, 0.15f);
        ImpactDust(ps.Transform, "Debris dust");
        return ps;
    }

    /// <summary>Sparks off a body scraping along a wall or rail: a stream that trails behind, emitted step by step.</summary>
    public static ParticleSystem ScrapeSparks(Transform parent)
    {
        var ps = Create(parent, "Scrape sparks", Vector3.Zero, Quaternion.Identity);
        SparkLook(ps, lifetime: 0.55f, speed: 5f);
        ps.Main.MaxParticles = 300;
        Cone(ps, 30f, 0.1f);
        return ps;
    }

    static void SparkLook(ParticleSystem ps, float lifetime, float speed)
    {
        Look(ps, lifetime, size: 0.2f, new Color(1f, 0.92f, 0.6f));
        ps.Main.StartSizeVariation = 0.4f;
        ps.Main.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
        ps.Main.StartSpeed = speed;
        ps.Main.EndSizeMultiplier = 0.35f;
        ps.Main.GravityModifier = 1f;
        ps.Main.Drag = 0.6f;
        ps.Blend = ParticleBlend.Additive;
    }

    /// <summary>Small dark bits of trim and plastic knocked off by a hard hit: they arc out, fall and lie a moment.</summary>
    public static ParticleSystem Debris(Transform parent)
    {
        var ps = Fragments(parent, "Debris", lifetime: 1.8f, size: 0.22f, new Color(0.16f, 0.16f, 0.17f), new Color(0.16f, 0.16f, 0.17f, 0f),
            speed: 5f, drag: 0.3f, maxParticles: 300);
        Cone(ps, 60f, 0.3f);
        return ps;
    }

    /// <summary>Glass fragments of a broken pane or lamp: pale glints that burst out of it and fall.</summary>
    public static ParticleSystem GlassShards(Transform parent)
    {
        var ps = Fragments(parent, "Glass shards", lifetime: 1.4f, size: 0.24f, new Color(0.85f, 0.97f, 1f), new Color(0.7f, 0.85f, 1f, 0f),
            speed: 3.5f, drag: 0.4f, maxParticles: 400);
        ps.Shape.Shape = ParticleShape.Sphere;
        ps.Shape.Radius = 0.25f;
        return ps;
    }

    /// <summary>Scattered bits that fly out, fall under gravity and fade: the common part of debris and shards.</summary>
    static ParticleSystem Fragments(Transform parent, string name, float lifetime, float size, Color start, Color end, float speed, float drag, int maxParticles)
    {
        var ps = Create(parent, name, Vector3.Zero, Quaternion.Identity);
        Look(ps, lifetime, size, start);
        ps.Main.StartSizeVariation = 0.5f;
        ps.Main.EndColor = end;
        ps.Main.StartSpeed = speed;
        ps.Main.GravityModifier = 1f;
        ps.Main.Drag = drag;
        ps.Main.MaxParticles = maxParticles;
        ps.SharedMaterial = new Material(name) { MainTexture = EffectTextures.ScatteredBits };
        return ps;
    }

    /// <summary>A small burst of grey dust where something was hit.</summary>
    public static ParticleSystem ImpactDust(Transform parent, string name = "Impact dust")
    {
        var ps = Burst(Create(parent, name, Vector3.Zero, Quaternion.Identity), 0.12f, 200f);
        Look(ps, lifetime: 1.5f, size: 0.5f, new Color(0.5f, 0.48f, 0.45f, 0.45f));
        ps.Main.StartSpeed = 1.2f;
        ps.Main.EndSizeMultiplier = 3f;
        ps.Main.Drag = 1.5f;
        ps.Main.MaxParticles = 100;
        ps.Shape.Shape = ParticleShape.Sphere;
        ps.Shape.Radius = 0.2f;
        return ps;
    }

    /// <summary>A surface's shared effect: vehicles emit into it at their wheels with their own sizes and lives.</summary>
    static ParticleSystem Surface(Transform parent, string name, float lifetime, float size, Color color, Action<ParticleSystem> tune)
    {
        var ps = Create(parent, name, Vector3.Zero, Quaternion.Identity);
        Look(ps, lifetime, size, color);
        tune(ps);
        return ps;
    }

    static ParticleSystem Create(Transform parent, string name, Vector3 position, Quaternion rotation)
    {
        var ps = Child(parent, name, position, rotation).AddComponent<ParticleSystem>();
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Main.PlayOnAwake = false;
        ps.Emission.Enabled = false;
        return ps;
    }

    static void Look(ParticleSystem ps, float lifetime, float size, Color color)
    {
        ps.Main.StartLifetime = lifetime;
        ps.Main.StartSize = size;
        ps.Main.StartSizeVariation = 0.2f;
        ps.Main.StartColor = color;
        ps.Main.EndColor = new Color(1f, 1f, 1f, 0f);
    }

    static void Cone(ParticleSystem ps, float angle, float radius)
    {
        ps.Shape.Shape = ParticleShape.Cone;
        ps.Shape.Angle = angle;
        ps.Shape.Radius = radius;
    }

    /// <summary>Plays once for <paramref name="seconds"/> at <paramref name="rate"/> particles a second when asked to.</summary>
    static ParticleSystem Burst(ParticleSystem ps, float seconds, float rate)
    {
        ps.Main.Looping = false;
        ps.Main.Duration = seconds;
        ps.Emission.Enabled = true;
        ps.Emission.RateOverTime = rate;
        return ps;
    }
}
