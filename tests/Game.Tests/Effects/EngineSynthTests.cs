/*
 * Renders engine characters through EngineSynth into plain sample buffers and judges them with
 * AudioAnalysis, without a scene or a sound device. The theories take an engine name and revs from
 * Engines, turn the name into a character with Character and measure the settled second that
 * Render returns. Render builds a new synth on each call, so tests that change an input while the
 * engine is running keep a synth and buffer of their own.
 */
using Platform.Audio;
using Vexa;
using Vexa.Content.Sounds;

namespace Game.Tests.Effects;

/// <summary>The synthesised engines, measured on offline renders: pitch, load swing, the band small speakers play.</summary>
public class EngineSynthTests
{
    const int Rate = 44100;

    public static TheoryData<string, float> Engines()
    {
        var data = new TheoryData<string, float>();
        foreach (var engine in new[] { "Small four", "Turbo six", "Cross-plane V8" })
            foreach (float rpm in new[] { 800f, 2000f, 4000f, 6500f })
                data.Add(engine, rpm);
        // The bike's twin fires too seldom under 4000 rpm for its firing line to clear the body's low cut; it revs to 9800.
        foreach (float rpm in new[] { 4000f, 6500f, 9000f })
            data.Add("270° twin", rpm);
        return data;
    }

    /// <summary>
    /// An unknown name falls through to the V8 without an error, so a name added to Engines needs
    /// its own arm here.
    /// </summary>
    static EngineCharacter Character(string name) => name switch
    {
        "Small four" => EngineSounds.SmallFour,
        "Turbo six" => EngineSounds.TurboSix,
        "270° twin" => EngineSounds.TwinBike,
        _ => EngineSounds.CrossPlaneEight,
    };

