namespace Vexa;

/// <summary>
/// Binds a computer driver to an <see cref="AIPath"/> and tracks how far along it the car has come. It leaves the
/// car's controls alone: the race and drift drivers build on it and steer toward points ahead of the progress.
/// </summary>
public class PositioningAIControl : BaseAIControl
{
    /// <summary>Metres between samples of the nearest-point search, and the least the progress moves per query.</summary>
    const float ProgressStep = 0.5f;

    public AIPath? AIPath;
    /// <summary>Speed limit at the progress point, m/s.</summary>
    protected float SpeedLimit;

    /// <summary>Metres along the path; on a looped path it keeps growing past its length.</summary>
    public float ProgressDistance { get; set; }
    public AIPath.RoutePoint ProgressPoint { get; private set; }

    /// <summary>The car has reached the end of an open path.</summary>
    public bool Finished => AIPath is { LoopedPath: false } path && ProgressDistance >= path.Length;

    protected override void Start()
    {
        if (AIPath is null) AIPath = AIPath.FirstPath;
        if (!Alive(AIPath))
        {
            SwitchOff("AIPath not found");
            return;
        }
        var path = AIPath!;
        if (AIConfigAsset is null && path.AIConfigAsset is null)
        {
            SwitchOff("AIConfig not found");
            return;
        }
        AIConfigAsset ??= path.AIConfigAsset;
        BaseAIConfig = AIConfigAsset!.AIConfig;
        ProgressPoint = path.GetRoutePoint(0f);
        if (!TakeCar()) return;

        float best = NearestDistance(path, Transform.Position);
        ProgressDistance = best;
        ProgressPoint = path.GetRoutePoint(best);
    }

    /// <summary>Moves the progress forward until its point is level with or ahead of the car.</summary>
    protected override void FixedUpdate()
    {
        var path = AIPath!;
        var position = Transform.Position;
        float advance = Car.CurrentSpeed * Time.FixedDeltaTime;
        // Written so that a broken (NaN) speed also moves by the least step instead of spoiling the progress.
        if (!(advance > ProgressStep)) advance = ProgressStep;
        // A lap's worth of queries always finds a point ahead; the bound only guards against a broken pose.
        int guard = (int)(path.Length / ProgressStep) + 2;
        while (Vector3.Dot(ProgressPoint.Direction, ProgressPoint.Position - position) < 0f && guard-- > 0)
        {
            ProgressDistance += advance;
            ProgressPoint = path.GetRoutePoint(ProgressDistance);
        }
        SpeedLimit = ProgressPoint.SpeedLimit;
    }

    protected override void Remember(ref DriverMemory memory) => memory.Progress = ProgressDistance;

    protected override void Recall(in DriverMemory memory)
    {
        ProgressDistance = memory.Progress;
        if (AIPath is not { } path || !Alive(path)) return;
        ProgressPoint = path.GetRoutePoint(ProgressDistance);
        SpeedLimit = ProgressPoint.SpeedLimit;
    }

    /// <summary>Logs why, stops, and lets go of the car if it had already picked this driver up.</summary>
    void SwitchOff(string error)
    {
        Log.Error(error);
        Enabled = false;
        if (GetComponent<CarController>() is { } car && ReferenceEquals(car.CarControl, this)) car.CarControl = null;
    }

    /// <summary>The sample every half metre along the path nearest to the point; the first one on ties.</summary>
    static float NearestDistance(AIPath path, Vector3 point)
    {
        float best = 0f;
        float bestSq = Vector3.DistanceSquared(path.GetRoutePosition(0f, out _, out _, out _), point);
        float d = 0f;
        while (d < path.Length)
        {
            d += ProgressStep;
            float sq = Vector3.DistanceSquared(path.GetRoutePosition(d, out _, out _, out _), point);
            if (sq < bestSq)
            {
                best = d;
                bestSq = sq;
            }
        }
        return best;
    }
}
