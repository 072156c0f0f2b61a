using Vexa.Content.Levels.City;
using Vexa.GameBalance;

namespace Vexa.Content.AI;

/// <summary>
/// Computer-driven cars for the city: a path along the city's driving loop with slower corners, and race drivers
/// in copies of the selectable cars, each halfway between two of the loop's start points, where no level puts the
/// player's car.
/// </summary>
public static class CityRacers
{
    const string PathName = "AI Path";
    /// <summary>m/s at a corner waypoint, beside it and elsewhere on the straights.</summary>
    public const float CornerSpeed = 8f, NearCornerSpeed = 13f, StraightSpeed = 19f;
    /// <summary>
    /// Free road each side of the lane, metres: a full car width and some to clear a car in the lane, on the left
    /// across the centre line, on the right still short of the kerb.
    /// </summary>
    const float OvertakeZone = 3.5f;
    /// <summary>Cars are dropped onto the road from this high, metres.</summary>
    const float DropHeight = 0.6f;

    /// <summary>Adds up to <paramref name="count"/> racers (one halfway between each pair of start points, or several
    /// spread evenly between them when there are more racers than gaps) and returns them.</summary>
    public static List<RaceAIControl> Add(int count)
    {
        var slots = SlotsBetween(CityLevel.AutodriveRoute, CityLevel.Layout.StartPoints, count);
        return AddAt(slots.GetRange(0, Math.Min(count, slots.Count)));
    }

    /// <summary>Adds one racer on each slot (a place on the road and the direction it faces) and returns them.</summary>
    public static List<RaceAIControl> AddAt(IReadOnlyList<(Vector3 Position, Vector3 Direction)> slots)
    {
        AIConfigs.Register();
        return AddAt(slots, BuildPath(CityLevel.AutodriveRoute, Resources.Load<RaceAIConfigAsset>(AIConfigs.CityRace)));
    }

    /// <summary>Adds one racer on each slot, all of them driving <paramref name="path"/>, and returns them.</summary>
    public static List<RaceAIControl> AddAt(IReadOnlyList<(Vector3 Position, Vector3 Direction)> slots, AIPath path)
    {
        var racers = new List<RaceAIControl>();
        foreach (var (position, direction) in slots)
        {
            var design = GameContent.Cars[racers.Count % GameContent.Cars.Count];
            if (Templates.Get(design.TemplateName) is not { } template) continue;
            var heading = Transform.LookRotation(direction, Vector3.UnitY);
            var car = EngineObject.Instantiate(template, position + Vector3.UnitY * DropHeight, heading);
            car.Name = $"Racer {racers.Count + 1}";
            // Its own random colour, so the paint the player picks stays on the player's car.
            Menus.TrafficPaint.Add(car);
            var driver = car.AddComponent<RaceAIControl>();
            driver.AIPath = path;
            // The city's traffic brakes for it.
            car.AddComponent<VehicleObstacle>();
            racers.Add(driver);
        }
        return racers;
    }

    /// <summary>
    /// Points on the loop between consecutive start points (which lie on its waypoints), with the loop's direction
    /// there: halfway, or evenly spaced when <paramref name="wanted"/> needs more than one per gap. Measured on the
    /// waypoints' polyline: a path built in a scene is measured only once the scene is complete.
    /// </summary>
    static List<(Vector3 Position, Vector3 Direction)> SlotsBetween(IReadOnlyList<Vector3> route, IReadOnlyList<Spot> starts, int wanted)
    {
        int n = route.Count;
        var walked = new float[n + 1];
        var at = new List<float>();
        for (int i = 0; i < n; i++)
        {
            foreach (var start in starts)
                if ((start.Position - route[i]).ZeroHeight().LengthSquared() < 0.01f) at.Add(walked[i]);
            walked[i + 1] = walked[i] + Vector3.Distance(route[i], route[(i + 1) % n]);
        }
        var slots = new List<(Vector3, Vector3)>();
        int perGap = at.Count == 0 ? 0 : Math.Max(1, (wanted + at.Count - 1) / at.Count);
        for (int j = 0; j < perGap; j++)
        {
            for (int k = 0; k < at.Count; k++)
            {
                float next = k + 1 < at.Count ? at[k + 1] : at[0] + walked[n];
                float d = (at[k] + (next - at[k]) * (j + 1f) / (perGap + 1f)) % walked[n];
                int i = 0;
                while (walked[i + 1] < d) i++;
                var a = route[i];
                var b = route[(i + 1) % n];
                slots.Add((Vector3.Lerp(a, b, (d - walked[i]) / (walked[i + 1] - walked[i])), Vector3.Normalize(b - a)));
            }
        }
        return slots;
    }

    /// <summary>A looped path through markers at the points; a waypoint where the loop turns is a corner, and the speed at a waypoint comes from its distance to the nearest corner.</summary>
    public static AIPath BuildPath(IReadOnlyList<Vector3> route, BaseAIConfigAsset? asset)
        => BuildPath(route, asset, CornerSpeed, NearCornerSpeed, StraightSpeed);

    /// <summary>The same path with other speeds: m/s at a corner waypoint, beside it and on the straights.</summary>
    public static AIPath BuildPath(IReadOnlyList<Vector3> route, BaseAIConfigAsset? asset, float cornerSpeed, float nearCornerSpeed, float straightSpeed)
    {
        var go = new GameObject(PathName);
        go.SetActive(false);
        var path = go.AddComponent<AIPath>();
        path.AIConfigAsset = asset;
        int n = route.Count;
        for (int i = 0; i < n; i++)
        {
            var marker = Nodes.Child(go.Transform, $"Waypoint {i}", route[i]).Transform;
            float toCorner = DistanceToCorner(route, i);
            float speed = toCorner < CornerReach ? cornerSpeed : toCorner < NearCornerReach ? nearCornerSpeed : straightSpeed;
            path.Waypoints.Add(new AIPath.WaypointData(marker, OvertakeZone, OvertakeZone, speed));
        }
        go.SetActive(true);
        return path;
    }


    /// <summary>A waypoint this near a corner is taken at the corner speed, and up to the next one at the near-corner speed, metres.</summary>
    const float CornerReach = 20f, NearCornerReach = 60f;

    /// <summary>Metres along the route from waypoint <paramref name="i"/> to the nearest corner, either way.</summary>
    static float DistanceToCorner(IReadOnlyList<Vector3> route, int i)
    {
        int n = route.Count;
        float best = float.PositiveInfinity;
        foreach (int step in (ReadOnlySpan<int>)[1, -1])
        {
            float walked = 0f;
            for (int k = 0, at = i; k < n; k++)
            {
                if (IsCorner(route, at))
                {
                    best = MathF.Min(best, walked);
                    break;
                }
                int next = (at + step + n) % n;
                walked += Vector3.Distance(route[at], route[next]);
                at = next;
            }
        }
        return best;
    }

    static bool IsCorner(IReadOnlyList<Vector3> route, int i)
    {
        int n = route.Count;
        var incoming = Vector3.Normalize(route[i] - route[(i + n - 1) % n]);
        var outgoing = Vector3.Normalize(route[(i + 1) % n] - route[i]);
        return Vector3.Dot(incoming, outgoing) < 0.9f;
    }
}
