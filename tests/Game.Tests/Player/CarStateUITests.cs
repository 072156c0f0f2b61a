/*
 * Checks what the desktop player's dashboard shows for a bound vehicle: speed, gear, engine speed,
 * boost and the damage schematic, and when the hint for an overturned car appears. Display and
 * Hint register settings, instantiate the player, bind it to the vehicle and step once before they
 * hand back the component under test. Tests then change the vehicle through a pinned velocity, a
 * scripted driver or direct damage, and step the scene so that the display can follow. Replacing
 * the car's control has to come after the binding, so that the scripted driver stays in charge.
 */
using System.Reflection;
using Game.Tests.Helpers;
using Game.Tests.Vehicle;
using Vexa;
using Vexa.Content.Player;
using Vexa.GameBalance;

namespace Game.Tests.Player;

public class CarStateUITests
{
    /// <summary>The desktop player's display bound to <paramref name="vehicle"/>.</summary>
    static CarStateUI Display(PlayerScene scene, VehicleController vehicle, MeasurementSystem units = MeasurementSystem.KM)
    {
        // The unit goes into the settings before the player is made, so the display finds it when
        // it is bound.
        PlayerScene.RegisterSettings(s => s.GameSettings.EnumMeasurementSystem = units);
        var player = EngineObject.Instantiate(PlayerTemplates.DesktopTemplate!);
        player.Initialize(vehicle);
        scene.Step();
        return player.GetComponentInChildren<CarStateUI>()!;
    }

    /// <summary>
    /// Moves the wheelless car at a set world velocity, which makes the expected speed text exact.
    /// </summary>
    static void Pin(CarController car, Vector3 velocity)
    {
        var pin = car.GameObject.AddComponent<MotionPin>();
        pin.Body = car.RB;
        pin.Velocity = velocity;
    }

    /// <summary>
    /// Metres per second times 3.6 gives km/h, so 10 is 36 and 41.6667 is 150. In miles per hour 10
    /// m/s is 22.37, shown as 22.
    /// </summary>
    [Theory]
    [InlineData(MeasurementSystem.KM, 10f, "36", "kmh")]
    [InlineData(MeasurementSystem.Mile, 10f, "22", "mph")]
    [InlineData(MeasurementSystem.KM, 0f, "0", "kmh")]
    [InlineData(MeasurementSystem.KM, 41.6667f, "150", "kmh")]
    public void Speed_shows_as_a_whole_number_in_the_chosen_unit(MeasurementSystem units, float metresPerSecond, string shown, string unit)
    {
        using var scene = new PlayerScene(frameTime: 0.02f);
        var car = BareCar.Spawn("Car", Vector3.Zero);
        Pin(car, new Vector3(0f, 0f, metresPerSecond));
        var display = Display(scene, car, units);
        scene.Step(2);
        Assert.Equal(shown, display.CurrentSpeedText!.Value);
        Assert.Equal(unit, display.MeasurementUnits!.Value);
    }

    /// <summary>
    /// Negative gears read R, zero reads N, and forward gears show their number.
    /// </summary>
    [Theory]
    [InlineData(-1, "R")]
    [InlineData(0, "N")]
    [InlineData(1, "1")]
    [InlineData(6, "6")]
    public void Gear_labels(int gear, string label) => Assert.Equal(label, CarStateUI.GearLabel(gear));

