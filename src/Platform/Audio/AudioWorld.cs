using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// Every voice of the running game. Once a frame it advances them, works out how loud each is at the listener, at
/// what pitch (Doppler) and how dulled by distance, marks the loudest <see cref="AudioSettings.MaxRealVoices"/> as
/// real (a real one holding its place against one a little louder) and hands the real ones to the mixers as one
/// snapshot. Identical with or without a sound card.
/// </summary>
public static class AudioWorld
{
    /// <summary>Metres per second.</summary>
    const float SpeedOfSound = 343f;
    /// <summary>Faster than this between two frames is a teleport (a reset, a respawn), not a movement to hear.</summary>
    const float MaxHeardSpeed = 120f;
    /// <summary>Seconds over which velocities for the Doppler shift are smoothed.</summary>
    const float VelocitySmoothing = 0.1f;
    /// <summary>Metres at which the distance low-pass is down to half the open corner frequency.</summary>
    const float HalfCutoffDistance = 25f;
    const float MinCutoff = 1000f;

    static readonly List<AudioVoice> voices = new();
    /// <summary>Voices whose sounds ended, for the next ones: playing a sound allocates nothing.</summary>
    static readonly Stack<AudioVoice> spare = new();
    static readonly List<AudioVoice> byLoudness = new();
    static readonly Comparison<AudioVoice> LouderFirst = static (a, b) =>
        a.Rank != b.Rank ? b.Rank.CompareTo(a.Rank) : a.Sequence.CompareTo(b.Sequence);
    /// <summary>
    /// A real voice keeps its place until another is this much louder (3.5 dB): voices of a like loudness at the
    /// limit would otherwise swap in and out every frame, fading each time.
    /// </summary>
    const float KeepRealMargin = 1.5f;
    static long nextSequence;
    static AudioSystem? system;

    static AudioListener? trackedListener;
    static Vector3 listenerLastPosition, listenerVelocity;

    // The snapshot the mixers read, possibly on the sound card's thread.
    static readonly object snapshotGate = new();
    static VoiceState[] snapshot = new VoiceState[64];
    static int snapshotCount, snapshotVersion;
    /// <summary>
    /// Real sounds that ran to their end since the mixer last took a snapshot, so it plays out what it still has of
    /// them instead of fading them; kept only once a mixer reads. Past the capacity (a mixer that stopped reading)
    /// the rest simply fade.
    /// </summary>
    internal const int EndedCapacity = 64;
    static readonly long[] ended = new long[EndedCapacity];
    static int endedCount;
    static bool mixerReads;

    /// <summary>Every voice, in start order.</summary>
    public static IReadOnlyList<AudioVoice> Voices => voices;

