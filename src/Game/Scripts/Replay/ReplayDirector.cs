using Platform.Audio;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Replay;
using Vexa.Content.Levels;

namespace Vexa;

public enum ReplayState { Live, Replay, Rewind }

/// <summary>
/// Owns the recording of a driving scene and what the player does with it (these five keys rebind on the controls page): F6 opens
/// the instant replay (play, pause, frame steps, speeds 1/8× to 4×, scrubbing, four cameras), holding B rewinds the
/// world in real time and driving resumes from where it is let go, F7 shows the telemetry, F8 saves the recording
/// and F9 lists the saved ones. While a replay or rewind runs, the game clock stands still and the recorded states
/// are put on the bodies; leaving the replay puts the live state back.
/// </summary>
public sealed class ReplayDirector : Behaviour
{
    static readonly float[] Speeds = [0.125f, 0.25f, 0.5f, 1f, 2f, 4f];
    const int NormalSpeed = 3;
    /// <summary>The replay opens this far before the present.</summary>
    const float OpenSecondsBack = 20f;
    const float LookAheadSeconds = 3f;

    public ReplayBar? Bar;
    public TelemetryOverlay? Overlay;
    /// <summary>The list of saved replays.</summary>
    public ReplayPicker? Picker;

    /// <summary>The director whose replay or rewind is on screen, if any.</summary>
    public static ReplayDirector? Showing { get; private set; }

    static ReplayDirector() => Runtime.OnReset(static () => Showing = null);

    public ReplayRecorder Recorder { get; private set; } = null!;
    public ReplayState State { get; private set; }
    /// <summary>The step shown while a replay or rewind runs.</summary>
    public int CursorStep => (int)cursor;
    public float Speed => Speeds[speedIndex];
    public bool Playing { get; private set; }
    public ReplayCamera View { get; } = new();
    /// <summary>The step the live game had reached when the replay opened: the replay's end.</summary>
    public int LiveStep { get; private set; }

    double cursor;
    int speedIndex = NormalSpeed;
    float savedTimeScale = 1f;
    bool savedAudioPause;
    Camera? camera;
    CameraController? cameraController;
    FollowCamera? followCamera;
    Vector3 cameraLocalPosition;
    Quaternion cameraLocalRotation;
    CarController[] others = [];
    /// <summary>The live bodies while a loaded replay plays: put back when it closes.</summary>
    readonly List<(Rigidbody Body, BodyState State)> liveBodies = new();
    bool fromFile;
    readonly ReplayDamage damage = new();
    /// <summary>A panel the replay was opened from: hidden while it plays, shown again when it closes.</summary>
    GameObject? openedFrom;

    protected override void Awake()
    {
        Recorder = new ReplayRecorder();
        Runtime.AddSystem(Recorder);
    }

    protected override void Start() => others = GameObject.FindObjectsOfType<CarController>();

    protected override void OnDestroy()
    {
        if (State != ReplayState.Live) Leave(State == ReplayState.Replay ? LiveStep : CursorStep);
        Runtime.RemoveSystem(Recorder);
    }

    /// <summary>
    /// What <paramref name="car"/> did at the step a replay or rewind shows, for its display; false while the game
    /// is live or the car is not recorded.
    /// </summary>
    public static bool TryGetShownSample(CarController car, out VehicleSample sample)
    {
        sample = default;
        if (Showing is not { } director) return false;
        var recorder = director.Recorder;
        for (int track = 0; track < recorder.TrackCount; track++)
        {
            if (!ReferenceEquals(recorder.CarOf(track), car) || !recorder.HasSample(track, director.CursorStep)) continue;
            sample = recorder.Sample(track, director.CursorStep);
            return true;
        }
        return false;
    }

    /// <summary>The car the replay follows and the telemetry shows: the player's.</summary>
    public CarController? PlayerCar => Recorder.CarOf(0);

    protected override void Update()
    {
        UpdateTracks();
        if (Input.GetButtonDown("Telemetry")) Overlay?.Toggle();
        switch (State)
        {
            case ReplayState.Live:
                if (Picker is { IsOpen: true }) break;
                if (Input.GetButtonDown("SaveReplay")) SaveReplay();
                // A paused game keeps its pause: the pause panel has its own way to the replay.
                else if (Time.TimeScale == 0f) break;
                else if (Input.GetButtonDown("SavedReplays")) Picker?.Open();
                else if (Input.GetButtonDown("Replay")) OpenReplay();
                else if (Input.GetButton("Rewind")) BeginRewind();
                break;
            case ReplayState.Replay:
                ReplayKeys();
                Advance(Time.UnscaledDeltaTime);
                break;
            case ReplayState.Rewind:
                if (Input.GetButton("Rewind")) RewindBy(Time.UnscaledDeltaTime);
                else EndRewind();
                break;
        }
    }

