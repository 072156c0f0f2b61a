using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Platform;

/// <summary>
/// Reads the small files the user may edit (preferences, bindings) without trusting what sits at the path: only a
/// regular file is read, and only up to a size limit. A FIFO or socket in its place would hold start-up for ever,
/// and a device may never end, so both are refused without waiting.
/// </summary>
public static class SmallFile
{
    /// <summary>The file's bytes; throws <see cref="IOException"/> saying why anything else at the path was refused
    /// (or <see cref="FileNotFoundException"/>, <see cref="UnauthorizedAccessException"/> as the file system says).</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        using var handle = OpenWithoutWaiting(path);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        // Pipes, sockets and terminals cannot seek; regular files can.
        if (!stream.CanSeek) throw new NotRegularFileException();
        if (stream.Length > maxBytes) throw new IOException($"it is larger than {maxBytes} bytes");
        // Devices report no length: read one byte past the limit to tell.
        var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(stream.Length, 4096))];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw new IOException($"it is larger than {maxBytes} bytes");
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }
        return total == buffer.Length ? buffer : buffer[..total];
    }

    // Opening a FIFO for reading waits for a writer unless asked not to, which only the system call can say.
    static SafeFileHandle OpenWithoutWaiting(string path)
    {
        if (OperatingSystem.IsWindows()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        int nonBlocking = OperatingSystem.IsLinux() ? 0x800 : 0x4;
        const int closeOnExec = 0x80000;
        int flags = nonBlocking | (OperatingSystem.IsLinux() ? closeOnExec : 0);
        int fd = open(Path.GetFullPath(path), flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 => new FileNotFoundException($"'{path}' does not exist", path),
                13 => new UnauthorizedAccessException($"'{path}' may not be read"),
                _ => new IOException($"'{path}' could not be opened (error {errno})"),
            };
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}

/// <summary>Something other than a regular file sits where a file was expected.</summary>
public sealed class NotRegularFileException() : IOException("it is not a regular file");
