using System.Diagnostics;
using Platform.Raylib.Host;
using Vexa.Content;
using Vexa.Content.Drivers;
using Vexa.Content.Levels.City;

namespace Bench;

/// <summary>
/// The gameplay scene with the player's car driving itself round the blocks: median frame time and logic time in a
/// 1280x720 window (run under xvfb-run -a -s "-screen 0 1280x720x24"), and the logic time without a window.
/// </summary>
public sealed class CityBenchmark : IBenchmark
{
    const int WarmUpFrames = 120;
    const int MeasuredFrames = 600;

    public string Name => "city";

    public void Run()
    {
        using (var headless = new HeadlessHost())
        {
            var logic = Measure(headless.Step);
            Report.Figure("city.headless.update_ms", Median(logic.Logic), "ms");
        }

        using var window = new WindowHost(new WindowOptions { Title = "Vexa city bench", VSync = false, Resizable = false });
        if (!window.IsOpen)
        {
            Console.Error.WriteLine("city: no window could be opened; run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        var windowed = Measure(window.Step);
        Report.Figure("city.frame_ms", Median(windowed.Frame), "ms");
        Report.Figure("city.update_ms", Median(windowed.Logic), "ms");
    }

    static (double[] Frame, double[] Logic) Measure(Action step)
    {
        GameContent.Register();
        CityLevel.Register();
        SceneManager.LoadScene(CityLevel.SceneName);
        step();
        ScriptedDriver.Autodrive(1000f);
        for (int i = 0; i < WarmUpFrames; i++) step();

        var frame = new double[MeasuredFrames];
        var logic = new double[MeasuredFrames];
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            step();
            frame[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            logic[i] = Runtime.LastLogicMilliseconds;
        }
        return (frame, logic);
    }

    static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
