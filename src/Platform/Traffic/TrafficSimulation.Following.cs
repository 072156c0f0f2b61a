using System.Numerics;

namespace Platform.Traffic;

public sealed partial class TrafficSimulation
{
    /// <summary>Half a lane: an obstacle whose side comes this near the center line is in the lane.</summary>
    const float HalfLane = 1.75f;
    /// <summary>Seconds a driver looks ahead at the braking of the car in front.</summary>
    const float ReactionTime = 1f;

    /// <summary>
    /// The nearest traffic car ahead on the agent's way: on its link, on the next links of its route, on a turn from
    /// the same lane while the two still run side by side, or ahead of it where two turns merge into one lane.
    /// </summary>
    bool FindLeader(TrafficAgent agent, out float gap, out float leaderSpeed)
    {
        gap = float.MaxValue;
        leaderSpeed = 0f;
        var link = Network[agent.Link];
        float offset = -agent.Distance;
        int id = agent.Link;
        for (int step = -1; step < agent.Route.Count && offset < LookAhead; step++)
        {
            if (step >= 0)
            {
                id = agent.Route[step];
                link = Network[id];
            }
            ScanLink(agent, onLink, id, offset, float.MaxValue, ref gap, ref leaderSpeed, useNext: false);
            ScanLink(agent, onFormer, id, offset, float.MaxValue, ref gap, ref leaderSpeed, useNext: true);
            // Halfway through a lane change the car still covers the lane it leaves, and what stands there.
            if (step < 0 && agent.FormerLink >= 0) ScanLink(agent, onLink, agent.FormerLink, offset, float.MaxValue, ref gap, ref leaderSpeed, useNext: false);
            if (link.Kind == LinkKind.Turn) ScanSiblings(agent, link, offset, ref gap, ref leaderSpeed);
            if (link.Kind == LinkKind.Lane && step >= 0) ScanMerging(agent, link, offset, ref gap, ref leaderSpeed);
            if (gap < float.MaxValue) return true;
            offset += link.Length;
        }
        return false;
    }

    /// <summary>
    /// Cars on link <paramref name="id"/> ahead of the agent, whose link starts <paramref name="offset"/> meters from
    /// it, and whose tails are not yet past <paramref name="maxDistance"/> along it.
    /// </summary>
    void ScanLink(TrafficAgent agent, int[] heads, int id, float offset, float maxDistance, ref float gap, ref float leaderSpeed, bool useNext)
    {
        for (int i = heads[id]; i >= 0; i = useNext ? agents[i].NextOnFormer : agents[i].NextOnLink)
        {
            var other = agents[i];
            if (other == agent || other.Distance - other.HalfLength > maxDistance) continue;
            float ahead = offset + other.Distance;
            if (ahead <= 0f) continue;
            float g = ahead - agent.HalfLength - other.HalfLength;
            if (g >= gap) continue;
            gap = g;
            leaderSpeed = Anticipated(other);
        }
    }

    /// <summary>
    /// The speed the car ahead will have a reaction time from now, when it is braking: the follower answers a
    /// braking leader at once, as a driver seeing its brake lights does, instead of only once the gap closes.
    /// </summary>
    static float Anticipated(TrafficAgent leader)
        => MathF.Max(0f, leader.Speed + MathF.Min(0f, leader.Acceleration) * ReactionTime);

    /// <summary>Turns from the same lane share their first meters: a car there is ahead whichever way it goes.</summary>
    void ScanSiblings(TrafficAgent agent, TrafficLink turn, float offset, ref float gap, ref float leaderSpeed)
    {
        foreach (int sibling in Network[turn.From].Next)
            if (sibling != turn.Id) ScanLink(agent, onLink, sibling, offset, turn.SharedStart, ref gap, ref leaderSpeed, useNext: false);
    }

    /// <summary>Cars on the other turns into <paramref name="lane"/> that will reach it first.</summary>
    void ScanMerging(TrafficAgent agent, TrafficLink lane, float offset, ref float gap, ref float leaderSpeed)
    {
        // The agent reaches the lane after offset meters; a car on a merging turn after its turn's rest.
        int mine = agent.Link == lane.Id ? -1 : (Network[agent.Link].Kind == LinkKind.Turn ? agent.Link : agent.Route[0]);
        foreach (int turn in lane.Incoming)
        {
            if (turn == mine) continue;
            float length = Network[turn].Length;
            for (int i = onLink[turn]; i >= 0; i = agents[i].NextOnLink)
            {
                var other = agents[i];
                float ahead = offset - (length - other.Distance);
                if (ahead <= 0f) continue;
                float g = ahead - agent.HalfLength - other.HalfLength;
                if (g >= gap) continue;
                gap = g;
                leaderSpeed = Anticipated(other);
            }
        }
    }

