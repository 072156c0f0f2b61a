using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;
using Vexa.Content.Damage;
using Vexa.Content.Player;

namespace Game.Tests.Player;

/// <summary>The chase camera of a car that hit the crash-test wall and backs away from it, its bonnet torn off.</summary>
public class CameraCrashTests
{
    [Fact]
    public void Backing_off_the_wall_the_chase_view_keeps_its_distance_outside_the_car()
    {
        using var scene = new PlayerScene(0.02f);
        GameContent.Register();
        CrashTest.BuildArena();
        PlayerScene.RegisterSettings();
        var design = GameContent.Cars.First(c => c.TemplateName == CompactCar.TemplateName);
        var car = CrashTest.Launch(design, 25f, 60f / 3.6f)!;
        var player = EngineObject.Instantiate(PlayerTemplates.DesktopTemplate!);
        player.Initialize(car);
        var camera = player.GetComponentInChildren<CameraController>()!;
        scene.Step(90);

        float nearest = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            car.RB.Velocity = new Vector3(car.RB.Velocity.X, car.RB.Velocity.Y, -2f);
            scene.Step();
            var eye = camera.CameraViewTransform!.Position;
            var local = car.Transform.InverseTransformPoint(eye) - car.Bounds.Center;
            var outside = Vector3.Abs(local) - car.Bounds.Extents;
            Assert.True(outside.X > 0f || outside.Y > 0f || outside.Z > 0f, $"step {i}: the camera sits in the car at {local}");
            // Once turned round, the view looks past the loose parts of its own car, which are no walls, to the wall.
            if (i > 40) nearest = MathF.Min(nearest, Vector3.Distance(camera.Transform.Position, eye));
        }
        Assert.True(nearest > car.Bounds.Extents.Z + 1f, $"the view was pulled in to {nearest:F2} m");
    }
}
