using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// Plays a clip from its object: 2D (the same everywhere) at <see cref="SpatialBlend"/> 0, 3D (quieter with distance
/// from the listener, panned, shifted by Doppler and dulled far away) at 1. One-shots play alongside the clip with
/// the source's settings. A <see cref="Generator"/> plays in place of the clip.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip;
    /// <summary>Played instead of <see cref="Clip"/> when set: a sound made as it plays.</summary>
    public AudioGenerator? Generator;
    public AudioBus Bus;
    /// <summary>0..1.</summary>
    public float Volume = 1f;
    /// <summary>Playback speed and pitch together, 0..3.</summary>
    public float Pitch = 1f;
    public bool Loop;
    /// <summary>Plays the clip whenever the source is enabled.</summary>
    public bool PlayOnAwake = true;
    public float SpatialBlend;
    /// <summary>Full volume up to this distance; beyond it the volume falls as MinDistance / distance.</summary>
    public float MinDistance = 1f;
    /// <summary>The volume stops falling here.</summary>
    public float MaxDistance = 500f;
    /// <summary>How much of the Doppler shift of a 3D sound is heard, 0..1.</summary>
    public float DopplerLevel = 1f;
    public bool Mute;

    AudioVoice? main;

    /// <summary>The clip is playing (also while the global pause holds it); false after Stop, Pause or its end.</summary>
    public bool IsPlaying => main is { Finished: false, Paused: false };

    /// <summary>Seconds into the clip; setting it jumps there.</summary>
    public float Time
    {
        get => main is null ? 0f : (float)main.Time;
        set => main?.Seek(float.IsFinite(value) ? value : 0f);
    }

    /// <summary>Starts the clip from the beginning (again).</summary>
    public void Play()
    {
        StopMain();
        if ((Clip is null && Generator is null) || !IsActiveAndEnabled) return;
        main = AudioWorld.Rent(Generator is null ? Clip : null, Generator, this, oneShot: false);
        CopySettingsTo(main);
        AudioWorld.Add(main);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        main = null;
        AudioWorld.StopAll(this);
    }

    public void Pause()
    {
        if (main is not null) main.Paused = true;
    }

    public void UnPause()
    {
        if (main is not null) main.Paused = false;
    }

    /// <summary>
    /// Plays a clip once on top of whatever plays, at <paramref name="volumeScale"/> times the volume and
    /// <paramref name="pitchScale"/> times the pitch (a little random pitch keeps repeats from sounding canned).
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f, float pitchScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        var voice = AudioWorld.Rent(clip, null, this, oneShot: true);
        CopySettingsTo(voice);
        voice.VolumeScale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        voice.PitchScale = float.IsFinite(pitchScale) ? Math.Clamp(pitchScale, 0.1f, 3f) : 1f;
        voice.Loop = false;
        AudioWorld.Add(voice);
    }

    /// <summary>
    /// A 3D sound at a world point, not attached to anything, at full volume up to <paramref name="minDistance"/>
    /// metres (a loud sound carries further), at <paramref name="pitch"/> times its own pitch.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, float minDistance = 1f, float pitch = 1f)
    {
        if (clip is null) return;
        var voice = AudioWorld.Rent(clip, null, null, oneShot: true);
        voice.Position = position;
        voice.Volume = float.IsFinite(volume) ? Mathf.Clamp01(volume) : 0f;
        voice.PitchScale = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.1f, 3f) : 1f;
        voice.SpatialBlend = 1f;
        voice.MinDistance = float.IsFinite(minDistance) ? Math.Max(0f, minDistance) : 1f;
        AudioWorld.Add(voice);
    }

    /// <summary>A 2D sound on a bus, heard the same everywhere and attached to nothing: a button's click.</summary>
    public static void PlayClip(AudioClip? clip, float volume = 1f, AudioBus bus = AudioBus.UI)
    {
        if (clip is null) return;
        var voice = AudioWorld.Rent(clip, null, null, oneShot: true);
        voice.Volume = float.IsFinite(volume) ? Mathf.Clamp01(volume) : 0f;
        voice.Bus = bus;
        AudioWorld.Add(voice);
    }

    protected override void OnEnable()
    {
        AudioWorld.EnsureSystem();
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Stop();

    /// <summary>Settings as the sound system may use them: finite and in range whatever the game wrote.</summary>
    internal void CopySettingsTo(AudioVoice v)
    {
        v.Position = Transform.Position;
        v.Volume = float.IsFinite(Volume) ? Mathf.Clamp01(Volume) : 0f;
        v.Pitch = float.IsFinite(Pitch) ? Math.Clamp(Pitch, 0f, 3f) : 1f;
        if (!v.OneShot) v.Loop = Loop;
        v.SpatialBlend = float.IsFinite(SpatialBlend) ? Mathf.Clamp01(SpatialBlend) : 0f;
        v.MinDistance = float.IsFinite(MinDistance) ? Math.Max(0f, MinDistance) : 1f;
        v.MaxDistance = float.IsFinite(MaxDistance) ? Math.Max(0f, MaxDistance) : 500f;
        v.DopplerLevel = float.IsFinite(DopplerLevel) ? Mathf.Clamp01(DopplerLevel) : 0f;
        v.Bus = Bus;
        v.Mute = Mute;
    }

    internal void VoiceEnded(AudioVoice voice)
    {
        if (voice == main) main = null;
    }

    void StopMain()
    {
        if (main is not null) AudioWorld.Stop(main);
        main = null;
    }
}
