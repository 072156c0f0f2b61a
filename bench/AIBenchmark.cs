/*
 * Measures route lookups on their own, then the load that race drivers add to a logic step. For
 * the second figure one world is stepped twice over the same number of frames, first with the
 * drivers enabled and then disabled, and the difference is shared among them. That order matters,
 * because nothing enables them again.
 */
using System.Diagnostics;
using Platform.Physics;
using Platform.Rendering;
using Vexa;
using Vexa.Content;
using Vexa.Content.AI;
using Vexa.Content.Levels.City;
using Vexa.GameBalance;

namespace Bench;

/// <summary>
/// Computer drivers: one route query on the city's loop, and one race driver's fixed step (progress, two route
/// queries, its share of the ray scans, stuck recovery) measured as the extra step time of many drivers on
/// floating wheel-less cars, so the car physics stays out of the figure.
/// </summary>
public sealed class AIBenchmark : IBenchmark
{
    const int Drivers = 100;
    const int Frames = 1500;
    const int Queries = 200_000;

    public string Name => "ai";

    public void Run()
    {
        // This host is disposed before the next one is created, so the two measurements never
        // share a world.
        using (new HeadlessHost(0.02f)) Report.Figure("ai.route_query_us", RouteQueryMicroseconds(), "us");
        using var host = new HeadlessHost(0.02f);
        Report.Figure("ai.race_step_us", RaceStepMicroseconds(host), "us");
    }

    static double RouteQueryMicroseconds()
    {
        var path = CityRacers.BuildPath(CityLevel.AutodriveRoute, null);
        float sum = 0f;
        var watch = Stopwatch.StartNew();
        // Distances run from 0 to about 74,000 in steps of 0.37; summing X and keeping the sum
        // alive stops the JIT from discarding the lookups.
        for (int i = 0; i < Queries; i++) sum += path.GetRoutePoint(i * 0.37f).Position.X;
        watch.Stop();
        GC.KeepAlive(sum);
        return watch.Elapsed.TotalMilliseconds * 1000.0 / Queries;
    }

    static double RaceStepMicroseconds(HeadlessHost host)
    {
        GameContent.Register();
        var path = CityRacers.BuildPath(CityLevel.AutodriveRoute, new RaceAIConfigAsset());
        var drivers = new List<RaceAIControl>();
        for (int i = 0; i < Drivers; i++)
        {
            // Spaces the drivers evenly by path length: number 50 starts halfway round, number 99
            // at 99%.
            var spot = path.GetRoutePoint(i * path.Length / Drivers);
            drivers.Add(FloatingRacer(spot.Position + Vector3.UnitY, path));
        }
        host.RunFrames(50);
        double with = MeanStepMilliseconds(host);
        // Bodies, colliders and renderers stay active, so their cost is in both means and cancels
        // out.
        foreach (var driver in drivers) driver.Enabled = false;
        double without = MeanStepMilliseconds(host);
        // Means of 3 ms and 1 ms would give 20 us per driver.
        return (with - without) * 1000.0 / Drivers;
    }

    static double MeanStepMilliseconds(HeadlessHost host)
    {
        double total = 0;
        for (int i = 0; i < Frames; i++)
        {
            host.Step();
            total += Runtime.LastLogicMilliseconds;
        }
        return total / Frames;
    }

    static RaceAIControl FloatingRacer(Vector3 position, AIPath path)
    {
        var go = new GameObject("Racer");
        // Stays inactive until the path is assigned, so the driver is never active without one.
        go.SetActive(false);
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>().UseGravity = false;
        go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4.4f);
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(1.8f, 1.2f, 4.4f));
        go.AddComponent<MeshRenderer>();
        go.AddComponent<CarController>();
        var driver = go.AddComponent<RaceAIControl>();
        driver.AIPath = path;
        go.SetActive(true);
        return driver;
    }
}
