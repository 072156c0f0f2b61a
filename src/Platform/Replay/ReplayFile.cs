using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Platform.Replay;

/// <summary>
/// What a replay file says about itself before its recording is read; <paramref name="Level"/>,
/// <paramref name="Subject"/> (what the replay follows) and <paramref name="Seconds"/> are for listing it.
/// </summary>
public sealed record ReplayHeader(ulong ContentHash, int Seed, string Scene, DateTime SavedUtc, string Level = "", string Subject = "", float Seconds = 0f);

/// <summary>
/// The replay file: "VEXAREPL", a format version, the header, the recording compressed with Deflate, and a
/// SHA-256 of everything before it. Format 1 had no level, subject or length and is still read. A file that is
/// truncated, changed, of another version or not a replay is
/// refused with the reason and nothing of it is used. Files are written to a temporary name and renamed, so a
/// crash mid-save never leaves half a replay under the real name.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".vexareplay";
    public const ushort FormatVersion = 2;
    const ushort FirstVersion = 1;
    /// <summary>More than any header takes: what a listing reads of each file.</summary>
    const int HeaderBytes = 4096;
    const long MaxBytes = 512L * 1024 * 1024;
    static readonly byte[] Magic = "VEXAREPL"u8.ToArray();
    const int HashBytes = 32;

    public static void Write(string path, ReplayHeader header, Action<BinaryWriter> writeRecording)
    {
        using var body = new MemoryStream();
        using (var writer = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(FormatVersion);
            writer.Write(header.ContentHash);
            writer.Write(header.Seed);
            writer.Write(header.Scene);
            writer.Write(header.SavedUtc.Ticks);
            writer.Write(header.Level);
            writer.Write(header.Subject);
            writer.Write(header.Seconds);
            using var compressed = new MemoryStream();
            using (var deflate = new DeflateStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            using (var recording = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
                writeRecording(recording);
            writer.Write(compressed.Length);
            compressed.Position = 0;
            writer.Flush();
            compressed.CopyTo(body);
        }
        body.Write(SHA256.HashData(body.GetBuffer().AsSpan(0, (int)body.Length)));

        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { } folder) Directory.CreateDirectory(folder);
        string temp = full + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                body.Position = 0;
                body.CopyTo(file);
                file.Flush(true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>Reads and checks a replay file; on any fault returns false with a reason a player can read.</summary>
    public static bool TryRead(string path, out ReplayHeader? header, out byte[] recording, out string error)
    {
        header = null;
        recording = [];
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { error = "the file does not exist"; return false; }
            if ((info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0 || info.LinkTarget is not null && !File.Exists(info.LinkTarget))
            { error = "not a regular file"; return false; }
            if (info.Length > MaxBytes) { error = $"too large ({info.Length / (1024 * 1024)} MB)"; return false; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
        return TryParse(bytes, out header, out recording, out error);
    }

    /// <summary>
    /// Reads only the header at the start of a replay file, for a list of files; the recording and its checksum are
    /// checked when the file is opened.
    /// </summary>
    public static bool TryReadHeader(string path, out ReplayHeader? header, out string error)
    {
        header = null;
        try
        {
            var start = new byte[HeaderBytes];
            int read;
            using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
                read = file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
            if (read < Magic.Length + 2 || !start.AsSpan(0, Magic.Length).SequenceEqual(Magic)) { error = "not a Vexa replay"; return false; }
            ushort version = BitConverter.ToUInt16(start, Magic.Length);
            if (version is < FirstVersion or > FormatVersion) { error = $"replay format {version}, this game reads format {FormatVersion}"; return false; }
            using var reader = new BinaryReader(new MemoryStream(start, 0, read), Encoding.UTF8);
            header = ReadHeader(reader);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException or EndOfStreamException or FormatException)
        {
            header = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>The header after the magic, of either format.</summary>
    static ReplayHeader ReadHeader(BinaryReader reader)
    {
        reader.ReadBytes(Magic.Length);
        ushort version = reader.ReadUInt16();
        var header = new ReplayHeader(reader.ReadUInt64(), reader.ReadInt32(), reader.ReadString(), new DateTime(reader.ReadInt64(), DateTimeKind.Utc));
        if (version == FirstVersion) return header;
        return header with { Level = reader.ReadString(), Subject = reader.ReadString(), Seconds = reader.ReadSingle() };
    }

    /// <summary>Checks and unpacks the bytes of a replay file.</summary>
    public static bool TryParse(byte[] bytes, out ReplayHeader? header, out byte[] recording, out string error)
    {
        header = null;
        recording = [];
        if (bytes.Length < Magic.Length + 2 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) { error = "not a Vexa replay"; return false; }
        ushort version = BitConverter.ToUInt16(bytes, Magic.Length);
        if (version is < FirstVersion or > FormatVersion) { error = $"replay format {version}, this game reads format {FormatVersion}"; return false; }
        if (bytes.Length < Magic.Length + 2 + HashBytes) { error = "the file is truncated"; return false; }
        var content = bytes.AsSpan(0, bytes.Length - HashBytes);
        if (!SHA256.HashData(content).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - HashBytes))) { error = "the file is truncated or corrupt (checksum)"; return false; }
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, 0, content.Length), Encoding.UTF8);
            header = ReadHeader(reader);
            long length = reader.ReadInt64();
            if (length < 0 || length != content.Length - reader.BaseStream.Position) throw new InvalidDataException("recording length");
            using var inflate = new DeflateStream(reader.BaseStream, CompressionMode.Decompress);
            using var unpacked = new MemoryStream();
            var buffer = new byte[1 << 16];
            for (int read; (read = inflate.Read(buffer, 0, buffer.Length)) > 0;)
            {
                // A recording inflates a few times at most; far more is a crafted file, not a replay.
                if (unpacked.Length + read > MaxBytes * 4) throw new InvalidDataException("recording too large");
                unpacked.Write(buffer, 0, read);
            }
            recording = unpacked.ToArray();
            error = "";
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentOutOfRangeException or IOException)
        {
            header = null;
            error = "the file is corrupt (" + e.Message + ")";
            return false;
        }
    }
}
