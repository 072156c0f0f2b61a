using System.Numerics;

namespace Platform.Traffic;

/// <summary>
/// Drives every traffic car on a <see cref="RoadNetwork"/>: each step it measures the simulated cars, lists who is on
/// which link, lets each driver pick its acceleration (car following, signals, giving way, going round obstacles),
/// advances the kinematic cars along their lanes and hands the simulated ones their commands. Cars within
/// <see cref="NearRadius"/> of the focus are simulated, cars beyond <see cref="FarRadius"/> kinematic. A step allocates
/// nothing.
/// </summary>
public sealed partial class TrafficSimulation
{
    /// <summary>Seconds a driver stands behind an obstacle before going round it.</summary>
    public const float PatienceSeconds = 3f;
    /// <summary>m/s at which a lane change's sideways offset runs out.</summary>
    const float LaneChangeRate = 1.1f;
    /// <summary>Lane changes and giving way look this far, meters.</summary>
    const float LookAhead = 80f;

    readonly List<TrafficAgent> agents = new();
    readonly List<ITrafficObstacle> obstacles = new();
    readonly Random random;
    readonly int[] onLink;
    readonly int[] onFormer;

    public RoadNetwork Network { get; }
    /// <summary>Seconds of traffic time; the signals run on it.</summary>
    public float Clock { get; private set; }
    public float NearRadius { get; set; } = 90f;
    public float FarRadius { get; set; } = 110f;
    /// <summary>
    /// Meters a simulated car's center may be from the center line of the outermost lane it may use before the
    /// traffic gives it up as crashed: a little less than half a lane, so its wheels are on the curb by then.
    /// </summary>
    public float StrayDistance { get; set; } = 1.5f;
    public IReadOnlyList<TrafficAgent> Agents => agents;
    public IReadOnlyList<ITrafficObstacle> Obstacles => obstacles;

    public TrafficSimulation(RoadNetwork network, int seed)
    {
        Network = network;
        random = new Random(seed);
        onLink = new int[network.Links.Count];
        onFormer = new int[network.Links.Count];
    }

    /// <summary>A new agent for the car, idle until <see cref="Place"/> puts it on a lane.</summary>
    public TrafficAgent Add(ITrafficVehicle vehicle, DriverProfile driver)
    {
        var agent = new TrafficAgent(vehicle, driver) { Index = agents.Count };
        agents.Add(agent);
        return agent;
    }

    public void AddObstacle(ITrafficObstacle obstacle)
    {
        if (!obstacles.Contains(obstacle)) obstacles.Add(obstacle);
    }

    public void RemoveObstacle(ITrafficObstacle obstacle) => obstacles.Remove(obstacle);

    /// <summary>Puts the agent on a lane, kinematic, at <paramref name="speed"/>; the next step decides whether it is near.</summary>
    public void Place(TrafficAgent agent, int link, float distance, float speed)
    {
        agent.State = AgentState.Driving;
        agent.Link = link;
        agent.Distance = distance;
        agent.Speed = MathF.Max(0f, speed);
        agent.Lateral = agent.LateralTarget = 0f;
        agent.FormerLink = -1;
        agent.Committed = false;
        agent.BlockedTime = 0f;
        agent.Indicator = TurnSignal.Off;
        agent.Route.Clear();
        agent.Route.Extend(Network, link, random);
        agent.Simulated = false;
        agent.Vehicle.Simulate(false, Vector3.Zero);
        Pose(agent);
    }

    /// <summary>Takes the agent off the road; its car is the caller's to hide or reuse.</summary>
    public void Remove(TrafficAgent agent)
    {
        agent.State = AgentState.Idle;
        agent.Simulated = false;
        agent.Link = -1;
    }

    /// <summary>Swaps the car an agent drives (a crashed one for a fresh one); the agent goes idle.</summary>
    public void Replace(TrafficAgent agent, ITrafficVehicle vehicle)
    {
        Remove(agent);
        agent.Vehicle = vehicle;
    }

    /// <summary>The signal the lane shows at its end now.</summary>
    public SignalState SignalFor(int lane)
    {
        var link = Network[lane];
        if (link.Kind != LinkKind.Lane || link.Junction < 0) return SignalState.Green;
        return Network.Junctions[link.Junction].Signals?.State(link.SignalGroup, Clock) ?? SignalState.Green;
    }

    public void Step(float dt, Vector3 focus)
    {
        if (!(dt > 0f)) return;
        Clock += dt;
        foreach (var agent in agents) Measure(agent);
        List();
        foreach (var agent in agents)
            if (agent.State == AgentState.Driving) Decide(agent, dt);
        foreach (var agent in agents)
        {
            if (agent.State != AgentState.Driving) continue;
            if (agent.Simulated) Command(agent);
            else Advance(agent, dt);
            SwitchDetail(agent, focus);
        }
    }

