/*
 * Exercises the replay system on the test track, from the recorder in memory to the files it
 * leaves. Runs are driven by the scripted driver at 0.02 s a step, and a pose hash taken at each
 * recorded step serves as the reference for what a replay or rewind must show. ReplayTests covers
 * seeking, the dashboard, rewinding, repeatability and allocation. TelemetryCsvTests reads the log
 * written during a run, and ReplayFileTests saves replays, damages them, lists them and plays them
 * in a new runtime.
 */
using Platform.Physics;
using Vexa;
using Vexa.Content;
using Vexa.Content.Drivers;
using Vexa.Content.Levels;

namespace Game.Tests.Replay;

/// <summary>The test track's demo loop, recorded by the scene's replay director, with the pose hash of every step.</summary>
public sealed class ReplayTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    /// <summary>
    /// Pose hash by recorder step, filled while the game runs live and compared with the world
    /// after a seek.
    /// </summary>
    readonly Dictionary<int, ulong> hashes = new();
    ReplayDirector director = null!;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Content has to be registered before the scene loads, and the director exists only after
    /// that. The hash handler is attached before any time runs, so step 0 is hashed too: 8 s gives
    /// steps 0 to 399.
    /// </summary>
    void Drive(float seconds)
    {
        GameContent.Register();
        SceneManager.LoadScene(TestTrack.SceneName);
        ScriptedDriver.Autodrive(float.PositiveInfinity);
        director = GameObject.FindObjectOfType<ReplayDirector>()!;
        director.Recorder.Recorded += step => hashes[step] = Physics.PoseHash();
        host.RunSeconds(seconds);
    }

    [Fact]
    public void The_replay_shows_every_recorded_step_exactly_and_closing_it_resumes_the_live_game()
    {
        Drive(8f);
        int live = director.Recorder.Step;
        Assert.True(director.OpenReplay());
        Assert.Equal(0f, Time.TimeScale);
        // The order mixes both ends, neighbours and long jumps, so each seek must rebuild the
        // world from the recording rather than from the step shown before.
        foreach (int step in new[] { 0, 1, 77, 150, 151, 299, live - 1, live })
        {
            director.Seek(step);
            Assert.Equal(hashes[step], Physics.PoseHash());
        }

        // Playing at 2x for half a second of real time moves 50 steps on.
        director.Seek(100);
        director.ChangeSpeed(1);
        director.Advance(0.5f);
        Assert.Equal(150, director.CursorStep);
        Assert.Equal(hashes[150], Physics.PoseHash());

        // Frames keep running while the replay is open, yet the recorder must not add the replayed
        // motion to the recording.
        host.RunFrames(30);
        Assert.Equal(live, director.Recorder.Step);

        director.CloseReplay();
        Assert.Equal(ReplayState.Live, director.State);
        Assert.Equal(hashes[live], Physics.PoseHash());
        Assert.Equal(1f, Time.TimeScale);
        host.RunSeconds(1f);
        Assert.Equal(live + 50, director.Recorder.Step);
    }

    [Fact]
    public void The_dashboard_shows_the_replayed_cars_recorded_speed_gear_and_revs()
    {
        Drive(8f);
        var display = GameObject.FindObjectOfType<CarStateUI>()!;
        var car = (CarController)director.PlayerCar!;
        Assert.True(director.OpenReplay());
        // Seek and single step together land on step 100, the one sampled below. The frames that
        // follow give the dashboard time to show it.
        director.Seek(99);
        director.StepFrame(1);
        host.RunFrames(30);
        var then = director.Recorder.Sample(0, 100);
        // Guards the test itself: if the live car had the same speed as step 100, a dashboard
        // still reading the live car would pass as well.
        Assert.NotEqual(car.SpeedInHour.ToInt(), VehicleController.PerHour(then.Speed).ToInt());
        Assert.Equal(VehicleController.PerHour(then.Speed).ToInt().ToString(), display.CurrentSpeedText!.Value);
        Assert.Equal(then.ChangingGear ? CarStateUI.NeutralGear : CarStateUI.GearLabel(then.Gear), display.CurrentGearText!.Value);
        float revs = (then.EngineRpm / car.MaxRPM).Clamp();
        // The needle's fill runs linearly from the zero fill to the maximum fill. Revs at half of
        // MaxRPM land in the middle of the two, and revs above MaxRPM are held at the full mark.
        Assert.Equal(display.ZeroRpmFill + revs * (display.MaxRpmFill - display.ZeroRpmFill), display.FillTachometrImage!.FillAmount, 1e-4f);

        director.CloseReplay();
        host.RunFrames(30);
        Assert.Equal(car.SpeedInHour.ToInt().ToString(), display.CurrentSpeedText.Value);
    }

    [Fact]
    public void A_replay_opened_from_the_pause_panel_returns_to_the_paused_game()
    {
        Drive(3f);
        var panel = new GameObject(ReplayDirector.PausePanelName);
        // The game is paused before the replay opens, so closing it must bring back a time scale
        // of 0 and not the usual 1.
        Time.TimeScale = 0f;
        Assert.True(ReplayDirector.OpenFrom(panel));
        Assert.False(panel.ActiveSelf);
        Assert.Equal(ReplayState.Replay, director.State);
        director.CloseReplay();
        Assert.True(panel.ActiveSelf);
        Assert.Equal(ReplayState.Live, director.State);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void A_rewind_puts_the_world_back_and_driving_goes_on_from_there()
    {
        Drive(6f);
        int live = director.Recorder.Step;
        var car = director.PlayerCar!;
        Assert.True(director.BeginRewind());
        // Two seconds at 0.02 s a step are 100 steps back.
        director.RewindBy(2f);
        int resumed = director.CursorStep;
        Assert.Equal(live - 100, resumed);
        Assert.Equal(hashes[resumed], Physics.PoseHash());
        // The pose hash matched above; this checks that the velocity is restored as well, without
        // which the car would go on from the right place at the wrong speed.
        Assert.True(director.Recorder.Bodies.TryGetState(resumed, car.RB, out var then));
        Assert.Equal(then.Velocity, car.RB.Velocity);

        director.EndRewind();
        // Ending the rewind makes the shown step the recorder's latest, so new steps follow on
        // from it: one more second must end 50 steps later.
        Assert.Equal(resumed, director.Recorder.Step);
        // The car drives on in that moment's gear, its wheels rolling at that moment's speed.
        Assert.Equal(director.Recorder.Sample(0, resumed).Gear, ((CarController)car).CurrentGear);
        // RPM * 2π / 60 * radius is the speed of the tyre's surface in metres per second, to be
        // compared with the car's forward speed. At 20 m/s the tolerance is 20 * 0.06 + 0.2 = 1.4
        // m/s.
        float forward = Vector3.Dot(car.RB.Velocity, car.Transform.Forward);
        foreach (var wheel in car.Wheels)
            Assert.Equal(forward, wheel.RPM * (2f * MathF.PI / 60f) * wheel.Radius, MathF.Abs(forward) * 0.06f + 0.2f); // the inner wheels of a bend roll slower
        host.RunSeconds(1f);
        Assert.Equal(resumed + 50, director.Recorder.Step);
        Assert.True(car.CurrentSpeed > 1f);
    }

    [Fact]
    public void A_run_repeats_bit_for_bit()
    {
        Drive(10f);
        // A copy, because the second drive writes into the same dictionary after it has been
        // cleared.
        var first = new Dictionary<int, ulong>(hashes);
        host.Dispose();
        hashes.Clear();
        using var second = new HeadlessHost(0.02f);
        Drive(10f);
        // 10 s at 0.02 s are 500 steps. Without this count, two empty recordings would also
        // compare as equal.
        Assert.Equal(500, first.Count);
        Assert.Equal(first, hashes);
    }

    [Fact]
    public void Recording_a_step_allocates_nothing()
    {
        // The handler set up in Drive stores a hash at every recorded step, so a growing
        // dictionary would count as an allocation. 150 driven steps and 210 more below fit well
        // within 1000.
        hashes.EnsureCapacity(1000);
        Drive(3f);
        var recorder = director.Recorder;
        // Ten steps outside the measurement take up whatever is allocated only on the first calls.
        for (int i = 0; i < 10; i++) recorder.FixedStep(0.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) recorder.FixedStep(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>
/// Runs the telemetry log beside a drive and checks the text it leaves, and checks that a path that
/// cannot be created is turned down.
/// </summary>
public sealed class TelemetryCsvTests : IDisposable
{
    readonly string path = Path.Combine(Path.GetTempPath(), $"vexa-telemetry-{Guid.NewGuid():N}.csv");

    public void Dispose() => File.Delete(path);

    [Fact]
    public void The_file_has_the_documented_columns_and_one_row_per_recorded_step()
    {
        int recorded;
        // The host's block ends before the file is read, as nothing else in the test ends the log.
        using (var host = new HeadlessHost(0.02f))
        {
            GameContent.Register();
            SceneManager.LoadScene(TestTrack.SceneName);
            ScriptedDriver.Autodrive(float.PositiveInfinity);
            Assert.True(TelemetryLog.Start(path));
            host.RunSeconds(4f);
            recorded = GameObject.FindObjectOfType<ReplayDirector>()!.Recorder.Step;
        }
        var lines = File.ReadAllLines(path);
        string[] columns = lines[0].Split(',');
        Assert.Equal(TelemetryCsv.Header, lines[0]);
        // The first five columns and the last are checked by position, since the speed is read by
        // its index below. The slip angle only has to be present somewhere.
        Assert.Equal(["step", "time_s", "speed_kmh", "rpm", "gear"], columns[..5]);
        Assert.Contains("slip_angle_deg_rr", columns);
        Assert.Equal("pose_hash", columns[^1]);
        // The first steps come before the director has named the player's car.
        var rows = lines[1..];
        // The recorder's step counts from 0, so 4 s ending at step 199 could give 200 rows at
        // most. The lower bound lets a few be missing at the start.
        Assert.InRange(rows.Length, recorded - 2, recorded + 1);
        int previous = -1;
        foreach (var row in rows)
        {
            var fields = row.Split(',');
            Assert.Equal(columns.Length, fields.Length);
            int step = int.Parse(fields[0], System.Globalization.CultureInfo.InvariantCulture);
            // The first row may carry any step number, as -1 stands for no row yet. From then on
            // each step must follow the last without a gap.
            Assert.True(previous < 0 || step == previous + 1);
            previous = step;
        }
        Assert.True(float.Parse(rows[^1].Split(',')[2], System.Globalization.CultureInfo.InvariantCulture) > 10f);
    }

    [Fact]
    public void A_file_that_cannot_be_created_is_refused()
    {
        using var host = new HeadlessHost(0.02f);
        // The parent of this path is created as a plain file on the next line, so no file can be
        // made inside it.
        string blocked = Path.Combine(path, "inside-a-file.csv");
        File.WriteAllText(path, "");
        // The expected error is announced before the call that logs it.
        using var refused = host.ExpectError("cannot be written");
        Assert.False(TelemetryLog.Start(blocked));
    }
}

/// <summary>
/// Saves a drive from one runtime and reads it in others. Saved comes first in most tests and
/// leaves the hashes and the sampled speed to compare with.
/// </summary>
public sealed class ReplayFileTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), $"vexa-replays-{Guid.NewGuid():N}");
    readonly Dictionary<int, ulong> hashes = new();
    float speedAt200;

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Only the run to be saved asks for hashes. A later run with hashing on would overwrite the
    /// reference values for the same step numbers.
    /// </summary>
    ReplayDirector Drive(HeadlessHost host, float seconds, bool hash)
    {
        GameContent.Register();
        SceneManager.LoadScene(TestTrack.SceneName);
        ScriptedDriver.Autodrive(float.PositiveInfinity);
        var director = GameObject.FindObjectOfType<ReplayDirector>()!;
        if (hash) director.Recorder.Recorded += step => hashes[step] = Physics.PoseHash();
        host.RunSeconds(seconds);
        return director;
    }

    /// <summary>
    /// Records 5 s, steps 0 to 249, in a host of its own that is gone when the path is returned, so
    /// the caller can start a new one. Step 200 is sampled here as a check on the car's data
    /// besides the poses.
    /// </summary>
    string Saved()
    {
        using var host = new HeadlessHost(0.02f);
        var director = Drive(host, 5f, hash: true);
        string path = Path.Combine(folder, "run" + Platform.Replay.ReplayFile.Extension);
        speedAt200 = director.Recorder.Sample(0, 200).Speed;
        ReplayStorage.Save(director.Recorder, path);
        return path;
    }

    [Fact]
    public void A_saved_replay_plays_back_the_same_poses_in_a_new_run_and_closing_it_restores_the_live_game()
    {
        string path = Saved();
        using var host = new HeadlessHost(0.02f);
        var director = Drive(host, 1f, hash: false);
        ulong live = Physics.PoseHash();
        Assert.True(director.LoadReplay(path));
        // The new run has driven only 1 s, about 50 steps, so 120 and 249 can come only from the
        // loaded file.
        foreach (int step in new[] { 0, 49, 120, 249 })
        {
            director.Seek(step);
            Assert.Equal(hashes[step], Physics.PoseHash());
        }
        Assert.Equal(speedAt200, director.Recorder.Sample(0, 200).Speed);
        director.CloseReplay();
        Assert.Equal(live, Physics.PoseHash());
        host.RunSeconds(1f);
        // Closing a loaded replay begins a new recording: the second after it is steps 0 to 49.
        // Had the earlier second been kept, the count would be near 99.
        Assert.Equal(49, director.Recorder.Step);
    }

    [Theory]
    [InlineData("truncated", "checksum")]
    [InlineData("flipped", "checksum")]
    [InlineData("version", "format 99")]
    [InlineData("foreign", "not a Vexa replay")]
    [InlineData("empty", "not a Vexa replay")]
    public void A_damaged_or_foreign_file_is_refused_with_the_reason(string damage, string reason)
    {
        var bytes = File.ReadAllBytes(Saved());
        // Neither the version case nor the others renew the checksum, yet a version of 99 is
        // reported as such. The parser therefore looks at the signature first, then the version,
        // and only then the checksum.
        bytes = damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "flipped" => Flip(bytes, bytes.Length / 3),
            "version" => Version(bytes, 99),
            "foreign" => "PK\u0003\u0004 not a replay at all"u8.ToArray(),
            _ => [],
        };
        // A refusal must leave nothing half read: no header and an empty recording, only the
        // reason.
        Assert.False(Platform.Replay.ReplayFile.TryParse(bytes, out var header, out var recording, out var error));
        Assert.Null(header);
        Assert.Empty(recording);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_replay_of_another_level_is_not_loaded()
    {
        string path = Saved();
        using var host = new HeadlessHost(0.02f);
        GameContent.Register();
        Vexa.Content.Damage.CrashTest.Register();
        SceneManager.LoadScene(Vexa.Content.Damage.CrashTest.SceneName);
        var director = GameObject.FindObjectOfType<ReplayDirector>()!;
        host.RunFrames(5);
        // The file comes from the test track while the crash test is loaded. The error has to name
        // the level the replay belongs to, and the director must stay live.
        Assert.False(ReplayStorage.TryLoad(path, director.Recorder, out var error));
        host.RunFrames(1);
        Assert.Contains(TestTrack.SceneName, error);
        Assert.Equal(ReplayState.Live, director.State);
    }

    [Fact]
    public void F9s_list_shows_the_saved_replays_newest_first_a_page_at_a_time_and_plays_the_one_picked()
    {
        using var host = new HeadlessHost(0.02f);
        // The folder setting is static and outlives the test, so the finally block puts it back
        // even when an assertion fails.
        Preferences.UseFolder(folder);
        try
        {
            var director = Drive(host, 3f, hash: false);
            var saved = new List<string>();
            // Nine replays over pages of seven rows make two pages, the second with two rows in
            // use.
            for (int i = 0; i < 9; i++)
            {
                saved.Add(Path.Combine(ReplayStorage.Folder, $"run{i}{Platform.Replay.ReplayFile.Extension}"));
                ReplayStorage.Save(director.Recorder, saved[^1]);
            }
            // A file with the right extension but no replay inside must be left out of the list,
            // which is compared with the nine saved paths only.
            File.WriteAllText(Path.Combine(ReplayStorage.Folder, "broken" + Platform.Replay.ReplayFile.Extension), "not a replay");
            var picker = director.Picker!;
            host.RunFrames(1);

            picker.Open();
            Assert.Equal(0f, Time.TimeScale);
            Assert.Equal(Enumerable.Reverse(saved), picker.Replays.Select(r => r.Path));
            var newest = picker.Replays[0].Header;
            Assert.Equal((TestTrack.SceneName, director.PlayerCar!.Name), (newest.Level, newest.Subject));
            int first = director.Recorder.Bodies.FirstSeekableStep;
            // The length runs from the first step that can be sought, not from step 0. The
            // tolerance of 0.03 s is one and a half steps.
            Assert.Equal((director.Recorder.Step - first) * 0.02f, newest.Seconds, 0.03f);
            var row = picker.Rows[0];
            Assert.Equal((TestTrack.SceneName, director.PlayerCar.Name, "0:03"), (row.Level.Value, row.Car.Value, row.Length.Value));
            Assert.All(picker.Rows, r => Assert.True(r.Button.GameObject.ActiveSelf));
            Assert.Equal("1 / 2", picker.PageText!.Value);

            picker.Turn(1);
            Assert.Equal([true, true, false, false, false, false, false], picker.Rows.Select(r => r.Button.GameObject.ActiveSelf));
            picker.Back!.Click();
            Assert.False(picker.IsOpen);
            Assert.Equal(1f, Time.TimeScale);

            // The oldest, on the second page.
            picker.Open();
            picker.Turn(1);
            // Row 1 of the second page is entry 7 + 1 = 8 counted from 0, the last of nine and so
            // the first one saved.
            picker.Rows[1].Button.Click();
            Assert.False(picker.IsOpen);
            Assert.Equal(ReplayState.Replay, director.State);
            director.CloseReplay();
            Assert.Equal(1f, Time.TimeScale);
        }
        finally
        {
            Preferences.UseFolder(null);
        }
    }

    /// <summary>
    /// Writes a version 1 file by hand from a current one: signature, version, content hash, seed,
    /// scene, save time, packed length, packed recording and a SHA-256 over all of that. The order
    /// and the integer widths are the format, so changing a line here changes the file.
    /// </summary>
    [Fact]
    public void A_replay_of_the_first_format_without_level_car_and_length_is_still_read()
    {
        var saved = File.ReadAllBytes(Saved());
        Assert.True(Platform.Replay.ReplayFile.TryParse(saved, out var header, out var recording, out _));
        using var file = new MemoryStream();
        using (var writer = new BinaryWriter(file, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            writer.Write("VEXAREPL"u8);
            writer.Write((ushort)1);
            writer.Write(header!.ContentHash);
            writer.Write(header.Seed);
            writer.Write(header.Scene);
            writer.Write(header.SavedUtc.Ticks);
            using var packed = new MemoryStream();
            // The deflate stream writes its last data when it is disposed, so its block has to end
            // before the packed length and bytes are taken. leaveOpen keeps the memory stream
            // readable after that.
            using (var deflate = new System.IO.Compression.DeflateStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
                deflate.Write(recording);
            writer.Write(packed.Length);
            writer.Write(packed.ToArray());
        }
        var old = file.ToArray();
        old = [.. old, .. System.Security.Cryptography.SHA256.HashData(old)];

        Assert.True(Platform.Replay.ReplayFile.TryParse(old, out var read, out var unpacked, out var error), error);
        // The fields the first format lacks come back as empty text and a length of 0; the rest
        // must equal the current header.
        Assert.Equal(header with { Level = "", Subject = "", Seconds = 0f }, read);
        Assert.Equal(recording, unpacked);
        string path = Path.Combine(folder, "old" + Platform.Replay.ReplayFile.Extension);
        File.WriteAllBytes(path, old);
        // Reading only the header from disk has to agree with the full parse, for old files too.
        Assert.True(Platform.Replay.ReplayFile.TryReadHeader(path, out var listed, out _));
        Assert.Equal(read, listed);
    }

    /// <summary>
    /// XOR with a value other than zero changes the byte whatever it held, for example 0x00 to
    /// 0x5A. The array passed in is changed itself.
    /// </summary>
    static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x5A;
        return bytes;
    }

    /// <summary>
    /// The version is the two bytes after the eight of the signature, hence offset 8. They are
    /// overwritten in place and the rest, checksum included, stays.
    /// </summary>
    static byte[] Version(byte[] bytes, ushort version)
    {
        BitConverter.GetBytes(version).CopyTo(bytes, 8);
        return bytes;
    }
}
