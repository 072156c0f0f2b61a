using Vexa;
using Vexa.Content.Events;
using Vexa.Content.Levels.City;

namespace Game.Tests.Events;

/// <summary>The police's way through the street grid, and how racers and police keep clear of road traffic.</summary>
public class ChaseRulesTests
{
    static readonly float Road1 = CityLayout.RoadCenter(1), Road2 = CityLayout.RoadCenter(2), Road3 = CityLayout.RoadCenter(3);
    const float Lane = CityLayout.LaneWidth * 0.5f;

    [Theory]
    // Heading +X on road line 2 (along X), the goal on the same road ahead: straight at it.
    [InlineData(-50f, 1f, 0f, 60f, 0f, 60f, 0f, false)]
    // The goal up the road across at line 3: on to that crossing in the right-hand lane (-Z of +X travel).
    [InlineData(-50f, 1f, 0f, 104f, 60f, 104f, -Lane, true)]
    // Heading -X, the same goal behind: round by the next crossing ahead (line 2), in the lane at +Z.
    [InlineData(50f, -1f, 0f, 104f, 60f, 0f, Lane, true)]
    // Heading +Z on road line 2 (along Z), the goal down the road across at line 3: the crossing, right lane +X.
    [InlineData(0f, 0f, 1f, 60f, 104f, Lane, 104f, true)]
    public void The_police_follow_the_roads_to_the_crossing_nearest_the_goal(float along, float hx, float hz, float goalX, float goalZ,
        float wantX, float wantZ, bool turns)
    {
        // Along its road: X on road line 2 when heading along X, Z on it when heading along Z.
        var position = hz != 0f ? new Vector3(Road2, 0f, along) : new Vector3(along, 0f, Road2);
        var next = CityRoadGuide.Instance.Next(position, new Vector3(hx, 0f, hz), new Vector3(goalX, 0f, goalZ), out float turn);
        Assert.Equal(wantX, next.X, 0.01f);
        Assert.Equal(wantZ, next.Z, 0.01f);
        Assert.Equal(turns, float.IsFinite(turn));
    }

    [Fact]
    public void Close_to_the_crossing_the_way_swings_into_the_new_road_beyond_the_car_and_keeps_right()
    {
        // 5 m before the crossing of lines 2 (along X) and 3 (along Z), heading +X; the goal is north up road 3.
        var guide = CityRoadGuide.Instance;
        var next = guide.Next(new Vector3(Road3 - 5f, 0f, Road2 - Lane), Vector3.UnitX, new Vector3(Road3, 0f, Road2 + 80f), out float turn);
        Assert.Equal(0f, turn);
        Assert.Equal(Road3 + Lane, next.X, 0.01f);      // travelling +Z the right-hand lane is at +X
        Assert.True(next.Z > Road2 + 10f);
        // Already half way round, the point stays ahead of the car.
        var later = guide.Next(new Vector3(Road3, 0f, Road2 + 20f), Vector3.Normalize(new Vector3(1f, 0f, 1.1f)), new Vector3(Road3 + 60f, 0f, Road2 + 80f), out _);
        Assert.True(later.Z > Road2 + 20f, $"{later}");
        // A goal beyond the city's edge road is driven at from that road.
        float edge = CityLayout.RoadCenter(CityLayout.RoadLines - 1);
        var beyond = new Vector3(Road1, 0f, edge + 30f);
        Assert.Equal(beyond, guide.Next(new Vector3(0f, 0f, edge), -Vector3.UnitX, beyond, out float none));
        Assert.False(float.IsFinite(none));
    }

    [Theory]
    // A car coming out of a side street to cross 24 m ahead just as the car gets there: slow down.
    [InlineData(-16f, 24f, 10f, 0f, true)]
    // A car standing in the lane 25 m ahead, too close to stop from 15 m/s: slow down.
    [InlineData(0f, 25f, 0f, 0f, true)]
    // In the next lane, driving the same way or coming the other way: nothing to brake for.
    [InlineData(3.5f, 20f, 0f, 15f, false)]
    [InlineData(-3.5f, 30f, 0f, -12f, false)]
    // Behind, or too far: nothing to brake for.
    [InlineData(0f, -10f, 0f, 20f, false)]
    [InlineData(0f, 80f, 0f, 0f, false)]
    public void Road_traffic_about_to_cross_the_path_is_braked_for(float otherX, float otherZ, float otherVx, float otherVz, bool brakes)
    {
        var velocity = new Vector3(0f, 0f, 15f);
        float speed = TrafficAwareness.ClearSpeed(Vector3.Zero, Vector3.UnitZ, velocity, new Vector3(otherX, 0f, otherZ), new Vector3(otherVx, 0f, otherVz));
        Assert.Equal(brakes, speed < 15f);
    }

    [Fact]
    public void Behind_a_car_standing_in_the_lane_it_creeps_on_to_steer_round_it_and_stops_short()
    {
        float Clear(float gap) => TrafficAwareness.ClearSpeed(Vector3.Zero, Vector3.UnitZ, new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, gap), Vector3.Zero);
        Assert.True(Clear(30f) > 10f);
        Assert.Equal(2f, Clear(8f), 0.01f);
        Assert.Equal(0f, Clear(5f), 0.01f);
    }
}
