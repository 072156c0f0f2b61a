using Platform.Replay;

namespace Vexa;

public enum EventPhase { Countdown, Running, Finished }

/// <summary>
/// A level's rules in play: an optional 3-2-1 countdown that holds the cars until "GO", then the event's own
/// steps until it finishes with a result; short messages for the HUD; the records of the level. The event that
/// is switched on is <see cref="Current"/>, for the HUD, the map and the results panel. A rewind puts its phase,
/// countdown and clock back, and each event's own progress through <see cref="RecordRules"/>; a finished event's
/// result stands.
/// </summary>
public abstract class GameEvent : Behaviour, IRewindable
{
    public const float CountdownSeconds = 3f;
    public const float MessageSeconds = 2f;

    /// <summary>Index of the level layout, for its records.</summary>
    public int Level;
    public bool UsesCountdown = true;

    public static GameEvent? Current { get; private set; }

    static GameEvent() => Runtime.OnReset(static () => Current = null);

    public EventPhase Phase { get; private set; } = EventPhase.Countdown;
    public float CountdownLeft { get; private set; }
    /// <summary>Seconds since "GO".</summary>
    public float Clock { get; private set; }
    public EventResult? Result { get; private set; }
    public string Message { get; private set; } = "";
    float messageUntil;

    public event Action<EventResult>? Finished;

    ICarControl? playerControl;

    readonly record struct Moment(EventPhase Phase, float CountdownLeft, float Clock);
    readonly StepRing<Moment> moments = new(ReplayRecorder.Steps);

    /// <summary>The player's car as it is now (a repair replaces it).</summary>
    public static CarController? PlayerCar => GameController.Instance?.PlayerCar1 is { } car && Alive(car) ? car : null;

    /// <summary>The message while it is fresh, otherwise empty.</summary>
    public string LiveMessage => Time.GameTime < messageUntil ? Message : "";

    /// <summary>A lasting warning ("WRONG WAY"), empty when all is well.</summary>
    public virtual string Warning => "";

    /// <summary>Adds the event's own cars (rivals, police) for the map.</summary>
    public virtual void ListCars(List<CarController> into) { }

    /// <summary>Fills the HUD's boxes and returns how many it used.</summary>
    public virtual int ShowOn(EventHud hud) => 0;

    /// <summary>Where the player is heading: the next checkpoint, if the event has one.</summary>
    public virtual bool TryGetTarget(out Vector3 position)
    {
        position = default;
        return false;
    }

    protected override void OnEnable()
    {
        Current = this;
        Rewindables.Add(this);
    }

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
        Rewindables.Remove(this);
    }

    protected override void Start()
    {
        CountdownLeft = UsesCountdown ? CountdownSeconds : 0f;
        if (!UsesCountdown) Go();
    }

    protected override void FixedUpdate()
    {
        switch (Phase)
        {
            case EventPhase.Countdown:
                CountdownLeft -= Time.FixedDeltaTime;
                Hold(PlayerCar, ref playerControl);
                HoldOthers();
                if (CountdownLeft <= 0f) Go();
                break;
            case EventPhase.Running:
                Clock += Time.FixedDeltaTime;
                Step();
                break;
            case EventPhase.Finished:
                Hold(PlayerCar, ref playerControl);
                break;
        }
    }

    void Go()
    {
        CountdownLeft = 0f;
        Phase = EventPhase.Running;
        Release(PlayerCar, playerControl);
        playerControl = null;
        if (UsesCountdown) ShowMessage("GO!");
        OnGo();
    }

    /// <summary>Holds the event's own cars during the countdown.</summary>
    protected virtual void HoldOthers() { }

    /// <summary>"GO": the event's cars are let go.</summary>
    protected virtual void OnGo() { }

    /// <summary>One fixed step of the running event.</summary>
    protected abstract void Step();

    public void Record(int step)
    {
        moments.Add(step) = new Moment(Phase, CountdownLeft, Clock);
        RecordRules(step);
    }

    public void RewindTo(int step)
    {
        bool held = moments.Contains(step) && Phase != EventPhase.Finished;
        if (held)
        {
            var moment = moments[step];
            (Phase, CountdownLeft, Clock) = (moment.Phase, moment.CountdownLeft, moment.Clock);
            RewindRules(step);
        }
        moments.TruncateAfter(step);
        ForgetRulesAfter(step);
    }

    public void Forget()
    {
        moments.Clear();
        ForgetRulesAfter(-1);
    }

    /// <summary>Keeps the event's own progress of the step just recorded.</summary>
    protected virtual void RecordRules(int step) { }

    /// <summary>Puts the event's own progress of a kept step back.</summary>
    protected virtual void RewindRules(int step) { }

    /// <summary>Drops the progress kept after <paramref name="step"/> (all of it for -1).</summary>
    protected virtual void ForgetRulesAfter(int step) { }

    public void ShowMessage(string message)
    {
        Message = message;
        messageUntil = Time.GameTime + MessageSeconds;
    }

    /// <summary>Ends the event once; the player's car is held from now on.</summary>
    protected void Finish(EventResult result)
    {
        if (Phase == EventPhase.Finished) return;
        Phase = EventPhase.Finished;
        Result = result;
        ShowMessage(result.Heading);
        Log.Info("Event finished: {0} {1}", result.Heading, result.Summary);
        Finished.SafeInvoke(result);
    }

    /// <summary>Keeps the car on its hand brake, remembering the driver it had.</summary>
    protected static void Hold(CarController? car, ref ICarControl? saved)
    {
        if (car is null || CarHold.IsHeld(car)) return;
        saved = car.CarControl;
        car.CarControl = CarHold.Instance;
    }

    /// <summary>Gives a held car its driver back.</summary>
    protected static void Release(CarController? car, ICarControl? saved)
    {
        if (car is null || !CarHold.IsHeld(car)) return;
        car.CarControl = saved is EngineObject obj && !Alive(obj) ? null : saved;
    }
}
