/*
 * Checks how an audio source starts, pauses, loops and stops, by driving a headless host frame by
 * frame and reading the source and the static voice list. A test builds a speaker with Source,
 * plays it, advances the host by 0.05 s a frame, and compares Time, IsPlaying or the voices with
 * what that many frames should give. No mixer runs here, so the results rest on the game's frame
 * clock alone. The test framework makes a new instance for each test, which gives it a fresh host
 * that Dispose ends.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    readonly HeadlessHost host = new(0.05f);
    /// <summary>
    /// 8000 mono samples at 8000 a second last 1 s, which is 20 frames of the host at pitch 1.
    /// </summary>
    static readonly AudioClip OneSecond = AudioClip.Create("one second", new float[8000], 1, 8000);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The component is added to an active object before its clip is set, so the source wakes with
    /// nothing to play and stays silent until a test starts it.
    /// </summary>
    static AudioSource Source(AudioClip? clip = null, Vector3 position = default, bool loop = false, float volume = 1f)
    {
        var go = new GameObject("Speaker");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip ?? OneSecond;
        source.Loop = loop;
        source.Volume = volume;
        return source;
    }

    /// <summary>
    /// Fails unless exactly one voice carries the clip, so a test must not have the same clip
    /// playing twice when it calls this.
    /// </summary>
    static AudioVoice VoiceOf(AudioClip clip) => Assert.Single(AudioWorld.Voices, v => v.Clip == clip);

    [Fact]
    public void PlaybackTimeFollowsTheFrameClockAndThePitch()
    {
        var source = Source();
        source.Pitch = 1.5f;
        source.Play();
        // 4 frames of 0.05 s at pitch 1.5 move the clip on by 0.2 × 1.5 = 0.3 s.
        host.RunFrames(4);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 4);
    }

    [Fact]
    public void AClipThatDoesNotLoopEndsByItself()
    {
        var source = Source();
        source.Play();
        // 19 frames reach 0.95 s and two more reach 1.05 s. Frame 20 falls right on the end, where
        // rounding could go either way, so it is not checked.
        host.RunFrames(19);
        Assert.True(source.IsPlaying);
        host.RunFrames(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioSettings.VoiceCount);
    }

    [Fact]
    public void ALoopWrapsAround()
    {
        var source = Source(loop: true);
        source.Play();
        // 25 frames are 1.25 s, one whole pass and 0.25 s of the next.
        host.RunFrames(25);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 3);
    }

    [Fact]
    public void PlayRestartsAndStopSilencesOneShotsToo()
    {
        var source = Source(loop: true);
        source.Play();
        host.RunFrames(5);
        source.Play();
        Assert.Equal(0f, source.Time);
        source.PlayOneShot(OneSecond);
        Assert.Equal(2, AudioSettings.VoiceCount);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, AudioSettings.VoiceCount);
    }

    [Fact]
    public void AOneShotPlaysOnceAtItsVolumeScaleBesideTheClip()
    {
        var source = Source(loop: true, volume: 0.8f);
        source.Play();
        var bang = AudioClip.Create("bang", new float[4000], 1, 8000);
        source.PlayOneShot(bang, 0.5f);
        host.Step();
        // The source's volume times the one-shot's scale: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, VoiceOf(bang).Gain, 4);
        Assert.True(source.IsPlaying);
        // With the step above this makes 0.55 s, just past the 0.5 s that the bang lasts.
        host.RunFrames(10);
        Assert.DoesNotContain(AudioWorld.Voices, v => v.Clip == bang);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void SoundsPlayedOverAndOverAllocateNothingOnceTheirVoicesComeBack()
    {
        var source = Source(loop: true);
        // 400 samples last 0.05 s, one frame, so the three one-shots of a round are over after its
        // step and their voices can be used again.
        var tick = AudioClip.Create("tick", new float[400], 1, 8000);
        void PlayAll()
        {
            source.Play();
            source.PlayOneShot(tick);
            AudioSource.PlayClipAtPoint(tick, Vector3.One);
            AudioSource.PlayClip(tick);
        }
        // The first rounds may allocate voices; they must come before the measurement, which
        // counts on reusing them.
        for (int i = 0; i < 3; i++)
        {
            PlayAll();
            host.Step();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            PlayAll();
            host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Four voices: the restarted loop and three ticks. More would mean that earlier rounds
        // left voices behind.
        PlayAll();
        Assert.Equal(4, AudioSettings.VoiceCount);
    }

    [Fact]
    public void ASourcePausedHoldsItsPlace()
    {
        var source = Source();
        source.Play();
        host.RunFrames(2);
        source.Pause();
        host.RunFrames(5);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.1f, source.Time, 4);
        source.UnPause();
        host.RunFrames(2);
        Assert.Equal(0.2f, source.Time, 4);
    }

    [Fact]
    public void TheGlobalPauseStopsTimeButNotThePlayingState()
    {
        var source = Source();
        source.Play();
        host.RunFrames(2);
        AudioListener.Pause = true;
        host.RunFrames(10);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, source.Time, 4);
        AudioListener.Pause = false;
        host.Step();
        Assert.Equal(0.15f, source.Time, 4);
    }

    [Fact]
    public void PlayOnAwakePlaysWheneverTheSourceIsEnabledAndDisablingStops()
    {
        var source = Source(loop: true);
        Assert.False(source.IsPlaying, "no clip yet when it was added");
        // Switching the source off and on gives it a second chance to play on awake, now that it
        // has a clip.
        source.Enabled = false;
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AnInstantiatedTemplatePlaysItsClipOnAwake()
    {
        // Here the clip is set while the template is built, so the copy already has it when it
        // wakes, unlike a source made by Source.
        var template = Templates.Build(() =>
        {
            var go = new GameObject("Horn");
            var s = go.AddComponent<AudioSource>();
            s.Clip = OneSecond;
            s.Loop = true;
            return go;
        });
        var horn = EngineObject.Instantiate(template);
        Assert.True(horn.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void DestroyingTheObjectEndsItsSounds()
    {
        var source = Source(loop: true);
        source.Play();
        source.PlayOneShot(OneSecond);
        EngineObject.Destroy(source.GameObject);
        host.Step();
        Assert.Equal(0, AudioSettings.VoiceCount);
    }

    [Fact]
    public void NonsenseSettingsAreHeardAsSilenceInsteadOfBreakingTheMix()
    {
        var source = Source(loop: true);
        source.Volume = float.NaN;
        source.Pitch = float.PositiveInfinity;
        source.Play();
        host.Step();
        var voice = VoiceOf(OneSecond);
        // A volume that is not a number becomes gain 0, and an infinite pitch falls back to 1.
        Assert.Equal(0f, voice.Gain);
        Assert.Equal(1f, voice.Pitch);
    }
}
