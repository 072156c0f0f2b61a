using System.Diagnostics;

namespace Platform.Tests;

/// <summary>A named pipe where a file is expected: reading it waits for a writer that never comes.</summary>
public static class Fifo
{
    public static void Make(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
