namespace Vexa.Content.Drivers;

/// <summary>
/// A driver without a person: it follows a closed route of waypoints, or plays a script of timed control steps
/// (optionally looping), or holds whatever values code sets on it (tests and benchmarks steer it step by step).
/// On a route or a script it feeds the throttle through a <see cref="ThrottleFoot"/>, so it pulls away without a
/// burnout. After <see cref="StopAfter"/> seconds it lets go of everything and holds the brake.
/// </summary>
public class ScriptedDriver : Behaviour, ICarControl
{
    /// <summary>Waypoints of a closed loop; when set, the driver follows it instead of the script.</summary>
    public List<Vector3> Route = new();
    /// <summary>Speed on the route's straights, m/s; corners are taken at a little over half of it.</summary>
    public float CruiseSpeed = 11f;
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

    static readonly DriveStep Released = new(0f);
    static readonly DriveStep Braking = new(0f, BrakeReverse: 1f);
    static readonly DriveStep Parked = new(0f, HandBrake: true);

    readonly ThrottleFoot foot = new();
    int stepIndex;
    float stepTime;
    int waypoint = -1;

    protected override void FixedUpdate()
    {
        Elapsed += Time.FixedDeltaTime;
        if (Stopped)
        {
            Stop();
            return;
        }
        if (Route.Count >= 2) FollowRoute();
        else if (Script.Count > 0) PlayScript();
        else return;
        if (GetComponent<CarController>() is { } car) Acceleration = foot.Limit(car, Acceleration, Time.FixedDeltaTime);
    }

    void PlayScript()
    {
        stepTime += Time.FixedDeltaTime;
        while (stepIndex < Script.Count && stepTime >= Script[stepIndex].Duration)
        {
            stepTime -= Script[stepIndex].Duration;
            stepIndex++;
            if (stepIndex == Script.Count && Loop) stepIndex = 0;
        }
        Hold(stepIndex < Script.Count ? Script[stepIndex] : Released);
    }

    /// <summary>Aims at the next waypoint not yet within reach; slows for the turn when it lies well off the nose.</summary>
    void FollowRoute()
    {
        var vehicle = GetComponent<VehicleController>();
        float speed = vehicle?.CurrentSpeed ?? 0f;
        var position = Transform.Position;
        if (waypoint < 0) waypoint = Nearest(position);
        float reach = 8f + 0.5f * speed;
        for (int guard = 0; guard < Route.Count && (Route[(waypoint + 1) % Route.Count] - position).ZeroHeight().Length() < reach; guard++)
            waypoint = (waypoint + 1) % Route.Count;
        var local = Transform.InverseTransformDirection(Route[(waypoint + 1) % Route.Count] - position);
        float angle = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
        float wanted = MathF.Abs(angle) > 20f ? CruiseSpeed * 0.55f : CruiseSpeed;
        Horizontal = Math.Clamp(angle / 25f, -1f, 1f);
        Acceleration = Math.Clamp(0.3f + 0.3f * (wanted - speed), 0f, 1f);
        BrakeReverse = speed > wanted + 2f ? 0.5f : 0f;
        HandBrake = false;
        Boost = false;
    }

    int Nearest(Vector3 position)
    {
        int nearest = 0;
        for (int i = 1; i < Route.Count; i++)
            if ((Route[i] - position).ZeroHeight().LengthSquared() < (Route[nearest] - position).ZeroHeight().LengthSquared()) nearest = i;
        // Aim past the nearest point: it may already lie behind.
        return nearest;
    }

    /// <summary>
    /// Brakes to a standstill, then holds the car on the hand brake: a foot brake held at rest would put the
    /// automatic gearbox into reverse and drive backwards.
    /// </summary>
    void Stop()
    {
        var car = GetComponent<CarController>();
        bool rolling = car is not null && car.CurrentSpeed > 0.5f && car.CurrentGear >= 0;
        Hold(rolling ? Braking : Parked);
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

    /// <summary>The app's autodrive: the scene's car drives itself for <paramref name="seconds"/>, then brakes.</summary>
    public static void Autodrive(float seconds)
    {
        var go = new GameObject(nameof(Drivers.Autodrive));
        go.SetActive(false);
        go.AddComponent<Autodrive>().Seconds = seconds;
        go.SetActive(true);
    }
}
