/*
 * Checks the city's road network and the traffic rules on it without a scene or physics. PointCar
 * stands in the simulation as a vehicle that only remembers where it was placed, and the focus at
 * Nowhere keeps the cars kinematic. Lane and TurnFrom pick links by their geometry and turn, Place
 * puts a car on one, Plan fixes its route, and Run steps the simulation until a condition holds or
 * time is up. The network is shared by the tests, but each test makes its own simulation with its
 * own clock and cars.
 */
using Platform.Traffic;
using Vexa.Content.Levels.City;

namespace Game.Tests.Traffic;

/// <summary>A car the traffic drives without any physics: it stands wherever it was last placed.</summary>
public sealed class PointCar : ITrafficVehicle
{
    public Vector3 Position { get; set; }
    public Vector3 Velocity { get; set; }
    /// <summary>
    /// A direction is needed from the start: Flat normalizes it, and a zero vector would give NaN
    /// in Touches.
    /// </summary>
    public Vector3 Forward { get; set; } = Vector3.UnitZ;
    /// <summary>
    /// Two cars of this size in line take up 2.2 + 2.2 = 4.4 m between their centers, the figure
    /// the gap checks below subtract.
    /// </summary>
    public float HalfLength { get; set; } = 2.2f;
    public float HalfWidth { get; set; } = 0.9f;
    public bool Crashed { get; set; }
    public bool Simulated { get; private set; }
    /// <summary>
    /// Only notes which mode the simulation asked for; the velocity handed over is dropped.
    /// </summary>
    public void Simulate(bool simulated, Vector3 velocity) => Simulated = simulated;

    public void Place(Vector3 position, Vector3 forward, float speed)
    {
        Position = position;
        Forward = forward;
        // Forward must have length 1, or the velocity would not match the speed.
        Velocity = forward * speed;
    }

    /// <summary>
    /// Pedals and steering have no effect, so the car moves only through Place.
    /// </summary>
    public void Drive(in TrafficCommand command) { }
    public void StopDriving() => Crashed = true;

    /// <summary>The two footprints overlap seen from above (a separating axis test of two rectangles).</summary>
    public bool Touches(PointCar other)
    {
        // Two rectangles are apart exactly when a gap shows along one of their four edge
        // directions, so one such axis settles it. Facing the same way and 5 m apart in line, two
        // cars reach 2.2 + 2.2 = 4.4 m and are clear; at 4 m they overlap on every axis and touch.
        var axes = new[] { Flat(Forward), Side(Flat(Forward)), Flat(other.Forward), Side(Flat(other.Forward)) };
        var between = new Vector2(other.Position.X - Position.X, other.Position.Z - Position.Z);
        foreach (var axis in axes)
            if (MathF.Abs(Vector2.Dot(between, axis)) > Reach(axis) + other.Reach(axis)) return false;
        return true;
    }

    /// <summary>
    /// Half the width of the footprint's shadow on the axis, which must have length 1. Along the
    /// car that is 2.2 m, across it 0.9 m, and at 45 degrees (2.2 + 0.9) * 0.707, about 2.19 m.
    /// </summary>
    float Reach(Vector2 axis)
        => HalfLength * MathF.Abs(Vector2.Dot(Flat(Forward), axis)) + HalfWidth * MathF.Abs(Vector2.Dot(Side(Flat(Forward)), axis));

    /// <summary>
    /// Height is dropped before normalizing, so a vector pointing straight up has no direction
    /// here.
    /// </summary>
    static Vector2 Flat(Vector3 v) => Vector2.Normalize(new Vector2(v.X, v.Z));
    /// <summary>
    /// A quarter turn: (0, 1) becomes (1, 0). Its sign does not matter, as Touches and Reach take
    /// absolute values.
    /// </summary>
    static Vector2 Side(Vector2 v) => new(v.Y, -v.X);
}

/// <summary>The city's network, and kinematic traffic on it: lanes, turns, signals, following and giving way.</summary>
public class TrafficNetworkTests
{
    static readonly RoadNetwork City = CityTrafficNetwork.Build();
    const float Step = 0.02f;

    /// <summary>All cars kinematic: the focus is far outside the city.</summary>
    static TrafficSimulation Simulation() => new(City, 7) { NearRadius = 0f, FarRadius = 1f };
    /// <summary>
    /// Far beyond the FarRadius of 1 m from every road, so no car comes near enough to be handed to
    /// the physics.
    /// </summary>
    static readonly Vector3 Nowhere = new(5000f, 0f, 5000f);

