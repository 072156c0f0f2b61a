/*
 * Checks stored settings against a real preferences folder on disk. The settings are static and
 * Preferences and Log are global, so the constructor points Preferences at a fresh folder and
 * Dispose moves it away again. Calling UseFolder once more on the same folder plays the part of a
 * restart, and the captured log shows which warnings were raised.
 */
namespace Platform.Tests;

/// <summary>Settings kept in the preferences: they survive a restart, and a bad stored value falls back with one warning.</summary>
public sealed class StoredSettingTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "vexa-settings-" + Guid.NewGuid().ToString("N"));
    readonly List<Log.Entry> log = Log.BeginCapture();

    static readonly StoredFloat Scale = new("Scale", 1f, 0.5f, 1.5f);
    static readonly StoredInt Cap = new("Cap", 60, 0, 240);
    static readonly StoredBool Shake = new("Shake", true);

    public StoredSettingTests() => Preferences.UseFolder(folder);

    public void Dispose()
    {
        Log.EndCapture();
        // Preferences are moved off the folder before it is deleted.
        Preferences.UseFolder(Path.Combine(Path.GetTempPath(), "vexa-settings-unused"));
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>What a new run of the game reads.</summary>
    void Restart() => Preferences.UseFolder(folder);

    IEnumerable<string> Warnings => log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    [Fact]
    public void UnsetSettingsAreTheirDefaultsAndSetOnesSurviveARestart()
    {
        Assert.Equal((1f, 60, true), (Scale.Value, Cap.Value, Shake.Value));
        Scale.Value = 0.75f;
        Cap.Value = 144;
        Shake.Value = false;
        Restart();
        Assert.Equal((0.75f, 144, false), (Scale.Value, Cap.Value, Shake.Value));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void ValuesSetOutOfRangeAreClamped()
    {
        Scale.Value = 9f;
        Cap.Value = -5;
        Assert.Equal((1.5f, 0), (Scale.Value, Cap.Value));
        // NaN lies on neither side of the range, so it becomes the default 1 and not a bound.
        Scale.Value = float.NaN;
        Assert.Equal(1f, Scale.Value);
    }

    [Theory]
    [InlineData("""{ "Scale": { "float": 7 } }""")]
    [InlineData("""{ "Scale": { "int": 1 } }""")]
    [InlineData("""{ "Scale": { "string": "big" } }""")]
    [InlineData("""{ "Scale": { "float": "NaN" } }""")]
    public void ABadStoredValueFallsBackToTheDefaultWithOneWarning(string file)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Preferences.FileName), file);
        Restart();
        // A stored 7 gives the default 1, not the bound 1.5 that an assignment would give. The
        // second read shows that the warning isn't repeated.
        Assert.Equal(1f, Scale.Value);
        Assert.Equal(1f, Scale.Value);
        var warning = Assert.Single(Warnings);
        Assert.Contains("'Scale'", warning);
        Assert.Contains("using 1", warning);
    }

    [Fact]
    public void AStoredOnOffValueOtherThanZeroOrOneIsBad()
    {
        Preferences.SetInt("Shake", 5);
        // True is both the default and what a non-zero reading of 5 would give, so it is the
        // warning that shows the value was rejected.
        Assert.True(Shake.Value);
        Assert.Single(Warnings);
    }
}
