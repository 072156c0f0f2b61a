/*
 * Measures acceleration, braking and cornering of the cars through `CarTrials` and compares them
 * with reference figures and with each other. Content and ground are set up in the constructor,
 * since the trials drive on the test track.
 */
using Vexa.Content;
using Vexa.Content.Cars;
using Vexa.Content.Drivers;
using Vexa.Content.Levels;

namespace Game.Tests.Content.Cars;

/// <summary>Each car's road-test figures stay within a quarter of what real cars of its class achieve.</summary>
public class RealismTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public RealismTests()
    {
        GameContent.Register();
        TestTrack.BuildGround();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    // Template, 0-100 km/h (s), 100-0 km/h (m), steady lateral grip (g) of the class.
    [InlineData(CompactCar.TemplateName, 11f, 38f, 0.85f)]
    [InlineData(SportsCoupe.TemplateName, 5.25f, 35f, 1f)]
    [InlineData(Pickup.TemplateName, 10f, 42.5f, 0.75f)]
    public void Road_test_figures_match_the_class(string template, float zeroToHundred, float braking, float lateral)
    {
        var figures = new CarTrials(host).Measure(template);
        // The band is closed on both sides, so a car that performs too well fails like one that is
        // too weak. For the coupe's 5.25 s it runs from about 3.94 to 6.56 s.
        Assert.InRange(figures.ZeroToHundredSeconds, zeroToHundred * 0.75f, zeroToHundred * 1.25f);
        Assert.InRange(figures.BrakeHundredToZeroMetres, braking * 0.75f, braking * 1.25f);
        Assert.InRange(figures.MaxLateralG, lateral * 0.75f, lateral * 1.25f);
    }

    [Fact]
    public void The_classes_keep_their_order()
    {
        var trials = new CarTrials(host);
        float compact = trials.ZeroToHundred(CompactCar.TemplateName);
        float coupe = trials.ZeroToHundred(SportsCoupe.TemplateName);
        float pickupGrip = trials.MaxLateralG(Pickup.TemplateName);
        float coupeGrip = trials.MaxLateralG(SportsCoupe.TemplateName);
        // Being merely faster is not enough: against a compact that takes 10 s, the coupe must
        // need less than 7 s.
        Assert.True(coupe < compact * 0.7f, $"coupe {coupe} s against compact {compact} s");
        Assert.True(pickupGrip < coupeGrip, $"pickup {pickupGrip} g against coupe {coupeGrip} g");
    }
}
