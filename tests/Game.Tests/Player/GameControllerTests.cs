/*
 * Exercises the game controller on small hand-built scenes: choosing the stored car, cycling to
 * the next one, repairing, restarting and changing the time scale. Most tests register settings
 * first, create cars, let Controller build the scene objects around the slot cars, and step once
 * so that the player is bound before anything is checked. Preferences, Time and
 * GameController.Instance are static state, so each test works inside its own PlayerScene, which
 * is disposed at the end.
 */
using Platform.Audio;
using Platform.Input;
using Vexa;
using Vexa.Content.Player;

namespace Game.Tests.Player;

public class GameControllerTests
{
    /// <summary>
    /// The order of the arguments is the slot order, so a stored slot of 1 means the second car
    /// passed here.
    /// </summary>
    static GameController Controller(params GameObject[] slots) => PlayerTemplates.CreateSceneObjects(slots);

    /// <summary>
    /// Takes two frames: one sees the key go down, the next sees it released. Without the release
    /// step, pressing the same key again would not register as a new press, and the time scale test
    /// presses one key up to twelve times running.
    /// </summary>
    static void Press(PlayerScene scene, KeyCode key)
    {
        PlayerScene.Devices.SetKey(key, true);
        scene.Step();
        PlayerScene.Devices.SetKey(key, false);
        scene.Step();
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_stored_slot_car_is_switched_on_and_driven_by_the_player(bool stored, int slot)
    {
        using var scene = new PlayerScene();
        PlayerScene.RegisterSettings();
        // In the first case nothing is stored, so slot 0 is what the controller must fall back on.
        if (stored) Preferences.SetInt("CarSlot01", slot);
        var a = BareCar.Slot("A", new Vector3(0f, 1f, 0f));
        var b = BareCar.Slot("B", new Vector3(10f, 1f, 0f));
        // Capture covers both creation and the first step, because the messages may come from
        // either. The finally block ends it even when the controller throws, so that a failure
        // does not leave the capture running.
        var log = Log.BeginCapture();
        GameController controller;
        try
        {
            controller = Controller(a, b);
            scene.Step();
        }
        finally { Log.EndCapture(); }

        var chosen = slot == 0 ? a : b;
        var other = slot == 0 ? b : a;
        Assert.True(chosen.ActiveSelf);
        Assert.False(other.ActiveSelf);
        var car = chosen.GetComponent<CarController>()!;
        Assert.Same(car, controller.PlayerCar1);
        // Switched on as a whole: the car saw its model when it measured itself.
        Assert.Equal(BareCar.BodySize.Z, car.Size, 3);
        Assert.IsType<UserInput>(car.CarControl);
        Assert.Equal($"PlayerController_{chosen.Name}", controller.Player1!.Name);
        Assert.Contains(log, e => e is { Level: LogLevel.Info } && e.Message == $"Player for {chosen.Name} is initialized");
        Assert.True(car.GetComponent<AudioListener>() is { Enabled: true });
        Assert.True(Application.ScreenNeverSleep);
    }

    /// <summary>
    /// With two cars the valid slots are 0 and 1. The cases take the first index past the end, the
    /// largest int and a negative number, and all must end at the first car instead of failing on
    /// the index.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    public void A_stored_slot_without_a_car_drives_the_first_car_and_says_so_once(int stored)
    {
        using var scene = new PlayerScene();
        PlayerScene.RegisterSettings();
        Preferences.SetInt("CarSlot01", stored);
        var a = BareCar.Slot("A", new Vector3(0f, 1f, 0f));
        var b = BareCar.Slot("B", new Vector3(10f, 1f, 0f));
        var log = Log.BeginCapture();
        GameController controller;
        try
        {
            controller = Controller(a, b);
            // Three steps rather than one, so that a warning repeated per frame would break the
            // Single check below.
            scene.Step(3);
        }
        finally { Log.EndCapture(); }

        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.Same(a.GetComponent<CarController>(), controller.PlayerCar1);
        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Message.Contains($"Stored car slot {stored} has no car"));
    }

    [Fact]
    public void Next_car_after_the_last_is_the_first_and_the_old_car_stops_listening()
    {
        using var scene = new PlayerScene();
        PlayerScene.RegisterSettings();
        var a = BareCar.Spawn("A", new Vector3(0f, 1f, 0f));
        var b = BareCar.Spawn("B", new Vector3(10f, 1f, 0f));
        var c = BareCar.Slot("C", new Vector3(20f, 1f, 0f));
        var controller = Controller(c);
        scene.Step();
        var carC = c.GetComponent<CarController>()!;
        // The scene's own cars come first and the slot car last. The player therefore starts on
        // the last entry, and one press of N has to wrap round to a.
        Assert.Equal([a, b, carC], controller.AllCars);
        var first = controller.Player1!;

        Press(scene, KeyCode.N);
        Assert.Same(a, controller.PlayerCar1);
        Assert.NotSame(first, controller.Player1);
        // Changing cars replaces the player object as well. The old one must be gone, or two
        // inputs would answer the same keys.
        Assert.False(first.GameObject.IsAlive);
        Assert.IsType<UserInput>(a.CarControl);
        Assert.False(carC.GetComponent<AudioListener>()!.Enabled);
        Assert.True(a.GetComponent<AudioListener>()!.Enabled);
    }

    [Fact]
    public void Next_car_with_a_single_car_keeps_the_same_player_and_binds_it_again()
    {
        using var scene = new PlayerScene();
        PlayerScene.RegisterSettings();
        var only = BareCar.Slot("Only", Vector3.Zero);
        var controller = Controller(only);
        scene.Step();
        var player = controller.Player1;

        var log = Log.BeginCapture();
        // With one car in the list the next car is the current one, so the player is kept, yet
        // initialization runs again and logs its message a second time. Capture starts after the
        // first step to leave out the first message.
        try { controller.SetNextCar(); }
        finally { Log.EndCapture(); }
        Assert.Same(player, controller.Player1);
        Assert.Contains(log, e => e.Message == "Player for Only is initialized");
        Assert.True(player!.IsInitialized);
    }

