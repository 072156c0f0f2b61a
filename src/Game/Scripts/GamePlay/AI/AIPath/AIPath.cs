using Vexa.GameBalance;

namespace Vexa;

/// <summary>
/// A road for the path-following drivers: waypoints measured once on creation, then queried by distance along a
/// uniform Catmull-Rom spline through them, with overtaking zones and speed limit interpolated between waypoints.
/// </summary>
public partial class AIPath : Behaviour
{
    /// <summary>Every path created so far; destroyed ones leave when the next path is created.</summary>
    public static readonly List<AIPath> AIPaths = new();

    /// <summary>The path that registered itself while no live path was listed.</summary>
    public static AIPath? FirstPath { get; private set; }

    static AIPath() => Runtime.OnReset(static () =>
    {
        AIPaths.Clear();
        FirstPath = null;
    });

    public bool LoopedPath = true;
    /// <summary>Upper bound of every waypoint's speed limit, applied once on creation.</summary>
    public float MaxSpeedLimit = 150f;
    /// <summary>Settings for drivers on this path that have none of their own.</summary>
    public BaseAIConfigAsset? AIConfigAsset;
    /// <summary>Waypoints settings: the waypoints in driving order.</summary>
    public List<WaypointData> Waypoints = new();

    int PointsCount;
    List<Vector3>? Points;
    List<float>? Distances;

    /// <summary>Metres along the path; on an open path from the first to the last waypoint.</summary>
    public float Length { get; private set; }

    // Scratch of the latest query.
    int P0n, P1n, P2n, P3n;
    float I;
    Vector3 P0, P1, P2, P3;

    bool reportedUnusable;

    /// <summary>The marker of the last waypoint.</summary>
    public Transform? GetLastPoint => Waypoints.Count > 0 ? Waypoints[^1].Point : null;

    protected override void Awake()
    {
        AIPaths.RemoveAll(path => !Alive(path));
        if (AIPaths.Count == 0) FirstPath = this;
        AIPaths.Add(this);
        if (Waypoints.Count > 1) CachePositionsAndDistances();
        PointsCount = Waypoints.Count;
        for (int i = 0; i < Waypoints.Count; i++)
        {
            var waypoint = Waypoints[i];
            waypoint.SpeedLimit = Mathf.Clamp(waypoint.SpeedLimit, 0f, MaxSpeedLimit);
            Waypoints[i] = waypoint;
        }
    }

    /// <summary>The spline point, unit direction, zones and speed limit at <paramref name="dist"/> metres along the path.</summary>
    public RoutePoint GetRoutePoint(float dist)
    {
        var position = GetRoutePosition(dist, out float overtakeZoneLeft, out float overtakeZoneRight, out float speedLimit);
        var ahead = GetRoutePosition(dist + 0.1f, out _, out _, out _);
        return new RoutePoint(position, AIVector.NormalizedOrZero(ahead - position), overtakeZoneLeft, overtakeZoneRight, speedLimit);
    }

    /// <summary>The spline point at <paramref name="dist"/> metres, with the zones and speed limit interpolated there.</summary>
    public Vector3 GetRoutePosition(float dist, out float overtakeZoneLeft, out float overtakeZoneRight, out float speedLimit)
    {
        if (Points is null || Distances is null)
        {
            ReportUnusable();
            overtakeZoneLeft = overtakeZoneRight = speedLimit = 0f;
            return Vector3.Zero;
        }

        float d = LoopedPath
            ? Mathf.Clamp(dist - Length * MathF.Floor(dist / Length), 0f, Length)
            : MathF.Min(dist, Length);

        int count = Distances.Count;
        int index = count;
        for (int k = 0; k < count; k++)
        {
            if (Distances[k] > d)
            {
                index = k;
                break;
            }
        }

        P1n = (index + PointsCount - 1) % PointsCount;
        P2n = index % PointsCount;
        float d1 = Distances[P1n];
        float d2 = Distances[index % count];
        I = d1 == d2 ? 0f : Mathf.Clamp01((d - d1) / (d2 - d1));

        var w1 = Waypoints[P1n];
        var w2 = Waypoints[P2n];
        float t = Mathf.Clamp01(I);
        overtakeZoneLeft = w1.OvertakeZoneLeft + (w2.OvertakeZoneLeft - w1.OvertakeZoneLeft) * t;
        overtakeZoneRight = w1.OvertakeZoneRight + (w2.OvertakeZoneRight - w1.OvertakeZoneRight) * t;
        speedLimit = w1.SpeedLimit + (w2.SpeedLimit - w1.SpeedLimit) * t;

        if (LoopedPath)
        {
            P0n = (index + PointsCount - 2) % PointsCount;
            P3n = (index + 1) % PointsCount;
        }
        else
        {
            P0n = index <= 2 ? 0 : index - 2;
            P3n = Math.Min(index + 1, Points.Count - 1);
        }

        P0 = Points[P0n];
        P1 = Points[P1n];
        P2 = Points[P2n];
        P3 = Points[P3n];
        return CatmullRom(P0, P1, P2, P3, I);
    }

    /// <summary>Uniform Catmull-Rom with tension one half: p1 at 0, p2 at 1.</summary>
    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float i)
        => 0.5f * (2f * p1 + (p2 - p0) * i + (2f * p0 - 5f * p1 + 4f * p2 - p3) * (i * i) + (-p0 + 3f * p1 - 3f * p2 + p3) * (i * i * i));

    void CachePositionsAndDistances()
    {
        Points = new List<Vector3>();
        Distances = new List<float>();
        int n = Waypoints.Count;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = Waypoints[i].position;
            var b = Waypoints[(i + 1) % n].position;
            Points.Add(a);
            Distances.Add(sum);
            sum += Vector3.Distance(a, b);
        }
        if (LoopedPath)
        {
            Distances.Add(sum);
            Points.Add(Waypoints[0].position);
        }
        Length = Distances[^1];
    }

    void ReportUnusable()
    {
        if (reportedUnusable) return;
        reportedUnusable = true;
        Log.Error("[{0}] AIPath needs at least two waypoints; queries give the origin", Name);
    }
}
