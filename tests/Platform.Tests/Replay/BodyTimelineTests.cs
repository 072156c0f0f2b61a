/*
 * Checks that BodyTimeline can record physics steps into a limited ring and later put the bodies
 * back exactly. Recording runs a small scene and, after each step, stores the state in the
 * timeline and a pose hash in a list under the same number. Tests then apply some step and compare
 * the current hash with the stored one. Recorded steps must follow one another without a gap, so
 * resuming from an earlier step means truncating first.
 */
using Platform.Physics;
using Platform.Replay;
using Platform.Tests.Physics;
using PhysicsApi = Platform.Physics.Physics;

namespace Platform.Tests.Replay;

public class BodyTimelineTests
{
    /// <summary>Boxes tumbling onto the ground, one already asleep at the start, recorded step by step.</summary>
    sealed class Recording : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the scene exists by the time
        /// bodies are added to it.
        /// </summary>
        public readonly PhysicsScene Scene = new();
        public readonly BodyTimeline Timeline;
        public readonly List<ulong> Hashes = new();
        /// <summary>
        /// Starts at -1 so that the first recorded step is 0 and Hashes[step] belongs to that step.
        /// </summary>
        public int Step = -1;

        public Recording(int maxSteps = 1000, int bytes = 1 << 20)
        {
            Timeline = new BodyTimeline(maxSteps, bytes);
            PhysicsScene.Ground();
            for (int i = 0; i < 4; i++)
            {
                var box = PhysicsScene.Box(new Vector3(i * 1.5f, 2f + i, 0f), mass: 5f, name: "Box" + i);
                box.AngularVelocity = new Vector3(1f, i, 0.5f);
            }
            PhysicsScene.Box(new Vector3(20f, 0.5f, 0f), name: "Resting").Sleep();
        }

        public void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                Scene.Steps(1);
                // Recording and hashing both follow the same simulation step; moving either one
                // would pair a step with another step's pose.
                Timeline.Record(++Step, PhysicsApi.Bodies);
                Hashes.Add(PhysicsApi.PoseHash());
            }
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Applying_any_recorded_step_puts_every_body_back_bit_for_bit()
    {
        using var run = new Recording();
        run.Run(260);
        // The order jumps both ways and ends by going from 259 back to 3, so Apply can't lean on
        // the step applied before.
        foreach (int step in new[] { 0, 1, 49, 50, 51, 137, 200, 259, 3 })
        {
            Assert.True(run.Timeline.Apply(step));
            Assert.Equal(run.Hashes[step], PhysicsApi.PoseHash());
        }
    }

    [Fact]
    public void Resuming_from_a_put_back_step_runs_on_from_its_velocities()
    {
        using var run = new Recording();
        run.Run(120);
        var box = GameObject.Find("Box3")!.GetComponent<Rigidbody>()!;
        // Read while the box is still at step 119, so the recorded state is fetched without first
        // applying step 60.
        Assert.True(run.Timeline.TryGetState(60, box, out var recorded));
        run.Timeline.Apply(60);
        Assert.Equal(recorded.Velocity, box.Velocity);
        Assert.Equal(recorded.AngularVelocity, box.AngularVelocity);
        // Drops steps 61 to 119 so that the new step 61 follows on from 60. Step 30 can still be
        // applied below, which shows that the timeline was not started afresh.
        run.Timeline.TruncateAfter(60);
        Assert.Equal(60, run.Timeline.LastStep);
        run.Scene.Steps(1);
        run.Timeline.Record(61, PhysicsApi.Bodies);
        Assert.Equal(61, run.Timeline.LastStep);
        Assert.True(run.Timeline.Apply(30));
        Assert.Equal(run.Hashes[30], PhysicsApi.PoseHash());
    }

    [Theory]
    [InlineData(200, 1 << 20)]      // the step limit is reached first
    [InlineData(100_000, 8 * 1024)]   // the byte capacity is reached first
    public void A_full_ring_drops_the_oldest_steps_and_still_seeks_from_a_keyframe(int maxSteps, int bytes)
    {
        using var run = new Recording(maxSteps, bytes);
        run.Run(700);
        var timeline = run.Timeline;
        Assert.Equal(699, timeline.LastStep);
        Assert.True(timeline.FirstStep > 0);
        Assert.Equal(0, timeline.FirstSeekableStep % BodyTimeline.KeyframeInterval);
        // Seeking needs a keyframe at or before the wanted step, so the step just before the first
        // seekable one is refused.
        Assert.False(timeline.Apply(timeline.FirstSeekableStep - 1));
        foreach (int step in new[] { timeline.FirstSeekableStep, timeline.FirstSeekableStep + 17, 699 })
        {
            Assert.True(timeline.Apply(step));
            Assert.Equal(run.Hashes[step], PhysicsApi.PoseHash());
        }
    }

    [Fact]
    public void A_gap_in_the_steps_starts_the_timeline_afresh()
    {
        using var run = new Recording();
        run.Run(10);
        run.Scene.Steps(1);
        // Step 50 after step 9 leaves a gap, so the ten earlier steps are dropped and step 5 can't
        // be applied.
        run.Timeline.Record(50, PhysicsApi.Bodies);
        Assert.Equal(50, run.Timeline.FirstStep);
        Assert.Equal(50, run.Timeline.LastStep);
        Assert.False(run.Timeline.Apply(5));
    }

    [Fact]
    public void Recording_a_step_allocates_nothing()
    {
        using var run = new Recording();
        // Running first gets one-time allocations out of the way before the measurement.
        run.Run(120);
        var bodies = PhysicsApi.Bodies;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The bodies are not simulated here and no hashes are stored, so the count covers Record
        // alone. The step number still rises by one each time, which avoids a gap.
        for (int i = 0; i < 200; i++) run.Timeline.Record(++run.Step, bodies);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
