/*
 * Drives the settings panel of the main menu through simulated keys, clicks and gamepad axes, and
 * checks the steering arithmetic behind it with plain numbers. The panel tests start from
 * OpenMenu, which returns a running ShellScene that the caller must dispose; Press and WalkTo then
 * move the focus, and SteeringPageTests builds on the same helpers. A changed binding is checked
 * in the live Input.Bindings and again in a fresh load of the bindings file, so both have to
 * agree. The tests of DriverSteering, TiltSteering and HoldOrToggle call static methods and need
 * no scene.
 */
using Platform.Input;
using Platform.UI;
using Vexa;

namespace Game.Tests.Shell;

using Input = Platform.Input.Input;

/// <summary>The settings panel of the real main menu, used with the keyboard alone, and its controls page.</summary>
public class SettingsMenuTests
{
    internal static Button ButtonNamed(string name) => GameObject.FindObjectsOfType<Button>().Single(b => b.Name == name);

    /// <summary>
    /// Looked up anew on each use, so it belongs to the scene now loaded; it throws if that scene
    /// has no Manager.
    /// </summary>
    static GameObject Panel => GameObject.FindObjectOfType<Manager>()!.settingsMenuCanvas!;

    static string Status => Panel.GetComponent<SettingsBook>()!.Status!.Value;

    /// <summary>The gameplay canvas's entry of an action's row in a column (0 and 1 keys, 2 the gamepad).</summary>
    static Button Entry(string action, int column)
        => GameObject.FindObjectsOfType<Button>().Single(b => b.Name == "Entry" && b.Transform.Parent!.Name == "Column " + column
                                                              && b.Transform.Parent.Parent!.Name == action);

    internal static ShellScene OpenMenu()
    {
        var shell = new ShellScene();
        // The scenes have to be registered before the menu can be loaded by name, and the
        // preferences folder has to be in place before either.
        MenuSceneTests.Game();
        SceneManager.LoadScene("MenuPrincipal");
        shell.Step();
        return shell;
    }

    internal static void Press(ShellScene shell, KeyCode key)
    {
        // One frame sees the key down and the next sees it up, so the same key can be pressed
        // again straight away and count as a new press.
        Input.Simulate.SetKey(key, true);
        shell.Step();
        Input.Simulate.SetKey(key, false);
        shell.Step();
    }

    /// <summary>Presses <paramref name="key"/> until the widget named <paramref name="name"/> has the focus.</summary>
    static void WalkTo(ShellScene shell, KeyCode key, string name)
    {
        // Presses nothing if the focus is already there, and gives up after 12 presses, so a
        // widget that cannot be reached fails the assertion below and does not loop forever.
        for (int i = 0; i < 12 && EventSystem.Focused?.Name != name; i++) Press(shell, key);
        Assert.Equal(name, EventSystem.Focused?.Name);
    }

    [Fact]
    public void The_settings_can_be_opened_changed_and_closed_with_keys_alone()
    {
        using var shell = OpenMenu();
        WalkTo(shell, KeyCode.UpArrow, "SETTINGS");
        Press(shell, KeyCode.Return);
        Assert.True(Panel.ActiveSelf);

        // Down from the tabs reaches the first row, the graphics quality; right steps it up and stores it.
        Press(shell, KeyCode.DownArrow);
        WalkTo(shell, KeyCode.DownArrow, "Choice");
        Press(shell, KeyCode.RightArrow);
        // ShellScene sets the quality level to 2, so one step to the right gives 3.
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        Assert.Equal(3, Preferences.GetInt(Manager.GraphicsQualityKey, -1));

        // Up reaches the tab above; left walks along the tabs.
        Press(shell, KeyCode.UpArrow);
        Assert.StartsWith("Tab ", EventSystem.Focused?.Name);
        WalkTo(shell, KeyCode.LeftArrow, "Tab DISPLAY");
        Press(shell, KeyCode.Return);
        var book = Panel.GetComponent<SettingsBook>()!;
        Assert.Equal(["Page DISPLAY"], book.Pages.Where(p => p.ActiveSelf).Select(p => p.Name));

        Press(shell, KeyCode.Escape);
        Assert.False(Panel.ActiveSelf);
        Assert.True(GameObject.FindObjectOfType<Manager>()!.mainMenuCanvas!.ActiveSelf);
        // Escape on the main panel asks whether to leave.
        Press(shell, KeyCode.Escape);
        Assert.True(GameObject.FindObjectOfType<Manager>()!.exitGameCanvas!.ActiveSelf);
    }

