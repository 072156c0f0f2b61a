/*
 * Tests the recorded ghost of a time trial, first as a stored file and then in the game.
 * GhostRunTests saves a made-up straight run, loads it back and asks for poses between steps, past
 * the end, for another level and from a cut file. TimeTrialGhostTests lets an AI driver finish the
 * time trial, which leaves a ghost file, then loads the level again and compares the ghost's car
 * and gate gap with that file's run.
 */
using Game.Tests.Player;
using Platform.Rendering;
using Vexa;
using Vexa.Content;
using Vexa.Content.AI;
using Vexa.Content.Levels.City;
using Vexa.Content.Menus;

namespace Game.Tests.Replay;

public class GhostRunTests : IDisposable
{
    readonly string path = Path.Combine(Path.GetTempPath(), $"vexa-ghost-{Guid.NewGuid():N}.vexareplay");

    public void Dispose() => File.Delete(path);

    /// <summary>
    /// One metre along Z per step makes poses easy to predict: at 0.02 s a step, time t lies at Z =
    /// t / 0.02. One gate is passed at 1.5 s, whatever the number of steps.
    /// </summary>
    static GhostRun Straight(int steps)
    {
        var run = new GhostRun();
        for (int i = 0; i < steps; i++) run.Add(new Vector3(0f, 0f, i), Quaternion.Identity);
        run.PassGate(1.5f);
        run.Finish(steps * 0.02f);
        return run;
    }

    [Fact]
    public void A_stored_run_comes_back_and_gives_the_pose_between_its_steps()
    {
        using var host = new HeadlessHost(0.02f);
        Straight(100).Save(path, level: 4);
        var run = GhostRun.Load(path, level: 4)!;
        Assert.Equal(100, run.Count);
        Assert.Equal(1.5f, run.GateTime(0));
        Assert.True(float.IsNaN(run.GateTime(1)));
        // 0.5 / 0.02 is step 25 exactly; 0.51 / 0.02 is 25.5, halfway between two stored poses.
        // 2.5 s would be step 125 of a run with 100, so there is no pose to give.
        Assert.True(run.TryPose(0.5f, 0.02f, out var position, out _));
        Assert.Equal(25f, position.Z, 3);
        Assert.True(run.TryPose(0.51f, 0.02f, out position, out _));
        Assert.Equal(25.5f, position.Z, 3);
        Assert.False(run.TryPose(2.5f, 0.02f, out _, out _));
    }

    [Fact]
    public void A_ghost_of_another_level_or_a_damaged_one_is_ignored()
    {
        using var host = new HeadlessHost(0.02f);
        Straight(10).Save(path, level: 4);
        Assert.Null(GhostRun.Load(path, level: 1));
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..^5]);
        Assert.Null(GhostRun.Load(path, level: 4));
    }
}

/// <summary>A time trial driven by a computer driver in the player's seat, then raced again against its ghost.</summary>
public class TimeTrialGhostTests : IDisposable
{
    readonly PlayerScene scene = new(frameTime: 0.02f);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The level is chosen through the stored preference, which therefore has to be set before the
    /// scene loads.
    /// </summary>
    static CheckpointRace Load()
    {
        GameContent.Register();
        CityLevel.Register();
        Preferences.SetInt(Manager.LevelKey, Array.FindIndex(CityLevels.All, l => l.Kind == LevelKind.TimeTrial));
        SceneManager.LoadScene(CityLevel.SceneName);
        return GameObject.FindObjectOfType<CheckpointRace>(includeInactive: true)!;
    }

    /// <summary>
    /// Steps through the countdown with two frames to spare, and only then seats the AI driver in
    /// the player's car.
    /// </summary>
    void DriveToGo(CheckpointRace race)
    {
        scene.Step((int)(GameEvent.CountdownSeconds / 0.02f) + 2);
        var player = GameController.Instance!.PlayerCar1!;
        AIConfigs.Register();
        var driver = player.GameObject.AddComponent<RaceAIControl>();
        driver.AIPath = CityRacers.BuildPath(race.Course!.Line, Resources.Load<Vexa.GameBalance.RaceAIConfigAsset>(AIConfigs.CityRace));
    }

    [Fact]
    public void The_best_run_becomes_the_ghost_that_drives_the_next_run_and_the_gates_tell_the_gap()
    {
        var race = Load();
        DriveToGo(race);
        // The limit of 200 * 50 frames is 200 s at 0.02 s each, so a driver that gets stuck fails
        // the test instead of hanging it.
        for (int i = 0; i < 200 * 50 && race.Phase == EventPhase.Running; i++) scene.Step();
        Assert.Equal(EventPhase.Finished, race.Phase);
        var ghostFile = GhostRun.PathFor(race.Level);
        Assert.True(File.Exists(ghostFile));

        race = Load();
        scene.Step();
        var ghost = GameObject.FindObjectOfType<TimeTrialGhost>()!;
        DriveToGo(race);
        scene.Step(100);
        Assert.NotNull(ghost.Best);
        Assert.NotNull(ghost.View);
        Assert.True(ghost.View!.ActiveSelf);
        // See-through all over, the merged body's every surface too.
        foreach (var part in ghost.View.GetComponentsInChildren<MeshRenderer>())
            Assert.Equal(part.GetComponent<MeshFilter>()!.SharedMesh!.SubMeshCount, part.SharedMaterials.Count(m => m?.Name == "Ghost"));
        Assert.True(ghost.Best!.TryPose(race.Clock, 0.02f, out var expected, out _));
        Assert.True(Vector3.Distance(expected, ghost.View.Transform.Position) < 0.5f);
        // The gap is NaN until there is one to tell; the wait ends after 60 s at the latest.
        for (int i = 0; i < 60 * 50 && float.IsNaN(ghost.LastGap); i++) scene.Step();
        // The same driver on the same course: within a second of its own ghost.
        Assert.InRange(ghost.LastGap, -1f, 1f);
    }
}
