using Platform.Rendering;
using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;
using Vexa.Content.Damage;
using Vexa.Content.Drivers;

namespace Game.Tests.Effects;

/// <summary>
/// The coupe's burnout against the crash-test wall, full throttle held for 10 s in sight of a camera: the tyre smoke
/// it throws back stays a low cloud round the car instead of stacking a column where the chase camera is.
/// </summary>
public class TyreSmokeTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public TyreSmokeTests() => GameContent.Register();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_burnout_against_a_wall_leaves_a_low_cloud_round_the_car_not_a_column_behind_it()
    {
        CrashTest.BuildArena();
        var car = CrashTest.Launch(GameContent.Cars.First(c => c.TemplateName == SportsCoupe.TemplateName), 10f, 50f / 3.6f)!;
        var camera = new GameObject("camera");
        camera.Transform.Position = car.Transform.Position + new Vector3(0f, 2f, -8f);
        camera.AddComponent<Camera>();
        var driver = car.GameObject.AddComponent<ScriptedDriver>();
        car.CarControl = driver;
        driver.Acceleration = 1f;
        host.RunSeconds(10f);

        var smoke = GameObject.FindObjectsOfType<ParticleSystem>().First(p => p.Name == "Tyre smoke");
        var at = car.Transform.Position;
        float thickTop = 0f, weight = 0f, distance = 0f;
        foreach (var p in smoke.Particles)
        {
            float t = p.NormalizedAge;
            float alpha = p.StartColor.A * (1f - t);
            float half = 0.5f * p.StartSize * (1f + (smoke.Main.EndSizeMultiplier - 1f) * t);
            if (alpha > 0.2f) thickTop = MathF.Max(thickTop, p.Position.Y + half);
            weight += alpha;
            distance += alpha * new Vector2(p.Position.X - at.X, p.Position.Z - at.Z).Length();
        }
        Assert.True(smoke.ParticleCount > 50, $"only {smoke.ParticleCount} puffs of smoke");
        Assert.True(thickTop < 3f, $"thick smoke stacks {thickTop:F1} m high");
        Assert.True(distance / weight < 8f, $"the smoke hangs {distance / weight:F1} m from the car on average");
    }
}
