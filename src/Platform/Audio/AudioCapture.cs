using System.Buffers.Binary;

namespace Platform.Audio;

/// <summary>
/// Writes what a mixer plays to a 16-bit stereo WAV file, so the game's sound can be checked on a machine without
/// a sound card. Blocks may arrive on the sound card's thread. The header is brought up to date with every write,
/// so a run that is killed still leaves a file readable up to its last block.
/// </summary>
public sealed class AudioCapture : IDisposable
{
    const int HeaderBytes = 44;

    readonly object gate = new();
    readonly FileStream file;
    readonly byte[] buffer = new byte[8192];
    long dataBytes;
    bool closed;

    public string Path { get; }
    public int SampleRate { get; }
    /// <summary>Stereo frames written so far.</summary>
    public long Frames
    {
        get
        {
            lock (gate) return dataBytes / 4;
        }
    }

    AudioCapture(string path, FileStream file, int sampleRate)
    {
        Path = path;
        this.file = file;
        SampleRate = sampleRate;
        WriteHeader();
    }

    /// <summary>A capture into <paramref name="path"/> (its folder is made), or null with a logged reason.</summary>
    public static AudioCapture? Create(string path, int sampleRate)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            if (System.IO.Path.GetDirectoryName(full) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            return new AudioCapture(full, new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read), sampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Cannot record the sound to '{0}': {1}", path, e.Message);
            return null;
        }
    }

    /// <summary>Appends interleaved stereo samples in -1..1.</summary>
    public void Write(ReadOnlySpan<float> stereo)
    {
        lock (gate)
        {
            if (closed) return;
            int n = 0;
            foreach (float s in stereo)
            {
                float v = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
                BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(n), (short)MathF.Round(v * short.MaxValue));
                n += 2;
                if (n == buffer.Length) { Flush(n); n = 0; }
            }
            if (n > 0) Flush(n);
        }
    }

    void Flush(int bytes)
    {
        try
        {
            file.Write(buffer, 0, bytes);
            dataBytes += bytes;
            WriteHeader();
        }
        catch (IOException e)
        {
            Log.Error("Recording the sound to '{0}' stopped: {1}", Path, e.Message);
            closed = true;
        }
    }

    void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderBytes - 8);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);   // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);   // stereo
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)SampleRate * 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 4);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        file.Seek(0, SeekOrigin.Begin);
        file.Write(h);
        file.Seek(0, SeekOrigin.End);
    }

    /// <summary>Finishes the header and closes the file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (closed && !file.CanWrite) return;
            closed = true;
            try
            {
                WriteHeader();
                file.Dispose();
                Log.Info("Recorded {0:0.0} s of sound to '{1}'", dataBytes / 4.0 / SampleRate, Path);
            }
            catch (IOException e)
            {
                Log.Error("Could not finish the sound recording '{0}': {1}", Path, e.Message);
            }
        }
    }
}
