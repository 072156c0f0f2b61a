/*
 * Follows the player's commands from key or on-screen button to the car. Bind creates a UserInput
 * and initializes it with a car; keys then act through a frame step, while button clicks act
 * immediately once a step has wired them. The last two tests use the full set of scene objects
 * instead, because the next car, repair and view buttons are served by the game controller and the
 * camera.
 */
using Game.Tests.Lights;
using Game.Tests.Vehicle;
using Platform.Input;
using Vexa;
using Vexa.Content.Player;

namespace Game.Tests.Player;

/// <summary>What the player's input does to the car it is bound to, from keys and on-screen buttons.</summary>
public class PlayerCommandsTests
{
    /// <summary>
    /// Adds nothing to its base, so the race case checks that drivers derived from
    /// PositioningAIControl keep the car too.
    /// </summary>
    sealed class RaceDriver : PositioningAIControl { }

    static UserInput Bind(CarController car)
    {
        var input = new GameObject("Player").AddComponent<UserInput>();
        input.Initialize(car);
        return input;
    }

    /// <summary>
    /// The second step releases the key, so a later press of the same key counts as a new one.
    /// </summary>
    static void Press(PlayerScene scene, KeyCode key)
    {
        PlayerScene.Devices.SetKey(key, true);
        scene.Step();
        PlayerScene.Devices.SetKey(key, false);
        scene.Step();
    }

    [Theory]
    [InlineData("none", true)]
    [InlineData("scripted", true)]      // any other computer driver, a pursuer say, is taken over
    [InlineData("positioning", false)]
    [InlineData("race", false)]          // drivers that follow a path keep the car
    public void Binding_takes_over_the_car_unless_a_path_driver_drives_it(string driver, bool takenOver)
    {
        using var scene = new PlayerScene();
        var car = BareCar.Spawn("Car", Vector3.Zero, tune: c =>
        {
            switch (driver)
            {
                case "scripted": c.GameObject.AddComponent<ScriptedDriver>(); break;
                case "positioning": c.GameObject.AddComponent<PositioningAIControl>(); break;
                case "race": c.GameObject.AddComponent<RaceDriver>(); break;
            }
        });
        // Read before binding, so that in the path driver cases the control can be compared with
        // what the car had beforehand.
        var before = car.CarControl;
        var input = Bind(car);
        if (takenOver) Assert.Same(input, car.CarControl);
        else Assert.Same(before, car.CarControl);
    }

    [Fact]
    public void Keys_shift_reset_and_change_the_view_of_the_bound_car()
    {
        using var scene = new PlayerScene(frameTime: 0.02f);
        var car = BareCar.Spawn("Car", new Vector3(3f, 1f, 0f), tune: c =>
        {
            // With the automatic gearbox off, only the keys change gear, so the expected gear
            // numbers are certain.
            c.Gearbox.AutomaticGearBox = false;
            c.Gearbox.GearsRatio = [3f, 2f, 1.5f];
            c.Gearbox.MainRatio = 3.5f;
        });
        var input = Bind(car);
        int views = 0, resets = 0;
        input.OnChangeViewAction += () => views++;
        car.ResetVehicleAction += () => resets++;

        Press(scene, KeyCode.E);
        Assert.Equal(1, car.CurrentGear);
        // Twenty frames of 0.02 seconds give the upward shift 0.4 seconds to finish before the
        // next shift is asked for.
        scene.Step(20);
        Press(scene, KeyCode.Q);
        Assert.Equal(0, car.CurrentGear);
        Press(scene, KeyCode.C);
        Assert.Equal(1, views);
        Press(scene, KeyCode.R);
        Assert.Equal(1, resets);
        // The car was spawned at height 1, and the reset lifts it by 2.
        Assert.Equal(3f, car.Transform.Position.Y, 2);

        // These keys are held down, not pressed and released, because hand brake and boost last
        // only while the key is down. The check therefore comes after a single step with both
        // still down.
        PlayerScene.Devices.SetKey(KeyCode.Space, true);
        PlayerScene.Devices.SetKey(KeyCode.LeftShift, true);
        scene.Step();
        Assert.True(input.HandBrake);
        Assert.True(input.Boost);
        Assert.True(car.InHandBrake);
    }

