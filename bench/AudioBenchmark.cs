using System.Diagnostics;
using Platform.Audio;
using Vexa;
using Vexa.Content;
using Vexa.Content.Damage;
using Vexa.Content.Drivers;
using Vexa.Content.Levels;

namespace Bench;

/// <summary>
/// Figures of the mix, from offline renders of the real game: the cost of mixing a block of 32 voices and of one
/// engine synthesiser's block, and for every
/// car, its engine alone (every other source muted) through a full-throttle run of 7 s, a 4 s lift-off and 4 s more
/// of full throttle on the test track: the share of its energy between 400 Hz and 4 kHz (what a laptop or phone speaker plays), and how
/// much louder it is on load than off load at the same revs (the median over the coasting windows, against a line
/// fitted through the on-load level over the revs).
/// Then the crash test: the loudest 50 ms after the car hits the wall against the engine over the 0.3 s before.
/// The engine figures are also given as means over the cars; the crash is of the car of the stored slot.
/// </summary>
public sealed class AudioBenchmark : IBenchmark
{
    const int Rate = 44100;
    const int BlockFrames = 1024;
    /// <summary>The engine run: full throttle, a lift-off, full throttle again from the lower revs the lift left.</summary>
    const float LiftAt = 7f, PressAgainAt = 11f, RunSeconds = 15f;

    public string Name => "audio";

    public void Run()
    {
        Report.Figure("audio.mix_us_per_block", MixMicroseconds(), "us");
        Report.Figure("audio.engine_synth_us_per_block", EngineSynthMicroseconds(), "us");
        float band = 0f, swing = 0f;
        var cars = GameContent.Cars;
        foreach (var car in cars)
        {
            var (b, s) = EngineFigures(car.TemplateName);
            Report.Figure($"audio.{car.VehicleName}.engine_band_400_4000_pct", b, "%");
            Report.Figure($"audio.{car.VehicleName}.load_swing_db", s, "dB");
            band += b / cars.Count;
            swing += s / cars.Count;
        }
        Report.Figure("audio.engine_band_400_4000_pct", band, "%");
        Report.Figure("audio.load_swing_db", swing, "dB");
        Report.Figure("audio.crash_over_engine_db", CrashOverEngine(), "dB");
    }

