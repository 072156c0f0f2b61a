/*
 * Loads the test track scene and follows its stored car from the player's control to the scripted
 * driver's. The idle second has to come before Autodrive, as it shows that the car stays put
 * without input.
 */
using Vexa;
using Vexa.Content;
using Vexa.Content.Drivers;
using Vexa.Content.Levels;

namespace Game.Tests.Content.Levels;

public class TestTrackSceneTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_player_drives_the_stored_car_with_the_display_and_the_autodrive_takes_the_demo_loop()
    {
        GameContent.Register();
        SceneManager.LoadScene(TestTrack.SceneName);
        host.RunFrames(2);
        var car = GameController.Instance!.PlayerCar1!;
        Assert.IsType<UserInput>(car.CarControl);
        Assert.Same(car, GameObject.FindObjectOfType<CarStateUI>()!.Car);
        host.RunSeconds(1f);
        Assert.True(car.CurrentSpeed < 0.5f, "the car drove off on its own");

        ScriptedDriver.Autodrive(float.PositiveInfinity);
        host.RunSeconds(5f);
        Assert.IsType<ScriptedDriver>(car.CarControl);
        Assert.True(car.CurrentSpeed > 8f);
        var camera = Platform.Rendering.Camera.Main;
        Assert.NotNull(camera);
        // After five seconds of driving, the camera can only be this near if it went along with
        // the car.
        Assert.True(Vector3.Distance(camera!.Transform.Position, car.Transform.Position) < 15f);
    }
}
