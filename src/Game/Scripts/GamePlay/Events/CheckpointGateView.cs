using Platform.Rendering;

namespace Vexa;

/// <summary>
/// The arch of one checkpoint: lit in the highlight colour while it is the player's next gate, plain otherwise;
/// the start and finish line keeps its own colour when it is not next.
/// </summary>
public class CheckpointGateView : Behaviour
{
    public int Gate;
    public CheckpointRace? Race;
    public Renderer[] Parts = [];
    public Material? Plain;
    public Material? Next;

    bool? shownAsNext;

    protected override void Update()
    {
        if (Race?.Player is not { } player) return;
        bool next = !player.Tracker.Finished && player.Tracker.NextGate == Gate;
        if (shownAsNext == next) return;
        shownAsNext = next;
        var material = next ? Next : Plain;
        foreach (var part in Parts) part.SharedMaterial = material;
    }
}