    /// <summary>Median microseconds to mix one block of 1024 frames with 32 looping 3D voices around the listener.</summary>
    static double MixMicroseconds()
    {
        using var host = new HeadlessHost(1f / 60f);
        new GameObject("Ears").AddComponent<AudioListener>();
        var noise = SoundSynth.Noise("bench noise", 1f, brightness: 0.4f);
        for (int i = 0; i < 32; i++)
        {
            var go = new GameObject($"Voice {i}");
            go.Transform.Position = new Vector3(MathF.Cos(i) * (2f + i), 0f, MathF.Sin(i) * (2f + i));
            var source = go.AddComponent<AudioSource>();
            source.Clip = noise;
            source.Loop = true;
            source.SpatialBlend = 1f;
            source.Pitch = 0.8f + 0.02f * i;
            source.Play();
        }
        host.Step();
        var mixer = new AudioMixer(Rate);
        var block = new float[2 * BlockFrames];
        var times = new List<double>();
        var clock = new Stopwatch();
        for (int i = 0; i < 600; i++)
        {
            if (i % 2 == 0) host.Step();
            clock.Restart();
            mixer.Mix(block);
            times.Add(clock.Elapsed.TotalMicroseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>
    /// Median microseconds one engine synthesiser takes to make a block of 1024 frames, revving and loading as a car
    /// does: every car heard in the street runs one.
    /// </summary>
    static double EngineSynthMicroseconds()
    {
        var engine = new EngineSynth(Vexa.Content.Sounds.EngineSounds.CrossPlaneEight);
        var block = new float[BlockFrames];
        var times = new List<double>();
        var clock = new Stopwatch();
        for (int i = 0; i < 600; i++)
        {
            engine.Rpm = 1000f + 5000f * (i % 100) / 100f;
            engine.Load = i % 200 < 100 ? 1f : 0.1f;
            clock.Restart();
            engine.Render(block, Rate, 1f);
            times.Add(clock.Elapsed.TotalMicroseconds);
        }
        times.Sort();
        return times[times.Count / 2];
    }

    /// <summary>The engine's band share (%) and its load swing (dB) over a full-throttle run and a lift-off.</summary>
    static (float Band, float Swing) EngineFigures(string template)
    {
        using var host = new HeadlessHost(Time.FixedDeltaTime);
        GameContent.Register();
        TestTrack.BuildGround();
        var trials = new CarTrials(host);
        var (car, driver) = trials.Start(template, TestTrack.Spots.RunwayStart, 0f);
        car.GameObject.AddComponent<AudioListener>();
        var mixer = new AudioMixer(Rate);
        int perStep = (int)(Rate * Time.FixedDeltaTime);
        var block = new float[2 * perStep];
        var windows = new List<(float Rpm, bool OnLoad, float[] Mono)>();
        var all = new List<float>();
        var heading = EulerAngles.FromQuaternion(car.RB.Rotation).Y;
        var line = car.RB.Position;
        // Five steps make a window of 0.1 s; the engine sound settles over the first half second.
        var window = new List<float>();
        float rpmSum = 0f;
        int steps = (int)(RunSeconds / Time.FixedDeltaTime);
        for (int i = 0; i < steps; i++)
        {
            float t = i * Time.FixedDeltaTime;
            bool onLoad = t < LiftAt || t >= PressAgainAt;
            driver.Acceleration = onLoad ? 1f : 0f;
            CarTrials.KeepLine(car, driver, line, heading);
            trials.Step();
            foreach (var source in car.GetComponentsInChildren<AudioSource>()) source.Mute = source.GameObject.Name != "Engine";
            mixer.Mix(block);
            var mono = AudioAnalysis.Mono(block);
            window.AddRange(mono);
            rpmSum += car.EngineRPM;
            if (t > 0.5f) all.AddRange(mono);
            if (window.Count < 5 * perStep) continue;
            // The sound follows the pedal within a few tenths of a second; a tuned engine crackles for a second after the lift.
            bool settled = t > 0.5f && (t < LiftAt || t > LiftAt + 1f) && MathF.Abs(t - PressAgainAt) > 0.4f;
            if (settled) windows.Add((rpmSum / 5f, onLoad, window.ToArray()));
            window.Clear();
            rpmSum = 0f;
        }
        float band = 100f * AudioAnalysis.BandEnergyFraction(all.ToArray(), Rate, 400f, 4000f);

        // The on-load level against the revs as a straight line, read at each coasting window's revs.
        double n = 0, sx = 0, sy = 0, sxx = 0, sxy = 0;
        foreach (var w in windows)
        {
            if (!w.OnLoad) continue;
            double db = AudioAnalysis.Decibels(AudioAnalysis.Rms(w.Mono));
            n++; sx += w.Rpm; sy += db; sxx += w.Rpm * (double)w.Rpm; sxy += w.Rpm * db;
        }
        double slope = n > 1 ? (n * sxy - sx * sy) / (n * sxx - sx * sx) : 0, offset = n > 0 ? (sy - slope * sx) / n : 0;
        var swings = new List<float>();
        foreach (var w in windows)
            if (!w.OnLoad) swings.Add((float)(offset + slope * w.Rpm) - AudioAnalysis.Decibels(AudioAnalysis.Rms(w.Mono)));
        swings.Sort();
        return (band, swings.Count > 0 ? swings[swings.Count / 2] : 0f);
    }

    /// <summary>dB of the loudest 50 ms from the impact on over the engine's level in the 0.3 s before it.</summary>
    static float CrashOverEngine()
    {
        using var host = new HeadlessHost(1f / 60f);
        GameContent.Register();
        CrashTest.Register();
        SceneManager.LoadScene(CrashTest.SceneName);
        var mixer = new AudioMixer(Rate);
        int perFrame = Rate / 60;
        var block = new float[2 * perFrame];
        var mono = new List<float>();
        int impact = -1;
        float fastest = 0f;
        for (int frame = 0; frame < 240; frame++)
        {
            host.Step();
            mixer.Mix(block);
            mono.AddRange(AudioAnalysis.Mono(block));
            var car = GameObject.FindObjectOfType<CarController>();
            float speed = car?.CurrentSpeed ?? 0f;
            fastest = MathF.Max(fastest, speed);
            if (impact < 0 && fastest > 5f && speed < fastest * 0.5f) impact = frame;
        }
        if (impact < 20) return float.NaN;
        var samples = mono.ToArray();
        int at = impact * perFrame, before = (int)(0.3f * Rate), span = Rate / 20;
        float engine = AudioAnalysis.Rms(samples.AsSpan(at - 3 * perFrame - before, before));
        float loudest = 0f;
        for (int start = at - 3 * perFrame; start + span < Math.Min(samples.Length, at + Rate); start += perFrame / 4)
            loudest = MathF.Max(loudest, AudioAnalysis.Rms(samples.AsSpan(start, span)));
        return AudioAnalysis.Decibels(loudest / engine);
    }
}
