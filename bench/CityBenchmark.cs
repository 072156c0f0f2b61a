using System.Diagnostics;
using Platform.Raylib.Host;
using Platform.Raylib.Rendering;
using Vexa;
using Vexa.Content;
using Vexa.Content.AI;
using Vexa.Content.Drivers;
using Vexa.Content.Levels.City;
using Vexa.Content.Lighting;

namespace Bench;

/// <summary>
/// The gameplay scene with the player's car driving itself round the blocks: median frame time, logic time,
/// triangles and draws per frame in an uncapped 1280x720 window (run under xvfb-run -a -s "-screen 0 1280x720x24 -noreset"),
/// the same with 13 racers instead of the level's 3 and at night, and the logic time without a window. Day is 13:00.
/// </summary>
public sealed class CityBenchmark : IBenchmark
{
    const int WarmUpFrames = 120;
    const int MeasuredFrames = 600;
    const int ManyRacers = 13;
    const float DayHours = 13f, NightHours = 22.5f;

    public string Name => "city";

    sealed record Figures(double[] Frame, double[] Logic, long[] Triangles, long[] ShadowTriangles, int[] Draws, int[] ShadowDraws)
    {
        /// <summary>Processor time of the whole process (every thread, the software renderer's too) per frame.</summary>
        public double CpuMs;
    }

    public void Run()
    {
        using var preferences = new ScratchPreferences();
        RunAll();
    }

    void RunAll()
    {
        TimeOfDay.Hours = DayHours;
        using (var headless = new HeadlessHost())
        {
            var logic = Measure(headless.Step, 0);
            Report.Figure("city.headless.update_ms", Median(logic.Logic), "ms");
        }

        var options = new WindowOptions { Title = "Vexa city bench", VSync = false, Uncapped = true, Resizable = false };
        using (var window = new WindowHost(options))
        {
            if (!window.IsOpen)
            {
                Console.Error.WriteLine("city: no window could be opened; run under xvfb-run -a -s \"-screen 0 1280x720x24 -noreset\"");
                return;
            }
            var windowed = Measure(window.Step, 0);
            Report.Figure("city.frame_ms", Median(windowed.Frame), "ms");
            Report.Figure("city.cpu_ms", windowed.CpuMs, "ms");
            Report.Figure("city.update_ms", Median(windowed.Logic), "ms");
            Report.Figure("city.triangles", Median(windowed.Triangles), "triangles");
            Report.Figure("city.draws", Median(windowed.Draws), "draws");
            Report.Figure("city.shadow_triangles", Median(windowed.ShadowTriangles), "triangles");
            Report.Figure("city.shadow_draws", Median(windowed.ShadowDraws), "draws");
        }
        using (var window = new WindowHost(options))
        {
            var many = Measure(window.Step, ManyRacers);
            Report.Figure($"city.racers_{ManyRacers}.frame_ms", Median(many.Frame), "ms");
            Report.Figure($"city.racers_{ManyRacers}.cpu_ms", many.CpuMs, "ms");
            Report.Figure($"city.racers_{ManyRacers}.triangles", Median(many.Triangles), "triangles");
        }
        using (var window = new WindowHost(options))
        {
            var busy = Measure(window.Step, 0, TrafficDensity.Normal);
            Report.Figure("city.traffic.frame_ms", Median(busy.Frame), "ms");
            Report.Figure("city.traffic.cpu_ms", busy.CpuMs, "ms");
            Report.Figure("city.traffic.draws", Median(busy.Draws), "draws");
        }
        TimeOfDay.Hours = NightHours;
        using (var window = new WindowHost(options))
        {
            var night = Measure(window.Step, 0);
            Report.Figure("city.night.frame_ms", Median(night.Frame), "ms");
            Report.Figure("city.night.cpu_ms", night.CpuMs, "ms");
            Report.Figure("city.night.draws", Median(night.Draws), "draws");
        }
    }

    /// <summary>Loads the city (with <paramref name="racers"/> computer cars in place of the level's, when not 0),
    /// warms up and times frames. Its traffic stays off unless a density is given, so the other figures keep measuring
    /// the same scene.</summary>
    static Figures Measure(Action step, int racers, int trafficDensity = TrafficDensity.Off)
    {
        GameContent.Register();
        CityLevel.Register();
        SceneManager.LoadScene(CityLevel.SceneName);
        GameObject.FindObjectOfType<CityTraffic>()!.FixedDensity = trafficDensity;
        step();
        if (racers > 0)
        {
            foreach (var racer in GameObject.FindObjectsOfType<Vexa.RaceAIControl>()) EngineObject.Destroy(racer.GameObject);
            step();
            CityRacers.Add(racers);
        }
        ScriptedDriver.Autodrive(1000f);
        for (int i = 0; i < WarmUpFrames; i++) step();

        var figures = new Figures(new double[MeasuredFrames], new double[MeasuredFrames],
            new long[MeasuredFrames], new long[MeasuredFrames], new int[MeasuredFrames], new int[MeasuredFrames]);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            step();
            figures.Frame[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            figures.Logic[i] = Runtime.LastLogicMilliseconds;
            figures.Triangles[i] = RenderStats.Triangles;
            figures.ShadowTriangles[i] = RenderStats.ShadowTriangles;
            figures.Draws[i] = RenderStats.DrawCalls;
            figures.ShadowDraws[i] = RenderStats.ShadowDrawCalls;
        }
        figures.CpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / MeasuredFrames;
        return figures;
    }

    static double Median<T>(T[] values) where T : IComparable<T>
    {
        var sorted = (T[])values.Clone();
        Array.Sort(sorted);
        return Convert.ToDouble(sorted[sorted.Length / 2], System.Globalization.CultureInfo.InvariantCulture);
    }
}
