/*
 * Checks the samples that the mixer makes out of the playing voices, and the clips that the
 * synthesiser generates. Most mixer tests play a constant signal, call host.Step so that the
 * voices take on the sources' settings, then call Mix and read the block, where left and right
 * samples alternate. On a constant signal a jump between neighbouring samples is a click, which
 * LargestStep measures. Step and Mix are separate clocks, and several tests run one without the
 * other to see how the mixer copes.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public class MixerAndSynthTests : IDisposable
{
    readonly HeadlessHost host = new(0.05f);
    readonly AudioMixer mixer = new(8000);
    /// <summary>
    /// 400 stereo frames at 8000 a second last 0.05 s, as long as one host frame, so one Step and
    /// one Mix keep the game and the mix level.
    /// </summary>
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

    /// <summary>Largest jump between neighbouring samples of one channel: a click on a constant signal.</summary>
    static float LargestStep(float[] stereo, float previous = float.NaN)
    {
        float step = float.IsNaN(previous) ? 0f : MathF.Abs(stereo[0] - previous);
        for (int i = 2; i < stereo.Length; i += 2) step = MathF.Max(step, MathF.Abs(stereo[i] - stereo[i - 2]));
        return step;
    }

    [Fact]
    public void AVoiceStartedInThisFrameStartsAtItsClipsBeginningAtFullGain()
    {
        // The ramp starts at 0.1, so at volume 0.5 the first sample must be 0.05. A fade-in would
        // give less and a late start into the clip would give more.
        var ramp = AudioClip.Create("ramp", Enumerable.Range(0, 8000).Select(i => 0.1f + i / 10000f).ToArray(), 1, 8000);
        Playing(ramp, 0.5f);
        host.Step();
        mixer.Mix(block);
        Assert.Equal(0.05f, block[0], 4);
        Assert.Equal(0.05f, block[1], 4);
    }

    [Fact]
    public void AVoiceFoundMidClipFadesInWithinAFewMillisecondsThenHoldsItsGain()
    {
        var source = Playing(Constant(0.5f), 0.8f);
        host.Step();
        // The mixer has not run yet, so it first meets the voice half a second into the clip.
        // Starting there at full gain would jump from 0 to 0.4.
        source.Time = 0.5f;
        host.Step();
        mixer.Mix(block);
        Assert.True(block[0] < 0.01f);
        Assert.True(LargestStep(block) < 0.01f, "no click on the way in");
        Assert.Equal(0.4f, block[^1], 2);
    }

    [Fact]
    public void AVolumeStepGlidesInsteadOfJumping()
    {
        var source = Playing(Constant(0.5f));
        host.Step();
        mixer.Mix(block);
        source.Volume = 0.2f;
        host.Step();
        mixer.Mix(block);
        // The level falls from 0.5 to 0.5 × 0.2 = 0.1. With steps below 0.02 that drop of 0.4 has
        // to be spread over more than 20 samples.
        Assert.True(LargestStep(block, 0.5f) < 0.02f);
        Assert.Equal(0.1f, block[^1], 2);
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
        // The second block overwrites the first, so the samples read lie well after the voice's
        // start.
        mixer.Mix(block);
        // The speaker is to the right of the listener: the last left sample must be silent and the
        // last right one must not.
        Assert.Equal(0f, block[^2], 3);
        Assert.True(block[^1] > 0f);
    }

    [Fact]
    public void TheGlobalPauseFadesOutHoldsThePlaceAndFadesBackInWithoutAClick()
    {
        // The slope climbs by 1/40000 a sample, too little to count as a click but enough for a
        // sample's value to tell the place in the clip.
        var ramp = AudioClip.Create("slope", Enumerable.Range(0, 8000).Select(i => 0.2f + i / 40000f).ToArray(), 1, 8000);
        Playing(ramp);
        host.Step();
        mixer.Mix(block);
        float before = block[^2];
        AudioListener.Pause = true;
        // There is no host.Step after the pause is set, so the mixer has to notice the flag by
        // itself.
        mixer.Mix(block);
        Assert.True(LargestStep(block, before) < 0.01f, "fades out");
        int fade = (int)(AudioMixer.PauseFadeSeconds * 8000);
        // Two array entries make one stereo frame, so this starts one frame after the fade's end.
        Assert.All(block[(2 * fade + 2)..], s => Assert.Equal(0f, s));
        mixer.Mix(block);
        Assert.All(block, s => Assert.Equal(0f, s));

        AudioListener.Pause = false;
        mixer.Mix(block);
        Assert.True(LargestStep(block, 0f) < 0.01f, "fades in");
        // Held while silent: it goes on from a few milliseconds after the point where it faded out.
        Assert.InRange(block[^2], before, before + 0.03f);
    }

    [Fact]
    public void TheMenusClicksAndTheMusicPlayOnUnderThePause()
    {
        // This speaker keeps the default bus and must fall silent, while the one on the UI bus
        // goes on at 0.2.
        Playing(Constant(0.3f));
        var click = Playing(Constant(0.2f));
        click.Bus = AudioBus.UI;
        host.Step();
        AudioListener.Pause = true;
        host.Step();
        // Three blocks put the fade behind; the assertion sees the last one.
        for (int i = 0; i < 3; i++) mixer.Mix(block);
        Assert.All(block, s => Assert.Equal(0.2f, s, 4));
    }

    [Fact]
    public void AMinimisedWindowFadesOutEverythingAndHoldsIt()
    {
        Playing(Constant(0.3f));
        var click = Playing(Constant(0.2f));
        click.Bus = AudioBus.UI;
        host.Step();
        mixer.Mix(block);
        // Unlike the pause, this silences the UI bus too, so the mix falls from 0.3 + 0.2 = 0.5 to
        // 0.
        AudioListener.Suspended = true;
        mixer.Mix(block);
        Assert.True(LargestStep(block, 0.5f) < 0.01f, "fades out");
        mixer.Mix(block);
        Assert.All(block, s => Assert.Equal(0f, s));
        host.Step();
        // The first step brought the click to 0.05 s; the step taken while suspended must not move
        // it.
        Assert.Equal(0.05, click.Time, 4);
    }

    [Fact]
    public void AStoppedVoiceFadesOutInsteadOfCutting()
    {
        var source = Playing(Constant(0.5f));
        host.Step();
        mixer.Mix(block);
        source.Stop();
        host.Step();
        mixer.Mix(block);
        // The fade has to begin near the old level of 0.5; a cut would put 0 here.
        Assert.True(block[0] > 0.45f);
        Assert.True(LargestStep(block, 0.5f) < 0.01f);
        Assert.Equal(0f, block[^1], 2);
        mixer.Mix(block);
        mixer.Mix(block);
        Assert.All(block, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void ALateFrameLeavesNoGapTheVoicesPlayOn()
    {
        // 200 ms of mixing with no frame of the game in between, as when a frame hitches.
        Playing(Constant(0.25f, 100));
        host.Step();
        var late = new float[2 * 1600];
        mixer.Mix(late);
        Assert.All(late, s => Assert.Equal(0.25f, s, 4));
    }

    [Fact]
    public void AVoiceTakenForTheNextSoundLeavesTheLastOnePlayingOutBesideIt()
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        // 600 samples last 75 ms. The first block mixes 400 of them and leaves 200, while the
        // second step takes the game to 100 ms, past the end.
        source.PlayOneShot(Constant(0.5f, 600));
        host.Step();
        var voice = Assert.Single(AudioWorld.Voices);
        mixer.Mix(block);
        host.Step();
        // The first sound ran out in the game; its voice, back in the pool, carries the next one.
        source.PlayOneShot(Constant(0.25f));
        // The same voice object now stands for another sound, so the mixer cannot use the voice's
        // identity alone to tell which sound it is mixing.
        Assert.Same(voice, Assert.Single(AudioWorld.Voices));
        host.Step();
        mixer.Mix(block);
        // For the 200 samples left of the first sound both are heard, 0.5 + 0.25 = 0.75; from
        // sample 200 on the second is alone.
        Assert.Equal(0.75f, block[2 * 199], 4);
        Assert.Equal(0.25f, block[2 * 200], 4);
        Assert.Equal(0.25f, block[^1], 4);
    }

    [Fact]
    public void AOneShotThatEndedInTheGameStillPlaysOutItsLastSamples()
    {
        var clip = Constant(0.5f, 600);
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.PlayOneShot(clip);
        host.Step();
        mixer.Mix(block);
        Assert.All(block, s => Assert.Equal(0.5f, s, 4));
        // At 100 ms the game has dropped the 75 ms sound, but 200 of its 600 samples are still
        // unmixed and must come out in the next block.
        host.Step();
        Assert.Empty(AudioWorld.Voices);
        mixer.Mix(block);
        Assert.Equal(0.5f, block[2 * 199], 4);
        Assert.Equal(0f, block[2 * 200], 4);
    }

    [Fact]
    public void MixingAllocatesNothingOnceItsTracksArePooledWhileSoundsComeAndGo()
    {
        var tick = Constant(0.2f, 300);
        var speaker = Playing(Constant(0.1f));
        speaker.Generator = new Hum();
        // Playing again makes the source take up the generator, so the measured frames cover
        // generated sound as well as clips.
        speaker.Play();
        var far = Playing(Constant(0.1f));
        far.SpatialBlend = 1f;
        // The tick lasts 37.5 ms, about 31 ms at pitch 1.2 and 42 ms at 0.9. Both one-shots end
        // within the frame, so voices and tracks come and go at every call.
        void Frame()
        {
            speaker.PlayOneShot(tick, pitchScale: 1.2f);
            AudioSource.PlayClipAtPoint(tick, new Vector3(3f, 0f, 4f), 0.5f, pitch: 0.9f);
            host.Step();
            mixer.Mix(block);
        }
        // Fills the pools first, as the measurement below allows no allocation at all.
        for (int i = 0; i < 10; i++) Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void PitchResamplesTheClip()
    {
        var ramp = AudioClip.Create("ramp", Enumerable.Range(0, 8000).Select(i => i / 8000f).ToArray(), 1, 8000);
        var source = Playing(ramp);
        source.Pitch = 2f;
        host.Step();
        mixer.Mix(block);
        // At pitch 2 each output sample moves two clip samples on, so neighbours on one channel
        // differ by 2/8000 instead of 1/8000.
        Assert.Equal(2f / 8000f, block[^2] - block[^4], 5);
    }

    [Fact]
    public void AMixedLoopWrapsSeamlessly()
    {
        Playing(Constant(0.25f, 100));
        host.Step();
        mixer.Mix(block);
        // Each block holds four passes of the 100-sample clip, so the second also shows that the
        // place carries over between blocks.
        mixer.Mix(block);
        Assert.All(block, s => Assert.Equal(0.25f, s, 4));
    }

    [Fact]
    public void TheMasterLimiterHoldsLoudMomentsUnderItsCeiling()
    {
        // Four voices of 0.9 add up to 3.6, far over the ceiling. The limiter must hold from the
        // first sample on and settle at the ceiling, not below it.
        for (int i = 0; i < 4; i++) Playing(Constant(0.9f));
        host.Step();
        mixer.Mix(block);
        Assert.All(block, s => Assert.InRange(s, 0f, AudioMixer.LimiterCeiling + 1e-4f));
        Assert.Equal(AudioMixer.LimiterCeiling, block[^1], 3);
    }

    /// <summary>
    /// Fills its output with a constant, so that the mix can be compared with 0.3, and keeps the
    /// pitch it was given for the test to read.
    /// </summary>
    sealed class Hum : AudioGenerator
    {
        public float LastPitch;

        public override void Render(Span<float> output, int sampleRate, float pitch)
        {
            LastPitch = pitch;
            output.Fill(0.3f);
        }
    }

    [Fact]
    public void AGeneratorPlaysInPlaceOfAClipWithTheSourcesPitch()
    {
        var hum = new Hum();
        var source = new GameObject("Engine").AddComponent<AudioSource>();
        source.Generator = hum;
        source.Pitch = 1.5f;
        source.Play();
        host.Step();
        mixer.Mix(block);
        Assert.Equal(1.5f, hum.LastPitch);
        Assert.All(block, s => Assert.Equal(0.3f, s, 4));
        // 100 frames are 5 s of play.
        host.RunFrames(100);
        Assert.True(source.IsPlaying, "a generator never ends by itself");
    }

    [Fact]
    public void TheMixGoesToTheCapture()
    {
        string path = Path.Combine(Path.GetTempPath(), $"vexa-capture-{Guid.NewGuid():N}.wav");
        try
        {
            // The inner block disposes the capture before the file is read, so that the sizes in
            // its header and its data are complete.
            using (var capture = AudioCapture.Create(path, 8000)!)
            {
                mixer.Capture = capture;
                Playing(Constant(0.5f));
                host.Step();
                mixer.Mix(block);
                Assert.Equal(400, capture.Frames);
            }
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(8000, BitConverter.ToInt32(bytes, 24));
            // 400 frames × 2 channels × 2 bytes a sample = 1600 bytes of data, after a header of
            // 44 bytes.
            Assert.Equal(1600, BitConverter.ToInt32(bytes, 40));
            Assert.Equal(44 + 1600, bytes.Length);
            // Two bytes into the data is the first right sample. 0.5 × 32767 = 16383.5, which may
            // be rounded either way.
            Assert.InRange(BitConverter.ToInt16(bytes, 44 + 2), 16383, 16384);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The last value says whether the clip is meant to loop, and so which rule for its end the
    /// test below applies. The first must repeat the clip's own name.
    /// </summary>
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
        { "siren", SoundSynth.Siren("siren", 600f, 1400f, 1.5f), true },
    };

    [Theory]
    [MemberData(nameof(Synthesised))]
    public void SynthesisedClipsAreAudibleInRangeAndLoopsJoinSmoothly(string name, AudioClip clip, bool loop)
    {
        Assert.Equal(name, clip.Name);
        var data = clip.Data.ToArray();
        Assert.All(data, s => Assert.InRange(s, -1f, 1f));
        Assert.True(data.Max(MathF.Abs) > 0.1f, "audible");
        // A loop is judged by the jump from its last sample to its first, a single sound by how
        // near to zero it ends.
        if (loop) Assert.True(MathF.Abs(data[^1] - data[0]) < 0.08f, $"joins with a jump of {data[^1] - data[0]}");
        else Assert.True(MathF.Abs(data[^1]) < 0.05f, "ends quietly, without a click");
    }

    [Fact]
    public void TheSameSeedMakesTheSameSound()
    {
        // The names differ on purpose: the seed decides the samples, the name does not.
        Assert.Equal(SoundSynth.Noise("a", 0.2f, seed: 4).Data.ToArray(), SoundSynth.Noise("b", 0.2f, seed: 4).Data.ToArray());
        Assert.NotEqual(SoundSynth.Noise("a", 0.2f, seed: 4).Data.ToArray(), SoundSynth.Noise("b", 0.2f, seed: 5).Data.ToArray());
    }

    [Fact]
    public void ClipsAreCleanedOnCreation()
    {
        // Five values in two channels make two whole frames and the odd last value is dropped. NaN
        // becomes 0, and 3 and -2 are clamped to 1 and -1.
        var clip = AudioClip.Create("raw", [0.5f, float.NaN, 3f, -2f, 0.1f], 2, 8000);
        Assert.Equal(2, clip.Samples);
        Assert.Equal([0.5f, 0f, 1f, -1f], clip.Data.ToArray());
        Assert.Equal(2f / 8000f, clip.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", [0f], 3, 8000));
    }
}
