using Platform.Rendering;
using Vexa.Content.Cars;
using static Vexa.Content.Nodes;

namespace Vexa.Content.Lights;

/// <summary>
/// Makes a built car's lamps switchable: each lamp pane becomes a <see cref="LightObject"/> of its group (keeping
/// its glass settings, so it still breaks), head lamps get a spot light that reaches down the road, and the root
/// gets the <see cref="CarLighting"/> that commands them. Runs once the lamps are built.
/// </summary>
public static class CarLightsAssembler
{
    /// <summary>How a kind of lamp is lit: its group, whether its glow fades, and its glow when lit.</summary>
    readonly record struct LampSetup(LampKind Kind, bool Soft, float Intensity);

    /// <summary>Head and reverse lamps glow white, so they can fade a grey glow; coloured lamps swap materials.</summary>
    static readonly IReadOnlyDictionary<string, LampSetup> Setups = new Dictionary<string, LampSetup>
    {
        ["HeadLight"] = new(LampKind.Head, Soft: true, Intensity: 3f),
        ["TailLight"] = new(LampKind.Tail, Soft: false, Intensity: 0f),
        ["BrakeLight"] = new(LampKind.Brake, Soft: false, Intensity: 0f),
        ["FrontTurnLight"] = new(LampKind.Turn, Soft: false, Intensity: 0f),
        ["RearTurnLight"] = new(LampKind.Turn, Soft: false, Intensity: 0f),
        ["ReverseLight"] = new(LampKind.Reverse, Soft: true, Intensity: 2.5f),
    };

    const float BeamRange = 35f;
    const float BeamAngle = 55f;
    const float BeamIntensity = 3f;
    /// <summary>Degrees the beam tips down, so it lights the road ahead rather than the horizon.</summary>
    const float BeamDip = 6f;
    static readonly Color BeamColor = new(1f, 0.96f, 0.86f);

    public static void Add(GameObject carRoot, CarPalette palette)
    {
        var body = carRoot.Transform.Find("Body");
        if (body is null)
        {
            Log.Error("[{0}] car without Body node: no switchable lamps", carRoot.Name);
            return;
        }
        foreach (var node in body.Children)
        {
            int side = node.Name.LastIndexOf('_');
            if (side < 0 || !Setups.TryGetValue(node.Name[..side], out var setup)) continue;
            bool left = node.Name[(side + 1)..] == "L";
            var lamp = ReplaceGlass(node.GameObject);
            lamp.CarLightType = GroupOf(setup.Kind, left);
            lamp.OnLightMaterial = palette.Lamps[setup.Kind].On;
            lamp.IsSoftSwitch = setup.Soft;
            if (setup.Soft) lamp.Intensity = setup.Intensity;
            if (setup.Kind == LampKind.Head) lamp.LightGO = Beam(node);
        }
        carRoot.AddComponent<CarLighting>();
    }

    static CarLightType GroupOf(LampKind kind, bool left) => kind switch
    {
        LampKind.Head or LampKind.Tail => CarLightType.Main,
        LampKind.Brake => CarLightType.Brake,
        LampKind.Reverse => CarLightType.Reverse,
        _ => left ? CarLightType.TurnLeft : CarLightType.TurnRight,
    };

    /// <summary>The lamp takes the pane's place with the same health, breakage look and sound.</summary>
    static LightObject ReplaceGlass(GameObject node)
    {
        var glass = node.GetComponent<GlassDO>();
        if (glass is not null) EngineObject.DestroyImmediate(glass);
        var lamp = node.AddComponent<LightObject>();
        if (glass is null) return lamp;
        lamp.Health = glass.Health;
        lamp.MaxDamage = glass.MaxDamage;
        lamp.BrokenGlassMaterial = glass.BrokenGlassMaterial;
        lamp.ShardsParticles = glass.ShardsParticles;
        lamp.GlassMaterialIndex = glass.GlassMaterialIndex;
        lamp.DestroyClip = glass.DestroyClip;
        return lamp;
    }

    /// <summary>A spot light just ahead of the lens; kept off until the lamp lights it.</summary>
    static Light Beam(Transform lamp)
    {
        var beam = Child(lamp, "Beam", new Vector3(0f, 0f, 0.06f), Pitch(BeamDip));
        var light = beam.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = BeamColor;
        light.Intensity = BeamIntensity;
        light.Range = BeamRange;
        light.SpotAngle = BeamAngle;
        beam.SetActive(false);
        return light;
    }
}
