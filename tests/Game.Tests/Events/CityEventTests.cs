/*
 * Plays the city's modes step by step in a simulated scene and checks phases, results, stored
 * records and respawning. A test first calls Load, which selects the level and returns the
 * component it asks for; Player is only usable after that. Time passes only through scene.Step, at
 * 0.02 s a frame, so tests turn seconds into frames by dividing by 0.02 or multiplying by 50.
 * PlayedThrough takes an event to its result with the scripted driver, while other tests set up
 * cars by hand and step a chosen time.
 */
using Game.Tests.Player;
using Vexa;
using Vexa.Content;
using Vexa.Content.AI;
using Vexa.Content.Levels.City;
using Vexa.Content.Menus;
using Vexa.GameBalance;

namespace Game.Tests.Events;

/// <summary>The city's game modes played headless, from the countdown to the result.</summary>
public class CityEventTests : IDisposable
{
    /// <summary>
    /// The frame counts below are worked out for this frame time: 50 steps make one second. With
    /// another value here they would cover other spans, and the checks on either side of a time
    /// limit would miss it.
    /// </summary>
    readonly PlayerScene scene = new(frameTime: 0.02f);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Registration and the level preference come before LoadScene, so the scene loads with its
    /// content known and the level chosen. The preference holds an index into CityLevels.All, the
    /// first level of the kind, or -1 if there is none. Inactive objects are searched too; the
    /// null-forgiving mark checks nothing, so a scene without a T hands null to the test.
    /// </summary>
    T Load<T>(LevelKind kind) where T : Behaviour
    {
        GameContent.Register();
        CityLevel.Register();
        Preferences.SetInt(Manager.LevelKey, Array.FindIndex(CityLevels.All, l => l.Kind == kind));
        SceneManager.LoadScene(CityLevel.SceneName);
        return GameObject.FindObjectOfType<T>(includeInactive: true)!;
    }

    /// <summary>
    /// Looked up anew at each use, so it follows the controller of the scene now loaded.
    /// </summary>
    static CarController Player => GameController.Instance!.PlayerCar1!;

    [Fact]
    public void The_countdown_holds_every_car_of_the_race_until_go()
    {
        var race = Load<CheckpointRace>(LevelKind.StreetRace);
        scene.Step();
        // The three rivals come first and the player's car last; starts below keeps the same
        // order, so one index serves both lists.
        var cars = race.Rivals.Select(r => r.GetComponent<CarController>()!).Append(Player).ToList();
        Assert.Equal(4, cars.Count);
        var starts = cars.Select(c => c.Transform.Position).ToList();
        // The throttle is held down through the whole countdown, so the test shows that the hold
        // wins over the player's input.
        PlayerScene.Devices.SetAxisValue("Vertical", 1f);
        // With the first step this makes 141 frames, 2.82 s, still inside the countdown. The 20
        // frames further down bring it to 3.22 s, past go.
        scene.Step(140);
        Assert.Equal(EventPhase.Countdown, race.Phase);
        for (int i = 0; i < cars.Count; i++)
        {
            Assert.True(CarHold.IsHeld(cars[i]), $"{cars[i].Name} is not held");
            Assert.True(Vector3.Distance(starts[i], cars[i].Transform.Position) < 1f, $"{cars[i].Name} moved during the countdown");
        }
        scene.Step(20);
        Assert.Equal(EventPhase.Running, race.Phase);
        // At go the hold has to hand the player's car back to the input, and further down each
        // rival's car back to that same rival.
        Assert.IsType<UserInput>(Player.CarControl);
        // Three seconds of driving, enough for all four cars to get more than 10 m from their
        // starting places.
        scene.Step(150);
        PlayerScene.Devices.ClearAxisValue("Vertical");
        foreach (var car in cars)
            Assert.True(Vector3.Distance(starts[cars.IndexOf(car)], car.Transform.Position) > 10f, $"{car.Name} did not start");
        Assert.All(race.Rivals, r => Assert.Same(r, r.Car.CarControl));
    }

