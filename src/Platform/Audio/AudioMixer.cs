namespace Platform.Audio;

/// <summary>
/// Mixes the real voices of <see cref="AudioWorld"/> into interleaved stereo at <see cref="OutputRate"/>, resampling
/// each clip by its pitch. Gains ramp across a block, so volume changes, starts and stops do not click. An output
/// backend calls <see cref="Mix"/> whenever its device wants another block; nothing here touches a device.
/// </summary>
public sealed class AudioMixer
{
    sealed class Track(AudioVoice voice)
    {
        public readonly AudioVoice Voice = voice;
        public double Position = voice.Time * voice.Clip.Frequency;
        public int Generation = voice.Generation;
        public float Left, Right;
        public bool Mixed;
    }

    readonly List<Track> tracks = new();

    public int OutputRate { get; }

    public AudioMixer(int outputRate)
    {
        if (outputRate < 1000) throw new ArgumentOutOfRangeException(nameof(outputRate), outputRate, "at least 1000 frames per second");
        OutputRate = outputRate;
    }

    /// <summary>Overwrites <paramref name="output"/> (left, right, left, ...) with the next block of sound.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        if (AudioListener.Pause) return;

        foreach (var t in tracks) t.Mixed = false;
        var voices = AudioWorld.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.Real) continue;
            var track = Find(v);
            if (track is null)
            {
                track = new Track(v);
                tracks.Add(track);
            }
            else if (track.Generation != v.Generation)
            {
                track.Position = v.Time * v.Clip.Frequency;
                track.Generation = v.Generation;
            }
            // A simple balance: the far side fades out, the near side stays at full gain.
            Render(track, output, v.Gain * MathF.Min(1f, 1f - v.Pan), v.Gain * MathF.Min(1f, 1f + v.Pan));
            track.Mixed = true;
        }

        // Voices that stopped, paused or went virtual fade out over this block, then their tracks go.
        for (int i = tracks.Count - 1; i >= 0; i--)
        {
            var t = tracks[i];
            if (t.Mixed) continue;
            Render(t, output, 0f, 0f);
            tracks.RemoveAt(i);
        }

        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    Track? Find(AudioVoice voice)
    {
        foreach (var t in tracks) if (t.Voice == voice) return t;
        return null;
    }

    void Render(Track track, Span<float> output, float left, float right)
    {
        var voice = track.Voice;
        var clip = voice.Clip;
        var data = clip.Data;
        int channels = clip.Channels, frames = clip.Samples;
        int count = output.Length / 2;
        if (frames == 0 || count == 0) return;
        double step = (double)clip.Frequency * voice.Pitch / OutputRate;
        float startLeft = track.Left, startRight = track.Right;
        double position = track.Position;
        for (int i = 0; i < count; i++)
        {
            if (position >= frames)
            {
                if (!voice.Loop) break;
                position %= frames;
            }
            int i0 = (int)position;
            int i1 = i0 + 1 < frames ? i0 + 1 : voice.Loop ? 0 : i0;
            float f = (float)(position - i0);
            float sampleLeft = data[i0 * channels] + (data[i1 * channels] - data[i0 * channels]) * f;
            float sampleRight = channels == 2
                ? data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * f
                : sampleLeft;
            float k = (i + 1f) / count;
            output[2 * i] += sampleLeft * (startLeft + (left - startLeft) * k);
            output[2 * i + 1] += sampleRight * (startRight + (right - startRight) * k);
            position += step;
        }
        track.Position = position;
        track.Left = left;
        track.Right = right;
    }
}
