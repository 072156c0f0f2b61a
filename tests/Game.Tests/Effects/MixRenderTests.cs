/*
 * Steps the game at 60 frames a second and after each step pulls the same length of stereo sound
 * from an AudioMixer into one growing recording. Run does both, so a position in the recording is
 * also a time since the test began, and Stretch cuts out a span by its seconds. Sound mixed
 * outside Run counts on that timeline too, and the spans the tests measure rely on it.
 */
using Platform.Audio;
using Vexa;
using Vexa.Content;
using Vexa.Content.Cars;
using Vexa.Content.Damage;
using Vexa.Content.Drivers;
using Vexa.Content.Levels;
using Vexa.Content.Surfaces;

namespace Game.Tests.Effects;

/// <summary>The game's mix rendered offline, frame by frame, and checked by numbers.</summary>
public class MixRenderTests : IDisposable
{
    const int Rate = 44100;
    const float Frame = 1f / 60f;
    readonly HeadlessHost host = new(Frame);
    readonly AudioMixer mixer = new(Rate);
    readonly List<float> recording = new();

    public MixRenderTests() => GameContent.Register();

    public void Dispose() => host.Dispose();

    /// <summary>Mixes <paramref name="seconds"/> of sound into the recording, as the sound card would ask for it.</summary>
    void Mix(float seconds)
    {
        // Two floats per sample moment, left and right: a frame of 1/60 s is 735 moments, so 1470
        // floats.
        var block = new float[2 * (int)MathF.Round(seconds * Rate)];
        mixer.Mix(block);
        recording.AddRange(block);
    }

    /// <summary>Only the engines are heard, when set: a steady sound whose own sharpest kink is known.</summary>
    CarController? engineOnly;

    void Run(float seconds)
    {
        // The small margin absorbs the rounding that builds up in t, so a whole number of frames
        // doesn't gain an extra one.
        for (float t = 0f; t < seconds - 1e-4f; t += Frame)
        {
            host.Step();
            // Muting is repeated between step and mix, so a source created during the step is
            // silenced before it is heard.
            Isolate();
            Mix(Frame);
        }
    }

    void Isolate()
    {
        if (engineOnly is null) return;
        foreach (var source in engineOnly.GetComponentsInChildren<AudioSource>()) source.Mute = source.GameObject.Name != "Engine";
    }

    /// <summary>
    /// Doubling after the cast keeps the start on an even index, so the left and right channels
    /// don't swap.
    /// </summary>
    ReadOnlySpan<float> Stretch(float from, float seconds)
        => recording.ToArray().AsSpan(2 * (int)(from * Rate), 2 * (int)(seconds * Rate));

    static CarDesign Compact => GameContent.Cars.First(c => c.TemplateName == CompactCar.TemplateName);

    [Fact]
    public void A_crash_into_the_wall_peaks_at_least_10_dB_over_the_engine()
    {
        CrashTest.BuildArena();
        var car = CrashTest.Launch(Compact, 25f, CrashTest.ImpactSpeed)!;
        CrashTest.Onlooker();
        float fastest = 0f, impact = -1f;
        for (int frame = 0; frame < 180; frame++)
        {
            Run(Frame);
            fastest = MathF.Max(fastest, car.CurrentSpeed);
            // The impact is the first frame in which the speed is under half of the highest so
            // far. The 5 m/s condition keeps a slow start from counting, and -1 remains if there
            // was no hit.
            if (impact < 0f && fastest > 5f && car.CurrentSpeed < fastest / 2f) impact = frame * Frame;
        }
        // This also keeps the engine span below, which starts 0.4 s earlier, inside the recording.
        Assert.True(impact > 0.5f, "the car hit the wall");
        // Ends 0.1 s before the impact, so the crash can't leak into the engine's level.
        float engine = AudioAnalysis.Rms(Stretch(impact - 0.4f, 0.3f));
        float loudest = 0f;
        // Slides a 50 ms window in 5 ms steps and keeps the loudest, starting a little early
        // because the speed drop is only noticed once a frame has ended.
        for (float t = impact - 0.05f; t < impact + 0.5f; t += 0.005f) loudest = MathF.Max(loudest, AudioAnalysis.Rms(Stretch(t, 0.05f)));
        Assert.True(engine > 0f, "the engine is heard before the crash");
        float over = AudioAnalysis.Decibels(loudest / engine);
        Assert.True(over >= 10f, $"the crash is {over:0.0} dB over the engine");
    }

    public static TheoryData<string> Vehicles => [.. GameContent.SelectableTemplates];

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void Every_vehicle_alone_on_the_track_is_heard_idling_and_rolling(string template)
    {
        TestTrack.BuildGround();
        var car = TestTrack.SpawnCar(template, TestTrack.Spots.RunwayStart, 0f)!;
        car.GameObject.AddComponent<AudioListener>();
        var driver = car.GameObject.AddComponent<ScriptedDriver>();
        car.CarControl = driver;
        Run(1f);
        // Skips the first half second, in which the car has only just been spawned.
        float idle = AudioAnalysis.Rms(Stretch(0.5f, 0.5f));
        driver.Acceleration = 1f;
        Run(3f);

        Assert.True(AudioAnalysis.Decibels(idle) > -40f, $"idling at {AudioAnalysis.Decibels(idle):0.0} dBFS");
        Assert.Contains(AudioWorld.Voices, v => v.Real && v.Generator is EngineSynth);
        Assert.Contains(AudioWorld.Voices, v => v.Real && v.Clip == GroundSurfaces.Asphalt.IdleAudioClip);
    }

    [Fact]
    public void Pausing_resuming_and_a_200_ms_frame_neither_click_nor_leave_a_gap()
    {
        TestTrack.BuildGround();
        var car = TestTrack.SpawnCar(CompactCar.TemplateName, TestTrack.Spots.RunwayStart, 0f)!;
        car.GameObject.AddComponent<AudioListener>();
        var driver = car.GameObject.AddComponent<ScriptedDriver>();
        car.CarControl = driver;
        driver.Acceleration = 1f;
        engineOnly = car;
        Run(1.5f);
        // The engine's own sharpest kink in steady play is the measure for the clicks further
        // down.
        float natural = AudioAnalysis.ClickPeak(Stretch(0.5f, 1f), 2);
        float steady = AudioAnalysis.Rms(Stretch(1f, 0.5f));

        // On the recording's timeline the pause runs from 1.5 to 2.0 s, normal play to 2.5 s, the
        // long frame to 2.7 s and normal play again to 3.2 s.
        AudioListener.Pause = true;
        Run(0.5f);
        AudioListener.Pause = false;
        Run(0.5f);
        // A frame of 200 ms: the card goes on asking for sound before the game's next frame comes.
        for (int i = 0; i < 12; i++) Mix(Frame);
        // The twelve blocks already mixed last 0.2 s, so this step brings the game's time level
        // with the recording again.
        host.Step(0.2f);
        Isolate();
        Run(0.5f);

        // The span from 1.45 to 3.05 s covers the seams at pause, resume and both ends of the long
        // frame.
        float clicks = AudioAnalysis.ClickPeak(Stretch(1.45f, 1.6f), 2);
        Assert.True(clicks <= 1.5f * natural, $"a click of {clicks:0.0000} against {natural:0.0000} in steady play");
        Assert.True(AudioAnalysis.Rms(Stretch(1.6f, 0.3f)) < 0.01f * steady, "the pause silences the mix");
        for (float t = 2.55f; t < 2.7f; t += 0.01f)
            Assert.True(AudioAnalysis.Rms(Stretch(t, 0.01f)) > 0.3f * steady, $"no gap at {t:0.00} s");
    }
}
