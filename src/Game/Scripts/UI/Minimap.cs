using Platform.UI;

namespace Vexa;

/// <summary>
/// A map of the city drawn in the interface: roads and route built once, markers for the player, the other
/// cars and the next checkpoint moved every frame. The corner map turns with the car so its heading points up;
/// the full-screen map keeps north up. It shows the whole city around its centre, so nothing turns out of it.
/// </summary>
public class Minimap : Behaviour
{
    /// <summary>Holds the roads and markers; turned with the car.</summary>
    public RectTransform? Map;
    /// <summary>Interface units per metre.</summary>
    public float Scale = 0.3f;
    public bool TurnWithCar = true;
    public RectTransform? Player;
    public RectTransform? Target;
    /// <summary>Markers for other cars, used in order and hidden when not needed.</summary>
    public RectTransform[] Others = [];
    /// <summary>Cars the level always shows (free-roam racers); the event adds its own.</summary>
    public List<CarController> Cars = new();

    readonly List<CarController> shown = new();

    protected override void Update()
    {
        if (Map is null) return;
        var car = GameEvent.PlayerCar;
        float yaw = car is null ? 0f : car.Transform.EulerAngles.Y;
        // Positive yaw turns right (clockwise from above); the map turns the other way to keep the heading up.
        Map.Transform.LocalRotation = TurnWithCar ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, yaw * Mathf.Deg2Rad) : Quaternion.Identity;
        if (Player is not null)
        {
            Show(Player, car is not null);
            if (car is not null)
            {
                Player.AnchoredPosition = OnMap(car.Transform.Position);
                Player.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -yaw * Mathf.Deg2Rad);
            }
        }
        if (Target is not null)
        {
            var ev = GameEvent.Current;
            bool has = ev is not null && ev.TryGetTarget(out _);
            Show(Target, has);
            if (has && ev!.TryGetTarget(out var target)) Target.AnchoredPosition = OnMap(target);
        }
        shown.Clear();
        foreach (var other in Cars)
            if (Alive(other)) shown.Add(other);
        GameEvent.Current?.ListCars(shown);
        for (int i = 0; i < Others.Length; i++)
        {
            bool used = i < shown.Count && !ReferenceEquals(shown[i], car);
            Show(Others[i], used);
            if (used) Others[i].AnchoredPosition = OnMap(shown[i].Transform.Position);
        }
    }

    Vector2 OnMap(Vector3 world) => new(world.X * Scale, world.Z * Scale);

    static void Show(RectTransform marker, bool visible)
    {
        if (marker.GameObject.ActiveSelf != visible) marker.GameObject.SetActive(visible);
    }
}
