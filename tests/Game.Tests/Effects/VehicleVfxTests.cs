/*
 * Runs cars in a headless host a few frames at a time and checks which particles and skid marks
 * come out. The ground tests build a rig, let it settle, force slip or contact onto its wheels,
 * step the host and then read the surface's particle systems or the rig's ActiveTrails. Wheel
 * state has to be set before the step that should show it. Collision and scrape tests call the
 * effect methods directly and read the systems without another step. Where an exact size or
 * lifetime is checked, the shared Rng is reseeded just before the frame.
 */
using Platform.Rendering;
using Vexa;

namespace Game.Tests.Effects;

/// <summary>Ground particles per surface, skid marks and their pool, collision effects.</summary>
public class VehicleVfxTests : IDisposable
{
    /// <summary>
    /// A layer index, not a mask: effects take masks, so it is shifted first (1 &lt;&lt; 3 = 8).
    /// Layer 9, used as the counter-example, is not in that mask.
    /// </summary>
    const int WallLayer = 3;
    /// <summary>
    /// Seconds per host step. A particle born in a step has already moved this long when the test
    /// reads it.
    /// </summary>
    const float Frame = 0.02f;

    /// <summary>
    /// xUnit creates the class anew for each test case, so each case gets its own host and Dispose
    /// ends it.
    /// </summary>
    readonly HeadlessHost host = new(Frame);

    public void Dispose() => host.Dispose();

    /// <summary>Runs one frame whose shared random share is known, and returns it.</summary>
    float StepWithKnownRandom()
    {
        // Seeded twice: the first seed is spent on reading the value, the second rewinds the
        // sequence so the frame draws the same one. This holds only while the effects make the
        // first draw of the frame.
        Rng.InitState(1234);
        float r = Rng.Value;
        Rng.InitState(1234);
        host.Step();
        return r;
    }

    /// <summary>
    /// Fails on zero particles as well as on two or more, so callers also check the count with it.
    /// </summary>
    static Particle Only(ParticleSystem system) => Assert.Single(system.Particles.ToArray());

    /// <summary>
    /// One particle per wheel and frame: four wheels and one step give 4 in one system, and 0 in
    /// the other shows that a wheel never feeds both.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]     // beyond the friction curve's asymptote
    [InlineData(0.5f, false)]
    public void A_slipping_wheel_throws_the_surfaces_slip_particles_a_rolling_one_its_idle_particles(float slip, bool slipping)
    {
        var surface = new TestSurface("dirt");
        var rig = EffectsRig.Airborne();
        rig.SettleVisible(host);
        // Set after settling, so the counts below come from a single step on this surface.
        foreach (var wheel in rig.Wheels) EffectsRig.SetWheel(wheel, surface.Config, forwardSlip: slip);
        host.Step();
        Assert.Equal(slipping ? 4 : 0, surface.SlipParticles.ParticleCount);
        Assert.Equal(slipping ? 0 : 4, surface.IdleParticles.ParticleCount);
    }

    [Fact]
    public void An_airborne_wheel_draws_no_mark_but_throws_particles_from_its_last_contact_along_its_slip()
    {
        var surface = new TestSurface("dirt");
        var rig = EffectsRig.Airborne();
        rig.SettleVisible(host);
        var wheel = rig.Wheels[0];
        // The contact's x and z are far from the wheel on purpose: the position check below then
        // shows that only the height 0.37 is taken from the contact.
        EffectsRig.SetWheel(wheel, surface.Config, forwardSlip: 1.5f, sidewaysSlip: 0.25f, contact: new Vector3(7f, 0.37f, 9f));
        float r = StepWithKnownRandom();

        Assert.Null(rig.Vfx.ActiveTrails[wheel]);
        var p = Only(surface.SlipParticles);
        // Thrown sideways by the sideways slip and backwards by the forward slip, both as the ground hit reports them.
        var velocity = new Vector3(0.5f, 0f, -3f);
        // Both slips are doubled: sideways 0.25 gives x = 0.5, forward 1.5 gives z = -3.
        Assert.Equal(velocity, p.Velocity);
        var at = wheel.Transform.Position;
        // Starts below the wheel at contact height, then one frame of travel: (0.5, 0, -3) * 0.02
        // = (0.01, 0, -0.06).
        var expected = new Vector3(at.X, 0.37f, at.Z) + velocity * Frame;
        Assert.True(Vector3.Distance(expected, p.Position) < 1e-4f, $"{p.Position} instead of {expected}");
        Assert.Equal(r * TestSurface.StartSize, p.StartSize, 3);
        Assert.Equal(r * TestSurface.StartLifetime, p.Lifetime, 4);
        Assert.Equal(TestSurface.StartColor, p.StartColor);
    }

