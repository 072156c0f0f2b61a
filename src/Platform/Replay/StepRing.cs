namespace Platform.Replay;

/// <summary>
/// One value per fixed step for the most recent <see cref="Capacity"/> steps, addressed by step number; older
/// steps are overwritten. Filled in place, so recording allocates nothing.
/// </summary>
public sealed class StepRing<T> where T : struct
{
    readonly T[] items;

    public StepRing(int capacity) => items = new T[Math.Max(1, capacity)];

    public int Capacity => items.Length;
    /// <summary>Oldest step held, or -1 when empty.</summary>
    public int FirstStep { get; private set; } = -1;
    /// <summary>Newest step held, or -1 when empty.</summary>
    public int LastStep { get; private set; } = -1;

    public void Clear() => FirstStep = LastStep = -1;

    /// <summary>The slot for <paramref name="step"/>, which must follow the last one (a gap starts afresh).</summary>
    public ref T Add(int step)
    {
        if (LastStep >= 0 && step != LastStep + 1) Clear();
        if (FirstStep < 0) FirstStep = step;
        LastStep = step;
        if (LastStep - FirstStep + 1 > items.Length) FirstStep = LastStep - items.Length + 1;
        return ref items[step % items.Length];
    }

    /// <summary>Forgets the steps after <paramref name="step"/>.</summary>
    public void TruncateAfter(int step)
    {
        if (LastStep < 0 || step >= LastStep) return;
        if (step < FirstStep) Clear();
        else LastStep = step;
    }

    public bool Contains(int step) => FirstStep >= 0 && step >= FirstStep && step <= LastStep;

    /// <summary>The value of a held step; an unheld one gives the nearest held value.</summary>
    public ref readonly T this[int step] => ref items[Math.Clamp(step, Math.Max(FirstStep, 0), Math.Max(LastStep, 0)) % items.Length];
}
