using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// One sound playing: a source's clip or generator, one of its one-shots, or a sound at a point. The logic side
/// advances it and decides its loudness; a mixer plays the voices marked real. Voices are pooled: once a sound has
/// ended its voice may carry the next one, so hold on to it only while it plays.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice() { }

    /// <summary>The samples played, or null for a <see cref="Generator"/>'s voice.</summary>
    public AudioClip? Clip { get; private set; }
    public AudioGenerator? Generator { get; private set; }
    internal AudioSource? Owner { get; private set; }
    internal bool OneShot { get; private set; }
    /// <summary>Unique to each sound played, so a mixer tells a voice's next sound from its last one.</summary>
    internal long Sequence;

    // Settings, refreshed from the owner every frame; a voice at a point keeps its own.
    internal Vector3 Position;
    internal float Volume = 1f;
    internal float VolumeScale = 1f;
    public float Pitch { get; internal set; } = 1f;
    /// <summary>A one-shot's own pitch factor on top of its source's.</summary>
    internal float PitchScale = 1f;
    public bool Loop { get; internal set; }
    internal float SpatialBlend;
    internal float MinDistance = 1f;
    internal float MaxDistance = 500f;
    internal float DopplerLevel = 1f;
    internal bool Mute;
    public AudioBus Bus { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; internal set; }
    /// <summary>Bumped whenever <see cref="Time"/> jumps (a restart or a seek), so a mixer re-reads it.</summary>
    public int Generation { get; internal set; }
    internal bool Paused;
    internal bool Finished;
    /// <summary>Frames the sound logic has run for it: 1 in its first, whose mix starts from the clip's start.</summary>
    internal int Updates;
    /// <summary>Velocity smoothed over a few frames, for the Doppler shift; NaN before its first frame.</summary>
    internal Vector3 Velocity;
    internal Vector3 LastPosition = new(float.NaN);

    /// <summary>Seconds of sound: the clip's length, or forever for a generator.</summary>
    internal double Length => Clip?.Length ?? double.PositiveInfinity;

    /// <summary>Loudness after volume, distance, the bus and the master volume, 0..1.</summary>
    public float Gain { get; internal set; }
    /// <summary>-1 left .. 1 right.</summary>
    public float Pan { get; internal set; }
    /// <summary>Playback speed as mixed: the pitch times the Doppler shift.</summary>
    public float MixPitch { get; internal set; } = 1f;
    /// <summary>Corner frequency of the distance low-pass in Hz; far sounds lose their highs.</summary>
    public float Cutoff { get; internal set; } = AudioMixer.OpenCutoff;
    /// <summary>Among the loudest voices that the mixer plays; the others keep time silently.</summary>
    public bool Real { get; internal set; }
    /// <summary>Its loudness in the choice of the real voices, with the edge a real one keeps.</summary>
    internal float Rank;

    /// <summary>Sets the voice up for a new sound, with every setting and all playing state at its start.</summary>
    internal void Begin(AudioClip? clip, AudioGenerator? generator, AudioSource? owner, bool oneShot)
    {
        Clip = clip;
        Generator = generator;
        Owner = owner;
        OneShot = oneShot;
        Position = default;
        Volume = VolumeScale = Pitch = PitchScale = 1f;
        Loop = false;
        SpatialBlend = 0f;
        MinDistance = 1f;
        MaxDistance = 500f;
        DopplerLevel = 1f;
        Mute = false;
        Bus = default;
        Time = 0.0;
        Generation = 0;
        Paused = Finished = false;
        Updates = 0;
        Velocity = default;
        LastPosition = new Vector3(float.NaN);
        Gain = Pan = 0f;
        MixPitch = 1f;
        Cutoff = AudioMixer.OpenCutoff;
        Real = false;
        Rank = 0f;
    }

    internal void Seek(double seconds)
    {
        Time = Clip is null ? 0.0 : Math.Clamp(seconds, 0.0, Clip.Length);
        Generation++;
    }
}
