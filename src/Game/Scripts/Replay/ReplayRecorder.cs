using Platform.Physics;
using Platform.Replay;

namespace Vexa;

/// <summary>
/// Records the driving scene after every physics step: every body's state into a <see cref="BodyTimeline"/> and
/// each tracked car's commands and readings into its own ring, for the last ten minutes. Runs as an engine
/// system right after the physics, and has every <see cref="IRewindable"/> keep its state of the step too; while a
/// replay or a rewind owns the bodies it records nothing.
/// </summary>
public sealed class ReplayRecorder : EngineSystem
{
    /// <summary>Ten minutes of 50 Hz steps.</summary>
    public const int Steps = 30_000;
    public const int MaxCars = 8;
    const int BodyBytes = 96 * 1024 * 1024;

    sealed class Track
    {
        public CarController? Car;
        public CarLighting? Lighting;
        public Vector3 PreviousVelocity;
        public readonly StepRing<VehicleSample> Samples = new(Steps);
    }

    readonly Track[] tracks = new Track[MaxCars];
    int trackCount;

    public ReplayRecorder(int bodyBytes = BodyBytes) => Bodies = new BodyTimeline(Steps, bodyBytes);

    // Right after the physics world (-100), before anything that reads the step's results later in the frame.
    public override int Order => -90;

    public BodyTimeline Bodies { get; }
    /// <summary>Number of the last recorded step; steps count from 0 when the recorder starts.</summary>
    public int Step { get; private set; } = -1;
    /// <summary>While set, steps are not recorded (a replay or rewind moves the bodies).</summary>
    public bool Suspended { get; set; }
    public int TrackCount => trackCount;

    /// <summary>The number the step being simulated now will be recorded under (0 without a recorder).</summary>
    public static int StepInProgress => (Runtime.GetSystem<ReplayRecorder>()?.Step ?? -1) + 1;

    /// <summary>Called after each recorded step, with its number (telemetry writes its row here).</summary>
    public event Action<int>? Recorded;

    /// <summary>Records <paramref name="car"/> in track <paramref name="index"/> (0 is the player's car, whichever it is).</summary>
    public void SetTrack(int index, CarController? car, bool clear = false)
    {
        if ((uint)index >= MaxCars) return;
        var track = tracks[index] ??= new Track();
        if (clear) track.Samples.Clear();
        if (ReferenceEquals(track.Car, car) && !clear) return;
        track.Car = car;
        track.Lighting = car?.GetComponent<CarLighting>();
        track.PreviousVelocity = car is not null && Alive(car) ? car.RB.Velocity : Vector3.Zero;
        trackCount = Math.Max(trackCount, index + 1);
    }

    public CarController? CarOf(int track) => (uint)track < trackCount ? tracks[track]?.Car : null;

    /// <summary>The readings of a track at a step (nearest held step when that one is gone).</summary>
    public ref readonly VehicleSample Sample(int track, int step) => ref tracks[track].Samples[step];

    /// <summary>The readings of one track, for saving and loading.</summary>
    public StepRing<VehicleSample> Samples(int track) => tracks[track].Samples;

    public bool HasSample(int track, int step) => (uint)track < trackCount && tracks[track] is { } t && t.Samples.Contains(step);

    /// <summary>Keeps what was recorded up to <paramref name="step"/> and records the next step after it (a rewind resumes there).</summary>
    public void TruncateAfter(int step)
    {
        if (step >= Step) return;
        Step = step;
        Bodies.TruncateAfter(step);
        for (int i = 0; i < trackCount; i++) tracks[i]?.Samples.TruncateAfter(step);
    }

    /// <summary>A recording loaded from a file now fills the timeline, up to <paramref name="lastStep"/>.</summary>
    public void LoadedFromFile(int lastStep) => Step = lastStep;

    /// <summary>Drops everything recorded: the next step starts a new recording.</summary>
    public void Forget()
    {
        Step = -1;
        Bodies.Clear();
        for (int i = 0; i < trackCount; i++) tracks[i]?.Samples.Clear();
        Rewindables.Forget();
    }

    public override void FixedStep(float deltaTime)
    {
        if (Suspended) return;
        Step++;
        Bodies.Record(Step, Physics.Bodies);
        for (int i = 0; i < trackCount; i++)
        {
            var track = tracks[i];
            if (track?.Car is not { } car || !Alive(car)) continue;
            ref var sample = ref track.Samples.Add(Step);
            VehicleSampler.Fill(ref sample, car, track.Lighting, track.PreviousVelocity, deltaTime);
            track.PreviousVelocity = car.RB.Velocity;
        }
        Rewindables.Record(Step);
        Recorded?.Invoke(Step);
    }

    static bool Alive(EngineObject? obj) => EngineObject.Alive(obj);
}
