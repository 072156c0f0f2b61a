/*
 * Loads the built city without a display and checks the AI racers on its closed loop: the path
 * built for them, where they start, a scene reload and a full lap past the player's parked car.
 * The constructor registers the content, loads the scene, switches traffic off and runs one step,
 * and xUnit repeats this for each test, so a test begins with racers that already have a path and
 * a progress point. Tests then advance time through the shared host and read the racers' public
 * state. Two geometry helpers at the end judge whether a car is on the road and how far it stands
 * from the loop.
 */
using Vexa;
using Vexa.Content;
using Vexa.Content.AI;
using Vexa.Content.Levels.City;

namespace Game.Tests.AI;

/// <summary>Race drivers in the built city, headless, on the city's loop.</summary>
public class CityRacersTests : IDisposable
{
    /// <summary>
    /// The lap test adds the same 0.02 s to its own clock for each step, so the two values must
    /// change together.
    /// </summary>
    readonly HeadlessHost host = new(0.02f);

    public CityRacersTests()
    {
        GameContent.Register();
        CityLevel.Register();
        // The scene can only be loaded by name once the two registrations above have run. Traffic
        // is then switched off before the first step.
        SceneManager.LoadScene(CityLevel.SceneName);
        // The racers on their own; racing among traffic is the traffic tests' matter.
        GameObject.FindObjectOfType<CityTraffic>()!.FixedDensity = TrafficDensity.Off;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_path_follows_the_loop_with_slow_corners()
    {
        var route = CityLevel.AutodriveRoute;
        var path = CityRacers.BuildPath(route, null);
        Assert.Equal(route.Count, path.Waypoints.Count);
        Assert.True(path.LoopedPath);
        // The route must pass exactly through each waypoint at the summed straight-line distance,
        // because the comparison allows no tolerance.
        for (int i = 0; i < route.Count; i++) Assert.Equal(route[i], path.GetRoutePoint(DistanceTo(path, i)).Position);
        Assert.Contains(path.Waypoints, w => w.SpeedLimit == CityRacers.CornerSpeed);
        Assert.Contains(path.Waypoints, w => w.SpeedLimit == CityRacers.StraightSpeed);
    }

    /// <summary>
    /// Adds up the straight segments before the given waypoint: 0 for waypoint 0, |w0w1| + |w1w2|
    /// for waypoint 2. The segment that closes the loop is not included, so the index stays in
    /// range even for the last waypoint.
    /// </summary>
    static float DistanceTo(AIPath path, int waypoint)
    {
        float d = 0f;
        for (int i = 0; i < waypoint; i++) d += Vector3.Distance(path.Waypoints[i].position, path.Waypoints[i + 1].position);
        return d;
    }

    static List<RaceAIControl> Racers()
    {
        var racers = GameObject.FindObjectsOfType<RaceAIControl>().ToList();
        // Ordinal order by name makes the first racer the same one whatever order the search
        // returns.
        racers.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return racers;
    }

    [Fact]
    public void The_city_starts_its_racers_on_the_road_facing_along_the_loop_well_clear_of_every_start_point()
    {
        var racers = Racers();
        Assert.Equal(CityLevel.RacerCount, racers.Count);
        foreach (var racer in racers)
        {
            var p = racer.Transform.Position;
            Assert.True(CityLayout.IsOnRoad(p.X, p.Z), $"{racer.Name} stands off the road at {p}");
            Assert.True(DistanceToLoop(CityLevel.AutodriveRoute, p) < 0.5f, $"{racer.Name} stands off the loop at {p}");
            foreach (var start in CityLevel.Layout.StartPoints)
                Assert.True(Vector3.Distance(start.Position, p) > 100f, $"{racer.Name} at {p} is near the start point {start.Position}");
            // For unit vectors a dot product above 0.99 means the nose is within about 8 degrees
            // of the loop's direction.
            Assert.True(Vector3.Dot(racer.Transform.Forward, racer.ProgressPoint.Direction) > 0.99f, $"{racer.Name} faces the wrong way");
            Assert.Same(racer, racer.Car.CarControl);
            Assert.NotNull(racer.GetComponent<CarColorTraffic>());   // its own paint, not the player's
        }
    }

    [Fact]
    public void A_reloaded_city_races_on_its_own_new_path()
    {
        // Taken before the reload, so that the test can show this path is dead afterwards and that
        // the racers hold the new first path.
        var oldPath = Racers()[0].AIPath!;
        SceneManager.LoadScene(CityLevel.SceneName);
        host.Step();
        var racers = Racers();
        Assert.Equal(CityLevel.RacerCount, racers.Count);
        Assert.False(EngineObject.Alive(oldPath));
        Assert.All(racers, racer => Assert.Same(AIPath.FirstPath, racer.AIPath));
        float before = racers[0].ProgressDistance;
        host.RunSeconds(5f);
        // 20 m in 5 s is an average of only 4 m/s, which leaves room for pulling away from rest.
        Assert.True(racers[0].ProgressDistance > before + 20f);
    }

    [Fact]
    public void Racers_lap_the_city_past_the_players_parked_car_without_leaving_the_road()
    {
        var racers = Racers();
        var first = racers[0];
        var path = first.AIPath!;
        float start = first.ProgressDistance;
        var parked = GameController.Instance!.PlayerCar1!;
        var parkedAt = parked.Transform.Position;
        var log = new System.Text.StringBuilder();
        int offRoad = 0, resets = 0;
        float top = 0f, pushed = 0f, widest = 0f, seconds = 0f;
        foreach (var racer in racers) racer.Car.ResetVehicleAction += () => resets++;
        // Progress keeps growing past the path length on a loop, so one lap is a plain difference.
        // Only the first racer is timed; the 240 s cap ends the loop if it gets stuck, and the
        // first assertion below then reports how far it came.
        while (first.ProgressDistance - start < path.Length && seconds < 240f)
        {
            host.Step();
            seconds += 0.02f;
            foreach (var racer in racers)
            {
                top = MathF.Max(top, racer.Car.CurrentSpeed);
                widest = MathF.Max(widest, MathF.Abs(racer.CurrentHorizontalOffset));
                // The count rises only when a corner is off the road, since && stops before it
                // otherwise. All such cases are counted, but only the first five are logged.
                if (OffRoadCorner(racer.Car) is { } corner && offRoad++ < 5) log.AppendLine($"{racer.Name} off the road at {corner} after {seconds:0.0} s");
            }
            // Across the ground only: the car was dropped onto the road and settles on its wheels.
            var moved = parked.Transform.Position - parkedAt;
            // Keeps the largest displacement, so a car that is pushed and rolls back still counts.
            pushed = MathF.Max(pushed, new Vector2(moved.X, moved.Z).Length());
        }
        Assert.True(first.ProgressDistance - start >= path.Length, $"only {first.ProgressDistance - start:0} of {path.Length:0} m in {seconds:0} s");
        Assert.True(offRoad == 0, log.ToString());
        Assert.True(top > 15f, $"top speed only {top:0.0} m/s");
        Assert.Equal(0, resets);
        // The player's car stands in the lane on the first start point: the racers pull out round it untouched.
        Assert.True(widest > 3f, $"the racers moved aside only {widest:0.0} m");
        Assert.True(pushed < 0.1f, $"the parked car was pushed {pushed:0.00} m");
    }

    /// <summary>A corner of the car's footprint that stands off the carriageway, if any.</summary>
    static Vector3? OffRoadCorner(CarController car)
    {
        var bounds = car.Bounds;
        for (int i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the side and i < 2 picks the rear: 0 is rear left, 1 rear right, 2
            // front left, 3 front right. The corner is in the car's own space and must be
            // transformed before the road check.
            var local = bounds.Center + new Vector3((i & 1) == 0 ? -bounds.Extents.X : bounds.Extents.X, 0f, i < 2 ? -bounds.Extents.Z : bounds.Extents.Z);
            var p = car.Transform.TransformPoint(local);
            if (!CityLayout.IsOnRoad(p.X, p.Z)) return p;
        }
        return null;
    }

    /// <summary>
    /// Finds the nearest point on each segment and keeps the smallest distance over the ground. For
    /// a segment from (0,0,0) to (10,0,0) and p = (4,2,3), t is 0.4, d is (0,2,3) and the result is
    /// 3, as height is dropped.
    /// </summary>
    static float DistanceToLoop(IReadOnlyList<Vector3> loop, Vector3 p)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < loop.Count; i++)
        {
            var a = loop[i];
            // The modulo joins the last point back to the first. Neighbouring points must differ,
            // because the next line divides by the squared segment length.
            var ab = loop[(i + 1) % loop.Count] - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            var d = p - (a + ab * t);
            best = MathF.Min(best, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
        }
        return best;
    }
}