    /// <summary>Half a second to settle, then a second of the engine held at these revs and this load.</summary>
    static float[] Render(EngineCharacter character, float rpm, float load, bool cut = false)
    {
        var synth = new EngineSynth(character) { Rpm = rpm, Load = load, CutOff = cut };
        var settle = new float[Rate / 2];
        synth.Render(settle, Rate, 1f);
        var held = new float[Rate];
        // Renders in short blocks on a running synth. 44100 is 86 blocks of 512 and 68 samples
        // over, so the minimum keeps the last span inside the buffer.
        for (int i = 0; i < held.Length; i += 512) synth.Render(held.AsSpan(i, Math.Min(512, held.Length - i)), Rate, 1f);
        return held;
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public void The_firing_frequency_is_proportional_to_the_revs(string engine, float rpm)
    {
        var character = Character(engine);
        // A four-stroke cylinder fires once in two turns: four cylinders at 3000 rpm give 50 * 4 /
        // 2 = 100 Hz.
        float firing = rpm / 60f * character.Cylinders / 2f;
        // The search band leaves out half and double the firing frequency, so a strong
        // neighbouring harmonic can't be taken for it. At 100 Hz it runs from 75 to 130 Hz, and
        // the peak must lie between 98 and 102.
        float peak = AudioAnalysis.PeakFrequency(Render(character, rpm, 1f), Rate, firing * 0.75f, firing * 1.3f);
        Assert.InRange(peak, firing * 0.98f, firing * 1.02f);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public void Full_load_is_at_least_6_dB_louder_than_coasting_at_the_same_revs(string engine, float rpm)
    {
        var character = Character(engine);
        float on = AudioAnalysis.Rms(Render(character, rpm, 1f)), off = AudioAnalysis.Rms(Render(character, rpm, 0f));
        float swing = AudioAnalysis.Decibels(on / off);
        Assert.True(swing >= 6f, $"{swing:0.0} dB");
        // The swing alone would pass for an engine that is far too quiet or near clipping, so the
        // loaded level is bounded as well.
        Assert.InRange(AudioAnalysis.Decibels(on), -24f, -6f);
    }

    [Theory]
    [MemberData(nameof(Engines))]
    public void A_quarter_of_the_energy_lies_between_400_Hz_and_4_kHz(string engine, float rpm)
    {
        var character = Character(engine);
        // Both ends of the load range are checked, as coasting has a different balance from
        // pulling.
        foreach (float load in new[] { 0f, 1f })
        {
            float share = AudioAnalysis.BandEnergyFraction(Render(character, rpm, load), Rate, 400f, 4000f);
            Assert.True(share >= 0.25f, $"{share:P0} at load {load}");
        }
    }

    [Fact]
    public void A_single_cylinder_fires_once_a_cycle()
    {
        // The pulse list is replaced along with the cylinder count, to keep one strength per
        // cylinder.
        var single = EngineSounds.SmallFour with { Cylinders = 1, PulseStrengths = [1f] };
        float firing = 3000f / 120f;
        Assert.InRange(AudioAnalysis.PeakFrequency(Render(single, 3000f, 1f), Rate, firing * 0.75f, firing * 1.3f), firing * 0.98f, firing * 1.02f);
    }

    [Theory]
    [InlineData(4000f, 1f)]
    [InlineData(900f, 0.35f)]   // idling side by side: the pulses, not only the roar, run apart
    public void Two_engines_of_one_model_at_the_same_revs_run_apart_instead_of_in_step(float rpm, float load)
    {
        var first = Render(EngineSounds.TurboSix, rpm, load);
        var second = Render(EngineSounds.TurboSix, rpm, load);
        // Two renders in step would cancel to nothing here, while unrelated ones of equal level
        // leave a difference about 3 dB above either. The limit of -10 dB is about a third of the
        // amplitude.
        var difference = first.Zip(second, (a, b) => a - b).ToArray();
        float apart = AudioAnalysis.Decibels(AudioAnalysis.Rms(difference) / AudioAnalysis.Rms(first));
        Assert.True(apart > -10f, $"their difference is {apart:0.0} dB under either");
    }

    [Fact]
    public void The_rev_limiter_cut_drops_the_pulses()
    {
        float running = AudioAnalysis.Rms(Render(EngineSounds.SmallFour, 6600f, 0f));
        float cut = AudioAnalysis.Rms(Render(EngineSounds.SmallFour, 6600f, 0f, cut: true));
        // -12 dB is about a quarter of the running amplitude.
        Assert.True(AudioAnalysis.Decibels(cut / running) < -12f);
    }

    [Fact]
    public void The_turbo_six_crackles_after_a_lift_off_at_high_revs()
    {
        // Keeps one synth across the lift-off, since the crackle depends on the load dropping
        // while it runs. The second render overwrites the loaded half second, so only sound after
        // the lift is analysed.
        float Crackle(EngineCharacter character)
        {
            var synth = new EngineSynth(character) { Rpm = 6000f, Load = 1f };
            var buffer = new float[Rate / 2];
            synth.Render(buffer, Rate, 1f);
            synth.Load = 0f;
            synth.Render(buffer, Rate, 1f);
            // The pops are bright: energy above 2 kHz.
            return AudioAnalysis.BandEnergyFraction(buffer, Rate, 2000f, 8000f);
        }
        // The same engine without crackle is the yardstick, so brightness it has anyway doesn't
        // count as pops.
        var sixWithoutCrackle = EngineSounds.TurboSix with { CrackleOnLift = false };
        Assert.True(Crackle(EngineSounds.TurboSix) > 2f * Crackle(sixWithoutCrackle));
    }

    [Fact]
    public void Doppler_pitch_shifts_every_frequency_and_nonsense_inputs_stay_silent_or_sane()
    {
        var synth = new EngineSynth(EngineSounds.SmallFour) { Rpm = 3000f, Load = 1f };
        var buffer = new float[Rate];
        synth.Render(buffer, Rate, 1.1f);
        // The first half second is left out as settling time. The 100 Hz firing line must move to
        // 110 Hz; an unshifted one would still fall in the search band but fail the 2 % range.
        Assert.InRange(AudioAnalysis.PeakFrequency(buffer.AsSpan(Rate / 2), Rate, 80f, 130f), 110f * 0.98f, 110f * 1.02f);

        // The bad values go into a synth that is already running, and the whole buffer is checked,
        // including the first samples after the change.
        synth.Rpm = float.NaN;
        synth.Load = float.PositiveInfinity;
        synth.Render(buffer, Rate, 1f);
        Assert.All(buffer, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
    }
}
