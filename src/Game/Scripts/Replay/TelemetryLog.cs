namespace Vexa;

/// <summary>
/// Writes the player car's telemetry to a CSV file for the whole run (<c>--telemetry PATH</c>): one row per
/// recorded fixed step, through scene changes, from whichever replay recorder the current scene has.
/// </summary>
public sealed class TelemetryLog : Behaviour
{
    TelemetryCsv? csv;
    ReplayRecorder? recorder;
    readonly Action<int> write;

    public TelemetryLog() => write = Write;

    /// <summary>Starts logging to <paramref name="path"/>; false (and a log line) when the file cannot be created.</summary>
    public static bool Start(string path)
    {
        var file = TelemetryCsv.Open(path);
        if (file is null) return false;
        var go = new GameObject(nameof(TelemetryLog));
        DontDestroyOnLoad(go);
        go.AddComponent<TelemetryLog>().csv = file;
        return true;
    }

    // Early in the frame, so the first fixed step of a new scene is already caught.
    protected override void Update() => Follow();

    protected override void FixedUpdate() => Follow();

    void Follow()
    {
        var current = Runtime.GetSystem<ReplayRecorder>();
        if (ReferenceEquals(current, recorder)) return;
        if (recorder is not null) recorder.Recorded -= write;
        recorder = current;
        if (recorder is not null) recorder.Recorded += write;
    }

    void Write(int step)
    {
        if (csv is null || recorder is null || !recorder.HasSample(0, step) || recorder.CarOf(0) is not { } car) return;
        csv.Write(step, Time.FixedTime, recorder.Sample(0, step), car);
    }

    protected override void OnDestroy()
    {
        if (recorder is not null) recorder.Recorded -= write;
        csv?.Dispose();
        csv = null;
    }
}
