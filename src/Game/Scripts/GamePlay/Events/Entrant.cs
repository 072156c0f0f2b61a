namespace Vexa;

/// <summary>A car in a checkpoint event: who drives it, its way round the course and its place.</summary>
public sealed class Entrant
{
    public Entrant(string name, bool isPlayer, LapTracker tracker)
    {
        Name = name;
        IsPlayer = isPlayer;
        Tracker = tracker;
    }

    public string Name { get; }
    public bool IsPlayer { get; }
    public LapTracker Tracker { get; }
    /// <summary>The car now; the player's changes when it is repaired.</summary>
    public CarController? Car { get; set; }
    /// <summary>Where the car stood at the end of the last step, for the gate crossing test.</summary>
    public Vector3 LastPosition { get; set; }
    /// <summary>1-based place in the standings.</summary>
    public int Position { get; set; }

    /// <summary>
    /// Ahead of <paramref name="other"/>: finished earlier, or more gates passed, or nearer to the next gate.
    /// </summary>
    public bool IsAheadOf(Entrant other)
    {
        var a = Tracker;
        var b = other.Tracker;
        if (a.Finished != b.Finished) return a.Finished;
        if (a.Finished) return a.FinishTime < b.FinishTime;
        if (a.GatesPassed != b.GatesPassed) return a.GatesPassed > b.GatesPassed;
        return a.DistanceToNextGate(LastPosition) < b.DistanceToNextGate(other.LastPosition);
    }

    /// <summary>Sorts leader first and numbers the places; an insertion sort, so a frame's re-sort allocates nothing.</summary>
    public static void Rank(Entrant[] entrants)
    {
        for (int i = 1; i < entrants.Length; i++)
        {
            var e = entrants[i];
            int j = i - 1;
            while (j >= 0 && e.IsAheadOf(entrants[j]))
            {
                entrants[j + 1] = entrants[j];
                j--;
            }
            entrants[j + 1] = e;
        }
        for (int i = 0; i < entrants.Length; i++) entrants[i].Position = i + 1;
    }
}