    /// <summary>A voice set up for a new sound; <see cref="Add"/> starts it once its settings are in.</summary>
    internal static AudioVoice Rent(AudioClip? clip, AudioGenerator? generator, AudioSource? owner, bool oneShot)
    {
        var voice = spare.Count > 0 ? spare.Pop() : new AudioVoice();
        voice.Begin(clip, generator, owner, oneShot);
        return voice;
    }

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
        AudioBuses.Advance(deltaTime);
        FollowListener(deltaTime);
        var listener = Listener();
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Owner is { } owner)
            {
                if (!owner.IsAlive) { Drop(i); continue; }
                owner.CopySettingsTo(v);
            }
            v.Updates++;
            Follow(ref v.Velocity, ref v.LastPosition, v.Position, deltaTime);
            bool held = v.Paused || AudioListener.Suspended || (AudioListener.Pause && HeldByPause(v.Bus));
            if (!held) Advance(v, deltaTime);
            if (v.Finished) { Drop(i, ranOut: true); continue; }
            Measure(v, listener);
        }
        ChooseRealVoices();
        Publish();
    }

    /// <summary>The global pause holds the game's sounds; the menus' clicks and the music go on under it.</summary>
    internal static bool HeldByPause(AudioBus bus) => bus is not (AudioBus.UI or AudioBus.Music);

    static void Advance(AudioVoice v, float deltaTime)
    {
        double length = v.Length;
        double t = v.Time + deltaTime * v.Pitch * v.PitchScale;
        if (t < length) v.Time = t;
        else if (v.Loop && length > 0) v.Time = t % length;
        else v.Finished = true;
    }

    /// <summary>Smooths a velocity out of the positions of successive frames; a jump (a teleport) keeps the old one.</summary>
    static void Follow(ref Vector3 velocity, ref Vector3 last, Vector3 position, float deltaTime)
    {
        if (float.IsNaN(last.X) || !(deltaTime > 0f))
        {
            if (float.IsNaN(last.X)) velocity = Vector3.Zero;
            last = position;
            return;
        }
        var raw = (position - last) / deltaTime;
        last = position;
        if (!float.IsFinite(raw.X + raw.Y + raw.Z) || raw.LengthSquared() > MaxHeardSpeed * MaxHeardSpeed) return;
        velocity += (raw - velocity) * MathF.Min(1f, deltaTime / VelocitySmoothing);
    }

    readonly record struct Ears(Vector3 Position, Quaternion Rotation, Vector3 Velocity);

    static Ears? Listener()
    {
        var listener = AudioListener.Current;
        if (listener is null) return null;
        var position = listener.Transform.Position;
        if (listener != trackedListener)
        {
            trackedListener = listener;
            listenerLastPosition = position;
            listenerVelocity = Vector3.Zero;
        }
        return new Ears(position, listener.Transform.Rotation, listenerVelocity);
    }

    /// <summary>The listener's velocity from its last two frames; once a frame, before the voices are measured.</summary>
    static void FollowListener(float deltaTime)
    {
        if (AudioListener.Current is not { } listener || listener != trackedListener) return;
        Follow(ref listenerVelocity, ref listenerLastPosition, listener.Transform.Position, deltaTime);
    }

    /// <summary>
    /// Volume, distance roll-off (full inside the minimum distance, then falling as min/distance up to the
    /// maximum) blended by the spatial blend, the bus, the pan from the listener's right, the Doppler shift of the
    /// voice's and the listener's velocities along the line between them, and the distance low-pass.
    /// </summary>
    static void Measure(AudioVoice v, Ears? listener)
    {
        float attenuation = 1f, pan = 0f, doppler = 1f, cutoff = AudioMixer.OpenCutoff;
        float blend = v.SpatialBlend;
        if (blend > 0f && listener is { } ears)
        {
            var offset = v.Position - ears.Position;
            float distance = offset.Length();
            float min = MathF.Max(v.MinDistance, 1e-3f);
            float clamped = Math.Clamp(distance, min, MathF.Max(v.MaxDistance, min));
            attenuation = min / clamped;
            if (distance > 1e-4f)
            {
                var direction = offset / distance;
                pan = Vector3.Dot(direction, Vector3.Transform(Vector3.UnitX, ears.Rotation));
                float away = Vector3.Dot(v.Velocity, direction), towards = Vector3.Dot(ears.Velocity, direction);
                float shift = Math.Clamp((SpeedOfSound + towards) / (SpeedOfSound + away), 0.5f, 2f);
                doppler = 1f + (shift - 1f) * v.DopplerLevel * blend;
            }
            float far = MathF.Max(MinCutoff, AudioMixer.OpenCutoff * HalfCutoffDistance / (HalfCutoffDistance + distance));
            cutoff = AudioMixer.OpenCutoff + (far - AudioMixer.OpenCutoff) * blend;
        }
        float gain = v.Mute ? 0f : v.Volume * v.VolumeScale * (1f - blend + blend * attenuation) * AudioBuses.Gain(v.Bus);
        v.Gain = float.IsFinite(gain) ? Mathf.Clamp01(gain) : 0f;
        v.Pan = float.IsFinite(pan) ? pan * blend : 0f;
        float pitch = v.Pitch * v.PitchScale * doppler;
        v.MixPitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0f, 4f) : 1f;
        v.Cutoff = float.IsFinite(cutoff) ? cutoff : AudioMixer.OpenCutoff;
    }

    static void ChooseRealVoices()
    {
        byLoudness.Clear();
        foreach (var v in voices)
        {
            v.Rank = v.Real ? v.Gain * KeepRealMargin : v.Gain;
            byLoudness.Add(v);
        }
        byLoudness.Sort(LouderFirst);
        int limit = AudioSettings.MaxRealVoices;
        for (int i = 0; i < byLoudness.Count; i++)
        {
            var v = byLoudness[i];
            v.Real = i < limit && v.Gain > 0f && !v.Paused;
        }
        byLoudness.Clear();
    }

    /// <summary>Hands the real voices to the mixers; the sound card's thread may be reading the last snapshot.</summary>
    static void Publish()
    {
        lock (snapshotGate)
        {
            int n = 0;
            foreach (var v in voices)
            {
                if (!v.Real) continue;
                if (n == snapshot.Length) Array.Resize(ref snapshot, n * 2);
                snapshot[n++] = new VoiceState(v);
            }
            Array.Clear(snapshot, n, snapshotCount > n ? snapshotCount - n : 0);
            snapshotCount = n;
            snapshotVersion++;
        }
    }

    /// <summary>
    /// Copies the latest snapshot into <paramref name="into"/> if it is newer than <paramref name="version"/>, with
    /// the sequences of the sounds that ran out since into <paramref name="ranOut"/> (of <see cref="EndedCapacity"/>);
    /// returns its voice count, or -1 when nothing changed.
    /// </summary>
    internal static int CopySnapshot(ref VoiceState[] into, ref int version, long[] ranOut, out int ranOutCount)
    {
        lock (snapshotGate)
        {
            mixerReads = true;
            ranOutCount = 0;
            if (version == snapshotVersion) return -1;
            version = snapshotVersion;
            if (into.Length < snapshotCount) into = new VoiceState[snapshot.Length];
            Array.Copy(snapshot, into, snapshotCount);
            Array.Copy(ended, ranOut, endedCount);
            ranOutCount = endedCount;
            endedCount = 0;
            return snapshotCount;
        }
    }

    static void Drop(int index, bool ranOut = false)
    {
        var v = voices[index];
        if (ranOut && v.Real) NoteRanOut(v.Sequence);
        v.Finished = true;
        v.Real = false;
        voices.RemoveAt(index);
        v.Owner?.VoiceEnded(v);
        spare.Push(v);
    }

    static void NoteRanOut(long sequence)
    {
        lock (snapshotGate)
            if (mixerReads && endedCount < EndedCapacity) ended[endedCount++] = sequence;
    }

    internal static void Reset()
    {
        voices.Clear();
        spare.Clear();
        byLoudness.Clear();
        system = null;
        trackedListener = null;
        lock (snapshotGate)
        {
            Array.Clear(snapshot);
            snapshotCount = 0;
            snapshotVersion++;
            endedCount = 0;
            mixerReads = false;
        }
        AudioListener.ResetAll();
        AudioSettings.Reset();
        AudioBuses.Reset();
    }
}

/// <summary>
/// What a mixer needs of one real voice, copied once a frame. It never reads the voice itself, which may carry
/// another sound by the time the mixer gets to it.
/// </summary>
internal readonly struct VoiceState(AudioVoice voice)
{
    public readonly long Sequence = voice.Sequence;
    public readonly AudioClip? Clip = voice.Clip;
    public readonly AudioGenerator? Generator = voice.Generator;
    public readonly float Left = voice.Gain * MathF.Min(1f, 1f - voice.Pan);
    public readonly float Right = voice.Gain * MathF.Min(1f, 1f + voice.Pan);
    public readonly float Pitch = voice.MixPitch;
    public readonly float Cutoff = voice.Cutoff;
    public readonly bool Loop = voice.Loop;
    public readonly bool Pausable = AudioWorld.HeldByPause(voice.Bus);
    public readonly int Generation = voice.Generation;
    /// <summary>Where to start a track: a voice in its first frame starts at its beginning, so no onset is skipped.</summary>
    public readonly double StartTime = voice.Updates <= 1 && voice.Generation == 0 ? 0.0 : voice.Time;
}
