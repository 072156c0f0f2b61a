/*
 * Exercises the Preferences store against real files: typed round trips, corrupt or blocked files,
 * atomic writes, and merging with another process's changes. Preferences and Log are static, so
 * the constructor points the store at a fresh folder and starts capturing the log, and Dispose
 * undoes both; xUnit does this around every test case. Setters write to disk themselves, and a
 * test then calls Reload to drop the values in memory, so that the next read has to come from the
 * file. Counting captured warnings shows that problems are reported once and that normal use stays
 * quiet.
 */
using System.Text;
using System.Text.Json;

namespace Platform.Tests;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Unique per test case, so leftovers from another run can't be read. The folder is not created
    /// here: tests that place files in it themselves must create it first.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "vexa-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled while the capture runs, so Warnings sees entries logged after the constructor.
    /// </summary>
    readonly List<Log.Entry> log;

    public PreferencesTests()
    {
        Log.ToConsole = false;
        log = Log.BeginCapture();
        Preferences.UseFolder(folder);
    }

    public void Dispose()
    {
        Log.EndCapture();
        Log.ToConsole = true;
        // Point away before deleting so nothing is written back into the removed folder.
        Preferences.UseFolder(Path.Combine(Path.GetTempPath(), "vexa-prefs-unused"));
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    string PrefsFile => Path.Combine(folder, Preferences.FileName);

    int Warnings => log.Count(e => e.Level == LogLevel.Warning);

    /// <summary>
    /// Selecting a folder, even the current one, forgets the loaded values; the file is not read
    /// until the next access.
    /// </summary>
    static void Reload(string path) => Preferences.UseFolder(path);

    [Fact]
    public void ValuesSurviveAReloadFromDisk()
    {
        // Nothing calls Save before the reload, so these values reach the disk through the setters
        // alone.
        Preferences.SetInt("laps", 3);
        Preferences.SetInt("min", int.MinValue);
        Preferences.SetFloat("volume", 0.1f);
        Preferences.SetFloat("third", 1f / 3f);
        Preferences.SetFloat("whole", 2f);              // must come back as a float, not an int
        Preferences.SetFloat("nan", float.NaN);
        Preferences.SetFloat("inf", float.NegativeInfinity);
        // Quotes, a newline, a control character and non-ASCII letters test the escaping, and {0}
        // would trip code that treats the value as a format string.
        Preferences.SetString("name", "Zoë \"the\" {0}\n\u0001✓");
        Preferences.SetString("empty", "");

        Reload(folder);

        Assert.Equal(3, Preferences.GetInt("laps"));
        Assert.Equal(int.MinValue, Preferences.GetInt("min"));
        Assert.Equal(0.1f, Preferences.GetFloat("volume"));
        Assert.Equal(1f / 3f, Preferences.GetFloat("third"));
        Assert.Equal(2f, Preferences.GetFloat("whole", -1f));
        // The stored type is kept: a float of 2 is not readable as an int, so the default comes
        // back.
        Assert.Equal(-1, Preferences.GetInt("whole", -1));
        Assert.True(float.IsNaN(Preferences.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, Preferences.GetFloat("inf"));
        Assert.Equal("Zoë \"the\" {0}\n\u0001✓", Preferences.GetString("name"));
        // An empty string is a stored value, distinct from an absent key, so the fallback is not
        // used.
        Assert.Equal("", Preferences.GetString("empty", "fallback"));
        Assert.True(Preferences.HasKey("empty"));
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void AbsentKeysReadAsTheDefaultWithoutCreatingAFile()
    {
        Assert.Equal(7, Preferences.GetInt("missing", 7));
        Assert.Equal(0, Preferences.GetInt("missing"));
        Assert.Equal(2.5f, Preferences.GetFloat("missing", 2.5f));
        Assert.Equal("x", Preferences.GetString("missing", "x"));
        Assert.False(Preferences.HasKey("missing"));
        // Reading a default must not store it.
        Assert.False(File.Exists(PrefsFile));
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void WrongTypeReadsAsDefaultAndASetOfAnotherTypeReplaces()
    {
        Preferences.SetString("k", "12");
        // The string "12" is not parsed into a number; a read of another type than the stored one
        // gives the default.
        Assert.Equal(5, Preferences.GetInt("k", 5));
        Assert.Equal(5f, Preferences.GetFloat("k", 5f));
        Preferences.SetInt("k", 12);
        // A key holds one value of one type, so setting the int removed the string.
        Assert.Equal("d", Preferences.GetString("k", "d"));
        Assert.Equal(5f, Preferences.GetFloat("k", 5f));
        Reload(folder);
        Assert.Equal(12, Preferences.GetInt("k"));
    }

    [Fact]
    public void DeletionsPersist()
    {
        Preferences.SetInt("a", 1);
        Preferences.SetInt("b", 2);
        Preferences.DeleteKey("a");
        // Deleting an absent key is allowed and changes nothing.
        Preferences.DeleteKey("never-there");
        Reload(folder);
        Assert.False(Preferences.HasKey("a"));
        Assert.Equal(2, Preferences.GetInt("b"));

        Preferences.DeleteAll();
        Reload(folder);
        Assert.False(Preferences.HasKey("b"));
    }

    /// <summary>
    /// A file is rejected as a whole if its JSON is broken, its root is not an object, or an entry
    /// is not a known type name with a fitting value. An empty file counts as corrupt too, unlike a
    /// missing one.
    /// </summary>
    [Theory]
    [InlineData("{ \"laps\": { \"int\": 3 ")]                       // truncated
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"laps\": 3 }")]                                 // untyped value
    [InlineData("{ \"laps\": { \"int\": \"three\" } }")]
    [InlineData("{ \"laps\": { \"int\": 3.5 } }")]
    [InlineData("{ \"laps\": { \"colour\": 3 } }")]
    [InlineData("\u0000\u00ff\u00fe garbage")]
    public void CorruptFileWarnsOnceReadsEmptyAndIsKeptAsideOnSave(string content)
    {
        Directory.CreateDirectory(folder);
        var original = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(PrefsFile, original);
        Reload(folder);

        Assert.Equal(9, Preferences.GetInt("laps", 9));
        Assert.False(Preferences.HasKey("laps"));
        // Two reads but one warning: the failed load is remembered and not repeated on each
        // access.
        Assert.Equal(1, Warnings);

        Preferences.SetInt("best", 42);
        Preferences.SetString("name", "kim");
        Preferences.Save();
        Assert.Equal(1, Warnings);

        // The copy must match byte for byte. Several saves ran by now, so this also shows that
        // later ones don't replace it with the new, valid file.
        Assert.Equal(original, File.ReadAllBytes(PrefsFile + ".corrupt"));
        Reload(folder);
        Assert.Equal(42, Preferences.GetInt("best"));
        Assert.Equal("kim", Preferences.GetString("name"));
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void WritesLeaveNoTempFilesAndTheFileAlwaysParses()
    {
        Directory.CreateDirectory(folder);
        using var stop = new CancellationTokenSource();
        int reads = 0, torn = 0;
        // A reader racing the writes must only ever see a complete old or new file.
        var reader = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                byte[] bytes;
                try
                {
                    // Sharing for write and delete lets the writer replace the file while it is
                    // open here; without it the reader itself could make saves fail on Windows.
                    using var stream = new FileStream(PrefsFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                    using var copy = new MemoryStream();
                    stream.CopyTo(copy);
                    bytes = copy.ToArray();
                }
                catch (IOException) { continue; } // not there yet, or being swapped on a platform that locks
                // Counted only after a complete copy, so failed opens don't pass as successful
                // reads.
                reads++;
                try { using var _ = JsonDocument.Parse(bytes); }
                catch (JsonException) { torn++; }
            }
        });
        reader.Start();

        for (int i = 0; i < 300; i++)
        {
            Preferences.SetInt("counter", i);
            // Twenty keys are rewritten with ever longer text, so the file keeps changing size and
            // a partly written one would fail to parse.
            Preferences.SetString("padding" + (i % 20), new string('x', 500 + i));
        }
        stop.Cancel();
        reader.Join();

        Assert.Equal(0, torn);
        // Without at least one read, finding no torn file would prove nothing.
        Assert.True(reads > 0);
        Assert.Equal([Preferences.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        using var document = JsonDocument.Parse(File.ReadAllBytes(PrefsFile));
        Reload(folder);
        Assert.Equal(299, Preferences.GetInt("counter"));
    }

    [Fact]
    public void AFailedSaveWarnsOnceKeepsTheValueAndRetriesOnSave()
    {
        // A file where the folder should be makes every write fail.
        Directory.CreateDirectory(folder);
        string blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "not a folder");
        // The store's folder is now the path of an existing file, so no directory can be made
        // there.
        Reload(blocked);

        Preferences.SetInt("laps", 5);
        Preferences.SetInt("laps", 6);
        Preferences.Save();
        Assert.Equal(6, Preferences.GetInt("laps"));
        // Two sets and a Save all failed, yet only the first failure is reported, and the newest
        // value stays readable from memory.
        Assert.Equal(1, Warnings);

        // Once the folder can be made, Save() writes what was pending.
        File.Delete(blocked);
        Preferences.Save();
        // Drops the value in memory, so the 6 below can only come from the file that Save just
        // wrote.
        Reload(blocked);
        Assert.Equal(6, Preferences.GetInt("laps"));
    }

    [Fact]
    public void UseFolderSwitchesStoresAndLoadsLazily()
    {
        Preferences.SetInt("where", 1);
        string other = Path.Combine(folder, "other");
        Directory.CreateDirectory(other);
        File.WriteAllText(Path.Combine(other, Preferences.FileName), "{ \"where\": { \"int\": 2 } }");
        Reload(other);
        // Written after the switch but before first access: lazy loading must still see it.
        File.WriteAllText(Path.Combine(other, Preferences.FileName), "{ \"where\": { \"int\": 3 } }");
        // Reading 2 here would mean that UseFolder had loaded the file at the switch.
        Assert.Equal(3, Preferences.GetInt("where"));
        Reload(folder);
        Assert.Equal(1, Preferences.GetInt("where"));
    }

    [Fact]
    public void A_missing_config_folder_is_made_on_the_first_save()
    {
        // XDG_CONFIG_HOME only decides the default folder on other systems than Windows.
        if (OperatingSystem.IsWindows()) return;
        string config = Path.Combine(folder, "fresh-account", ".config");
        string? previous = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        try
        {
            // Null selects the default folder, which is the product name under XDG_CONFIG_HOME.
            // Neither that directory nor its parents exist yet, so the set has to create the whole
            // chain.
            Reload(null!);
            Assert.Equal(Path.Combine(config, Application.ProductName), Preferences.Folder);
            Preferences.SetInt("CarSlot01", 2);
            Assert.True(File.Exists(Path.Combine(config, Application.ProductName, Preferences.FileName)));
            Reload(null!);
            Assert.Equal(2, Preferences.GetInt("CarSlot01"));
        }
        finally
        {
            // The variable belongs to the whole process, so it is restored even when an assertion
            // fails, after the store has left the default folder.
            Reload(folder);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", previous);
        }
        Assert.Equal(0, Warnings);
    }

    [Fact]
    public void A_fifo_in_place_of_the_file_is_left_alone_and_read_as_empty_without_waiting()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(folder);
        // Opening a pipe for reading normally waits for a writer, so a load that simply opened the
        // path would hang the test.
        Fifo.Make(PrefsFile);
        Assert.Equal(7, Preferences.GetInt("laps", 7));
        Preferences.SetInt("laps", 3);
        Preferences.Save();
        // The value can't be saved, but it is still served from memory.
        Assert.Equal(3, Preferences.GetInt("laps"));
        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Message.Contains("not a regular file"));
        // Still the pipe, and nothing written beside it.
        Assert.Equal([Preferences.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Equal(0L, new FileInfo(PrefsFile).Length);
    }

    [Fact]
    public void An_oversized_file_reads_as_corrupt()
    {
        Directory.CreateDirectory(folder);
        // The padding alone is MaxBytes long, so the JSON around it pushes the file over the
        // limit. The content is otherwise valid, leaving size as the only reason to reject it.
        File.WriteAllText(PrefsFile, "{ \"pad\": { \"string\": \"" + new string('x', Preferences.MaxBytes) + "\" } }");
        Assert.False(Preferences.HasKey("pad"));
        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Message.Contains($"larger than {Preferences.MaxBytes} bytes"));
    }

    [Fact]
    public void Each_corrupt_file_is_kept_as_a_numbered_copy_up_to_the_last_five()
    {
        Directory.CreateDirectory(folder);
        for (int i = 0; i < 7; i++)
        {
            File.WriteAllText(PrefsFile, "broken " + i);
            Reload(folder);
            // This save moves the broken file aside and shifts the older copies up by one number.
            Preferences.SetInt("run", i);
        }
        Assert.Equal("broken 6", File.ReadAllText(PrefsFile + ".corrupt"));
        // After seven rounds .corrupt.1 holds "broken 5" and .corrupt.4 holds "broken 2"; "broken
        // 0" and "broken 1" have dropped off the end.
        for (int age = 1; age < 5; age++) Assert.Equal("broken " + (6 - age), File.ReadAllText($"{PrefsFile}.corrupt.{age}"));
        Assert.False(File.Exists(PrefsFile + ".corrupt.5"));
        Assert.Equal(6, Preferences.GetInt("run"));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_save_go_at_the_next_load_but_not_a_running_one()
    {
        Directory.CreateDirectory(folder);
        string stale = Path.Combine(folder, Preferences.FileName + ".4242.0123456789abcdef.tmp");
        string running = Path.Combine(folder, Preferences.FileName + ".4243.fedcba9876543210.tmp");
        File.WriteAllText(stale, "{");
        // Age tells an abandoned file from one still being written: this one is five minutes old,
        // the other was made just now.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddMinutes(-5));
        File.WriteAllText(running, "{");
        Reload(folder);
        // The cleanup is part of loading, and UseFolder alone doesn't load, so a read is needed to
        // trigger it.
        Preferences.GetInt("laps");
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(running));
    }

    [Fact]
    public void A_save_keeps_what_another_game_stored_meanwhile_and_applies_only_this_games_changes()
    {
        Preferences.SetInt("camera", 1);
        Preferences.SetInt("level", 1);
        Preferences.SetInt("old", 1);
        // The other game, started from the same file, changes the level, adds a car and deletes "old".
        File.WriteAllText(PrefsFile, """{ "camera": { "int": 1 }, "level": { "int": 2 }, "car": { "int": 5 } }""");
        // The save must start from the file as it is now and apply only the changed keys. Writing
        // out everything in memory would put level back to 1, lose car and revive "old".
        Preferences.SetInt("camera", 3);
        Preferences.SetString("name", "kim");

        Reload(folder);
        Assert.Equal(3, Preferences.GetInt("camera"));
        // This game also set level, but that was saved before the other game wrote 2, so it is no
        // longer a pending change.
        Assert.Equal(2, Preferences.GetInt("level"));
        Assert.Equal(5, Preferences.GetInt("car"));
        Assert.Equal("kim", Preferences.GetString("name"));
        Assert.False(Preferences.HasKey("old"));

        // Deletions are changes too.
        File.WriteAllText(PrefsFile, """{ "camera": { "int": 3 }, "level": { "int": 4 }, "car": { "int": 5 } }""");
        // Only the removal of car is applied, so the level of 4 written meanwhile survives.
        Preferences.DeleteKey("car");
        Reload(folder);
        Assert.Equal(4, Preferences.GetInt("level"));
        Assert.False(Preferences.HasKey("car"));
        Assert.Equal(0, Warnings);
    }
}