    /// <summary>
    /// The nearest obstacle (the player, a racer, a crashed car) whose footprint reaches into the lane ahead, starting
    /// on <paramref name="link"/> at <paramref name="distance"/> with the car <paramref name="lateral"/> meters right of
    /// its center line.
    /// </summary>
    bool FindObstacle(TrafficAgent agent, int link, float distance, float lateral, out float gap, out float obstacleSpeed)
    {
        gap = float.MaxValue;
        obstacleSpeed = 0f;
        var position = agent.Vehicle.Position;
        for (int i = 0; i < obstacles.Count; i++) CheckObstacle(agent, obstacles[i], position, link, distance, lateral, ref gap, ref obstacleSpeed);
        for (int i = 0; i < agents.Count; i++)
            if (agents[i].State == AgentState.Crashed) CheckObstacle(agent, agents[i].Vehicle, position, link, distance, lateral, ref gap, ref obstacleSpeed);
        return gap < float.MaxValue;
    }

    void CheckObstacle(TrafficAgent agent, ITrafficObstacle obstacle, Vector3 from, int link, float distance, float lateral, ref float gap, ref float obstacleSpeed)
    {
        var at = obstacle.Position;
        float dx = at.X - from.X, dz = at.Z - from.Z;
        if (dx * dx + dz * dz > LookAhead * LookAhead * 0.36f) return;
        float offset = -distance;
        int id = link;
        for (int step = -1; step < agent.Route.Count && offset < LookAhead; step++)
        {
            if (step >= 0)
            {
                // A lane change plans a new route; the old one no longer continues the new link.
                if (link != agent.Link) return;
                id = agent.Route[step];
            }
            var path = Network[id].Path;
            path.Project(at, out float along, out float side);
            if (along >= 0f && along <= path.Length)
            {
                path.Sample(along, out var direction);
                float halfAlong = Extent(obstacle, direction, out float halfAcross);
                float centerLine = step < 0 ? lateral : 0f;
                if (MathF.Abs(side - centerLine) < HalfLane + halfAcross - 0.25f)
                {
                    float ahead = offset + along;
                    if (ahead + halfAlong <= 0f) return;
                    float g = ahead - agent.HalfLength - halfAlong;
                    if (g < gap)
                    {
                        gap = g;
                        obstacleSpeed = MathF.Max(0f, Vector3.Dot(obstacle.Velocity, direction));
                    }
                    return;
                }
            }
            offset += path.Length;
        }
    }

    /// <summary>Half the obstacle's footprint along and across a direction.</summary>
    static float Extent(ITrafficObstacle obstacle, Vector3 direction, out float across)
    {
        var f = obstacle.Forward;
        float c = MathF.Abs(f.X * direction.X + f.Z * direction.Z);
        float s = MathF.Abs(f.X * direction.Z - f.Z * direction.X);
        across = s * obstacle.HalfLength + c * obstacle.HalfWidth;
        return c * obstacle.HalfLength + s * obstacle.HalfWidth;
    }

    /// <summary>
    /// Moves a car standing behind an obstacle over to the parallel lane, when that lane is clear beside and well
    /// behind it and the lane goes on long enough past the obstacle.
    /// </summary>
    bool TryChangeLane(TrafficAgent agent)
    {
        var link = Network[agent.Link];
        if (link.Kind != LinkKind.Lane || link.Neighbour < 0 || link.Length - agent.Distance < 20f) return false;
        var target = Network[link.Neighbour];
        var position = agent.Vehicle.Position;
        target.Path.Project(position, out float along, out float side);
        for (int i = onLink[target.Id]; i >= 0; i = agents[i].NextOnLink)
        {
            // Behind, the car coming up must have three seconds or 25 m, whichever is more.
            float d = agents[i].Distance - along;
            if (d > -MathF.Max(25f, agents[i].Speed * 3f) && d < 15f) return false;
        }
        if (FindObstacle(agent, target.Id, along, 0f, out float gap, out _) && gap < 20f) return false;

        agent.FormerLink = link.Id;
        agent.Link = target.Id;
        agent.Distance = along;
        agent.Lateral = agent.LateralTarget = side;
        agent.BlockedTime = 0f;
        agent.Route.Clear();
        agent.Route.Extend(Network, target.Id, random);
        return true;
    }
}
