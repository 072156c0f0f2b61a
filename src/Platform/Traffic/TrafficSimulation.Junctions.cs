using System.Numerics;

namespace Platform.Traffic;

public sealed partial class TrafficSimulation
{
    /// <summary>Seconds ahead a car coming the other way must be at least for a turn across its path.</summary>
    const float GapAcceptance = 5f;
    /// <summary>Seconds ahead a moving obstacle heading into the junction makes traffic wait.</summary>
    const float ObstacleWarning = 3f;
    /// <summary>Conflicts and room are checked from this far before the stop line, meters.</summary>
    const float CheckDistance = 25f;

    /// <summary>
    /// Whether the car at <paramref name="toLine"/> meters from its lane's stop line may go on into the junction: the
    /// signal lets it (at amber only when it could no longer stop in comfort), its exit has room, nobody is inside on
    /// a crossing path, and no moving obstacle is heading in.
    /// </summary>
    bool MayEnter(TrafficAgent agent, TrafficLink lane, float toLine)
    {
        int next = agent.Route[0];
        if (next < 0) return false;
        if (!agent.Committed)
        {
            var signal = SignalFor(lane.Id);
            if (signal == SignalState.Red) return false;
            if (signal == SignalState.Amber)
            {
                if (CanStop(agent, toLine)) return false;
                agent.Committed = true;
            }
        }
        if (toLine > CheckDistance) return true;
        var turn = Network[next];
        return RoomAfter(agent, turn) && CrossingClear(agent, turn) && !ObstacleComing(agent, Network.Junctions[lane.Junction]);
    }

    bool CanStop(TrafficAgent agent, float toLine)
    {
        float v = MathF.Max(0f, agent.Speed);
        return toLine > 0f && v * v / (2f * toLine) <= agent.Driver.ComfortBraking * 1.25f;
    }

    /// <summary>Whether a car that will go on through its signal is coming: not stopping at red, or past stopping at amber.</summary>
    bool WillGo(TrafficAgent other)
    {
        if (other.Committed) return true;
        var lane = Network[other.Link];
        var signal = SignalFor(lane.Id);
        float toLine = lane.Length - other.Distance - other.HalfLength;
        return signal == SignalState.Green || (signal == SignalState.Amber && !CanStop(other, toLine));
    }

    /// <summary>No car stands still at the start of the exit lane: entering would block the junction.</summary>
    bool RoomAfter(TrafficAgent agent, TrafficLink turn)
    {
        int exit = turn.Next[0];
        float needed = agent.HalfLength * 2f + agent.Driver.MinGap + 1f;
        for (int i = onLink[exit]; i >= 0; i = agents[i].NextOnLink)
        {
            var other = agents[i];
            if (other.Distance - other.HalfLength < needed && other.Speed < 2f) return false;
        }
        return true;
    }

    /// <summary>
    /// Nobody is on a turn across this one short of the crossing point, except a car that stands giving way to this
    /// turn. A turn that yields inside the junction does not wait for oncoming traffic here: it creeps in first.
    /// </summary>
    bool CrossingClear(TrafficAgent agent, TrafficLink turn)
    {
        for (int k = 0; k < turn.Conflicts.Length; k++)
        {
            var other = Network[turn.Conflicts[k]];
            bool first = Network.HasPriority(turn, other);
            if (OccupiedBefore(agent, other, turn.ClearedAlongOther[k], first ? other.CreepPoint : -1f)) return false;
        }
        return true;
    }

    /// <summary>
    /// For a car creeping on a turn that gives way: the traffic it yields to is clear, both inside the junction and
    /// coming up to it within the accepted gap.
    /// </summary>
    bool OncomingClear(TrafficAgent agent, TrafficLink turn)
    {
        for (int k = 0; k < turn.Conflicts.Length; k++)
        {
            var other = Network[turn.Conflicts[k]];
            if (OccupiedBefore(agent, other, turn.ClearedAlongOther[k], -1f)) return false;
            if (!Network.HasPriority(other, turn)) continue;
            var lane = Network[other.From];
            for (int i = onLink[lane.Id]; i >= 0; i = agents[i].NextOnLink)
            {
                var car = agents[i];
                if (car.Route[0] != other.Id || !WillGo(car)) continue;
                float toLine = lane.Length - car.Distance - car.HalfLength;
                if (toLine < MathF.Max(car.Speed, 1f) * GapAcceptance) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A car on <paramref name="turn"/> has not yet got its tail to <paramref name="cleared"/> meters along it. One
    /// standing at or before <paramref name="yieldingAt"/> (≥ 0 when it gives way to the asking car) does not count.
    /// </summary>
    bool OccupiedBefore(TrafficAgent agent, TrafficLink turn, float cleared, float yieldingAt)
    {
        for (int i = onLink[turn.Id]; i >= 0; i = agents[i].NextOnLink)
        {
            var other = agents[i];
            if (other == agent || other.Distance - other.HalfLength > cleared) continue;
            if (yieldingAt >= 0f && other.Speed < 1f && other.Distance + other.HalfLength <= yieldingAt + 0.6f) continue;
            return true;
        }
        return false;
    }

    /// <summary>
    /// A moving obstacle is in the junction box or heading into it within a few seconds, and is not just following
    /// this car or driving along beside it.
    /// </summary>
    bool ObstacleComing(TrafficAgent agent, TrafficJunction junction)
    {
        for (int i = 0; i < obstacles.Count; i++)
        {
            var obstacle = obstacles[i];
            var velocity = obstacle.Velocity;
            velocity.Y = 0f;
            float speed = velocity.Length();
            if (speed < 1.5f) continue;
            var toCenter = junction.Center - obstacle.Position;
            toCenter.Y = 0f;
            bool inside = junction.Contains(obstacle.Position, 1f);
            if (!inside && (Vector3.Dot(velocity, toCenter) <= 0f || toCenter.Length() - junction.HalfSize > speed * ObstacleWarning)) continue;
            if (Alongside(agent, obstacle, velocity)) continue;
            return true;
        }
        return false;
    }

    /// <summary>The obstacle goes the agent's way, level with it or behind.</summary>
    bool Alongside(TrafficAgent agent, ITrafficObstacle obstacle, Vector3 velocity)
    {
        var path = Network[agent.Link].Path;
        path.Project(obstacle.Position, out float along, out _);
        path.Sample(agent.Distance, out var direction);
        return along <= agent.Distance + agent.HalfLength + 2f && Vector3.Dot(velocity, direction) > 0.7f * velocity.Length();
    }
}
