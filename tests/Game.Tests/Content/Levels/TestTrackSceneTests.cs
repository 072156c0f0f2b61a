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
    public void The_scene_drives_a_car_past_a_chase_camera()
    {
        GameContent.Register();
        SceneManager.LoadScene(TestTrack.SceneName);
        var car = GameObject.FindObjectOfType<CarController>()!;
        Assert.IsType<ScriptedDriver>(car.CarControl);
        host.RunSeconds(5f);
        Assert.True(car.CurrentSpeed > 8f);
        var camera = Platform.Rendering.Camera.Main;
        Assert.NotNull(camera);
        Assert.True(Vector3.Distance(camera!.Transform.Position, car.Transform.Position) < 15f);
    }
}
