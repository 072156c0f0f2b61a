namespace Platform.Replay;

/// <summary>
/// Every <see cref="IRewindable"/> alive in the scene. Objects join when they come to life and leave when they are
/// destroyed, whichever is built first, the recorder or they.
/// </summary>
public static class Rewindables
{
    static readonly List<IRewindable> all = new();

    static Rewindables() => Runtime.OnReset(static () => all.Clear());

    public static int Count => all.Count;

    public static void Add(IRewindable item)
    {
        if (!all.Contains(item)) all.Add(item);
    }

    public static void Remove(IRewindable item) => all.Remove(item);

    public static void Record(int step)
    {
        for (int i = 0; i < all.Count; i++) all[i].Record(step);
    }

    public static void RewindTo(int step)
    {
        for (int i = 0; i < all.Count; i++) all[i].RewindTo(step);
    }

    public static void Forget()
    {
        for (int i = 0; i < all.Count; i++) all[i].Forget();
    }
}