    [Fact]
    public void Light_keys_reach_the_cars_lamps_and_a_car_without_lamps_ignores_them()
    {
        using var scene = new PlayerScene();
        var lit = BareCar.Spawn("Lit", Vector3.Zero, tune: LampKit.Fit);
        var dark = BareCar.Spawn("Dark", new Vector3(10f, 0f, 0f));
        // Both inputs listen to the same keys, so each press below also reaches the car without
        // lamps, which must take it without failing.
        Bind(lit);
        Bind(dark);
        var lamps = lit.GetComponent<CarLighting>()!;

        Press(scene, KeyCode.L);
        Assert.True(lamps.MainLightsIsOn);
        // The turn keys follow one another with no switching off in between, so each new state has
        // to replace the one before it.
        Press(scene, KeyCode.Z);
        Assert.Equal(TurnsStates.Left, lamps.CurrentTurnsState);
        Press(scene, KeyCode.X);
        Assert.Equal(TurnsStates.Right, lamps.CurrentTurnsState);
        Press(scene, KeyCode.H);
        Assert.Equal(TurnsStates.Alarm, lamps.CurrentTurnsState);
    }

    [Fact]
    public void On_screen_buttons_drive_the_car_bound_when_they_were_wired_and_let_go_with_the_player()
    {
        using var scene = new PlayerScene(mobile: true);
        var ui = MobileControlsBuilder.Build();
        var first = BareCar.Spawn("First", Vector3.Zero, tune: LampKit.Fit);
        var second = BareCar.Spawn("Second", new Vector3(10f, 0f, 0f));
        var input = Bind(first);
        // This step wires the buttons while the input is bound to the first car. It has to come
        // before the second binding, or the clicks below would prove nothing about which car they
        // serve.
        scene.Step();
        int resets = 0;
        first.ResetVehicleAction += () => resets++;

        // A later binding does not move the buttons to the other car.
        input.Initialize(second);
        ui.ResetCarButton!.Click();
        Assert.Equal(1, resets);
        ui.LightsButton!.Click();
        ui.AlarmButton!.Click();
        var lamps = first.GetComponent<CarLighting>()!;
        Assert.True(lamps.MainLightsIsOn);
        Assert.Equal(TurnsStates.Alarm, lamps.CurrentTurnsState);

        EngineObject.Destroy(input.GameObject);
        // After the player is destroyed, one step lets it release the buttons. A reset button
        // still wired would raise the count to 2.
        scene.Step();
        ui.ResetCarButton.Click();
        ui.LightsButton.Click();
        Assert.Equal(1, resets);
        Assert.True(lamps.MainLightsIsOn);
    }

    [Fact]
    public void On_a_phone_the_next_car_and_repair_buttons_serve_the_game_controller()
    {
        using var scene = new PlayerScene(mobile: true);
        PlayerScene.RegisterSettings();
        var other = BareCar.Spawn("Other", new Vector3(10f, 1f, 0f));
        var controller = PlayerTemplates.CreateSceneObjects([BareCar.Slot("Mine", Vector3.Zero)]);
        scene.Step();
        var mine = controller.PlayerCar1;

        // The list holds two cars and the player starts in Mine, so the next one is Other.
        MobileUI.Instance!.SelectNextCarButton!.Click();
        Assert.Same(other, controller.PlayerCar1);
        // Repair swaps Other for a fresh copy in the list. The new car must be listed and the old
        // one removed, while Mine, which was not being driven, stays.
        MobileUI.Instance.RepairButton!.Click();
        Assert.NotSame(other, controller.PlayerCar1);
        Assert.Contains(controller.PlayerCar1!, controller.AllCars);
        Assert.DoesNotContain(other, controller.AllCars);
        Assert.Contains(mine!, controller.AllCars);
    }

    [Fact]
    public void The_view_button_switches_the_camera_once_the_car_has_its_driver()
    {
        using var scene = new PlayerScene(mobile: true);
        PlayerScene.RegisterSettings();
        var controller = PlayerTemplates.CreateSceneObjects([BareCar.Slot("Mine", Vector3.Zero)]);
        // The steps bind the player and let its camera take up the view button before it is
        // clicked.
        scene.Step(2);
        var camera = controller.Player1!.GetComponentInChildren<CameraController>()!;
        Assert.Same(camera.CameraPresets[0], camera.ActivePreset);
        MobileUI.Instance!.ChangeViewButton!.Click();
        Assert.Same(camera.CameraPresets[1], camera.ActivePreset);

        // A repair brings a new player; the old camera lets go of the button.
        controller.TryResetCar();
        scene.Step(2);
        MobileUI.Instance.ChangeViewButton.Click();
        var fresh = controller.Player1!.GetComponentInChildren<CameraController>()!;
        Assert.NotSame(camera, fresh);
        // The view goes on from where it was: the first click moved it from preset 0 to 1, and one
        // click after the repair gives 2. A camera that started afresh at 0 would be on preset 1
        // here.
        Assert.Same(fresh.CameraPresets[2], fresh.ActivePreset);
    }
}