    [Fact]
    public void Rebinding_writes_the_bindings_file_and_a_taken_key_needs_a_second_press_to_swap()
    {
        using var shell = OpenMenu();
        string path = ControlActions.BindingsPath;
        ButtonNamed("SETTINGS").Click();
        ButtonNamed("Tab CONTROLS").Click();
        shell.Step();

        Entry("Hand brake", 0).Click();
        // Clicking the entry makes it wait for a key; the frame in between keeps the click and the
        // key press apart.
        shell.Step();
        Press(shell, KeyCode.U);
        // Only column 0 changes; the gamepad button in the same list stays.
        Assert.Equal([KeyCode.U, KeyCode.GamepadA], Input.Bindings.FindButton("HandBrake")!.Keys);
        Assert.Equal("U", Entry("Hand brake", 0).GetComponentInChildren<Text>()!.Value);
        // Reading the file afresh shows that the rebinding was saved at once, with no need to
        // close the panel.
        Assert.Equal([KeyCode.U, KeyCode.GamepadA], InputBindingsFile.Load(path, Input.DefaultBindings).FindButton("HandBrake")!.Keys);

        // S brakes: refused once, swapped on the second press, the brake taking W.
        Entry("Throttle", 0).Click();
        shell.Step();
        Press(shell, KeyCode.S);
        Assert.Contains("already Brake and reverse", Status);
        // The first S changes nothing but the status text, and the entry goes on waiting, so the
        // second S needs no new click.
        Assert.Equal([KeyCode.W, KeyCode.UpArrow], Input.Bindings.FindAxis("Vertical")!.Positive);
        Press(shell, KeyCode.S);
        // The swap trades just the two keys concerned: S moves to the positive side, W to the
        // negative, and the arrow keys stay where they were.
        Assert.Equal([KeyCode.S, KeyCode.UpArrow], Input.Bindings.FindAxis("Vertical")!.Positive);
        Assert.Equal([KeyCode.W, KeyCode.DownArrow], Input.Bindings.FindAxis("Vertical")!.Negative);

        // Reserved keys are refused and Escape leaves the entry as it was.
        Entry("Boost", 1).Click();
        shell.Step();
        Press(shell, KeyCode.F11);
        Assert.Contains("kept for the game", Status);
        Press(shell, KeyCode.Escape);
        // While an entry waits, Escape ends the waiting only; the panel itself stays open.
        Assert.True(Panel.ActiveSelf);
        Assert.Equal([KeyCode.LeftShift, KeyCode.RightShift, KeyCode.GamepadX], Input.Bindings.FindButton("Boost")!.Keys);

        ButtonNamed("DEFAULTS").Click();
        // The live bindings are now the very object that holds the defaults, so code that altered
        // them in place would alter the defaults too.
        Assert.Same(Input.DefaultBindings, Input.Bindings);
        Assert.Equal(Input.DefaultBindings.FindButton("HandBrake")!.Keys, InputBindingsFile.Load(path, Input.DefaultBindings).FindButton("HandBrake")!.Keys);
    }

