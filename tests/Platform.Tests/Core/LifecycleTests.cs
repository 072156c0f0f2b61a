/*
 * Pins down when the engine calls a behaviour's lifecycle methods and in what order. Most tests
 * attach a Recorder through Add, step the HeadlessHost frame by frame and compare Recorder.Journal
 * with the expected sequence. Small nested behaviours provoke the special cases: destroying,
 * spawning or throwing during Update, and counting fixed steps. The journal is static, so it is
 * emptied before each test and again inside a test wherever only later callbacks matter.
 */
namespace Platform.Tests.Core;

public class LifecycleTests : IDisposable
{
    /// <summary>
    /// A default frame of 0.02 s equals the fixed step, so a plain Step runs FixedUpdate once.
    /// </summary>
    readonly HeadlessHost host = new(0.02f);

    public LifecycleTests() => Recorder.Journal.Clear();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// On an active object, Awake and OnEnable have already run under the default label "r" when
    /// this sets the label. On an inactive object they run later and carry the given label.
    /// </summary>
    static Recorder Add(GameObject go, string label)
    {
        var r = go.AddComponent<Recorder>();
        r.Label = label;
        return r;
    }

    [Fact]
    public void Frame_runs_callbacks_in_lifecycle_order()
    {
        Add(new GameObject("a"), "a");
        host.Step();
        host.Step();
        Assert.Equal(new[]
        {
            "r.Awake", "r.OnEnable",            // label is assigned after AddComponent returns
            "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "a.Update", "a.LateUpdate",
        }, Recorder.Journal);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_only()
    {
        var go = new GameObject("a");
        // Must come before Add, otherwise the Recorder would wake at once.
        go.SetActive(false);
        Add(go, "a");
        host.Step();
        Assert.Empty(Recorder.Journal);

        // The toggles happen without a frame between them. Awake runs only on the first
        // activation, OnEnable and OnDisable run on each change, and Start waits for the next
        // frame.
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_updates_and_parent_deactivation_disables_children()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = Add(child, "c");
        host.Step();
        Recorder.Journal.Clear();

        r.Enabled = false;
        host.Step();
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Journal);

        Recorder.Journal.Clear();
        // The parent is still active here, so this alone raises OnEnable. Deactivating the parent
        // then raises OnDisable on the child, although the child's own ActiveSelf stays true.
        r.Enabled = true;
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        host.Step();
        Assert.Equal(new[] { "c.OnEnable", "c.OnDisable" }, Recorder.Journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_end_of_frame_and_stops_callbacks_at_once()
    {
        var go = new GameObject("a");
        var victim = Add(go, "a");
        // Components of one object update in the order they were added, so the Recorder must come
        // first for its Update to appear in the journal.
        var killer = go.AddComponent<KillOnUpdate>();
        killer.Target = go;
        host.Step();
        Assert.False(victim.IsAlive);
        Assert.False(go.IsAlive);
        // The victim had its update before the killer ran; its late update is already cancelled.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.OnDisable", "a.OnDestroy" }, Recorder.Journal);
        Assert.True(killer.SawTargetAliveAfterDestroy);
    }

    sealed class KillOnUpdate : Behaviour
    {
        public GameObject? Target;
        public bool SawTargetAliveAfterDestroy;
        protected override void Update()
        {
            Destroy(Target);
            // Read straight after Destroy: the target still counts as alive until the frame ends.
            SawTargetAliveAfterDestroy = Target!.IsAlive;
        }
    }

    [Fact]
    public void Component_added_during_a_frame_starts_next_frame()
    {
        var spawner = new GameObject("s").AddComponent<SpawnOnUpdate>();
        host.Step();
        // The first two entries were written before the label changed from "r" to "late", so the
        // prefix is swapped to make the expected list readable.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Recorder.Journal.Select(s => s.Replace("r.", "late.")));
        Recorder.Journal.Clear();
        host.Step();
        Assert.Equal("late.Start", Recorder.Journal[0]);
        Assert.Contains("late.Update", Recorder.Journal);
        Assert.Single(spawner.GameObject.GetComponents<Recorder>());
    }

    sealed class SpawnOnUpdate : Behaviour
    {
        public int Spawned;
        protected override void Update()
        {
            // Only the first Update passes, so two frames still leave a single Recorder on the
            // object.
            if (Spawned++ > 0) return;
            GameObject.AddComponent<Recorder>().Label = "late";
        }
    }

    [Fact]
    public void Execution_order_attribute_beats_creation_order()
    {
        var go = new GameObject("a");
        // Added in the opposite order to the expected one, so creation order alone would give Late
        // before Early.
        go.AddComponent<Late>();
        go.AddComponent<Early>();
        host.Step();
        Assert.Equal(new[] { "Early", "Late" }, Order);
    }

    /// <summary>
    /// Nothing clears this list. Another test that ran Late or Early would add to the same entries.
    /// </summary>
    static readonly List<string> Order = new();
    [ExecutionOrder(100)] sealed class Late : Behaviour { protected override void Update() => Order.Add("Late"); }
    [ExecutionOrder(-100)] sealed class Early : Behaviour { protected override void Update() => Order.Add("Early"); }

    [Fact]
    public void A_throwing_component_is_logged_and_others_still_run()
    {
        using var error = host.ExpectError("InvalidOperationException: boom");
        // Created before the good object, so the exception comes first and the later Update proves
        // that the frame went on.
        new GameObject("bad").AddComponent<Throws>();
        Add(new GameObject("good"), "good");
        host.Step();
        Assert.Contains("good.Update", Recorder.Journal);
        Assert.Equal(1, error.Count);
    }

    sealed class Throws : Behaviour { protected override void Update() => throw new InvalidOperationException("boom"); }

    [Fact]
    public void Reset_runs_every_joined_hook_in_joining_order_past_a_failing_one()
    {
        // Hooks stay joined for the whole process: once the test is over they do nothing.
        List<string>? calls = new();
        Runtime.OnReset(() => calls?.Add("first"));
        Runtime.OnReset(() =>
        {
            // Without this return the hook would throw in every later Reset of the process.
            if (calls is null) return;
            calls.Add("failing");
            throw new InvalidOperationException("broken cache");
        });
        Runtime.OnReset(() => calls?.Add("last"));

        // Reset logs the exception instead of passing it on, which lets the last hook run.
        using (host.ExpectError("failed: System.InvalidOperationException: broken cache")) Runtime.Reset();
        var seen = calls;
        // The hooks capture the variable itself, so null disarms all three. It is set before the
        // assertion so that a failure there can't leave them armed.
        calls = null;

        Assert.Equal(["first", "failing", "last"], seen);
    }

    [Fact]
    public void Queries_respect_inactive_switch_and_hierarchy_order()
    {
        var root = new GameObject("root");
        var a = new GameObject("a"); a.Transform.SetParent(root.Transform);
        var b = new GameObject("b"); b.Transform.SetParent(root.Transform);
        var ra = Add(a, "a");
        var rb = Add(b, "b");
        a.SetActive(false);
        b.Tag = "Respawn";

        // Object a comes first among the children but is inactive, so the default search passes
        // over it and finds rb. Including inactive objects makes ra the first match.
        Assert.Same(rb, root.GetComponentInChildren<Recorder>());
        Assert.Same(ra, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Equal(new[] { ra, rb }, root.GetComponentsInChildren<Recorder>(true));
        // The search starts at the object itself, so b yields its own Transform. Any other result
        // turns the second argument into null and fails the check.
        Assert.Same(root.Transform, b.GetComponentInParent<Transform>() == b.Transform ? root.Transform : null);
        Assert.Equal(new[] { rb }, GameObject.FindObjectsOfType<Recorder>());
        Assert.Equal(2, GameObject.FindObjectsOfType<Recorder>(includeInactive: true).Length);
        Assert.Equal(new[] { b }, GameObject.FindGameObjectsWithTag("Respawn"));
    }

    /// <summary>
    /// The count is the capped, scaled frame time divided by 0.02 s, rounded down. For example, 5 s
    /// is capped to 0.333 s, which holds 16 whole steps, and 0.04 s at half scale is 0.02 s, one
    /// step.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 1f, 0)]      // 16 ms frame: no fixed step yet
    [InlineData(0.05f, 1f, 2)]       // 50 ms frame: two 20 ms steps
    [InlineData(5f, 1f, 16)]         // a 5 s hitch counts as 1/3 s
    [InlineData(0.04f, 0.5f, 1)]     // half time scale halves the steps
    [InlineData(0.04f, 0f, 0)]       // paused
    public void Fixed_steps_per_frame_follow_scaled_time_and_the_hitch_cap(float frame, float scale, int expectedSteps)
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        host.Step(0.0001f);   // wake and start
        counter.Steps = 0;
        Time.TimeScale = scale;
        host.Step(frame);
        Assert.Equal(expectedSteps, counter.Steps);
    }

    /// <summary>
    /// A refused cap leaves 1/3 s in force, so the 0.05 s frame still yields two fixed steps.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_hitch_cap_that_would_stop_the_clock_is_refused(float cap)
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        host.Step(0.0001f);
        counter.Steps = 0;
        Time.MaximumDeltaTime = cap;
        host.Step(0.05f);
        Assert.Equal(1f / 3f, Time.MaximumDeltaTime);
        Assert.Equal(2, counter.Steps);
    }

    sealed class FixedCounter : Behaviour
    {
        public int Steps;
        protected override void FixedUpdate()
        {
            // During a fixed step DeltaTime must read as the fixed interval, not the frame's
            // length. A mismatch throws before the increment, so that step goes uncounted.
            Assert.Equal(Time.FixedDeltaTime, Time.DeltaTime);
            Steps++;
        }
    }
}
