/*
 * Checks where rectangles land on screen, given anchors, pivots, offsets and sizes. Unless a test
 * changes the screen, it is 1600 x 1200 pixels and the canvas 800 x 600 units, so one unit is two
 * pixels, with y counted upwards from the bottom left. The tests place widgets with Widget, often
 * change one thing, such as screen, parent, anchors or transform, and compare the result.
 * Host.Step or Canvas.ForceUpdateCanvases brings the layout up to date where the screen or scaler
 * changed.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public class LayoutTests : UiFixture
{
    [Theory]
    // anchor, pivot, anchored position, size (canvas units) -> screen rectangle in pixels (scale 2)
    [InlineData(1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 1380f, 1080f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 20f, 40f, 200f, 100f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 700f, 550f, 200f, 100f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0f, 30f, 60f, 60f, 740f, 60f, 120f, 120f)]
    public void CornerAnchorsPlaceWidgetsInScaledScreenPixels(float ax, float ay, float px, float py, float x, float y, float w, float h,
        float sx, float sy, float sw, float sh)
    {
        var canvas = MakeCanvas();
        // With only anchorMin given both anchors coincide, and the size is taken as it is. In the
        // first case the corner (800, 600) less 10 puts the pivot at (790, 590) and the lower left
        // at (690, 540), which is pixel (1380, 1080).
        var image = Widget<Image>(canvas, new Vector2(x, y), new Vector2(w, h), anchorMin: new Vector2(ax, ay), pivot: new Vector2(px, py));
        AssertRect(new Rect(sx, sy, sw, sh), image.RectTransform.ScreenRect);
    }

    [Fact]
    public void StretchedAnchorsFollowTheParentsSize()
    {
        var canvas = MakeCanvas();
        var panel = Widget<Image>(canvas, Vector2.Zero, new Vector2(-20, -20), anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        // With split anchors the size is added to the anchored span: 800 - 20 = 780 and 600 - 20 =
        // 580 units, which leaves 10 units, or 20 pixels, on every side.
        AssertRect(new Rect(20, 20, 1560, 1160), panel.RectTransform.ScreenRect);
        Assert.Equal(new Vector2(780, 580), panel.RectTransform.Size);

        var child = Widget<Image>(panel, Vector2.Zero, new Vector2(0, 40), anchorMin: new Vector2(0, 1), anchorMax: Vector2.One, pivot: new Vector2(0.5f, 1));
        // The strip hangs from the panel's top edge at pixel 1180 and is 40 units, or 80 pixels,
        // high, so its bottom is at 1100.
        AssertRect(new Rect(20, 1100, 1560, 80), child.RectTransform.ScreenRect);
    }

    [Fact]
    public void WidgetsMoveWithTheirAnchorsWhenTheScreenChanges()
    {
        var canvas = MakeCanvas();
        var image = Widget<Image>(canvas, new Vector2(-10, -10), new Vector2(100, 50), anchorMin: Vector2.One, pivot: Vector2.One);
        Screen.Width = 800;
        Screen.Height = 600;
        Host.Step();
        // The scale is now 1, so the corner (800, 600) less 10 and less the size gives (690, 540).
        AssertRect(new Rect(690, 540, 100, 50), image.RectTransform.ScreenRect);
        Assert.Equal(new Vector2(-10, -10), image.RectTransform.AnchoredPosition);
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1.41421f)]
    public void ScaleWithScreenSizeBlendsWidthAndHeightLogarithmically(float match, float expected)
    {
        Screen.Width = 1600;
        Screen.Height = 600;
        var canvas = MakeCanvas();
        canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        Canvas.ForceUpdateCanvases();
        // The width asks for 1600 / 800 = 2 and the height for 600 / 600 = 1. Halfway between
        // their logarithms is the square root of 2, where a plain average would give 1.5.
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(Screen.Width / expected, canvas.RectTransform.Size.X, 2);
    }

    [Theory]
    [InlineData(ScaleMode.ConstantPixelSize, 96f, 1f)]
    [InlineData(ScaleMode.ConstantPhysicalSize, 192f, 2f)]
    [InlineData(ScaleMode.ConstantPhysicalSize, 72f, 0.75f)]
    public void FixedSizeModes(ScaleMode mode, float dpi, float expected)
    {
        Screen.Dpi = dpi;
        var canvas = MakeCanvas();
        canvas.GetComponent<CanvasScaler>()!.UiScaleMode = mode;
        Canvas.ForceUpdateCanvases();
        // The physical mode divides by 96 dots per inch: 192 / 96 = 2 and 72 / 96 = 0.75.
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void TheTransformAndTheAnchoredPositionStayInStep()
    {
        var canvas = MakeCanvas();
        var rect = Widget<Image>(canvas, new Vector2(5, 5), new Vector2(10, 10), anchorMin: Vector2.Zero, pivot: Vector2.Zero).RectTransform;
        // LocalPosition counts from the canvas centre and the anchored position from the anchor,
        // here the lower left corner: 5 - 400 = -395 and 5 - 300 = -295.
        Assert.Equal(new Vector3(-395, -295, 0), rect.Transform.LocalPosition);

        rect.Transform.LocalPosition = new Vector3(-390, -290, 3);
        Assert.Equal(new Vector3(10, 10, 3), rect.AnchoredPosition3D);

        // Moving the anchors keeps the offset, so the rectangle itself moves: (800 + 10) x 2 =
        // 1620 and (600 + 10) x 2 = 1220.
        rect.AnchorMin = rect.AnchorMax = Vector2.One;
        Assert.Equal(new Vector2(10, 10), rect.AnchoredPosition);
        AssertRect(new Rect(1620, 1220, 20, 20), rect.ScreenRect);
    }

    [Fact]
    public void ANeedleTurnsAboutItsPivot()
    {
        var canvas = MakeCanvas();
        var needle = Widget<Image>(canvas, Vector2.Zero, new Vector2(10, 100), pivot: new Vector2(0.5f, 0f));
        needle.Transform.LocalEulerAngles = new Vector3(0, 0, -90);
        // Pointing right from the centre of the screen: clockwise for a negative angle.
        AssertRect(new Rect(800, 590, 200, 20), needle.RectTransform.ScreenRect);
        Assert.True(needle.RectTransform.ContainsScreenPoint(new Vector2(990, 600)));
        // This point would lie inside the upright needle, so it shows that the hit test follows
        // the rotation.
        Assert.False(needle.RectTransform.ContainsScreenPoint(new Vector2(805, 700)));
    }

    [Fact]
    public void ACloneKeepsItsPlaceAndCanBeMovedThroughItsTransform()
    {
        var canvas = MakeCanvas();
        var template = Widget<Image>(canvas, new Vector2(30, 40), new Vector2(10, 10), "Wheel");
        var clone = EngineObject.Instantiate(template.GameObject, canvas.Transform).GetComponent<Image>()!;
        Assert.Equal(new Vector2(30, 40), clone.RectTransform.AnchoredPosition);

        clone.Transform.LocalPosition = new Vector3(9.8f, 17.1f, 0);
        Host.Step();
        Assert.Equal(new Vector2(9.8f, 17.1f), clone.RectTransform.AnchoredPosition);
        // The centre is at 800 + 9.8 x 2 = 819.6, and half the 20-pixel width less is 809.6;
        // likewise 600 + 34.2 - 10 = 624.2.
        AssertRect(new Rect(809.6f, 624.2f, 20, 20), clone.RectTransform.ScreenRect);
    }

    [Fact]
    public void ALayoutBuiltAsATemplateLandsOnTheScreenWhenInstantiated()
    {
        var template = Templates.Build(() =>
        {
            var canvas = MakeCanvas();
            Widget<Image>(canvas, new Vector2(-10, -10), new Vector2(100, 50), "Corner", anchorMin: Vector2.One, pivot: Vector2.One);
            return canvas.GameObject;
        });
        var live = EngineObject.Instantiate(template);
        var corner = live.Transform.Find("Corner")!.GetComponent<Image>()!;
        AssertRect(new Rect(1380, 1080, 200, 100), corner.RectTransform.ScreenRect);
    }

    [Fact]
    public void MovingARectangleBetweenParentsKeepsItsAnchoredPosition()
    {
        var canvas = MakeCanvas();
        var panel = Widget<Image>(canvas, Vector2.Zero, new Vector2(200, 100), "Panel", pivot: Vector2.Zero);
        var item = Widget<Image>(canvas, new Vector2(1, 2), new Vector2(10, 10), "Item", anchorMin: Vector2.One).RectTransform;

        item.Transform.SetParent(panel.Transform, false);
        Assert.Equal(new Vector2(1, 2), item.AnchoredPosition);
        // The panel's pivot is its lower left corner, at the screen centre, so its top right is
        // pixel (1200, 800). The item's centre sits 2 and 4 pixels beyond it.
        AssertRect(new Rect(800 + 400 - 10 + 2, 600 + 200 - 10 + 4, 20, 20), item.ScreenRect);

        // Out of every rectangle the Transform alone places it; back inside, that offset counts from the anchors.
        item.Transform.SetParent(null, false);
        item.Transform.LocalPosition = new Vector3(3, 4, 0);
        Assert.Equal(new Vector2(3, 4), item.AnchoredPosition);
        item.Transform.SetParent(panel.Transform, false);
        Assert.Equal(new Vector2(3, 4), item.AnchoredPosition);
    }
}
