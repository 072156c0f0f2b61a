using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// Every voice of the running game. Once a frame it advances them, works out how loud each is at the listener
/// and marks the loudest <see cref="AudioSettings.MaxRealVoices"/> as real. Identical with or without a sound card.
/// </summary>
public static class AudioWorld
{
    static readonly List<AudioVoice> voices = new();
    static readonly List<AudioVoice> byLoudness = new();
    static readonly Comparison<AudioVoice> LouderFirst = static (a, b) =>
        a.Gain != b.Gain ? b.Gain.CompareTo(a.Gain) : a.Sequence.CompareTo(b.Sequence);
    static long nextSequence;
    static AudioSystem? system;

    /// <summary>Every voice, in start order.</summary>
    public static IReadOnlyList<AudioVoice> Voices => voices;

    internal static void Add(AudioVoice voice)
    {
        EnsureSystem();
        voice.Sequence = nextSequence++;
        voices.Add(voice);
        // Heard from this frame on; the next update gives it its real loudness.
        Measure(voice, Listener());
    }

    internal static void Stop(AudioVoice voice)
    {
        int i = voices.IndexOf(voice);
        if (i >= 0) Drop(i);
    }

    internal static void StopAll(AudioSource owner)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Owner == owner) Drop(i);
    }

    internal static void StopPointSounds()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Owner is null) Drop(i);
    }

    internal static void EnsureSystem()
    {
        if (system is not null) return;
        system = new AudioSystem();
        Runtime.AddSystem(system);
    }

    /// <summary>Advances playing voices by <paramref name="deltaTime"/> seconds (scaled by their pitch).</summary>
    internal static void Update(float deltaTime)
    {
        var listener = Listener();
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Owner is { } owner)
            {
                if (!owner.IsAlive) { Drop(i); continue; }
                owner.CopySettingsTo(v);
            }
            if (!AudioListener.Pause && !v.Paused) Advance(v, deltaTime);
            if (v.Finished) { Drop(i); continue; }
            Measure(v, listener);
        }
        ChooseRealVoices();
    }

    static void Advance(AudioVoice v, float deltaTime)
    {
        double length = v.Clip.Length;
        double t = v.Time + deltaTime * v.Pitch;
        if (t < length) v.Time = t;
        else if (v.Loop && length > 0) v.Time = t % length;
        else v.Finished = true;
    }

    static (Vector3 Position, Quaternion Rotation)? Listener()
    {
        var listener = AudioListener.Current;
        return listener is null ? null : (listener.Transform.Position, listener.Transform.Rotation);
    }

    /// <summary>Volume, distance roll-off (full inside the minimum distance, then falling as min/distance up to the
    /// maximum) blended by the spatial blend, and the pan from the listener's right.</summary>
    static void Measure(AudioVoice v, (Vector3 Position, Quaternion Rotation)? listener)
    {
        float attenuation = 1f, pan = 0f;
        if (v.SpatialBlend > 0f && listener is { } ears)
        {
            var offset = v.Position - ears.Position;
            float distance = offset.Length();
            float min = MathF.Max(v.MinDistance, 1e-3f);
            float clamped = Math.Clamp(distance, min, MathF.Max(v.MaxDistance, min));
            attenuation = min / clamped;
            if (distance > 1e-4f) pan = Vector3.Dot(offset / distance, Vector3.Transform(Vector3.UnitX, ears.Rotation));
        }
        float blend = v.SpatialBlend;
        float gain = v.Mute ? 0f : v.Volume * v.VolumeScale * (1f - blend + blend * attenuation) * AudioListener.Volume;
        v.Gain = float.IsFinite(gain) ? Mathf.Clamp01(gain) : 0f;
        v.Pan = float.IsFinite(pan) ? pan * blend : 0f;
    }

    static void ChooseRealVoices()
    {
        byLoudness.Clear();
        byLoudness.AddRange(voices);
        byLoudness.Sort(LouderFirst);
        int limit = AudioSettings.MaxRealVoices;
        for (int i = 0; i < byLoudness.Count; i++)
        {
            var v = byLoudness[i];
            v.Real = i < limit && v.Gain > 0f && !v.Paused;
        }
        byLoudness.Clear();
    }

    static void Drop(int index)
    {
        var v = voices[index];
        v.Finished = true;
        v.Real = false;
        voices.RemoveAt(index);
        v.Owner?.VoiceEnded(v);
    }

    internal static void Reset()
    {
        voices.Clear();
        byLoudness.Clear();
        system = null;
        AudioListener.ResetAll();
        AudioSettings.Reset();
    }
}
