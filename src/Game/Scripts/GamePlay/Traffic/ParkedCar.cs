namespace Vexa;

/// <summary>
/// A car parked at the curb, clear of the traffic's lanes. Knocked more than <see cref="KnockedDistance"/> metres from
/// its place it may stand in a lane, so from then on it is an obstacle the traffic stops for and steers round.
/// </summary>
public class ParkedCar : Behaviour
{
    public const float KnockedDistance = 0.5f;

    Vector3 place;

    protected override void Start() => place = Transform.Position;

    protected override void FixedUpdate()
    {
        var moved = Transform.Position - place;
        if (moved.X * moved.X + moved.Z * moved.Z < KnockedDistance * KnockedDistance) return;
        GameObject.AddComponent<VehicleObstacle>();
        Enabled = false;
    }
}
