using Platform.Input;

namespace Vexa;

/// <summary>
/// Puts the player's car back on the road (Backspace, or the phone's "RESPAWN" button): on the nearest lane,
/// upright, facing the lane's way, standing still. The level says where its lanes are; the reset key (R) is apart.
/// </summary>
public class RoadRespawn : Behaviour
{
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
        var (position, yaw) = NearestLane(car.Transform.Position);
        CarRespawn.Place(car, position, yaw);
        Log.Info("[{0}] {1} put back on the road at {2}", Name, car.Name, position);
    }
}
