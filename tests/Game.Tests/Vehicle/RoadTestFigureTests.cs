using Vexa.Content;
using Vexa.Content.Bike;
using Vexa.Content.Cars;
using Vexa.Content.Drivers;
using Vexa.Content.Levels;

namespace Game.Tests.Vehicle;

/// <summary>
/// The road-test figures of each car on the proving ground, pinned to what the tuning gave (a few per cent), and
/// each inside the band real cars of its class achieve. A change of tuning that moves one shows up here and is
/// pinned again on purpose.
/// </summary>
public class RoadTestFigureTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly RoadTests tests;

    public RoadTestFigureTests()
    {
        GameContent.Register();
        ProvingGround.Build();
        tests = new RoadTests(host);
    }

    public void Dispose() => host.Dispose();

    /// <summary>A figure as tuned, and the band of its class.</summary>
    readonly record struct Figure(float Tuned, float Low, float High);

    /// <summary>Per car: top speed, understeer, brake in bend, step overshoot, stab, cruise rpm, hill 30 %, reverse, turning circle.</summary>
    static Figure[] Tuned(string template) => template switch
    {
        CompactCar.TemplateName => [new(172.8f, 170f, 195f), new(2.43f, 1f, 4f), new(4.54f, 0f, 12f), new(7.64f, 0f, 15f), new(3.39f, 0f, 20f),
            new(2060f, 0f, 3000f), new(6.08f, 0f, 30f), new(39.8f, 30f, 45f), new(11.04f, 9.5f, 11.5f)],
        SportsCoupe.TemplateName => [new(257.7f, 250f, 290f), new(0.99f, 0.5f, 2.5f), new(2.25f, 0f, 12f), new(2.2f, 0f, 15f), new(3.28f, 0f, 25f),
            new(2265f, 0f, 3500f), new(5.22f, 0f, 30f), new(39.9f, 30f, 45f), new(11.95f, 10f, 12f)],
        _ => [new(171.1f, 165f, 190f), new(4.07f, 1.5f, 5f), new(8.48f, 0f, 12f), new(9.82f, 0f, 15f), new(4.46f, 0f, 20f),
            new(1406f, 0f, 2500f), new(4.32f, 0f, 30f), new(39.8f, 30f, 45f), new(12.91f, 11.5f, 13.5f)],
    };

    static readonly string[] Names = ["top speed km/h", "understeer °/g", "brake in bend slip °", "step steer overshoot %", "stab slip °",
        "cruise 50 rpm", "hill 30 % s", "reverse km/h", "turning circle m"];

    [Theory]
    [InlineData(CompactCar.TemplateName)]
    [InlineData(SportsCoupe.TemplateName)]
    [InlineData(Pickup.TemplateName)]
    public void Road_test_figures_stay_as_tuned_and_within_the_class(string template)
    {
        var stab = tests.Stab(template);
        float[] measured =
        [
            tests.TopSpeed(template), tests.UndersteerGradient(template), tests.BrakeInBend(template), tests.StepSteerOvershoot(template),
            stab.SlipDegrees, tests.Cruise50Rpm(template), tests.HillStart(template, ProvingGround.Climb30), tests.ReverseTopSpeed(template),
            tests.TurningCircle(template),
        ];
        var figures = Tuned(template);
        var wrong = new List<string>();
        for (int i = 0; i < figures.Length; i++)
        {
            var f = figures[i];
            // Three per cent, but at least a quarter of a unit for figures near zero.
            float tolerance = MathF.Max(0.03f * MathF.Abs(f.Tuned), 0.25f);
            if (!(MathF.Abs(measured[i] - f.Tuned) <= tolerance)) wrong.Add($"{Names[i]} {measured[i]:0.###}, tuned {f.Tuned}");
            if (!(measured[i] >= f.Low && measured[i] <= f.High)) wrong.Add($"{Names[i]} {measured[i]:0.###} outside {f.Low}-{f.High}");
        }
        Assert.True(stab.Recovered, "the car did not straighten out after the stab");
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }

    [Theory]
    [InlineData(CompactCar.TemplateName)]
    [InlineData(SportsCoupe.TemplateName)]
    [InlineData(Pickup.TemplateName)]
    public void Parked_on_ten_degrees_on_the_hand_brake_it_stays_put(string template)
        => Assert.InRange(tests.ParkCreep(template), 0f, 1f);

    [Fact]
    public void The_pickup_climbs_away_from_rest_on_a_45_percent_slope()
        => Assert.InRange(tests.HillStart(Pickup.TemplateName, ProvingGround.Climb45), 0f, 10f);

    [Theory]
    [InlineData(CompactCar.TemplateName)]
    [InlineData(SportsCoupe.TemplateName)]
    [InlineData(Pickup.TemplateName)]
    public void Braking_hard_in_a_bend_without_anti_lock_does_not_spin_the_car(string template)
        // The fronts lock first with the brake balance forward: the car runs wide but keeps pointing its way.
        => Assert.InRange(tests.BrakeInBend(template, antiLock: false), 0f, 30f);

    [Fact]
    public void The_motorbike_leans_as_far_as_its_turn_needs_and_rides_straight_hands_off()
    {
        var (error, lean) = tests.BikeLean(Motorbike.TemplateName);
        Assert.InRange(lean, 22f, 32f);
        // Tuned: 27.6° at half a g, 1.3° short of atan(a/g).
        Assert.InRange(lean, 26.8f, 28.4f);
        Assert.InRange(error, -2.5f, 2.5f);
        Assert.InRange(tests.BikeHandsOffRoll(Motorbike.TemplateName), 0f, 3f);
    }
}
