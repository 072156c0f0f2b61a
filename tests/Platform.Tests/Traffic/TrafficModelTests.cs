/*
 * Tests the traffic building blocks as plain calculations, without a running game. Signal plans
 * are asked for a state at a given time, the car-following law is stepped through a small
 * simulation in Follow, and paths and routes are built from hand-placed points whose lengths and
 * offsets can be worked out on paper.
 */
using Platform.Traffic;

namespace Platform.Tests.Traffic;

/// <summary>The pieces of the traffic model on their own: signal cycles, the car-following law and lane paths.</summary>
public class TrafficModelTests
{
    /// <summary>
    /// One group's share is 10 + 3 + 2 = 15 s, so two groups make a 30 s cycle. Time 15.5 is thus
    /// 0.5 s into group 1's green, and -14.5 wraps round to the same moment. A group of -1 gets
    /// green.
    /// </summary>
    [Theory]
    // time, group, expected: green 10 s, amber 3 s, all red 2 s, then the other group.
    [InlineData(0f, 0, SignalState.Green)]
    [InlineData(9.9f, 0, SignalState.Green)]
    [InlineData(10.5f, 0, SignalState.Amber)]
    [InlineData(13.5f, 0, SignalState.Red)]
    [InlineData(13.5f, 1, SignalState.Red)]
    [InlineData(5f, 1, SignalState.Red)]
    [InlineData(15.5f, 1, SignalState.Green)]
    [InlineData(15.5f, 0, SignalState.Red)]
    [InlineData(30.5f, 0, SignalState.Green)]
    [InlineData(-14.5f, 1, SignalState.Green)]
    [InlineData(1f, -1, SignalState.Green)]
    public void A_signal_cycle_gives_each_group_green_then_amber_then_an_all_red_gap(float time, int group, SignalState expected)
        => Assert.Equal(expected, new SignalPlan(2, 10f, 3f, 2f, 0f).State(group, time));

    [Fact]
    public void Only_one_group_is_ever_green_or_amber()
    {
        var plan = new SignalPlan(2, 16f, 3f, 1.5f, 4f);
        // Two full cycles are sampled, so the wrap from the last phase to the first is checked
        // too.
        for (float t = 0f; t < plan.Cycle * 2f; t += 0.1f)
            Assert.True(plan.State(0, t) == SignalState.Red || plan.State(1, t) == SignalState.Red, $"both moving at {t}");
    }

    /// <summary>A point-mass car driven by the model behind a leader at constant speed; returns the final gap and speed.</summary>
    static (float Gap, float Speed, float MinGap) Follow(float leaderSpeed, float startGap, float seconds)
    {
        var driver = DriverProfile.Town;
        float v = 13f, gap = startGap, least = startGap;
        for (float t = 0f; t < seconds; t += 0.02f)
        {
            float a = CarFollowing.Following(driver, v, 14f, gap, leaderSpeed);
            // Speed is updated first and the gap then uses the new speed. The floor at 0 keeps a
            // braking car from rolling backwards.
            v = MathF.Max(0f, v + a * 0.02f);
            gap += (leaderSpeed - v) * 0.02f;
            least = MathF.Min(least, gap);
        }
        return (gap, v, least);
    }

    [Fact]
    public void Behind_a_slower_car_the_model_settles_at_its_speed_a_safe_time_gap_back()
    {
        var (gap, speed, least) = Follow(6f, 60f, 60f);
        Assert.Equal(6f, speed, 0.1f);
        // The lower bound is the standstill gap plus 1.2 s of travel, 6 x 1.2 = 7.2 m.
        Assert.InRange(gap, DriverProfile.Town.MinGap + 6f * 1.2f, 30f);
        Assert.True(least > 5f, $"came within {least} m");
    }

    [Fact]
    public void Behind_a_stopped_car_the_model_stops_short_of_it_without_emergency_braking()
    {
        var (gap, speed, least) = Follow(0f, 70f, 40f);
        Assert.Equal(0f, speed, 0.05f);
        Assert.InRange(gap, 1.5f, 4f);
        Assert.True(least > 1.5f);
    }

