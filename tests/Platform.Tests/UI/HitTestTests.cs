/*
 * Checks which graphics a screen point hits and in which order graphics are drawn. Widgets are
 * stacked round the screen centre, pixel (800, 600), at two pixels per canvas unit. RaycastAll
 * lists hits from the front back, while Canvas.CollectGraphics lists graphics from the back
 * forward, so one tree order explains both.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public class HitTestTests : UiFixture
{
    [Fact]
    public void LaterSiblingsAndChildrenAreOnTop()
    {
        var canvas = MakeCanvas();
        var back = Widget<Image>(canvas, Vector2.Zero, new Vector2(200, 200), "Back");
        var child = Widget<Image>(back, Vector2.Zero, new Vector2(50, 50), "Child");
        var front = Widget<Image>(canvas, Vector2.Zero, new Vector2(100, 100), "Front");

        var hits = EventSystem.RaycastAll(new Vector2(800, 600));
        // Child is nested deeper but still lies under Front, because Back's whole subtree is drawn
        // before its next sibling.
        Assert.Equal([front.GameObject, child.GameObject, back.GameObject], hits);
        // 150 pixels are 75 units: inside Back's half width of 100, outside Front's 50 and Child's
        // 25.
        Assert.Equal([back.GameObject], EventSystem.RaycastAll(new Vector2(800 + 150, 600)));
    }

    [Fact]
    public void HigherSortingOrderCanvasesAreOnTop()
    {
        // The higher canvas is made first, so the sorting order decides and not the order of
        // creation.
        var top = Widget<Image>(MakeCanvas("Top", 5), Vector2.Zero, new Vector2(100, 100), "Top");
        var bottom = Widget<Image>(MakeCanvas("Bottom", 0), Vector2.Zero, new Vector2(100, 100), "Bottom");
        Assert.Equal([top.GameObject, bottom.GameObject], EventSystem.RaycastAll(new Vector2(800, 600)));
    }

    [Fact]
    public void OnlyActiveEnabledRaycastTargetsAreHit()
    {
        var canvas = MakeCanvas();
        var label = Widget<Text>(canvas, Vector2.Zero, new Vector2(100, 100), "Label");
        var hidden = Widget<Image>(canvas, Vector2.Zero, new Vector2(100, 100), "Hidden");
        var disabled = Widget<Image>(canvas, Vector2.Zero, new Vector2(100, 100), "Disabled");
        label.RaycastTarget = false;
        hidden.GameObject.SetActive(false);
        disabled.Enabled = false;
        // All three widgets cover this point, and each is ruled out by a different switch.
        Assert.False(EventSystem.IsPointerOverUIObject(new Vector2(800, 600)));

        label.RaycastTarget = true;
        Assert.True(EventSystem.IsPointerOverUIObject(new Vector2(800, 600)));
        Assert.False(EventSystem.IsPointerOverUIObject(new Vector2(10, 10)));
    }

    [Fact]
    public void NothingOutsideACanvasIsHit()
    {
        var loose = new GameObject("Loose");
        // The rectangle is far larger than the screen, so a miss comes from the missing canvas and
        // not from its size.
        loose.AddComponent<RectTransform>().SizeDelta = new Vector2(5000, 5000);
        loose.AddComponent<Image>();
        Assert.Empty(EventSystem.RaycastAll(Vector2.Zero));
    }

    [Fact]
    public void CollectGraphicsListsDrawingOrderBackToFront()
    {
        var canvas = MakeCanvas();
        var a = Widget<Image>(canvas, Vector2.Zero, Vector2.One, "A");
        var b = Widget<Text>(a, Vector2.Zero, Vector2.One, "B");
        var c = Widget<Image>(canvas, Vector2.Zero, Vector2.One, "C");
        var list = new List<Graphic>();
        Canvas.CollectGraphics(list);
        // A parent comes before its child, and the child before the parent's next sibling.
        Assert.Equal<Graphic>([a, b, c], list);
    }

    [Fact]
    public void AWorldSpaceCanvasKeepsItsPlaceAndThePointerPassesThroughIt()
    {
        var canvas = MakeCanvas("Sign");
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.Transform.Position = new Vector3(3, 2, 10);
        canvas.RectTransform.SizeDelta = new Vector2(4000, 4000);
        var label = Widget<Text>(canvas, Vector2.Zero, new Vector2(4000, 4000), "Label");
        // The render mode is changed after the canvas was made, so the layout is rerun before the
        // checks.
        Canvas.ForceUpdateCanvases();

        Assert.Equal(new Vector3(3, 2, 10), canvas.Transform.Position);
        Assert.Equal(1f, canvas.ScaleFactor);
        // The huge label would cover this point; the render mode alone keeps it out of the hits,
        // and it is still collected for drawing below.
        Assert.Empty(EventSystem.RaycastAll(new Vector2(3, 2)));
        var all = new List<Graphic>();
        Canvas.CollectGraphics(all);
        Assert.Equal<Graphic>([label], all);
    }

    [Theory]
    [InlineData("one", new[] { "one" })]
    [InlineData("a<br>b", new[] { "a", "b" })]
    [InlineData("a\r\nb\nc", new[] { "a", "b", "c" })]
    public void LabelsBreakLinesAtMarkupAndNewlines(string value, string[] lines)
    {
        var text = new GameObject().AddComponent<Text>();
        text.Value = value;
        Assert.Equal(lines, text.Lines());
        text.Value = "changed";
        // Setting a new value must replace the lines worked out for the previous one.
        Assert.Equal(["changed"], text.Lines());
    }
}
