using Platform.Traffic;

namespace Vexa;

/// <summary>
/// A vehicle the traffic is not driving (the player's car, a racer, a police car) as the traffic sees it: a box that
/// moves. It joins the scene's traffic while enabled.
/// </summary>
public class VehicleObstacle : Behaviour, ITrafficObstacle
{
    VehicleController? vehicle;
    Vector3 footprint;

    public Vector3 Position => Transform.TransformPoint(footprint);
    public Vector3 Velocity => vehicle is { RB: { } body } ? body.Velocity : Vector3.Zero;
    public Vector3 Forward => VectorMath.FlatDirection(Transform.Forward);
    public float HalfLength { get; private set; } = 2.2f;
    public float HalfWidth { get; private set; } = 0.9f;

    protected override void Awake()
    {
        vehicle = GetComponent<VehicleController>();
        if (vehicle is null) return;
        var bounds = vehicle.Bounds;
        footprint = new Vector3(bounds.Center.X, 0f, bounds.Center.Z);
        HalfLength = MathF.Max(0.5f, bounds.Extents.Z);
        HalfWidth = MathF.Max(0.3f, bounds.Extents.X);
    }

    protected override void OnEnable() => TrafficRunner.Current?.Simulation?.AddObstacle(this);

    protected override void OnDisable() => TrafficRunner.Current?.Simulation?.RemoveObstacle(this);
}