    [Fact]
    public void On_a_free_road_the_model_speeds_up_to_the_desired_speed_and_no_further()
    {
        var driver = DriverProfile.Town;
        Assert.Equal(driver.MaxAcceleration, CarFollowing.FreeRoad(driver, 0f, 14f), 1e-4f);
        Assert.Equal(0f, CarFollowing.FreeRoad(driver, 14f, 14f), 1e-4f);
        Assert.True(CarFollowing.FreeRoad(driver, 18f, 14f) < 0f);
        // With no gap left the result is exactly the braking limit, not an unbounded number.
        Assert.Equal(-CarFollowing.MaxBraking, CarFollowing.Following(driver, 10f, 14f, 0f, 0f));
    }

    [Fact]
    public void A_turn_path_runs_from_end_to_end_round_a_smooth_quarter_circle()
    {
        var from = new Vector3(0f, 0f, -10f);
        var to = new Vector3(10f, 0f, 0f);
        // The two directions meet at the origin at a right angle, so a 6 m arc starts 6 m before
        // the corner and ends 6 m after it, leaving 4 m of each 10 m leg straight.
        var path = TrafficPath.Turn(from, Vector3.UnitZ, to, Vector3.UnitX, 6f);
        Assert.Equal(from, path.Start);
        Assert.Equal(to, path.End);
        // Two straight 4 m pieces and a quarter of a 6 m circle, a little shorter as chords.
        Assert.InRange(path.Length, 8f + 6f * MathF.PI / 2f - 0.1f, 8f + 6f * MathF.PI / 2f);
        var previous = Vector3.UnitZ;
        for (float d = 0.5f; d < path.Length; d += 0.5f)
        {
            path.Sample(d, out var direction);
            // A dot product above 0.95 allows about 18 degrees between samples; half a metre on a
            // 6 m circle turns about 5.
            Assert.True(Vector3.Dot(previous, direction) > 0.95f, $"kink at {d}");
            previous = direction;
        }
        Assert.Equal(Vector3.UnitX, previous);
    }

    [Theory]
    // point, along, lateral (positive right of travel: travel +Z, right +X)
    [InlineData(1f, 5f, 5f, 1f)]
    [InlineData(-2f, 3f, 3f, -2f)]
    [InlineData(0f, -4f, -4f, 0f)]
    [InlineData(0.5f, 14f, 14f, 0.5f)]
    public void A_point_projects_onto_a_path_as_distance_along_and_offset_to_the_right(float x, float z, float along, float lateral)
    {
        // The path is 10 m long, so the cases -4 and 14 lie beyond its ends and show that the
        // distance along isn't clamped.
        var path = TrafficPath.Straight(Vector3.Zero, new Vector3(0f, 0f, 10f));
        path.Project(new Vector3(x, 0f, z), out float a, out float l);
        Assert.Equal(along, a, 1e-4f);
        Assert.Equal(lateral, l, 1e-4f);
    }

    [Fact]
    public void A_route_plans_two_links_ahead_and_hands_them_out_in_order()
    {
        var network = new RoadNetwork();
        int j = network.AddJunction(Vector3.Zero, 5f, null);
        int a = network.AddLane(TrafficPath.Straight(new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, -5f)), 10f, j, -1);
        int b = network.AddLane(TrafficPath.Straight(new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 20f)), 10f, -1, -1);
        // This turn is the only way on from lane a, so the random choice can't change the plan.
        int t = network.AddTurn(a, b, TurnKind.Straight, TrafficPath.Straight(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f)), 10f);
        network.Finish();
        var route = new TrafficRoute();
        route.Extend(network, a, new Random(1));
        Assert.Equal(2, route.Count);
        Assert.Equal(t, route.Pop());
        Assert.Equal(b, route.Pop());
        // Popping an empty route gives -1.
        Assert.Equal(-1, route.Pop());
        // A dead end plans nothing further.
        route.Extend(network, b, new Random(1));
        Assert.Equal(0, route.Count);
    }
}
