namespace Vexa;

/// <summary>The way along the roads toward a goal, for a driver that must not cut across the blocks between.</summary>
public interface IRoadGuide
{
    /// <summary>
    /// The point to steer at from <paramref name="position"/>, heading along <paramref name="heading"/>, on the way to
    /// <paramref name="goal"/>; <paramref name="turnDistance"/> is the metres left before the car must be down to its
    /// turning speed for the crossing where the way turns (0 in the turn), infinite while the goal lies along its road.
    /// </summary>
    Vector3 Next(Vector3 position, Vector3 heading, Vector3 goal, out float turnDistance);
}
