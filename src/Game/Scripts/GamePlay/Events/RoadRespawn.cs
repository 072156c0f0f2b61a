using Platform.Input;
using Platform.Physics;

namespace Vexa;

/// <summary>
/// Puts the player's car back on the road (Backspace, or the phone's "RESPAWN" button): on the nearest lane,
/// upright, facing the lane's way, standing still. The level says where its lanes are; the reset key (R) is apart.
/// Where another car stands on that spot, or is about to pass over it, the car goes down a little further along.
/// </summary>
public class RoadRespawn : Behaviour
{
    /// <summary>Metres a spot keeps clear of other bodies, now and for <see cref="ClearSeconds"/> of their motion.</summary>
    const float ClearRadius = 4.5f, ClearSeconds = 2f;
    /// <summary>Metres between the spots tried along the lane, ahead and behind in turn, and how many each way.</summary>
    const float SlideStep = 10f;
    const int SlideSteps = 3;

    /// <summary>The nearest lane point to a position, and the heading of that lane, degrees.</summary>
    public Func<Vector3, (Vector3 Position, float Yaw)>? NearestLane;

    protected override void Start()
    {
        if (MobileUI.Instance?.RespawnButton is { } button) button.OnClick += Respawn;
    }

    protected override void OnDestroy()
    {
        if (MobileUI.Instance?.RespawnButton is { } button) button.OnClick -= Respawn;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Backspace)) Respawn();
    }

    public void Respawn()
    {
        if (GameEvent.PlayerCar is not { } car || NearestLane is null) return;
        var (position, yaw) = ClearSpot(NearestLane, car);
        CarRespawn.Place(car, position, yaw);
        Log.Info("[{0}] {1} put back on the road at {2}", Name, car.Name, position);
    }

    /// <summary>The nearest lane spot, or the first clear one sliding along its lane; the nearest when none is.</summary>
    static (Vector3 Position, float Yaw) ClearSpot(Func<Vector3, (Vector3 Position, float Yaw)> nearestLane, CarController car)
    {
        var nearest = nearestLane(car.Transform.Position);
        var heading = Vector3.Transform(Vector3.UnitZ, EulerAngles.FromYaw(nearest.Yaw));
        for (int i = 0; i <= 2 * SlideSteps; i++)
        {
            // 0, ahead one step, behind one step, ahead two...
            float offset = (i + 1) / 2 * SlideStep * (i % 2 == 1 ? 1f : -1f);
            var spot = i == 0 ? nearest : nearestLane(nearest.Position + heading * offset);
            if (IsClear(spot.Position, car.RB)) return spot;
        }
        return nearest;
    }

    /// <summary>No other body within <see cref="ClearRadius"/> of the spot, nor coming that near in the next seconds.</summary>
    static bool IsClear(Vector3 spot, Rigidbody own)
    {
        foreach (var body in Physics.Bodies)
        {
            if (ReferenceEquals(body, own)) continue;
            var offset = (body.Position - spot).ZeroHeight();
            var velocity = body.Velocity.ZeroHeight();
            float speedSquared = velocity.LengthSquared();
            float soonest = speedSquared > 1e-4f ? Math.Clamp(-Vector3.Dot(offset, velocity) / speedSquared, 0f, ClearSeconds) : 0f;
            if ((offset + velocity * soonest).LengthSquared() < ClearRadius * ClearRadius) return false;
        }
        return true;
    }
}
