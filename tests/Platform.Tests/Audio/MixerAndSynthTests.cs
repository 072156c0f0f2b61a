using Platform.Audio;

namespace Platform.Tests.Audio;

public class MixerAndSynthTests : IDisposable
{
    readonly HeadlessHost host = new(0.05f);
    readonly AudioMixer mixer = new(8000);
    readonly float[] block = new float[2 * 400];

    public void Dispose() => host.Dispose();

    static AudioSource Playing(AudioClip clip, float volume = 1f)
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = volume;
        source.Play();
        return source;
    }

    static AudioClip Constant(float value, int frames = 8000) => AudioClip.Create("dc", Enumerable.Repeat(value, frames).ToArray(), 1, 8000);

    [Fact]
    public void AVoiceFadesInOverTheFirstBlockThenHoldsItsGain()
    {
        Playing(Constant(0.5f), 0.8f);
        host.Step();
        mixer.Mix(block);
        Assert.True(block[0] < 0.01f);
        Assert.Equal(0.4f, block[^1], 4);
        mixer.Mix(block);
        Assert.All(block, s => Assert.Equal(0.4f, s, 4));
    }

    [Fact]
    public void PanSilencesTheFarSide()
    {
        var source = Playing(Constant(0.5f));
        source.SpatialBlend = 1f;
        source.Transform.Position = new Vector3(5, 0, 0);
        new GameObject("Ears").AddComponent<AudioListener>();
        host.Step();
        mixer.Mix(block);
        mixer.Mix(block);
        Assert.Equal(0f, block[0], 4);
        Assert.True(block[1] > 0f);
    }

    [Fact]
    public void TheGlobalPauseMixesSilence()
    {
        Playing(Constant(0.5f));
        host.Step();
        AudioListener.Pause = true;
        mixer.Mix(block);
        Assert.All(block, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void AStoppedVoiceFadesOutInsteadOfCutting()
    {
        var source = Playing(Constant(0.5f));
        host.Step();
        mixer.Mix(block);
        source.Stop();
        mixer.Mix(block);
        Assert.True(block[0] > 0.45f);
        Assert.Equal(0f, block[^1], 4);
        mixer.Mix(block);
        Assert.All(block, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void PitchResamplesTheClip()
    {
        // A ramp 0..1 over one second: at pitch 2 one 400-frame block covers 800 source frames, after the first
        // frame's 0.1 s of the clip.
        var ramp = AudioClip.Create("ramp", Enumerable.Range(0, 8000).Select(i => i / 8000f).ToArray(), 1, 8000);
        var source = Playing(ramp);
        source.Pitch = 2f;
        host.Step();
        mixer.Mix(block);
        mixer.Mix(block);
        Assert.Equal((800f + 1598f) / 8000f, block[^2], 3);
    }

    [Fact]
    public void AMixedLoopWrapsSeamlessly()
    {
        Playing(Constant(0.25f, 100));
        host.Step();
        mixer.Mix(block);
        mixer.Mix(block);
        Assert.All(block, s => Assert.Equal(0.25f, s, 4));
    }

    public static TheoryData<string, AudioClip, bool> Synthesised => new()
    {
        { "tone", SoundSynth.Tone("tone", 440f, 0.5f), false },
        { "tone loop", SoundSynth.Tone("tone loop", 437f, 0.5f, loop: true), true },
        { "noise", SoundSynth.Noise("noise", 1f, brightness: 0.2f), true },
        { "engine", SoundSynth.EngineLoop("engine"), true },
        { "impact", SoundSynth.Impact("impact"), false },
        { "click", SoundSynth.Click("click"), false },
        { "sweep", SoundSynth.Sweep("sweep", 3000f, 800f, 0.4f), false },
        { "warble", SoundSynth.Warble("warble", 950f, 0.8f), true },
        { "crackle", SoundSynth.Crackle("crackle", 1f), true },
    };

    [Theory]
    [MemberData(nameof(Synthesised))]
    public void SynthesisedClipsAreAudibleInRangeAndLoopsJoinSmoothly(string name, AudioClip clip, bool loop)
    {
        Assert.Equal(name, clip.Name);
        var data = clip.Data.ToArray();
        Assert.All(data, s => Assert.InRange(s, -1f, 1f));
        Assert.True(data.Max(MathF.Abs) > 0.1f, "audible");
        if (loop) Assert.True(MathF.Abs(data[^1] - data[0]) < 0.08f, $"joins with a jump of {data[^1] - data[0]}");
        else Assert.True(MathF.Abs(data[^1]) < 0.05f, "ends quietly, without a click");
    }

    [Fact]
    public void TheSameSeedMakesTheSameSound()
    {
        Assert.Equal(SoundSynth.Noise("a", 0.2f, seed: 4).Data.ToArray(), SoundSynth.Noise("b", 0.2f, seed: 4).Data.ToArray());
        Assert.NotEqual(SoundSynth.Noise("a", 0.2f, seed: 4).Data.ToArray(), SoundSynth.Noise("b", 0.2f, seed: 5).Data.ToArray());
    }

    [Fact]
    public void ClipsAreCleanedOnCreation()
    {
        var clip = AudioClip.Create("raw", [0.5f, float.NaN, 3f, -2f, 0.1f], 2, 8000);
        Assert.Equal(2, clip.Samples);
        Assert.Equal([0.5f, 0f, 1f, -1f], clip.Data.ToArray());
        Assert.Equal(2f / 8000f, clip.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", [0f], 3, 8000));
    }
}
