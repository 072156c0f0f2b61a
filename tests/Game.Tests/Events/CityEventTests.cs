using Game.Tests.Player;
using Vexa;
using Vexa.Content;
using Vexa.Content.Levels.City;
using Vexa.Content.Menus;

namespace Game.Tests.Events;

/// <summary>The city's game modes played headless, from the countdown to the result.</summary>
public class CityEventTests : IDisposable
{
    readonly PlayerScene scene = new(frameTime: 0.02f);

    public void Dispose() => scene.Dispose();

    T Load<T>(LevelKind kind) where T : GameEvent
    {
        GameContent.Register();
        CityLevel.Register();
        Preferences.SetInt(Manager.LevelKey, Array.FindIndex(CityLevels.All, l => l.Kind == kind));
        SceneManager.LoadScene(CityLevel.SceneName);
        return GameObject.FindObjectOfType<T>(includeInactive: true)!;
    }

    static CarController Player => GameController.Instance!.PlayerCar1!;

    [Fact]
    public void The_countdown_holds_every_car_of_the_race_until_go()
    {
        var race = Load<CheckpointRace>(LevelKind.StreetRace);
        scene.Step();
        var cars = race.Rivals.Select(r => r.GetComponent<CarController>()!).Append(Player).ToList();
        Assert.Equal(4, cars.Count);
        var starts = cars.Select(c => c.Transform.Position).ToList();
        PlayerScene.Devices.SetAxisValue("Vertical", 1f);
        scene.Step(140);
        Assert.Equal(EventPhase.Countdown, race.Phase);
        for (int i = 0; i < cars.Count; i++)
        {
            Assert.True(CarHold.IsHeld(cars[i]), $"{cars[i].Name} is not held");
            Assert.True(Vector3.Distance(starts[i], cars[i].Transform.Position) < 1f, $"{cars[i].Name} moved during the countdown");
        }
        scene.Step(20);
        Assert.Equal(EventPhase.Running, race.Phase);
        Assert.IsType<UserInput>(Player.CarControl);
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
        scene.Step((int)(GameEvent.CountdownSeconds / 0.02f) + 2);
        Assert.Equal(EventPhase.Running, race.Phase);
        var driver = Player.GameObject.AddComponent<RaceAIControl>();
        driver.AIPath = race.Rivals[0].AIPath;
        for (int i = 0; i < 200 * 50 && race.Phase == EventPhase.Running; i++) scene.Step();
        Assert.Equal(EventPhase.Finished, race.Phase);
        var result = race.Result!;
        Assert.Equal("FINISHED", result.Heading);
        Assert.InRange(result.Time, 30f, 200f);
        Assert.Equal(4, result.Rows.Count);
        Assert.Contains(result.Rows, r => r.IsPlayer);
        Assert.Equal(result.Position, race.Player!.Position);
        Console.WriteLine($"{result.Summary} :: {string.Join(" / ", result.Rows)}");
    }
}
