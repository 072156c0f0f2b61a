using System.Diagnostics;
using Platform.Physics;
using Platform.Replay;
using Vexa;
using Vexa.Content;
using Vexa.Content.Drivers;
using Vexa.Content.Levels.City;

namespace Bench;

/// <summary>
/// The replay recorder in the city (the player autodriving, the racers and the traffic), headless: cost of a
/// recorded step per car, of a keyframe of every body, the size of a saved minute, and a jump five minutes back.
/// </summary>
public sealed class ReplayBenchmark : IBenchmark
{
    const int MeasuredSteps = 1000;

    public string Name => "replay";

    public void Run()
    {
        using var host = new HeadlessHost(0.02f);
        GameContent.Register();
        CityLevel.Register();
        SceneManager.LoadScene(CityLevel.SceneName);
        host.Step();
        ScriptedDriver.Autodrive(100_000f);
        host.RunSeconds(5f);
        var director = GameObject.FindObjectOfType<ReplayDirector>()!;
        var recorder = director.Recorder;
        int cars = GameObject.FindObjectsOfType<VehicleController>().Length;

        // Recording alone, on the settled scene: the recorder's own step, driven directly.
        recorder.Forget();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < MeasuredSteps; i++) recorder.FixedStep(0.02f);
        double perStep = Stopwatch.GetElapsedTime(start).TotalMicroseconds / MeasuredSteps;
        Report.Figure("replay.record_us_per_car_step", perStep / Math.Max(cars, 1), "us");

        var keyframes = new BodyTimeline(ReplayRecorder.Steps, 64 * 1024 * 1024);
        var bodies = Physics.Bodies;
        var times = new double[200];
        for (int i = 0; i < times.Length; i++)
        {
            keyframes.Clear();
            long t = Stopwatch.GetTimestamp();
            keyframes.Record(0, bodies);
            times[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        }
        Array.Sort(times);
        Report.Figure("replay.snapshot_us", times[times.Length / 2], "us");
        Report.Figure("replay.bodies", bodies.Count, "bodies");

        // A minute of driving saved to a file.
        recorder.Forget();
        host.RunSeconds(60f);
        string path = Path.Combine(Path.GetTempPath(), $"vexa-bench-{Guid.NewGuid():N}{ReplayFile.Extension}");
        ReplayStorage.Save(recorder, path);
        Report.Figure("replay.file_kb_per_minute", new FileInfo(path).Length / 1024.0, "KB");
        File.Delete(path);

        // Five and a half minutes recorded, then the jump back five minutes from the end, as the scrub bar does it.
        host.RunSeconds(270f);
        int end = recorder.Step, target = end - 5 * 60 * 50;
        start = Stopwatch.GetTimestamp();
        bool reached = recorder.Bodies.Apply(target);
        double seek = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Report.Figure("replay.seek_ms", reached ? seek : double.PositiveInfinity, "ms");
    }
}
