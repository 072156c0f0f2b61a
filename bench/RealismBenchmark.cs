/*
 * Runs each car in two headless hosts, the second opened only once the first is disposed, and then
 * the motorbike in one of its own. Each host is set up in the same order: content registered,
 * ground built, and only then the object that does the driving. CarTrials gives its three figures
 * from one call, while the RoadTests methods are called one after another on the same host.
 */
using Vexa.Content;
using Vexa.Content.Bike;
using Vexa.Content.Drivers;
using Vexa.Content.Levels;

namespace Bench;

/// <summary>
/// Road-test figures of every car and of the motorbike, measured headless with a scripted driver: the three classic
/// figures on the test track (<see cref="CarTrials"/>), the rest on the proving ground (<see cref="RoadTests"/>, whose
/// summary gives the method of each). Every figure is read from the simulated rigid body and physics wheels.
/// </summary>
public sealed class RealismBenchmark : IBenchmark
{
    public string Name => "realism";

    public void Run()
    {
        foreach (var car in GameContent.Cars)
        {
            // VehicleName goes into the metric names while TemplateName picks what is driven, so a
            // changed VehicleName also changes the keys under which Baseline records the figures.
            string name = $"realism.{car.VehicleName}";
            using (var host = new HeadlessHost(Time.FixedDeltaTime))
            {
                GameContent.Register();
                TestTrack.BuildGround();
                var figures = new CarTrials(host).Measure(car.TemplateName);
                Report.Figure($"{name}.zero_to_100_s", figures.ZeroToHundredSeconds, "s");
                Report.Figure($"{name}.brake_100_0_m", figures.BrakeHundredToZeroMetres, "m");
                Report.Figure($"{name}.max_lateral_g", figures.MaxLateralG, "g");
            }
            // The block above has ended the trials' host by now, so the test track and the proving
            // ground are not built in the same host.
            using (var host = new HeadlessHost(Time.FixedDeltaTime))
            {
                GameContent.Register();
                ProvingGround.Build();
                var tests = new RoadTests(host);
                string template = car.TemplateName;
                Report.Figure($"{name}.top_speed_kmh", tests.TopSpeed(template), "km/h");
                Report.Figure($"{name}.understeer_deg_per_g", tests.UndersteerGradient(template), "deg/g");
                Report.Figure($"{name}.brake_in_bend_slip_deg", tests.BrakeInBend(template), "deg");
                Report.Figure($"{name}.step_steer_overshoot_pct", tests.StepSteerOvershoot(template), "%");
                var stab = tests.Stab(template);
                Report.Figure($"{name}.stab_slip_deg", stab.SlipDegrees, "deg");
                // Report.Figure takes a number, so the outcome is written as 1 for recovered and 0
                // for not.
                Report.Figure($"{name}.stab_recovered", stab.Recovered ? 1 : 0, "bool");
                Report.Figure($"{name}.cruise50_rpm", tests.Cruise50Rpm(template), "rpm");
                Report.Figure($"{name}.hill30_s", tests.HillStart(template, ProvingGround.Climb30), "s");
                Report.Figure($"{name}.hill45_s", tests.HillStart(template, ProvingGround.Climb45), "s");
                Report.Figure($"{name}.reverse_top_kmh", tests.ReverseTopSpeed(template), "km/h");
                Report.Figure($"{name}.turning_circle_m", tests.TurningCircle(template), "m");
                Report.Figure($"{name}.park_creep_mm", tests.ParkCreep(template), "mm");
            }
        }
        using (var host = new HeadlessHost(Time.FixedDeltaTime))
        {
            GameContent.Register();
            ProvingGround.Build();
            var tests = new RoadTests(host);
            // One call gives both lean figures; the hands-off roll takes a call of its own.
            var lean = tests.BikeLean(Motorbike.TemplateName);
            Report.Figure("realism.Bike.lean_error_deg", lean.Error, "deg");
            Report.Figure("realism.Bike.lean_at_half_g_deg", lean.Lean, "deg");
            Report.Figure("realism.Bike.handsoff_roll_deg", tests.BikeHandsOffRoll(Motorbike.TemplateName), "deg");
        }
    }
}
