/*
 * Checks how CarLighting groups its lamps and passes blinker, brake, reverse and main light
 * commands to them. Lighting builds a lamp set on a plain object for direct commands, while Car
 * builds a whole car whose scripted driver and gear cause the commands. Both step the host once
 * before returning, because the groups are filled at start. Tests then issue commands, run frames
 * where time or driver input matters, and read LightIsOn on the lamps or the texts that the light
 * event added to the events list.
 */
using Game.Tests.Player;
using Game.Tests.Vehicle;
using Vexa;

namespace Game.Tests.Lights;

public class CarLightingTests : IDisposable
{
    // Sixteenths of a second add up exactly, so a half blink of 0.5 s is exactly 8 frames.
    const float FrameTime = 1f / 16f;
    const int HalfBlinkFrames = 8;
    readonly HeadlessHost host = new(FrameTime);
    /// <summary>
    /// Filled by the handlers that tests attach to OnSetActiveLight, in the order raised. xUnit
    /// creates a new instance per test, so it starts empty.
    /// </summary>
    readonly List<string> events = new();

    public void Dispose() => host.Dispose();

    /// <summary>Lamps of every group with their lighting on a plain object (a trailer's set), started.</summary>
    CarLighting Lighting(string name = "lights")
    {
        var go = new GameObject(name);
        // The object stays inactive until the lamps are below it, so the lighting finds all of
        // them when it starts.
        go.SetActive(false);
        LampKit.Set(go.Transform);
        var lighting = go.AddComponent<CarLighting>();
        go.SetActive(true);
        host.Step();
        // Attached after the first step, so the list holds what the test's own commands raise and
        // nothing from the start.
        lighting.OnSetActiveLight += (type, on) => events.Add($"{type} {(on ? "on" : "off")}");
        return lighting;
    }

    /// <summary>A car with lamps of every group, a scripted driver and a hand or automatic gearbox, started.</summary>
    (CarController Car, ScriptedDriver Driver, CarLighting Lighting) Car(bool automatic = false)
    {
        var car = BareCar.Spawn("car", Vector3.Zero, tune: c =>
        {
            c.Gearbox.AutomaticGearBox = automatic;
            c.GameObject.AddComponent<ScriptedDriver>();
            LampKit.Set(c.Transform);
            c.GameObject.AddComponent<CarLighting>();
        });
        // Lets the lighting start and collect its lamps; before this its groups are not ready to
        // be read.
        host.Step();
        return (car, car.GetComponent<ScriptedDriver>()!, car.GetComponent<CarLighting>()!);
    }

    /// <summary>
    /// The count check matters because TrueForAll is true for an empty list, and a group that was
    /// never filled would otherwise pass as lit.
    /// </summary>
    static bool AllLit(List<LightObject> lamps) => lamps.Count > 0 && lamps.TrueForAll(l => l.LightIsOn);
    /// <summary>
    /// An empty group counts as dark.
    /// </summary>
    static bool AllDark(List<LightObject> lamps) => lamps.TrueForAll(l => !l.LightIsOn);

    [Fact]
    public void Start_sorts_the_lamps_below_it_into_their_groups()
    {
        var lighting = Lighting();
        Assert.Single(lighting.MainLights);
        Assert.Single(lighting.BrakeLights);
        Assert.Single(lighting.ReverseLights);
        // The order is compared too: LampKit.Set adds the front pair before the rear pair.
        Assert.Equal(["front left", "rear left"], lighting.LeftTurnLights.ConvertAll(l => l.Name));
        Assert.Equal(["front right", "rear right"], lighting.RightTurnLights.ConvertAll(l => l.Name));
    }

    /// <summary>
    /// The rows sit on both sides of each change. After 7 frames (0.4375 s) the lamp is still lit,
    /// after 8 (0.5 s) it is dark, after 15 still dark and after 16 lit again. So even multiples of
    /// the half blink are lit and odd ones dark.
    /// </summary>
    [Theory]
    [InlineData(TurnsStates.Left, 0, true, false)]
    [InlineData(TurnsStates.Left, HalfBlinkFrames - 1, true, false)]
    [InlineData(TurnsStates.Left, HalfBlinkFrames, false, false)]
    [InlineData(TurnsStates.Left, 2 * HalfBlinkFrames - 1, false, false)]
    [InlineData(TurnsStates.Left, 2 * HalfBlinkFrames, true, false)]
    [InlineData(TurnsStates.Right, HalfBlinkFrames - 1, false, true)]
    [InlineData(TurnsStates.Right, 3 * HalfBlinkFrames, false, false)]
    [InlineData(TurnsStates.Alarm, 0, true, true)]
    [InlineData(TurnsStates.Alarm, HalfBlinkFrames, false, false)]
    [InlineData(TurnsStates.Alarm, 4 * HalfBlinkFrames, true, true)]
    public void Turn_signals_blink_half_a_second_on_and_half_a_second_off(TurnsStates state, int frames, bool leftLit, bool rightLit)
    {
        var lighting = Lighting();
        lighting.TurnsEnable(state);
        host.RunFrames(frames);

        Assert.All(lighting.LeftTurnLights, l => Assert.Equal(leftLit, l.LightIsOn));
        Assert.All(lighting.RightTurnLights, l => Assert.Equal(rightLit, l.LightIsOn));
    }

