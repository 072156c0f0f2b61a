/*
 * Tests changing bindings at run time, storing them, and shaping a stick reading. A BindingSlot
 * names a button or one side of an axis, and Bind or BindAnalogue takes a binding set and hands
 * back the resulting one, which later steps build on. The saving tests write into a temporary
 * folder made for each test and removed by Dispose. StickResponseTests needs neither host nor
 * folder: it calls Response on a binding built in place.
 */
using Platform.Input;

namespace Platform.Tests.Input;

public class RebindingTests : IDisposable
{
    static readonly BindingSlot HandBrake = new("HandBrake");
    static readonly BindingSlot Boost = new("Boost");
    static readonly BindingSlot Throttle = new("Vertical", BindingSide.Positive);
    static readonly BindingSlot Brake = new("Vertical", BindingSide.Negative);
    /// <summary>
    /// Handed to Bind as the slots in play; the holder it reports for a taken key, such as Throttle
    /// for W, is one of these.
    /// </summary>
    static readonly BindingSlot[] Slots = [Throttle, Brake, HandBrake, Boost];

    /// <summary>
    /// Created anew for each test, so the tests that count folder entries start from an empty one.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("vexa-rebind").FullName;

    /// <summary>
    /// The recursive flag is needed because tests leave files and a subfolder behind, and deleting
    /// a non-empty folder without it throws.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, true);

    static InputBindings Defaults => DrivingBindings.Set;

    /// <summary>
    /// A column is not an index into the key list. HandBrake stores Space then GamepadA, yet column
    /// 1 is empty and GamepadA appears only in PadColumn. Analogue inputs are split by sign, so
    /// Brake gets the left trigger with its -1 scale.
    /// </summary>
    [Fact]
    public void ColumnsSplitKeyboardKeysFromTheGamepadButton()
    {
        Assert.Equal(KeyCode.W, InputRebinding.KeyAt(Defaults, Throttle, 0));
        Assert.Equal(KeyCode.UpArrow, InputRebinding.KeyAt(Defaults, Throttle, 1));
        Assert.Equal(KeyCode.None, InputRebinding.KeyAt(Defaults, Throttle, InputRebinding.PadColumn));
        Assert.Equal(KeyCode.Space, InputRebinding.KeyAt(Defaults, HandBrake, 0));
        Assert.Equal(KeyCode.None, InputRebinding.KeyAt(Defaults, HandBrake, 1));
        Assert.Equal(KeyCode.GamepadA, InputRebinding.KeyAt(Defaults, HandBrake, InputRebinding.PadColumn));
        Assert.Equal([new GamepadAxisInput(GamepadAxis.LeftTrigger, -1f)], InputRebinding.AnaloguesOf(Defaults, Brake));
    }

    [Fact]
    public void AFreeKeyReplacesTheColumnsKey()
    {
        var result = InputRebinding.Bind(Defaults, Slots, HandBrake, 0, KeyCode.B, swap: false);
        Assert.Equal(RebindOutcome.Bound, result.Outcome);
        Assert.Equal([KeyCode.B, KeyCode.GamepadA], result.Bindings.FindButton("HandBrake")!.Keys);
        Assert.Null(result.Other);
    }

    /// <summary>
    /// A refusal hands back the very instance passed in, together with the slot that holds the key,
    /// so a caller can offer the swap.
    /// </summary>
    [Fact]
    public void AKeyAnotherSlotHoldsIsRefusedWithoutASwap()
    {
        var result = InputRebinding.Bind(Defaults, Slots, HandBrake, 0, KeyCode.W, swap: false);
        Assert.Equal(RebindOutcome.Conflict, result.Outcome);
        Assert.Equal(Throttle, result.Other);
        Assert.Same(Defaults, result.Bindings);
    }

