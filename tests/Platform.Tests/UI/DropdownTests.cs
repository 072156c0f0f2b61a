/*
 * Drives a drop-down with simulated mouse clicks in a headless host. The constructor builds a 160
 * x 30 widget with four options and records reported changes in a list; the tests then click or
 * set the value and compare caption, value and that list.
 */
using Platform.UI;

namespace Platform.Tests.UI;

using Input = Platform.Input.Input;

public class DropdownTests : UiFixture
{
    readonly Dropdown dropdown;
    readonly Text caption;
    readonly List<int> changes = new();

    public DropdownTests()
    {
        var canvas = MakeCanvas();
        var image = Widget<Image>(canvas, new Vector2(0, 100), new Vector2(160, 30), "Graphics");
        caption = Widget<Text>(image, Vector2.Zero, new Vector2(160, 30), "Caption");
        dropdown = image.GameObject.AddComponent<Dropdown>();
        dropdown.Options.AddRange(["Low", "Medium", "High", "Ultra"]);
        dropdown.CaptionText = caption;
        dropdown.ItemHeight = 30;
        dropdown.OnValueChanged += changes.Add;
        Host.Step();
    }

    void Click(Vector2 canvasPoint)
    {
        // The canvas centre is at pixel (800, 600) and one unit is two pixels, so (0, 100) becomes
        // (800, 800).
        var screen = new Vector2(800, 600) + canvasPoint * 2f;
        // Moving, pressing and releasing get a step apiece, so the press and the release are seen
        // as separate changes.
        Input.Simulate.SetMouse(screen, false);
        Host.Step();
        Input.Simulate.SetMouse(screen, true);
        Host.Step();
        Input.Simulate.SetMouse(screen, false);
        Host.Step();
    }

    [Fact]
    public void ClickingOpensTheListAndAnOptionChoosesIt()
    {
        Assert.Equal("Low", caption.Value);
        Click(new Vector2(0, 100));
        Assert.True(dropdown.IsExpanded);

        // Items hang below the drop-down, 30 units each: the third one's middle is 60 + 15 below its bottom edge.
        Click(new Vector2(0, 85 - 75));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("High", caption.Value);
        Assert.Equal([2], changes);
    }

    [Fact]
    public void ClickingElsewhereClosesWithoutAChange()
    {
        Click(new Vector2(0, 100));
        // This is pixel (100, 100), on screen but away from widget and list.
        Click(new Vector2(-350, -250));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.Value);
        Assert.Empty(changes);
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(9, 3, true)]
    [InlineData(-4, 0, false)]
    [InlineData(0, 0, false)]
    public void TheValueStaysAmongTheOptionsAndOnlyAChangeIsReported(int set, int expected, bool reported)
    {
        // The value is clamped before it is compared: 9 becomes 3 and is reported, while -4
        // becomes 0, the value it already had, and stays quiet.
        dropdown.Value = set;
        Assert.Equal(expected, dropdown.Value);
        Assert.Equal(reported ? [expected] : [], changes);
    }

    [Fact]
    public void SetValueWithoutNotifyStaysQuiet()
    {
        dropdown.SetValueWithoutNotify(3);
        // Only the event is held back; the caption still follows the value.
        Assert.Equal("Ultra", caption.Value);
        Assert.Empty(changes);
    }
}
