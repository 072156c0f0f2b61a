namespace Platform;

/// <summary>
/// Behaviours that receive one kind of callback, kept in (execution order, creation order). Safe against
/// additions and removals while it is being iterated: removals leave a hole, additions wait until the pass ends.
/// </summary>
internal sealed class CallbackList
{
    readonly List<Behaviour?> items = new();
    readonly List<Behaviour> toAdd = new();
    int iterating;
    bool hasHoles;

    public int Count => items.Count;

    public void Add(Behaviour behaviour)
    {
        if (iterating > 0) { toAdd.Add(behaviour); return; }
        Insert(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        int pending = toAdd.IndexOf(behaviour);
        if (pending >= 0) { toAdd.RemoveAt(pending); return; }
        int index = IndexOf(behaviour);
        if (index < 0) return;
        if (iterating > 0) { items[index] = null; hasHoles = true; }
        else items.RemoveAt(index);
    }

    public void Clear()
    {
        items.Clear();
        toAdd.Clear();
        hasHoles = false;
    }

    /// <summary>Calls <paramref name="call"/> on every member; a failing member is logged and the pass goes on.</summary>
    public void Run(Action<Behaviour> call)
    {
        iterating++;
        try
        {
            for (int i = 0; i < items.Count; i++)
            {
                var b = items[i];
                if (b is null) continue;
                try { call(b); }
                catch (Exception e) { Runtime.ReportException(b, e); }
            }
        }
        finally
        {
            iterating--;
            if (iterating == 0) Settle();
        }
    }

    void Settle()
    {
        if (hasHoles)
        {
            items.RemoveAll(static b => b is null);
            hasHoles = false;
        }
        if (toAdd.Count > 0)
        {
            for (int i = 0; i < toAdd.Count; i++) Insert(toAdd[i]);
            toAdd.Clear();
        }
    }

    void Insert(Behaviour behaviour)
    {
        // Binary search on (order, id); creation order breaks ties.
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            var m = items[mid]!;
            bool before = m.ExecutionOrder < behaviour.ExecutionOrder
                || (m.ExecutionOrder == behaviour.ExecutionOrder && m.Id < behaviour.Id);
            if (before) lo = mid + 1; else hi = mid;
        }
        if (lo < items.Count && items[lo] == behaviour) return;
        items.Insert(lo, behaviour);
    }

    int IndexOf(Behaviour behaviour)
    {
        int lo = 0, hi = items.Count - 1;
        // Holes break the ordering invariant, so fall back to a scan while any exist.
        if (hasHoles) return items.IndexOf(behaviour);
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var m = items[mid]!;
            if (m == behaviour) return mid;
            bool before = m.ExecutionOrder < behaviour.ExecutionOrder
                || (m.ExecutionOrder == behaviour.ExecutionOrder && m.Id < behaviour.Id);
            if (before) lo = mid + 1; else hi = mid - 1;
        }
        return -1;
    }
}