    /// <summary>
    /// Each word is one TurnsEnable call, and the last column lists the events raised. An off event
    /// comes from repeating the running signal: "Left Left" raises one, while "Left Off" and "Left
    /// Right" end the left signal without one. The alarm is reported as TurnRight alone, although
    /// it lights both sides.
    /// </summary>
    [Theory]
    [InlineData("Left Left", TurnsStates.Off, "TurnLeft on|TurnLeft off")]
    [InlineData("Left Right", TurnsStates.Right, "TurnLeft on|TurnRight on")]
    [InlineData("Right Right", TurnsStates.Off, "TurnRight on|TurnRight off")]
    [InlineData("Alarm", TurnsStates.Alarm, "TurnRight on")]
    [InlineData("Alarm Alarm", TurnsStates.Off, "TurnRight on|TurnRight off")]
    [InlineData("Alarm Left", TurnsStates.Left, "TurnRight on|TurnLeft on")]
    [InlineData("Left Off", TurnsStates.Off, "TurnLeft on")]
    [InlineData("Off", TurnsStates.Off, "")]
    public void Pressing_the_blinking_signal_again_cancels_it_and_another_one_takes_over(string presses, TurnsStates final, string expected)
    {
        var lighting = Lighting();
        foreach (var press in presses.Split(' ')) lighting.TurnsEnable(Enum.Parse<TurnsStates>(press));

        Assert.Equal(final, lighting.CurrentTurnsState);
        Assert.Equal(expected, string.Join("|", events));
        bool left = final is TurnsStates.Left or TurnsStates.Alarm, right = final is TurnsStates.Right or TurnsStates.Alarm;
        // No frame has run since the last press, so the lamps must have changed within the call
        // itself.
        Assert.All(lighting.LeftTurnLights, l => Assert.Equal(left, l.LightIsOn));
        Assert.All(lighting.RightTurnLights, l => Assert.Equal(right, l.LightIsOn));
    }

    [Theory]
    // Hand gearbox: the pedal is the brake in every gear.
    [InlineData(false, 1, 0f, 1f, true, false)]
    [InlineData(false, 1, 1f, 0f, false, false)]
    [InlineData(false, -1, 0f, 0f, false, true)]
    [InlineData(false, -1, 0f, 1f, true, true)]
    // Automatic: the brake pedal at a standstill selects reverse, where it drives and the accelerator brakes.
    [InlineData(true, 0, 0f, 1f, false, true)]
    [InlineData(true, 0, 0f, 0f, false, false)]
    public void Brake_lamps_follow_the_cars_braking_and_reverse_lamps_its_gear(bool automatic, int gear,
        float acceleration, float brakeReverse, bool brakeLit, bool reverseLit)
    {
        var (car, driver, lighting) = Car(automatic);
        // This is the gear at the outset. An automatic gearbox may change it during the frames
        // below, as in the row that starts in 0 and ends with the reverse lamp lit.
        car.CurrentGear = gear;
        driver.Acceleration = acceleration;
        driver.BrakeReverse = brakeReverse;
        // Two frames let the driver's input reach the car and then the lamps, whichever of them
        // updates first.
        host.RunFrames(2);

        Assert.Equal(brakeLit, lighting.InBrake);
        Assert.Equal(brakeLit, AllLit(lighting.BrakeLights));
        // LampKit.Set fits one brake and one reverse lamp, so a false AllLit means that lamp is
        // dark.
        Assert.Equal(reverseLit, AllLit(lighting.ReverseLights));
    }

    [Fact]
    public void Letting_go_of_the_brake_and_leaving_reverse_darken_their_lamps()
    {
        var (car, driver, lighting) = Car();
        car.CurrentGear = -1;
        driver.BrakeReverse = 1f;
        // Reverse gear with the brake pressed lights both groups, as the table above shows, so the
        // later asserts see lamps go out.
        host.RunFrames(2);

        driver.BrakeReverse = 0f;
        car.CurrentGear = 1;
        host.RunFrames(2);

        Assert.False(lighting.InBrake);
        Assert.True(AllDark(lighting.BrakeLights));
        Assert.True(AllDark(lighting.ReverseLights));
    }

    [Fact]
    public void A_broken_brake_lamp_stays_dark_while_the_others_light()
    {
        var (_, driver, lighting) = Car();
        var second = LampKit.Add(lighting.Transform, CarLightType.Brake, "second brake");
        // The groups were filled at start, so a lamp added afterwards has to be put into its list
        // by hand.
        lighting.BrakeLights.Add(second);
        host.Step();
        // Broken before the pedal is pressed, so the lamp has to ignore the command that lights
        // its neighbour.
        lighting.BrakeLights[0].SetDamage(1000f);

        driver.BrakeReverse = 1f;
        host.RunFrames(2);

        Assert.False(lighting.BrakeLights[0].LightIsOn);
        Assert.True(second.LightIsOn);
    }

