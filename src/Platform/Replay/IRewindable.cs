namespace Platform.Replay;

/// <summary>
/// State beyond the bodies that a rewind puts back: rules, timers, a driver's memory, health. The recorder calls
/// <see cref="Record"/> after every step it records; an object that changes seldom may keep a log of its changes
/// instead and do nothing there. Kept in slots allocated up front (a <see cref="StepRing{T}"/>), so recording
/// allocates nothing.
/// </summary>
public interface IRewindable
{
    /// <summary>Keeps what a rewind to <paramref name="step"/>, the step just recorded, needs.</summary>
    void Record(int step);

    /// <summary>Driving resumes at <paramref name="step"/>: its state comes back and what was kept after it is dropped.
    /// A step from before the object was recorded leaves it as it is.</summary>
    void RewindTo(int step);

    /// <summary>The recording was dropped: steps count afresh and nothing kept so far applies.</summary>
    void Forget();
}
