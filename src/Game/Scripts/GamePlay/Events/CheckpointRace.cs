using Platform.Replay;

namespace Vexa;

/// <summary>
/// A race round a checkpoint course: the player (and any rivals, computer race drivers) start on a grid behind
/// gate 0 and race <see cref="Laps"/> laps, each lap counting only when every gate was passed in order. Places
/// come from the gates passed and the distance to the next one. The player is warned when driving the wrong way
/// and put back at the last gate after being off the course for a while. Alone and over one lap it is a time
/// trial. The event finishes when the player crosses the line for the last time.
/// </summary>
public class CheckpointRace : GameEvent
{
    public CheckpointCourse? Course;
    public int Laps = 3;
    public List<RaceAIControl> Rivals = new();
    /// <summary>Metres from the course line beyond which the player counts as off the course.</summary>
    public float OffCourseDistance = 25f;
    public float OffCourseSeconds = 5f;
    const float WrongWaySeconds = 1f;
    const float WrongWaySpeed = 3f;

    Entrant[] entrants = [];
    Entrant? player;
    float offCourseTime, wrongWayTime;
    /// <summary>The stored best time when the event started.</summary>
    float record = float.NaN;

    /// <summary>One step of one entrant, and the player's off-course and wrong-way timers, for rewinds.</summary>
    readonly record struct Moment(LapProgress Lap, Vector3 LastPosition, float OffCourse, float WrongWay);
    StepRing<Moment>[] moments = [];
    /// <summary>The entrants in starting order (<see cref="entrants"/> is sorted by place).</summary>
    Entrant[] starters = [];

    public bool WrongWay => wrongWayTime >= WrongWaySeconds;
    public IReadOnlyList<Entrant> Standings => entrants;
    public Entrant? Player => player;
    public bool IsTimeTrial => Rivals.Count == 0;

    public override string Warning => WrongWay ? "WRONG WAY" : "";

    public override int ShowOn(EventHud hud)
    {
        if (player is null) return 0;
        var t = player.Tracker;
        float now = Phase == EventPhase.Finished ? t.FinishTime : Clock;
        int box = 0;
        if (!IsTimeTrial) hud.Count(box++, "POSITION", player.Position, entrants.Length);
        if (Laps > 1) hud.Count(box++, "LAP", t.CurrentLap, Laps);
        else hud.Count(box++, "CHECKPOINT", Math.Min(t.GatesPassed, Course!.Gates.Count), Course.Gates.Count);
        hud.Time(box++, Laps > 1 ? "TOTAL" : "TIME", now);
        if (Laps > 1) hud.Time(box++, "BEST LAP", t.BestLap);
        else hud.Time(box++, "RECORD", record);
        return box;
    }

    protected override void Start()
    {
        if (Course is null)
        {
            Log.Error("[{0}] Checkpoint race without a course", Name);
            Enabled = false;
            return;
        }
        record = EventRecords.BestTime(Level) ?? float.NaN;
        entrants = new Entrant[Rivals.Count + 1];
        player = new Entrant("You", true, new LapTracker(Course, Laps, 0f));
        entrants[0] = player;
        for (int i = 0; i < Rivals.Count; i++)
        {
            var rival = Rivals[i];
            entrants[i + 1] = new Entrant(rival.Name, false, new LapTracker(Course, Laps, 0f)) { Car = rival.GetComponent<CarController>() };
            // Off until "GO": its own recovery would count the held car as stuck.
            rival.Enabled = false;
        }
        foreach (var e in entrants) e.LastPosition = CarOf(e)?.Transform.Position ?? Vector3.Zero;
        Entrant.Rank(entrants);
        starters = (Entrant[])entrants.Clone();
        moments = new StepRing<Moment>[entrants.Length];
        for (int i = 0; i < moments.Length; i++) moments[i] = new StepRing<Moment>(ReplayRecorder.Steps);
        base.Start();
    }

    public override bool TryGetTarget(out Vector3 position)
    {
        position = default;
        if (Course is null || player is null || player.Tracker.Finished) return false;
        position = Course.Gates[player.Tracker.NextGate].Position;
        return true;
    }

    public override void ListCars(List<CarController> into)
    {
        foreach (var e in entrants)
            if (!e.IsPlayer && CarOf(e) is { } car) into.Add(car);
    }

    CarController? CarOf(Entrant e) => e.IsPlayer ? PlayerCar : e.Car is { } car && Alive(car) ? car : null;

    protected override void HoldOthers()
    {
        foreach (var e in entrants)
            if (!e.IsPlayer && CarOf(e) is { } car) car.CarControl = CarHold.Instance;
    }

    protected override void OnGo()
    {
        for (int i = 0; i < Rivals.Count; i++)
        {
            if (!Alive(Rivals[i])) continue;
            Rivals[i].Enabled = true;
            if (entrants.Length > 0 && Rivals[i].GetComponent<CarController>() is { } car) car.CarControl = Rivals[i];
        }
    }

