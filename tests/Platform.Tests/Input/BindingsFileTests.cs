using Platform.Input;

namespace Platform.Tests.Input;

using Input = Platform.Input.Input;

public class BindingsFileTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string folder = Directory.CreateTempSubdirectory("vexa-input").FullName;
    readonly List<Log.Entry> log = Log.BeginCapture();

    public BindingsFileTests() => Input.DefaultBindings = DrivingBindings.Set;

    public void Dispose()
    {
        Log.EndCapture();
        host.Dispose();
        Directory.Delete(folder, true);
    }

    string Write(string json)
    {
        string path = Path.Combine(folder, InputBindingsFile.FileName);
        File.WriteAllText(path, json);
        return path;
    }

    int Warnings => log.Count(e => e.Level == LogLevel.Warning);

    [Fact]
    public void AFileReplacesTheButtonsItNamesAndKeepsTheRest()
    {
        Input.LoadBindings(Write("""{ "buttons": { "HandBrake": ["B", "GamepadB"] } }"""));
        Input.Simulate.SetKey(KeyCode.B, true);
        Input.Simulate.SetKey(KeyCode.Space, true);
        Input.Simulate.SetKey(KeyCode.LeftShift, true);
        host.Step();
        Assert.Equal([KeyCode.B, KeyCode.GamepadB], Input.Bindings.FindButton("HandBrake")!.Keys);
        Assert.True(Input.GetButton("Boost"));
        Input.Simulate.SetKey(KeyCode.B, false);
        host.Step();
        Assert.False(Input.GetButton("HandBrake"), "Space is no longer the hand brake");
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void AnAxisEntryChangesOnlyTheFieldsItGives()
    {
        Input.LoadBindings(Write("""{ "axes": { "Horizontal": { "sensitivity": 6, "gamepad": ["-RightStickX"] } } }"""));
        var axis = Input.Bindings.FindAxis("Horizontal")!;
        Assert.Equal(6f, axis.Sensitivity);
        Assert.Equal([KeyCode.D, KeyCode.RightArrow], axis.Positive);

        Input.Simulate.SetGamepadAxis(GamepadAxis.RightStickX, 1f);
        host.Step();
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void AFileCanAddNewNames()
    {
        Input.LoadBindings(Write("""{ "buttons": { "Horn": ["J"] }, "axes": { "Look": { "positive": ["O"] } } }"""));
        Input.Simulate.SetKey(KeyCode.J, true);
        Input.Simulate.SetKey(KeyCode.O, true);
        host.Step();
        Assert.True(Input.GetButtonDown("Horn"));
        Assert.True(Input.GetAxis("Look") > 0f);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "buttons": { "HandBrake": ["NoSuchKey"] } }""")]
    [InlineData("""{ "axes": { "Vertical": { "deadZone": 3 } } }""")]
    [InlineData("""{ "axes": { "Vertical": { "speed": 3 } } }""")]
    [InlineData("""{ "keys": {} }""")]
    [InlineData("""[1, 2]""")]
    [InlineData("""{ "buttons": { "HandBrake": "Space" } }""")]
    public void ABrokenFileWarnsOnceAndKeepsTheDefaults(string json)
    {
        Input.LoadBindings(Write(json));
        Assert.Equal(1, Warnings);
        Assert.Same(DrivingBindings.Set, Input.Bindings);
    }

    [Fact]
    public void NoFileMeansDefaultsWithoutAWord()
    {
        Input.LoadBindings(Path.Combine(folder, "absent.json"));
        Assert.Same(DrivingBindings.Set, Input.Bindings);
        Assert.Equal(0, Warnings);
    }
}