    protected override void LateUpdate()
    {
        if (State == ReplayState.Live || camera is null || PlayerCar is not { } car || !Alive(car)) return;
        var move = new Vector3(Axis(KeyCode.D, KeyCode.A), Axis(KeyCode.E, KeyCode.Q), Axis(KeyCode.W, KeyCode.S));
        var turn = new Vector2(Axis(KeyCode.L, KeyCode.J), Axis(KeyCode.I, KeyCode.K));
        View.Update(Time.UnscaledDeltaTime, car.Transform.Position, car.Transform.Rotation, AheadOf(car), move, turn);
        camera.Transform.SetPositionAndRotation(View.Position, View.Rotation);
    }

    // Replay -----------------------------------------------------------------------------------------------

    /// <summary>Opens the instant replay a little before the present, playing at normal speed.</summary>
    public bool OpenReplay()
    {
        if (State != ReplayState.Live || Recorder.Bodies.FirstSeekableStep < 0 || Recorder.Step <= Recorder.Bodies.FirstSeekableStep) return false;
        LiveStep = Recorder.Step;
        Enter(ReplayState.Replay);
        speedIndex = NormalSpeed;
        Playing = true;
        Seek(LiveStep - (int)(OpenSecondsBack / Time.FixedDeltaTime));
        return true;
    }

    /// <summary>
    /// Opens the scene's instant replay from a menu panel (pause, results): the panel steps aside while the
    /// replay plays and comes back when it closes. False when there is nothing to replay yet.
    /// </summary>
    public static bool OpenFrom(GameObject panel)
    {
        if (GameObject.FindObjectOfType<ReplayDirector>() is not { } director || director.State != ReplayState.Live) return false;
        // A paused game has stopped the clock; the replay stops it too and gives back normal speed after.
        if (Time.TimeScale == 0f) Time.TimeScale = 1f;
        AudioListener.Pause = false;
        if (!director.OpenReplay()) return false;
        director.openedFrom = panel;
        panel.SetActive(false);
        return true;
    }

    /// <summary>Back to driving, from the moment the replay was opened.</summary>
    public void CloseReplay()
    {
        if (State != ReplayState.Replay) return;
        if (openedFrom is { } panel && Alive(panel))
        {
            openedFrom = null;
            panel.SetActive(true);
            // Back to where the player came from: a paused game stays paused under its panel.
            CloseTo(paused: panel.Name == PausePanelName);
            return;
        }
        if (!fromFile) { Leave(LiveStep); return; }
        // A loaded recording is not this run's past: put the live world back and record afresh.
        fromFile = false;
        foreach (var (body, state) in liveBodies)
            if (Alive(body)) body.SetState(state);
        liveBodies.Clear();
        Recorder.Forget();
        ReplayDamage.Forget();
        LeaveWithoutShowing();
    }

    // Files -------------------------------------------------------------------------------------------------

    /// <summary>Saves what is recorded to a new file in the replays folder (F8); null when it could not be written.</summary>
    public string? SaveReplay()
    {
        if (Recorder.Bodies.FirstSeekableStep < 0) { Bar?.Say("Nothing recorded yet"); return null; }
        string path = Path.Combine(ReplayStorage.Folder, $"replay-{DateTime.Now:yyyyMMdd-HHmmss}{Platform.Replay.ReplayFile.Extension}");
        try
        {
            ReplayStorage.Save(Recorder, path);
            Log.Info("Replay saved to {0}", path);
            Bar?.Say("Replay saved: " + Path.GetFileName(path));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Replay could not be saved to {0}: {1}", path, e.Message);
            Bar?.Say("Replay not saved: " + e.Message);
            return null;
        }
    }


