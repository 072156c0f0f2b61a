using Vexa;
using Vexa.Content;
using Vexa.Content.Levels.City;
using Vexa.Content.Menus;

namespace Bench;

/// <summary>
/// The city's game modes played headless from the countdown to their result, a computer driver in the player's
/// seat: a race driver on the loop in the race, the time trial and the pursuit, a drift driver in the drift zone.
/// Each figure is NaN when the run ended without a result. The allocation figure is what the event's own parts
/// (its step, HUD, map and gates) allocate per step in the middle of the race.
/// </summary>
public sealed class EventsBenchmark : IBenchmark
{
    const float StepSeconds = 0.02f;
    const float LimitSeconds = 900f;
    const int AllocationSteps = 1000;

    public string Name => "events";

    public void Run()
    {
        double allocation = double.NaN;
        Report.Figure("events.race.finish_s", Play(LevelKind.StreetRace, Race, host => allocation = AllocatedPerStep(host)).Time, "s");
        Report.Figure("events.drift.score", Play(LevelKind.DriftZone, Drift).Score, "points");
        Report.Figure("events.pursuit.result_s", Play(LevelKind.Pursuit, Race).Time, "s");
        Report.Figure("events.timetrial.finish_s", Play(LevelKind.TimeTrial, Race).Time, "s");
        Report.Figure("events.alloc_bytes_per_step", allocation, "B");
    }

    static EventResult Play(LevelKind kind, Action<CarController> seatDriver, Action<HeadlessHost>? midway = null)
    {
        using var host = new HeadlessHost(StepSeconds);
        string folder = Path.Combine(Path.GetTempPath(), "vexa-events-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Preferences.UseFolder(folder);
        try
        {
            GameContent.Register();
            CityLevel.Register();
            Preferences.SetInt(Manager.LevelKey, Array.FindIndex(CityLevels.All, l => l.Kind == kind));
            SceneManager.LoadScene(CityLevel.SceneName);
            host.RunSeconds(GameEvent.CountdownSeconds + 0.1f);
            var ev = GameEvent.Current!;
            seatDriver(GameController.Instance!.PlayerCar1!);
            if (midway is not null)
            {
                host.RunSeconds(30f);
                midway(host);
            }
            host.RunUntil(() => ev.Phase == EventPhase.Finished, (int)(LimitSeconds / StepSeconds));
            return ev.Result ?? new EventResult("NONE", "", [], false);
        }
        finally
        {
            Preferences.UseFolder(null);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static void Race(CarController car) => car.GameObject.AddComponent<RaceAIControl>().AIPath = AIPath.FirstPath;

    static void Drift(CarController car) => car.GameObject.AddComponent<DriftAIControl>().AIPath = AIPath.FirstPath;

    /// <summary>Steps with the event's parts on, less the same steps with them off.</summary>
    static double AllocatedPerStep(HeadlessHost host)
    {
        var parts = new List<Behaviour>();
        parts.AddRange(GameObject.FindObjectsOfType<GameEvent>());
        parts.AddRange(GameObject.FindObjectsOfType<EventHud>());
        parts.AddRange(GameObject.FindObjectsOfType<Minimap>());
        parts.AddRange(GameObject.FindObjectsOfType<CheckpointGateView>());
        host.RunFrames(10);
        long with = Allocated(host);
        foreach (var part in parts) part.Enabled = false;
        host.RunFrames(10);
        long without = Allocated(host);
        foreach (var part in parts) part.Enabled = true;
        return Math.Max(0L, with - without) / (double)AllocationSteps;
    }

    static long Allocated(HeadlessHost host)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(AllocationSteps);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
