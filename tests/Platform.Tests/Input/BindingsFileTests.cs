/*
 * Checks how a JSON bindings file is laid over the default input bindings. Write puts the text
 * into a temporary folder, Input.LoadBindings reads it, and the tests inspect Input.Bindings or
 * simulate keys and step the host. A rejected file must leave the default set itself in place,
 * which Assert.Same verifies by identity. Log entries are captured for each test so that warnings
 * can be counted and their text compared.
 */
using Platform.Input;

namespace Platform.Tests.Input;

using Input = Platform.Input.Input;

public class BindingsFileTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string folder = Directory.CreateTempSubdirectory("vexa-input").FullName;
    readonly List<Log.Entry> log = Log.BeginCapture();

    /// <summary>
    /// Gives the tests a known base set, the same instance they later compare Input.Bindings with.
    /// </summary>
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

    /// <summary>
    /// Counts at the time it is read, so it covers everything logged since the capture began for
    /// this test.
    /// </summary>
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
        // Space stays held while B is released. The hand brake going off therefore shows that the
        // file's list replaced the default key and wasn't added to it.
        Input.Simulate.SetKey(KeyCode.B, false);
        host.Step();
        Assert.False(Input.GetButton("HandBrake"), "Space is no longer the hand brake");
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void AnAxisEntryChangesOnlyTheFieldsItGives()
    {
        // The leading minus inverts the stick, so a reading of 1 gives -1. The positive keys
        // aren't mentioned in the file and keep their defaults.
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

    /// <summary>
    /// One bad entry rejects the whole file, whether the text doesn't parse, a name is unknown or a
    /// value has the wrong shape. Nothing is applied in part, and only one warning is logged.
    /// </summary>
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

    /// <summary>
    /// .NET enum parsing accepts numbers and comma-separated lists as well as names, so these
    /// strings would pass a bare Enum.TryParse. The warning must end with the offending text and
    /// the entry it stands in.
    /// </summary>
    [Theory]
    [InlineData("""{ "buttons": { "HandBrake": ["32"] } }""", "unknown key '32' in HandBrake")]
    [InlineData("""{ "buttons": { "HandBrake": ["Space, A"] } }""", "unknown key 'Space, A' in HandBrake")]
    [InlineData("""{ "axes": { "Horizontal": { "gamepad": ["2"] } } }""", "unknown gamepad axis '2' in Horizontal.gamepad")]
    public void Key_names_given_as_numbers_or_lists_are_refused_with_the_entry_named(string json, string reason)
    {
        Input.LoadBindings(Write(json));
        Assert.Same(DrivingBindings.Set, Input.Bindings);
        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Message.EndsWith(reason));
    }

    [Fact]
    public void A_file_over_the_size_limit_is_ignored_unread()
    {
        // Each entry takes 20 to 24 characters plus a comma, so 20,000 of them come to roughly
        // 489,000 bytes, over the limit. The 5,000 in the next test come to about 119,000 and fit.
        var entries = string.Join(",", Enumerable.Range(0, 20_000).Select(i => $"\"Button{i}\": [\"Space\"]"));
        Input.LoadBindings(Write("{ \"buttons\": { " + entries + " } }"));
        Assert.Same(DrivingBindings.Set, Input.Bindings);
        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Message.Contains($"larger than {InputBindingsFile.MaxBytes} bytes"));
    }

    [Fact]
    public void Many_entries_under_the_limit_are_all_read()
    {
        var entries = string.Join(",", Enumerable.Range(0, 5_000).Select(i => $"\"Button{i}\": [\"Space\"]"));
        Input.LoadBindings(Write("{ \"buttons\": { " + entries + " } }"));
        Assert.Equal(0, Warnings);
        // The generated names are all different and none replaces a default, so the counts simply
        // add up.
        Assert.Equal(DrivingBindings.Set.Buttons.Count + 5_000, Input.Bindings.Buttons.Count);
    }

    [Fact]
    public void A_fifo_in_place_of_the_file_is_ignored_without_waiting_for_a_writer()
    {
        // The pipe is made with the mkfifo command, which Windows doesn't provide.
        if (OperatingSystem.IsWindows()) return;
        string path = Path.Combine(folder, InputBindingsFile.FileName);
        Fifo.Make(path);
        Input.LoadBindings(path);
        Assert.Same(DrivingBindings.Set, Input.Bindings);
        // Opening a pipe for reading would block until something writes to it, so the file type
        // has to be checked first. A loader that skipped this would hang here and not fail.
        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Message.Contains("not a regular file"));
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void NoFileMeansDefaultsWithoutAWord()
    {
        // A missing file is a normal case, unlike a broken one: the defaults stay and no warning
        // is logged.
        Input.LoadBindings(Path.Combine(folder, "absent.json"));
        Assert.Same(DrivingBindings.Set, Input.Bindings);
        Assert.Equal(0, Warnings);
    }
}