    /// <summary>
    /// Equal lifetimes within a frame show one shared draw; three different lifetimes over three
    /// frames show that it is drawn anew each frame.
    /// </summary>
    [Fact]
    public void All_wheels_of_a_frame_share_one_random_share()
    {
        var surface = new TestSurface("dirt");
        var rig = EffectsRig.Airborne();
        rig.SettleVisible(host);
        foreach (var wheel in rig.Wheels) EffectsRig.SetWheel(wheel, surface.Config, forwardSlip: 2f);
        var lifetimes = new HashSet<float>();
        for (int frame = 0; frame < 3; frame++)
        {
            // Without clearing, particles of earlier frames would still be alive, pushing the
            // count above 4 and mixing in other lifetimes.
            surface.SlipParticles.Clear();
            host.Step();
            var born = surface.SlipParticles.Particles.ToArray();
            Assert.Equal(4, born.Length);
            Assert.All(born, p => Assert.Equal(born[0].Lifetime, p.Lifetime));
            lifetimes.Add(born[0].Lifetime);
        }
        Assert.Equal(3, lifetimes.Count);
    }

    [Theory]
    // tyre heated, expected share of the configured lifetime (besides the random share)
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]   // a cold tyre: lifetime 0, so nothing is born
    public void Smoke_of_a_temperature_dependent_surface_needs_a_hot_tyre(bool heated, float share)
    {
        var asphalt = new TestSurface("asphalt", temperatureDependent: true);
        var rig = EffectsRig.Airborne();
        rig.SettleVisible(host);
        EffectsRig.SetWheel(rig.Wheels[0], asphalt.Config, forwardSlip: 2f, heat: heated);
        float r = StepWithKnownRandom();

        // Handled apart because Only fails on an empty system, which is exactly the expected
        // result here.
        if (share == 0f)
        {
            Assert.Equal(0, asphalt.SlipParticles.ParticleCount);
            return;
        }
        Assert.Equal(1f, rig.Wheels[0].WheelTemperature);
        Assert.Equal(r * share * TestSurface.StartLifetime, Only(asphalt.SlipParticles).Lifetime, 4);
    }

    /// <summary>
    /// Speed 15 gives half the lifetime and 45 the full one, not 1.5 times it, so the share is
    /// capped at 1. At speed 0 a rolling wheel has lifetime 0 and nothing is born.
    /// </summary>
    [Theory]
    // speed, slipping, expected share of the configured lifetime (besides the random share)
    [InlineData(15f, false, 0.5f)]
    [InlineData(45f, false, 1f)]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 1f)]    // a slide throws its full particles whatever the speed
    public void Particles_of_a_speed_dependent_surface_grow_with_speed_unless_sliding(float speed, bool slipping, float share)
    {
        var grass = new TestSurface("grass", speedDependent: true);
        var rig = EffectsRig.Airborne(new Vector3(0f, 0f, speed));
        rig.SettleVisible(host);
        EffectsRig.SetWheel(rig.Wheels[0], grass.Config, forwardSlip: slipping ? 2f : 0f);
        float r = StepWithKnownRandom();

        var system = slipping ? grass.SlipParticles : grass.IdleParticles;
        if (share == 0f)
        {
            Assert.Equal(0, system.ParticleCount);
            return;
        }
        var p = Only(system);
        Assert.Equal(r * share * TestSurface.StartLifetime, p.Lifetime, 4);
        // Size has a floor of 1 while lifetime has none: a scaled size of 0.4 would come out as 1,
        // with the lifetime still shortened by the full share.
        Assert.Equal(MathF.Max(r * share * TestSurface.StartSize, 1f), p.StartSize, 3);
    }

    [Fact]
    public void No_ground_particles_while_the_vehicle_is_off_screen()
    {
        var surface = new TestSurface("dirt");
        var rig = EffectsRig.Airborne();
        rig.Camera.Enabled = false;
        // The wait comes before any slip is set, so particles thrown while the car might still
        // count as visible cannot spoil the zero below.
        host.RunSeconds(0.6f);
        foreach (var wheel in rig.Wheels) EffectsRig.SetWheel(wheel, surface.Config, forwardSlip: 2f);
        host.Step();
        Assert.Equal(0, surface.SlipParticles.ParticleCount);
    }

    /// <summary>A car on the floor, every wheel grounded, seen by the camera.</summary>
    EffectsRig Grounded()
    {
        var rig = EffectsRig.OnGround();
        rig.SettleVisible(host);
        // Guards the mark tests: an airborne wheel draws no mark, so a car that had not landed
        // would make them fail for the wrong reason.
        Assert.All(rig.Wheels, w => Assert.True(w.IsGrounded));
        return rig;
    }

    /// <summary>
    /// Where a mark's head belongs: from the wheel view down by the radius, then back up by the
    /// offset. With a radius of 0.35 and an offset of 0.05 that would be 0.30 below the view's
    /// position.
    /// </summary>
    static Vector3 Anchor(Wheel wheel) => wheel.WheelView!.Position + wheel.Transform.Up * (VehicleVFX.OffsetHitHeightForTrail - wheel.Radius);

    [Fact]
    public void A_mark_follows_a_slipping_wheel_stays_where_it_was_drawn_and_is_reused_after_its_lifetime()
    {
        var surface = new TestSurface("asphalt");
        var rig = Grounded();
        // TrailRef is a template: it stays inactive, and the marks in use are other objects.
        Assert.False(rig.Vfx.TrailRef!.GameObject.ActiveSelf);
        var (first, second) = (rig.Wheels[0], rig.Wheels[3]);

        EffectsRig.SetWheel(first, surface.Config, forwardSlip: 2f);
        host.RunFrames(3);
        var mark = rig.Vfx.ActiveTrails[first]!;
        Assert.NotSame(rig.Vfx.TrailRef, mark);
        Assert.True(mark.GameObject.ActiveInHierarchy);
        Assert.Same(first.Transform, mark.Transform.Parent);
        Assert.True(Vector3.Distance(Anchor(first), mark.Transform.Position) < 1e-3f);

        EffectsRig.SetWheel(first, surface.Config);
        // Read before the step, because the step is what takes the mark off the wheel.
        var left = mark.Transform.Position;
        host.Step();
        Assert.Null(rig.Vfx.ActiveTrails[first]);
        Assert.Equal("Effects for TestCar", mark.Transform.Parent!.Name);
        // The effects root has no parent itself, so nothing that moves the car can carry a
        // released mark along.
        Assert.Null(mark.Transform.Parent.Parent);
        Assert.True(Vector3.Distance(left, mark.Transform.Position) < 1e-3f);
        Assert.True(mark.GameObject.ActiveInHierarchy);
        left = mark.Transform.Position;
        rig.Car.Transform.Position += new Vector3(0f, 0f, 3f);   // the car moves on, the mark does not
        host.Step();
        Assert.Equal(left, mark.Transform.Position);

        // Just past the trail's own lifetime. The mark must then be switched off and emptied, or
        // its old points would show up again when it is reused.
        host.RunSeconds(mark.Time + 0.05f);
        Assert.False(mark.GameObject.ActiveSelf);
        Assert.Equal(0, mark.PositionCount);

        // Sideways slip alone is enough to start a mark, and the freed one may go to a different
        // wheel.
        EffectsRig.SetWheel(second, surface.Config, sidewaysSlip: 2f);
        host.Step();
        Assert.Same(mark, rig.Vfx.ActiveTrails[second]);
        Assert.Same(second.Transform, mark.Transform.Parent);
    }

    [Fact]
    public void The_pool_is_made_once_and_with_every_mark_used_the_oldest_fading_one_is_taken_over()
    {
        var surface = new TestSurface("asphalt");
        var rig = Grounded();
        var effects = GameObject.Find("Effects for TestCar")!.Transform;
        // Checked before any wheel is made to slip: the whole pool already exists and hangs under
        // the effects root.
        Assert.Equal(VehicleVFX.TrailPoolSize, effects.Children.Count);
        // Only sets the wheels' state; marks are taken or released in the following host.Step.
        void SlipAll(float slip)
        {
            foreach (var wheel in rig.Wheels) EffectsRig.SetWheel(wheel, surface.Config, forwardSlip: slip);
        }

        SlipAll(2f);
        host.Step();
        var first = rig.Wheels.Select(w => rig.Vfx.ActiveTrails[w]!).ToHashSet();
        Assert.Equal(4, first.Count);
        // Each round releases four marks and takes four others. The loop starts at 1 because the
        // first four are already out: a pool of 16 would need three more rounds. The last check
        // relies on a pool size divisible by 4, as leftover free marks would otherwise be taken
        // first.
        for (int round = 1; round < VehicleVFX.TrailPoolSize / 4; round++)
        {
            SlipAll(0f);
            host.Step();
            SlipAll(2f);
            host.Step();
        }
        SlipAll(0f);
        host.Step();
        SlipAll(2f);
        host.Step();   // no trail free: the first four marks, still fading, are the oldest
        Assert.True(first.SetEquals(rig.Wheels.Select(w => rig.Vfx.ActiveTrails[w]!)));
        // A mark in use hangs under its wheel, so four are missing from the root. A newly made
        // trail would raise this count.
        Assert.Equal(VehicleVFX.TrailPoolSize - 4, effects.Children.Count);   // four under the wheels, none made
    }

    [Fact]
    public void A_slide_longer_than_one_trail_goes_on_in_the_next_from_where_the_full_one_ends()
    {
        var surface = new TestSurface("asphalt");
        var rig = Grounded();
        var wheel = rig.Wheels[0];
        EffectsRig.SetWheel(wheel, surface.Config, forwardSlip: 2f);
        host.Step();
        var full = rig.Vfx.ActiveTrails[wheel]!;
        // Keeps points from ageing out, so the trail ends by running out of points and not by
        // time.
        full.Time = 100f;
        // Moves half a metre per step so that points keep being added, and stops once the wheel
        // has let the full trail go. The bound keeps a trail that never fills from looping
        // forever.
        for (int i = 0; i < VehicleVFX.TrailPoints && rig.Vfx.ActiveTrails[wheel] == full; i++)
        {
            rig.Car.Transform.Position += new Vector3(0f, 0f, 0.5f);
            host.Step();
        }
        // One more step, so that the wheel surely holds the following trail even if the loop ended
        // between the two.
        host.Step();
        var next = rig.Vfx.ActiveTrails[wheel]!;
        Assert.NotSame(full, next);
        Assert.Equal(VehicleVFX.TrailPoints, full.Capacity);
        Assert.NotSame(wheel.Transform, full.Transform.Parent);
        // The new trail's first point lies on the full one's head, which makes the two read as one
        // mark.
        Assert.True(Vector3.Distance(full.Transform.Position, next.GetPosition(0)) < 1e-3f, "no gap between the two");
    }

    /// <summary>
    /// Both rows have the same grounded, slipping wheel, so StopEmitFX alone decides. Death is
    /// covered by the next test.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]   // a wheel told to stop its effects draws no mark
    public void Only_a_living_wheel_that_may_emit_draws_a_mark(bool stopEmitFX, bool mark)
    {
        var surface = new TestSurface("asphalt");
        var rig = Grounded();
        var wheel = rig.Wheels[1];
        wheel.StopEmitFX = stopEmitFX;
        EffectsRig.SetWheel(wheel, surface.Config, forwardSlip: 2f);
        host.Step();
        Assert.Equal(mark, rig.Vfx.ActiveTrails[wheel] is not null);
    }

    [Fact]
    public void A_wheel_that_dies_lets_its_mark_go()
    {
        var surface = new TestSurface("asphalt");
        var rig = Grounded();
        var wheel = rig.Wheels[2];
        EffectsRig.SetWheel(wheel, surface.Config, forwardSlip: 2f);
        host.Step();
        var mark = rig.Vfx.ActiveTrails[wheel]!;
        // The slip stays set, so it is the death, not an end of slipping, that releases the mark.
        wheel.Kill();
        host.Step();
        Assert.Null(rig.Vfx.ActiveTrails[wheel]);
        Assert.NotSame(wheel.Transform, mark.Transform.Parent);
    }

    [Fact]
    public void After_a_reset_every_mark_fades_where_it_was()
    {
        var surface = new TestSurface("asphalt");
        var rig = Grounded();
        foreach (var wheel in rig.Wheels) EffectsRig.SetWheel(wheel, surface.Config, forwardSlip: 2f);
        host.RunFrames(2);
        var marks = rig.Wheels.Select(w => rig.Vfx.ActiveTrails[w]!).ToArray();
        var places = marks.Select(m => m.Transform.Position).ToArray();

        rig.Car.ResetVehicle();
        // Checked before any step: ResetVehicle itself must release the marks, or the next frame
        // would draw them up to the lifted car.
        Assert.All(rig.Wheels, w => Assert.Null(rig.Vfx.ActiveTrails[w]));
        host.Step();
        // The car went up 2 m; the marks stay on the road, their heads where the last points are.
        for (int i = 0; i < marks.Length; i++)
        {
            Assert.Equal("Effects for TestCar", marks[i].Transform.Parent!.Name);
            Assert.True(Vector3.Distance(places[i], marks[i].Transform.Position) < 0.1f);
            // Compared exactly: a head even slightly off its last point would add a stray piece to
            // the mark.
            Assert.Equal(marks[i].GetPosition(marks[i].PositionCount - 1), marks[i].Transform.Position);
        }
    }

    /// <summary>A visible car with collision rows for the wall layer: weak [0, 4), medium [4, 6), strong [6, ∞).</summary>
    (EffectsRig Rig, ParticleSystem[] Rows) CollisionRig()
    {
        // The rows share one layer mask and their ranges meet at 4 and 6, so a strength on that
        // layer fits a single row.
        var holder = new GameObject("Collision effects");
        ParticleSystem[] rows = [EffectsRig.Effect(holder, "weak"), EffectsRig.Effect(holder, "medium"), EffectsRig.Effect(holder, "strong")];
        var rig = EffectsRig.Airborne();
        rig.Vfx.CollisionParticlesList =
        [
            new CollissionParticles { Particles = rows[0], CollisionLayer = 1 << WallLayer, MinMagnitudeCollision = 0f, MaxMagnitudeCollision = 4f },
            new CollissionParticles { Particles = rows[1], CollisionLayer = 1 << WallLayer, MinMagnitudeCollision = 4f, MaxMagnitudeCollision = 6f },
            new CollissionParticles { Particles = rows[2], CollisionLayer = 1 << WallLayer, MinMagnitudeCollision = 6f, MaxMagnitudeCollision = float.PositiveInfinity },
        ];
        rig.SettleVisible(host);
        return (rig, rows);
    }

    /// <summary>
    /// The two points differ so that a test can tell which contact was used. The array is built
    /// anew on each access.
    /// </summary>
    static ContactPoint[] TwoContacts => [new(new Vector3(1f, 0.5f, 2f), Vector3.UnitZ, 0f), new(new Vector3(-1f, 0.6f, 2f), Vector3.UnitZ, 0f)];

    [Theory]
    // speed, cosine between the relative velocity and the normal, layer, expected row (-1: the default)
    [InlineData(10f, 0.5f, WallLayer, 1)]    // 30 degrees to the surface: strength 5
    [InlineData(10f, -0.5f, WallLayer, 1)]   // the side of the normal does not matter
    [InlineData(10f, 1f, WallLayer, 2)]
    [InlineData(10f, 0.2f, WallLayer, 0)]
    [InlineData(10f, 1f, 9, -1)]
    public void A_collision_effect_is_chosen_by_the_speed_along_the_normal_and_ends_at_the_last_contact(float speed, float cosine, int layer, int row)
    {
        var (rig, rows) = CollisionRig();
        // A vector of length speed whose part along the +Z normal is speed * cosine. For 10 and
        // 0.5 it is (8.66, 0, 5): strength 5, the medium row, although the full speed would pick
        // the strong one.
        var velocity = new Vector3(MathF.Sqrt(1f - cosine * cosine), 0f, cosine) * speed;
        rig.Vfx.PlayCollisionParticles(layer, velocity, TwoContacts);

        var played = row < 0 ? rig.Vfx.DefaultCollisionParticles! : rows[row];
        Assert.True(played.IsPlaying);
        Assert.True(Vector3.Distance(TwoContacts[1].Point, played.Transform.Position) < 1e-4f);
        // For the default effect no row equals played, so all three rows must stay silent.
        Assert.All(rows.Where(r => r != played), r => Assert.False(r.IsPlaying));
    }

    /// <summary>
    /// Three particles per unit of strength: 2 gives 6 and 10 gives 30, while 100 would give 300
    /// and stops at 120. Debris is 0 below its threshold and stops at 60.
    /// </summary>
    [Theory]
    // strength along the normal, particles sprayed at once by the chosen row, debris thrown
    [InlineData(2f, 6, 0)]
    [InlineData(10f, 30, 20)]   // from the debris strength (8) on, debris too
    [InlineData(100f, 120, 60)]  // both capped
    public void A_hit_sprays_particles_out_of_the_contact_by_its_strength_and_a_hard_one_throws_debris(float strength, int sprayed, int debris)
    {
        var (rig, rows) = CollisionRig();
        rig.Vfx.DebrisParticles = EffectsRig.Effect(new GameObject("Debris holder"), "Debris");
        var outOfWall = new Vector3(0f, 0f, strength);
        rig.Vfx.PlayCollisionParticles(WallLayer, outOfWall, TwoContacts);

        // Single also checks that exactly one of the rows and the default effect was started.
        var played = rows.Concat([rig.Vfx.DefaultCollisionParticles!]).Single(r => r.IsPlaying);
        Assert.Equal(sprayed, played.ParticleCount);
        Assert.Equal(debris, rig.Vfx.DebrisParticles.ParticleCount);
        // The spray's cone turns out of the wall, tilted up.
        var aim = played.Transform.Forward;
        Assert.True(aim.Z > 0.8f && aim.Y > 0.2f, $"aim {aim}");
    }

    /// <summary>
    /// Half the sliding speed in sparks per call: 10 gives 5 and 30 gives 15, whatever the speed
    /// into the wall. The last two rows fail on speed and on layer.
    /// </summary>
    [Theory]
    // sliding speed along the wall, speed into it, layer, sparks per step (0: none)
    [InlineData(10f, 0f, WallLayer, 5)]
    [InlineData(30f, 1f, WallLayer, 15)]
    [InlineData(1.5f, 0f, WallLayer, 0)]   // too slow to spark
    [InlineData(10f, 0f, 9, 0)]            // a layer that does not spark
    public void Scraping_along_something_hard_sparks_by_the_sliding_speed_trailing_back_and_off_the_wall(float sliding, float into, int layer, int sparks)
    {
        var (rig, _) = CollisionRig();
        var scrape = EffectsRig.Effect(new GameObject("Scrape holder"), "Scrape sparks");
        rig.Vfx.ScrapeParticles = scrape;
        rig.Vfx.ScrapeLayers = 1 << WallLayer;
        // A wall on the car's right (+x), its normal pointing away from the car: the normal is turned round.
        var wall = rig.Car.Transform.Position + new Vector3(1f, 0.5f, 0f);
        ContactPoint[] contact = [new(wall, Vector3.UnitX, 0f)];
        // The wall's motion as seen from the car, hence the minus signs: the car drives towards +z
        // and presses towards +x.
        var relative = new Vector3(-into, 0f, -sliding);   // the car moves forward (+z) along the wall
        rig.Vfx.Scrape(layer, relative, contact);

        Assert.Equal(sparks, scrape.ParticleCount);
        if (sparks == 0) return;
        var aim = scrape.Transform.Forward;
        // The contact normal is +X, so a negative X in the aim shows that it was turned towards
        // the car before use.
        Assert.True(aim.Z < -0.5f && aim.X < -0.2f, $"sparks trail back and off the wall, aim {aim}");
        Assert.True(Vector3.Distance(wall, scrape.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Collision_effects_are_spaced_and_skipped_off_screen()
    {
        var (rig, rows) = CollisionRig();
        var strong = new Vector3(0f, 0f, 10f);
        rig.Vfx.PlayCollisionParticles(WallLayer, strong, TwoContacts);
        // Stopped by hand, since the first hit would otherwise still be playing and hide whether
        // the second one started anything.
        rows[2].Stop();
        host.RunSeconds(0.05f);
        rig.Vfx.PlayCollisionParticles(WallLayer, strong, TwoContacts);
        Assert.False(rows[2].IsPlaying);

        rig.Camera.Enabled = false;
        // The same wait as in the off-screen test for ground particles. The row is still stopped
        // from above, so any playing would come from the third call.
        host.RunSeconds(0.6f);
        rig.Vfx.PlayCollisionParticles(WallLayer, strong, TwoContacts);
        Assert.False(rows[2].IsPlaying);
    }

    [Fact]
    public void Effects_without_a_vehicle_report_it_and_switch_off()
    {
        // The expected errors are registered before the components exist, so they are in place
        // whenever the reports come.
        using var loneEmitter = host.ExpectError("[Loose emitter] VehicleVFX without VehicleController in parent");
        using var noVehicle = host.ExpectError("[Trailer] VehicleVFX without VehicleController in parent");
        // The bare trailer has no skid marks either.
        using var noMarks = host.ExpectError("[Trailer] VehicleVFX without TrailRef");
        var loose = new GameObject("Loose emitter").AddComponent<VehicleVFX>();
        var trailer = new GameObject("Trailer");
        trailer.AddComponent<Rigidbody>();
        // The trailer does have a plain VehicleController, yet CarVFX must still report none and
        // switch off: that type is not enough for it.
        trailer.AddComponent<VehicleController>();
        var carEffects = trailer.AddComponent<CarVFX>();
        host.Step();

        Assert.False(loose.Enabled);
        Assert.False(carEffects.Enabled);
    }
}
