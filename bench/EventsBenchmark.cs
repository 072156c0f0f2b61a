using Vexa;
using Vexa.Content;
using Vexa.Content.AI;
using Vexa.Content.Levels.City;
using Vexa.Content.Menus;
using Vexa.GameBalance;

namespace Bench;

/// <summary>
/// The city's game modes played headless from the countdown to their result, a computer driver in the player's
/// seat: a race driver on the circuit in the race and the time trial and on the loop in the pursuit, a drift driver
/// in the drift zone.
/// Each figure is NaN when the run ended without a result. The race is run a second time among the city's traffic
/// at its normal density, counting the racers' contacts with traffic cars, and the pursuit counts the police's.
/// The allocation figure is the most any mode's own parts (its step, HUD, map and gates) allocate per step, from
/// runs of their own, so switching the parts off does not spoil a timed run (a race whose gates are off misses them).
/// </summary>
public sealed class EventsBenchmark : IBenchmark
{
    const float StepSeconds = 0.02f;
    const float LimitSeconds = 900f;
    /// <summary>Steps per measured window, and rounds of one window on and one off.</summary>
    const int AllocationSteps = 100, AllocationRounds = 8;
    /// <summary>Into the event before its allocations are measured.</summary>
    const float AllocationAfter = 30f;

    public string Name => "events";

    public void Run()
    {
        var race = Play(LevelKind.StreetRace, Race);
        Report.Figure("events.race.finish_s", race.Result.Time, "s");
        Report.Figure("events.race.racer_mean_kmh", race.RacerMeanSpeed * 3.6f, "km/h");
        Report.Figure("events.drift.score", Play(LevelKind.DriftZone, Drift).Result.Score, "points");
        var pursuit = Play(LevelKind.Pursuit, RaceTheLoop);
        Report.Figure("events.pursuit.result_s", pursuit.Result.Time, "s");
        Report.Figure("events.pursuit.traffic_contacts", pursuit.TrafficContacts, "contacts");
        Report.Figure("events.timetrial.finish_s", Play(LevelKind.TimeTrial, Race).Result.Time, "s");
        var busy = Play(LevelKind.StreetRace, Race, TrafficDensity.Normal);
        Report.Figure("events.race.traffic_finish_s", busy.Result.Time, "s");
        Report.Figure("events.race.traffic_contacts", busy.TrafficContacts, "contacts");
        double allocation = 0.0;
        foreach (var kind in new[] { LevelKind.StreetRace, LevelKind.DriftZone, LevelKind.Pursuit })
            allocation = Math.Max(allocation, AllocatedPerStep(kind, kind switch { LevelKind.DriftZone => Drift, LevelKind.Pursuit => RaceTheLoop, _ => Race }));
        Report.Figure("events.alloc_bytes_per_step", allocation, "B");
    }

    sealed record Outcome(EventResult Result, int TrafficContacts, float RacerMeanSpeed);

    static Outcome Play(LevelKind kind, Action<CarController> seatDriver, int traffic = -1)
    {
        using var scratch = new EventRun(kind, traffic);
        var ev = scratch.Start(seatDriver);
        var cars = new List<CarController>();
        ev.ListCars(cars);
        var contacts = new TrafficContacts(GameObject.FindObjectOfType<CityTraffic>());
        // The race driver in the player's seat races like the others.
        if (GameEvent.PlayerCar is { } seat) contacts.Watch(seat);
        // Police join later: watched as they appear.
        float distance = 0f, time = 0f;
        scratch.Host.RunUntil(() =>
        {
            cars.Clear();
            ev.ListCars(cars);
            foreach (var car in cars)
            {
                contacts.Watch(car);
                distance += car.CurrentSpeed * StepSeconds;
            }
            if (cars.Count > 0) time += StepSeconds * cars.Count;
            return ev.Phase == EventPhase.Finished;
        }, (int)(LimitSeconds / StepSeconds));
        return new Outcome(ev.Result ?? new EventResult("NONE", "", [], RecordOutcome.None), contacts.Count, time > 0f ? distance / time : float.NaN);
    }

    static void Race(CarController car) => car.GameObject.AddComponent<RaceAIControl>().AIPath = AIPath.FirstPath;

