namespace Platform;

/// <summary>
/// Writes a whole file so that a crash or kill leaves either the old file or the new one, never half of it:
/// the bytes go to a temporary file beside it, are flushed to disk, and the temporary file is renamed over it.
/// </summary>
public static class AtomicFile
{
    /// <summary>Throws what the file system throws; the temporary file is gone either way.
    /// <paramref name="keepOldAs"/>, when given, receives the file it replaces.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? keepOldAs = null)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string temp = Path.Combine(folder, $"{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            // A rename needs no read access, so even an unreadable file can be kept.
            if (keepOldAs is not null && File.Exists(path)) File.Move(path, keepOldAs, overwrite: true);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
