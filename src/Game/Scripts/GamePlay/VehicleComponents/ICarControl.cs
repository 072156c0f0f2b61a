namespace Vexa;

/// <summary>A driver: the player's input or a computer driver. The car samples it every fixed step and never writes to it.</summary>
public interface ICarControl
{
    /// <summary>Throttle, 0..1.</summary>
    float Acceleration { get; }
    /// <summary>Brake, 0..1; the automatic gearbox also drives backwards with it.</summary>
    float BrakeReverse { get; }
    /// <summary>Steering, -1 (left) .. 1 (right).</summary>
    float Horizontal { get; }
    /// <summary>Rider's lean, -1..1, positive forward; only bikes use it.</summary>
    float Pitch { get; }
    bool HandBrake { get; }
    bool Boost { get; }
}