    /// <summary>Where the level has no path of its own (the pursuit), the race driver laps the city's loop.</summary>
    static void RaceTheLoop(CarController car)
    {
        AIConfigs.Register();
        car.GameObject.AddComponent<RaceAIControl>().AIPath = CityRacers.BuildPath(CityLevel.AutodriveRoute, Resources.Load<RaceAIConfigAsset>(AIConfigs.CityRace));
    }

    static void Drift(CarController car) => car.GameObject.AddComponent<DriftAIControl>().AIPath = AIPath.FirstPath;

    /// <summary>
    /// Steps with the event's parts on, less the same number of steps with them off, in alternating windows; the
    /// quietest window of each kind counts, so a one-off allocation elsewhere in the world (a collision's contacts,
    /// a car brought in) is not taken for the parts'. No police car joins while the pursuit is measured.
    /// </summary>
    static double AllocatedPerStep(LevelKind kind, Action<CarController> seatDriver)
    {
        using var scratch = new EventRun(kind, -1);
        var ev = scratch.Start(seatDriver);
        var host = scratch.Host;
        // The chase is measured early, before the police can catch the race driver.
        host.RunSeconds(ev is Pursuit ? 2f : AllocationAfter);
        if (ev is Pursuit pursuit) pursuit.MaxChasers = pursuit.Chasers.Count;
        var parts = new List<Behaviour>();
        parts.AddRange(GameObject.FindObjectsOfType<GameEvent>());
        parts.AddRange(GameObject.FindObjectsOfType<EventHud>());
        parts.AddRange(GameObject.FindObjectsOfType<Minimap>());
        parts.AddRange(GameObject.FindObjectsOfType<CheckpointGateView>());
        long with = long.MaxValue, without = long.MaxValue;
        for (int round = 0; round < AllocationRounds; round++)
        {
            with = Math.Min(with, Allocated(host));
            foreach (var part in parts) part.Enabled = false;
            without = Math.Min(without, Allocated(host));
            foreach (var part in parts) part.Enabled = true;
        }
        return Math.Max(0L, with - without) / (double)AllocationSteps;
    }

    static long Allocated(HeadlessHost host)
    {
        // Settles the switch of the parts before counting.
        host.RunFrames(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(AllocationSteps);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>A headless city with the level of the mode chosen in scratch preferences, torn down on dispose.</summary>
    sealed class EventRun : IDisposable
    {
        readonly string folder = Path.Combine(Path.GetTempPath(), "vexa-events-bench-" + Guid.NewGuid().ToString("N"));
        readonly LevelKind kind;
        readonly int traffic;

        public HeadlessHost Host { get; } = new(StepSeconds);

        public EventRun(LevelKind kind, int traffic)
        {
            this.kind = kind;
            this.traffic = traffic;
            Directory.CreateDirectory(folder);
            Preferences.UseFolder(folder);
        }

        /// <summary>Loads the city, puts the driver in the player's seat once the countdown is over, returns the event.</summary>
        public GameEvent Start(Action<CarController> seatDriver)
        {
            GameContent.Register();
            CityLevel.Register();
            Preferences.SetInt(Manager.LevelKey, Array.FindIndex(CityLevels.All, l => l.Kind == kind));
            SceneManager.LoadScene(CityLevel.SceneName);
            if (traffic >= 0 && GameObject.FindObjectOfType<CityTraffic>() is { } cityTraffic) cityTraffic.FixedDensity = traffic;
            Host.RunSeconds(GameEvent.CountdownSeconds + 0.1f);
            seatDriver(GameController.Instance!.PlayerCar1!);
            return GameEvent.Current!;
        }

        public void Dispose()
        {
            Host.Dispose();
            Preferences.UseFolder(null);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Collisions begun between the watched cars and traffic cars (moving or parked).</summary>
    sealed class TrafficContacts(CityTraffic? traffic)
    {
        readonly HashSet<CarController> watched = new();

        public int Count { get; private set; }

        public void Watch(CarController car)
        {
            if (!watched.Add(car)) return;
            car.CollisionAction += (_, collision) =>
            {
                var other = collision.Rigidbody?.GameObject;
                if (other is null || traffic is null) return;
                if (other.GetComponent<TrafficDriver>() is not null || traffic.ParkedCars.Contains(other)) Count++;
            };
        }
    }
}
