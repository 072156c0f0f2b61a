namespace Platform.Traffic;

public enum SignalState { Red, Amber, Green }

/// <summary>
/// The fixed-time cycle of one junction's signals: each group in turn gets green, then amber, then a gap with every
/// group at red, before the next group's green. The offset staggers neighbouring junctions.
/// </summary>
public sealed class SignalPlan
{
    public int Groups { get; }
    public float Green { get; }
    public float Amber { get; }
    public float AllRed { get; }
    /// <summary>Seconds added to the clock before reading the cycle.</summary>
    public float Offset { get; }

    public SignalPlan(int groups, float green, float amber, float allRed, float offset)
    {
        Groups = Math.Max(1, groups);
        Green = MathF.Max(1f, green);
        Amber = MathF.Max(0f, amber);
        AllRed = MathF.Max(0f, allRed);
        Offset = offset;
    }

    float Slot => Green + Amber + AllRed;
    public float Cycle => Groups * Slot;

    /// <summary>The state <paramref name="group"/> shows at <paramref name="time"/>; a lane without a group always has green.</summary>
    public SignalState State(int group, float time)
    {
        if (group < 0) return SignalState.Green;
        float t = (time + Offset) % Cycle;
        if (t < 0f) t += Cycle;
        int active = Math.Min((int)(t / Slot), Groups - 1);
        if (active != group) return SignalState.Red;
        float into = t - active * Slot;
        return into < Green ? SignalState.Green : into < Green + Amber ? SignalState.Amber : SignalState.Red;
    }
}