    [Fact]
    public void Shifting_shows_neutral_while_the_change_runs_then_the_new_gear()
    {
        using var scene = new PlayerScene(frameTime: 0.02f);
        var car = BareCar.Spawn("Car", Vector3.Zero, tune: c =>
        {
            // Without the automatic the gear changes just when the test asks for it. The four
            // ratios leave a third gear for NextGear to go to.
            c.Gearbox.AutomaticGearBox = false;
            c.Gearbox.GearsRatio = [3.5f, 2.1f, 1.45f, 1.1f];
            c.Gearbox.MainRatio = 3.7f;
        });
        var display = Display(scene, car);
        // Setting the gear directly shows the new label after one step. NextGear, in contrast,
        // goes through a timed change, during which the label has to read N.
        car.CurrentGear = 2;
        scene.Step();
        Assert.Equal("2", display.CurrentGearText!.Value);

        car.NextGear();
        scene.Step();
        Assert.True(car.InChangeGear);
        Assert.Equal("N", display.CurrentGearText.Value);
        // 20 steps are 0.4 seconds, enough for the change to finish and the new gear to engage.
        scene.Step(20);
        Assert.False(car.InChangeGear);
        Assert.Equal("3", display.CurrentGearText.Value);

        car.CurrentGear = -1;
        scene.Step();
        Assert.Equal("R", display.CurrentGearText.Value);
    }

    /// <summary>
    /// For a cut-off of 7000 the limits are 7000 - 1500 = 5500 and 7000 - 300 = 6700. A speed
    /// exactly on a limit still belongs to the lower band.
    /// </summary>
    [Theory]
    [InlineData(5400f, CarStateUI.RpmState.Low)]
    [InlineData(5500f, CarStateUI.RpmState.Low)]
    [InlineData(5600f, CarStateUI.RpmState.Medium)]
    [InlineData(6700f, CarStateUI.RpmState.Medium)]
    [InlineData(6800f, CarStateUI.RpmState.High)]
    [InlineData(9000f, CarStateUI.RpmState.High)]
    public void Rev_bands_lie_1500_and_300_rpm_below_the_cut_off(float rpm, CarStateUI.RpmState band)
        => Assert.Equal(band, CarStateUI.BandOf(rpm, 7000f));

    [Fact]
    public void A_new_band_fades_gear_ring_and_needle_to_its_color_in_a_tenth_of_a_second()
    {
        using var scene = new PlayerScene(frameTime: 0.02f);
        var car = BareCar.Spawn("Car", Vector3.Zero, tune: c =>
        {
            // With no upshift to drop the revs, the engine climbs into the middle band and stays
            // there.
            c.Gearbox.AutomaticGearBox = false;
            c.Engine.CutOffRPM = 7000f;
            // Capped in the middle band, so the fade runs to its end undisturbed.
            c.Engine.MaxRPM = 6000f;
            c.Engine.MinRPM = 700f;
        });
        var display = Display(scene, car);
        var driver = car.GameObject.AddComponent<ScriptedDriver>();
        // Takes the car over from the player's input, so full throttle is held without any key.
        car.CarControl = driver;
        driver.Acceleration = 1f;
        // Stops in the frame where the engine first passes 5500, the lower limit of the middle
        // band, so the frames counted from here measure the fade. It gives up after 500 frames.
        Assert.True(scene.Host.RunUntil(() => car.EngineRPM > 5500f, 500));

        // The first pass of the fade runs at once, so the colour leaves the low band in the same frame.
        Assert.NotEqual(Palette.LowRpm, display.CurrentGearText!.Color);
        // Five steps of 0.02 seconds are the tenth of a second in which the fade has to end
        // exactly on the target colour.
        scene.Step(5);
        Assert.Equal(Palette.MediumRpm, display.CurrentGearText.Color);
        Assert.Equal(Palette.MediumRpm, display.GearCircleImage!.Color);
        Assert.Equal(Palette.MediumRpm, display.ArrowImage!.Color);
    }

