namespace Platform.Traffic;

public enum AgentState
{
    /// <summary>Not on the road: waiting in the pool.</summary>
    Idle,
    Driving,
    /// <summary>Hit: the car no longer drives itself and the traffic treats it as an obstacle.</summary>
    Crashed,
}

/// <summary>One traffic car's place in the network and its driver's state.</summary>
public sealed class TrafficAgent
{
    public ITrafficVehicle Vehicle { get; internal set; }
    public DriverProfile Driver { get; set; }
    public AgentState State { get; internal set; }
    /// <summary>Fully simulated near the player; kinematic, advanced along its lane, elsewhere.</summary>
    public bool Simulated { get; internal set; }
    public int Link { get; internal set; } = -1;
    /// <summary>Meters along <see cref="Link"/> of the car's center.</summary>
    public float Distance { get; internal set; }
    /// <summary>Forward speed, m/s.</summary>
    public float Speed { get; internal set; }
    /// <summary>Meters right of the lane's center line the car is, measured (simulated) or driven (kinematic).</summary>
    public float Lateral { get; internal set; }
    /// <summary>Meters right of the center line the driver aims for: the rest of a lane change, going to 0.</summary>
    public float LateralTarget { get; internal set; }
    /// <summary>The lane it is moving out of, while it still covers part of it; -1 otherwise.</summary>
    public int FormerLink { get; internal set; } = -1;
    public TrafficRoute Route { get; } = new();
    public float Acceleration { get; internal set; }
    public TurnSignal Indicator { get; internal set; }
    /// <summary>Seconds it has stood behind an obstacle it could go round.</summary>
    public float BlockedTime { get; internal set; }
    /// <summary>Went on at amber: it will not stop for this signal any more.</summary>
    internal bool Committed;
    /// <summary>Next agent on the same link in this step's lists.</summary>
    internal int NextOnLink = -1;
    internal int NextOnFormer = -1;
    internal int Index;

    internal TrafficAgent(ITrafficVehicle vehicle, DriverProfile driver)
    {
        Vehicle = vehicle;
        Driver = driver;
    }

    public float HalfLength => Vehicle.HalfLength;
}