    [Fact]
    public void Moving_the_lighting_to_another_car_darkens_reverse_and_follows_only_the_new_cars_gear()
    {
        var (first, _, lighting) = Car();
        var (second, _, _) = Car();
        first.CurrentGear = -1;
        // No frame runs after the gear change: the reverse lamps follow it at once.
        Assert.True(AllLit(lighting.ReverseLights));

        lighting.Car = second;
        Assert.True(AllDark(lighting.ReverseLights));
        // The old car leaves reverse and enters it again, so a link still held to it would light
        // the lamps.
        first.CurrentGear = 1;
        first.CurrentGear = -1;
        Assert.True(AllDark(lighting.ReverseLights));
        second.CurrentGear = -1;
        Assert.True(AllLit(lighting.ReverseLights));
    }

    [Fact]
    public void A_car_without_main_lamps_ignores_the_toggle_and_keeps_its_flag()
    {
        var go = new GameObject("no head lamps");
        go.SetActive(false);
        // A brake lamp is the sole lamp here, which leaves the main group empty.
        LampKit.Add(go.Transform, CarLightType.Brake);
        var lighting = go.AddComponent<CarLighting>();
        go.SetActive(true);
        host.Step();
        lighting.OnSetActiveLight += (type, on) => events.Add($"{type} {on}");

        lighting.SwitchMainLights();

        Assert.False(lighting.MainLightsIsOn);
        Assert.Empty(events);
    }

    [Fact]
    public void Switching_everything_off_leaves_the_toggle_flag_so_the_next_toggle_turns_it_off()
    {
        var lighting = Lighting();
        lighting.SwitchMainLights();
        lighting.SetActiveBrake(true);
        lighting.TurnsEnable(TurnsStates.Alarm);
        Assert.True(AllLit(lighting.MainLights));

        lighting.SwithOffAllLights();
        // The flag records the toggle, not the lamps, so it stays true although they are dark.
        Assert.True(lighting.MainLightsIsOn);
        Assert.True(AllDark(lighting.MainLights) && AllDark(lighting.BrakeLights) && AllDark(lighting.LeftTurnLights));
        Assert.Equal(TurnsStates.Off, lighting.CurrentTurnsState);
        host.RunFrames(3 * HalfBlinkFrames);
        Assert.True(AllDark(lighting.LeftTurnLights) && AllDark(lighting.RightTurnLights));

        // The toggle turns the flag from true to false and so sends off to lamps that are already
        // dark; a second press would be needed to light them.
        lighting.SwitchMainLights();
        Assert.False(lighting.MainLightsIsOn);
        Assert.True(AllDark(lighting.MainLights));
    }

    [Fact]
    public void A_hitched_trailers_lamps_repeat_the_cars_until_it_is_unhitched()
    {
        var (_, driver, lighting) = Car();
        var trailer = Lighting("trailer");
        lighting.AdditionalLighting = trailer;

        driver.BrakeReverse = 1f;
        lighting.SwitchMainLights();
        lighting.TurnsEnable(TurnsStates.Left);
        // Two frames are well inside the first 8-frame half blink, so the turn lamps are still lit
        // when checked.
        host.RunFrames(2);
        Assert.True(AllLit(trailer.BrakeLights) && AllLit(trailer.MainLights) && AllLit(trailer.LeftTurnLights));
        Assert.Equal(TurnsStates.Left, trailer.CurrentTurnsState);

        lighting.AdditionalLighting = null;
        // Darkened by hand after unhitching, so a lamp lit later on the trailer can come only from
        // a command that still reaches it.
        trailer.SwithOffAllLights();
        // The pedal is released and pressed again to make the car send a fresh brake command.
        driver.BrakeReverse = 0f;
        host.RunFrames(2);
        driver.BrakeReverse = 1f;
        // The car's left signal is now 20 frames old (2 + 2 + 16), inside its second lit phase of
        // frames 16 to 23, so a blink still passed on would show on the trailer.
        host.RunFrames(2 * HalfBlinkFrames);

        Assert.True(AllLit(lighting.BrakeLights));
        Assert.True(AllDark(trailer.BrakeLights) && AllDark(trailer.MainLights) && AllDark(trailer.LeftTurnLights));
    }

    [Fact]
    public void A_chain_of_lighting_sets_that_loops_back_is_refused_with_an_error()
    {
        var car = Lighting("car");
        var trailer = Lighting("trailer");
        var refused = host.ExpectError("AdditionalLighting car would repeat the commands back to it; ignored");
        car.AdditionalLighting = trailer;
        // Closes a loop of two sets; the assignment after it tries the shortest loop, a set linked
        // to itself. Both are refused and the earlier links stay as they were, hence the count of
        // 2.
        trailer.AdditionalLighting = car;
        car.AdditionalLighting = car;
        refused.Dispose();

        Assert.Same(trailer, car.AdditionalLighting);
        Assert.Null(trailer.AdditionalLighting);
        Assert.Equal(2, refused.Count);
        // The accepted link still works after the refusals, and the command ends at the trailer
        // instead of coming back.
        car.SetActiveBrake(true);
        Assert.True(AllLit(trailer.BrakeLights));
    }
}
