using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// One sound playing: a source's clip, one of its one-shots, or a sound at a point. The logic side advances it and
/// decides its loudness; a mixer plays the voices marked real.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioClip clip, AudioSource? owner, bool oneShot)
    {
        Clip = clip;
        Owner = owner;
        OneShot = oneShot;
    }

    public AudioClip Clip { get; }
    internal AudioSource? Owner { get; }
    internal bool OneShot { get; }
    internal long Sequence;

    // Settings, refreshed from the owner every frame; a voice at a point keeps its own.
    internal Vector3 Position;
    internal float Volume = 1f;
    internal float VolumeScale = 1f;
    public float Pitch { get; internal set; } = 1f;
    public bool Loop { get; internal set; }
    internal float SpatialBlend;
    internal float MinDistance = 1f;
    internal float MaxDistance = 500f;
    internal bool Mute;

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; internal set; }
    /// <summary>Bumped whenever <see cref="Time"/> jumps (a restart or a seek), so a mixer re-reads it.</summary>
    public int Generation { get; internal set; }
    internal bool Paused;
    internal bool Finished;

    /// <summary>Loudness after volume, distance and the listener, 0..1.</summary>
    public float Gain { get; internal set; }
    /// <summary>-1 left .. 1 right.</summary>
    public float Pan { get; internal set; }
    /// <summary>Among the loudest voices that the mixer plays; the others keep time silently.</summary>
    public bool Real { get; internal set; }

    internal void Seek(double seconds)
    {
        Time = Math.Clamp(seconds, 0.0, Clip.Length);
        Generation++;
    }
}
