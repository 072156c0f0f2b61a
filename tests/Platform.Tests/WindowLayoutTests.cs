namespace Platform.Tests;

public class WindowLayoutTests
{
    [Theory]
    // Asked size fits: left where the system puts it.
    [InlineData(1280, 720, 1920, 1080, 0, 0, 0, 0, false, 1280, 720, 0, 0, false)]
    // An 800x600 screen: 1280x720 shrinks to 90 % of the width, keeping 16:9, and is centred.
    [InlineData(1280, 720, 800, 600, 0, 0, 0, 0, false, 720, 405, 40, 97, true)]
    // Exactly the screen's size still fits.
    [InlineData(1280, 720, 1280, 720, 0, 0, 0, 0, true, 1280, 720, 0, 0, false)]
    // A remembered size and place come back.
    [InlineData(1280, 720, 1920, 1080, 1000, 600, 300, 200, true, 1000, 600, 300, 200, true)]
    // Remembered, but the place would hang off the screen: centred instead.
    [InlineData(1280, 720, 1920, 1080, 1000, 600, 1500, 200, true, 1000, 600, 460, 240, true)]
    // Remembered on a bigger screen than this one: shrunk to fit and centred.
    [InlineData(1280, 720, 1366, 768, 2560, 1440, 0, 0, true, 1228, 691, 69, 38, true)]
    // Not remembering (a capture): the stored layout is ignored.
    [InlineData(1280, 720, 1920, 1080, 1000, 600, 300, 200, false, 1280, 720, 0, 0, false)]
    public void TheWindowOpensFittedToTheScreen(int width, int height, int screenWidth, int screenHeight, int rememberedWidth, int rememberedHeight,
        int rememberedX, int rememberedY, bool remember, int expectedWidth, int expectedHeight, int expectedX, int expectedY, bool moved)
    {
        var layout = WindowLayout.Choose(width, height, screenWidth, screenHeight, 0.9f, rememberedWidth, rememberedHeight, rememberedX, rememberedY, remember);
        Assert.Equal(new WindowLayout(expectedWidth, expectedHeight, expectedX, expectedY, moved), layout);
    }
}
