namespace App.Tests;

/// <summary>
/// The same build, seed and inputs give the same simulation bit for bit: two runs of the game, each in a process
/// of its own and with no stored preferences, write the same pose hash (every body's pose) after every fixed step.
/// The last hash is kept here too, so a change of the physics shows up here and is taken over on purpose.
/// </summary>
public sealed class DeterminismTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), $"vexa-determinism-{Guid.NewGuid():N}");

    public DeterminismTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    // The test track's demo loop, driven by the autodrive, 10 s.
    [InlineData("--scene TestTrack --autodrive 600 --frames 600", 500, "5894476693ba6cac")]
    // A street race on the city circuit, the player's car driven by the autodrive round it, with the racers, 25 s.
    [InlineData("--scene City --level 1 --autodrive 30 --frames 1500", 1250, "5af8f45f9d747d9d")]
    public void Two_runs_in_two_processes_give_the_same_pose_after_every_step(string run, int steps, string pinnedLastHash)
    {
        var first = PoseHashes(run, "first");
        var second = PoseHashes(run, "second");
        Assert.Equal(steps, first.Count);
        Assert.Equal(first, second);
        Assert.True(pinnedLastHash == first[^1],
            $"the simulation changed: the last pose hash is {first[^1]}, pinned {pinnedLastHash}; if the change is meant, pin the new hash");
    }

    List<string> PoseHashes(string run, string name)
    {
        string csv = Path.Combine(folder, name + ".csv");
        string config = Directory.CreateDirectory(Path.Combine(folder, name + "-config")).FullName;
        var (exitCode, output) = WindowedApp.RunWithoutScreen($"--headless --seed 7 --car 0 {run} --telemetry \"{csv}\"", TimeSpan.FromMinutes(3), config);
        Assert.True(exitCode == 0, output);
        var lines = File.ReadAllLines(csv);
        int column = Array.IndexOf(lines[0].Split(','), "pose_hash");
        var hashes = new List<string>();
        foreach (var line in lines.AsSpan(1)) hashes.Add(line.Split(',')[column]);
        return hashes;
    }
}
