namespace Platform.Rendering;

/// <summary>An item a <see cref="Registry{T}"/> can find again in constant time.</summary>
internal interface IRegistered
{
    int RegistryIndex { get; set; }
}

/// <summary>Unordered list of the live, enabled members of one kind; add and remove are O(1).</summary>
internal sealed class Registry<T> where T : class, IRegistered
{
    readonly List<T> items = new();
    // Members that keep room here while they are away (pooled ones that come and go).
    int kept;

    public int Count => items.Count;
    public T this[int index] => items[index];
    public IReadOnlyList<T> Items => items;

    public void Add(T item)
    {
        if (item.RegistryIndex >= 0) return;
        item.RegistryIndex = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int index = item.RegistryIndex;
        if (index < 0) return;
        var last = items[^1];
        items[index] = last;
        last.RegistryIndex = index;
        items.RemoveAt(items.Count - 1);
        item.RegistryIndex = -1;
    }

    /// <summary>Keeps room for one more member from now on, so adding it later never grows the list.</summary>
    public void KeepRoom() => items.EnsureCapacity(++kept);

    /// <summary>Gives up a room kept with <see cref="KeepRoom"/>.</summary>
    public void ReleaseRoom() => kept = Math.Max(0, kept - 1);

    public void Clear()
    {
        foreach (var item in items) item.RegistryIndex = -1;
        items.Clear();
    }
}
