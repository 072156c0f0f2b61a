using Platform.Rendering;
using Platform.Traffic;

namespace Vexa;

/// <summary>
/// Lights a level's signal heads as their junctions' signal plans say. Every head's lamp face is a small piece of its
/// own showing one of three shared faces (<see cref="Faces"/>), so all heads showing a colour draw together; a
/// group's faces are swapped when its state changes.
/// </summary>
public class SignalLamps : Behaviour
{
    /// <summary>One junction's lamp faces by signal group (0 and 1).</summary>
    public readonly record struct Crossing(int Junction, MeshFilter[][] Groups);

    const int Groups = 2;

    public TrafficRunner? Traffic;
    public Crossing[] Crossings = [];
    /// <summary>The face a head shows in each state: red 0, amber 1, green 2.</summary>
    public Mesh[] Faces = [];

    // The state each crossing's groups show, crossing by crossing.
    int[] shown = [];

    protected override void Start()
    {
        shown = new int[Crossings.Length * Groups];
        Array.Fill(shown, -1);
    }

    protected override void Update()
    {
        if (Traffic?.Simulation is not { } simulation) return;
        var junctions = simulation.Network.Junctions;
        for (int i = 0; i < Crossings.Length; i++)
        {
            var crossing = Crossings[i];
            if ((uint)crossing.Junction >= (uint)junctions.Count || junctions[crossing.Junction].Signals is not { } plan) continue;
            for (int group = 0; group < Groups && group < crossing.Groups.Length; group++)
            {
                int state = (int)plan.State(group, simulation.Clock);
                if (state == shown[i * Groups + group] || (uint)state >= (uint)Faces.Length) continue;
                shown[i * Groups + group] = state;
                foreach (var face in crossing.Groups[group]) face.SharedMesh = Faces[state];
            }
        }
    }
}