    [Fact]
    public void The_gamepad_column_of_an_axis_takes_the_stick_or_trigger_pushed()
    {
        using var shell = OpenMenu();
        ButtonNamed("SETTINGS").Click();
        ButtonNamed("Tab CONTROLS").Click();
        shell.Step();
        Entry("Brake and reverse", 2).Click();
        shell.Step();
        Input.Simulate.SetGamepadAxis(GamepadAxis.RightStickY, -1f);
        shell.Step(2);
        // The stick goes back to rest after the entry has taken it, so the push does not linger as
        // input.
        Input.Simulate.SetGamepadAxis(GamepadAxis.RightStickY, 0f);
        Assert.Equal("Right stick down", Entry("Brake and reverse", 2).GetComponentInChildren<Text>()!.Value);
        // The brake is the negative side of Vertical and the stick was pushed to -1, so the two
        // directions agree and the entry is stored with 1.
        Assert.Contains(new GamepadAxisInput(GamepadAxis.RightStickY, 1f), Input.Bindings.FindAxis("Vertical")!.Gamepad);
    }

    /// <summary>
    /// Without toggle the result follows the key. With toggle each new press flips it: frame 1
    /// switches on, the release in frame 3 changes nothing, and the press in frame 4 switches off.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { true, true, false, true }, new[] { true, true, false, true })]
    [InlineData(true, new[] { true, true, false, true, false, false }, new[] { true, true, true, false, false, false })]
    public void Hand_brake_and_boost_are_held_or_toggled(bool toggle, bool[] held, bool[] on)
    {
        // Both variables carry over from one call to the next, so the frames must be evaluated
        // once and in order, which ToArray does.
        bool wasHeld = false, state = false;
        var result = held.Select(h => UserInput.HoldOrToggle(toggle, h, ref wasHeld, ref state)).ToArray();
        Assert.Equal(on, result);
    }
}

/// <summary>
/// Gives DriverSteering's two static methods plain numbers and compares the results to three
/// decimals.
/// </summary>
public class DriverSteeringTests
{
    /// <summary>
    /// The cases fit 1 - strength * min(|speed| / 33.3, 1). At 16.65 half the strength applies, 1 -
    /// 0.5 * 0.5 = 0.75; beyond 33.3 nothing more is taken off, reversing counts like driving
    /// forward, and strength 0 leaves the steering whole.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 1f)]
    [InlineData(16.65f, 0.5f, 0.75f)]
    [InlineData(33.3f, 0.5f, 0.5f)]
    [InlineData(60f, 0.5f, 0.5f)]
    [InlineData(-33.3f, 0.5f, 0.5f)]
    [InlineData(33.3f, 0f, 1f)]
    public void Steering_eases_off_with_speed_by_the_chosen_strength(float speed, float strength, float kept)
        => Assert.Equal(kept, DriverSteering.SpeedFactor(speed, strength), 3);

    /// <summary>
    /// The cases fit a counter-steer of slide / 100 and an easing that reaches zero at a slide of
    /// 30. At 15 half of -1 is left, and -0.5 + 0.15 = -0.35; at 30 nothing is left but the 0.3.
    /// With steer 1 and slide 45 the sum of 1.45 is cut to 1.
    /// </summary>
    [Theory]
    // No slide: the steering as it is.
    [InlineData(1f, 0f, 1f)]
    // Sliding right (velocity right of the heading): steering left deepens it and eases off; a counter-steer right joins.
    [InlineData(-1f, 15f, -0.35f)]
    [InlineData(-1f, 30f, 0.3f)]
    // Steering into the travel direction keeps all of it, plus the counter-steer, within full lock.
    [InlineData(0.5f, 15f, 0.65f)]
    [InlineData(1f, 45f, 1f)]
    [InlineData(1f, -30f, -0.3f)]
    public void The_assist_eases_steering_that_deepens_a_slide_and_counter_steers(float steer, float slide, float expected)
        => Assert.Equal(expected, DriverSteering.Assist(steer, slide), 3);
}