    [Fact]
    public void A_race_driven_by_a_computer_driver_in_the_players_car_is_finished_by_the_player()
    {
        var race = Load<CheckpointRace>(LevelKind.StreetRace);
        race.Laps = 1;
        // The countdown in frames, plus two so that rounding down in the cast cannot leave the
        // race short of go.
        scene.Step((int)(GameEvent.CountdownSeconds / 0.02f) + 2);
        Assert.Equal(EventPhase.Running, race.Phase);
        // The driver sits in the player's own car and borrows the first rival's path, so the race
        // still counts the car as the player's.
        var driver = Player.GameObject.AddComponent<RaceAIControl>();
        driver.AIPath = race.Rivals[0].AIPath;
        // 200 * 50 frames are 200 s of race. The limit ends the loop if the car never finishes,
        // and the phase check after it then fails.
        for (int i = 0; i < 200 * 50 && race.Phase == EventPhase.Running; i++) scene.Step();
        Assert.Equal(EventPhase.Finished, race.Phase);
        var result = race.Result!;
        Assert.Equal("FINISHED", result.Heading);
        Assert.InRange(result.Time, 30f, 200f);
        Assert.Equal(4, result.Rows.Count);
        Assert.Contains(result.Rows, r => r.IsPlayer);
        Assert.Equal(result.Position, race.Player!.Position);
        // The table is the standings: the rivals' times come in order, and those still racing have none.
        var times = result.Rows.Where(r => r.Time != "--").Select(r => r.Time).ToList();
        // Comparing the texts stands in for comparing times: in the form 3:25.1, ordinal order is
        // time order while the minutes have one digit. At ten minutes it would break, as "10:00.0"
        // sorts before "9:59.9".
        Assert.Equal(times.OrderBy(t => t, StringComparer.Ordinal), times);
        Assert.Equal(EventRecords.BestTime(race.Level), result.Time);
        Assert.Equal(result.Position, EventRecords.BestPosition(race.Level));
    }

    /// <summary>Runs the event to its end with the autodrive's scripted driver in the player's seat.</summary>
    EventResult PlayedThrough(GameEvent ev, float limitSeconds, float driveSeconds = float.PositiveInfinity)
    {
        // Without driveSeconds the driver drives up to the limit, as the minimum of infinity and
        // limitSeconds is limitSeconds. A shorter driveSeconds stops the driving while the event
        // runs on.
        Vexa.Content.Drivers.ScriptedDriver.Autodrive(MathF.Min(driveSeconds, limitSeconds));
        for (int i = 0; i < limitSeconds * 50 && ev.Phase != EventPhase.Finished; i++) scene.Step();
        Assert.Equal(EventPhase.Finished, ev.Phase);
        return ev.Result!;
    }

    [Fact]
    public void A_scripted_time_trial_ends_with_its_time_stored_as_the_record()
    {
        var trial = Load<CheckpointRace>(LevelKind.TimeTrial);
        var result = PlayedThrough(trial, 300f);
        Assert.True(trial.IsTimeTrial);
        Assert.Equal("FINISHED", result.Heading);
        // First needs a level with no stored time, so this test depends on starting without
        // records from another run.
        Assert.Equal(RecordOutcome.First, result.Record);
        Assert.Equal(result.Time, EventRecords.BestTime(trial.Level));
        // A time trial has no rivals, so the table has just the player's row.
        Assert.Single(result.Rows);
        // The HUD behind the results shows the record just set.
        scene.Step();
        var hud = GameObject.FindObjectOfType<EventHud>()!;
        Assert.Equal("RECORD", hud.Captions[2].Value);
        Assert.Equal(EventFormat.Time(result.Time), hud.Values[2].Value);
    }

    [Fact]
    public void A_scripted_drift_zone_ends_when_its_time_is_up_with_both_scores()
    {
        var zone = Load<DriftZone>(LevelKind.DriftZone);
        var result = PlayedThrough(zone, 100f);
        Assert.Equal("TIME UP", result.Heading);
        // The clock may run over by the frame in which the time is up; 0.05 s leaves room for two
        // frames of 0.02 s.
        Assert.InRange(zone.Clock, zone.Seconds, zone.Seconds + 0.05f);
        Assert.Equal(2, result.Rows.Count);
        Assert.True(zone.RivalScorer.Score > 0f, "the drift rival scored nothing");
    }

    [Fact]
    public void A_pursuit_ends_busted_when_the_player_stops_and_the_police_close_in()
    {
        var pursuit = Load<Pursuit>(LevelKind.Pursuit);
        // The autodrive stops the car after 10 s, if the police have not boxed it in before: they catch it standing.
        var result = PlayedThrough(pursuit, 150f, driveSeconds: 10f);
        Assert.Equal("BUSTED", result.Heading);
        // No bust can come sooner than BustSeconds, since the player must be slow with police
        // close by for that long.
        Assert.InRange(result.Time, PursuitRules.BustSeconds, 150f);
        Assert.NotEmpty(pursuit.Chasers);
        Assert.All(pursuit.Chasers, c => Assert.NotNull(c.GetComponentInChildren<LightObject>()));
    }

