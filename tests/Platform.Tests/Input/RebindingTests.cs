using Platform.Input;

namespace Platform.Tests.Input;

public class RebindingTests : IDisposable
{
    static readonly BindingSlot HandBrake = new("HandBrake");
    static readonly BindingSlot Boost = new("Boost");
    static readonly BindingSlot Throttle = new("Vertical", BindingSide.Positive);
    static readonly BindingSlot Brake = new("Vertical", BindingSide.Negative);
    static readonly BindingSlot[] Slots = [Throttle, Brake, HandBrake, Boost];

    readonly string folder = Directory.CreateTempSubdirectory("vexa-rebind").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    static InputBindings Defaults => DrivingBindings.Set;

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

    [Fact]
    public void AKeyAnotherSlotHoldsIsRefusedWithoutASwap()
    {
        var result = InputRebinding.Bind(Defaults, Slots, HandBrake, 0, KeyCode.W, swap: false);
        Assert.Equal(RebindOutcome.Conflict, result.Outcome);
        Assert.Equal(Throttle, result.Other);
        Assert.Same(Defaults, result.Bindings);
    }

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

    [Fact]
    public void SwappingWithinASlotExchangesItsColumns()
    {
        var result = InputRebinding.Bind(Defaults, Slots, Throttle, 0, KeyCode.UpArrow, swap: true);
        Assert.Equal([KeyCode.UpArrow, KeyCode.W], result.Bindings.FindAxis("Vertical")!.Positive);
    }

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
        Assert.Equal([new GamepadAxisInput(GamepadAxis.RightTrigger), new GamepadAxisInput(GamepadAxis.RightStickY)], vertical);

        // The lean axis loses the left stick's y once the throttle takes it.
        bindings = InputRebinding.BindAnalogue(Defaults, Throttle, GamepadAxis.LeftStickY, moved: 1f);
        Assert.Empty(bindings.FindAxis("Pitch")!.Gamepad);
    }

    [Fact]
    public void WrittenBindingsReadBackTheSame()
    {
        var bindings = InputRebinding.Bind(Defaults, Slots, Boost, 0, KeyCode.B, swap: false).Bindings;
        bindings = InputRebinding.BindAnalogue(bindings, Brake, GamepadAxis.RightStickY, -1f);
        bindings = InputRebinding.With(bindings, bindings.FindAxis("Horizontal")! with { DeadZone = 0.3f, Sensitivity = 5f, Snap = false });
        string path = Path.Combine(folder, "input.json");

        Assert.True(InputBindingsWriter.Save(path, bindings));
        var read = InputBindingsFile.Load(path, Defaults);

        Assert.Equal(bindings.Buttons.Select(b => (b.Name, string.Join(",", b.Keys))), read.Buttons.Select(b => (b.Name, string.Join(",", b.Keys))));
        foreach (var axis in bindings.Axes)
        {
            var back = read.FindAxis(axis.Name)!;
            Assert.Equal(axis.Positive, back.Positive);
            Assert.Equal(axis.Negative, back.Negative);
            Assert.Equal(axis.Gamepad, back.Gamepad);
            Assert.Equal((axis.Sensitivity, axis.Gravity, axis.DeadZone, axis.Snap), (back.Sensitivity, back.Gravity, back.DeadZone, back.Snap));
        }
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
        Assert.Contains(log, e => e.Level == LogLevel.Warning && e.Message.Contains("could not be saved"));
        Assert.Equal("{}", File.ReadAllText(path));
        Assert.Equal(2, Directory.GetFileSystemEntries(folder).Length);
    }
}
