using Vexa;

namespace Game.Tests.Events;

/// <summary>Gates, laps and standings on a small square course: 100 m sides, one gate in the middle of each.</summary>
public class CheckpointRulesTests
{
    static readonly Vector3[] Corners = [new(0f, 0f, 0f), new(0f, 0f, 100f), new(100f, 0f, 100f), new(100f, 0f, 0f)];

    /// <summary>Clockwise seen from above: north, east, south, west; gate 0 halfway up the first side.</summary>
    static CheckpointCourse Square() => new(
    [
        new Gate(new Vector3(0f, 0f, 50f), Vector3.UnitZ, 8f),
        new Gate(new Vector3(50f, 0f, 100f), Vector3.UnitX, 8f),
        new Gate(new Vector3(100f, 0f, 50f), -Vector3.UnitZ, 8f),
        new Gate(new Vector3(50f, 0f, 0f), -Vector3.UnitX, 8f),
    ], Corners);

    [Theory]
    [InlineData(0f, 49f, 0f, 51f, true)]      // forwards through the middle
    [InlineData(7f, 49f, 7.5f, 51f, true)]    // near the post
    [InlineData(9f, 49f, 9f, 51f, false)]     // beside the gate
    [InlineData(0f, 51f, 0f, 49f, false)]     // backwards
    [InlineData(0f, 40f, 0f, 49f, false)]     // short of it
    public void A_gate_counts_a_forward_crossing_within_its_width(float x0, float z0, float x1, float z1, bool crossed)
        => Assert.Equal(crossed, Square().Gates[0].Crossed(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1)));

    /// <summary>Drives the tracker through the gates given, each crossed forwards, one second apart.</summary>
    static List<LapEvent> Pass(LapTracker tracker, CheckpointCourse course, params int[] gates)
    {
        var events = new List<LapEvent>();
        float now = 0f;
        foreach (int g in gates)
        {
            var gate = course.Gates[g];
            events.Add(tracker.Step(gate.Position - gate.Direction, gate.Position + gate.Direction, now += 1f));
        }
        return events;
    }

    [Fact]
    public void A_lap_counts_only_when_every_gate_was_passed_in_order()
    {
        var course = Square();
        var tracker = new LapTracker(course, laps: 2, startTime: 0f);
        // Cutting across to the line skips gates 2 and 3: nothing counts, the line is not next.
        Assert.Equal([LapEvent.Checkpoint, LapEvent.None, LapEvent.None], Pass(tracker, course, 1, 0, 3));
        Assert.Equal(0, tracker.LapsDone);
        Assert.Equal(2, tracker.NextGate);
        Assert.Equal([LapEvent.Checkpoint, LapEvent.Checkpoint, LapEvent.Lap], Pass(tracker, course, 2, 3, 0));
        Assert.Equal(1, tracker.LapsDone);
        Assert.Equal(2, tracker.CurrentLap);
        Assert.Equal([LapEvent.Checkpoint, LapEvent.Checkpoint, LapEvent.Checkpoint, LapEvent.Finish], Pass(tracker, course, 1, 2, 3, 0));
        Assert.True(tracker.Finished);
        Assert.Equal(LapEvent.None, Pass(tracker, course, 1)[0]);
        Assert.Equal(8, tracker.GatesPassed);
    }

    [Fact]
    public void Lap_times_keep_the_best_lap_and_the_finish_time()
    {
        var course = Square();
        var tracker = new LapTracker(course, laps: 2, startTime: 0f);
        var g = course.Gates;
        Step(1f, 1);
        Step(2f, 2);
        Step(3f, 3);
        Assert.Equal(LapEvent.Lap, Step(40f, 0));
        Assert.Equal(40f, tracker.LastLap);
        Step(50f, 1);
        Step(55f, 2);
        Step(60f, 3);
        Assert.Equal(LapEvent.Finish, Step(70f, 0));
        Assert.Equal(30f, tracker.LastLap);
        Assert.Equal(30f, tracker.BestLap);
        Assert.Equal(70f, tracker.FinishTime);

        LapEvent Step(float now, int gate) => tracker.Step(g[gate].Position - g[gate].Direction, g[gate].Position + g[gate].Direction, now);
    }

    [Fact]
    public void Standings_order_finishers_by_time_then_the_rest_by_gates_passed_and_distance_to_the_next_gate()
    {
        var course = Square();
        Entrant Make(string name, params int[] gates)
        {
            var e = new Entrant(name, name == "You", new LapTracker(course, laps: 1, startTime: 0f));
            Pass(e.Tracker, course, gates);
            return e;
        }
        var finishedLate = Make("Late", 1, 2, 3, 0);
        // Passed at 0.1 s intervals, so it finishes long before the one passed a second apart.
        var finishedEarly = new Entrant("Early", false, new LapTracker(course, 1, 0f));
        var g = course.Gates;
        foreach (int i in new[] { 1, 2, 3, 0 }) finishedEarly.Tracker.Step(g[i].Position - g[i].Direction, g[i].Position + g[i].Direction, 0.1f * (i + 1));
        var near = Make("You", 1, 2);
        near.LastPosition = new Vector3(100f, 0f, 10f);     // 51 m from gate 3
        var far = Make("Far", 1, 2);
        far.LastPosition = new Vector3(100f, 0f, 45f);      // 67 m from it
        var behind = Make("Behind", 1);
        behind.LastPosition = new Vector3(99f, 0f, 60f);    // nearer its gate than anyone, but a gate down

        Entrant[] field = [behind, far, near, finishedLate, finishedEarly];
        Entrant.Rank(field);
        Assert.Equal(["Early", "Late", "You", "Far", "Behind"], field.Select(e => e.Name));
        Assert.Equal([1, 2, 3, 4, 5], field.Select(e => e.Position));
    }
}
