using Platform.Physics;
using Platform.Replay;

namespace Vexa;

/// <summary>
/// The pursuit: police cars (pursuit drivers) chase the player; another one joins every
/// <see cref="JoinInterval"/> seconds up to <see cref="MaxChasers"/> (held back while the player is hiding), each
/// brought in by <see cref="SpawnChaser"/> somewhere out of the way. <see cref="PursuitRules"/> decide busted and escaped; the clock is the time survived.
/// Line of sight is a ray from each chaser to the player's car, blocked by buildings and walls.
/// </summary>
public class Pursuit : GameEvent
{
    public float JoinInterval = 25f;
    public int MaxChasers = 4;
    public int SightMask = Layers.Mask(Layers.Default);
    /// <summary>Brings in a chaser after the player's car; the level decides where and how.</summary>
    public Func<CarController, PursuitAIControl?>? SpawnChaser;
    /// <summary>
    /// Puts a chaser that got stuck back on the road after the player's car; the level decides where. Called for a
    /// chaser that has not moved <see cref="StuckDistance"/> metres in <see cref="StuckSeconds"/>, unless the player
    /// is getting away (the escape timer runs), so a stuck car does not end a chase the player has not won.
    /// </summary>
    public Action<PursuitAIControl, CarController>? BringBack;
    public float StuckSeconds = 12f;
    public float StuckDistance = 8f;

    public PursuitRules Rules { get; } = new();
    public List<PursuitAIControl> Chasers { get; } = new();
    public float NearestChaser { get; private set; } = float.PositiveInfinity;
    public bool Seen { get; private set; }

    const float SightInterval = 0.5f;
    const float EyeHeight = 1.2f;
    float nextJoin, nextSight;
    float record = float.NaN;
    /// <summary>Where each chaser (same index) was last seen moving from, and when it got there.</summary>
    readonly List<(Vector3 Position, float Clock)> anchors = new();

    /// <summary>The rules' timers and when the next chaser joins, for rewinds; chasers already in stay in.</summary>
    readonly record struct Moment((float, float, PursuitOutcome) Rules, float NextJoin, float NextSight, float NearestChaser, bool Seen);
    readonly StepRing<Moment> moments = new(ReplayRecorder.Steps);

    protected override void Start()
    {
        record = EventRecords.BestTime(Level) ?? float.NaN;
        base.Start();
    }

    public override void ListCars(List<CarController> into)
    {
        foreach (var chaser in Chasers)
            if (Alive(chaser) && chaser.Car is { } car) into.Add(car);
    }

    protected override void OnGo() => nextJoin = 0f;

    protected override void Step()
    {
        if (PlayerCar is not { } car) return;
        // No one joins while the player is getting away: a car brought in would break a hiding it did not find.
        if (Clock >= nextJoin && Chasers.Count < MaxChasers && Rules.EscapeTime <= 0f)
        {
            nextJoin = Clock + JoinInterval;
            if (SpawnChaser?.Invoke(car) is { } chaser)
            {
                Chasers.Add(chaser);
                if (Chasers.Count > 1) ShowMessage("MORE POLICE");
            }
        }
        for (int i = Chasers.Count - 1; i >= 0; i--)
        {
            if (Alive(Chasers[i])) continue;
            Chasers.RemoveAt(i);
            if (i < anchors.Count) anchors.RemoveAt(i);
        }
        foreach (var chaser in Chasers) chaser.TargetRB = car.RB;
        MeasureChasers(car);
        WatchForStuckChasers(car);
        var outcome = Rules.Step(Time.FixedDeltaTime, car.CurrentSpeed, NearestChaser, Seen);
        if (outcome != PursuitOutcome.None) End(outcome);
    }

    protected override void RecordRules(int step) => moments.Add(step) = new Moment(Rules.Progress, nextJoin, nextSight, NearestChaser, Seen);

    protected override void RewindRules(int step)
    {
        if (!moments.Contains(step)) return;
        var moment = moments[step];
        Rules.Progress = moment.Rules;
        (nextJoin, nextSight, NearestChaser, Seen) = (moment.NextJoin, moment.NextSight, moment.NearestChaser, moment.Seen);
        // Stuck or not is judged afresh from the moment let go.
        anchors.Clear();
    }

