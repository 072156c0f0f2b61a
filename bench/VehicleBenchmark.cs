using System.Diagnostics;
using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;
using Vexa.Content.Drivers;
using Vexa.Content.Levels;

namespace Bench;

/// <summary>
/// Cost of 100 cars driving the demo loop on the test track: the cars' own fixed-step logic (drivers, car, wheels)
/// timed between two markers around the behaviour pass, and the whole step with the physics.
/// </summary>
public sealed class VehicleBenchmark : IBenchmark
{
    const int Cars = 100;
    const int Frames = 500;
    /// <summary>
    /// Two laps of the demo loop before the count: every car has met its surfaces, shifted through its gears and
    /// lit its lamps, and the pile-up has made its first contacts, so the pools have grown to what they need and the
    /// figures are of the steady step.
    /// </summary>
    const int WarmUpFrames = 1100;

    public string Name => "vehicle";

    static readonly Stopwatch LogicClock = new();

    [ExecutionOrder(int.MinValue)]
    sealed class LogicStart : Behaviour
    {
        protected override void FixedUpdate() => LogicClock.Start();
    }

    [ExecutionOrder(int.MaxValue)]
    sealed class LogicEnd : Behaviour
    {
        protected override void FixedUpdate() => LogicClock.Stop();
    }

    public void Run()
    {
        using var preferences = new ScratchPreferences();
        using var host = new HeadlessHost(0.02f);
        GameContent.Register();
        TestTrack.BuildGround();
        for (int i = 0; i < Cars; i++)
        {
            var spot = TestTrack.Spots.PadCenter + new Vector3((i % 10 - 4.5f) * 16f, 0f, (i / 10 - 4.5f) * 16f);
            var car = TestTrack.SpawnCar(CompactCar.TemplateName, spot, 0f)!;
            ScriptedDriver.Drive(car, ScriptedDriver.DemoLoop(), float.PositiveInfinity);
        }
        new GameObject("logic start").AddComponent<LogicStart>();
        new GameObject("logic end").AddComponent<LogicEnd>();
        host.RunFrames(WarmUpFrames);

        LogicClock.Reset();
        var (elapsed, allocated) = CountedWindow.Run(() => host.RunFrames(Frames));

        // One fixed step per 0.02 s frame.
        double carSteps = (double)Cars * Frames;
        Report.Figure("vehicle.logic_us_per_car_step", LogicClock.Elapsed.TotalMilliseconds * 1e3 / carSteps, "us");
        Report.Figure("vehicle.cars_100.us_per_car_step", elapsed.TotalMilliseconds * 1e3 / carSteps, "us");
        Report.Figure("vehicle.cars_100.alloc_bytes_per_step", (double)allocated / Frames, "bytes");
    }
}
