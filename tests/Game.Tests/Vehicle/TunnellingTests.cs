using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;
using Vexa.Content.Damage;

namespace Game.Tests.Vehicle;

/// <summary>Fast cars against the crash-test arena's 1 m concrete wall: they stop at it, whatever their speed.</summary>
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
}
