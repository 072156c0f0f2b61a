using Vexa.Content;
using Vexa.Content.Drivers;
using Vexa.Content.Levels;

namespace Bench;

/// <summary>Road-test figures of every car, measured headless on the test track with a scripted driver.</summary>
public sealed class RealismBenchmark : IBenchmark
{
    public string Name => "realism";

    public void Run()
    {
        foreach (var car in GameContent.Cars)
        {
            using var host = new HeadlessHost(Time.FixedDeltaTime);
            GameContent.Register();
            TestTrack.BuildGround();
            var figures = new CarTrials(host).Measure(car.TemplateName);
            Report.Figure($"realism.{car.VehicleName}.zero_to_100_s", figures.ZeroToHundredSeconds, "s");
            Report.Figure($"realism.{car.VehicleName}.brake_100_0_m", figures.BrakeHundredToZeroMetres, "m");
            Report.Figure($"realism.{car.VehicleName}.max_lateral_g", figures.MaxLateralG, "g");
        }
    }
}
