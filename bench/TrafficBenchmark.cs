using System.Diagnostics;
using Vexa;
using Vexa.Content;
using Vexa.Content.Drivers;
using Vexa.Content.Levels.City;

namespace Bench;

/// <summary>
/// The city's traffic, headless: ten minutes of game time with 60 moving traffic cars, the parked cars, the three
/// racers and the autodriven player, one fixed step a frame. Median step time; the traffic's own allocation per
/// step, left out for the steps that replace a crashed car with a freshly made one or show it (counted apart, as
/// the player here rams whatever is in its way); and contacts between two traffic cars that were both still driving.
/// </summary>
public sealed class TrafficBenchmark : IBenchmark
{
    const int Cars = 60;
    const int WarmUpSteps = 250;
    const int Steps = 50 * 600;

    public string Name => "traffic";

    public void Run()
    {
        using var host = new HeadlessHost(0.02f);
        GameContent.Register();
        CityLevel.Register();
        SceneManager.LoadScene(CityLevel.SceneName);
        var traffic = GameObject.FindObjectOfType<CityTraffic>()!;
        traffic.FixedDensity = TrafficDensity.Normal;
        traffic.FixedMovingCars = Cars;
        host.Step();
        ScriptedDriver.Autodrive(10000f);
        for (int i = 0; i < WarmUpSteps; i++) host.Step();

        var step = new double[Steps];
        long bytes = 0;
        int counted = 0;
        int contactsBefore = traffic.TrafficContacts;
        var population = traffic.Population!;
        int renewalsBefore = population.Renewals;
        for (int i = 0; i < Steps; i++)
        {
            int changes = population.Renewals + population.Joins;
            long start = Stopwatch.GetTimestamp();
            host.Step();
            step[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (population.Renewals + population.Joins != changes) continue;
            bytes += traffic.LastStepBytes;
            counted++;
        }
        Array.Sort(step);
        Report.Figure("traffic.cars_60.update_ms", step[Steps / 2], "ms");
        Report.Figure("traffic.alloc_bytes_per_step", (double)bytes / Math.Max(1, counted), "B");
        Report.Figure("traffic.collisions_per_10min", traffic.TrafficContacts - contactsBefore, "contacts");
        Report.Figure("traffic.renewals_per_10min", population.Renewals - renewalsBefore, "cars");
    }
}
