using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;
using Vexa.Content.Damage;

namespace Game.Tests.Vehicle;

/// <summary>
/// Each car driven into the crash-test wall at 70 km/h with the throttle held: stopped against it, with its launch
/// clutch holding the revs or its driven wheels spinning, the automatic gearbox is in first, as a real one would be.
/// </summary>
public class StandstillGearTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public StandstillGearTests() => GameContent.Register();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(CompactCar.TemplateName)]
    [InlineData(SportsCoupe.TemplateName)]
    [InlineData(Pickup.TemplateName)]
    public void Pushing_against_a_wall_at_full_throttle_the_automatic_is_in_first(string template)
    {
        CrashTest.BuildArena();
        var car = CrashTest.Launch(GameContent.Cars.First(c => c.TemplateName == template), 10f, 70f / 3.6f)!;
        var driver = car.GameObject.AddComponent<Vexa.Content.Drivers.ScriptedDriver>();
        car.CarControl = driver;
        driver.Acceleration = 1f;
        int highest = 0;
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            highest = Math.Max(highest, car.CurrentGear);
        }
        Assert.True(highest >= 2, $"never above first on the way to the wall (gear {highest})");
        Assert.True(car.CurrentSpeed < 0.5f, $"still moving at {car.CurrentSpeed} m/s");
        Assert.Equal(1, car.CurrentGear);
    }
}