    /// <summary>The lane arriving at crossing (i, j) heading along <paramref name="heading"/>, inner (0) or outer (1).</summary>
    static TrafficLink Lane(int i, int j, Vector3 heading, int index)
    {
        var crossing = CityTrafficNetwork.Crossing(i, j);
        foreach (int id in City.Lanes)
        {
            var lane = City[id];
            if (lane.Junction != CityTrafficNetwork.Index(i, j)) continue;
            if (Vector3.Dot(Vector3.Normalize(lane.Path.End - lane.Path.Start), heading) < 0.99f) continue;
            // How far the lane's end lies to the side of the road's center line. For a heading of
            // +z it is the difference in x: 1.75 m, half a lane, for the inner lane and 5.25 m,
            // one and a half lanes, for the outer.
            float offset = MathF.Abs(Vector3.Dot(lane.Path.End - crossing, new Vector3(heading.Z, 0f, -heading.X)));
            if (MathF.Abs(offset - (index == 0 ? 1.75f : 5.25f)) < 0.1f) return lane;
        }
        // Reached when the road has no such lane, as with an outer lane given over to parking.
        throw new InvalidOperationException("no such lane");
    }

    /// <summary>
    /// The lane must have a turn of this kind: Array.Find gives 0 when nothing matches, and that
    /// would pick link 0.
    /// </summary>
    static TrafficLink TurnFrom(TrafficLink lane, TurnKind kind) => City[Array.Find(lane.Next, id => City[id].Turn == kind)];

    /// <summary>Forces the agent's next turn.</summary>
    static void Plan(TrafficAgent agent, int turn)
    {
        agent.Route.Clear();
        agent.Route.Push(turn);
        // The lane behind the turn goes in after it, in driving order, so the route also covers
        // the way out of the junction.
        agent.Route.Push(City[turn].Next[0]);
    }

    static void Run(TrafficSimulation simulation, float seconds, Func<bool>? until = null)
    {
        for (float t = 0f; t < seconds; t += Step)
        {
            // The condition is tested before each step, so one that already holds costs no time.
            // Running out of time is not reported; the caller has to assert what it waited for.
            if (until?.Invoke() == true) return;
            simulation.Step(Step, Nowhere);
        }
    }

    [Fact]
    public void Every_lane_ends_at_a_crossing_with_turns_that_lead_into_lanes_and_stay_on_the_road()
    {
        Assert.Equal(CityLayout.RoadLines * CityLayout.RoadLines, City.Junctions.Count);
        // Five lines of four stretches, both axes, two directions, two lanes each, less the parking lanes.
        Assert.Equal(5 * 4 * 2 * 2 * 2 - CityTrafficNetwork.ParkingStretches.Count, City.Lanes.Count);
        foreach (var link in City.Links)
        {
            for (float d = 0f; d <= link.Length; d += 1f)
            {
                var p = link.Path.Sample(d);
                Assert.True(CityLayout.IsOnRoad(p.X, p.Z), $"link {link.Id} leaves the road at {p}");
            }
            if (link.Kind == LinkKind.Lane)
            {
                Assert.NotEmpty(link.Next);
                continue;
            }
            // A turn must start and end at exactly the points of the lanes it joins, or a car
            // would jump when it changes links.
            Assert.Equal(link.Path.End, City[link.Next[0]].Path.Start);
            Assert.Equal(City[link.From].Path.End, link.Path.Start);
        }
    }

    [Fact]
    public void Parking_places_line_the_curbs_of_stretches_whose_traffic_keeps_to_the_inner_lane()
    {
        var places = CityTrafficNetwork.ParkingPlaces();
        Assert.True(places.Count >= 30);
        foreach (var place in places)
        {
            Assert.True(CityLayout.IsOnRoad(place.Position.X, place.Position.Z), $"parking place off the road at {place.Position}");
            foreach (int id in City.Lanes)
            {
                City[id].Path.Project(place.Position, out float along, out float side);
                // Lanes the place does not lie beside are skipped, as their sideways distance says
                // nothing about a car passing it.
                if (along < 0f || along > City[id].Length) continue;
                // Between cars 1.8 m wide, 2.5 m from center to center leaves 0.7 m free.
                Assert.True(MathF.Abs(side) > 2.5f, $"lane {id} runs through the parking place at {place.Position}");
            }
        }
    }