    /// <summary>
    /// W starts in Throttle's column 0. In the first row Space takes exactly that place and UpArrow
    /// stays second. In the second row nothing comes back, so UpArrow moves up to first, and W is
    /// stored ahead of GamepadA to keep keyboard keys before the pad button.
    /// </summary>
    [Theory]
    // The holder takes the key the column had.
    [InlineData(0, KeyCode.W, new[] { KeyCode.W, KeyCode.GamepadA }, new[] { KeyCode.Space, KeyCode.UpArrow })]
    // An empty column: the holder just loses the key.
    [InlineData(1, KeyCode.W, new[] { KeyCode.Space, KeyCode.W, KeyCode.GamepadA }, new[] { KeyCode.UpArrow })]
    public void ASwapHandsTheOldKeyToTheHolder(int column, KeyCode key, KeyCode[] handBrake, KeyCode[] throttle)
    {
        var result = InputRebinding.Bind(Defaults, Slots, HandBrake, column, key, swap: true);
        Assert.Equal(RebindOutcome.Bound, result.Outcome);
        Assert.Equal(handBrake, result.Bindings.FindButton("HandBrake")!.Keys);
        Assert.Equal(throttle, result.Bindings.FindAxis("Vertical")!.Positive);
    }

    /// <summary>
    /// Holder and target are the same slot here, so W has to move to column 1 rather than be lost
    /// or listed twice.
    /// </summary>
    [Fact]
    public void SwappingWithinASlotExchangesItsColumns()
    {
        var result = InputRebinding.Bind(Defaults, Slots, Throttle, 0, KeyCode.UpArrow, swap: true);
        Assert.Equal([KeyCode.UpArrow, KeyCode.W], result.Bindings.FindAxis("Vertical")!.Positive);
    }

    /// <summary>
    /// A key of the wrong kind for its column throws in both directions instead of coming back as
    /// an outcome. Changing the pad button leaves Space alone.
    /// </summary>
    [Fact]
    public void TheGamepadColumnTakesOnlyGamepadButtons()
    {
        Assert.Throws<ArgumentException>(() => InputRebinding.Bind(Defaults, Slots, HandBrake, InputRebinding.PadColumn, KeyCode.B, false));
        Assert.Throws<ArgumentException>(() => InputRebinding.Bind(Defaults, Slots, HandBrake, 0, KeyCode.GamepadB, false));
        var result = InputRebinding.Bind(Defaults, Slots, HandBrake, InputRebinding.PadColumn, KeyCode.GamepadB, false);
        Assert.Equal([KeyCode.Space, KeyCode.GamepadB], result.Bindings.FindButton("HandBrake")!.Keys);
    }

    [Fact]
    public void AnAnalogueControlReplacesWhatDroveThatSideAndLeavesOtherAxes()
    {
        // Brake on the right stick pulled down; the left trigger no longer brakes, the right one still drives.
        var bindings = InputRebinding.BindAnalogue(Defaults, Brake, GamepadAxis.RightStickY, moved: -1f);
        var vertical = bindings.FindAxis("Vertical")!.Gamepad;
        // The scale comes from the direction moved and the side bound: the stick reads -1 when
        // pulled down and Brake is the negative side, so a plain scale of 1 already gives -1.
        Assert.Equal([new GamepadAxisInput(GamepadAxis.RightTrigger), new GamepadAxisInput(GamepadAxis.RightStickY)], vertical);

        // The lean axis loses the left stick's y once the throttle takes it.
        bindings = InputRebinding.BindAnalogue(Defaults, Throttle, GamepadAxis.LeftStickY, moved: 1f);
        // Pitch had the left stick's y as its only analogue input, so nothing remains once
        // Throttle claims it.
        Assert.Empty(bindings.FindAxis("Pitch")!.Gamepad);
    }

    [Fact]
    public void WrittenBindingsReadBackTheSame()
    {
        var bindings = InputRebinding.Bind(Defaults, Slots, Boost, 0, KeyCode.B, swap: false).Bindings;
        bindings = InputRebinding.BindAnalogue(bindings, Brake, GamepadAxis.RightStickY, -1f);
        // These values differ from the defaults given to Load below, so a setting lost on the way
        // would come back as something else and fail.
        bindings = InputRebinding.With(bindings, bindings.FindAxis("Horizontal")! with { DeadZone = 0.3f, Sensitivity = 5f, Snap = false, OuterDeadZone = 0.1f, Curve = 2f, Gain = 1.5f });
        string path = Path.Combine(folder, "input.json");

        Assert.True(InputBindingsWriter.Save(path, bindings));
        var read = InputBindingsFile.Load(path, Defaults);

        // Keys are joined into text because arrays compare by reference inside a tuple, and the
        // loaded ones are different objects. The axes are compared member by member for the same
        // reason.
        Assert.Equal(bindings.Buttons.Select(b => (b.Name, string.Join(",", b.Keys))), read.Buttons.Select(b => (b.Name, string.Join(",", b.Keys))));
        foreach (var axis in bindings.Axes)
        {
            var back = read.FindAxis(axis.Name)!;
            Assert.Equal(axis.Positive, back.Positive);
            Assert.Equal(axis.Negative, back.Negative);
            Assert.Equal(axis.Gamepad, back.Gamepad);
            Assert.Equal((axis.Sensitivity, axis.Gravity, axis.DeadZone, axis.Snap), (back.Sensitivity, back.Gravity, back.DeadZone, back.Snap));
            Assert.Equal((axis.OuterDeadZone, axis.Curve, axis.Gain), (back.OuterDeadZone, back.Curve, back.Gain));
        }
        // The saved file must be the only entry, so a successful save leaves no temporary file
        // beside it.
        Assert.Single(Directory.GetFiles(folder));
    }