    [Fact]
    public void Repair_puts_a_fresh_copy_two_metres_above_the_old_car_still_on_its_roof()
    {
        using var scene = new PlayerScene();
        PlayerScene.RegisterSettings();
        var slot = BareCar.Slot("Car", new Vector3(5f, 1f, 3f));
        var controller = Controller(slot);
        scene.Step();
        var old = controller.PlayerCar1!;
        // Half a turn about Z puts the car on its roof, and the 0.4 radians about Y give it a
        // heading, so a repair that levelled the car or dropped its heading would be noticed.
        var upsideDown = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        old.Transform.SetPositionAndRotation(new Vector3(5f, 0.6f, 3f), upsideDown);
        var oldPlayer = controller.Player1!;

        Press(scene, KeyCode.F2);
        var fresh = controller.PlayerCar1!;
        Assert.NotSame(old, fresh);
        Assert.False(old.GameObject.IsAlive);
        Assert.False(oldPlayer.GameObject.IsAlive);
        // The old car lay at height 0.6, and two metres more gives 2.6, with X and Z unchanged.
        Assert.True(Vector3.Distance(new Vector3(5f, 2.6f, 3f), fresh.Transform.Position) < 1e-3f);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped before comparing it with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(upsideDown, fresh.Transform.Rotation)) > 0.9999f);
        Assert.Equal([fresh], controller.AllCars);
        Assert.Same(fresh, controller.Player1!.Car);
        Assert.IsType<UserInput>(fresh.CarControl);
    }

    /// <summary>
    /// Matching goes by vehicle name, while the result is recognised by object name. In the second
    /// case the player's Saloon finds only a Truck among the available vehicles, so the copy comes
    /// from First, although that is a Van.
    /// </summary>
    [Theory]
    [InlineData("Saloon", "Saloon", "Fresh saloon")]   // an available vehicle of the same name is the template
    [InlineData("Saloon", "Truck", "First")]           // no match: the first vehicle of the scene is copied
    public void Repair_copies_the_available_vehicle_of_the_same_name_or_else_the_first_vehicle(string playerName, string availableName, string expectedCopy)
    {
        using var scene = new PlayerScene();
        var available = BareCar.Template<CarController>("Fresh saloon", availableName);
        PlayerScene.RegisterSettings(settings => settings.GameSettings.AvailableVehicles.Add(available));
        // Spawned before the player's car so that it is the first vehicle of the scene, which the
        // fallback case depends on.
        BareCar.Spawn("First", new Vector3(-10f, 1f, 0f), vehicleName: "Van");
        var slot = BareCar.Slot("Player car", Vector3.Zero, vehicleName: playerName);
        var controller = Controller(slot);
        scene.Step();

        controller.TryResetCar();
        Assert.Equal(expectedCopy, controller.PlayerCar1!.Name);
    }

    [Fact]
    public void Restart_reloads_the_scene_from_its_authored_state()
    {
        using var scene = new PlayerScene();
        PlayerScene.RegisterSettings();
        // The scene is registered as a builder, so loading it again runs the lambda again and
        // makes a new car and a new controller.
        SceneManager.Register("Track", () => Controller(BareCar.Slot("Car", Vector3.Zero)));
        SceneManager.LoadScene("Track");
        scene.Step();
        var before = GameController.Instance;
        // Moves the scale away from one before the restart. The label must be hidden afterwards,
        // which shows that the change did not carry over.
        before!.ChangeTimeScale(0.5f);

        Press(scene, KeyCode.F3);
        Assert.NotNull(GameController.Instance);
        Assert.NotSame(before, GameController.Instance);
        Assert.False(GameController.Instance!.TimeScaleText!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each plus or minus is one key press of 0.1, starting from 1. Ten presses up give 1 + 10 ×
    /// 0.1 = 2 and an eleventh changes nothing; nine down give 0.1 and three more stay there. One
    /// up and one down return to 1, where the label hides again and its text is not checked.
    /// </summary>
    [Theory]
    [InlineData("+", 1.1f, true, "Time scale: 1.1")]
    [InlineData("+-", 1f, false, null)]
    [InlineData("++++++++++", 2f, true, "Time scale: 2")]
    [InlineData("+++++++++++", 2f, true, "Time scale: 2")]
    [InlineData("---------", 0.1f, true, "Time scale: 0.1")]
    [InlineData("------------", 0.1f, true, "Time scale: 0.1")]
    public void Time_scale_steps_by_a_tenth_within_its_limits_and_shows_unless_it_is_one(string presses, float scale, bool shown, string? label)
    {
        using var scene = new PlayerScene();
        PlayerScene.RegisterSettings();
        var controller = Controller(BareCar.Slot("Car", Vector3.Zero));
        scene.Step();
        Assert.False(controller.TimeScaleText!.GameObject.ActiveSelf);

        foreach (char press in presses) Press(scene, press == '+' ? KeyCode.KeypadPlus : KeyCode.KeypadMinus);
        // Repeated tenths gather float error, so the scale is compared to five decimals. At the
        // upper limit the last check asks for exactly 2, which holds only if the value is clamped
        // and not merely summed.
        Assert.Equal(scale, Time.TimeScale, 5);
        Assert.Equal(shown, controller.TimeScaleText.GameObject.ActiveSelf);
        if (label is not null) Assert.Equal(label, controller.TimeScaleText.Value);
        if (scale == 2f) Assert.Equal(2f, Time.TimeScale);
    }
}
