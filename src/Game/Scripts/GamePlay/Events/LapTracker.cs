namespace Vexa;

/// <summary>What one step of a car round the course brought.</summary>
public enum LapEvent { None, Checkpoint, Lap, Finish }

/// <summary>Everything a <see cref="LapTracker"/> knows, for a rewind to put back.</summary>
public readonly record struct LapProgress(int NextGate, int LapsDone, int GatesPassed, float LastLap, float BestLap, float FinishTime, float LapStart);

/// <summary>
/// One car's way round a <see cref="CheckpointCourse"/>: the gate it must pass next (gates count only in order),
/// laps done, lap times and the finish. It starts on the grid just behind gate 0, counted as passed.
/// </summary>
public sealed class LapTracker
{
    readonly CheckpointCourse course;
    readonly int laps;
    float lapStart;

    public LapTracker(CheckpointCourse course, int laps, float startTime)
    {
        this.course = course;
        this.laps = Math.Max(1, laps);
        lapStart = startTime;
    }

    public int NextGate { get; private set; } = 1;
    /// <summary>The gate passed last: where a car lost off the course is put back.</summary>
    public int LastGate => (NextGate + course.Gates.Count - 1) % course.Gates.Count;
    public int LapsDone { get; private set; }
    /// <summary>Gates passed since the start, all laps together: the first key of the standings.</summary>
    public int GatesPassed { get; private set; }
    public float LastLap { get; private set; } = float.NaN;
    public float BestLap { get; private set; } = float.NaN;
    public float FinishTime { get; private set; } = float.NaN;
    public bool Finished => LapsDone >= laps;
    /// <summary>1-based lap being driven, kept at the last lap once finished.</summary>
    public int CurrentLap => Math.Min(LapsDone + 1, laps);
    /// <summary>Seconds into the lap being driven.</summary>
    public float LapTime(float now) => now - lapStart;

    public LapProgress Progress
    {
        get => new(NextGate, LapsDone, GatesPassed, LastLap, BestLap, FinishTime, lapStart);
        set => (NextGate, LapsDone, GatesPassed, LastLap, BestLap, FinishTime, lapStart)
            = (value.NextGate, value.LapsDone, value.GatesPassed, value.LastLap, value.BestLap, value.FinishTime, value.LapStart);
    }

    /// <summary>Counts the next gate when the move crossed it; the rest of the gates wait their turn.</summary>
    public LapEvent Step(Vector3 from, Vector3 to, float now)
    {
        if (Finished || !course.Gates[NextGate].Crossed(from, to)) return LapEvent.None;
        GatesPassed++;
        bool lineCrossed = NextGate == 0;
        NextGate = (NextGate + 1) % course.Gates.Count;
        if (!lineCrossed) return LapEvent.Checkpoint;
        LastLap = now - lapStart;
        if (!(BestLap <= LastLap)) BestLap = LastLap;
        lapStart = now;
        LapsDone++;
        if (!Finished) return LapEvent.Lap;
        FinishTime = now;
        return LapEvent.Finish;
    }

    /// <summary>Horizontal metres to the next gate: the second key of the standings.</summary>
    public float DistanceToNextGate(Vector3 position) => (course.Gates[NextGate].Position - position).ZeroHeight().Length();
}
