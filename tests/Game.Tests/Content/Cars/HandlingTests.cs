/*
 * Drives the cars on the test track to check outcomes that depend on tuning: sliding under the
 * hand brake, stopping distance by surface, and the order of gear changes. The constructor
 * registers content and builds the ground before `CarTrials` starts a car. A test then gets a car
 * and its driver from `Start`, brings it up to speed with `RunUpTo`, and sets the driver's inputs
 * itself or lets a trial method do so.
 */
using Vexa.Content;
using Vexa.Content.Cars;
using Vexa.Content.Drivers;
using Vexa.Content.Levels;

namespace Game.Tests.Content.Cars;

/// <summary>How the three cars behave on the test track where their tuning decides the outcome.</summary>
public class HandlingTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly CarTrials trials;

    public HandlingTests()
    {
        GameContent.Register();
        TestTrack.BuildGround();
        trials = new CarTrials(host);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(CompactCar.TemplateName)]
    [InlineData(SportsCoupe.TemplateName)]
    [InlineData(Pickup.TemplateName)]
    public void A_hand_brake_turn_at_speed_swings_the_tail_out(string template)
    {
        var (car, driver) = trials.Start(template, TestTrack.Spots.RunwayStart, 0f);
        // Speeds are in metres per second, so 60 km/h is passed as 60 / 3.6, about 16.7.
        trials.RunUpTo(car, driver, 60f / 3.6f, 20f);
        driver.Acceleration = 0f;
        driver.HandBrake = true;
        driver.Horizontal = 1f;
        float widest = 0f;
        // The 75 steps are 1.5 seconds at 0.02 each. The absolute value makes a slide to either
        // side count, and the maximum keeps a peak that has passed by the end.
        for (int i = 0; i < 75; i++)
        {
            trials.Step();
            widest = MathF.Max(widest, MathF.Abs(car.VelocityAngle));
        }
        Assert.True(widest > 20f, $"slide angle only {widest}°");
    }

    [Theory]
    [InlineData(CompactCar.TemplateName)]
    [InlineData(Pickup.TemplateName)]
    public void Grass_and_sand_take_longer_to_stop_on_than_asphalt(string template)
    {
        float From(Vector3 spot)
        {
            var (car, driver) = trials.Start(template, spot, 0f);
            // The run-up goes to 15 and the stop is given 14, so the car is already above that
            // speed when braking begins. `Finish` ends the trial before the next surface is tried.
            trials.RunUpTo(car, driver, 15f, 20f);
            float distance = trials.StopDistance(car, driver, 14f);
            CarTrials.Finish(car);
            return distance;
        }
        float asphalt = From(TestTrack.Spots.RunwayStart);
        float grass = From(TestTrack.Spots.GrassLaneStart);
        float sand = From(TestTrack.Spots.SandLaneStart);
        // An asphalt stop of 10 m would ask for more than 14 m on grass, and for sand to be longer
        // still.
        Assert.True(grass > asphalt * 1.4f, $"grass {grass} m against asphalt {asphalt} m");
        Assert.True(sand > grass, $"sand {sand} m against grass {grass} m");
    }

    [Theory]
    [InlineData(CompactCar.TemplateName, 4)]
    [InlineData(SportsCoupe.TemplateName, 3)]
    [InlineData(Pickup.TemplateName, 5)]
    public void Flat_out_to_150_the_gearbox_climbs_through_its_gears(string template, int gearAt150)
    {
        var (car, driver) = trials.Start(template, TestTrack.Spots.RunwayStart, 0f);
        var gears = new List<int>();
        // Subscribed before the run-up, so the shift into first gear is recorded too.
        car.OnChangeGearAction += gears.Add;
        float time = trials.RunUpTo(car, driver, 150f / 3.6f, 60f);
        Assert.True(float.IsFinite(time), "never reached 150 km/h");
        // For a value of 4 the record must be exactly 1, 2, 3, 4. A skipped gear, a repeat or a
        // shift down on the way fails.
        Assert.Equal(Enumerable.Range(1, gearAt150), gears);
        Assert.True(car.EngineRPM < car.Engine.CutOffRPM);
    }

    [Theory]
    [InlineData(CompactCar.TemplateName)]
    [InlineData(Pickup.TemplateName)]
    public void Braking_from_speed_never_shifts_up(string template)
    {
        var (car, driver) = trials.Start(template, TestTrack.Spots.RunwayStart, 0f);
        trials.RunUpTo(car, driver, 95f / 3.6f, 30f);
        driver.Acceleration = 0f;
        driver.BrakeReverse = 1f;
        int gear = car.CurrentGear;
        for (int i = 0; i < 150 && car.CurrentSpeed > 1f; i++)
        {
            trials.Step();
            Assert.True(car.CurrentGear <= gear, $"shifted up from {gear} to {car.CurrentGear} at {car.CurrentSpeed * 3.6f:F0} km/h while braking");
            // The limit follows the gear down, so a shift from 4 to 3 and back to 4 is caught
            // although 4 was the gear at the start.
            gear = car.CurrentGear;
        }
    }
}