    protected override void ForgetRulesAfter(int step) => moments.TruncateAfter(step);

    void WatchForStuckChasers(CarController car)
    {
        while (anchors.Count < Chasers.Count) anchors.Add((Chasers[anchors.Count].Transform.Position, Clock));
        for (int i = 0; i < Chasers.Count; i++)
        {
            var chaser = Chasers[i];
            var at = chaser.Transform.Position;
            if (Vector3.DistanceSquared(at, anchors[i].Position) > StuckDistance * StuckDistance)
            {
                anchors[i] = (at, Clock);
                continue;
            }
            if (Clock - anchors[i].Clock < StuckSeconds || Rules.EscapeTime > 0f || BringBack is null) continue;
            BringBack(chaser, car);
            anchors[i] = (chaser.Transform.Position, Clock);
        }
    }

    void MeasureChasers(CarController car)
    {
        var target = car.Transform.Position;
        float nearest = float.PositiveInfinity;
        foreach (var chaser in Chasers) nearest = MathF.Min(nearest, Vector3.Distance(chaser.Transform.Position, target));
        NearestChaser = nearest;
        if (Clock < nextSight) return;
        nextSight = Clock + SightInterval;
        bool seen = false;
        foreach (var chaser in Chasers)
            if (Sees(chaser, car)) seen = true;
        Seen = seen;
    }

    /// <summary>Within sight range, the ray from the chaser's roof reaches the car before anything else.</summary>
    bool Sees(PursuitAIControl chaser, CarController car)
    {
        var eye = chaser.Transform.Position + Vector3.UnitY * EyeHeight;
        var to = car.Transform.Position + Vector3.UnitY * EyeHeight * 0.5f - eye;
        float distance = to.Length();
        if (distance < 1e-3f) return true;
        if (distance > PursuitRules.EscapeDistance * 2f) return false;
        var direction = to / distance;
        // Starts past the chaser's own body.
        float skip = chaser.Car is { } own ? own.Size * 0.6f : 3f;
        if (distance <= skip) return true;
        if (!Physics.Raycast(eye + direction * skip, direction, out var hit, distance - skip, SightMask)) return true;
        return hit.Rigidbody == car.RB;
    }

    void End(PursuitOutcome outcome)
    {
        bool escaped = outcome == PursuitOutcome.Escaped;
        float before = record;
        var stored = escaped ? EventRecords.SubmitTime(Level, Clock) : RecordOutcome.None;
        // The HUD behind the results shows the record as it now stands.
        record = EventRecords.BestTime(Level) ?? float.NaN;
        string heading = escaped ? "ESCAPED" : "BUSTED";
        string summary = escaped
            ? $"Lost {Chasers.Count} police {(Chasers.Count == 1 ? "car" : "cars")} in {EventFormat.Time(Clock)}"
            : $"Caught after {EventFormat.Time(Clock)}";
        ResultRow[] rows = [new("", "You", heading, EventFormat.Time(Clock), true)];
        Finish(new EventResult(heading, summary, rows, stored)
        {
            Time = Clock,
            PreviousRecord = EventFormat.Time(before),
            Columns = ["", "DRIVER", "RESULT", "TIME"],
        });
        foreach (var chaser in Chasers) chaser.Enabled = false;
        foreach (var chaser in Chasers)
            if (chaser.Car is { } chaserCar) chaserCar.CarControl = CarHold.Instance;
    }

    public override int ShowOn(EventHud hud)
    {
        if (Phase == EventPhase.Finished) hud.Label(0, "STATUS", Result!.Heading);
        else if (Rules.BustTime > 0f) hud.Time(0, "STOPPED", PursuitRules.BustSeconds - Rules.BustTime);
        else if (Rules.EscapeTime > 0f) hud.Time(0, "HIDING", PursuitRules.EscapeSeconds - Rules.EscapeTime);
        else hud.Label(0, "STATUS", Seen ? "CHASED" : "SEARCHING");
        hud.Count(1, "POLICE", Chasers.Count, MaxChasers);
        hud.Time(2, "SURVIVED", Clock);
        hud.Time(3, "BEST ESCAPE", record);
        return 4;
    }

    public override string Warning => Phase == EventPhase.Running && Rules.BustTime > 0f ? "GET MOVING!" : "";
}