/// <summary>
/// Opens the steering page by clicks and checks that its rows reach the Horizontal axis, the
/// bindings file and the axis value read in play, and that the keyboard can reach the lower rows.
/// </summary>
public class SteeringPageTests
{
    static ShellScene OpenSteeringPage()
    {
        var shell = SettingsMenuTests.OpenMenu();
        SettingsMenuTests.ButtonNamed("SETTINGS").Click();
        SettingsMenuTests.ButtonNamed("Tab STEERING").Click();
        shell.Step();
        return shell;
    }

    [Fact]
    public void Steering_rows_change_the_bound_axis_and_the_file_keeps_it()
    {
        using var shell = OpenSteeringPage();

        // A stepper is told apart by the name of the row it sits in.
        var deadZone = GameObject.FindObjectsOfType<Stepper>().Single(s => s.Transform.Parent!.Name == "Stick dead zone");
        Assert.Equal("15 %", deadZone.ValueText!.Value);
        // Each step adds 5 points, so two steps take 15 % to 25 %, the 0.25 expected below.
        deadZone.Step(2);
        var curve = GameObject.FindObjectsOfType<Stepper>().Single(s => s.Transform.Parent!.Name == "Stick response");
        curve.Step(2);

        var steer = Input.Bindings.FindAxis("Horizontal")!;
        Assert.Equal((0.25f, 2f), (steer.DeadZone, steer.Curve), new ToleranceComparer());
        var stored = InputBindingsFile.Load(ControlActions.BindingsPath, Input.DefaultBindings).FindAxis("Horizontal")!;
        Assert.Equal((0.25f, 2f), (stored.DeadZone, stored.Curve), new ToleranceComparer());
        // The stick pushed a little past the dead zone steers gently on the progressive curve.
        Input.Simulate.SetGamepadAxis(GamepadAxis.LeftStickX, 0.625f);
        shell.Step();
        // The part past the dead zone is stretched to the full range, (0.625 - 0.25) / 0.75 = 0.5,
        // and then raised to the curve's power: 0.5 squared is 0.25.
        Assert.Equal(0.25f, Input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void The_down_key_walks_past_the_preview_to_the_rows_below()
    {
        using var shell = OpenSteeringPage();
        // Stops as soon as the focus is in the wanted row, and after 10 presses at the latest, so
        // a focus stuck at the preview fails the assertion.
        for (int i = 0; i < 10 && EventSystem.Focused?.Transform.Parent?.Name != "Trigger dead zone"; i++)
            SettingsMenuTests.Press(shell, KeyCode.DownArrow);
        Assert.Equal("Trigger dead zone", EventSystem.Focused?.Transform.Parent?.Name);
    }

    sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;
        /// <summary>
        /// Tuples that count as equal within the tolerance must have equal hash codes, and a
        /// constant is a simple way to guarantee that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}

/// <summary>
/// Checks TiltSteering.Steer with plain numbers, from roll, calibrated level and dead zone to a
/// steering value between -1 and 1.
/// </summary>
public class TiltSteeringTests
{
    /// <summary>
    /// The cases fit a full lock at 30 degrees from level, with the rest of the range stretched
    /// past the dead zone. A roll of -16.5 is 0.55 of full, and (0.55 - 0.1) / 0.9 = 0.5, with the
    /// sign kept. A roll of 3 is just 0.1 and so still gives 0, and 45 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.1f, 0f)]
    [InlineData(3f, 0f, 0.1f, 0f)]
    [InlineData(30f, 0f, 0.1f, 1f)]
    [InlineData(45f, 0f, 0.1f, 1f)]
    [InlineData(-16.5f, 0f, 0.1f, -0.5f)]
    // Calibrated level at 10 degrees: 10 is straight on.
    [InlineData(10f, 10f, 0.1f, 0f)]
    [InlineData(40f, 10f, 0f, 1f)]
    public void The_roll_from_level_past_the_dead_zone_steers(float roll, float level, float deadZone, float steer)
        => Assert.Equal(steer, TiltSteering.Steer(roll, level, deadZone), 3);
}
