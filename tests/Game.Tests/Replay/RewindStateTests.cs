using Game.Tests.Player;
using Vexa;
using Vexa.Content;
using Vexa.Content.Levels.City;
using Vexa.Content.Menus;

namespace Game.Tests.Replay;

/// <summary>
/// A city street race with three rivals, the player's car driven by a race driver: a rewind let go mid-race gives
/// back the moment's gate and lap progress of every car, the event clock, the drivers' progress along their path
/// and the parts' health, and the race goes on from there.
/// </summary>
public sealed class RewindStateTests : IDisposable
{
    readonly PlayerScene scene = new(frameTime: 0.02f);

    public void Dispose() => scene.Dispose();

    readonly record struct Moment(LapProgress[] Laps, float Clock, float[] DriverProgress, float Health);

    [Fact]
    public void A_rewind_in_a_race_puts_back_the_moments_progress_timers_drivers_and_health()
    {
        GameContent.Register();
        CityLevel.Register();
        Preferences.SetInt(Manager.LevelKey, Array.FindIndex(CityLevels.All, l => l.Kind == LevelKind.StreetRace));
        SceneManager.LoadScene(CityLevel.SceneName);
        var race = GameObject.FindObjectOfType<CheckpointRace>()!;
        var director = GameObject.FindObjectOfType<ReplayDirector>()!;
        scene.Step((int)(GameEvent.CountdownSeconds / 0.02f) + 2);
        var player = GameController.Instance!.PlayerCar1!;
        var driver = player.GameObject.AddComponent<RaceAIControl>();
        driver.AIPath = race.Rivals[0].AIPath;
        var drivers = race.Rivals.Append(driver).ToArray();
        var engine = player.EngineDamageableObject!;
        var moments = new Dictionary<int, Moment>();
        Action<int> keep = step => moments[step] = new Moment(
            race.Standings.OrderBy(e => e.Name).Select(e => e.Tracker.Progress).ToArray(), race.Clock,
            drivers.Select(d => d.ProgressDistance).ToArray(), engine.Health);
        director.Recorder.Recorded += keep;

        // To the second gate, then on past the next one with a knock to the engine on the way.
        for (int i = 0; i < 120 * 50 && race.Player!.Tracker.GatesPassed < 2; i++) scene.Step();
        int gates = race.Player!.Tracker.GatesPassed;
        Assert.Equal(2, gates);
        scene.Step(25);
        int back = director.Recorder.Step;
        engine.SetDamage(30f);
        for (int i = 0; i < 120 * 50 && race.Player.Tracker.GatesPassed == gates; i++) scene.Step();
        Assert.Equal(gates + 1, race.Player.Tracker.GatesPassed);
        int live = director.Recorder.Step;

        Assert.True(director.BeginRewind());
        director.RewindBy((live - back) * 0.02f + 0.001f);
        int resumed = director.CursorStep;
        Assert.InRange(resumed, back - 1, back);
        director.EndRewind();

        var then = moments[resumed];
        Assert.Equal(gates, race.Player.Tracker.GatesPassed);
        Assert.Equal(then.Laps, race.Standings.OrderBy(e => e.Name).Select(e => e.Tracker.Progress).ToArray());
        Assert.Equal(then.Clock, race.Clock);
        Assert.Equal(then.DriverProgress, drivers.Select(d => d.ProgressDistance).ToArray());
        Assert.Equal(then.Health, engine.Health);
        Assert.Equal(1f, engine.HealthPercent);

        // The race goes on from there: the gate passed after the moment is passed again, the clock runs on.
        for (int i = 0; i < 120 * 50 && race.Player.Tracker.GatesPassed == gates; i++) scene.Step();
        Assert.Equal(gates + 1, race.Player.Tracker.GatesPassed);
        Assert.True(race.Clock > then.Clock);
        Assert.Equal(EventPhase.Running, race.Phase);

        // Keeping the event's, the drivers' and the health's state of a step allocates nothing.
        director.Recorder.Recorded -= keep;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) director.Recorder.FixedStep(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
