using System.Numerics;

namespace Platform.Traffic;

/// <summary>Something on the road that traffic must not run into: the player's car, a racer, a crashed car.</summary>
public interface ITrafficObstacle
{
    /// <summary>Center of its footprint on the ground.</summary>
    Vector3 Position { get; }
    Vector3 Velocity { get; }
    /// <summary>Level unit vector it faces.</summary>
    Vector3 Forward { get; }
    float HalfLength { get; }
    float HalfWidth { get; }
}

public enum TurnSignal { Off, Left, Right }

/// <summary>What the traffic asks of a car for this step.</summary>
public struct TrafficCommand
{
    /// <summary>The point on its lane ahead that it steers for.</summary>
    public Vector3 SteerPoint;
    /// <summary>The speed to hold now, m/s.</summary>
    public float TargetSpeed;
    /// <summary>The acceleration the driver model wants, m/s² (negative: braking).</summary>
    public float Acceleration;
    public TurnSignal Indicator;
}

/// <summary>
/// A car the traffic drives. Near the player it is fully simulated and driven by <see cref="Drive"/>; far away it is
/// kinematic and <see cref="Place"/> sets its pose. Once <see cref="Crashed"/> it no longer drives itself.
/// </summary>
public interface ITrafficVehicle : ITrafficObstacle
{
    bool Crashed { get; }
    /// <summary>Hands the car to the physics (moving at <paramref name="velocity"/>) or takes it back as kinematic.</summary>
    void Simulate(bool simulated, Vector3 velocity);
    /// <summary>Kinematic pose: footprint center, level heading and the speed its wheels and sound show.</summary>
    void Place(Vector3 position, Vector3 forward, float speed);
    void Drive(in TrafficCommand command);
    /// <summary>Stops it driving itself for good: from now on it is <see cref="Crashed"/>.</summary>
    void StopDriving();
}