    [Fact]
    public void A_car_put_back_on_the_road_beside_parked_cars_is_put_in_the_lane_next_to_theirs()
    {
        foreach (var place in CityTrafficNetwork.ParkingPlaces())
        {
            // From the sidewalk behind the parked car.
            var heading = Vector3.Transform(Vector3.UnitZ, place.Rotation);
            // For a heading of +z this offset points to +x, the curb side, so the point lies 4 m
            // beyond the parked car's middle.
            var sidewalk = place.Position + new Vector3(heading.Z, 0f, -heading.X) * 4f;
            var spot = CityLanes.Nearest(sidewalk);
            Assert.True(Vector3.Distance(spot.Position with { Y = 0f }, place.Position with { Y = 0f }) > 3f, $"put at {spot.Position} onto the car parked at {place.Position}");
            // Rules out a lane of the oncoming direction, which would also be clear of the parked
            // car.
            Assert.True(Vector3.Dot(heading, Vector3.Transform(Vector3.UnitZ, spot.Rotation)) > 0.99f, $"put at {spot.Position} facing {spot.Yaw}");
            Assert.True(CityLayout.IsOnRoad(spot.Position.X, spot.Position.Z));
        }
        // Elsewhere the curb lane stays the nearest.
        var open = CityLanes.Nearest(CityTrafficNetwork.Crossing(3, 3) + new Vector3(8f, 0f, 40f));
        // The middle of the outer lane is one and a half lane widths from the road's center line.
        Assert.Equal(CityTrafficNetwork.Crossing(3, 3).X + 1.5f * CityLayout.LaneWidth, open.Position.X, 2);
    }

    [Fact]
    public void Turns_keep_clear_of_the_curb_corners_and_crossing_movements_are_marked_as_conflicts()
    {
        var lane = Lane(2, 2, Vector3.UnitZ, 1);
        var right = TurnFrom(lane, TurnKind.Right);
        var crossing = CityTrafficNetwork.Crossing(2, 2);
        // The road reaches 7 m to each side of its center line. A car heading +z has its right at
        // +x, so this is the corner its right turn goes round; 1.4 m from it leaves half a meter
        // beside a car 0.9 m wide on each side.
        var curb = crossing + new Vector3(7f, 0f, -7f);
        for (float d = 0f; d <= right.Length; d += 0.25f)
            Assert.True(Vector3.Distance(right.Path.Sample(d), curb) > 1.4f, $"right turn passes the curb corner at {d}");

        var left = TurnFrom(Lane(2, 2, Vector3.UnitZ, 0), TurnKind.Left);
        var oncoming = TurnFrom(Lane(2, 2, -Vector3.UnitZ, 0), TurnKind.Straight);
        var crossTraffic = TurnFrom(Lane(2, 2, Vector3.UnitX, 0), TurnKind.Straight);
        Assert.Contains(oncoming.Id, left.Conflicts);
        Assert.Contains(crossTraffic.Id, left.Conflicts);
        Assert.True(City.HasPriority(oncoming, left));
        Assert.False(City.HasPriority(left, oncoming));
        // Crossing paths are a conflict but do not by themselves give priority: the cross traffic
        // has none over the left turn, unlike the oncoming car.
        Assert.False(City.HasPriority(crossTraffic, left));
        // The left turn creeps in only as far as short of the oncoming lane.
        Assert.InRange(left.CreepPoint, 3f, left.Length * 0.6f);
    }

    [Fact]
    public void A_car_stops_at_red_and_moves_on_when_it_turns_green()
    {
        var simulation = Simulation();
        // Roads along Z get green second: early on their cars see red.
        var lane = Lane(2, 2, Vector3.UnitZ, 0);
        var car = new PointCar();
        var agent = simulation.Add(car, DriverProfile.Town);
        // The car is placed only once the signal is red, so that it has to brake instead of
        // slipping through on another phase.
        Run(simulation, 60f, () => simulation.SignalFor(lane.Id) == SignalState.Red);
        simulation.Place(agent, lane.Id, 20f, 10f);
        Plan(agent, TurnFrom(lane, TurnKind.Straight).Id);
        Run(simulation, 60f, () => simulation.SignalFor(lane.Id) == SignalState.Green);
        Assert.Equal(lane.Id, agent.Link);
        Assert.True(agent.Speed < 0.1f);
        // From the car's nose to the end of the lane: Distance is taken at the car's middle, so
        // its half-length comes off. A negative value means the nose is over the line.
        float toLine = lane.Length - agent.Distance - agent.HalfLength;
        Assert.InRange(toLine, -0.3f, 1.5f);

        Run(simulation, 8f);
        Assert.NotEqual(lane.Id, agent.Link);
        Assert.True(agent.Speed > 3f);
    }