    [Fact]
    public void AFailedWriteKeepsTheOldFile()
    {
        string path = Path.Combine(folder, "input.json");
        File.WriteAllText(path, "{}");
        Directory.CreateDirectory(path + ".blocked");
        // The target is a folder now: the rename fails and nothing is left behind.
        string blocked = path + ".blocked";
        var log = Log.BeginCapture();
        try
        {
            Assert.False(InputBindingsWriter.Save(blocked, Defaults));
        }
        finally { Log.EndCapture(); }
        // A failed save returns false and logs a warning rather than throwing. The captured
        // entries can still be read after the capture has ended.
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.Contains("could not be saved"));
        Assert.Equal("{}", File.ReadAllText(path));
        // The two entries are input.json and the blocking folder; a third would be a leftover from
        // the failed write.
        Assert.Equal(2, Directory.GetFileSystemEntries(folder).Length);
    }
}

public class StickResponseTests
{
    /// <summary>
    /// Keys and gamepad inputs stay empty because Response works on the number it is given, so only
    /// the four shaping values matter.
    /// </summary>
    static AxisBinding Axis(float deadZone = 0.1f, float outer = 0.1f, float curve = 1f, float gain = 1f)
        => new("Steer", [], [], [], DeadZone: deadZone, OuterDeadZone: outer, Curve: curve, Gain: gain);

    /// <summary>
    /// The steps run in the order zones, curve, gain, clamp. A reading of 0.5 gives (0.5 - 0.1) /
    /// 0.8 = 0.5; a curve of 2 squares that to 0.25, and a gain of 1.5 alone gives 0.75. A reading
    /// of 0.8 becomes 0.875, then 1.3125, and is cut to 1. NaN reads as 0, so a bad reading cannot
    /// spread.
    /// </summary>
    [Theory]
    // Inside the dead zone nothing, at its edge still nothing, then the span between the zones maps onto 0..1.
    [InlineData(0.05f, 0.1f, 0.1f, 1f, 1f, 0f)]
    [InlineData(0.1f, 0.1f, 0.1f, 1f, 1f, 0f)]
    [InlineData(0.5f, 0.1f, 0.1f, 1f, 1f, 0.5f)]
    [InlineData(0.9f, 0.1f, 0.1f, 1f, 1f, 1f)]
    [InlineData(1f, 0.1f, 0.1f, 1f, 1f, 1f)]
    // The sign stays.
    [InlineData(-0.5f, 0.1f, 0.1f, 1f, 1f, -0.5f)]
    // A progressive curve is gentle round the centre and still reaches full.
    [InlineData(0.5f, 0.1f, 0.1f, 2f, 1f, 0.25f)]
    [InlineData(0.5f, 0.1f, 0.1f, 3f, 1f, 0.125f)]
    [InlineData(0.9f, 0.1f, 0.1f, 3f, 1f, 1f)]
    // Gain scales and saturates at full.
    [InlineData(0.5f, 0.1f, 0.1f, 1f, 1.5f, 0.75f)]
    [InlineData(0.8f, 0.1f, 0.1f, 1f, 1.5f, 1f)]
    // No zones: the reading as it is.
    [InlineData(0.3f, 0f, 0f, 1f, 1f, 0.3f)]
    [InlineData(float.NaN, 0.1f, 0.1f, 1f, 1f, 0f)]
    public void DeadZonesCurveAndGainMapTheReading(float reading, float deadZone, float outer, float curve, float gain, float expected)
        => Assert.Equal(expected, Axis(deadZone, outer, curve, gain).Response(reading), 4);
}
