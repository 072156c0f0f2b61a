/*
 * Checks the gearbox of an airborne car: its ratio table, manual shifts, the automatic box's
 * choice of gear, and the reset. Gears run from -1 for reverse through 0 for neutral up to 5. Car
 * sets the box to manual or automatic, applies the test's own tuning and then logs gear changes in
 * gearEvents. Shift time passes only while a test steps the host, 0.02 s a frame.
 */
using Game.Tests.Helpers;
using Vexa;

namespace Game.Tests.Vehicle;

public class TransmissionTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public TransmissionTests() => TestScene.Prepare();
    readonly List<int> gearEvents = new();

    public void Dispose() => host.Dispose();

    CarController Car(bool automatic = false, Action<CarController>? tune = null)
    {
        var car = TestCar.Airborne(c =>
        {
            c.Gearbox.AutomaticGearBox = automatic;
            // The test's tuning runs last, so it can override the automatic setting made just
            // above.
            tune?.Invoke(c);
        });
        car.OnChangeGearAction += gearEvents.Add;
        return car;
    }

    [Fact]
    public void Overall_ratios_put_reverse_first_and_neutral_second()
    {
        var car = Car(tune: c =>
        {
            c.Gearbox.GearsRatio = [3.5f, 2.0f, 1.4f, 1.0f];
            c.Gearbox.MainRatio = 3.5f;
            c.Gearbox.ReversGearRatio = 3.0f;
        });
        // A gear sits at index gear + 1. Reverse is -(3.0 × 3.5) = -10.5, neutral is 0, and first
        // is 3.5 × 3.5 = 12.25.
        Assert.Equal([-10.5f, 0f, 12.25f, 7f, 4.9f, 3.5f], car.AllGearsRatio);
    }

    [Fact]
    public void Drive_wheels_share_the_engine_torque()
    {
        var car = Car();
        Assert.Equal(["RL", "RR"], car.DriveWheels.Select(w => w.Name));
        Assert.Equal(85f, car.MaxMotorTorque);
    }

    [Theory]
    // start gear, shift up?, expected gear, expected events
    [InlineData(5, true, 5, new int[0])]      // top gear
    [InlineData(-1, false, -1, new int[0])]   // already in reverse
    [InlineData(-1, true, 0, new[] { 0 })]
    [InlineData(0, true, 1, new[] { 1 })]
    [InlineData(0, false, -1, new[] { -1 })]
    [InlineData(3, false, 2, new[] { 2 })]
    public void Manual_shifts_stop_at_both_ends(int start, bool up, int expectedGear, int[] expectedEvents)
    {
        var car = Car();
        car.CurrentGear = start;
        // Setting the start gear raises an event of its own, which must not count as part of the
        // shift.
        gearEvents.Clear();

        if (up) car.NextGear(); else car.PrevGear();

        Assert.Equal(expectedGear, car.CurrentGear);
        Assert.Equal(expectedEvents, gearEvents);
    }

    [Fact]
    public void A_shift_during_a_running_change_is_ignored_and_the_change_cuts_the_drive()
    {
        var car = Car();
        car.Driver().Acceleration = 1f;
        car.NextGear();
        host.RunFrames(5);   // 0.1 s into a 0.3 s change
        car.NextGear();
        Assert.Equal(1, car.CurrentGear);
        Assert.True(car.InChangeGear);
        // The accelerator is fully down, so zero torque here comes from the running change.
        Assert.All(car.DriveWheels, w => Assert.Equal(0f, w.PhysicsWheel().MotorTorque));

        // 5 + 11 frames make 0.32 s, just past the 0.3 s change, so the next shift is accepted.
        host.RunFrames(11);
        Assert.False(car.InChangeGear);
        car.NextGear();
        Assert.Equal(2, car.CurrentGear);
        // The shift asked for during the change was dropped, not queued: first is followed by
        // second, with one event each.
        Assert.Equal([1, 2], gearEvents);
    }

    [Fact]
    public void Setting_the_same_gear_raises_nothing()
    {
        var car = Car();
        car.CurrentGear = 2;
        car.CurrentGear = 2;
        Assert.Equal([2], gearEvents);
    }

    [Theory]
    [InlineData(0f, 1f, -1)]   // brake selects reverse at once
    [InlineData(1f, 0f, 1)]    // accelerator selects first
    [InlineData(0f, 0f, 0)]
    public void Automatic_box_picks_a_gear_from_the_pedals_when_stopped(float throttle, float brake, int expectedGear)
    {
        var car = Car(automatic: true);
        var driver = car.Driver();
        driver.Acceleration = throttle;
        driver.BrakeReverse = brake;
        host.Step();
        Assert.Equal(expectedGear, car.CurrentGear);
    }

    [Fact]
    public void Automatic_reverse_returns_to_neutral_when_its_throttle_is_released()
    {
        var car = Car(automatic: true);
        var driver = car.Driver();
        driver.BrakeReverse = 1f;
        host.Step();
        host.Step();
        // In automatic reverse the brake pedal acts as the throttle: acceleration reads 1 although
        // the accelerator was not touched.
        Assert.Equal(-1, car.CurrentGear);
        Assert.Equal(1f, car.CurrentAcceleration);

        driver.BrakeReverse = 0f;
        host.Step();
        Assert.Equal(0, car.CurrentGear);
    }

    [Fact]
    public void Automatic_box_does_not_shift_up_while_no_driven_wheel_touches_the_ground()
    {
        var car = Car(automatic: true);
        car.Driver().Acceleration = 1f;
        // The result is asserted because a run that never reached the shift speed within 300
        // frames would prove nothing about shifting.
        Assert.True(host.RunUntil(() => car.EngineRPM > car.Engine.RPMToNextGear, 300));
        host.RunFrames(50);
        Assert.Equal(1, car.CurrentGear);
    }

    [Fact]
    public void Reset_raises_the_reset_event_with_the_old_engine_state_then_idles_in_neutral()
    {
        var car = Car();
        car.Driver().Acceleration = 1f;
        host.RunUntil(() => car.EngineRPM > 4000f, 100);
        car.CurrentGear = 3;
        gearEvents.Clear();
        var journal = new List<string>();
        // The handlers read the car at the moment they are called, so the journal shows what had
        // already changed when each event was raised.
        car.ResetVehicleAction += () => journal.Add($"reset rpm>4000:{car.EngineRPM > 4000f} gear:{car.CurrentGear}");
        car.OnChangeGearAction += gear => journal.Add($"gear {gear} rpm:{car.EngineRPM}");

        car.ResetVehicle();
        // The second reset finds the car in neutral already: it raises the reset event again but
        // no gear event.
        car.ResetVehicle();

        // The reset event comes before the state is cleared, and the engine is back at 700 rpm by
        // the time the change to neutral is announced.
        Assert.Equal(["reset rpm>4000:True gear:3", "gear 0 rpm:700", "reset rpm>4000:False gear:0"], journal);
        Assert.Equal([0], gearEvents);
    }
}
