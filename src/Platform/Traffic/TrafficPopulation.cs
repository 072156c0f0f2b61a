using System.Numerics;

namespace Platform.Traffic;

/// <summary>Gives the population fresh cars for crashed ones and shows or hides cars as the wanted count changes.</summary>
public interface ITrafficFleet
{
    /// <summary>A fresh car for a crashed one that was left behind; the crashed car is the fleet's to clear away.</summary>
    ITrafficVehicle Renew(ITrafficVehicle crashed);
    /// <summary>Shows a car that joins the traffic, or hides one that leaves it.</summary>
    void Show(ITrafficVehicle vehicle, bool shown);
}

/// <summary>
/// Keeps the traffic around a focus (the player): cars are put on lanes within a ring round it, out of view, and
/// a car left beyond <see cref="DespawnRadius"/> is moved on to a new place in the ring, so the streets near the
/// player stay as busy wherever it drives. The cars are the same ones throughout: nothing is created per step.
/// </summary>
public sealed class TrafficPopulation
{
    /// <summary>Tries per step at finding a free place for a car.</summary>
    const int Tries = 8;
    /// <summary>Cars moved on per step, at most.</summary>
    const int MovesPerStep = 2;

    readonly TrafficSimulation simulation;
    readonly ITrafficFleet fleet;
    readonly Random random;

    public float InnerRadius { get; set; } = 60f;
    public float OuterRadius { get; set; } = 250f;
    public float DespawnRadius { get; set; } = 280f;
    /// <summary>Meters from a new car to the next car in its lane, or to an obstacle.</summary>
    public float Spacing { get; set; } = 22f;
    /// <summary>Meters from a new car to any other.</summary>
    public float Clearance { get; set; } = 9f;
    /// <summary>Whether the player's view takes in a point; nothing is hidden from a view that is not set.</summary>
    public Func<Vector3, bool>? InView { get; set; }
    /// <summary>How many of the agents drive; the rest wait hidden.</summary>
    public int Target { get; set; }
    /// <summary>Crashed cars handed back to the fleet for fresh ones so far: the one time the traffic makes cars.</summary>
    public int Renewals { get; private set; }
    /// <summary>Hidden cars shown as they joined the traffic so far (a fresh car, or one more for a higher density).</summary>
    public int Joins { get; private set; }

    public TrafficPopulation(TrafficSimulation simulation, ITrafficFleet fleet, int seed)
    {
        this.simulation = simulation;
        this.fleet = fleet;
        random = new Random(seed);
    }

    /// <summary>Cars on the road now.</summary>
    public int Driving
    {
        get
        {
            int count = 0;
            var agents = simulation.Agents;
            for (int i = 0; i < agents.Count; i++)
                if (agents[i].State != AgentState.Idle) count++;
            return count;
        }
    }

    /// <summary>Puts every wanted car on the road at once, anywhere in the ring, in view or not (the level is starting).</summary>
    public void Fill(Vector3 focus)
    {
        int wanted = Target - Driving;
        var agents = simulation.Agents;
        for (int k = 0; k < agents.Count; k++)
        {
            var agent = agents[k];
            if (wanted <= 0) break;
            if (agent.State != AgentState.Idle) continue;
            for (int i = 0; i < 40 && agent.State == AgentState.Idle; i++)
                if (TryPlace(agent, focus, InnerRadius * 0.4f, ignoreView: true)) fleet.Show(agent.Vehicle, true);
            if (agent.State != AgentState.Idle) wanted--;
        }
    }

    /// <summary>Moves on cars left behind, renews crashed ones out of sight, and follows the wanted count.</summary>
    public void Update(Vector3 focus)
    {
        int moves = 0;
        int driving = Driving;
        var agents = simulation.Agents;
        for (int i = 0; i < agents.Count && moves < MovesPerStep; i++)
        {
            var agent = agents[i];
            if (agent.State == AgentState.Idle)
            {
                if (driving >= Target) continue;
                moves++;
                if (!TryPlace(agent, focus, InnerRadius, ignoreView: false)) continue;
                fleet.Show(agent.Vehicle, true);
                Joins++;
                driving++;
                continue;
            }
            if (driving > Target)
            {
                simulation.Remove(agent);
                fleet.Show(agent.Vehicle, false);
                driving--;
                continue;
            }
            if (!Beyond(agent.Vehicle.Position, focus, DespawnRadius)) continue;
            if (agent.State == AgentState.Crashed)
            {
                if (InView?.Invoke(agent.Vehicle.Position) == true) continue;
                simulation.Replace(agent, fleet.Renew(agent.Vehicle));
                Renewals++;
                driving--;
                continue;
            }
            moves++;
            TryPlace(agent, focus, InnerRadius, ignoreView: false);
        }
    }

    /// <summary>A random free place on a lane within the ring; the agent keeps its place when none is found.</summary>
    bool TryPlace(TrafficAgent agent, Vector3 focus, float inner, bool ignoreView)
    {
        var network = simulation.Network;
        var lanes = network.Lanes;
        for (int t = 0; t < Tries; t++)
        {
            var lane = network[lanes[random.Next(lanes.Count)]];
            if (lane.Length < 20f) continue;
            float distance = 8f + (float)random.NextDouble() * (lane.Length - 16f);
            var point = lane.Path.Sample(distance);
            if (!Beyond(point, focus, inner) || Beyond(point, focus, OuterRadius)) continue;
            if (!ignoreView && InView?.Invoke(point) == true) continue;
            if (!Free(agent, lane.Id, distance, point)) continue;
            simulation.Place(agent, lane.Id, distance, lane.SpeedLimit * 0.6f);
            return true;
        }
        return false;
    }

    /// <summary>
    /// No car within <see cref="Spacing"/> on the same lane, none nearer than <see cref="Clearance"/> anywhere (a
    /// turn, the next lane over), no obstacle within the spacing.
    /// </summary>
    bool Free(TrafficAgent agent, int lane, float distance, Vector3 point)
    {
        // Indexed loops: enumerating the read-only lists would allocate.
        float spacingSq = Spacing * Spacing, clearanceSq = Clearance * Clearance;
        var agents = simulation.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (other == agent || other.State == AgentState.Idle) continue;
            if (other.Link == lane && MathF.Abs(other.Distance - distance) < Spacing) return false;
            if (LevelDistanceSq(other.Vehicle.Position, point) < (other.State == AgentState.Crashed ? spacingSq : clearanceSq)) return false;
        }
        var obstacles = simulation.Obstacles;
        for (int i = 0; i < obstacles.Count; i++)
            if (LevelDistanceSq(obstacles[i].Position, point) < spacingSq) return false;
        return true;
    }

    static bool Beyond(Vector3 point, Vector3 focus, float radius) => LevelDistanceSq(point, focus) > radius * radius;

    static float LevelDistanceSq(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
