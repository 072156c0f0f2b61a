using Platform.Replay;

namespace Vexa;

/// <summary>
/// The health changes of a vehicle's parts, each with the recorder's step it happened in, so a rewind gives the parts
/// the health they had then. Grows on hits only. A part that died after that step stays dead: what its death did
/// (broken glass, a wheel that came off) is not undone.
/// </summary>
public sealed class HealthHistory : IRewindable
{
    readonly record struct Change(int Step, int Part, float Before);

    // Room for a few crashes from the start, so the first hit of a run allocates nothing.
    const int ExpectedChanges = 64;
    readonly List<Change> changes = new(ExpectedChanges);
    DamageableObject[] parts = [];
    bool rewinding;

    public int ChangeCount => changes.Count;

    /// <summary>Starts logging the health changes of <paramref name="watched"/>.</summary>
    public void Watch(DamageableObject[] watched)
    {
        parts = watched;
        for (int i = 0; i < parts.Length; i++)
        {
            int part = i;
            parts[i].OnChangeHealthAction += change => Changed(part, change);
        }
    }

    void Changed(int part, float change)
    {
        if (!rewinding) changes.Add(new Change(ReplayRecorder.StepInProgress, part, parts[part].Health - change));
    }

    // Changes are logged as they happen.
    public void Record(int step) { }

    public void RewindTo(int step)
    {
        rewinding = true;
        for (int i = changes.Count - 1; i >= 0 && changes[i].Step > step; i--)
        {
            var change = changes[i];
            if (EngineObject.Alive(parts[change.Part])) parts[change.Part].RestoreHealth(change.Before);
            changes.RemoveAt(i);
        }
        rewinding = false;
    }

    public void Forget() => changes.Clear();
}
