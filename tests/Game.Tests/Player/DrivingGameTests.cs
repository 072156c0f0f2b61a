/*
 * Loads the whole city scene headless and drives the stored car as a player would. The slot
 * preference goes in before the scene loads, the controller picks its car from it, and an injected
 * throttle axis then moves that car through its UserInput. The checks follow one car through
 * controller, input, camera and display, in a desktop and a mobile case.
 */
using Platform.Rendering;
using Vexa;
using Vexa.Content;
using Vexa.Content.Levels.City;

namespace Game.Tests.Player;

/// <summary>The whole game headless: the city, the stored car, the player's input, camera and display.</summary>
public class DrivingGameTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void In_the_city_the_stored_car_drives_on_injected_throttle_with_camera_and_display_following(int slot, bool mobile)
    {
        using var scene = new PlayerScene(mobile: mobile);
        GameContent.Register();
        CityLevel.Register();
        Preferences.SetInt(GameController.CarSlotKey, slot);
        SceneManager.LoadScene(CityLevel.SceneName);
        scene.Step();

        var controller = GameController.Instance!;
        var car = controller.PlayerCar1!;
        Assert.Same(controller.carsSlot01[slot], car.GameObject);
        var input = Assert.IsType<UserInput>(car.CarControl);
        Assert.Equal(mobile, MobileUI.Instance!.GameObject.ActiveSelf);
        var camera = GameObject.FindObjectOfType<CameraController>()!;
        var display = GameObject.FindObjectOfType<CarStateUI>()!;
        Assert.Same(car, camera.Car);
        Assert.Same(car, display.Car);
        Assert.Same(camera.MainCamera, Camera.Main);

        // Sixty steps without throttle come first, so the distance measured below starts after the
        // car has had time to settle.
        scene.Step(60);
        var start = car.Transform.Position;
        PlayerScene.Devices.SetAxisValue("Vertical", 1f);
        scene.Step(240);
        PlayerScene.Devices.ClearAxisValue("Vertical");

        // No step has run since the axis was cleared, so the input still holds the value from the
        // last driven frame.
        Assert.Equal(1f, input.Acceleration);
        var travelled = car.Transform.Position - start;
        Assert.True(Vector3.Dot(travelled, car.Transform.Forward) > 20f, $"the car moved {travelled}");
        Assert.True(car.CurrentSpeed > 8f, $"speed {car.CurrentSpeed}");

        var eye = camera.MainCamera!.Transform;
        var toCar = car.Transform.Position - eye.Position;
        Assert.InRange(toCar.Length(), 2f, 20f);
        // A dot product above 0.9 puts the car within about 26 degrees of the view axis.
        Assert.True(Vector3.Dot(Vector3.Normalize(toCar), eye.Forward) > 0.9f, "the camera looks at the car");

        Assert.Equal(car.SpeedInHour.ToInt().ToString(), display.CurrentSpeedText!.Value);
        Assert.Equal(car.InChangeGear ? CarStateUI.NeutralGear : CarStateUI.GearLabel(car.CurrentGear), display.CurrentGearText!.Value);
    }
}