    [Fact]
    public void A_quick_getaway_keeps_the_first_police_car_off_through_the_first_corners()
    {
        var pursuit = Load<Pursuit>(LevelKind.Pursuit);
        scene.Step((int)(GameEvent.CountdownSeconds / 0.02f) + 2);
        // A good driver's line: round the city's loop at the street racers' speeds, corners 10 m/s, straights 27.
        AIConfigs.Register();
        var asset = Resources.Load<RaceAIConfigAsset>(AIConfigs.CityCircuit);
        Player.GameObject.AddComponent<RaceAIControl>().AIPath = CityRacers.BuildPath(CityLevel.Layout.Route, asset, 10f, 17f, 27f);
        // Starts at infinity so that the first distance measured replaces it.
        float closest = float.PositiveInfinity;
        // Leaving the Running phase also ends the loop, so an early bust shows in the phase check
        // below instead of stepping on to 24 s.
        while (pursuit.Clock < 24f && pursuit.Phase == EventPhase.Running)
        {
            scene.Step();
            closest = MathF.Min(closest, pursuit.NearestChaser);
        }
        Assert.True(closest > 20f, $"the police came within {closest:0.0} m");
        Assert.Equal(EventPhase.Running, pursuit.Phase);
    }

    [Fact]
    public void A_player_hiding_when_more_police_are_due_escapes_without_one_joining()
    {
        var pursuit = Load<Pursuit>(LevelKind.Pursuit);
        scene.Step((int)(GameEvent.CountdownSeconds / 0.02f) + 5);
        // Assert.Single also returns the item, so this both checks that one police car starts the
        // chase and picks it.
        var chaser = Assert.Single(pursuit.Chasers);
        // The player waits; just before the next police car is due, the one chasing loses it far across the city.
        scene.Step((int)((pursuit.JoinInterval - 3f) / 0.02f));
        // With its driver disabled and its car held, the chaser stays where it is placed instead
        // of driving back to the player.
        chaser.Enabled = false;
        chaser.Car!.CarControl = CarHold.Instance;
        CarRespawn.Place(chaser.Car, new Vector3(CityLayout.RoadCenter(0), 0f, CityLayout.RoadCenter(0)), 0f);
        for (int i = 0; i < 10 / 0.02f && pursuit.Phase != EventPhase.Finished; i++) scene.Step();
        Assert.Equal("ESCAPED", pursuit.Result?.Heading);
        Assert.Single(pursuit.Chasers);
        // The clock is read after the finish, so this also requires it to stand at the time the
        // summary was written with.
        Assert.Equal("Lost 1 police car in " + EventFormat.Time(pursuit.Clock), pursuit.Result!.Summary);
    }

    [Fact]
    public void A_police_car_stuck_while_the_player_is_not_getting_away_is_brought_back_on_the_players_road()
    {
        var pursuit = Load<Pursuit>(LevelKind.Pursuit);
        scene.Step((int)(GameEvent.CountdownSeconds / 0.02f) + 5);
        var chaser = Assert.Single(pursuit.Chasers);
        // Held where it joined, near the player's car standing still: stuck.
        chaser.Enabled = false;
        chaser.Car!.CarControl = CarHold.Instance;
        var held = chaser.Transform.Position;
        // Steps to about a second before the stuck time is up, when the car must still be in
        // place. The two seconds that follow cross the limit.
        scene.Step((int)((pursuit.StuckSeconds - 1f) / 0.02f));
        Assert.True(Vector3.Distance(held, chaser.Transform.Position) < pursuit.StuckDistance);
        scene.Step((int)(2f / 0.02f));
        // Back at the distance the later police cars join at, farther out than the first one's.
        Assert.True(Vector3.Distance(held, chaser.Transform.Position) > 30f, $"still at {chaser.Transform.Position}, held at {held}");
        Assert.Equal(EventPhase.Running, pursuit.Phase);
    }

