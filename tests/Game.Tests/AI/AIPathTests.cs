/*
 * Pins down how AIPath turns a distance along its waypoints into a position, direction, speed
 * limit and overtaking zones, for looped and open paths. Most tests build a path with AIScene.Path
 * from the square or the straight, ask GetRoutePoint and compare with values worked out by hand.
 * The rest cover odd input, such as doubled, missing or too few waypoints, and the static list of
 * paths that AIPath keeps across instances.
 */
using Vexa;

namespace Game.Tests.AI;

public class AIPathTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case has its own host,
    /// ended by Dispose.
    /// </summary>
    readonly AIScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// A NaN in the actual position fails too, because a comparison with NaN is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The loop adds the 10 m side from the last waypoint back to the first.
    /// </summary>
    [Theory]
    [InlineData(true, 40f)]
    [InlineData(false, 30f)]
    public void A_square_of_10_m_sides_is_40_m_round_and_30_m_open(bool looped, float length)
        => Assert.Equal(length, AIScene.Path(AIScene.Square(), looped).Length, 4);

    [Theory]
    // Every cumulative distance gives its waypoint: the segment starting there is chosen.
    [InlineData(true, 0f, 0)]
    [InlineData(true, 10f, 1)]
    [InlineData(true, 20f, 2)]
    [InlineData(true, 30f, 3)]
    [InlineData(true, 40f, 0)]
    [InlineData(false, 0f, 0)]
    [InlineData(false, 10f, 1)]
    [InlineData(false, 20f, 2)]
    [InlineData(false, 30f, 3)]
    public void A_distance_on_a_waypoint_gives_that_waypoint(bool looped, float distance, int waypoint)
        => Near(AIScene.Square()[waypoint], AIScene.Path(AIScene.Square(), looped).GetRoutePoint(distance).Position);

    [Theory]
    [InlineData(45f, 5f)]
    [InlineData(-5f, 35f)]
    [InlineData(87.5f, 7.5f)]
    public void A_looped_path_wraps_distances(float distance, float within)
    {
        // One round is 40 m: 45 - 40 = 5, -5 + 40 = 35 and 87.5 - 80 = 7.5. The direction is
        // compared as well, so the wrapped point must lie on the same segment and not just at the
        // same place.
        var path = AIScene.Path(AIScene.Square());
        var wrapped = path.GetRoutePoint(distance);
        var expected = path.GetRoutePoint(within);
        Near(expected.Position, wrapped.Position);
        Near(expected.Direction, wrapped.Direction);
    }

    [Theory]
    [InlineData(30f, 3)]
    [InlineData(31f, 3)]
    [InlineData(500f, 3)]
    [InlineData(-5f, 0)]
    [InlineData(-100f, 0)]
    public void An_open_path_holds_its_end_points_beyond_its_ends(float distance, int waypoint)
    {
        // Every waypoint has its own limit and zones, so data taken from the wrong end shows up.
        float[] limits = [10f, 20f, 30f, 35f];
        (float, float)[] zones = [(1f, 2f), (3f, 4f), (5f, 6f), (7f, 8f)];
        var point = AIScene.Path(AIScene.Square(), looped: false, limits, zones).GetRoutePoint(distance);
        Near(AIScene.Square()[waypoint], point.Position);
        Assert.Equal((zones[waypoint].Item1, zones[waypoint].Item2, limits[waypoint]), (point.OvertakeZoneLeft, point.OvertakeZoneRight, point.SpeedLimit));
        // The point stands still there, so the path has no direction.
        Assert.Equal(Vector3.Zero, point.Direction);
    }

    [Fact]
    public void Halfway_the_road_data_is_the_plain_average_while_the_spline_bows_outward()
    {
        // Waypoints 0 and 1 average to zones (1 + 3) / 2 = 2 and (4 + 0) / 2 = 2 and a limit of
        // (10 + 30) / 2 = 20. The position follows a Catmull-Rom curve, which halfway is (-p0 + 9
        // p1 + 9 p2 - p3) / 16, so x = (-10 - 10) / 16 = -1.25 and z = (90 - 10) / 16 = 5.
        var path = AIScene.Path(AIScene.Square(), speedLimits: [10f, 30f, 30f, 30f], zones: [(1f, 4f), (3f, 0f), (0f, 0f), (0f, 0f)]);
        var point = path.GetRoutePoint(5f);
        Assert.Equal((2f, 2f, 20f), (point.OvertakeZoneLeft, point.OvertakeZoneRight, point.SpeedLimit));
        // From (0,0) to (0,10) with (10,0) before and (10,10) after: 0.5 * ((p2 - p0) / 2 + (2 p0 - 5 p1 + 4 p2 - p3) / 4 ...).
        Near(new Vector3(-1.25f, 0f, 5f), point.Position);
    }

    [Fact]
    public void Along_a_straight_of_even_waypoints_the_spline_is_the_line_and_directions_are_unit()
    {
        var path = AIScene.Path(AIScene.Straight(), looped: false);
        float previous = -1f;
        // Stops short of 100 m, since an open path has a zero direction at its end. The 0.7 m step
        // falls at different places within the 10 m segments.
        for (float d = 0f; d < 99.5f; d += 0.7f)
        {
            var point = path.GetRoutePoint(d);
            // The end segments have a doubled outer control point, so they are not evenly paced.
            if (d >= 10f && d <= 90f) Near(new Vector3(0f, 0f, d), point.Position);
            Assert.True(point.Position.Z > previous, $"the spline turns back at {d}");
            previous = point.Position.Z;
            Near(Vector3.UnitZ, point.Direction);
        }
    }

    [Fact]
    public void Two_waypoints_at_one_place_make_a_segment_no_distance_selects()
    {
        // The cumulative distances are 0, 10, 10 and 20. At exactly 10 the later of the two equal
        // waypoints is chosen, so its limit of 99 applies and not the 20 before it.
        Vector3[] points = [Vector3.Zero, new(0f, 0f, 10f), new(0f, 0f, 10f), new(0f, 0f, 20f)];
        var path = AIScene.Path(points, looped: false, speedLimits: [10f, 20f, 99f, 30f]);
        Assert.Equal(20f, path.Length, 4);
        var at = path.GetRoutePoint(10f);
        Near(points[1], at.Position);
        // The doubled waypoint's own limit never shows: just past it the next real segment starts.
        Assert.Equal(99f, at.SpeedLimit);
        // 0.5 m into a 10 m segment is a share of 0.05: 99 - 69 * 0.05 = 95.55.
        Assert.Equal(99f + (30f - 99f) * 0.05f, path.GetRoutePoint(10.5f).SpeedLimit, 3);
        // Sweeps across the zero-length segment, where dividing by its length would give NaN or
        // infinity.
        for (float d = 9f; d < 11f; d += 0.1f)
        {
            var p = path.GetRoutePoint(d);
            Assert.True(float.IsFinite(p.Position.Z) && float.IsFinite(p.Direction.Z), $"at {d}: {p.Position} {p.Direction}");
        }
    }

    /// <summary>
    /// The cases set the range at 0 to 150: values outside move to the nearer end, values inside
    /// stay as they are.
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(200f, 150f)]
    [InlineData(150f, 150f)]
    [InlineData(42f, 42f)]
    public void Speed_limits_are_brought_into_range_on_creation(float authored, float kept)
        => Assert.Equal(kept, AIScene.Path(AIScene.Square(), speedLimits: [authored, 0f, 0f, 0f]).Waypoints[0].SpeedLimit);

    [Fact]
    public void A_missing_marker_counts_as_the_origin()
    {
        var path = AIScene.Path([new(0f, 0f, 10f), new(0f, 0f, 20f), new(0f, 0f, 30f)], looped: false);
        // Built by hand because AIScene.Path gives every waypoint a marker. As there, the object
        // stays inactive until its waypoints are in place. The second waypoint is borrowed from
        // the other path and stands at z = 10, so a length of 10 shows that the missing marker was
        // placed at the origin and not left out.
        var go = new GameObject("Broken path");
        go.SetActive(false);
        var broken = go.AddComponent<AIPath>();
        broken.LoopedPath = false;
        broken.Waypoints.Add(new AIPath.WaypointData(null, 0f, 0f, 10f));
        broken.Waypoints.Add(path.Waypoints[0]);
        go.SetActive(true);
        Assert.Equal(10f, broken.Length, 4);
        Near(Vector3.Zero, broken.GetRoutePoint(0f).Position);
    }

    [Fact]
    public void The_first_path_after_all_earlier_ones_were_destroyed_becomes_the_first_path()
    {
        // FirstPath and AIPaths are static, so these checks hold only if no path from an earlier
        // test is still registered. Both paths are destroyed at once, before the fresh one is
        // made, which must then be the first and the only entry.
        var first = AIScene.Path(AIScene.Square());
        var second = AIScene.Path(AIScene.Square());
        Assert.Same(first, AIPath.FirstPath);
        EngineObject.DestroyImmediate(first.GameObject);
        EngineObject.DestroyImmediate(second.GameObject);
        var fresh = AIScene.Path(AIScene.Square());
        Assert.Same(fresh, AIPath.FirstPath);
        Assert.Equal([fresh], AIPath.AIPaths);
    }

    [Fact]
    public void A_path_with_one_waypoint_answers_the_origin_and_says_so_once()
    {
        // The waypoint stands away from the origin, so a zero answer cannot be its own position.
        // The expectation is opened before the first query so that it covers both; the second must
        // not report again.
        var path = AIScene.Path([new(5f, 0f, 5f)]);
        using var error = scene.Host.ExpectError("AIPath needs at least two waypoints");
        Assert.Equal(Vector3.Zero, path.GetRoutePoint(3f).Position);
        path.GetRoutePoint(4f);
        Assert.Equal(1, error.Count);
    }
}