    [Fact]
    public void A_car_keeps_a_safe_gap_behind_a_slower_car_and_stops_behind_a_stopped_one()
    {
        var simulation = Simulation();
        var lane = Lane(1, 1, Vector3.UnitX, 1);
        var slow = simulation.Add(new PointCar(), DriverProfile.Town with { SpeedFactor = 0.4f });
        var follower = simulation.Add(new PointCar(), DriverProfile.Town);
        // The cars start 35 - 2 - 4.4 = 28.6 m apart, with the follower closing at 7 m/s.
        simulation.Place(slow, lane.Id, 35f, 5f);
        simulation.Place(follower, lane.Id, 2f, 12f);
        float least = float.MaxValue;
        for (float t = 0f; t < 6f; t += Step)
        {
            simulation.Step(Step, Nowhere);
            // Distance counts from the start of each link, so the two can be compared only while
            // both cars are on the same one.
            if (slow.Link == follower.Link) least = MathF.Min(least, slow.Distance - follower.Distance - 4.4f);
        }
        Assert.True(least > 3f, $"came within {least} m of the slower car");
        Assert.True(follower.Speed < 8f);

        // The front car stands: a crashed car is an obstacle the follower stops behind.
        var crashed = (PointCar)slow.Vehicle;
        crashed.Crashed = true;
        // Crashed alone leaves the last placed velocity in the car, and the follower has to meet
        // one that really stands.
        crashed.Velocity = Vector3.Zero;
        Run(simulation, 10f);
        Assert.True(follower.Speed < 0.1f);
        float gap = Vector3.Distance(crashed.Position, follower.Vehicle.Position) - 4.4f;
        Assert.InRange(gap, 1f, 5f);
    }

    [Fact]
    public void A_car_turning_left_creeps_in_and_gives_way_to_oncoming_traffic()
    {
        var simulation = Simulation();
        // Both directions along X share a green; wait for it with the cars held short of the crossing.
        var leftLane = Lane(2, 2, Vector3.UnitX, 0);
        var oncomingLane = Lane(2, 2, -Vector3.UnitX, 0);
        var turner = simulation.Add(new PointCar(), DriverProfile.Town);
        var oncoming = simulation.Add(new PointCar(), DriverProfile.Town);
        Run(simulation, 120f, () => simulation.SignalFor(leftLane.Id) == SignalState.Green && simulation.Clock > 1f);
        // At 6 m/s the turner covers its 12 m in about 2 s, while the oncoming car needs 5 s for
        // 60 m at 12 m/s. The turner is thus at the junction first and has to wait for it.
        simulation.Place(turner, leftLane.Id, leftLane.Length - 12f, 6f);
        simulation.Place(oncoming, oncomingLane.Id, oncomingLane.Length - 60f, 12f);
        var left = TurnFrom(leftLane, TurnKind.Left);
        Plan(turner, left.Id);
        Plan(oncoming, TurnFrom(oncomingLane, TurnKind.Straight).Id);

        // Without this the test would also pass if the turner just stayed behind its line and
        // never crept in.
        bool waitedInside = false;
        for (float t = 0f; t < 12f; t += Step)
        {
            simulation.Step(Step, Nowhere);
            if (turner.Link == left.Id && turner.Speed < 0.5f && oncoming.Link == oncomingLane.Id) waitedInside = true;
            // The turner is never past its creep point while the oncoming car has not yet crossed.
            if (turner.Link == left.Id && oncoming.Link == oncomingLane.Id)
                Assert.True(turner.Distance + turner.HalfLength <= left.CreepPoint + 0.6f, $"crept to {turner.Distance} with the oncoming car at {oncoming.Distance}");
        }
        Assert.True(waitedInside, "the left turn did not wait in the junction");
        // Once the oncoming car is through, the turner must finish its turn and not stay in the
        // junction.
        Run(simulation, 15f);
        Assert.NotEqual(left.Id, turner.Link);
    }

