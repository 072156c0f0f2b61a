/*
 * Checks coroutines and delayed calls against game time. Runner supplies the routines and records
 * their progress in Steps or Calls, while the host advances 0.1 s per frame so that delays can be
 * counted in frames. The tests compare those records before and after a number of frames to see
 * whether a routine waited, finished or was stopped.
 */
using System.Collections;

namespace Platform.Tests.Core;

public class RoutineTests : IDisposable
{
    readonly HeadlessHost host = new(0.1f);
    public void Dispose() => host.Dispose();

    sealed class Runner : Behaviour
    {
        public readonly List<string> Steps = new();
        public int Calls;

        public IEnumerator Waits(float seconds)
        {
            Steps.Add($"start@{Time.FrameTime:0.0}");
            yield return new WaitForSeconds(seconds);
            Steps.Add($"woke@{Time.FrameTime:0.0}");
            // Yielding another enumerator runs it to its end before this routine goes on, so
            // "inner" precedes "after-inner".
            yield return Inner();
            Steps.Add("after-inner");
        }

        IEnumerator Inner()
        {
            yield return null;
            Steps.Add("inner");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Steps.Add("tick");
                yield return null;
            }
        }

        public void Ping() => Calls++;
    }

    [Fact]
    public void WaitForSeconds_uses_scaled_game_time_and_nested_routines_complete()
    {
        var r = new GameObject().AddComponent<Runner>();
        // At half scale a 0.1 s frame adds 0.05 s, so the 1 s wait ends on frame 20 and not on
        // frame 10.
        Time.TimeScale = 0.5f;
        r.StartCoroutine(r.Waits(1f));
        host.RunFrames(19);   // 19 frames at 0.05 s of game time = 0.95 s
        Assert.Equal(new[] { "start@0.0" }, r.Steps);
        host.RunFrames(1);
        Assert.Equal("woke@1.0", r.Steps[1]);
        host.RunFrames(2);
        Assert.Equal(new[] { "start@0.0", "woke@1.0", "inner", "after-inner" }, r.Steps);
    }

    [Fact]
    public void Routines_end_with_their_component_or_object_and_can_be_stopped()
    {
        var r = new GameObject().AddComponent<Runner>();
        var routine = r.StartCoroutine(r.Forever());
        host.RunFrames(2);
        int ticks = r.Steps.Count;
        r.StopCoroutine(routine);
        host.RunFrames(2);
        Assert.Equal(ticks, r.Steps.Count);
        Assert.True(routine.IsDone);

        r.StartCoroutine(r.Forever());
        // Deactivation ends the routine for good, and reactivating doesn't resume it. The count is
        // taken afterwards, so ticks made before this point don't matter.
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        ticks = r.Steps.Count;
        host.RunFrames(2);
        Assert.Equal(ticks, r.Steps.Count);

        r.StartCoroutine(r.Forever());
        EngineObject.Destroy(r);
        ticks = r.Steps.Count;
        host.RunFrames(2);
        Assert.Equal(ticks, r.Steps.Count);
    }

    [Fact]
    public void Invoke_by_name_runs_after_the_delay_and_can_be_canceled()
    {
        var r = new GameObject().AddComponent<Runner>();
        // With 0.1 s frames the call is still pending at 0.2 s and runs in the third frame, at 0.3
        // s.
        r.Invoke(nameof(Runner.Ping), 0.25f);
        host.RunFrames(2);
        Assert.True(r.IsInvoking(nameof(Runner.Ping)));
        host.RunFrames(1);
        Assert.Equal(1, r.Calls);

        r.Invoke(nameof(Runner.Ping), 0.1f);
        r.CancelInvoke(nameof(Runner.Ping));
        host.RunFrames(3);
        Assert.Equal(1, r.Calls);

        using var error = host.ExpectError("Trying to invoke method Runner.Missing that does not exist");
        // The unknown name is reported by Invoke itself, without a frame being stepped.
        r.Invoke("Missing", 0f);
        Assert.Equal(1, error.Count);
    }
}
