/*
 * Checks what the game side works out for a voice before it is mixed: gain, pan, pitch, cutoff and
 * whether the voice is real, along with the start of audio and offline recording. The tests place
 * a listener and speakers in a headless host, call Step to update the voices, and read them from
 * AudioWorld. The first class covers distance and the voice limit, the later ones first use inside
 * another system, Doppler and buses, and recording to a file. Volumes, limits and ducks are set
 * through static members, so they act on the running host as a whole.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public class SpatialAndVoiceLimitTests : IDisposable
{
    readonly HeadlessHost host = new(0.05f);
    readonly AudioListener listener;
    static readonly AudioClip Loop = AudioClip.Create("loop", new float[8000], 1, 8000);

    public SpatialAndVoiceLimitTests()
    {
        // Field initialisers run before this body, so the host exists by the time the listener is
        // created.
        listener = new GameObject("Ears").AddComponent<AudioListener>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The distances are fixed at 2 and 50, and the expected gains in the distance test are worked
    /// out from them.
    /// </summary>
    static AudioSource Playing(Vector3 position, float volume = 1f, float spatialBlend = 1f)
    {
        var go = new GameObject("Speaker");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = Loop;
        source.Loop = true;
        source.Volume = volume;
        source.SpatialBlend = spatialBlend;
        source.MinDistance = 2f;
        source.MaxDistance = 50f;
        source.Play();
        return source;
    }

    /// <summary>
    /// Finds a voice by its position, so sources in one test must stand at different places; two at
    /// the same spot would make Single throw.
    /// </summary>
    static AudioVoice Voice(AudioSource source) => AudioWorld.Voices.Single(v => v.Position == source.Transform.Position);

    /// <summary>
    /// Beyond the minimum distance of 2 the gain is 2 / distance, so 2 / 8 = 0.25, and it stops
    /// falling at 50, where 2 / 50 = 0.04. The blend mixes this with full gain: at 0.5 and distance
    /// 8 it is 0.5 × 1 + 0.5 × 0.25 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(1f, 8f, 0.25f)]
    [InlineData(1f, 100f, 0.04f)]
    [InlineData(0f, 100f, 1f)]
    [InlineData(0.5f, 8f, 0.625f)]
    public void LoudnessFallsWithDistanceAsFarAsTheSpatialBlendSays(float blend, float distance, float gain)
    {
        var source = Playing(new Vector3(0, 0, distance), spatialBlend: blend);
        host.Step();
        Assert.Equal(gain, Voice(source).Gain, 4);
    }

    [Fact]
    public void PanFollowsTheListenersRight()
    {
        var right = Playing(new Vector3(10, 0, 0));
        host.Step();
        Assert.Equal(1f, Voice(right).Pan, 4);
        // Half a turn about the vertical axis puts the speaker, which has not moved, on the
        // listener's left.
        listener.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        host.Step();
        Assert.Equal(-1f, Voice(right).Pan, 4);
    }

    [Fact]
    public void ASoundAtAPointIsThreeDimensionalAndGoesAwayAtItsEnd()
    {
        AudioSource.PlayClipAtPoint(AudioClip.Create("crash", new float[4000], 1, 8000), new Vector3(0, 0, 20), 0.5f, pitch: 1.1f);
        host.Step();
        var voice = Assert.Single(AudioWorld.Voices);
        // Volume 0.5 at 20 units with a minimum distance of 1 gives 0.5 / 20 = 0.025.
        Assert.Equal(0.5f * 1f / 20f, voice.Gain, 4);
        Assert.Equal(1.1f, voice.MixPitch, 4);
        // 11 steps make 0.55 s; the 0.5 s clip at pitch 1.1 is over after about 0.45 s.
        host.RunFrames(10);
        Assert.Empty(AudioWorld.Voices);
    }

    [Fact]
    public void OnlyTheLoudestVoicesAreRealAndTheOthersStillKeepTime()
    {
        AudioSettings.MaxRealVoices = 2;
        // With a spatial blend of 0 the positions do not affect loudness. They differ so that
        // Voice can tell the sources apart.
        var quiet = Playing(Vector3.Zero, 0.2f, 0f);
        var loud = Playing(Vector3.One, 0.9f, 0f);
        var middle = Playing(Vector3.UnitX, 0.5f, 0f);
        host.RunFrames(4);
        Assert.Equal((true, true, false), (Voice(loud).Real, Voice(middle).Real, Voice(quiet).Real));
        Assert.Equal(2, AudioSettings.RealVoiceCount);
        // The quiet voice is not real, yet its time has moved on by 4 × 0.05 = 0.2 s.
        Assert.Equal(0.2f, quiet.Time, 4);

        // At 1 it passes both others, and the middle one at 0.5 loses its place.
        quiet.Volume = 1f;
        host.Step();
        Assert.Equal((true, false, true), (Voice(loud).Real, Voice(middle).Real, Voice(quiet).Real));
    }

    [Fact]
    public void ARealVoiceHoldsItsPlaceAgainstOneJustLouderSoVoicesAtTheLimitDoNotFlutter()
    {
        AudioSettings.MaxRealVoices = 1;
        var first = Playing(Vector3.Zero, 0.5f, 0f);
        host.Step();
        // 0.6 is 1.2 times the holder's 0.5 and does not win the place; 0.9, at 1.8 times, does.
        // The margin must lie between the two.
        var second = Playing(Vector3.One, 0.6f, 0f);
        host.RunFrames(3);
        Assert.Equal((true, false), (Voice(first).Real, Voice(second).Real));

        second.Volume = 0.9f;
        host.Step();
        Assert.Equal((false, true), (Voice(first).Real, Voice(second).Real));
    }

    [Fact]
    public void SilentAndPausedVoicesAreNeverReal()
    {
        // The first voice has gain 0 and the second is paused, so neither may count as real,
        // whatever room the limit leaves.
        var muted = Playing(Vector3.Zero, 1f, 0f);
        muted.Mute = true;
        var paused = Playing(Vector3.One, 1f, 0f);
        paused.Pause();
        host.Step();
        Assert.Equal(0, AudioSettings.RealVoiceCount);
    }

    [Fact]
    public void TheMasterVolumeScalesEverything()
    {
        var source = Playing(Vector3.Zero, 0.8f, 0f);
        AudioListener.Volume = 0.5f;
        host.Step();
        Assert.Equal(0.4f, Voice(source).Gain, 4);
    }
}

public class AudioStartsOnFirstUseTests : IDisposable
{
    readonly HeadlessHost host = new(0.02f);

    public void Dispose() => host.Dispose();

    /// <summary>Plays a crash from inside the physics step, as a collision handler does.</summary>
    sealed class CrashingPhysics : EngineSystem
    {
        public int Steps;
        public override int Order => 900;

        public override void FixedStep(float deltaTime)
        {
            Steps++;
            AudioSource.PlayClipAtPoint(AudioClip.Create("crash", new float[800], 1, 8000), Vector3.Zero);
        }
    }

    [Fact]
    public void ASoundStartedInsideAnotherSystemsStepDoesNotRunThatStepTwice()
    {
        var physics = new CrashingPhysics();
        Runtime.AddSystem(physics);
        // No sound has been played before this, so the first use of audio falls inside FixedStep.
        // The second step repeats the check with audio already in use.
        host.Step();
        Assert.Equal(1, physics.Steps);
        host.Step();
        Assert.Equal(2, physics.Steps);
    }
}

public class DopplerDistanceAndBusTests : IDisposable
{
    const float Frame = 0.05f;
    readonly HeadlessHost host = new(Frame);
    /// <summary>
    /// Field initialisers run in the order they are written, so this must stay below the host it
    /// needs.
    /// </summary>
    readonly AudioListener listener = new GameObject("Ears").AddComponent<AudioListener>();
    static readonly AudioClip Loop = AudioClip.Create("loop", new float[8000], 1, 8000);

    public void Dispose() => host.Dispose();

    static AudioSource Playing(Vector3 position, float spatialBlend = 1f, AudioBus bus = AudioBus.Effects)
    {
        var go = new GameObject("Speaker");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = Loop;
        source.Loop = true;
        source.SpatialBlend = spatialBlend;
        // A minimum distance larger than any used in these tests keeps the gain free of distance,
        // so pitch, cutoff and bus volumes can be checked alone.
        source.MinDistance = 1000f;
        source.Bus = bus;
        source.Play();
        return source;
    }

    /// <summary>
    /// With sound at 343 units a second, a source coming closer at 30 gives 343 / (343 - 30), about
    /// 1.096, and a listener moving towards it gives (343 + 30) / 343, about 1.087.
    /// </summary>
    [Theory]
    [InlineData(-30f, 0f, 1f, 1f, 343f / 313f)]     // the source comes closer
    [InlineData(30f, 0f, 1f, 1f, 343f / 373f)]      // it goes away
    [InlineData(0f, 30f, 1f, 1f, 373f / 343f)]      // the listener drives towards it
    [InlineData(-30f, 0f, 0f, 1f, 1f)]              // a 2D sound has no Doppler
    [InlineData(-30f, 0f, 1f, 0f, 1f)]              // nor one whose Doppler level is 0
    public void MovingSoundsAndListenersShiftThePitch(float sourceSpeed, float listenerSpeed, float blend, float dopplerLevel, float pitch)
    {
        var source = Playing(new Vector3(0, 0, 150), blend);
        source.DopplerLevel = dopplerLevel;
        // 40 frames are 2 s, in which 30 units a second cover 60 units. From 150 away neither side
        // passes the other, so the direction of the shift holds.
        for (int i = 0; i < 40; i++)
        {
            source.Transform.Position += new Vector3(0, 0, sourceSpeed * Frame);
            listener.Transform.Position += new Vector3(0, 0, listenerSpeed * Frame);
            host.Step();
        }
        Assert.Equal(pitch, AudioWorld.Voices.Single().MixPitch, 2);
    }

    [Fact]
    public void ATeleportIsNoMovementToHear()
    {
        var source = Playing(new Vector3(0, 0, 50));
        host.Step();
        // 250 units in one frame of 0.05 s would be 5000 units a second, which must be taken as a
        // jump and leave the pitch at 1.
        source.Transform.Position = new Vector3(0, 0, 300);
        host.Step();
        Assert.Equal(1f, AudioWorld.Voices.Single().MixPitch, 4);
    }

    /// <summary>
    /// The rows fit OpenCutoff / (1 + distance / 25): half at 25 and a fifth at 100. A 2D sound
    /// keeps the open cutoff at any distance.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, AudioMixer.OpenCutoff)]
    [InlineData(25f, 1f, AudioMixer.OpenCutoff / 2f)]
    [InlineData(100f, 1f, AudioMixer.OpenCutoff / 5f)]
    [InlineData(100f, 0f, AudioMixer.OpenCutoff)]
    public void FarSoundsLoseTheirHighs(float distance, float blend, float cutoff)
    {
        Playing(new Vector3(0, 0, distance), blend);
        host.Step();
        Assert.Equal(cutoff, AudioWorld.Voices.Single().Cutoff, 0);
    }

    /// <summary>
    /// The master volume of 0.5 scales every row: the engine gets 0.5 × 0.8 = 0.4 and music 0.5 ×
    /// 0.5 = 0.25, while the other two buses stay at 1.
    /// </summary>
    [Theory]
    [InlineData(AudioBus.Effects, 0.5f)]
    [InlineData(AudioBus.Engine, 0.5f * 0.8f)]
    [InlineData(AudioBus.UI, 0.5f)]
    [InlineData(AudioBus.Music, 0.25f)]
    public void BusVolumesScaleTheirVoicesUnderTheMaster(AudioBus bus, float gain)
    {
        AudioListener.Volume = 0.5f;
        AudioBuses.SetVolume(AudioBus.Music, 0.5f);
        AudioBuses.SetVolume(AudioBus.Engine, 0.8f);
        Playing(Vector3.Zero, 0f, bus);
        host.Step();
        Assert.Equal(gain, AudioWorld.Voices.Single().Gain, 4);

        AudioBuses.Mute = true;
        host.Step();
        Assert.Equal(0f, AudioWorld.Voices.Single().Gain);
    }

    [Fact]
    public void TheEffectsVolumeCarriesTheEngineAndUiButNotTheMusic()
    {
        AudioBuses.SetVolume(AudioBus.Effects, 0.5f);
        Assert.Equal(0.5f, AudioBuses.Gain(AudioBus.Engine));
        Assert.Equal(0.5f, AudioBuses.Gain(AudioBus.UI));
        Assert.Equal(1f, AudioBuses.Gain(AudioBus.Music));
    }

    [Fact]
    public void ADuckPullsItsBusDownForItsTimeThenLetsGo()
    {
        Playing(Vector3.Zero, 0f, AudioBus.Engine);
        host.Step();
        AudioBuses.Duck(AudioBus.Engine, 0.3f, 0.2f);
        // The weaker duck comes second and overlaps the first. The stronger one has to win: the
        // gain is 0.3, not 0.6 and not the product 0.18.
        AudioBuses.Duck(AudioBus.Engine, 0.6f, 0.1f);
        host.Step();
        Assert.Equal(0.3f, AudioWorld.Voices.Single().Gain, 4);
        // Five steps after the ducks make 0.25 s, past the longer one's 0.2 s.
        host.RunFrames(4);
        Assert.Equal(1f, AudioWorld.Voices.Single().Gain, 4);
    }
}

public class OfflineOutputTests : IDisposable
{
    readonly HeadlessHost host = new(1f / 60f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void AFrameClockedRecordingHoldsAsMuchSoundAsTheFramesLasted()
    {
        string path = Path.Combine(Path.GetTempPath(), $"vexa-offline-{Guid.NewGuid():N}.wav");
        try
        {
            Assert.True(AudioRecording.Start(path));
            var capture = Runtime.GetSystem<OfflineAudioOutput>()!.Mixer.Capture!;
            host.RunFrames(90);
            // 90 frames of 1/60 s last 1.5 s, so the capture must hold one and a half times the
            // sample rate, however fast the test itself ran.
            Assert.Equal(OfflineAudioOutput.SampleRate * 3 / 2, capture.Frames);
        }
        finally
        {
            // The host ends before the file is deleted. The class's Dispose then ends it again, so
            // a host must bear being disposed twice.
            host.Dispose();
            File.Delete(path);
        }
    }

    [Fact]
    public void ARecordingThatCannotBeMadeSaysWhy()
    {
        // The scope lets the matching error through and fails at its end if none was logged, so
        // the message is checked as well as the false result.
        using var why = host.ExpectError("Cannot record the sound to '/proc/no-such-folder/sound.wav'");
        Assert.False(AudioRecording.Start("/proc/no-such-folder/sound.wav"));
    }
}
