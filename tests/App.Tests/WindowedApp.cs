using System.Diagnostics;

namespace App.Tests;

/// <summary>A fact that only runs where a virtual X screen can be started.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!WindowedApp.XvfbAvailable) Skip = "xvfb-run is not installed, so the windowed smoke test cannot open a window (install xvfb and xauth)";
    }
}

/// <summary>A theory that only runs where a virtual X screen can be started.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!WindowedApp.XvfbAvailable) Skip = "xvfb-run is not installed, so the windowed smoke test cannot open a window (install xvfb and xauth)";
    }
}

/// <summary>Runs the built game as its own process, in a virtual 1280x720 screen or without one.</summary>
public static class WindowedApp
{
    public static bool XvfbAvailable => FindOnPath("xvfb-run") is not null;

    static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs the app with <paramref name="arguments"/>; returns its exit code and output.</summary>
    public static (int ExitCode, string Output) Run(string arguments, TimeSpan timeout)
    {
        var app = AppPath();
        return Start("xvfb-run", $"-a -s \"-screen 0 1280x720x24\" dotnet \"{app}\" {arguments}", timeout, null);
    }

    /// <summary>Runs the app without a screen (headless runs and argument errors need none).</summary>
    /// <param name="configFolder">Where the run keeps its preferences; an empty folder of its own when not given.</param>
    public static (int ExitCode, string Output) RunWithoutScreen(string arguments, TimeSpan timeout, string? configFolder = null)
        => Start("dotnet", $"\"{AppPath()}\" {arguments}", timeout, configFolder);

    // The test assembly sits in <artifacts>/bin/App.Tests/<config>/; the project reference builds the app in
    // <artifacts>/bin/App/<config>/ first.
    static string AppPath()
    {
        var testFolder = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var dll = Path.Combine(testFolder.Parent!.Parent!.FullName, "App", testFolder.Name, "Vexa.dll");
        Assert.True(File.Exists(dll), "built app not found at " + dll);
        return dll;
    }

    /// <summary>
    /// Every run keeps its preferences (XDG_CONFIG_HOME) in a folder no other run or player uses, so it starts
    /// from what the test gives it, the same here as on a fresh machine.
    /// </summary>
    static (int, string) Start(string file, string arguments, TimeSpan timeout, string? configFolder)
    {
        string? own = configFolder is null ? Directory.CreateTempSubdirectory("vexa-app-config-").FullName : null;
        try
        {
            return Launch(file, arguments, timeout, (configFolder ?? own)!);
        }
        finally
        {
            if (own is not null) Directory.Delete(own, recursive: true);
        }
    }

    static (int, string) Launch(string file, string arguments, TimeSpan timeout, string configFolder)
    {
        var start = new ProcessStartInfo(file, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["XDG_CONFIG_HOME"] = configFolder;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"timed out after {timeout}\n{stdout.Result}{stderr.Result}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
