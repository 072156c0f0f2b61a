/*
 * Tests the sounds of a vehicle in two ways: wheel sounds by setting what the wheels report and
 * stepping the host, impacts and scrapes mostly by calling PlayImpact and PlayFrictionSound with
 * made-up contacts. Except where one drives into a wall, the cars float at a velocity held by a
 * MotionPin, so speed is an input and not a result. The exact volumes expected after one step
 * follow from the host's 0.02 s frame and change with it. Impacts are only heard from a car on
 * screen, so ImpactRig waits for that first.
 */
using Platform.Audio;
using Vexa;

namespace Game.Tests.Effects;

/// <summary>Wheel sounds by surface and slip, impacts by layer and strength, scraping and its fade.</summary>
public class VehicleSfxTests : IDisposable
{
    /// <summary>
    /// Layers become mask bits by shifting: 1 &lt;&lt; 3 is 8 and 1 &lt;&lt; 5 is 32, so a row for
    /// one doesn't match the other.
    /// </summary>
    const int WallLayer = 3, CurbLayer = 5;
    /// <summary>
    /// With the normal along Z, the Z part of a relative velocity is the speed of approach.
    /// </summary>
    static readonly ContactPoint Contact = new(new Vector3(1f, 2f, 3f), Vector3.UnitZ, 0f);
    /// <summary>Relative velocity of a straight hit: the surface coming at the car along its normal.</summary>
    static Vector3 HeadOn(float speed) => Contact.Normal * speed;

    readonly HeadlessHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A surface gets its entry when a wheel on it is first handled, so the host has to step before
    /// this lookup.
    /// </summary>
    static WheelSoundData SoundOf(VehicleSFX sfx, TestSurface surface) => sfx.WheelSounds[surface.Config];