    protected override void Step()
    {
        foreach (var e in entrants)
        {
            if (CarOf(e) is not { } car) continue;
            var position = car.Transform.Position;
            var happened = e.Tracker.Step(e.LastPosition, position, Clock);
            e.LastPosition = position;
            if (happened == LapEvent.None) continue;
            if (e.IsPlayer) OnPlayerGate(happened);
            else if (happened == LapEvent.Finish) StopRival(e);
        }
        Entrant.Rank(entrants);
        if (PlayerCar is { } playerCar && player is { Tracker.Finished: false }) WatchCourse(playerCar);
    }

    void OnPlayerGate(LapEvent happened)
    {
        var tracker = player!.Tracker;
        switch (happened)
        {
            case LapEvent.Checkpoint: ShowMessage("CHECKPOINT"); break;
            case LapEvent.Lap: ShowMessage(tracker.BestLap == tracker.LastLap && tracker.LapsDone > 1 ? "BEST LAP" : $"LAP {tracker.CurrentLap}"); break;
            case LapEvent.Finish: Finish(BuildResult()); break;
        }
    }

    void StopRival(Entrant e)
    {
        foreach (var rival in Rivals)
            if (Alive(rival) && rival.GetComponent<CarController>() == e.Car) rival.Enabled = false;
        if (e.Car is { } car) car.CarControl = CarHold.Instance;
    }

    /// <summary>Wrong-way warning, and the way back onto the course after too long off it.</summary>
    void WatchCourse(CarController car)
    {
        float off = Course!.DistanceToLine(car.Transform.Position, out var along);
        var velocity = car.RB.Velocity.ZeroHeight();
        bool backwards = car.CurrentSpeed > WrongWaySpeed && Vector3.Dot(velocity, along) < -0.3f * velocity.Length();
        wrongWayTime = backwards ? wrongWayTime + Time.FixedDeltaTime : 0f;
        offCourseTime = off > OffCourseDistance ? offCourseTime + Time.FixedDeltaTime : 0f;
        if (offCourseTime < OffCourseSeconds) return;
        offCourseTime = 0f;
        var gate = Course.Gates[player!.Tracker.LastGate];
        CarRespawn.Place(car, gate.Position, gate.Yaw);
        player.LastPosition = car.Transform.Position;
        ShowMessage("BACK ON TRACK");
    }

    protected override void RecordRules(int step)
    {
        for (int i = 0; i < moments.Length; i++)
        {
            var e = starters[i];
            moments[i].Add(step) = new Moment(e.Tracker.Progress, e.LastPosition, offCourseTime, wrongWayTime);
        }
    }

    protected override void RewindRules(int step)
    {
        for (int i = 0; i < moments.Length; i++)
        {
            if (!moments[i].Contains(step)) continue;
            var moment = moments[i][step];
            var e = starters[i];
            e.Tracker.Progress = moment.Lap;
            e.LastPosition = moment.LastPosition;
            (offCourseTime, wrongWayTime) = (moment.OffCourse, moment.WrongWay);
        }
        Entrant.Rank(entrants);
    }

    protected override void ForgetRulesAfter(int step)
    {
        foreach (var ring in moments) ring.TruncateAfter(step);
    }

    EventResult BuildResult()
    {
        var rows = new ResultRow[entrants.Length];
        for (int i = 0; i < entrants.Length; i++)
        {
            var e = entrants[i];
            rows[i] = new ResultRow(EventFormat.Ordinal(e.Position), e.Name, EventFormat.Time(e.Tracker.FinishTime),
                EventFormat.Time(e.Tracker.BestLap), e.IsPlayer);
        }
        var tracker = player!.Tracker;
        float timeBefore = record;
        int placeBefore = EventRecords.BestPosition(Level) ?? 0;
        var time = EventRecords.SubmitTime(Level, tracker.FinishTime);
        // The HUD behind the results shows the record as it now stands.
        record = EventRecords.BestTime(Level) ?? float.NaN;
        var place = IsTimeTrial ? RecordOutcome.None : EventRecords.SubmitPosition(Level, player.Position);
        // A better place beats the record even when the time does not; the line then names the place it beat.
        bool placeOnly = place == RecordOutcome.Beaten && time != RecordOutcome.Beaten;
        string summary = IsTimeTrial
            ? $"Time {EventFormat.Time(tracker.FinishTime)}"
            : $"{EventFormat.Ordinal(player.Position)} of {entrants.Length} in {EventFormat.Time(tracker.FinishTime)}, best lap {EventFormat.Time(tracker.BestLap)}";
        return new EventResult("FINISHED", summary, rows, placeOnly ? RecordOutcome.Beaten : time)
        {
            Time = tracker.FinishTime,
            PreviousRecord = placeOnly ? EventFormat.Ordinal(placeBefore) : EventFormat.Time(timeBefore),
            Position = IsTimeTrial ? 0 : player.Position,
        };
    }
}