    [Fact]
    public void Tachometer_needle_and_bar_follow_the_engine_speed()
    {
        using var scene = new PlayerScene(frameTime: 0.02f);
        var car = BareCar.Spawn("Car", Vector3.Zero, tune: c => c.Gearbox.AutomaticGearBox = false);
        var display = Display(scene, car);
        var driver = car.GameObject.AddComponent<ScriptedDriver>();
        car.CarControl = driver;
        driver.Acceleration = 1f;
        scene.Step(10);

        float t = (car.EngineRPM / car.MaxRPM).Clamp();
        // Keeps the sample away from both ends of the scale, where a gauge stuck at empty or full
        // could pass as correct.
        Assert.InRange(t, 0.05f, 0.95f);
        // The bar need not run from 0 to 1: its fill goes in a straight line from ZeroRpmFill to
        // MaxRpmFill, and the needle's angle uses the same share t between its own two limits.
        Assert.Equal(display.ZeroRpmFill + t * (display.MaxRpmFill - display.ZeroRpmFill), display.FillTachometrImage!.FillAmount, 2);
        float angle = display.ZeroRpmArrowAngle + (display.MaxRpmArrowAnle - display.ZeroRpmArrowAngle) * t;
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Mathf.Deg2Rad);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // of 0.999 allows about 5 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, display.ArrowRotateTransform!.LocalRotation)) > 0.999f);
    }

    /// <summary>
    /// The four combinations show that either gauge depends on its own engine switch and not on the
    /// other one.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Turbo_and_boost_gauges_show_only_for_cars_that_have_them(bool turbo, bool boost)
    {
        using var scene = new PlayerScene();
        var car = BareCar.Spawn("Car", Vector3.Zero, tune: c =>
        {
            c.Engine.EnableTurbo = turbo;
            c.Engine.EnableBoost = boost;
        });
        var display = Display(scene, car);
        Assert.Equal(turbo, display.TurboStateGO!.ActiveSelf);
        Assert.Equal(boost, display.BoostStateGO!.ActiveSelf);
    }

    [Fact]
    public void Boost_bar_shows_the_share_of_boost_left()
    {
        using var scene = new PlayerScene(frameTime: 0.02f);
        var car = BareCar.Spawn("Car", Vector3.Zero, tune: c =>
        {
            c.Engine.EnableBoost = true;
            c.Engine.BoostAmount = 2f;
        });
        var display = Display(scene, car);
        var driver = car.GameObject.AddComponent<ScriptedDriver>();
        car.CarControl = driver;
        driver.Boost = true;
        scene.Step(50);
        driver.Boost = false;
        // The boost is released before this step, so the amount no longer drains and the bar and
        // the car can be compared at the same value.
        scene.Step();
        Assert.Equal(car.BoostAmount / 2f, display.BoostFillImage!.FillAmount, 3);
        // One second of boost uses about half of the 2 units. The range shows that some was spent
        // and some is left, so the comparison above is not just full against full.
        Assert.InRange(display.BoostFillImage.FillAmount, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.99f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Part_color_is_full_only_when_undamaged_and_dead_at_zero(float health)
    {
        using var scene = new PlayerScene();
        var display = Display(scene, BareCar.Spawn("Car", Vector3.Zero));
        // The two ends have colours of their own outside the blend: 0.99 is already a mix of the
        // low and high colours, and 0 takes the dead colour instead of the low end of that mix.
        var expected = health >= 1f ? display.FullHPPartColor
            : health <= 0f ? display.DeadPartColor
            : Color.LerpUnclamped(display.LowHPPartColor, display.HightHPPartColor, health);
        var shown = display.HealthColor(health);
        Assert.Equal(expected.R, shown.R, 4);
        Assert.Equal(expected.G, shown.G, 4);
        Assert.Equal(expected.B, shown.B, 4);
        Assert.Equal(expected.A, shown.A, 4);
    }

    /// <summary>
    /// Markers sit beside the reference image under the same parent. The filter leaves out markers
    /// destroyed by a rebuild and those that are switched off.
    /// </summary>
    static List<Platform.UI.Image> WheelMarkers(CarStateUI display)
        => display.WheelImageRef!.Transform.Parent!.GetComponentsInChildren<Platform.UI.Image>()
            .Where(i => i.Name.StartsWith("Wheel_", StringComparison.Ordinal) && EngineObject.Alive(i) && i.GameObject.ActiveSelf).ToList();

    [Fact]
    public void Wheel_markers_are_laid_out_as_seen_from_above_and_colored_by_health()
    {
        using var scene = new PlayerScene(frameTime: 0.02f);
        TestScene.Prepare();
        var car = TestCar.Airborne(c =>
        {
            foreach (var wheel in c.Wheels)
            {
                var p = wheel.Transform.LocalPosition;
                // Puts the wheels on a symmetric rectangle, 0.8 m to the side and 1.4 m along the
                // car, so that one pair of numbers with signs describes the four markers.
                wheel.Transform.LocalPosition = new Vector3(MathF.Sign(p.X) * 0.8f, 0.3f, MathF.Sign(p.Z) * 1.4f);
            }
        });
        var display = Display(scene, car);
        display.MaxLocalDistanceBetweenWheels = 20f;
        // The limit was changed after the player had been bound, so the schematic has to be built
        // again to use it.
        display.Initialize(car);
        scene.Step();

        var markers = WheelMarkers(display);
        Assert.Equal(4, markers.Count);
        Assert.False(display.WheelImageRef!.GameObject.ActiveSelf);
        for (int j = 0; j < 4; j++)
        {
            var marker = markers.Single(m => m.Name == $"Wheel_{j}");
            var p = car.Wheels[j].LocalPositionOnAwake;
            // The scale fits 20 divided by the wheel's distance from the car's origin, height
            // included: the root of 0.64 + 0.09 + 1.96 is 1.64, and 20 / 1.64 = 12.2. That gives
            // 0.8 * 12.2 = 9.76 across and 1.4 * 12.2 = 17.08 up, with the car's forward axis
            // pointing up the screen.
            var expected = new Vector3(MathF.Sign(p.X) * 9.76f, MathF.Sign(p.Z) * 17.08f, 0f);
            Assert.True(Vector3.Distance(expected, marker.Transform.LocalPosition) < 0.05f, $"{marker.Name} at {marker.Transform.LocalPosition}");
            Assert.Equal(display.FullHPPartColor, marker.Color);
        }

        var damaged = car.Wheels[2];
        // Takes away half of the wheel's health. The marker must change at once, with no step in
        // between, and the other wheels must keep their colour.
        damaged.SetDamage(damaged.InitHealth * 0.5f);
        var half = Color.LerpUnclamped(display.LowHPPartColor, display.HightHPPartColor, 0.5f);
        Assert.Equal(half, markers.Single(m => m.Name == "Wheel_2").Color);
        Assert.Equal(display.FullHPPartColor, markers.Single(m => m.Name == "Wheel_1").Color);
    }

    [Fact]
    public void Binding_again_rebuilds_the_schematic_and_never_doubles_a_handler()
    {
        using var scene = new PlayerScene(frameTime: 0.02f);
        TestScene.Prepare();
        var car = TestCar.Airborne();
        var engine = new GameObject("Engine");
        engine.Transform.SetParent(car.Transform, false);
        // The part has to be on the car before the display is bound, as binding decides whether
        // the engine image is shown and hooks up its handler.
        car.EngineDamageableObject = engine.AddComponent<DamageableObject>();
        var display = Display(scene, car);
        // Binds the same car a second time. A display that kept its old markers or handlers would
        // now have eight markers and two handlers per part.
        display.Initialize(car);
        scene.Step();
        Assert.Equal(4, WheelMarkers(display).Count);
        Assert.True(display.EngineImage!.GameObject.ActiveSelf);

        foreach (var wheel in car.Wheels) Assert.Equal(1, HealthHandlers(wheel));
        Assert.Equal(1, HealthHandlers(car.EngineDamageableObject));

        var marker = WheelMarkers(display).Single(m => m.Name == "Wheel_0");
        car.Wheels[0].SetDamage(10f);
        Assert.NotEqual(display.FullHPPartColor, marker.Color);
        car.EngineDamageableObject.SetDamage(50f);
        Assert.NotEqual(display.FullHPPartColor, display.EngineImage.Color);

        EngineObject.Destroy(display.GameObject);
        // The handlers must be gone once the display is destroyed, or later damage to the car
        // would call into a dead display.
        scene.Step();
        foreach (var wheel in car.Wheels) Assert.Equal(0, HealthHandlers(wheel));
        Assert.Equal(0, HealthHandlers(car.EngineDamageableObject));
    }

    /// <summary>
    /// Counts subscribers through the private field that C# creates under the event's own name. It
    /// is looked up on DamageableObject itself, because reflection does not return a base class's
    /// private fields from a derived type. With no subscriber the field is null and the count is 0.
    /// </summary>
    static int HealthHandlers(DamageableObject part)
    {
        var field = typeof(DamageableObject).GetField(nameof(DamageableObject.OnChangeHealthAction), BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (field.GetValue(part) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    [Fact]
    public void A_vehicle_that_is_no_car_shows_its_speed_only()
    {
        using var scene = new PlayerScene(frameTime: 0.02f);
        var trailer = new GameObject("Trailer");
        // Switched off while the body and the support leg are added, then switched on as a whole.
        trailer.SetActive(false);
        trailer.AddComponent<Rigidbody>().UseGravity = false;
        var vehicle = trailer.AddComponent<TrailerController>().WithSupportLeg();
        trailer.SetActive(true);
        var display = Display(scene, vehicle);
        vehicle.RB.Velocity = new Vector3(0f, 0f, 5f);
        scene.Step(3);
        // 5 m/s * 3.6 = 18 km/h. A trailer has no gears, engine or boost, so the gear text rests
        // at N and those gauges stay hidden.
        Assert.Equal("18", display.CurrentSpeedText!.Value);
        Assert.Equal("N", display.CurrentGearText!.Value);
        Assert.False(display.TurboStateGO!.ActiveSelf);
        Assert.False(display.BoostStateGO!.ActiveSelf);
        Assert.False(display.EngineImage!.GameObject.ActiveSelf);
    }
}

/// <summary>
/// Covers the hint that tells the player which key puts an overturned car back on its wheels: it
/// waits for a delay, depends on the roll angle and disappears after a reset.
/// </summary>
public class OverturnedHintTests
{
    static OverturnedHint Hint(PlayerScene scene, VehicleController vehicle)
    {
        PlayerScene.RegisterSettings();
        var player = EngineObject.Instantiate(PlayerTemplates.DesktopTemplate!);
        player.Initialize(vehicle);
        scene.Step();
        return player.GetComponentInChildren<OverturnedHint>()!;
    }

    [Theory]
    [InlineData(180f, true)]
    [InlineData(90f, true)]
    [InlineData(30f, false)]
    public void A_car_lying_on_its_side_or_roof_shows_the_reset_key_until_it_is_back_on_its_wheels(float roll, bool shown)
    {
        using var scene = new PlayerScene(frameTime: 0.02f);
        // Rolls the car about its length axis. The bare car has no gravity, so it keeps this angle
        // for the whole test and does not tip over or settle.
        var car = BareCar.Spawn("Car", new Vector3(0f, 1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f));
        var hint = Hint(scene, car);
        // Stops about 0.2 seconds short of the delay; a delay of 2 seconds would give roughly 1.8
        // / 0.02 = 90 steps. The next 20 steps, 0.4 seconds, carry it past the delay.
        scene.Step((int)((OverturnedHint.Delay - 0.2f) / 0.02f));
        Assert.False(hint.Showing, "shown before the car has lain still a while");
        scene.Step((int)(0.4f / 0.02f));
        Assert.Equal(shown, hint.Showing);
        // A car tilted by 30 degrees never gets a hint, so there is no text or reset left to
        // check.
        if (!shown) return;
        // The key's name is read from the bindings, so the expected text follows a changed
        // binding.
        Assert.Equal($"Press {BindingNames.KeyOf("ResetCar")} to put it back on its wheels", hint.Hint!.Value);
        car.ResetVehicle();
        scene.Step();
        Assert.False(hint.Showing);
    }
}