    [Fact]
    public void Three_wheels_on_asphalt_and_one_on_grass_share_two_surfaces_the_asphalt_one_led_by_its_largest_slip()
    {
        var asphalt = new TestSurface("asphalt");
        var grass = new TestSurface("grass");
        var rig = EffectsRig.Airborne(new Vector3(0f, 0f, 15f));
        var w = rig.Wheels;
        EffectsRig.SetWheel(w[0], asphalt.Config, forwardSlip: 0.5f);
        EffectsRig.SetWheel(w[1], asphalt.Config, forwardSlip: 0.65f);
        EffectsRig.SetWheel(w[2], asphalt.Config, forwardSlip: 0.1f);
        EffectsRig.SetWheel(w[3], grass.Config, forwardSlip: 0.1f);
        // Just one step, so that each volume below is a single approach from zero.
        host.Step();

        Assert.Equal(2, rig.Sfx.WheelSounds.Count);
        // The reference source and a rolling and a slipping layer per surface.
        Assert.Equal(5, rig.Sfx.WheelsEffectSourceRef!.GetComponents<AudioSource>().Length);
        var onAsphalt = SoundOf(rig.Sfx, asphalt);
        Assert.Equal(asphalt.Rolling, onAsphalt.Source.Clip);
        Assert.Equal(asphalt.Slipping, onAsphalt.SlipSource.Clip);
        // Slip 0.65 is half way from 0.3 to the full 1; each target is approached by a fifth in a 0.02 s frame.
        Assert.Equal(0.5f * 0.2f, onAsphalt.SlipSource.Volume, 5);
        // The pitch follows the volume already smoothed in this frame, not its target: 0.85 + 0.3
        // * 0.1 = 0.88.
        Assert.Equal(0.85f + 0.3f * onAsphalt.SlipSource.Volume, onAsphalt.SlipSource.Pitch, 5);
        // 15 m/s is half the full-volume speed; the slip takes a quarter of the bed away.
        Assert.Equal(0.5f * 0.75f * 0.2f, onAsphalt.Source.Volume, 5);
        // The volume is 0.075 here, which gives a pitch of 0.7375.
        Assert.Equal(0.7f + 0.5f * onAsphalt.Source.Volume, onAsphalt.Source.Pitch, 5);
        var onGrass = SoundOf(rig.Sfx, grass);
        // The grass wheel's slip of 0.1 is under 0.3, so nothing is taken from its bed: half
        // volume, and a fifth of that in the first frame.
        Assert.Equal(0.5f * 0.2f, onGrass.Source.Volume, 5);
        Assert.False(onGrass.SlipSource.IsPlaying);
        Assert.True(onAsphalt.Source.IsPlaying && onAsphalt.SlipSource.IsPlaying && onGrass.Source.IsPlaying);
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.39f, false)]
    public void Slip_from_0_4_brings_in_the_slipping_layer(float slip, bool slipping)
    {
        var asphalt = new TestSurface("asphalt");
        var rig = EffectsRig.Airborne(new Vector3(0f, 0f, 15f));
        foreach (var wheel in rig.Wheels) EffectsRig.SetWheel(wheel, asphalt.Config, forwardSlip: slip);
        host.Step();
        // At 0.39 the slip is already above the 0.3 where the volume ramp begins, yet the layer
        // stays off: starting has a higher threshold of its own.
        Assert.Equal(slipping, SoundOf(rig.Sfx, asphalt).SlipSource.IsPlaying);
        Assert.True(SoundOf(rig.Sfx, asphalt).Source.IsPlaying);
    }

    [Fact]
    public void A_full_slide_squeals_at_full_volume_and_top_pitch()
    {
        var asphalt = new TestSurface("asphalt");
        var rig = EffectsRig.Airborne(new Vector3(0f, 0f, 20f));
        foreach (var wheel in rig.Wheels) EffectsRig.SetWheel(wheel, asphalt.Config, forwardSlip: 1f);
        // Each frame closes a fifth of the remaining distance, so after 50 frames about 0.8^50, or
        // 0.00001, is missing, well inside the three decimals compared.
        host.RunSeconds(1f);
        var squeal = SoundOf(rig.Sfx, asphalt).SlipSource;
        Assert.Equal(1f, squeal.Volume, 3);
        // The top of the pitch formula: 0.85 + 0.3 * 1.
        Assert.Equal(1.15f, squeal.Pitch, 3);
    }

    [Fact]
    public void A_slide_wavering_around_the_threshold_starts_the_squeal_once_and_lets_it_go_under_0_3()
    {
        var asphalt = new TestSurface("asphalt");
        var rig = EffectsRig.Airborne(new Vector3(0f, 0f, 15f));
        // A fixed seed gives the same slips in each run.
        var random = new Random(5);
        var squeal = new List<bool>();
        for (int frame = 0; frame < 2000; frame++)
        {
            // 40 s of a slide whose slip wanders between 0.32 and 0.6 every frame.
            float slip = 0.32f + 0.28f * (float)random.NextDouble();
            // Ten frames at 0.6 start the squeal for certain. After that the slip often crosses
            // the starting threshold of 0.4 but stays above 0.3, where a playing squeal is let go.
            foreach (var wheel in rig.Wheels) EffectsRig.SetWheel(wheel, asphalt.Config, forwardSlip: frame < 10 ? 0.6f : slip);
            host.Step();
            squeal.Add(SoundOf(rig.Sfx, asphalt).SlipSource.IsPlaying);
        }
        // Counts the frames that play after one that didn't; playing in the very first frame
        // counts as a start too.
        int starts = squeal.Where((on, i) => on && (i == 0 || !squeal[i - 1])).Count();
        Assert.Equal(1, starts);

        foreach (var wheel in rig.Wheels) EffectsRig.SetWheel(wheel, asphalt.Config, forwardSlip: 0.25f);
        host.RunSeconds(3f);
        Assert.False(SoundOf(rig.Sfx, asphalt).SlipSource.IsPlaying);
    }

    [Fact]
    public void A_wheel_rolling_onto_grass_starts_the_grass_sound_while_the_asphalt_one_fades_out()
    {
        var asphalt = new TestSurface("asphalt");
        var grass = new TestSurface("grass");
        var rig = EffectsRig.Airborne(new Vector3(0f, 0f, 30f));
        foreach (var wheel in rig.Wheels) EffectsRig.SetWheel(wheel, asphalt.Config);
        host.RunSeconds(1f);
        var onAsphalt = SoundOf(rig.Sfx, asphalt).Source;
        // 30 m/s is the full-volume speed, and without slip nothing is taken off the bed.
        Assert.Equal(1f, onAsphalt.Volume, 3);

        // Changes only the surface; slips and contacts stay as set, so the crossfade comes from
        // the ground alone.
        foreach (var wheel in rig.Wheels) wheel.CurrentGroundConfig = grass.Config;
        // After 25 frames about 0.8^25, or 0.004, of the way is left: grass is near 0.996 and
        // asphalt near 0.004, both inside the ranges below.
        host.RunSeconds(0.5f);
        var onGrass = SoundOf(rig.Sfx, grass).Source;
        Assert.True(onGrass.IsPlaying);
        Assert.InRange(onGrass.Volume, 0.9f, 1f);
        Assert.InRange(onAsphalt.Volume, 0f, 0.1f);
        // A fade that takes a fifth of the rest each frame nears zero ever more slowly, so the
        // source gets far longer to stop than it takes to become inaudible.
        host.RunSeconds(15f);
        Assert.False(onAsphalt.IsPlaying);
    }

    [Fact]
    public void Dead_wheels_count_for_nothing_and_a_surface_with_only_dead_wheels_fades_out()
    {
        var asphalt = new TestSurface("asphalt");
        var grass = new TestSurface("grass");
        var rig = EffectsRig.Airborne(new Vector3(0f, 0f, 30f));
        var w = rig.Wheels;
        EffectsRig.SetWheel(w[0], grass.Config);
        // The other three wheels keep asphalt sounding, which shows at the end that only the
        // abandoned surface went quiet.
        for (int i = 1; i < 4; i++) EffectsRig.SetWheel(w[i], asphalt.Config);
        host.RunSeconds(1f);
        var onGrass = SoundOf(rig.Sfx, grass).Source;
        Assert.True(onGrass.IsPlaying);

        // This is the only wheel on grass, so killing it leaves the surface with no living one.
        w[0].Kill();
        host.RunSeconds(15f);
        Assert.False(onGrass.IsPlaying);
        Assert.Equal(0f, onGrass.Volume, 5);
        Assert.True(SoundOf(rig.Sfx, asphalt).Source.IsPlaying);
    }

    [Fact]
    public void At_a_standstill_every_wheel_source_fades_to_silence_and_stops_even_while_slipping()
    {
        var asphalt = new TestSurface("asphalt");
        var rig = EffectsRig.Airborne(new Vector3(0f, 0f, 20f));
        foreach (var wheel in rig.Wheels) EffectsRig.SetWheel(wheel, asphalt.Config, forwardSlip: 1f);
        host.RunSeconds(1f);
        var source = SoundOf(rig.Sfx, asphalt).Source;
        Assert.True(source.IsPlaying && SoundOf(rig.Sfx, asphalt).SlipSource.IsPlaying);

        // Only the speed changes. The wheels still report full slip, so it must be the standstill
        // that silences both layers.
        rig.Car.GetComponent<Game.Tests.Vehicle.MotionPin>()!.Velocity = Vector3.Zero;
        host.RunSeconds(15f);
        Assert.Equal(0f, rig.Car.CurrentSpeed);
        Assert.False(source.IsPlaying);
        Assert.False(SoundOf(rig.Sfx, asphalt).SlipSource.IsPlaying);
        // The rolling pitch formula at zero volume leaves its base of 0.7.
        Assert.Equal(0.7f, source.Pitch, 5);
    }

    [Fact]
    public void A_surface_without_clips_stays_silent()
    {
        var silent = new GroundConfig { Caption = "silent" };
        var rig = EffectsRig.Airborne(new Vector3(0f, 0f, 20f));
        foreach (var wheel in rig.Wheels) EffectsRig.SetWheel(wheel, silent);
        host.RunSeconds(0.5f);
        // The surface still gets an entry and a source, which simply never start.
        var source = rig.Sfx.WheelSounds[silent].Source;
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Volume);
    }

    /// <summary>A visible car at 5 m/s with one impact row for <see cref="WallLayer"/> up to <paramref name="rowMax"/>.</summary>
    (EffectsRig Rig, AudioClip Row) ImpactRig(float rowMax)
    {
        var row = EffectsRig.Clip("row impact");
        var rig = EffectsRig.Airborne(new Vector3(0f, 0f, 5f));
        // With this single row, a hit on another layer has to fall back to the default clip.
        rig.Sfx.CollisionEvents = [new ColissionEvent { AudioClip = row, CollisionMask = 1 << WallLayer, MinMagnitudeCollision = 0f, MaxMagnitudeCollision = rowMax }];
        // Without this wait PlayImpact would drop the hit, as the car doesn't count as visible
        // yet.
        rig.SettleVisible(host);
        return (rig, row);
    }

    [Theory]
    // row's upper bound, layer hit, expected clip from the row, expected volume at relative speed 10
    [InlineData(40f, WallLayer, true, 0.25f)]
    [InlineData(float.PositiveInfinity, WallLayer, true, 0.5f)]   // the default divider of 20
    [InlineData(100f, WallLayer, true, 0.25f)]                    // a divider of 100 is limited to 40
    [InlineData(40f, CurbLayer, false, 0.5f)]                     // no row: the default clip and divider
    public void An_impact_plays_at_the_contact_with_its_strength_over_the_rows_divider(float rowMax, int layer, bool fromRow, float volume)
    {
        var (rig, row) = ImpactRig(rowMax);
        // The volume is the strength over the divider: 10 / 40 = 0.25 for a row, 10 / 20 = 0.5 for
        // the default.
        rig.Sfx.PlayImpact(layer, HeadOn(10f), Contact);

        // The row and the default have clips of their own, so the voice's clip tells which of them
        // was chosen.
        var voice = Assert.Single(EffectsRig.VoicesOf(fromRow ? row : EffectsRig.DefaultImpact));
        Assert.Equal(volume, voice.Gain, 5);
        Assert.Empty(EffectsRig.VoicesOf(fromRow ? EffectsRig.DefaultImpact : row));
    }

    [Theory]
    [InlineData(15f, true)]
    [InlineData(8f, false)]
    public void A_hard_loud_hit_ducks_the_engines_for_a_moment(float strength, bool ducked)
    {
        // The open row divides by 20, so the two strengths stand for volumes of 0.75 and 0.4, one
        // on each side of the ducking limit.
        var (rig, _) = ImpactRig(float.PositiveInfinity);
        rig.Sfx.PlayImpact(WallLayer, HeadOn(strength), Contact);
        Assert.Equal(ducked, AudioBuses.Gain(AudioBus.Engine) < 0.5f);
        host.RunSeconds(0.6f);
        // The gain must be back at exactly 1, whether or not it was ducked.
        Assert.Equal(1f, AudioBuses.Gain(AudioBus.Engine));
    }

    [Fact]
    public void Impacts_closer_than_the_spacing_are_dropped()
    {
        var (rig, row) = ImpactRig(40f);
        rig.Sfx.PlayImpact(WallLayer, HeadOn(10f), Contact);
        // The second hit comes about 0.05 s after the first and is dropped; the third, about 0.11
        // s after the first, is played.
        host.RunSeconds(0.05f);
        rig.Sfx.PlayImpact(WallLayer, HeadOn(10f), Contact);
        Assert.Single(EffectsRig.VoicesOf(row));
        host.RunSeconds(0.06f);
        rig.Sfx.PlayImpact(WallLayer, HeadOn(10f), Contact);
        // A test clip lasts 4000 / 8000 = 0.5 s, so the first voice is still there to be counted
        // with the second.
        Assert.Equal(2, EffectsRig.VoicesOf(row).Length);
    }

    [Fact]
    public void Hits_in_a_row_each_ring_at_a_pitch_of_their_own()
    {
        var (rig, row) = ImpactRig(40f);
        for (int i = 0; i < 3; i++)
        {
            rig.Sfx.PlayImpact(WallLayer, HeadOn(10f), Contact);
            // Long enough to clear the spacing between impacts, short enough that all three
            // half-second clips are still playing when their pitches are read.
            host.RunSeconds(0.12f);
        }
        var pitches = EffectsRig.VoicesOf(row).Select(v => v.MixPitch).ToArray();
        Assert.Equal(3, pitches.Length);
        Assert.Equal(3, pitches.Distinct().Count());
        Assert.All(pitches, p => Assert.InRange(p, 0.85f, 1.15f));
    }

    [Fact]
    public void No_impact_sounds_while_the_vehicle_is_off_screen()
    {
        var (rig, row) = ImpactRig(40f);
        // Without a camera nothing sees the car, but visibility is only re-tested now and then,
        // hence the 0.6 s before the hit.
        rig.Camera.Enabled = false;
        host.RunSeconds(0.6f);
        rig.Sfx.PlayImpact(WallLayer, HeadOn(10f), Contact);
        Assert.Empty(EffectsRig.VoicesOf(row));
    }

    [Theory]
    // car speed, expected scrape
    [InlineData(5f, true)]
    [InlineData(0.5f, false)]
    public void A_glancing_contact_scrapes_instead_of_hitting_but_only_on_the_move(float carSpeed, bool scrape)
    {
        var (rig, row) = ImpactRig(40f);
        // Replaces the 5 m/s that ImpactRig set; the step after it lets the pin take effect before
        // the car's speed is read.
        rig.Car.GetComponent<Game.Tests.Vehicle.MotionPin>()!.Velocity = new Vector3(0f, 0f, carSpeed);
        host.Step();
        // Sliding along the surface with a little approach: cosine 0.1 to the normal.
        var along = new Vector3(MathF.Sqrt(1f - 0.01f), 0f, 0.1f) * 10f;
        rig.Sfx.PlayImpact(WallLayer, along, Contact);

        // The contact must not sound as an impact in either case, neither from the row nor by
        // default, even when the car is too slow to scrape.
        Assert.Empty(EffectsRig.VoicesOf(row));
        Assert.Empty(EffectsRig.VoicesOf(EffectsRig.DefaultImpact));
        Assert.Equal(scrape, rig.Sfx.FrictionEffectSourceRef!.IsPlaying);
    }

    [Fact]
    public void A_scrape_plays_at_a_pitch_of_the_speed_and_fades_out_over_its_time()
    {
        // Set before the car is built, so the whole test runs in 0.05 s frames and the 0.25 s
        // below is five of them.
        host.FrameTime = 0.05f;
        var rig = EffectsRig.Airborne(new Vector3(0f, 0f, 15f));
        host.RunSeconds(0.1f);
        var scrape = rig.Sfx.FrictionEffectSourceRef!;
        rig.Sfx.PlayFrictionSound(WallLayer, 5f);
        Assert.True(scrape.IsPlaying);

        // Part of the way through the fade the source is still playing; 0.3 s later it must have
        // stopped with its volume at exactly zero.
        host.RunSeconds(0.25f);
        Assert.Equal(0.8f, scrape.Pitch, 4);
        Assert.Equal(0.25f, scrape.Volume, 3);

        host.RunSeconds(0.3f);
        Assert.False(scrape.IsPlaying);
        Assert.Equal(0f, scrape.Volume);
    }

    [Fact]
    public void Two_cars_scraping_each_other_play_the_scrape_out_of_step()
    {
        var first = EffectsRig.Airborne(new Vector3(0f, 0f, 15f));
        var second = EffectsRig.Airborne(new Vector3(0f, 0f, 15f));
        host.Step();
        first.Sfx.PlayFrictionSound(WallLayer, 5f);
        second.Sfx.PlayFrictionSound(WallLayer, 5f);
        // No step lies between the two starts, so any distance between the playing positions comes
        // from where each one began in the loop.
        float apart = MathF.Abs(first.Sfx.FrictionEffectSourceRef!.Time - second.Sfx.FrictionEffectSourceRef!.Time);
        Assert.True(apart > 0.01f, $"{apart * 1000f:0.0} ms apart in the loop");
    }

    [Fact]
    public void Each_scraping_clip_gets_a_source_of_its_own_next_to_the_reference()
    {
        var concrete = EffectsRig.Clip("concrete");
        // The tuning callback runs after the rig has added its CarSFX, so the component is there
        // to be found, and before the first frame.
        var rig = EffectsRig.Airborne(new Vector3(0f, 0f, 15f), c => c.GetComponent<CarSFX>()!.FrictionEvents =
            [new ColissionEvent { AudioClip = concrete, CollisionMask = 1 << CurbLayer, MinMagnitudeCollision = 0f, MaxMagnitudeCollision = float.PositiveInfinity }]);
        host.Step();
        rig.Sfx.PlayFrictionSound(CurbLayer, 3f);
        // No row covers the wall layer, so this takes the default scrape clip, which the reference
        // source already carries; only the concrete clip needs a new source.
        rig.Sfx.PlayFrictionSound(WallLayer, 3f);

        Assert.Equal(2, rig.Sfx.FrictionSounds.Count);
        var own = rig.Sfx.FrictionSounds[concrete].Source;
        Assert.NotSame(rig.Sfx.FrictionEffectSourceRef, own);
        // The new source sits on the reference's own object, so both scrapes come from the same
        // place.
        Assert.Same(rig.Sfx.FrictionEffectSourceRef!.GameObject, own.GameObject);
        Assert.True(own.IsPlaying && rig.Sfx.FrictionEffectSourceRef.IsPlaying);
    }

    [Theory]
    // layer, strength, expected row (-1: the default)
    [InlineData(WallLayer, 0f, 0)]
    [InlineData(WallLayer, 3.99f, 0)]
    [InlineData(WallLayer, 4f, 1)]        // the lower bound belongs to the row
    [InlineData(WallLayer, 50f, 1)]       // an open upper bound
    [InlineData(CurbLayer, 2f, 2)]        // the first row for the wall layer is skipped
    [InlineData(CurbLayer, 4f, -1)]
    [InlineData(7, 1f, -1)]
    public void Table_lookup_takes_the_first_row_for_the_layer_and_strength(int layer, float strength, int expected)
    {
        var clips = new[] { EffectsRig.Clip("light"), EffectsRig.Clip("hard"), EffectsRig.Clip("kerb") };
        // The third row also covers the wall layer below 4, so for a light wall hit only the order
        // of the rows makes the first one win.
        var rows = new List<ColissionEvent>
        {
            new() { AudioClip = clips[0], CollisionMask = 1 << WallLayer, MinMagnitudeCollision = 0f, MaxMagnitudeCollision = 4f },
            new() { AudioClip = clips[1], CollisionMask = 1 << WallLayer, MinMagnitudeCollision = 4f, MaxMagnitudeCollision = float.PositiveInfinity },
            new() { AudioClip = clips[2], CollisionMask = (1 << CurbLayer) | (1 << WallLayer), MinMagnitudeCollision = 0f, MaxMagnitudeCollision = 4f },
        };
        // Both tables get the same rows, so one expected index serves the impact and the friction
        // lookup.
        var rig = EffectsRig.Airborne(tune: c =>
        {
            var sfx = c.GetComponent<CarSFX>()!;
            sfx.CollisionEvents = rows;
            sfx.FrictionEvents = rows;
        });

        var impact = rig.Sfx.GetClipForCollision(layer, strength, out float divider);
        Assert.Same(expected < 0 ? EffectsRig.DefaultImpact : clips[expected], impact);
        // A row with a finite upper bound hands that bound back as the divider, here 4; the open
        // row and the default give 20.
        Assert.Equal(expected switch { 0 or 2 => 4f, _ => 20f }, divider);
        Assert.Same(expected < 0 ? EffectsRig.DefaultScrape : clips[expected], rig.Sfx.GetClipForFriction(layer, strength));
    }

    [Fact]
    public void Destroying_the_sound_stops_every_wheel_and_scraping_source()
    {
        var asphalt = new TestSurface("asphalt");
        var rig = EffectsRig.Airborne(new Vector3(0f, 0f, 20f));
        foreach (var wheel in rig.Wheels) EffectsRig.SetWheel(wheel, asphalt.Config);
        host.RunSeconds(0.2f);
        rig.Sfx.PlayFrictionSound(WallLayer, 3f);
        // Taken before the component is destroyed, so the source can still be checked afterwards.
        var wheelSource = SoundOf(rig.Sfx, asphalt).Source;
        Assert.True(wheelSource.IsPlaying);

        EngineObject.Destroy(rig.Sfx);
        // The destruction takes effect during a frame, so the sources are checked only after a
        // step.
        host.Step();
        Assert.False(wheelSource.IsPlaying);
        Assert.False(rig.Sfx.FrictionEffectSourceRef!.IsPlaying);
    }

    [Fact]
    public void A_car_driving_into_a_wall_hits_it_rather_than_scraping_it()
    {
        // A mask of -1 has every bit set, so the row matches whatever layer the wall is on.
        var rig = EffectsRig.OnGround(c => c.GetComponent<CarSFX>()!.CollisionEvents =
            [new ColissionEvent { AudioClip = EffectsRig.Clip("wall"), CollisionMask = -1, MinMagnitudeCollision = 0f, MaxMagnitudeCollision = float.PositiveInfinity }]);
        var wall = new GameObject("Wall");
        // The wall is 1 m thick, so its near face stands at z = 5.5, ahead of the car at the
        // origin.
        wall.Transform.Position = new Vector3(0f, 1f, 6f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 1f);
        rig.SettleVisible(host);
        // Set once and not pinned, so the wall can really stop the car. It comes after the wait
        // for visibility, or the car might hit unheard.
        rig.Car.RB.Velocity = new Vector3(0f, 0f, 8f);

        var clip = rig.Sfx.CollisionEvents[0].AudioClip;
        // Stops at the first impact voice and gives up after 100 frames, which are 2 s.
        Assert.True(host.RunUntil(() => EffectsRig.VoicesOf(clip).Length > 0, 100), "no impact sound");
        // 8 / 20 is 0.4; the range allows for impact speeds from 4 to 10 m/s, as the car rolls
        // freely before it hits.
        Assert.InRange(EffectsRig.VoicesOf(clip)[0].Gain, 0.2f, 0.5f);   // about 8 m/s over the default 20
    }

    [Fact]
    public void Sound_without_a_vehicle_or_a_car_reports_it_and_switches_off()
    {
        // The expected errors are announced before the components exist, so they are covered
        // whenever in their start-up they are reported.
        using var noVehicle = host.ExpectError("[Loose speaker] VehicleSFX without VehicleController in parent");
        using var noCar = host.ExpectError("[Trailer] CarSFX without CarController in parent");
        // The bare trailer has no sources either.
        using var noSources = host.ExpectError("[Trailer] VehicleSFX without");
        var loose = new GameObject("Loose speaker").AddComponent<VehicleSFX>();
        var trailer = new GameObject("Trailer");
        trailer.AddComponent<Rigidbody>();
        // With a plain vehicle present the trailer passes the check for a VehicleController, and
        // only the missing CarController is left to report.
        trailer.AddComponent<VehicleController>();
        var carSound = trailer.AddComponent<CarSFX>();
        host.Step();

        Assert.False(loose.Enabled);
        Assert.False(carSound.Enabled);
    }
}
