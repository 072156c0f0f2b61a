/*
 * Feeds two drift scorers, one for the player and one for the rival, on each running step until
 * the clock reaches the limit, then banks both, ranks them and submits the player's score. The
 * base event sets the order: Start, HoldOthers on each countdown step, OnGo, then Step with Clock
 * already advanced. Collision callbacks only raise a flag, which the next Step uses up. Both
 * scorers' progress is kept under one step number, so a rewind puts them back together.
 */
using Platform.Replay;

namespace Vexa;

/// <summary>
/// The drift zone: <see cref="Seconds"/> of driving scored by a <see cref="DriftScorer"/>; a hit harder than
/// <see cref="HitSpeed"/> costs the running drift and the chain. A computer drift driver (the rival) drives the
/// loop ahead, showing a line to follow, and its own score is the one to beat. When the time is up the better
/// score wins.
/// </summary>
public class DriftZone : GameEvent
{
    public float Seconds = 90f;
    /// <summary>Relative speed of a contact that counts as a hit, m/s.</summary>
    public float HitSpeed = 3f;
    public DriftAIControl? Rival;

    public DriftScorer Scorer { get; } = new();
    public DriftScorer RivalScorer { get; } = new();
    /// <summary>
    /// Clamped because the last step can carry Clock past Seconds.
    /// </summary>
    public float TimeLeft => MathF.Max(0f, Seconds - Clock);

    VehicleController? watched;
    bool hit;
    readonly StepRing<(DriftProgress Player, DriftProgress Rival)> moments = new(ReplayRecorder.Steps);

    protected override void Start()
    {
        // Must come before base.Start, which calls OnGo at once when there is no countdown; the
        // other way round the rival would stay switched off.
        if (Rival is not null) Rival.Enabled = false;
        base.Start();
    }

    public override void ListCars(List<CarController> into)
    {
        if (Rival is not null && Alive(Rival) && Rival.Car is { } car) into.Add(car);
    }

    protected override void OnDestroy() => Watch(null);

    protected override void HoldOthers()
    {
        if (Rival is not null && Rival.GetComponent<CarController>() is { } car) car.CarControl = CarHold.Instance;
    }

    protected override void OnGo()
    {
        if (Rival is null || !Alive(Rival)) return;
        Rival.Enabled = true;
        if (Rival.GetComponent<CarController>() is { } car) car.CarControl = Rival;
    }

    protected override void Step()
    {
        var car = PlayerCar;
        Watch(car);
        float dt = Time.FixedDeltaTime;
        if (car is not null)
        {
            // A step with a hit earns nothing. Otherwise a car off the ground passes angle 0,
            // below MinAngle, so a jump banks the running drift and its air time counts towards
            // losing the chain.
            if (hit)
            {
                // Asked before Hit, which resets both values; with nothing to lose no message
                // appears.
                if (Scorer.Drifting || Scorer.Multiplier > 1f) ShowMessage("HIT - COMBO LOST");
                Scorer.Hit();
            }
            else Scorer.Step(Grounded(car) ? car.VelocityAngle : 0f, car.CurrentSpeed, dt);
        }
        // Cleared even in a step without a player car, so the hit does not carry over to a later
        // car.
        hit = false;
        if (Rival is not null && Alive(Rival) && Rival.Car is { } rivalCar)
            RivalScorer.Step(Grounded(rivalCar) ? rivalCar.VelocityAngle : 0f, rivalCar.CurrentSpeed, dt);
        if (Clock >= Seconds) End();
    }

    protected override void RecordRules(int step) => moments.Add(step) = (Scorer.Progress, RivalScorer.Progress);

    protected override void RewindRules(int step)
    {
        if (!moments.Contains(step)) return;
        (Scorer.Progress, RivalScorer.Progress) = moments[step];
        // A contact from the steps being undone must not cost the restored drift.
        hit = false;
    }

    protected override void ForgetRulesAfter(int step) => moments.TruncateAfter(step);

    static bool Grounded(VehicleController car) => car.VehicleIsGrounded;

    /// <summary>Listens for hits on the player's car, moving over to a repaired one.</summary>
    void Watch(VehicleController? car)
    {
        // Step calls this every time, so an unchanged car returns here and is never subscribed
        // twice; null only unsubscribes.
        if (ReferenceEquals(watched, car)) return;
        if (watched is not null) watched.CollisionAction -= OnCollision;
        watched = car;
        if (car is not null) car.CollisionAction += OnCollision;
    }

    void OnCollision(VehicleController car, Platform.Physics.Collision collision)
    {
        if (Phase == EventPhase.Running && collision.RelativeVelocity.Length() >= HitSpeed) hit = true;
    }

    void End()
    {
        // Banks drifts still running before the scores are read: 60 pending points at x1.5 add 90.
        Scorer.Close();
        RivalScorer.Close();
        float score = MathF.Round(Scorer.Score);
        float rival = MathF.Round(RivalScorer.Score);
        // Compared after rounding, and a tie goes to the rival: 100.4 against 100.3 is 100 each,
        // so the player is 2nd.
        bool won = score > rival;
        // Read before SubmitScore, which may overwrite it.
        var before = EventRecords.BestScore(Level);
        var record = EventRecords.SubmitScore(Level, score);
        ResultRow Row(string name, float points, float best, bool player, bool first)
            => new(first ? "1st" : "2nd", name, $"{points:0}", $"{MathF.Round(best):0}", player);
        ResultRow[] rows = won
            ? [Row("You", score, Scorer.BestDrift, true, true), Row("Drift rival", rival, RivalScorer.BestDrift, false, false)]
            : [Row("Drift rival", rival, RivalScorer.BestDrift, false, true), Row("You", score, Scorer.BestDrift, true, false)];
        Finish(new EventResult("TIME UP", $"{score:0} points, {(won ? "the rival beaten" : "the rival scored more")}", rows, record)
        {
            Score = score,
            PreviousRecord = before is float points ? $"{points:0} points" : "",
            Columns = ["POS", "DRIVER", "SCORE", "BEST DRIFT"],
        });
    }

    public override int ShowOn(EventHud hud)
    {
        // Banked points only; those of a running drift show unmultiplied in the next box.
        hud.Score(0, "SCORE", Phase == EventPhase.Finished ? Result!.Score : Scorer.Score);
        if (Scorer.Drifting) hud.Gain(1, "DRIFT", Scorer.Pending);
        else hud.Multiplier(1, "COMBO", Scorer.Multiplier);
        if (Scorer.Drifting) hud.Multiplier(2, "COMBO", Scorer.Multiplier);
        else hud.Score(2, "RIVAL", RivalScorer.Score);
        hud.Time(3, "TIME LEFT", TimeLeft);
        return 4;
    }
}
