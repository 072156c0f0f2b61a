namespace Vexa.Content.Drivers;

/// <summary>
/// A driver without a person: it plays a script of timed control steps, optionally looping, or holds whatever
/// values code sets on it (tests and benchmarks steer it step by step). After <see cref="StopAfter"/> seconds it
/// lets go of everything and holds the brake.
/// </summary>
public class ScriptedDriver : Behaviour, ICarControl
{
    public List<DriveStep> Script = new();
    public bool Loop;
    /// <summary>Seconds of game time the driver drives before it stops the car.</summary>
    public float StopAfter = float.PositiveInfinity;

    public float Acceleration { get; set; }
    public float BrakeReverse { get; set; }
    public float Horizontal { get; set; }
    public float Pitch { get; set; }
    public bool HandBrake { get; set; }
    public bool Boost { get; set; }

    /// <summary>Seconds driven so far.</summary>
    public float Elapsed { get; private set; }

    public bool Stopped => Elapsed >= StopAfter;

    int stepIndex;
    float stepTime;

    protected override void FixedUpdate()
    {
        Elapsed += Time.FixedDeltaTime;
        if (Stopped)
        {
            Hold(new DriveStep(0f, BrakeReverse: 1f));
            return;
        }
        if (Script.Count == 0) return;
        stepTime += Time.FixedDeltaTime;
        while (stepIndex < Script.Count && stepTime >= Script[stepIndex].Duration)
        {
            stepTime -= Script[stepIndex].Duration;
            stepIndex++;
            if (stepIndex == Script.Count && Loop) stepIndex = 0;
        }
        Hold(stepIndex < Script.Count ? Script[stepIndex] : new DriveStep(0f));
    }

    void Hold(DriveStep step)
    {
        Acceleration = step.Acceleration;
        BrakeReverse = step.BrakeReverse;
        Horizontal = step.Horizontal;
        HandBrake = step.HandBrake;
        Boost = step.Boost;
    }

    /// <summary>A loop over open ground: pull away, sweep right, straighten, brake; about 11 s per round.</summary>
    public static List<DriveStep> DemoLoop() =>
    [
        new(3.5f, Acceleration: 1f),
        new(3f, Acceleration: 0.55f, Horizontal: 0.6f),
        new(1.5f, Acceleration: 0.8f),
        new(1.5f, BrakeReverse: 0.7f),
        new(1.5f, Acceleration: 0.4f, Horizontal: -0.5f),
    ];

    /// <summary>Makes <paramref name="car"/> follow <paramref name="script"/> (looping) for <paramref name="seconds"/>.</summary>
    public static ScriptedDriver Drive(CarController car, List<DriveStep> script, float seconds)
    {
        var driver = car.GetComponent<ScriptedDriver>() ?? car.GameObject.AddComponent<ScriptedDriver>();
        driver.Script = script;
        driver.Loop = true;
        driver.StopAfter = seconds;
        car.CarControl = driver;
        return driver;
    }

    /// <summary>
    /// The app's autodrive: the first car of the scene follows the demo loop for <paramref name="seconds"/>, then
    /// brakes. False (with a warning) when the scene has no car.
    /// </summary>
    public static bool Autodrive(float seconds)
    {
        if (GameObject.FindObjectOfType<CarController>() is not { } car)
        {
            Log.Warning("Autodrive: the scene has no car to drive");
            return false;
        }
        Drive(car, DemoLoop(), seconds);
        Log.Info("Autodrive: [{0}] follows the demo loop for {1} s", car.Name, seconds);
        return true;
    }
}
