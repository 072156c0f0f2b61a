using Platform.Audio;

namespace Platform.Tests.Audio;

public class SpatialAndVoiceLimitTests : IDisposable
{
    readonly HeadlessHost host = new(0.05f);
    readonly AudioListener listener;
    static readonly AudioClip Loop = AudioClip.Create("loop", new float[8000], 1, 8000);

    public SpatialAndVoiceLimitTests()
    {
        listener = new GameObject("Ears").AddComponent<AudioListener>();
    }

    public void Dispose() => host.Dispose();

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

    static AudioVoice Voice(AudioSource source) => AudioWorld.Voices.Single(v => v.Position == source.Transform.Position);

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
        listener.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        host.Step();
        Assert.Equal(-1f, Voice(right).Pan, 4);
    }

    [Fact]
    public void ASoundAtAPointIsThreeDimensionalAndGoesAwayAtItsEnd()
    {
        AudioSource.PlayClipAtPoint(AudioClip.Create("crash", new float[4000], 1, 8000), new Vector3(0, 0, 20), 0.5f);
        host.Step();
        var voice = Assert.Single(AudioWorld.Voices);
        Assert.Equal(0.5f * 1f / 20f, voice.Gain, 4);
        host.RunFrames(10);
        Assert.Empty(AudioWorld.Voices);
    }

    [Fact]
    public void OnlyTheLoudestVoicesAreRealAndTheOthersStillKeepTime()
    {
        AudioSettings.MaxRealVoices = 2;
        var quiet = Playing(Vector3.Zero, 0.2f, 0f);
        var loud = Playing(Vector3.One, 0.9f, 0f);
        var middle = Playing(Vector3.UnitX, 0.5f, 0f);
        host.RunFrames(4);
        Assert.Equal((true, true, false), (Voice(loud).Real, Voice(middle).Real, Voice(quiet).Real));
        Assert.Equal(2, AudioSettings.RealVoiceCount);
        Assert.Equal(0.2f, quiet.Time, 4);

        quiet.Volume = 1f;
        host.Step();
        Assert.Equal((true, false, true), (Voice(loud).Real, Voice(middle).Real, Voice(quiet).Real));
    }

    [Fact]
    public void SilentAndPausedVoicesAreNeverReal()
    {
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
        host.Step();
        Assert.Equal(1, physics.Steps);
        host.Step();
        Assert.Equal(2, physics.Steps);
    }
}