    /// <summary>Notices a crash, and reads where a simulated car has got to on its links.</summary>
    void Measure(TrafficAgent agent)
    {
        if (agent.State != AgentState.Driving) return;
        var vehicle = agent.Vehicle;
        if (vehicle.Crashed)
        {
            Retire(agent);
            return;
        }
        if (!agent.Simulated) return;
        var position = vehicle.Position;
        var path = Network[agent.Link].Path;
        path.Project(position, out float along, out float lateral);
        while (along > path.Length && agent.Route.Count > 0)
        {
            EnterNext(agent);
            path = Network[agent.Link].Path;
            path.Project(position, out along, out lateral);
        }
        agent.Distance = along;
        agent.Lateral = lateral;
        agent.Speed = Vector3.Dot(vehicle.Velocity, vehicle.Forward);
        if (!Strayed(agent)) return;
        // Knocked or pushed out of its lanes without a hit it felt: it does not drive on along the curb.
        vehicle.StopDriving();
        Retire(agent);
    }

    /// <summary>The car no longer drives itself: the physics moves it, wherever it is, and the traffic keeps clear.</summary>
    void Retire(TrafficAgent agent)
    {
        agent.State = AgentState.Crashed;
        agent.Indicator = TurnSignal.Off;
        if (!agent.Simulated) agent.Vehicle.Simulate(true, ForwardAt(agent) * agent.Speed);
        agent.Simulated = true;
    }

    /// <summary>
    /// Further than <see cref="StrayDistance"/> outside the lanes its driver may use: its own and, on a lane, the
    /// parallel one it could change to.
    /// </summary>
    bool Strayed(TrafficAgent agent)
    {
        var link = Network[agent.Link];
        float left = 0f, right = 0f;
        if (link.Neighbour >= 0)
        {
            link.Path.Project(Network[link.Neighbour].Path.Start, out _, out float side);
            left = MathF.Min(side, 0f);
            right = MathF.Max(side, 0f);
        }
        return agent.Lateral < left - StrayDistance || agent.Lateral > right + StrayDistance;
    }

    /// <summary>This step's lists of who is on each link, and who still covers the lane it is leaving.</summary>
    void List()
    {
        Array.Fill(onLink, -1);
        Array.Fill(onFormer, -1);
        foreach (var agent in agents)
        {
            if (agent.State != AgentState.Driving) continue;
            agent.NextOnLink = onLink[agent.Link];
            onLink[agent.Link] = agent.Index;
            if (agent.FormerLink < 0) continue;
            agent.NextOnFormer = onFormer[agent.FormerLink];
            onFormer[agent.FormerLink] = agent.Index;
        }
    }

    void Decide(TrafficAgent agent, float dt)
    {
        var link = Network[agent.Link];
        var driver = agent.Driver;
        float v = MathF.Max(0f, agent.Speed);
        float desired = DesiredSpeed(agent);
        float acceleration = CarFollowing.FreeRoad(driver, v, desired);

        if (FindLeader(agent, out float gap, out float leaderSpeed))
            acceleration = MathF.Min(acceleration, CarFollowing.Following(driver, v, desired, gap, leaderSpeed));
        bool blocked = false;
        if (FindObstacle(agent, agent.Link, agent.Distance, agent.LateralTarget, out gap, out leaderSpeed))
        {
            acceleration = MathF.Min(acceleration, CarFollowing.Following(driver, v, desired, gap, leaderSpeed));
            blocked = leaderSpeed < 0.5f && gap < 12f;
        }

        if (link.Kind == LinkKind.Lane && link.Junction >= 0)
        {
            float toLine = link.Length - agent.Distance - agent.HalfLength;
            if (toLine < LookAhead && !MayEnter(agent, link, toLine)) acceleration = MathF.Min(acceleration, StopWithin(driver, v, desired, toLine));
        }
        else if (link.Kind == LinkKind.Turn && link.CreepPoint < link.Length)
        {
            float toCreep = link.CreepPoint - agent.Distance - agent.HalfLength;
            if (toCreep > -0.5f && !OncomingClear(agent, link)) acceleration = MathF.Min(acceleration, StopWithin(driver, v, desired, toCreep));
        }

        agent.BlockedTime = blocked && v < 0.5f ? agent.BlockedTime + dt : 0f;
        if (agent.BlockedTime > PatienceSeconds) TryChangeLane(agent);

        agent.LateralTarget = Mathf.MoveTowards(agent.LateralTarget, 0f, LaneChangeRate * dt);
        if (agent.FormerLink >= 0 && MathF.Abs(agent.Lateral) < 1f && MathF.Abs(agent.LateralTarget) < 1f) agent.FormerLink = -1;
        agent.Acceleration = acceleration;
        agent.Indicator = IndicatorFor(agent);
    }

    /// <summary>The driver's speed: the lane's limit, lowered early enough to take the next links' limits gently.</summary>
    float DesiredSpeed(TrafficAgent agent)
    {
        var driver = agent.Driver;
        var link = Network[agent.Link];
        float desired = link.SpeedLimit * driver.SpeedFactor;
        float ahead = link.Length - agent.Distance;
        for (int i = 0; i < agent.Route.Count && ahead < LookAhead; i++)
        {
            var next = Network[agent.Route[i]];
            float limit = next.SpeedLimit * driver.SpeedFactor;
            desired = MathF.Min(desired, MathF.Sqrt(limit * limit + 2f * driver.ComfortBraking * 0.6f * MathF.Max(0f, ahead - agent.HalfLength)));
            ahead += next.Length;
        }
        // Halfway through a lane change nobody hurries.
        if (MathF.Abs(agent.LateralTarget) > 0.5f || agent.FormerLink >= 0) desired = MathF.Min(desired, 7f);
        return desired;
    }

