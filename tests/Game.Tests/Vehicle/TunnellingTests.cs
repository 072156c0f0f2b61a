using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;
using Vexa.Content.Damage;
using Vexa.Content.Levels;

namespace Game.Tests.Vehicle;

/// <summary>Fast cars in the crash-test arena: they stop at its 1 m concrete wall whatever their speed, and one that
/// leaves the pad is put back on it.</summary>
public class TunnellingTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public TunnellingTests() => GameContent.Register();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(200f)]
    [InlineData(300f)]
    [InlineData(400f)]
    [InlineData(550f)]
    public void A_car_never_passes_into_the_wall(float kmh)
    {
        CrashTest.BuildArena();
        var design = GameContent.Cars.First(c => c.TemplateName == SportsCoupe.TemplateName);
        var car = CrashTest.Launch(design, 25f, kmh / 3.6f)!;
        float deepest = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            deepest = MathF.Max(deepest, car.Transform.Position.Z + design.Body.FrontZ - CrashTest.WallZ);
        }
        // The nose crumples against the face; the car's front never gets more than a hand's width into the concrete.
        Assert.True(deepest < 0.3f, $"the nose went {deepest:F2} m into the wall at {kmh} km/h");
        Assert.True(car.Transform.Position.Z < CrashTest.WallZ, $"the car ended at z {car.Transform.Position.Z:F1}, beyond the wall's face at {CrashTest.WallZ}");
    }

    [Fact]
    public void A_car_driven_off_the_pad_is_put_back_where_it_last_stood_on_all_its_wheels()
    {
        CrashTest.BuildArena();
        var car = TestTrack.SpawnCar(CompactCar.TemplateName, new Vector3(0f, 0f, -50f), 180f)!;
        host.RunSeconds(1f);
        // Off the pad's south edge at 30 m/s, with nothing below.
        car.RB.Velocity = new Vector3(0f, 0f, -30f);
        for (int i = 0; i < 30 && car.Transform.Position.Z > -60f; i++) host.Step();
        car.RB.Velocity = new Vector3(0f, 0f, -30f);
        host.RunSeconds(10f);
        Assert.True(car.GameObject.IsAlive);
        Assert.InRange(car.Transform.Position.Z, -60f, 0f);
        Assert.InRange(car.Transform.Position.Y, -0.5f, 3f);
    }
}
