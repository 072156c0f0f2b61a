using Platform.Rendering;
using Vexa.Content.Models;
using static Vexa.Content.Nodes;

namespace Vexa.Content.Cars;

/// <summary>
/// The lamps, each its own pane on the body surface so it can light and break on its own: head lamps and front
/// turn signals on the nose; tail, brake, reverse and rear turn lamps in a cluster at each rear corner.
/// </summary>
internal static class LampAssembler
{
    /// <summary>A lamp lens is thin: a firm knock near it breaks it, where a window takes a real crash.</summary>
    const float LensHealth = 5f;

    /// <summary>The lamp meshes by size: both sides and every model share them, so alike lamps draw together.</summary>
    static readonly Dictionary<(float Width, float Height), Mesh> Meshes = new();

    static LampAssembler() => Runtime.OnReset(static () => Meshes.Clear());

    /// <summary>One lamp of a cluster: its offset from the cluster's outer top corner and its size.</summary>
    readonly record struct Slot(string Name, LampKind Kind, float Inboard, float Down, float Width, float Height);

    static readonly Slot[] FrontCluster =
    [
        new("HeadLight", LampKind.Head, 0.2f, 0.06f, 0.3f, 0.1f),
        new("FrontTurnLight", LampKind.Turn, 0.03f, 0.06f, 0.05f, 0.08f),
    ];

    static readonly Slot[] RearCluster =
    [
        new("TailLight", LampKind.Tail, 0.14f, 0.045f, 0.24f, 0.08f),
        new("BrakeLight", LampKind.Brake, 0.17f, 0.12f, 0.18f, 0.06f),
        new("RearTurnLight", LampKind.Turn, 0.04f, 0.12f, 0.06f, 0.06f),
        new("ReverseLight", LampKind.Reverse, 0.31f, 0.12f, 0.08f, 0.06f),
    ];

    /// <summary>Pickups: tall lamps in the ends of the bed walls.</summary>
    static readonly Slot[] BedCluster =
    [
        new("TailLight", LampKind.Tail, 0f, 0.06f, 0.08f, 0.11f),
        new("BrakeLight", LampKind.Brake, 0f, 0.18f, 0.08f, 0.11f),
        new("RearTurnLight", LampKind.Turn, 0f, 0.29f, 0.08f, 0.09f),
        new("ReverseLight", LampKind.Reverse, 0f, 0.39f, 0.08f, 0.09f),
    ];

    public static void Build(Transform body, CarDesign design, CarPalette palette)
    {
        var shape = design.Body;
        float frontTop = shape.Top(shape.FrontZ - 0.12f) - 0.05f;
        Cluster(body, shape, palette, FrontCluster, front: true, frontTop, null);
        if (design.Look.BedWallHeight > 0f)
            Cluster(body, shape, palette, BedCluster, front: false, shape.Top(shape.RearZ + 0.05f) + design.Look.BedWallHeight, shape.RearZ + 0.03f);
        else
            Cluster(body, shape, palette, RearCluster, front: false, shape.Top(shape.RearZ + 0.08f) - 0.08f, null);
    }

    /// <summary>
    /// One cluster per side, on the body surface, or at <paramref name="fixedZ"/> (the ends of a pickup's bed
    /// walls, which stand above the lower body).
    /// </summary>
    static void Cluster(Transform body, BodyShape shape, CarPalette palette, Slot[] slots, bool front, float top, float? fixedZ)
    {
        float end = front ? shape.FrontZ : shape.RearZ;
        float outer = shape.HalfWidth.Evaluate(end + (front ? -0.1f : 0.1f)) - 0.06f;
        foreach (float sign in new[] { -1f, 1f })
        {
            foreach (var slot in slots)
            {
                float x = sign * (outer - slot.Inboard);
                float y = top - slot.Down;
                // Sunk a little into the surface so the rounded lens meets the body without a gap.
                float z = fixedZ ?? shape.SurfaceZ(x, y, front) + (front ? -0.02f : 0.02f);
                var mesh = LampMesh(slot.Width, slot.Height);
                var lamp = Visual(body, $"{slot.Name}_{(sign < 0f ? "L" : "R")}", new Vector3(x, y, z), mesh, palette.Lamps[slot.Kind].Off);
                var lens = lamp.GameObject.AddComponent<GlassDO>();
                lens.BrokenGlassMaterial = palette.BrokenGlass;
                lens.Health = LensHealth;
            }
        }
    }

    /// <summary>A lens a few centimetres across: one rounding step shows it as round as two.</summary>
    static Mesh LampMesh(float width, float height)
    {
        if (!Meshes.TryGetValue((width, height), out var mesh))
            Meshes[(width, height)] = mesh = MeshBuilder.RoundedBox(new Vector3(width, height, 0.08f), MathF.Min(height, width) * 0.3f, 1);
        return mesh;
    }
}
