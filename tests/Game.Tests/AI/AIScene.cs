using Game.Tests.Player;
using Vexa;
using Vexa.GameBalance;

namespace Game.Tests.AI;

/// <summary>Paths from plain points, and floating wheel-less cars with a driver, on a headless host at 0.02 s per frame.</summary>
public sealed class AIScene : IDisposable
{
    public readonly HeadlessHost Host = new(0.02f);

    public void Dispose() => Host.Dispose();

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>A path through markers at the points; zones and speed limits per waypoint, 40 m/s and no zones by default.</summary>
    public static AIPath Path(Vector3[] points, bool looped = true, float[]? speedLimits = null,
        (float Left, float Right)[]? zones = null, BaseAIConfigAsset? asset = null)
    {
        var go = new GameObject("Path");
        go.SetActive(false);
        var path = go.AddComponent<AIPath>();
        path.LoopedPath = looped;
        path.AIConfigAsset = asset;
        for (int i = 0; i < points.Length; i++)
        {
            var marker = new GameObject($"Waypoint {i}");
            marker.Transform.SetParent(go.Transform, false);
            marker.Transform.Position = points[i];
            var zone = zones?[i] ?? (0f, 0f);
            path.Waypoints.Add(new AIPath.WaypointData(marker.Transform, zone.Left, zone.Right, speedLimits?[i] ?? 40f));
        }
        go.SetActive(true);
        return path;
    }

    public static Vector3[] Square(float side = 10f) =>
        [Vector3.Zero, new(0f, 0f, side), new(side, 0f, side), new(side, 0f, 0f)];

    /// <summary>A straight along +z from the origin, one waypoint every 10 m.</summary>
    public static Vector3[] Straight(float length = 100f)
    {
        var points = new Vector3[(int)(length / 10f) + 1];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(0f, 0f, i * 10f);
        return points;
    }

    /// <summary>A floating car (no gravity, no wheels) carrying a driver of type <typeparamref name="TDriver"/>.</summary>
    public static TDriver Car<TDriver>(Vector3 position, float yaw = 0f, BaseAIConfigAsset? asset = null, AIPath? path = null)
        where TDriver : BaseAIControl, new()
    {
        var car = BareCar.Spawn("AI car", position, EulerAngles.FromYaw(yaw), tune: c =>
        {
            var driver = c.GameObject.AddComponent<TDriver>();
            driver.AIConfigAsset = asset;
            if (driver is PositioningAIControl positioning) positioning.AIPath = path;
        });
        return car.GetComponent<TDriver>()!;
    }

    /// <summary>Holds the car's velocity before every step, so its measured speed is exact.</summary>
    public static void Pin(BaseAIControl driver, Vector3 velocity)
    {
        var pin = driver.GameObject.AddComponent<Vehicle.MotionPin>();
        pin.Body = driver.GetComponent<Rigidbody>()!;
        pin.Velocity = velocity;
    }
}
