using Platform.Traffic;
using Vexa;
using Vexa.Content;
using Vexa.Content.Levels.City;


namespace Game.Tests.Traffic;

/// <summary>
/// Traffic cars with their physics in the built city, at crossing (3, 3), which the racers' loop does not pass: the
/// car is the focus, so it is fully simulated and driven by its pedals and steering.
/// </summary>
public class TrafficDriverTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);
    readonly TrafficSimulation simulation;
    readonly TrafficRunner runner;

    public TrafficDriverTests()
    {
        GameContent.Register();
        CityLevel.Register();
        SceneManager.LoadScene(CityLevel.SceneName);
        // Just the cars of each test: the city's own traffic stays off.
        GameObject.FindObjectOfType<CityTraffic>()!.FixedDensity = TrafficDensity.Off;
        host.Step();
        simulation = new TrafficSimulation(CityTrafficNetwork.Build(), 3);
        runner = new GameObject("Traffic").AddComponent<TrafficRunner>();
        runner.Simulation = simulation;
    }

    public void Dispose() => host.Dispose();

    RoadNetwork Network => simulation.Network;

    TrafficLink ArrivingLane(int i, int j, Vector3 heading, int index)
    {
        var crossing = CityTrafficNetwork.Crossing(i, j);
        foreach (int id in Network.Lanes)
        {
            var lane = Network[id];
            if (lane.Junction != CityTrafficNetwork.Index(i, j) || Vector3.Dot(Vector3.Normalize(lane.Path.End - lane.Path.Start), heading) < 0.99f) continue;
            float offset = MathF.Abs(Vector3.Dot(lane.Path.End - crossing, new Vector3(heading.Z, 0f, -heading.X)));
            if (MathF.Abs(offset - (index == 0 ? 1.75f : 5.25f)) < 0.1f) return lane;
        }
        throw new InvalidOperationException("no such lane");
    }

    TrafficLink TurnFrom(TrafficLink lane, TurnKind kind) => Network[Array.Find(lane.Next, id => Network[id].Turn == kind)];

    /// <param name="madeAt">Where the car stands, facing +z, before the traffic places it; by default on the lane.</param>
    (TrafficDriver Driver, TrafficAgent Agent) Car(TrafficLink lane, float distance, float speed, TurnKind turn, Vector3? madeAt = null)
    {
        var template = Templates.Get(GameContent.Cars[0].TemplateName)!;
        var car = EngineObject.Instantiate(template, madeAt ?? lane.Path.Sample(distance), Quaternion.Identity);
        var driver = car.AddComponent<TrafficDriver>();
        host.Step();
        var agent = simulation.Add(driver, DriverProfile.Town);
        simulation.Place(agent, lane.Id, distance, speed);
        var next = TurnFrom(lane, turn);
        agent.Route.Clear();
        agent.Route.Push(next.Id);
        agent.Route.Push(next.Next[0]);
        runner.Focus = car.Transform;
        return (driver, agent);
    }

    /// <summary>One of the game's cars standing 45 m along the lane, known to the traffic as an obstacle only.</summary>
    GameObject ParkedCar(TrafficLink lane, int car)
    {
        var template = Templates.Get(GameContent.Cars[car].TemplateName)!;
        var parked = EngineObject.Instantiate(template, lane.Path.Sample(45f) + Vector3.UnitY * 0.3f, Quaternion.Identity);
        simulation.AddObstacle(parked.AddComponent<VehicleObstacle>());
        return parked;
    }

    [Theory]
    [InlineData(TurnKind.Right, 1)]
    [InlineData(TurnKind.Left, 0)]
    [InlineData(TurnKind.Straight, 1)]
    public void A_traffic_car_follows_its_lane_through_a_junction_turn_and_keeps_within_its_lane(TurnKind turn, int laneIndex)
    {
        var lane = ArrivingLane(3, 3, Vector3.UnitZ, laneIndex);
        // Early in the cycle the roads along Z wait; start far enough back to meet green.
        var (driver, agent) = Car(lane, 10f, 8f, turn);
        var turnLink = TurnFrom(lane, turn);
        int exit = turnLink.Next[0];
        float worst = 0f;
        bool turned = host.RunUntil(() =>
        {
            var p = driver.Position;
            Assert.True(CityLayout.IsOnRoad(p.X, p.Z), $"left the road at {p}");
            if (agent.Link == lane.Id && agent.Distance > 20f || agent.Link == turnLink.Id) worst = MathF.Max(worst, MathF.Abs(agent.Lateral));
            return agent.Link == exit && agent.Distance > 25f;
        }, 60 * 50);
        Assert.True(turned, $"stuck on link {agent.Link} at {agent.Distance}, {simulation.SignalFor(lane.Id)}");
        Assert.True(worst < 0.9f, $"{worst} m off the lane");
        Assert.True(MathF.Abs(agent.Lateral) < 0.5f);
        Assert.True(driver.Simulated);
    }

    [Fact]
    public void A_car_placed_and_handed_to_the_physics_in_the_same_step_starts_on_its_lane_facing_along_it()
    {
        // Its old place is on the cross street, facing along that: as a car the traffic moves on to a new place.
        var lane = ArrivingLane(3, 3, Vector3.UnitX, 0);
        var (driver, agent) = Car(lane, 20f, 8f, TurnKind.Straight, madeAt: CityTrafficNetwork.Crossing(3, 3) + new Vector3(1.75f, 0.1f, 30f));
        host.Step();
        Assert.True(driver.Simulated);
        Assert.True(Vector3.Distance(driver.Position, lane.Path.Sample(agent.Distance)) < 0.5f, $"at {driver.Position}");
        Assert.True(Vector3.Dot(driver.Forward, Vector3.UnitX) > 0.99f, $"facing {driver.Forward}");
    }

    [Fact]
    public void A_far_car_moved_along_its_lane_rolls_on_wheels_that_sit_on_the_road()
    {
        var lane = ArrivingLane(3, 3, Vector3.UnitZ, 0);
        var (driver, _) = Car(lane, 10f, 8f, TurnKind.Straight);
        // The focus far off: the car is moved along its lane, not simulated.
        runner.Focus = new GameObject("Far away") { Transform = { Position = new Vector3(5000f, 0f, 5000f) } }.Transform;
        host.RunSeconds(1f);
        Assert.False(driver.Simulated);
        float road = lane.Path.Sample(0f).Y;
        var spins = new Quaternion[driver.Car.Wheels.Length];
        for (int i = 0; i < spins.Length; i++)
        {
            var wheel = driver.Car.Wheels[i].GetComponent<WheelCollider>()!;
            wheel.GetWorldPose(out var hub, out spins[i]);
            Assert.InRange(hub.Y - wheel.Radius - road, -0.02f, 0.02f);
        }
        host.Step();
        for (int i = 0; i < spins.Length; i++)
        {
            driver.Car.Wheels[i].GetComponent<WheelCollider>()!.GetWorldPose(out _, out var turned);
            Assert.True(Quaternion.Dot(spins[i], turned) < 0.9999f, "the wheel does not roll");
        }
    }

    [Fact]
    public void A_traffic_car_stops_at_red_and_moves_on_green()
    {
        var lane = ArrivingLane(3, 3, Vector3.UnitX, 0);
        host.RunUntil(() => simulation.SignalFor(lane.Id) == SignalState.Red, 50 * 60);
        var (driver, agent) = Car(lane, 30f, 10f, TurnKind.Straight);
        Assert.True(host.RunUntil(() => simulation.SignalFor(lane.Id) == SignalState.Green, 50 * 60));
        Assert.Equal(lane.Id, agent.Link);
        Assert.True(driver.Car.CurrentSpeed < 0.3f);
        Assert.InRange(lane.Length - agent.Distance - agent.HalfLength, -0.5f, 2f);
        host.RunSeconds(8f);
        Assert.NotEqual(lane.Id, agent.Link);
        Assert.True(driver.Car.CurrentSpeed > 3f);
    }

    [Fact]
    public void A_traffic_car_stops_for_the_players_car_parked_in_its_lane_and_later_goes_round_it()
    {
        var lane = ArrivingLane(3, 3, Vector3.UnitZ, 1);
        var parked = ParkedCar(lane, 2);
        var (driver, agent) = Car(lane, 5f, 8f, TurnKind.Straight);
        var parkedBody = parked.GetComponent<Rigidbody>()!;
        var obstacle = parked.GetComponent<VehicleObstacle>()!;
        host.RunSeconds(4f);
        Assert.True(host.RunUntil(() => driver.Car.CurrentSpeed < 0.2f, 50 * 10), $"{driver.Car.CurrentSpeed} m/s at {agent.Distance}");
        Assert.Equal(lane.Id, agent.Link);
        float gap = Vector3.Distance(obstacle.Position, driver.Position) - obstacle.HalfLength - driver.HalfLength;
        Assert.InRange(gap, 1f, 5f);

        Assert.True(host.RunUntil(() => agent.Link == lane.Neighbour && agent.Distance > 56f, 50 * 20), $"on {agent.Link} at {agent.Distance}");
        Assert.True(parkedBody.Velocity.Length() < 0.2f, "the traffic car pushed the parked one");
        Assert.False(driver.Crashed);
    }

    [Fact]
    public void A_car_handed_to_the_physics_at_speed_brakes_at_once_in_a_forward_gear()
    {
        var lane = ArrivingLane(3, 3, Vector3.UnitZ, 1);
        var parked = ParkedCar(lane, 1);
        host.RunSeconds(1f);
        // Coming out of the kinematic far range at town speed, with the obstacle already close.
        var (driver, agent) = Car(lane, 12f, 12f, TurnKind.Straight);
        Assert.True(host.RunUntil(() => driver.Car.CurrentSpeed < 0.2f, 50 * 10));
        Assert.True(driver.Car.CurrentGear >= 0, $"stopped in gear {driver.Car.CurrentGear}");
        Assert.False(driver.Crashed);
        Assert.True(parked.GetComponent<Rigidbody>()!.Velocity.Length() < 0.2f);
    }

    [Fact]
    public void A_hit_traffic_car_stops_driving_and_stays_stopped()
    {
        var lane = ArrivingLane(3, 3, Vector3.UnitZ, 1);
        // A wall across the lane that the traffic does not know of: the car runs into it.
        var wall = new GameObject("Wall");
        wall.Transform.Position = lane.Path.Sample(40f) + Vector3.UnitY;
        wall.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 0.5f);
        var (driver, agent) = Car(lane, 5f, 10f, TurnKind.Straight);
        Assert.True(host.RunUntil(() => driver.Crashed, 50 * 10), "never hit the wall");
        host.Step();
        Assert.Equal(AgentState.Crashed, agent.State);
        Assert.True(driver.LogicDisabled);
        host.RunSeconds(6f);
        Assert.True(driver.Car.CurrentSpeed < 0.3f);
        Assert.Equal(0f, driver.Acceleration);
        Assert.Equal(TurnsStates.Alarm, driver.GetComponent<CarLighting>()!.CurrentTurnsState);
        // Enabling its logic again does not make a crashed car drive off.
        driver.EnableDrivingLogic();
        host.RunSeconds(3f);
        Assert.True(driver.Car.CurrentSpeed < 0.3f);
        Assert.True(Vector3.Distance(driver.Position, lane.Path.Sample(40f)) < 6f);
    }

    /// <summary>
    /// A shove the car's damage does not feel (it comes as velocity, as from a hit in its first second on the road):
    /// towards the curb the traffic gives the car up as crashed before it is off the road; into the lane beside
    /// it the car steers back and drives on.
    /// </summary>
    [Theory]
    [InlineData(8f, 0f, true)]
    [InlineData(4f, 4f, true)]
    [InlineData(-3f, 0f, false)]
    public void A_traffic_car_shoved_off_its_lanes_is_given_up_and_one_shoved_within_them_drives_on(float sideways, float spin, bool givenUp)
    {
        // The outer lane: its right is the curb, its left the inner lane.
        var lane = ArrivingLane(3, 3, Vector3.UnitZ, 1);
        var (driver, agent) = Car(lane, 5f, 10f, TurnKind.Straight);
        host.RunSeconds(1f);
        driver.Car.RB.Velocity += new Vector3(sideways, 0f, 0f);
        driver.Car.RB.AngularVelocity += new Vector3(0f, spin, 0f);
        for (int i = 0; i < 50 * 6; i++)
        {
            host.Step();
            var p = driver.Position;
            Assert.True(driver.Crashed || CityLayout.IsOnRoad(p.X, p.Z), $"driving off the road at {p}");
        }
        Assert.Equal(givenUp, driver.Crashed);
        Assert.Equal(givenUp ? AgentState.Crashed : AgentState.Driving, agent.State);
        if (givenUp) Assert.Equal(TurnsStates.Alarm, driver.GetComponent<CarLighting>()!.CurrentTurnsState);
        else Assert.True(MathF.Abs(agent.Lateral) < 0.5f, $"{agent.Lateral} m off its lane");
    }
}
