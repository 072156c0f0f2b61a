/*
 * Gives UI tests a headless host, a known screen size and short ways to build canvases and
 * widgets. The test framework creates a new instance for each test, so the host is made, the
 * application state reset and the screen sized before a test body runs, and Dispose tears this
 * down after it.
 */
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A fresh runtime with a 1600x1200 screen and helpers to build canvases and widgets.</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();

    protected UiFixture()
    {
        Application.Reset();
        Screen.Width = 1600;
        Screen.Height = 1200;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Application.Reset();
    }

    /// <summary>A canvas laid out for 800x600, so on this screen one unit is two pixels.</summary>
    protected static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        // Both axes give the same factor, 1600 / 800 = 2 and 1200 / 600 = 2, so it does not matter
        // which one the scaler follows.
        scaler.ReferenceResolution = new Vector2(800, 600);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    protected static T Widget<T>(Component parent, Vector2 position, Vector2 size, string name = "Widget",
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin ?? new Vector2(0.5f);
        // Giving only anchorMin pins both anchors to that point; giving neither centres the widget
        // on its parent.
        rect.AnchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f);
        rect.Pivot = pivot ?? new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return go.AddComponent<T>();
    }

    protected static void AssertRect(Rect expected, Rect actual)
    {
        // Compares to three decimals, so float rounding in the layout does not fail a test.
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
