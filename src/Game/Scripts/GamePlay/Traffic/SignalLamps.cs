using Platform.Rendering;
using Platform.Traffic;

namespace Vexa;

/// <summary>
/// Lights a level's signal heads as their junctions' signal plans say. Each junction's heads are one drawn piece
/// with a mesh for every pair of states of its two signal groups; the shown one is swapped when a state changes.
/// </summary>
public class SignalLamps : Behaviour
{
    /// <summary>
    /// One junction's heads: <see cref="States"/> holds a mesh for each pair of states, group 0's state times three
    /// plus group 1's (red 0, amber 1, green 2).
    /// </summary>
    public readonly record struct Crossing(MeshFilter Faces, int Junction, Mesh[] States);

    public const int StatesPerGroup = 3;

    public TrafficRunner? Traffic;
    public Crossing[] Crossings = [];

    int[] shown = [];

    public static int StateIndex(SignalState group0, SignalState group1) => (int)group0 * StatesPerGroup + (int)group1;

    protected override void Start()
    {
        shown = new int[Crossings.Length];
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
            int state = StateIndex(plan.State(0, simulation.Clock), plan.State(1, simulation.Clock));
            if (state == shown[i] || (uint)state >= (uint)crossing.States.Length) continue;
            shown[i] = state;
            crossing.Faces.SharedMesh = crossing.States[state];
        }
    }
}
