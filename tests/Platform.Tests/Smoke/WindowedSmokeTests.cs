/*
 * Runs the built game as a child process and judges it from outside, by exit code, printed text
 * and a screenshot. The tests call WindowedApp, which first builds the app into the test run's own
 * artifacts folder and then starts it, either under xvfb-run or directly. The outcome comes back
 * as an exit code with the joined output, where -1 stands for a timeout. The scene test needs the
 * virtual screen and is skipped without xvfb-run; the argument and headless tests do without it.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Platform.Tests.Smoke;

/// <summary>A fact that only runs where a virtual X screen can be started.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!WindowedApp.XvfbAvailable) Skip = "xvfb-run is not installed, so the windowed smoke test cannot open a window (install xvfb and xauth)";
    }
}

/// <summary>Builds the game and runs it in a virtual 1280x720 screen.</summary>
public static class WindowedApp
{
    public static bool XvfbAvailable => FindOnPath("xvfb-run") is not null;

    static string? FindOnPath(string name)
    {
        // An unset PATH becomes an empty string, which Split turns into one empty folder, so the
        // only candidate is then the bare name in the current directory.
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
        // The build comes before the timed start, so the caller's timeout covers only the app's
        // run; the build has its own five minutes.
        var app = BuildApp();
        return Start("xvfb-run", $"-a -s \"-screen 0 1280x720x24\" dotnet \"{app}\" {arguments}", timeout);
    }

    /// <summary>Runs the app without a screen (headless runs and argument errors need none).</summary>
    public static (int ExitCode, string Output) RunWithoutScreen(string arguments, TimeSpan timeout)
        => Start("dotnet", $"\"{BuildApp()}\" {arguments}", timeout);

    // The test assembly sits in <artifacts>/bin/Platform.Tests/<config>/; the app builds next to it, from the
    // sources this file belongs to.
    static string BuildApp([CallerFilePath] string thisFile = "")
    {
        // The trailing separator is trimmed, so Name yields the configuration folder; three
        // parents up from it, past Platform.Tests and bin, lies the artifacts root.
        var testFolder = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = testFolder.Name;
        var artifacts = testFolder.Parent!.Parent!.Parent!.FullName;
        var repo = new FileInfo(thisFile).Directory;
        while (repo is not null && !File.Exists(Path.Combine(repo.FullName, "Vexa.slnx"))) repo = repo.Parent;
        Assert.True(repo is not null, "repository root (Vexa.slnx) not found above " + thisFile);
        var project = Path.Combine(repo!.FullName, "src", "App", "App.csproj");
        // Passing on the same configuration and artifacts path puts the app beside the running
        // tests, which the dll path below relies on.
        var (code, output) = Start("dotnet", $"build \"{project}\" -c {configuration} -p:ArtifactsPath=\"{artifacts}\" -nologo -v q", TimeSpan.FromMinutes(5));
        Assert.True(code == 0, "building the app failed:\n" + output);
        var dll = Path.Combine(artifacts, "bin", "App", configuration, "Vexa.dll");
        Assert.True(File.Exists(dll), "built app not found at " + dll);
        return dll;
    }

    static (int, string) Start(string file, string arguments, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(file, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a pipe nobody drains would block
        // and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Under xvfb-run the app is a descendant, so the whole tree is killed. That also
            // closes the pipes, which lets the two reads finish and Result return.
            process.Kill(entireProcessTree: true);
            return (-1, $"timed out after {timeout}\n{stdout.Result}{stderr.Result}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}

public class WindowedSmokeTests
{
    // The sample's title panel, top left (see App.SampleScene).
    const int PanelX = 16, PanelY = 16, PanelWidth = 420, PanelHeight = 64;

    [XvfbFact]
    public void Sample_scene_renders_a_lit_view_with_readable_ui_the_right_way_round()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vexa-smoke-{Environment.ProcessId}.png");
        // Removing a leftover picture makes the later existence check prove that this run wrote
        // it; Delete does nothing if no file is there.
        File.Delete(path);
        var (code, output) = WindowedApp.Run($"--scene Sample --frames 90 --screenshot \"{path}\"", TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"app exited with {code}:\n{output}");
        Assert.True(File.Exists(path), "no screenshot was written:\n" + output);

        var image = PngImage.Load(path);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // Not blank: the 3D view below the panel has many distinct colours.
        var colors = new HashSet<int>();
        for (int y = 100; y < image.Height; y += 3)
            for (int x = 0; x < image.Width; x += 3)
            {
                var (r, g, b) = image[x, y];
                // Keeping five bits per channel merges near-equal shades: (255, 128, 7) becomes
                // 31, 16, 0 and the key 32256.
                colors.Add((r >> 3) << 10 | (g >> 3) << 5 | b >> 3);
            }
        Assert.True(colors.Count > 200, $"only {colors.Count} colours: the view looks blank");

        // The label: a dark panel with light letters on it.
        int letters = 0, panel = 0, total = 0;
        // The 8-pixel inset leaves 404 x 48 = 19392 pixels, so lettering needs more than 387 and
        // panel more than 9696. Brightness from 150 to 600, as on blurred letter edges, counts
        // only in the total.
        for (int y = PanelY + 8; y < PanelY + PanelHeight - 8; y++)
            for (int x = PanelX + 8; x < PanelX + PanelWidth - 8; x++)
            {
                var (r, g, b) = image[x, y];
                int light = r + g + b;
                if (light > 600) letters++;
                else if (light < 150) panel++;
                total++;
            }
        Assert.True(letters > total / 50, $"{letters} of {total} pixels in the label area are lettering");
        Assert.True(panel > total / 2, $"{panel} of {total} pixels in the label area are panel");

        // The red block stands right of the road and the blue one left: the picture is not mirrored.
        Assert.True(CenterX(image, (r, g, b) => r > 150 && g < 70 && b < 70) > image.Width / 2, "red marker is not on the right");
        Assert.True(CenterX(image, (r, g, b) => b > 150 && r < 70 && g < 110) < image.Width / 2, "blue marker is not on the left");
        File.Delete(path);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a positive whole number")]
    [InlineData("--frames -3", "--frames needs a positive whole number")]
    [InlineData("--car x", "--car needs a car index")]
    [InlineData("--autodrive NaN", "--autodrive needs a number of seconds")]
    public void Bad_arguments_print_the_usage_and_exit_with_code_2(string arguments, string reason)
    {
        var (code, output) = WindowedApp.RunWithoutScreen(arguments, TimeSpan.FromMinutes(2));
        Assert.Equal(2, code);
        Assert.Contains(reason, output);
        Assert.Contains("usage: Vexa", output);
    }

    [Fact]
    public void Headless_run_plays_the_city_with_a_scripted_driver()
    {
        var (code, output) = WindowedApp.RunWithoutScreen("--headless --scene City --autodrive 3 --frames 240 --seed 7", TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"app exited with {code}:\n{output}");
        Assert.Contains("Ran 240 frames of 'City' headless", output);
    }

    /// <summary>
    /// Averages the x of matching pixels, sampling every second row and column from y = 100, below
    /// the title panel. The count check comes before the division, so a missing colour fails with a
    /// message and not as 0 / 0. More than 50 samples stand for roughly 200 pixels of the picture.
    /// </summary>
    static float CenterX(PngImage image, Func<byte, byte, byte, bool> match)
    {
        long sum = 0, count = 0;
        for (int y = 100; y < image.Height; y += 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var (r, g, b) = image[x, y];
                if (!match(r, g, b)) continue;
                sum += x;
                count++;
            }
        Assert.True(count > 50, "marker colour not found in the picture");
        return (float)sum / count;
    }
}