    [Fact]
    public void A_car_waits_behind_an_obstacle_in_its_lane_then_goes_round_it_through_the_other_lane()
    {
        var simulation = Simulation();
        var lane = Lane(3, 1, Vector3.UnitZ, 1);
        var blocker = new PointCar { Position = lane.Path.Sample(50f), Forward = Vector3.UnitZ };
        // Added as an obstacle and not as an agent, so the simulation knows of it but has no route
        // to drive it along.
        simulation.AddObstacle(blocker);
        var agent = simulation.Add(new PointCar(), DriverProfile.Town);
        simulation.Place(agent, lane.Id, 10f, 10f);
        Run(simulation, 8f);
        Assert.Equal(lane.Id, agent.Link);
        Assert.True(agent.Speed < 0.1f);
        // A gap of 1 to 5 m between the bumpers puts the agent's middle between 40.6 and 44.6 m
        // along the lane.
        Assert.InRange(50f - agent.Distance - 4.4f, 1f, 5f);

        // At 56 m the agent's tail is at 53.8 m, past the blocker's front end at 52.2 m, so it has
        // gone by completely.
        Run(simulation, TrafficSimulation.PatienceSeconds + 8f, () => agent.Link == lane.Neighbour && agent.Distance > 56f);
        Assert.Equal(lane.Neighbour, agent.Link);
        Assert.True(agent.Distance > 56f, $"still at {agent.Distance}");
    }

    /// <summary>
    /// A car standing somewhere on a turn (held there, say, by a crash on its exit) and one coming up to the junction
    /// on <paramref name="path"/>, once its signal is green. The second never drives into the first; once the first
    /// stands far enough on, the second has room and goes through.
    /// </summary>
    [Theory]
    [InlineData("left across", 6f, false)]
    [InlineData("left across", 10f, false)]
    [InlineData("left across", 13.7f, false)]
    [InlineData("left across", -1f, true)]
    [InlineData("right from the same lane", 3f, false)]
    [InlineData("right from the same lane", 9f, false)]
    [InlineData("right from the same lane", 10f, false)]
    [InlineData("right from the same lane", 12f, true)]
    [InlineData("right from the same lane", -1f, true)]
    public void A_car_never_drives_into_one_standing_on_a_turn_it_crosses_or_shares_its_start_with(string path, float standsAt, bool goesThrough)
    {
        var simulation = Simulation();
        TrafficLink standing, lane;
        if (path == "left across")
        {
            // Here the two paths cross inside the junction; in the other case both cars leave the
            // same lane, and their paths share a start before they part.
            standing = TurnFrom(Lane(2, 2, Vector3.UnitX, 0), TurnKind.Left);
            lane = Lane(2, 2, -Vector3.UnitZ, 0);
        }
        else
        {
            lane = Lane(2, 2, Vector3.UnitZ, 1);
            standing = TurnFrom(lane, TurnKind.Right);
        }
        // Roads along Z get green second: wait for their red, so the coming car has the whole green ahead.
        Run(simulation, 60f, () => simulation.SignalFor(lane.Id) == SignalState.Red && simulation.Clock > 1f);
        var stander = new PointCar();
        // A speed factor of 0 holds the car where it is placed, while it remains an agent on the
        // turn.
        var held = simulation.Add(stander, DriverProfile.Town with { SpeedFactor = 0f });
        // A negative value stands for half a meter before the turn's end, whatever its length.
        simulation.Place(held, standing.Id, standsAt >= 0f ? standsAt : standing.Length - 0.5f, 0f);
        var comer = new PointCar();
        var coming = simulation.Add(comer, DriverProfile.Town);
        simulation.Place(coming, lane.Id, lane.Length - 40f, 10f);
        var straight = TurnFrom(lane, TurnKind.Straight);
        Plan(coming, straight.Id);

        bool passed = false;
        for (float t = 0f; t < 60f; t += Step)
        {
            simulation.Step(Step, Nowhere);
            // Compares the real footprints after every step, so a brief brush in the middle of the
            // run fails too.
            Assert.False(comer.Touches(stander), $"drove into the car standing {standsAt} m round the turn, at {comer.Position} after {t:0.00} s");
            // The comer is through once it is on neither its lane nor the straight link; the flag
            // then stays set for the rest of the run.
            passed |= coming.Link != lane.Id && coming.Link != straight.Id;
        }
        // Works both ways: with the turn blocked the comer must still be waiting after 60 s, and
        // with room it must not wait for good.
        Assert.Equal(goesThrough, passed);
    }
}
