using Vexa.Content.Levels.City;

namespace Vexa.Content.Drivers;

/// <summary>
/// The app's autodrive: takes the scene's car (the player's once the game controller has placed it) and lets a
/// <see cref="ScriptedDriver"/> drive it for <see cref="Seconds"/>, round the city's loop in the city and the demo
/// loop elsewhere. It keeps the car even when the player's input binds to it, and follows a repaired car.
/// </summary>
public class Autodrive : Behaviour
{
    public float Seconds;

    ScriptedDriver? driver;
    float elapsed;
    bool reported;

    protected override void FixedUpdate()
    {
        elapsed += Time.FixedDeltaTime;
        var car = GameController.Instance?.PlayerCar1 is { } player && Alive(player) ? player : GameObject.FindObjectOfType<CarController>();
        if (car is null)
        {
            if (!reported) Log.Warning("Autodrive: no car to drive yet");
            reported = true;
            return;
        }
        if (driver is null || !Alive(driver) || driver.GameObject != car.GameObject) driver = TakeOver(car);
        // The player's input installs itself when it binds; the autodrive has the wheel until it stops, except
        // while an event holds the car (a countdown, a finish).
        if (!ReferenceEquals(car.CarControl, driver) && !CarHold.IsHeld(car)) car.CarControl = driver;
    }

    ScriptedDriver TakeOver(CarController car)
    {
        var taken = ScriptedDriver.Drive(car, ScriptedDriver.DemoLoop(), MathF.Max(0f, Seconds - elapsed));
        // A race in the city is driven round its own course; otherwise the city's loop.
        if (SceneManager.ActiveScene.Name == CityLevel.SceneName)
            taken.Route = GameEvent.Current is CheckpointRace { Course: { } course } ? [.. course.Line] : [.. CityLevel.AutodriveRoute];
        Log.Info("Autodrive: [{0}] drives itself for {1:0.#} s", car.Name, Seconds - elapsed);
        return taken;
    }
}
