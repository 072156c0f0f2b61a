/*
 * Keeps one shared list of calls, each due at an absolute game time. Schedule checks that the
 * method exists and appends an entry, Cancel only flags entries, and Run invokes those that are
 * due and then sweeps out the flagged ones.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Calls of a parameterless method by name after a delay of game time, optionally repeating.</summary>
internal static class DelayedCalls
{
    sealed class Call
    {
        public required Behaviour Owner;
        public required string Method;
        public required float DueTime;
        public required float Repeat;
        public bool Canceled;
    }

    static readonly List<Call> pending = new();
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    internal static void Clear() => pending.Clear();

    internal static void Schedule(Behaviour owner, string method, float delay, float repeat)
    {
        if (Resolve(owner.GetType(), method) is null)
        {
            Log.Error("[{0}] Trying to invoke method {1}.{2} that does not exist", owner.Name, owner.GetType().Name, method);
            return;
        }
        pending.Add(new Call { Owner = owner, Method = method, DueTime = Time.FrameTime + MathF.Max(0f, delay), Repeat = repeat });
    }

    /// <summary>
    /// Flags instead of removing, so a method invoked by Run can cancel calls without shifting the
    /// indices Run is walking. A null method cancels all of the owner's calls.
    /// </summary>
    internal static void Cancel(Behaviour owner, string? method)
    {
        foreach (var call in pending)
            if (call.Owner == owner && (method is null || call.Method == method)) call.Canceled = true;
    }

    internal static bool IsPending(Behaviour owner, string method)
    {
        foreach (var call in pending)
            if (!call.Canceled && call.Owner == owner && call.Method == method) return true;
        return false;
    }

    internal static void Run()
    {
        // The count is taken up front, so calls scheduled by an invoked method wait for the next
        // Run, even with zero delay.
        int count = pending.Count;
        for (int i = 0; i < count; i++)
        {
            var call = pending[i];
            if (call.Canceled || call.DueTime > Time.FrameTime) continue;
            if (!call.Owner.IsAlive) { call.Canceled = true; continue; }
            // Updated before the invoke, so the method can cancel its own repeat. The step counts
            // from the due time, not from now: due at 1.0 with repeat 0.5, run at 1.2, it is next
            // due at 1.5.
            if (call.Repeat > 0f) call.DueTime += call.Repeat; else call.Canceled = true;
            // Like the rest of the lifecycle, a call on a disabled or inactive behaviour still runs.
            try { Resolve(call.Owner.GetType(), call.Method)!.Invoke(call.Owner, null); }
            catch (TargetInvocationException e) { Runtime.ReportException(call.Owner, e.InnerException ?? e); }
        }
        pending.RemoveAll(static c => c.Canceled);
    }

    /// <summary>
    /// Walks from the runtime type up through its bases, since reflection on a derived type does
    /// not return a base's private methods. Misses are cached as null too.
    /// </summary>
    static MethodInfo? Resolve(Type type, string method) => methods.GetOrAdd((type, method), static key =>
    {
        for (var t = key.Item1; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    });
}
