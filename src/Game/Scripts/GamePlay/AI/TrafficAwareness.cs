using Platform.Traffic;

namespace Vexa;

/// <summary>
/// What a computer driver that is not traffic (a racer, a police car) knows of the road traffic: the cars whose
/// paths will cross its own soon, from their positions and velocities, and the speed at which it can still stop
/// behind the nearest of them. Its obstacle rays see what is straight ahead; this sees a car coming out of a side
/// street or braking in the lane before the rays are refreshed.
/// </summary>
public static class TrafficAwareness
{
    /// <summary>Seconds ahead a crossing of paths is looked for.</summary>
    const float Horizon = 2.5f;
    /// <summary>Only cars this near are considered, metres.</summary>
    const float Range = 45f;
    /// <summary>Paths passing closer than this (centre to centre) collide, metres.</summary>
    const float MissDistance = 2.6f;
    /// <summary>Braking the driver counts on, m/s², and the gap it keeps to the other car's centre, metres.</summary>
    const float Braking = 6f, StandOff = 9f;
    /// <summary>
    /// Closer than the stand-off it may still creep on at this speed, m/s, down to <see cref="NearestGap"/>: room to
    /// steer out round a car standing in its lane.
    /// </summary>
    const float Creep = 2f, NearestGap = 6f;

    /// <summary>
    /// The highest speed at which a car at <paramref name="position"/> moving at <paramref name="velocity"/> can
    /// still keep clear of the traffic ahead of it; <see cref="float.PositiveInfinity"/> when nothing is in the way.
    /// </summary>
    public static float ClearSpeed(Vector3 position, Vector3 forward, Vector3 velocity)
    {
        if (TrafficRunner.Current?.Simulation is not { } traffic) return float.PositiveInfinity;
        float limit = float.PositiveInfinity;
        var agents = traffic.Agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            if (agent.State == AgentState.Idle) continue;
            var vehicle = agent.Vehicle;
            limit = MathF.Min(limit, ClearSpeed(position, forward, velocity, vehicle.Position, vehicle.Velocity));
        }
        return limit;
    }

    /// <summary>The same for one other car: infinite when it is behind, far, or its path stays clear.</summary>
    internal static float ClearSpeed(Vector3 position, Vector3 forward, Vector3 velocity, Vector3 otherPosition, Vector3 otherVelocity)
    {
        var r = (otherPosition - position).ZeroHeight();
        float ahead = Vector3.Dot(r, forward);
        if (ahead <= 0f || r.LengthSquared() > Range * Range) return float.PositiveInfinity;
        var u = (otherVelocity - velocity).ZeroHeight();
        float uu = u.LengthSquared();
        float t = uu > 1e-4f ? Math.Clamp(-Vector3.Dot(r, u) / uu, 0f, Horizon) : 0f;
        if ((r + u * t).LengthSquared() > MissDistance * MissDistance) return float.PositiveInfinity;
        float along = MathF.Max(0f, Vector3.Dot(otherVelocity, forward));
        float speed = along + MathF.Sqrt(2f * Braking * MathF.Max(0f, ahead - StandOff));
        return ahead > NearestGap ? MathF.Max(speed, Creep) : speed;
    }
}
