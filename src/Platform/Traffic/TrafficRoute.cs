namespace Platform.Traffic;

/// <summary>
/// The next few links a car will take, a small ring kept with its agent for good: planning never allocates.
/// </summary>
public sealed class TrafficRoute
{
    public const int Capacity = 4;
    readonly int[] links = new int[Capacity];
    int first;

    public int Count { get; private set; }

    /// <summary>The link <paramref name="index"/> places ahead of the current one (0 is the next).</summary>
    public int this[int index] => index < Count ? links[(first + index) % Capacity] : -1;

    public int Last => Count > 0 ? this[Count - 1] : -1;

    public void Clear()
    {
        first = 0;
        Count = 0;
    }

    public void Push(int link)
    {
        if (Count == Capacity) return;
        links[(first + Count) % Capacity] = link;
        Count++;
    }

    /// <summary>Takes the next link off the front; -1 when none is planned.</summary>
    public int Pop()
    {
        if (Count == 0) return -1;
        int link = links[first];
        first = (first + 1) % Capacity;
        Count--;
        return link;
    }

    /// <summary>Plans on from <paramref name="current"/> until two links lie ahead, turning at random.</summary>
    public void Extend(RoadNetwork network, int current, Random random)
    {
        while (Count < 2)
        {
            int tail = Count > 0 ? Last : current;
            var next = network[tail].Next;
            if (next.Length == 0) return;
            Push(next.Length == 1 ? next[0] : next[random.Next(next.Length)]);
        }
    }
}
