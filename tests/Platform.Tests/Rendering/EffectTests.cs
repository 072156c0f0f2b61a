/*
 * Drives particle systems, trails and animators on a windowless host and checks their state after
 * a known amount of game time. A host step is 0.1 s, so tests turn lifetimes into numbers of steps
 * and place the limits accordingly. `Particles` and `Trail` build components with fixed settings,
 * which the tests then adjust. Particles and trails age as the host steps, while animator
 * transitions happen inside `SetBool`. Some tests also compare the thread's allocated bytes before
 * and after a call to show that it uses no new memory.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class EffectTests : IDisposable
{
    readonly HeadlessHost host = new(0.1f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Rate zero and no play on awake mean that particles come only from a test's own `Emit` calls,
    /// unless it sets a rate itself. The lifetime of 1 s equals ten steps.
    /// </summary>
    static ParticleSystem Particles(int max = 100, ParticleSimulationSpace space = ParticleSimulationSpace.World)
    {
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.MaxParticles = max;
        ps.Main.SimulationSpace = space;
        ps.Main.StartLifetime = 1f;
        ps.Main.PlayOnAwake = false;
        ps.Emission.RateOverTime = 0f;
        return ps;
    }

    [Fact]
    public void Particles_die_after_their_own_lifetime()
    {
        var ps = Particles();
        ps.Emit(3);
        // The lifetime in the parameters replaces the system's 1 s for these two only. 0.25 lies
        // between two steps, so they survive the second and are gone after the third.
        ps.Emit(new EmitParams { StartLifetime = 0.25f, Position = new Vector3(0, 5, 0) }, 2);
        Assert.Equal(5, ps.ParticleCount);
        host.Step(); host.Step();   // 0.2 s
        Assert.Equal(5, ps.ParticleCount);
        host.Step();                // 0.3 s: the short-lived pair is gone
        Assert.Equal(3, ps.ParticleCount);
        // Ten steps in all: a particle is removed in the step where its age reaches its lifetime,
        // not one later.
        host.RunFrames(7);          // 1.0 s
        Assert.Equal(0, ps.ParticleCount);
    }

    /// <summary>
    /// The count is read without a step, so `Emit` itself must refuse these particles rather than
    /// leave them for the next update to remove.
    /// </summary>
    [Fact]
    public void Zero_lifetime_particles_are_never_born()
    {
        var ps = Particles();
        ps.Emit(new EmitParams { StartLifetime = 0f }, 4);
        Assert.Equal(0, ps.ParticleCount);
    }

    /// <summary>
    /// Four particles are alive in a pool of 10, so 6 of the 20 requested fit and 14 are dropped
    /// without an error.
    /// </summary>
    [Fact]
    public void Pool_is_fixed_and_emitting_past_it_drops_particles_without_allocating()
    {
        var ps = Particles(max: 10);
        ps.Emit(4);
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        ps.Emit(new EmitParams { Velocity = Vector3.UnitX, StartSize = 2f, StartColor = Color.Red }, 20);
        // The difference is taken before the assertions run, so that nothing they allocate is
        // counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(10, ps.ParticleCount);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The copy must start with the original's values, shown by `MaxParticles` 100, yet hold them
    /// in its own settings object, shown by the original's size staying 2 after the copy's becomes
    /// 5.
    /// </summary>
    [Fact]
    public void Copies_get_their_own_settings_and_switched_off_systems_emit_nothing()
    {
        var original = Particles();
        original.Main.StartSize = 2f;
        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<ParticleSystem>()!;
        copy.Main.StartSize = 5f;
        Assert.Equal(2f, original.Main.StartSize);
        Assert.Equal(100, copy.Main.MaxParticles);

        copy.GameObject.SetActive(false);
        copy.Emit(3);
        Assert.Equal(0, copy.ParticleCount);
    }

    /// <summary>
    /// After 0.1 s a speed of 2 has carried the particle about 0.2 along X, hence the limit of 0.1,
    /// and gravity has pulled it below its starting height.
    /// </summary>
    [Fact]
    public void Gravity_and_drag_shape_the_flight_and_emit_params_override_settings()
    {
        var ps = Particles();
        ps.Main.GravityModifier = 1f;
        ps.Emit(new EmitParams { Position = new Vector3(0, 10, 0), Velocity = new Vector3(2, 0, 0), StartSize = 3f, StartColor = Color.Blue }, 1);
        host.Step();
        var p = ps.Particles[0];
        Assert.Equal(3f, p.StartSize);
        Assert.Equal(Color.Blue, p.StartColor);
        Assert.True(p.Position.Y < 10f && p.Position.X > 0.1f, $"{p.Position}");

        var dragged = Particles();
        dragged.Main.Drag = 5f;
        dragged.Emit(new EmitParams { Velocity = new Vector3(10, 0, 0) }, 1);
        host.Step();
        // Drag 5 over 0.1 s takes off half if applied as 1 - 5 * 0.1, leaving 5, under the limit
        // of 6. A decay by exp(-0.5) would leave about 6.07 and fail, so changing the drag formula
        // can break this test.
        Assert.True(dragged.Particles[0].Velocity.X < 10f * 0.6f);
    }

    [Fact]
    public void Playing_emits_at_its_rate_stop_keeps_particles_and_children_follow()
    {
        var ps = Particles();
        ps.Emission.RateOverTime = 20f;
        var child = new GameObject("child").AddComponent<ParticleSystem>();
        child.Main.PlayOnAwake = false;
        child.Transform.SetParent(ps.Transform);

        ps.Play();
        Assert.True(child.IsPlaying);
        host.RunFrames(5);   // 0.5 s at 20 per second
        // 20 per second for 0.5 s makes 10; 9 is accepted because the last one may fall just after
        // the fifth step.
        Assert.InRange(ps.ParticleCount, 9, 10);

        ps.Stop();
        Assert.False(child.IsPlaying);
        int left = ps.ParticleCount;
        // The oldest particle is at most 0.6 s old after this step, below the lifetime of 1 s, so
        // any loss would come from `Stop` and not from age.
        host.Step();
        Assert.Equal(left, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_is_activated()
    {
        var go = new GameObject("smoke");
        // The object is switched off before the component is added, so that activation, not
        // creation, is what starts the system.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        Assert.False(ps.IsPlaying);
        go.SetActive(true);
        Assert.True(ps.IsPlaying);
        go.SetActive(false);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    /// <summary>
    /// A time of 0.45 s falls between two steps, so whether a point has expired doesn't hang on
    /// rounding. Moves of 1 exceed the minimum distance of 0.5 and leave a point in each step.
    /// </summary>
    static TrailRenderer Trail()
    {
        var trail = new GameObject("skid").AddComponent<TrailRenderer>();
        trail.Time = 0.45f;
        trail.MinVertexDistance = 0.5f;
        return trail;
    }

    [Fact]
    public void Trail_drops_points_as_it_moves_and_they_expire_after_its_time()
    {
        var trail = Trail();
        for (int i = 0; i < 4; i++)
        {
            // The position is set before the step because the point is laid during it.
            trail.Transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }
        Assert.Equal(4, trail.PositionCount);
        Assert.Equal(Vector3.Zero, trail.GetPosition(0));
        Assert.Equal(new Vector3(3, 0, 0), trail.GetPosition(3));

        trail.Transform.Position = new Vector3(3.2f, 0, 0);   // closer than the minimum distance
        host.Step();
        Assert.Equal(4, trail.PositionCount);

        trail.Emitting = false;
        host.Step();                    // 0.5 s after the first point, which has expired
        Assert.Equal(3, trail.PositionCount);
        Assert.Equal(new Vector3(1, 0, 0), trail.GetPosition(0));
        // The newest point, at X 3, was laid in the fourth step. After the ninth it is 0.5 s old,
        // so the trail is empty.
        host.RunFrames(3);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Trail_clear_and_pause_keep_their_meaning()
    {
        var trail = Trail();
        for (int i = 0; i < 40; i++)   // more points than the initial ring holds
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            // With time stopped, points are still laid but no longer age. The five from X 30 to 34
            // are alive at this moment and five more join them, so the trail grows to 10.
            if (i == 35) Time.TimeScale = 0f;
            host.Step();
        }
        Assert.Equal(new Vector3(39, 0, 0), trail.GetPosition(trail.PositionCount - 1));
        int paused = trail.PositionCount;
        host.RunFrames(10);
        Assert.Equal(paused, trail.PositionCount);   // no game time passes, nothing expires
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void A_reserved_trail_keeps_its_newest_points_in_the_ring_it_was_given()
    {
        var trail = Trail();
        // Long enough that no point expires during the test; points disappear only for lack of
        // room.
        trail.Time = 100f;
        for (int i = 0; i < 5; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }
        trail.Reserve(4);
        Assert.Equal(4, trail.Capacity);
        Assert.Equal(new Vector3(1, 0, 0), trail.GetPosition(0));   // kept the newest four
        // Seven more points pass through four slots, so the ring wraps round more than once. It
        // has to overwrite the oldest and keep its capacity, leaving X 8 to 11.
        for (int i = 5; i < 12; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            host.Step();
        }
        Assert.Equal(4, trail.Capacity);
        Assert.Equal(4, trail.PositionCount);
        Assert.Equal(new Vector3(8, 0, 0), trail.GetPosition(0));
        Assert.Equal(new Vector3(11, 0, 0), trail.GetPosition(3));
    }

    /// <summary>
    /// The trails are created, reserved and stepped once before measuring, so only the cost of
    /// switching is counted. Looping over a `List` with `foreach` allocates nothing itself.
    /// </summary>
    [Fact]
    public void Reserved_trails_switch_on_and_off_without_allocating()
    {
        var pool = new List<TrailRenderer>();
        for (int i = 0; i < 40; i++)
        {
            var trail = Trail();
            trail.Reserve(8);
            trail.Enabled = false;
            pool.Add(trail);
        }
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var trail in pool) trail.Enabled = true;
        foreach (var trail in pool) trail.Enabled = false;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Animator_bools_drive_transitions_and_state_callbacks()
    {
        var entered = new List<string>();
        // The first state added is the one the animator starts in. Both conditions of a transition
        // must hold, and a null source makes it independent of one particular state: "Broken" is
        // reached from "Off" below.
        var controller = new AnimatorController()
            .AddState("Off", a => entered.Add("Off"))
            .AddState("On", a => entered.Add("On"))
            .AddState("Broken", a => entered.Add("Broken"))
            .AddTransition("Off", "On", AnimatorCondition.If("LightIsOn"), AnimatorCondition.IfNot("IsBroken"))
            .AddTransition("On", "Off", AnimatorCondition.IfNot("LightIsOn"))
            .AddTransition(null, "Broken", AnimatorCondition.If("IsBroken"));
        var animator = new GameObject("lamp").AddComponent<Animator>();
        animator.Controller = controller;
        host.Step();
        Assert.Equal("Off", animator.CurrentState);

        int lightIsOn = Animator.StringToHash("LightIsOn");
        // No step follows: setting a parameter evaluates the transitions at once. The hash and the
        // name address the same parameter.
        animator.SetBool(lightIsOn, true);
        Assert.True(animator.GetBool("LightIsOn"));
        Assert.Equal("On", animator.CurrentState);
        animator.SetBool("LightIsOn", false);
        Assert.Equal("Off", animator.CurrentState);
        animator.SetBool("IsBroken", true);
        // Nothing leads out of "Broken", so the lamp stays there although `LightIsOn` is true.
        animator.SetBool("LightIsOn", true);
        Assert.Equal("Broken", animator.CurrentState);
        // "Broken" appears once: a transition whose condition stays true doesn't enter its own
        // target again.
        Assert.Equal(["Off", "On", "Off", "Broken"], entered);
    }

    /// <summary>
    /// Parameters live in the animator, not the controller: unset bools read as false, set values
    /// are kept, and there is no current state.
    /// </summary>
    [Fact]
    public void Animator_without_controller_just_holds_parameters()
    {
        var animator = new GameObject("lamp").AddComponent<Animator>();
        Assert.False(animator.GetBool("LightIsOn"));
        animator.SetBool("LightIsOn", true);
        animator.SetFloat("Speed", 2.5f);
        Assert.True(animator.GetBool("LightIsOn"));
        Assert.Equal(2.5f, animator.GetFloat("Speed"));
        Assert.Null(animator.CurrentState);
    }
}