    /// <summary>Stopping at a line <paramref name="toLine"/> meters ahead, as behind a car standing there.</summary>
    static float StopWithin(in DriverProfile driver, float speed, float desired, float toLine)
        => CarFollowing.Following(driver, speed, desired, toLine + driver.MinGap, 0f);

    TurnSignal IndicatorFor(TrafficAgent agent)
    {
        if (agent.LateralTarget > 0.5f) return TurnSignal.Left;
        if (agent.LateralTarget < -0.5f) return TurnSignal.Right;
        var link = Network[agent.Link];
        var turn = link;
        if (link.Kind == LinkKind.Lane)
        {
            if (agent.Route.Count == 0 || link.Length - agent.Distance > 35f) return TurnSignal.Off;
            turn = Network[agent.Route[0]];
        }
        return turn.Kind != LinkKind.Turn ? TurnSignal.Off
             : turn.Turn == TurnKind.Left ? TurnSignal.Left
             : turn.Turn == TurnKind.Right ? TurnSignal.Right
             : TurnSignal.Off;
    }

    void Advance(TrafficAgent agent, float dt)
    {
        agent.Speed = MathF.Max(0f, agent.Speed + agent.Acceleration * dt);
        agent.Distance += agent.Speed * dt;
        while (agent.Distance > Network[agent.Link].Length)
        {
            if (agent.Route.Count == 0)
            {
                agent.Distance = Network[agent.Link].Length;
                agent.Speed = 0f;
                break;
            }
            agent.Distance -= Network[agent.Link].Length;
            EnterNext(agent);
        }
        agent.Lateral = agent.LateralTarget;
        Pose(agent);
    }

    void Command(TrafficAgent agent)
    {
        float v = MathF.Max(0f, agent.Speed);
        float ahead = 2.2f + 0.3f * v;
        var point = PointAlong(agent, agent.Distance + ahead, out var direction);
        var command = new TrafficCommand
        {
            SteerPoint = point + Right(direction) * agent.LateralTarget,
            TargetSpeed = MathF.Max(0f, v + agent.Acceleration * 0.5f),
            Acceleration = agent.Acceleration,
            Indicator = agent.Indicator,
        };
        agent.Vehicle.Drive(command);
    }

    void SwitchDetail(TrafficAgent agent, Vector3 focus)
    {
        var offset = agent.Vehicle.Position - focus;
        float distanceSq = offset.X * offset.X + offset.Z * offset.Z;
        if (!agent.Simulated && distanceSq < NearRadius * NearRadius)
        {
            agent.Simulated = true;
            agent.Vehicle.Simulate(true, ForwardAt(agent) * agent.Speed);
        }
        else if (agent.Simulated && distanceSq > FarRadius * FarRadius)
        {
            agent.Simulated = false;
            agent.LateralTarget = agent.Lateral;
            agent.Vehicle.Simulate(false, Vector3.Zero);
            Pose(agent);
        }
    }

    /// <summary>Moves the agent onto the next link of its route and plans further.</summary>
    void EnterNext(TrafficAgent agent)
    {
        int next = agent.Route.Pop();
        if (next < 0) return;
        if (Network[agent.Link].Kind == LinkKind.Lane) agent.FormerLink = -1;
        agent.Link = next;
        if (Network[next].Kind == LinkKind.Lane) agent.Committed = false;
        agent.Route.Extend(Network, next, random);
    }

    void Pose(TrafficAgent agent)
    {
        var position = PointAlong(agent, agent.Distance, out _);
        var forward = ForwardAt(agent);
        agent.Vehicle.Place(position + Right(forward) * agent.Lateral, forward, agent.Speed);
    }

    /// <summary>The heading over three meters round the car, so turns through a polyline look smooth.</summary>
    Vector3 ForwardAt(TrafficAgent agent)
    {
        var front = PointAlong(agent, agent.Distance + 1.5f, out var direction);
        var back = PointAlong(agent, agent.Distance - 1.5f, out _);
        var d = front - back;
        d.Y = 0f;
        float length = d.Length();
        return length > 1e-3f ? d / length : direction;
    }

    /// <summary>The point <paramref name="distance"/> meters along the agent's link, carried on along its route.</summary>
    Vector3 PointAlong(TrafficAgent agent, float distance, out Vector3 direction)
    {
        var link = Network[agent.Link];
        for (int i = 0; distance > link.Length && i < agent.Route.Count; i++)
        {
            distance -= link.Length;
            link = Network[agent.Route[i]];
        }
        return link.Path.Sample(distance, out direction);
    }

    static Vector3 Right(Vector3 forward) => new(forward.Z, 0f, -forward.X);
}
