namespace Platform.Audio;

/// <summary>
/// Mixes the real voices of <see cref="AudioWorld"/> into interleaved stereo at <see cref="OutputRate"/>:
/// resamples each clip by its pitch (or runs its generator), dulls far voices with a low-pass, ramps every gain
/// and pitch change sample by sample, fades the game's sounds over a few tens of milliseconds on the global pause
/// and its release (the menus' clicks and the music play on), and rides a limiter on the master so loud moments never clip. It reads the snapshot the sound
/// logic hands over once a frame, so it may run on the sound card's own thread: when a frame comes late, the
/// voices play on with their last settings instead of stopping. Nothing here touches a device.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Corner frequency of an unfiltered voice, Hz.</summary>
    public const float OpenCutoff = 20000f;
    /// <summary>Time constant of the gain and pitch ramps: a frame's step in volume becomes a smooth glide.</summary>
    const float RampSeconds = 0.008f;
    /// <summary>How long the global pause and its release take to fade the mix out and in.</summary>
    public const float PauseFadeSeconds = 0.03f;
    /// <summary>Peak level the master limiter holds the mix under (-1 dBFS).</summary>
    public const float LimiterCeiling = 0.89f;
    const float LimiterReleaseSeconds = 0.15f;
    /// <summary>Frames mixed at a time; bigger requests are split, so the scratch buffers never grow.</summary>
    const int Chunk = 256;
    /// <summary>A track whose ramps fell below this is silent and goes.</summary>
    const float Silent = 1e-4f;

    sealed class Track
    {
        /// <summary>The voice's sound this plays (<see cref="AudioVoice.Sequence"/>).</summary>
        public long Sequence;
        public AudioClip? Clip;
        public AudioGenerator? Generator;
        public double Position;
        public int Generation;
        public float Left, Right, TargetLeft, TargetRight;
        public float Pitch, TargetPitch;
        public float Cutoff;
        public float FilterLeft, FilterRight;
        public bool Loop, Seen, Done;
        /// <summary>Held by the global pause; the menus' clicks and the music are not.</summary>
        public bool Pausable;
        /// <summary>Its voice reached its end in the game: play what is left at the last gain.</summary>
        public bool PlayingOut;
    }

    readonly List<Track> tracks = new();
    readonly Stack<Track> spare = new();
    readonly float[] scratch = new float[Chunk];
    readonly float[] scratchStereo = new float[2 * Chunk];
    readonly float ramp, release, pauseStep;
    VoiceState[] states = new VoiceState[64];
    readonly long[] ranOut = new long[AudioWorld.EndedCapacity];
    int seenVersion = -1;
    float pauseGain = 1f, suspendGain = 1f, envelope;

    public int OutputRate { get; }

    /// <summary>Gets a copy of every block mixed (the sound card's thread may be the one writing).</summary>
    public AudioCapture? Capture { get; set; }

    public AudioMixer(int outputRate)
    {
        if (outputRate < 1000) throw new ArgumentOutOfRangeException(nameof(outputRate), outputRate, "at least 1000 frames per second");
        OutputRate = outputRate;
        ramp = 1f - MathF.Exp(-1f / (RampSeconds * outputRate));
        release = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * outputRate));
        pauseStep = 1f / (PauseFadeSeconds * outputRate);
    }

    /// <summary>Overwrites <paramref name="output"/> (left, right, left, ...) with the next block of sound.</summary>
    public void Mix(Span<float> output)
    {
        output = output[..(output.Length & ~1)];
        Sync();
        for (int start = 0; start < output.Length; start += 2 * Chunk)
            MixChunk(output.Slice(start, Math.Min(2 * Chunk, output.Length - start)));
        Capture?.Write(output);
    }

    /// <summary>Takes the newest snapshot: new voices become tracks, gone ones fade out or play out.</summary>
    void Sync()
    {
        int count = AudioWorld.CopySnapshot(ref states, ref seenVersion, ranOut, out int ranOutCount);
        if (count < 0) return;
        foreach (var t in tracks) t.Seen = false;
        for (int i = 0; i < count; i++)
        {
            ref readonly var state = ref states[i];
            var track = Find(state.Sequence) ?? Start(state);
            if (track.Generation != state.Generation)
            {
                // A seek: jump there from silence rather than across the waveform.
                track.Position = state.StartTime * (state.Clip?.Frequency ?? 0);
                track.Generation = state.Generation;
                track.Left = track.Right = 0f;
            }
            track.TargetLeft = state.Left;
            track.TargetRight = state.Right;
            track.TargetPitch = state.Pitch;
            track.Cutoff = state.Cutoff;
            track.Loop = state.Loop;
            track.Pausable = state.Pausable;
            track.Seen = true;
        }
        foreach (var t in tracks)
        {
            if (t.Seen) continue;
            if (!t.Loop && Array.IndexOf(ranOut, t.Sequence, 0, ranOutCount) >= 0) t.PlayingOut = true;
            else t.TargetLeft = t.TargetRight = 0f;
        }
        Array.Clear(states, 0, count);
    }

    Track? Find(long sequence)
    {
        foreach (var t in tracks) if (t.Sequence == sequence) return t;
        return null;
    }

    Track Start(in VoiceState state)
    {
        var t = spare.Count > 0 ? spare.Pop() : new Track();
        t.Sequence = state.Sequence;
        t.Clip = state.Clip;
        t.Generator = state.Generator;
        t.Position = state.StartTime * (state.Clip?.Frequency ?? 0);
        t.Generation = state.Generation;
        // From the clip's start it plays at once, keeping its attack; from the middle it fades in.
        bool fromStart = state.StartTime == 0.0;
        t.Left = fromStart ? state.Left : 0f;
        t.Right = fromStart ? state.Right : 0f;
        t.Pitch = state.Pitch;
        t.FilterLeft = t.FilterRight = 0f;
        t.Done = t.PlayingOut = false;
        tracks.Add(t);
        return t;
    }

    void MixChunk(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / 2;
        bool suspended = AudioListener.Suspended;
        // Fully faded out by the pause: every game sound holds where it is.
        bool paused = AudioListener.Pause || suspended;
        if (!(paused && pauseGain <= 0f)) RenderTracks(output, frames, pausable: true);
        Fade(output, frames, ref pauseGain, paused);
        // The menus' sounds go on under the pause, but not while the window is minimised.
        if (!(suspended && suspendGain <= 0f))
        {
            var menus = scratchStereo.AsSpan(0, output.Length);
            menus.Clear();
            RenderTracks(menus, frames, pausable: false);
            Fade(menus, frames, ref suspendGain, suspended);
            for (int i = 0; i < output.Length; i++) output[i] += menus[i];
        }

        for (int i = 0; i < frames; i++)
        {
            float left = output[2 * i], right = output[2 * i + 1];
            // Instant attack, slow release: the gain comes down with the first loud sample and recovers smoothly.
            float peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            envelope = peak > envelope ? peak : envelope + (peak - envelope) * release;
            float gain = envelope > LimiterCeiling ? LimiterCeiling / envelope : 1f;
            output[2 * i] = left * gain;
            output[2 * i + 1] = right * gain;
        }
    }

    /// <summary>Ramps <paramref name="gain"/> towards silence or back over the pause fade, applying it sample by sample.</summary>
    void Fade(Span<float> output, int frames, ref float gain, bool silent)
    {
        float target = silent ? 0f : 1f;
        if (gain == target && target == 1f) return;
        for (int i = 0; i < frames; i++)
        {
            gain = gain < target ? MathF.Min(target, gain + pauseStep) : MathF.Max(target, gain - pauseStep);
            output[2 * i] *= gain;
            output[2 * i + 1] *= gain;
        }
    }

    void RenderTracks(Span<float> output, int frames, bool pausable)
    {
        for (int i = tracks.Count - 1; i >= 0; i--)
        {
            var t = tracks[i];
            if (t.Pausable != pausable) continue;
            if (t.Generator is { } generator) RenderGenerator(t, generator, output, frames);
            else RenderClip(t, output, frames);
            bool faded = !t.Seen && !t.PlayingOut && t.Left == 0f && t.Right == 0f;
            if (t.Done || faded)
            {
                tracks.RemoveAt(i);
                t.Clip = null;
                t.Generator = null;
                spare.Push(t);
            }
        }
    }

    void RenderClip(Track t, Span<float> output, int frames)
    {
        var clip = t.Clip!;
        var data = clip.Data;
        int channels = clip.Channels, length = clip.Samples;
        if (length == 0) { t.Done = true; return; }
        double rateRatio = (double)clip.Frequency / OutputRate;
        float filter = FilterCoefficient(t.Cutoff);
        double position = t.Position;
        for (int i = 0; i < frames; i++)
        {
            if (position >= length)
            {
                if (!t.Loop) { t.Done = true; break; }
                position %= length;
            }
            int i0 = (int)position;
            int i1 = i0 + 1 < length ? i0 + 1 : t.Loop ? 0 : i0;
            float f = (float)(position - i0);
            float left = data[i0 * channels] + (data[i1 * channels] - data[i0 * channels]) * f;
            float right = channels == 2 ? data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * f : left;
            Accumulate(t, output, i, left, right, filter);
            t.Pitch += (t.TargetPitch - t.Pitch) * ramp;
            position += rateRatio * t.Pitch;
        }
        t.Position = position;
    }

    void RenderGenerator(Track t, AudioGenerator generator, Span<float> output, int frames)
    {
        var mono = scratch.AsSpan(0, frames);
        try
        {
            generator.Render(mono, OutputRate, t.TargetPitch);
        }
        catch (Exception e)
        {
            // On the sound card's thread an exception would end the process: silence this voice instead.
            Log.Error("Sound generator {0} failed and goes silent: {1}", generator.GetType().Name, e.Message);
            t.Done = true;
            return;
        }
        float filter = FilterCoefficient(t.Cutoff);
        for (int i = 0; i < frames; i++)
        {
            float s = float.IsFinite(mono[i]) ? Math.Clamp(mono[i], -1f, 1f) : 0f;
            Accumulate(t, output, i, s, s, filter);
        }
    }

    /// <summary>One frame of a track through its distance low-pass and its ramped gains into the mix.</summary>
    void Accumulate(Track t, Span<float> output, int i, float left, float right, float filter)
    {
        if (filter < 1f)
        {
            t.FilterLeft += (left - t.FilterLeft) * filter;
            t.FilterRight += (right - t.FilterRight) * filter;
            left = t.FilterLeft;
            right = t.FilterRight;
        }
        // The glide lands exactly on its target once it is inaudibly close, so a fade-out reaches silence.
        t.Left = MathF.Abs(t.TargetLeft - t.Left) < Silent ? t.TargetLeft : t.Left + (t.TargetLeft - t.Left) * ramp;
        t.Right = MathF.Abs(t.TargetRight - t.Right) < Silent ? t.TargetRight : t.Right + (t.TargetRight - t.Right) * ramp;
        output[2 * i] += left * t.Left;
        output[2 * i + 1] += right * t.Right;
    }

    /// <summary>The one-pole low-pass coefficient for a corner frequency; 1 (no filter) when fully open.</summary>
    float FilterCoefficient(float cutoff)
        => cutoff >= OpenCutoff - 1f ? 1f : 1f - MathF.Exp(-2f * MathF.PI * MathF.Max(cutoff, 20f) / OutputRate);
}
