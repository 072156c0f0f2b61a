/*
 * Checks the built game from outside: each test starts it as a process through WindowedApp and
 * judges it by exit code and printed output. The sample scene test also loads the screenshot with
 * PngImage and measures colours and positions in it, with CenterX locating the coloured markers.
 * Tests that open a window are skipped where xvfb-run is missing, while the bad argument and
 * headless tests run without a screen.
 */
namespace App.Tests;

public class WindowedSmokeTests
{
    // The sample's title panel, top left (see App.SampleScene).
    const int PanelX = 16, PanelY = 16, PanelWidth = 420, PanelHeight = 64;

    [XvfbFact]
    public void Sample_scene_renders_a_lit_view_with_readable_ui_the_right_way_round()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vexa-smoke-{Environment.ProcessId}.png");
        // Removes a leftover of the same name, so the existence check below proves that this run
        // wrote the picture.
        File.Delete(path);
        var (code, output) = WindowedApp.Run($"--scene Sample --frames 90 --screenshot \"{path}\"", TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"app exited with {code}:\n{output}");
        Assert.True(File.Exists(path), "no screenshot was written:\n" + output);

        var image = PngImage.Load(path);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // Not blank: the 3D view below the panel has many distinct colours.
        var colors = new HashSet<int>();
        // The panel ends at row 16 + 64 = 80, so starting at 100 keeps its colours out of the
        // count.
        for (int y = 100; y < image.Height; y += 3)
            for (int x = 0; x < image.Width; x += 3)
            {
                var (r, g, b) = image[x, y];
                // Five bits per channel are kept, so shades that differ only slightly mostly count
                // as one: 200 and 207 both become 25. More than 200 different keys then need real
                // variety in the view.
                colors.Add((r >> 3) << 10 | (g >> 3) << 5 | b >> 3);
            }
        Assert.True(colors.Count > 200, $"only {colors.Count} colours: the view looks blank");

        // The label: a dark panel with light letters on it.
        int letters = 0, panel = 0, total = 0;
        // The 8 pixel inset keeps the panel's border out and leaves 404 x 48 = 19392 pixels. More
        // than 387 must be lettering and more than 9696 dark panel.
        for (int y = PanelY + 8; y < PanelY + PanelHeight - 8; y++)
            for (int x = PanelX + 8; x < PanelX + PanelWidth - 8; x++)
            {
                var (r, g, b) = image[x, y];
                int light = r + g + b;
                // The sum runs from 0 to 765. Pixels from 150 to 600, such as softened letter
                // edges, count as neither but still add to the total.
                if (light > 600) letters++;
                else if (light < 150) panel++;
                total++;
            }
        Assert.True(letters > total / 50, $"{letters} of {total} pixels in the label area are lettering");
        Assert.True(panel > total / 2, $"{panel} of {total} pixels in the label area are panel");

        // The red block stands right of the road and the blue one left: the picture is not mirrored.
        Assert.True(CenterX(image, (r, g, b) => r > 150 && g < 70 && b < 70) > image.Width / 2, "red marker is not on the right");
        Assert.True(CenterX(image, (r, g, b) => b > 150 && r < 70 && g < 110) < image.Width / 2, "blue marker is not on the left");
        // Reached only when every check has passed, so a failed run leaves its picture for
        // inspection.
        File.Delete(path);
    }

    [XvfbFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        // Folders cannot be created under /proc, even by root, so the write fails whatever rights
        // the test has.
        var (code, output) = WindowedApp.Run("--scene Sample --frames 3 --screenshot /proc/vexa-no-such-folder/shot.png", TimeSpan.FromMinutes(2));
        Assert.True(code != 0, "app exited with 0:\n" + output);
        Assert.Contains("Screenshot '/proc/vexa-no-such-folder/shot.png' not saved", output);
    }

    /// <summary>
    /// Each case must give its own reason as well as the usage text. The car index 2147483647 is
    /// the largest int, so it still parses as a number and has to be refused by the range.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a positive whole number")]
    [InlineData("--frames -3", "--frames needs a positive whole number")]
    [InlineData("--car x", "--car needs a car index")]
    [InlineData("--car 4", "--car needs a car index from 0 to 3")]
    [InlineData("--car 2147483647", "--car needs a car index from 0 to 3")]
    [InlineData("--autodrive NaN", "--autodrive needs a number of seconds")]
    [InlineData("--time 30", "--time needs the hour of the day")]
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
        // A plain fact, since --headless needs no X screen and the test also runs where the
        // windowed ones are skipped.
        var (code, output) = WindowedApp.RunWithoutScreen("--headless --scene City --autodrive 3 --frames 240 --seed 7", TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"app exited with {code}:\n{output}");
        Assert.Contains("Ran 240 frames of 'City' headless", output);
    }

    /// <summary>The city by day (sun shadows, mirrored sky on the cars) and by night (lamps baked on the ground,
    /// lit windows) draws with every kind of lit program the shader is compiled into.</summary>
    [XvfbTheory]
    [InlineData("13")]
    [InlineData("22")]
    public void The_city_draws_by_day_and_night_with_every_shader_program_compiled(string hours)
    {
        var (code, output) = WindowedApp.Run($"--scene City --time {hours} --autodrive 2 --frames 30", TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"app exited with {code}:\n{output}");
        // A zero exit code is not taken as enough: the output must also be free of these two
        // messages.
        Assert.DoesNotContain("did not compile", output);
        Assert.DoesNotContain("shadows are off", output);
    }

    /// <summary>
    /// Averages the x of matching pixels, so the result can be compared with the middle of the
    /// picture, 640. Every second pixel both ways is sampled below the label; more than 50 hits are
    /// required, about 200 real pixels, so a few stray ones cannot pass for a marker and the
    /// division never meets a zero count.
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
