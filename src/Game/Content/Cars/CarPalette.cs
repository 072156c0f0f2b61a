using Platform.Rendering;

namespace Vexa.Content.Cars;

/// <summary>Kinds of lamp a car carries; each has an unlit and a lit material.</summary>
public enum LampKind { Head, Tail, Brake, Reverse, Turn }

/// <summary>A lamp's glass when dark and when lit; the lit one glows.</summary>
public sealed record LampMaterials(Material Off, Material On);

/// <summary>
/// The materials of one car model. Every painted panel shares <see cref="Paint"/>, so repainting the car is one
/// colour change; panes and lamps swap in their broken or lit material instead of changing one. The lamps look
/// alike on every model: they share one set, so alike lamps of all the cars far away draw together.
/// </summary>
public sealed class CarPalette
{
    public required Material Paint { get; init; }
    public required Material Bumper { get; init; }
    public required Material Glass { get; init; }
    public required Material BrokenGlass { get; init; }
    public required Material Trim { get; init; }
    public required Material Chrome { get; init; }
    public required Material Underbody { get; init; }
    public required Material Rubber { get; init; }
    public required Material Rim { get; init; }
    public required Material Brake { get; init; }
    public required Material Interior { get; init; }
    public required Material Seat { get; init; }
    public required Material Plate { get; init; }
    public required IReadOnlyDictionary<LampKind, LampMaterials> Lamps { get; init; }

    public static CarPalette For(string carName, CarLook look)
    {
        // Paint under a clear coat: the sky in it at grazing angles and a sharp highlight over the soft one.
        var paint = Solid($"{carName} Paint", look.Paint, 0.75f);
        paint.Reflectivity = 0.45f;
        paint.ClearCoat = 0.6f;
        return new CarPalette
        {
            Paint = paint,
            Bumper = look.BumperPlastic is { } plastic ? Solid($"{carName} Bumper", plastic, 0.2f) : paint,
            Glass = new Material("Glass") { Color = new Color(0.08f, 0.12f, 0.16f, 0.55f), Smoothness = 0.95f, Transparent = true, Reflectivity = 0.8f },
            BrokenGlass = new Material("Broken Glass") { Color = new Color(0.55f, 0.6f, 0.62f, 0.8f), Smoothness = 0.3f, Transparent = true },
            Trim = Solid("Black Trim", new Color(0.03f, 0.03f, 0.035f), 0.4f),
            Chrome = new Material("Chrome") { Color = new Color(0.78f, 0.8f, 0.82f), Smoothness = 0.95f, Reflectivity = 0.7f },
            Underbody = Solid("Underbody", new Color(0.05f, 0.05f, 0.05f), 0.05f),
            Rubber = Solid("Tyre Rubber", new Color(0.07f, 0.07f, 0.075f), 0.15f),
            Rim = Solid($"{carName} Rim", look.RimColor, 0.85f),
            Brake = Solid("Brake Caliper", new Color(0.35f, 0.35f, 0.37f), 0.5f),
            Interior = Solid("Interior", new Color(0.1f, 0.1f, 0.11f), 0.2f),
            Seat = Solid("Seat Fabric", new Color(0.16f, 0.16f, 0.18f), 0.05f),
            Plate = Solid("Number Plate", new Color(0.92f, 0.92f, 0.88f), 0.3f),
            Lamps = SharedLamps,
        };
    }

    static readonly IReadOnlyDictionary<LampKind, LampMaterials> SharedLamps = new Dictionary<LampKind, LampMaterials>
    {
        [LampKind.Head] = Lamp("Head Lamp", new Color(0.85f, 0.87f, 0.9f), new Color(0.25f, 0.25f, 0.25f), new Color(3f, 3f, 2.8f)),
        [LampKind.Tail] = Lamp("Tail Lamp", new Color(0.55f, 0.04f, 0.04f), new Color(0.15f, 0f, 0f), new Color(1.6f, 0.1f, 0.08f)),
        [LampKind.Brake] = Lamp("Brake Lamp", new Color(0.6f, 0.05f, 0.05f), new Color(0.1f, 0f, 0f), new Color(3.5f, 0.15f, 0.1f)),
        [LampKind.Reverse] = Lamp("Reverse Lamp", new Color(0.8f, 0.8f, 0.82f), Color.Black, new Color(2.5f, 2.5f, 2.5f)),
        [LampKind.Turn] = Lamp("Turn Lamp", new Color(0.9f, 0.45f, 0.05f), new Color(0.08f, 0.03f, 0f), new Color(3f, 1.4f, 0.1f)),
    };

    static Material Solid(string name, Color color, float smoothness) => new(name) { Color = color, Smoothness = smoothness };

    static LampMaterials Lamp(string name, Color glass, Color offGlow, Color onGlow) => new(
        new Material($"{name} Off") { Color = glass, EmissionColor = offGlow, Smoothness = 0.9f },
        new Material($"{name} On") { Color = glass, EmissionColor = onGlow, Smoothness = 0.9f });
}
