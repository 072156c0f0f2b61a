/*
 * Drives a rigged car in a headless host and listens to the result, either on the audio sources
 * themselves or in the list of voices now playing. Each test builds the rig, with an optional tune
 * callback for settings that must hold from the first frame, then sets driver inputs and steps the
 * host so that the sounds catch up. One frame is 0.02 s, so the order and number of steps decide
 * which state is seen. Expected values are mostly computed from the car's own state after the
 * step, which keeps the tests free of exact engine behaviour.
 */
using Game.Tests.Vehicle;
using Platform.Audio;
using Vexa;

namespace Game.Tests.Effects;

/// <summary>The car's own sounds: engine pitch, turbo whistle and blow-off, boost loop, backfires.</summary>
public class CarSfxTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The rows fit a straight line held at both ends: 2500 rpm is (2500 - 1000) / 6000 = 0.25 of
    /// the range, so the pitch is 0.5 + 0.25 * 1 = 0.75. Below 1000 and above 7000 it stays at 0.5
    /// and 1.5.
    /// </summary>
    [Theory]
    // rpm, expected pitch with MinRPM 1000, MaxRPM 7000 and the default pitches 0.5..1.5
    [InlineData(4000f, 1f)]
    [InlineData(2500f, 0.75f)]
    [InlineData(7000f, 1.5f)]
    [InlineData(9000f, 1.5f)]
    [InlineData(1000f, 0.5f)]
    [InlineData(500f, 0.5f)]
    public void Engine_pitch_runs_from_idle_to_the_top_speed_and_holds_beyond(float rpm, float pitch)
        => Assert.Equal(pitch, CarSFX.EnginePitch(rpm, 1000f, 7000f, 0.5f, 1.5f), 5);

    [Fact]
    public void Engine_pitch_follows_the_revving_engine_while_its_volume_stays_as_authored()
    {
        var rig = EffectsRig.Airborne();
        var car = rig.Car;
        var engine = rig.Sfx.EngineSource!;
        host.Step();
        Assert.Equal(0.5f, engine.Pitch, 5);   // idling at MinRPM

        // Collects the loads met on the way. The volume check means little unless the run covered
        // both full and zero load, which the two Contains checks confirm.
        var loads = new HashSet<float>();
        car.Driver().Acceleration = 1f;
        for (int i = 0; i < 40; i++)
        {
            // Throttle is held for frames 0 to 24 and released for the remaining 15, so the pitch
            // is followed both with and without it.
            if (i == 25) car.Driver().Acceleration = 0f;
            host.Step();
            Assert.Equal(CarSFX.EnginePitch(car.EngineRPM, car.MinRPM, car.MaxRPM, 0.5f, 1.5f), engine.Pitch, 5);
            Assert.Equal(0.8f, engine.Volume);
            loads.Add(car.EngineLoad);
        }
        Assert.Contains(1f, loads);
        Assert.Contains(0f, loads);
        Assert.True(engine.IsPlaying);
    }

    [Fact]
    public void A_switched_off_engine_is_silent_from_the_start_and_sounds_once_it_runs()
    {
        // Switched off in the tune callback, so the setting is in force before the first step.
        // Switching off after that step could not show silence from the start.
        var rig = EffectsRig.Airborne(tune: c =>
        {
            var sound = c.GetComponent<CarSFX>()!;
            sound.EngineSound = Vexa.Content.Sounds.EngineSounds.SmallFour;
            sound.EngineRunning = false;
        });
        host.Step();
        Assert.DoesNotContain(AudioWorld.Voices, v => v.Generator is EngineSynth);
        rig.Sfx.EngineRunning = true;
        host.Step();
        // Matched by reference to the rig's own synth, whereas the silence checks rule out a voice
        // from any engine synth.
        Assert.Contains(AudioWorld.Voices, v => v.Generator == rig.Sfx.Engine);
        rig.Sfx.EngineRunning = false;
        host.Step();
        Assert.DoesNotContain(AudioWorld.Voices, v => v.Generator is EngineSynth);
    }

    [Fact]
    public void A_synthesised_engine_is_fed_the_revs_and_the_throttle_from_its_first_frame()
    {
        var rig = EffectsRig.Airborne(tune: c => c.GetComponent<CarSFX>()!.EngineSound = Vexa.Content.Sounds.EngineSounds.SmallFour);
        var car = rig.Car;
        host.Step();
        var synth = rig.Sfx.Engine!;
        var voice = Assert.Single(AudioWorld.Voices, v => v.Generator == synth);
        // A synthesised voice is driven by its generator and has no clip.
        Assert.Null(voice.Clip);
        Assert.Equal(car.EngineRPM, synth.Rpm);
        Assert.InRange(synth.Load, 0.3f, 0.4f);   // idling takes a little load

        car.Driver().Acceleration = 1f;
        // Ten frames are 0.2 s, and the last line demands a rise of over 500 rpm in that time, so
        // the rpm comparison is not made at idle again.
        host.RunFrames(10);
        Assert.Equal(car.EngineRPM, synth.Rpm);
        Assert.Equal(1f, synth.Load);
        Assert.True(car.EngineRPM > car.MinRPM + 500f);
    }

    /// <summary>A turbo car revving in neutral for over a second, so the real-time spacing of blow-offs has passed.</summary>
    EffectsRig SpooledTurbo()
    {
        var rig = EffectsRig.Airborne(tune: c => c.Engine.EnableTurbo = true);
        rig.Car.Driver().Acceleration = 1f;
        host.RunSeconds(1.5f);
        // A precondition for the callers: without real pressure the whistle and blow-off checks
        // would compare values near zero.
        Assert.True(rig.Car.CurrentTurbo > 0.5f);
        return rig;
    }

    [Fact]
    public void Whistle_volume_and_pitch_follow_the_turbo_pressure()
    {
        var rig = SpooledTurbo();
        var whistle = rig.Sfx.TurboSource!;
        // Taken after the last step, so it is the pressure the source was set from. At 0.8, for
        // example, the volume would be 0.4 and the pitch 1.3.
        float pressure = rig.Car.CurrentTurbo;
        Assert.Equal(pressure * 0.5f, whistle.Volume, 5);
        Assert.Equal(0.5f + pressure, whistle.Pitch, 5);
        Assert.True(whistle.IsPlaying);
    }

    /// <summary>
    /// The last row is the control: full pressure with the throttle held and no shift must stay
    /// silent, so pressure alone is not the trigger.
    /// </summary>
    [Theory]
    // lift the throttle, change gear with the throttle held, expected blow-off
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void Lifting_or_a_gear_change_under_pressure_blows_off_at_a_volume_of_the_pressure(bool lift, bool shift, bool blowOff)
    {
        var rig = SpooledTurbo();
        if (lift) rig.Car.Driver().Acceleration = 0f;
        if (shift) rig.Car.NextGear();
        host.Step();

        var voices = EffectsRig.VoicesOf(EffectsRig.BlowOff);
        if (!blowOff)
        {
            Assert.Empty(voices);
            // The pressure is read after the step that blew off, and the one-shot's gain must be
            // half of it.
            return;
        }
        // The one-shot plays on a 2D source of volume 1: its gain is its volume.
        Assert.Equal(0.5f * rig.Car.CurrentTurbo, Assert.Single(voices).Gain, 4);
    }

    /// <summary>
    /// Counted from the first lift, the second comes 0.42 s later and is swallowed, and the third
    /// comes 1.44 s later and sounds.
    /// </summary>
    [Fact]
    public void A_second_lift_within_a_second_of_real_time_stays_silent()
    {
        var rig = SpooledTurbo();
        var driver = rig.Car.Driver();
        driver.Acceleration = 0f;
        host.Step();
        int blowOffs = EffectsRig.VoicesOf(EffectsRig.BlowOff).Length;
        Assert.Equal(1, blowOffs);

        driver.Acceleration = 1f;
        host.RunSeconds(0.4f);
        driver.Acceleration = 0f;
        host.Step();
        Assert.Single(EffectsRig.VoicesOf(EffectsRig.BlowOff));   // the first one still plays, no new one

        driver.Acceleration = 1f;
        host.RunSeconds(1f);
        driver.Acceleration = 0f;
        host.Step();
        // Playback position tells a new voice from an old one that may still be playing, so
        // counting the voices would not be enough here.
        Assert.Contains(EffectsRig.VoicesOf(EffectsRig.BlowOff), v => v.Time < 0.05f);
    }

    [Fact]
    public void Boost_loop_plays_exactly_while_boosting_and_stops_when_the_reserve_runs_out()
    {
        // The reserve of 0.5 is sized for the timings below: it still lasts after about 0.22 s of
        // boost in total and is used up by 0.62 s. The throttle is never touched, so the loop
        // depends on boosting alone.
        var rig = EffectsRig.Airborne(tune: c =>
        {
            c.Engine.EnableBoost = true;
            c.Engine.BoostAmount = 0.5f;
        });
        var boost = rig.Sfx.BoostSource!;
        host.Step();
        Assert.False(boost.IsPlaying);   // a looping source set to play on creation waits for the boost

        var driver = rig.Car.Driver();
        driver.Boost = true;
        host.Step();
        Assert.True(boost.IsPlaying);
        driver.Boost = false;
        host.Step();
        Assert.False(boost.IsPlaying);

        driver.Boost = true;
        host.RunSeconds(0.2f);
        Assert.True(boost.IsPlaying);
        host.RunSeconds(0.4f);
        Assert.False(rig.Car.InBoost);
        Assert.False(boost.IsPlaying);
    }

    [Fact]
    public void An_engine_without_turbo_or_boost_silences_their_sources()
    {
        // The untuned rig still carries both sources, so the silence must come from the engine's
        // settings and not from a missing source.
        var rig = EffectsRig.Airborne();
        host.Step();
        Assert.False(rig.Sfx.TurboSource!.IsPlaying);
        Assert.False(rig.Sfx.BoostSource!.IsPlaying);
    }

    [Fact]
    public void A_backfire_at_the_rev_limiter_pops_one_of_the_clips()
    {
        // A probability of 1 takes chance out of it, so the first cut-off must pop. The run stops
        // at that moment, which is why exactly one voice is expected.
        var rig = EffectsRig.Airborne(tune: c => c.Engine.ProbabilityBackfire = 1f);
        rig.Car.Driver().Acceleration = 1f;
        Assert.True(host.RunUntil(() => rig.Car.InCutOff, 200));
        var pops = EffectsRig.Backfires.SelectMany(EffectsRig.VoicesOf).ToArray();
        Assert.Single(pops);
    }

    [Fact]
    public void Every_backfire_clip_takes_part_and_an_empty_list_pops_nothing()
    {
        var rig = EffectsRig.Airborne();
        host.Step();
        var heard = new HashSet<AudioClip>();
        // Clips are picked at random, so many pops are needed before each is almost sure to have
        // been heard.
        for (int i = 0; i < 60; i++)
        {
            rig.Sfx.OnBackFire();
            foreach (var clip in EffectsRig.Backfires)
                if (EffectsRig.VoicesOf(clip).Length > 0) heard.Add(clip);
        }
        Assert.Equal(EffectsRig.Backfires.Length, heard.Count);

        host.RunSeconds(1f);   // the pops end
        rig.Sfx.BackFireClips.Clear();
        rig.Sfx.OnBackFire();
        Assert.Empty(EffectsRig.Backfires.SelectMany(EffectsRig.VoicesOf));
    }

    [Fact]
    public void Backfires_vary_their_pitch_within_five_percent()
    {
        var rig = EffectsRig.Airborne();
        host.Step();
        // No frame is stepped between the pops, so all 30 voices are still there to be counted.
        for (int i = 0; i < 30; i++) rig.Sfx.OnBackFire();
        var pitches = EffectsRig.Backfires.SelectMany(EffectsRig.VoicesOf).Select(v => v.MixPitch).ToArray();
        Assert.Equal(30, pitches.Length);
        Assert.All(pitches, p => Assert.InRange(p, 0.95f, 1.05f));
        // The range check alone would pass with a fixed pitch of 1, so a minimum spread is
        // required too.
        Assert.True(pitches.Max() - pitches.Min() > 0.03f, "the pitch varies");
    }

    [Fact]
    public void A_gear_change_clunks_and_the_horn_sounds_while_held()
    {
        // Silent samples are enough, since the test asks which clip is playing and not how it
        // sounds.
        var clunk = AudioClip.Create("clunk", new float[2000], 1, 8000);
        var horn = AudioClip.Create("horn", new float[8000], 1, 8000);
        var rig = EffectsRig.Airborne(tune: c =>
        {
            var sfx = c.GetComponent<CarSFX>()!;
            sfx.GearShiftClip = clunk;
            // The rig gets its horn source here, with PlayOnAwake off so that only the Horn flag
            // can start it.
            sfx.HornSource = sfx.OtherEffectsSource!.GameObject.AddComponent<AudioSource>();
            sfx.HornSource.Clip = horn;
            sfx.HornSource.Loop = true;
            sfx.HornSource.PlayOnAwake = false;
        });
        host.Step();
        rig.Car.NextGear();
        host.Step();
        Assert.Single(EffectsRig.VoicesOf(clunk));

        rig.Sfx.Horn = true;
        host.RunFrames(3);
        Assert.True(rig.Sfx.HornSource!.IsPlaying);
        rig.Sfx.Horn = false;
        host.Step();
        Assert.False(rig.Sfx.HornSource.IsPlaying);
    }
}
