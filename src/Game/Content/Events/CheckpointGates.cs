using Platform.Rendering;
using Vexa.Content.Levels.City;

namespace Vexa.Content.Events;

/// <summary>
/// The checkpoint course of the city's race circuit and its gates in the world: two posts at the kerbs and a banner
/// over the road, the next gate glowing, the start and finish line chequered white.
/// </summary>
public static class CheckpointGates
{
    /// <summary>Half the width a car counts as through a gate: the whole carriageway.</summary>
    const float HalfWidth = CityLayout.RoadWidth * 0.5f + 1.5f;
    const float PostHeight = 5.5f;
    const float BannerHeight = 1.2f;

    /// <summary>The gates are the circuit's checkpoints, starting at <paramref name="startGate"/>; the line is the circuit.</summary>
    public static CheckpointCourse Course(CityLayout city, int startGate)
    {
        var spots = city.CircuitCheckpoints;
        var gates = new Gate[spots.Count];
        for (int i = 0; i < gates.Length; i++)
        {
            var spot = spots[(startGate + i) % spots.Count];
            var forward = Vector3.Transform(Vector3.UnitZ, spot.Rotation);
            gates[i] = new Gate(spot.Position with { Y = 0f }, forward, HalfWidth);
        }
        return new CheckpointCourse(gates, city.Circuit);
    }

    public static void Build(CheckpointRace race, CheckpointCourse course)
    {
        var root = new GameObject("Checkpoints").Transform;
        var plain = new Material("Gate") { Color = new Color(0.85f, 0.25f, 0.12f), EmissionColor = new Color(0.25f, 0.05f, 0f) };
        var start = new Material("Gate Start") { Color = new Color(0.95f, 0.95f, 0.95f), EmissionColor = new Color(0.3f, 0.3f, 0.3f) };
        var next = new Material("Gate Next") { Color = new Color(1f, 0.85f, 0.2f), EmissionColor = new Color(1.2f, 0.9f, 0.2f) };
        var post = MeshBuilder.Box(new Vector3(0.5f, PostHeight, 0.5f));
        // The gate stands on the lane the course follows; the road's centre line is one lane to its left.
        float span = CityLayout.RoadWidth + 1f;
        var banner = MeshBuilder.Box(new Vector3(span, BannerHeight, 0.3f));
        for (int i = 0; i < course.Gates.Count; i++)
        {
            var gate = course.Gates[i];
            var arch = Nodes.Child(root, $"Gate {i}", gate.Position, Nodes.Yaw(gate.Yaw)).Transform;
            float center = -CityRoute.LaneOffset;
            var parts = new Renderer[]
            {
                Nodes.Visual(arch, "Left post", new Vector3(center - span * 0.5f, PostHeight * 0.5f, 0f), post, plain),
                Nodes.Visual(arch, "Right post", new Vector3(center + span * 0.5f, PostHeight * 0.5f, 0f), post, plain),
                Nodes.Visual(arch, "Banner", new Vector3(center, PostHeight - BannerHeight * 0.5f, 0f), banner, plain),
            };
            var view = arch.GameObject.AddComponent<CheckpointGateView>();
            view.Gate = i;
            view.Race = race;
            view.Parts = parts;
            view.Plain = i == 0 ? start : plain;
            view.Next = next;
            foreach (var part in parts) part.SharedMaterial = view.Plain;
        }
    }
}
