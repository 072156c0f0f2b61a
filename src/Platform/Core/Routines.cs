/*
 * Runs iterator bodies as cooperative routines, each owned by a behaviour. Start advances a body
 * at once to its first wait, and Step records that wait in the Routine. The three resume calls,
 * for the frame, the end of the frame and the fixed step, then step the routines whose wait has
 * ended. Ending a routine only marks it as done and sets hasDone, so the shared list keeps its
 * positions while it is being walked; Resume drops the marked entries after its loop.
 */
using System.Collections;

namespace Platform;

/// <summary>Yield this to wait for seconds of game time (scaled by <see cref="Time.TimeScale"/>).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to wait for seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume after everything of the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield this to resume right after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Yield this to resume on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine; yield it from another routine to wait for it to end.</summary>
public sealed class Routine
{
    internal enum WaitKind { Frame, GameTime, RealTime, EndOfFrame, FixedStep, Condition, Routine }

    internal readonly Behaviour Owner;
    /// <summary>
    /// The innermost nested iterator is on top and is the one being advanced; the routine ends when
    /// the stack is empty.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    /// <summary>
    /// Compared with Time.FrameTime or Time.UnscaledTime depending on Wait, so it means nothing for
    /// the other kinds.
    /// </summary>
    internal float WakeTime;
    internal Func<bool>? Condition;
    internal Routine? Awaited;

    public bool IsDone { get; internal set; }

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }
}

/// <summary>Resumes routines at the points of the frame they asked for.</summary>
internal static class Routines
{
    static readonly List<Routine> active = new();
    static bool hasDone;

    internal static void Clear()
    {
        active.Clear();
        hasDone = false;
    }

    internal static Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // The caller still gets a Routine, already done and never listed, so another routine that
        // yields it carries on without waiting.
        if (owner.GameObject.IsTemplate || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning("[{0}] routine not started: the object is inactive", owner.Name);
            routine.IsDone = true;
            return routine;
        }
        // Listed before the first step, because the body may stop its owner's routines while it
        // runs and StopAll only finds listed ones.
        active.Add(routine);
        Step(routine);
        return routine;
    }

    internal static void Stop(Routine? routine)
    {
        if (routine is null || routine.IsDone) return;
        routine.IsDone = true;
        hasDone = true;
    }

    internal static void StopAll(Behaviour owner)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].Owner == owner) Stop(active[i]);
    }

    internal static void ResumeFrame() => Resume(false, false);
    internal static void ResumeEndOfFrame() => Resume(true, false);
    internal static void ResumeAfterFixedStep() => Resume(false, true);

    static void Resume(bool endOfFrame, bool fixedStep)
    {
        int count = active.Count;   // routines started during this pass wait for the next one
        for (int i = 0; i < count; i++)
        {
            var r = active[i];
            if (r.IsDone) continue;
            // An owner that is no longer alive ends its routine here, before the body can run
            // again.
            if (!r.Owner.IsAlive) { Stop(r); continue; }
            if (Ready(r, endOfFrame, fixedStep)) Step(r);
        }
        if (hasDone)
        {
            active.RemoveAll(static r => r.IsDone);
            hasDone = false;
        }
    }

    static bool Ready(Routine r, bool endOfFrame, bool fixedStep)
    {
        // The fixed-step and end-of-frame passes wake only their own kind of wait. The other kinds
        // are tested in the frame pass alone, so a time that runs out during a fixed step is
        // noticed at the next ResumeFrame.
        if (fixedStep) return r.Wait == Routine.WaitKind.FixedStep;
        if (endOfFrame) return r.Wait == Routine.WaitKind.EndOfFrame;
        return r.Wait switch
        {
            Routine.WaitKind.Frame => true,
            Routine.WaitKind.GameTime => Time.FrameTime >= r.WakeTime,
            Routine.WaitKind.RealTime => Time.UnscaledTime >= r.WakeTime,
            Routine.WaitKind.Condition => r.Condition!(),
            Routine.WaitKind.Routine => r.Awaited!.IsDone,
            _ => false,
        };
    }

    /// <summary>
    /// Advances the routine until it has something to wait for or ends. Each continue goes on
    /// within the same call, so entering or leaving a nested iterator costs no frame.
    /// </summary>
    static void Step(Routine r)
    {
        while (true)
        {
            if (r.Stack.Count == 0) { Finish(r); return; }
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception ends the whole routine, including the outer iterators on the stack,
                // and goes no further than the log.
                Runtime.ReportException(r.Owner, e);
                Finish(r);
                return;
            }
            if (r.IsDone) return;   // stopped from inside its own body
            if (!more) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    r.Wait = Routine.WaitKind.Frame; return;
                case WaitForSeconds w:
                    // With FrameTime at 10 and Seconds at 2, WakeTime is 12 and the routine
                    // resumes in the first frame pass where FrameTime is at least 12.
                    r.Wait = Routine.WaitKind.GameTime; r.WakeTime = Time.FrameTime + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    r.Wait = Routine.WaitKind.RealTime; r.WakeTime = Time.UnscaledTime + w.Seconds; return;
                case WaitForEndOfFrame:
                    r.Wait = Routine.WaitKind.EndOfFrame; return;
                case WaitForFixedUpdate:
                    r.Wait = Routine.WaitKind.FixedStep; return;
                case WaitUntil w:
                    // A condition that already holds costs no frame: the loop moves straight on to
                    // the next yield.
                    if (w.Condition()) continue;
                    r.Wait = Routine.WaitKind.Condition; r.Condition = w.Condition; return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Wait = Routine.WaitKind.Routine; r.Awaited = other; return;
                case IEnumerator nested:
                    r.Stack.Push(nested); continue;
                default:
                    // Any other yielded value, a number for instance, waits one frame just like
                    // null.
                    r.Wait = Routine.WaitKind.Frame; return;
            }
        }
    }

    static void Finish(Routine r)
    {
        r.IsDone = true;
        hasDone = true;
    }
}