    [Theory]
    [InlineData(LevelKind.FreeRoam)]
    [InlineData(LevelKind.StreetRace)]
    public void Respawn_puts_the_car_on_a_lane_within_a_metre_of_its_center_upright_and_still(LevelKind kind)
    {
        // Asks for GameController because both kinds of level have one, whatever their event. Ten
        // frames are 0.2 s, so the street race is still in its countdown when the car is
        // respawned.
        Load<GameController>(kind);
        scene.Step(10);
        var car = Player;
        // Off the road on a sidewalk corner, tipped over and moving.
        car.RB.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.2f);
        car.RB.Position = new Vector3(CityLayout.RoadCenter(1) + 11f, 1f, CityLayout.RoadCenter(2) + 12f);
        car.RB.Velocity = new Vector3(3f, 0f, 4f);
        scene.Step();
        GameObject.FindObjectOfType<RoadRespawn>()!.Respawn();
        scene.Step(50);
        var p = car.Transform.Position;
        float acrossX = MathF.Abs(p.X - CityLayout.RoadCenter(1));
        float acrossZ = MathF.Abs(p.Z - CityLayout.RoadCenter(2));
        // Around the crossing of roads 1 and 2 the car may be put on either road, so the nearer
        // lane of the two counts.
        float lateral = MathF.Min(LaneError(acrossX), LaneError(acrossZ));
        Assert.True(lateral < 1f, $"{lateral:0.00} m off a lane centre at {p}");
        Assert.True(CityLayout.IsOnRoad(p.X, p.Z));
        // An up vector with a dot product of 0.98 leans about 11 degrees at most.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.98f, "not upright");
        Assert.True(car.CurrentSpeed < 1f, $"speed {car.CurrentSpeed}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    public void Respawn_goes_down_clear_of_a_car_standing_on_the_spot_or_about_to_drive_over_it(float blockerSpeed)
    {
        Load<GameController>(LevelKind.FreeRoam);
        scene.Step(10);
        var car = Player;
        var respawn = GameObject.FindObjectOfType<RoadRespawn>()!;
        var offRoad = new Vector3(CityLayout.RoadCenter(1) + 11f, 1f, CityLayout.RoadCenter(2) + 30f);
        car.RB.Position = offRoad;
        scene.Step();
        // The first respawn, with nothing in the way, finds the spot that would be chosen. The car
        // then goes back to the same point off the road, so the blocker is what has to change the
        // answer.
        respawn.Respawn();
        var spot = car.RB.Position;
        var heading = car.Transform.Forward;

        // A car on that spot, or one coming along the lane that passes over it in a second.
        var blocker = new GameObject("Blocker");
        blocker.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.4f);
        var body = blocker.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        // Set back by one second of travel: at 0 m/s it stands on the spot, at 10 m/s it starts 10
        // m behind and reaches the spot a second later.
        body.Position = spot - heading * blockerSpeed + Vector3.UnitY * 0.3f;
        body.Rotation = car.RB.Rotation;
        body.Velocity = heading * blockerSpeed;
        car.RB.Position = offRoad;
        scene.Step();
        respawn.Respawn();

        var placed = car.RB.Position;
        Assert.True(CityLayout.IsOnRoad(placed.X, placed.Z), $"off the road at {placed}");
        float clearance = Vector3.Distance((placed - body.Position).ZeroHeight(), Vector3.Zero);
        // Adding the velocity once gives the blocker's place one second on. Heights are dropped,
        // so the 0.3 m lift does not count as clearance.
        float passing = Vector3.Distance((placed - (body.Position + body.Velocity)).ZeroHeight(), Vector3.Zero);
        Assert.True(MathF.Min(clearance, passing) > 4f, $"placed {clearance:0.0} m from the car, {passing:0.0} m from where it is a second on");
    }

    /// <summary>
    /// Lane centres lie half a lane and one and a half lanes from the middle of the road. A car one
    /// lane width out, on the line between two lanes, is half a lane off; the caller passes an
    /// absolute distance, so both sides of the road count alike.
    /// </summary>
    static float LaneError(float fromCenter)
    {
        float best = float.MaxValue;
        foreach (float lane in new[] { 0.5f, 1.5f })
            best = MathF.Min(best, MathF.Abs(fromCenter - lane * CityLayout.LaneWidth));
        return best;
    }

    [Theory]
    [InlineData(LevelKind.FreeRoam)]
    [InlineData(LevelKind.StreetRace)]
    [InlineData(LevelKind.DriftZone)]
    [InlineData(LevelKind.Pursuit)]
    [InlineData(LevelKind.TimeTrial)]
    public void The_motorbike_from_the_garage_rides_off_upright_in_every_level(LevelKind kind)
    {
        // The bike has to be the last selectable template; the exact type check below fails if
        // another vehicle takes that place. The slot is set before Load because the scene is
        // loaded there.
        Preferences.SetInt(GameController.CarSlotKey, GameContent.SelectableTemplates.Count - 1);
        Load<GameController>(kind);
        // Waits out a countdown in free roam too, so that all the levels go through the same
        // steps.
        scene.Step((int)(GameEvent.CountdownSeconds / 0.02f) + 5);
        var bike = Assert.IsType<BikeController>(Player);
        var start = bike.Transform.Position;
        PlayerScene.Devices.SetAxisValue("Vertical", 0.6f);
        scene.Step(200);
        PlayerScene.Devices.ClearAxisValue("Vertical");
        Assert.True(Vector3.Distance(start, bike.Transform.Position) > 10f, $"the bike moved {Vector3.Distance(start, bike.Transform.Position):0.0} m");
        // A dot product of 0.7 allows a lean of about 45 degrees, as a bike leans while riding but
        // a fallen one lies flatter.
        Assert.True(Vector3.Dot(bike.Transform.Up, Vector3.UnitY) > 0.7f, "the bike fell over");
    }
}