    /// <summary>Plays a replay file of this scene from its start; the live game waits and goes on after it.</summary>
    public bool LoadReplay(string path)
    {
        if (State != ReplayState.Live) return false;
        liveBodies.Clear();
        foreach (var body in Physics.Bodies)
            if (body.TryGetState(out var state)) liveBodies.Add((body, state));
        if (!ReplayStorage.TryLoad(path, Recorder, out var error))
        {
            Log.Warning("Replay '{0}' not loaded: {1}", path, error);
            Bar?.Say("Replay not loaded: " + error);
            liveBodies.Clear();
            Recorder.Forget();
            ReplayDamage.Forget();
            return false;
        }
        fromFile = true;
        LiveStep = Recorder.Bodies.LastStep;
        Enter(ReplayState.Replay);
        speedIndex = NormalSpeed;
        Playing = true;
        Seek(Recorder.Bodies.FirstSeekableStep);
        return true;
    }

    public void TogglePlay() => Playing = !Playing;

    /// <summary>Moves one step (or back one) and pauses there.</summary>
    public void StepFrame(int direction)
    {
        Playing = false;
        Seek(CursorStep + Math.Sign(direction));
    }

    public void ChangeSpeed(int direction) => speedIndex = Math.Clamp(speedIndex + Math.Sign(direction), 0, Speeds.Length - 1);

    /// <summary>Shows <paramref name="step"/>, clamped to what the recording holds.</summary>
    public void Seek(int step)
    {
        cursor = Math.Clamp(step, Recorder.Bodies.FirstSeekableStep, LiveStep);
        Show(CursorStep);
        if (PlayerCar is { } car && Alive(car)) View.Snap(car.Transform.Position, car.Transform.Rotation);
    }

    /// <summary>0..1 along the recording, for the scrub bar.</summary>
    public float Progress
    {
        get
        {
            int first = Recorder.Bodies.FirstSeekableStep;
            return LiveStep > first ? (float)((cursor - first) / (LiveStep - first)) : 1f;
        }
    }

    public void SeekProgress(float progress)
    {
        int first = Recorder.Bodies.FirstSeekableStep;
        Seek(first + (int)MathF.Round(Math.Clamp(progress, 0f, 1f) * (LiveStep - first)));
    }

    /// <summary>Plays on by <paramref name="realSeconds"/> at the chosen speed; stops at the end.</summary>
    public void Advance(float realSeconds)
    {
        if (!Playing) return;
        double next = cursor + realSeconds * Speed / Time.FixedDeltaTime;
        if (next >= LiveStep)
        {
            next = LiveStep;
            Playing = false;
        }
        int before = CursorStep;
        cursor = next;
        if (CursorStep != before) Show(CursorStep);
    }

    void ReplayKeys()
    {
        if (Input.GetButtonDown("Replay") || Input.GetKeyDown(KeyCode.Escape)) { CloseReplay(); return; }
        if (Input.GetButtonDown("SaveReplay") && !fromFile) SaveReplay();
        if (Input.GetKeyDown(KeyCode.Space)) TogglePlay();
        if (Input.GetKeyDown(KeyCode.RightArrow)) StepFrame(1);
        if (Input.GetKeyDown(KeyCode.LeftArrow)) StepFrame(-1);
        if (Input.GetKeyDown(KeyCode.UpArrow)) ChangeSpeed(1);
        if (Input.GetKeyDown(KeyCode.DownArrow)) ChangeSpeed(-1);
        if (Input.GetKeyDown(KeyCode.Home)) Seek(Recorder.Bodies.FirstSeekableStep);
        if (Input.GetKeyDown(KeyCode.End)) Seek(LiveStep);
        if (Input.GetKeyDown(KeyCode.C)) View.Next();
        if (Bar is not null && Input.GetMouseButton(0) && Bar.ProgressAt(Input.MousePosition) is float progress) SeekProgress(progress);
    }

    // Rewind ------------------------------------------------------------------------------------------------

    public bool BeginRewind()
    {
        if (State != ReplayState.Live || Recorder.Step < Recorder.Bodies.FirstSeekableStep || Recorder.Bodies.FirstSeekableStep < 0) return false;
        LiveStep = Recorder.Step;
        Enter(ReplayState.Rewind);
        View.SetMode(ReplayCameraMode.Chase);
        cursor = LiveStep;
        if (PlayerCar is { } car && Alive(car)) View.Snap(car.Transform.Position, car.Transform.Rotation);
        return true;
    }

