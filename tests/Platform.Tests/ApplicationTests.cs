/*
 * Checks the platform layer's static services: opening links, mobile emulation, quitting, frame
 * rate, quality levels and screen size. Their state outlives a test, so ApplicationTests resets it
 * before and after each one. It also replaces Application.Launcher with a list, so OpenURL records
 * its start info and starts no process, and it captures the log to see what was reported.
 * QualityLevelTests runs under a HeadlessHost and compares the quality levels with one another.
 */
using System.Diagnostics;

namespace Platform.Tests;

public sealed class ApplicationTests : IDisposable
{
    readonly List<ProcessStartInfo> launched = [];
    readonly List<Log.Entry> log;

    public ApplicationTests()
    {
        Application.Reset();
        Application.Launcher = launched.Add;
        Log.ToConsole = false;
        // The list fills while the test runs, so a test makes its call first and then looks for
        // entries here.
        log = Log.BeginCapture();
    }

    public void Dispose()
    {
        Log.EndCapture();
        Log.ToConsole = true;
        Application.Reset();
    }

    /// <summary>
    /// The rows cover local paths, other schemes, a link without a scheme, a command-line option,
    /// empty text and http without a host. Each must leave one warning and start nothing.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("steam://run/1")]
    [InlineData("www.example.com")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData("http:")]
    public void OpenUrlRefusesAnythingButAbsoluteHttpLinks(string url)
    {
        Application.OpenURL(url);
        Assert.Empty(launched);
        Assert.Single(log, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// What is launched is the parsed link, not the raw text: scheme and host become lower case, a
    /// space becomes %20 and a quote %22, while semicolons stay as they are.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/", "https://example.com/")]
    [InlineData("HTTP://Example.com/path?q=1", "http://example.com/path?q=1")]
    [InlineData("https://example.com/a b\";rm -rf ~;\"", "https://example.com/a%20b%22;rm%20-rf%20~;%22")]
    public void OpenUrlStartsTheOpenerWithoutAShellAndTheLinkAsOneArgument(string url, string expectedArgument)
    {
        Application.OpenURL(url);
        var start = Assert.Single(launched);
        Assert.False(start.UseShellExecute);
        // The opener's name depends on the system the tests run on, so each of the three is
        // accepted.
        Assert.Contains(start.FileName, new[] { "xdg-open", "open", "explorer.exe" });
        // The link is a single entry in ArgumentList and Arguments stays empty, so nothing in the
        // link can be split off as a second argument.
        Assert.Equal(expectedArgument, Assert.Single(start.ArgumentList));
        Assert.Equal("", start.Arguments);
        Assert.Empty(log);
    }

    [Fact]
    public void OpenUrlReportsALaunchFailureWithoutThrowing()
    {
        // This stands for a system without an opener: the exception must end in OpenURL as a
        // warning that carries its message.
        Application.Launcher = _ => throw new System.ComponentModel.Win32Exception(2, "No such file");
        Application.OpenURL("https://example.com");
        Assert.Single(log, e => e.Level == LogLevel.Warning && e.Message.Contains("No such file"));
    }

    [Fact]
    public void EmulatedMobileReportsAndroid()
    {
        Assert.False(Application.IsMobilePlatform); // this test host is a desktop
        // Remembered, not written out, because the value depends on the machine; ending the
        // emulation must bring it back.
        var desktop = Application.Platform;
        Application.EmulateMobile(true);
        Assert.Equal(RuntimePlatform.Android, Application.Platform);
        Assert.True(Application.IsMobilePlatform);
        Application.EmulateMobile(false);
        Assert.Equal(desktop, Application.Platform);
        Assert.False(Application.IsMobilePlatform);
    }

    [Fact]
    public void QuitSetsTheFlagAndRaisesTheEventOnce()
    {
        int raised = 0;
        Application.Quitting += () => raised++;
        Assert.False(Application.QuitRequested);
        Application.Quit();
        // The flag is already set, so the second call raises nothing.
        Application.Quit();
        Assert.True(Application.QuitRequested);
        Assert.Equal(1, raised);

        Application.Reset();
        Assert.False(Application.QuitRequested);
        Application.Quit();
        Assert.Equal(1, raised); // handlers do not outlive a reset
    }

    [Theory]
    [InlineData(60, 60)]
    [InlineData(0, -1)]
    [InlineData(-30, -1)]
    public void TargetFrameRateTreatsNonPositiveAsUnlimited(int value, int expected)
    {
        // Each row runs on a fresh instance after a reset, so it starts from -1, the value for no
        // limit.
        Assert.Equal(-1, Application.TargetFrameRate);
        Application.TargetFrameRate = value;
        Assert.Equal(expected, Application.TargetFrameRate);
    }

    /// <summary>
    /// Levels run from 0 to 3, so -5 becomes 0 and 99 becomes 3. A reset leaves level 2, so each of
    /// these rows is a real change and raises one event.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(99, 3)]
    public void QualityLevelIsClampedAndChangesAreAnnounced(int requested, int expected)
    {
        Assert.Equal(new[] { "Low", "Medium", "High", "Ultra" }, QualitySettings.Names);
        var changes = new List<(int, bool)>();
        QualitySettings.QualityChanged += (level, expensive) => changes.Add((level, expensive));

        QualitySettings.SetQualityLevel(requested, applyExpensiveChanges: false);
        Assert.Equal(expected, QualitySettings.GetQualityLevel());
        // This call leaves applyExpensiveChanges at its default, yet the list keeps only the first
        // call's false: an unchanged level is not announced.
        QualitySettings.SetQualityLevel(requested); // same level again: no event
        Assert.Equal(expected == 2 ? [] : new[] { (expected, false) }, changes);
    }

    [Theory]
    [InlineData(2, 0.7f, 0.7f)]       // the player's lower scale wins over the level's full one
    [InlineData(2, 0.2f, 0.5f)]       // clamped to half the window
    [InlineData(2, float.NaN, 1f)]    // nonsense counts as full
    [InlineData(0, 1f, 0.75f)]        // the lowest level's own scale stays when the player asks for more
    [InlineData(0, 0.6f, 0.6f)]
    public void TheRenderScaleIsTheLowerOfTheLevelsAndThePlayers(int level, float player, float expected)
    {
        int before = QualitySettings.GetQualityLevel();
        try
        {
            QualitySettings.SetQualityLevel(level, applyExpensiveChanges: false);
            QualitySettings.PlayerRenderScale = player;
            // The lower scale wins once the player's is clamped: min(1, 0.7) = 0.7 at level 2, and
            // min(0.75, 1) = 0.75 at level 0.
            Assert.Equal(expected, QualitySettings.RenderScale, 4);
        }
        finally
        {
            // Both settings are static, so they are put back even when an assert fails and later
            // tests do not inherit them.
            QualitySettings.PlayerRenderScale = 1f;
            QualitySettings.SetQualityLevel(before, applyExpensiveChanges: false);
        }
    }

    [Fact]
    public void ScreenDefaultsAndResetRestoresThem()
    {
        Assert.Equal((1280, 720, 96f), (Screen.Width, Screen.Height, Screen.Dpi));
        Screen.Width = 2560;
        Screen.Height = 0;
        Screen.Dpi = float.NaN;
        // Bad values are corrected when set: a height of 0 becomes 1, and a NaN density gives 96.
        Assert.Equal((2560, 1, 96f), (Screen.Width, Screen.Height, Screen.Dpi));
        // Moved off level 2 first, so that finding 2 after the reset shows it was restored.
        QualitySettings.SetQualityLevel(0);
        Application.Reset();
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        Assert.Equal(2, QualitySettings.GetQualityLevel());
    }
}

public class QualityLevelTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Each_level_up_costs_more_and_the_lowest_draws_no_shadows_at_three_quarter_resolution()
    {
        QualitySettings.SetQualityLevel(0);
        Assert.Equal(0f, QualitySettings.ShadowDistance);
        Assert.Equal(0, QualitySettings.ShadowResolution);
        Assert.Equal(0.75f, QualitySettings.RenderScale);
        Assert.False(QualitySettings.Bloom);
        // These hold the previous level's values; the loop compares each level with the one below
        // and then moves them up.
        float bias = QualitySettings.LodBias, shadows = QualitySettings.ShadowDistance, scale = QualitySettings.RenderScale;
        int texels = QualitySettings.ShadowResolution;
        for (int level = 1; level < QualitySettings.Count; level++)
        {
            QualitySettings.SetQualityLevel(level);
            Assert.True(QualitySettings.LodBias > bias);
            Assert.True(QualitySettings.ShadowDistance > shadows);
            // Render scale may stay equal between levels, since it cannot keep rising once it is
            // full; detail bias and shadow distance must rise at each level.
            Assert.True(QualitySettings.RenderScale >= scale);
            // Level 0 has 0 texels, so comparing with the level below would let level 1 pass
            // without a shadow map; the floor of 512 rules that out.
            Assert.True(QualitySettings.ShadowResolution >= Math.Max(texels, 512), "every level with shadows has a usable map");
            texels = QualitySettings.ShadowResolution;
            (bias, shadows, scale) = (QualitySettings.LodBias, QualitySettings.ShadowDistance, QualitySettings.RenderScale);
        }
        // The loop leaves the highest level set, so these last checks are about that one.
        Assert.True(QualitySettings.Bloom);
        Assert.Equal(1f, QualitySettings.RenderScale);
    }
}
