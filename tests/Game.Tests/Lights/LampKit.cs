using Platform.Rendering;
using Vexa;

namespace Game.Tests.Lights;

/// <summary>Lamps built in code: a pane with a dark material, its lit material, and optionally a light and an animator.</summary>
public static class LampKit
{
    public static readonly Material Dark = new("lamp off") { EmissionColor = new Color(0.1f, 0f, 0f) };
    public static readonly Material Lit = new("lamp on") { EmissionColor = new Color(3f, 0.1f, 0.1f) };
    public static readonly Material Broken = new("lamp broken");

    /// <summary>A lamp under <paramref name="parent"/>; woken once its parent is live.</summary>
    public static LightObject Add(Transform? parent, CarLightType type, string name = "lamp", bool withLight = false,
        bool withAnimator = false, Action<LightObject>? tune = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.SetActive(false);
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(0.3f, 0.1f, 0.05f));
        go.AddComponent<MeshRenderer>().SharedMaterials = [Dark];
        if (withAnimator) go.AddComponent<Animator>();
        var lamp = go.AddComponent<LightObject>();
        lamp.CarLightType = type;
        lamp.OnLightMaterial = Lit;
        lamp.BrokenGlassMaterial = Broken;
        if (withLight)
        {
            var beam = new GameObject("beam");
            beam.Transform.SetParent(go.Transform, false);
            lamp.LightGO = beam.AddComponent<Light>();
        }
        tune?.Invoke(lamp);
        go.SetActive(true);
        return lamp;
    }

    /// <summary>One lamp of each group, two of the turn signals' (front and rear), under <paramref name="parent"/>.</summary>
    public static void Set(Transform parent)
    {
        Add(parent, CarLightType.Main, "head");
        Add(parent, CarLightType.Brake, "brake");
        Add(parent, CarLightType.Reverse, "reverse");
        foreach (var end in new[] { "front", "rear" })
        {
            Add(parent, CarLightType.TurnLeft, $"{end} left");
            Add(parent, CarLightType.TurnRight, $"{end} right");
        }
    }

    /// <summary>A full set of lamps and the lighting that drives them, on a car being built.</summary>
    public static void Fit(Component car)
    {
        Set(car.Transform);
        car.GameObject.AddComponent<CarLighting>();
    }

    public static MeshRenderer RendererOf(LightObject lamp) => lamp.GetComponent<MeshRenderer>()!;

    /// <summary>The material now in the lamp's glass slot.</summary>
    public static Material GlassOf(LightObject lamp) => RendererOf(lamp).SharedMaterials[lamp.GlassMaterialIndex]!;

    /// <summary>The glow the lamp shows: its override's, or without one its glass's own.</summary>
    public static Color Glow(LightObject lamp) => EmissionOverride(lamp) ?? GlassOf(lamp).EmissionColor;

    /// <summary>The glow the renderer's override gives, or null when it has none.</summary>
    public static Color? EmissionOverride(LightObject lamp)
    {
        var block = new MaterialPropertyBlock();
        RendererOf(lamp).GetPropertyBlock(block);
        return block.TryGetColor(Shader.EmissionColorId, out var color) ? color : null;
    }
}
