namespace Vexa;

/// <summary>What a computer driver carries from one step to the next, kept per step for rewinds.</summary>
public struct DriverMemory
{
    public float Acceleration, BrakeReverse, Horizontal, Pitch;
    public bool HandBrake, Boost, Reverse;
    public float ReverseTimer, LastReverceTime;
    /// <summary>Metres along the path (drivers that follow one).</summary>
    public float Progress;
    /// <summary>Metres off the path line (the race driver).</summary>
    public float SideOffset;
}