    /// <summary>
    /// Drives on from the moment shown: the recording after it is dropped, the cars in the gear and revs they had,
    /// the event, the drivers and the health as they were then.
    /// </summary>
    public void EndRewind()
    {
        if (State != ReplayState.Rewind) return;
        int step = CursorStep;
        Leave(step);
        Rewindables.RewindTo(step);
        for (int track = 0; track < Recorder.TrackCount; track++)
            if (Recorder.CarOf(track) is { } car && Alive(car) && Recorder.HasSample(track, step))
            {
                ref readonly var sample = ref Recorder.Sample(track, step);
                car.ResumeFrom(sample.Gear, sample.EngineRpm);
            }
    }

    /// <summary>Moves the rewind back by <paramref name="realSeconds"/> (what holding B does each frame).</summary>
    public void RewindBy(float realSeconds)
    {
        if (State != ReplayState.Rewind) return;
        cursor = Math.Max(cursor - realSeconds / Time.FixedDeltaTime, Recorder.Bodies.FirstSeekableStep);
        Show(CursorStep);
    }

    // Shared ------------------------------------------------------------------------------------------------

    void Enter(ReplayState state)
    {
        State = state;
        Showing = this;
        Recorder.Suspended = true;
        savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        savedAudioPause = AudioListener.Pause;
        AudioListener.Pause = true;
        damage.Begin(fromFile);
        TakeCamera();
        Bar?.Show(this);
    }

    /// <summary>The pause panel's object name, whose replay returns to the paused game.</summary>
    public const string PausePanelName = "PausedGame";

    void CloseTo(bool paused)
    {
        Leave(LiveStep);
        if (!paused) return;
        Time.TimeScale = 0f;
        AudioListener.Pause = true;
    }

    /// <summary>Puts the bodies and the damage of <paramref name="step"/> back and lets the game run on from there.</summary>
    void Leave(int step)
    {
        Show(step);
        damage.End(step, LiveStep, Recorder.Bodies);
        Recorder.TruncateAfter(step);
        LeaveWithoutShowing();
    }

    void LeaveWithoutShowing()
    {
        Recorder.Suspended = false;
        State = ReplayState.Live;
        if (Showing == this) Showing = null;
        Playing = false;
        Time.TimeScale = savedTimeScale > 0f ? savedTimeScale : 1f;
        AudioListener.Pause = savedAudioPause;
        GiveCameraBack();
        Bar?.Hide();
    }

    void Show(int step)
    {
        Recorder.Bodies.Apply(step);
        damage.Show(step);
    }

    void TakeCamera()
    {
        camera = Camera.Main;
        if (camera is null) return;
        cameraLocalPosition = camera.Transform.LocalPosition;
        cameraLocalRotation = camera.Transform.LocalRotation;
        cameraController = camera.GetComponentInParent<CameraController>();
        if (cameraController is not null) cameraController.Enabled = false;
        followCamera = camera.GetComponent<FollowCamera>();
        if (followCamera is not null) followCamera.Enabled = false;
        View.Snap(camera.Transform.Position, camera.Transform.Rotation);
    }

    void GiveCameraBack()
    {
        if (camera is null || !Alive(camera)) return;
        camera.Transform.LocalPosition = cameraLocalPosition;
        camera.Transform.LocalRotation = cameraLocalRotation;
        if (cameraController is not null && Alive(cameraController)) cameraController.Enabled = true;
        if (followCamera is not null && Alive(followCamera)) followCamera.Enabled = true;
        camera = null;
    }

    /// <summary>Where the player's car is a few seconds after the shown step, for the roadside camera.</summary>
    Vector3 AheadOf(CarController car)
    {
        int step = Math.Min(CursorStep + (int)(LookAheadSeconds / Time.FixedDeltaTime), Math.Max(LiveStep, CursorStep));
        return Recorder.Bodies.TryGetState(step, car.RB, out var state) ? state.CenterOfMass : car.Transform.Position;
    }

    void UpdateTracks()
    {
        var player = GameController.Instance?.PlayerCar1 ?? (others.Length > 0 ? others[0] : null);
        Recorder.SetTrack(0, player);
        int track = 1;
        for (int i = 0; i < others.Length && track < ReplayRecorder.MaxCars; i++)
        {
            if (ReferenceEquals(others[i], player) || !Alive(others[i])) continue;
            Recorder.SetTrack(track++, others[i]);
        }
    }

    static float Axis(KeyCode positive, KeyCode negative) => (Input.GetKey(positive) ? 1f : 0f) - (Input.GetKey(negative) ? 1f : 0f);
}
